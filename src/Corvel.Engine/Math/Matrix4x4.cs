/*
 * Builds, combines, applies and takes apart 4×4 float transforms for 3D space, from object
 * placement to camera projection. Translate, Rotate, Scale and TRS give affine matrices, while
 * Perspective and Ortho give projections; operator * chains them, and the Multiply methods carry
 * points or directions through the result. LossyScale and Rotation go the other way and recover
 * the parts of a TRS matrix, with Rotation dividing out the signed scale that LossyScale reports.
 * The type is a mutable struct: the indexer's setter, SetRow and SetColumn change the value in
 * place, whereas the factories, operators, Transpose and Inverse return a new one.
 */
using System.Globalization;
using System.Runtime.CompilerServices;

namespace Corvel.Engine;

/// <summary>
/// A 4×4 matrix acting on column vectors (M * v), so in A * B the transform B applies first.
/// Field m<i>rc</i> holds row r, column c. The public fields are the saved form.
/// </summary>
public struct Matrix4x4 : IEquatable<Matrix4x4>, IFormattable
{
    /// <summary>
    /// In an affine matrix the last column (m03, m13, m23) is the translation and the first three
    /// columns are the images of the x, y and z axes.
    /// </summary>
    public float m00, m01, m02, m03;
    public float m10, m11, m12, m13;
    public float m20, m21, m22, m23;
    /// <summary>
    /// Affine matrices keep this row at (0, 0, 0, 1), which is what lets MultiplyPoint3x4 skip it;
    /// Perspective does not.
    /// </summary>
    public float m30, m31, m32, m33;

    /// <summary>Builds a matrix from its four columns.</summary>
    public Matrix4x4(Vector4 column0, Vector4 column1, Vector4 column2, Vector4 column3)
    {
        // Each vector runs down its column, so the x components together form row 0, the y
        // components row 1, and so on.
        m00 = column0.x; m01 = column1.x; m02 = column2.x; m03 = column3.x;
        m10 = column0.y; m11 = column1.y; m12 = column2.y; m13 = column3.y;
        m20 = column0.z; m21 = column1.z; m22 = column2.z; m23 = column3.z;
        m30 = column0.w; m31 = column1.w; m32 = column2.w; m33 = column3.w;
    }

    /// <summary>
    /// Builds a new value at each access, so changing the returned matrix cannot alter what later
    /// callers get.
    /// </summary>
    public static Matrix4x4 Identity => new()
    {
        m00 = 1f,
        m11 = 1f,
        m22 = 1f,
        m33 = 1f,
    };

    /// <summary>
    /// Also what Inverse returns on failure, so a caller can compare with this to detect a matrix
    /// that could not be inverted.
    /// </summary>
    public static Matrix4x4 Zero => default;

    /// <summary>
    /// The row comes first: in a TRS matrix, this[0, 3] is the x translation and this[3, 0] is 0.
    /// </summary>
    public float this[int row, int column]
    {
        readonly get => (row, column) switch
        {
            (0, 0) => m00, (0, 1) => m01, (0, 2) => m02, (0, 3) => m03,
            (1, 0) => m10, (1, 1) => m11, (1, 2) => m12, (1, 3) => m13,
            (2, 0) => m20, (2, 1) => m21, (2, 2) => m22, (2, 3) => m23,
            (3, 0) => m30, (3, 1) => m31, (3, 2) => m32, (3, 3) => m33,
            _ => throw new IndexOutOfRangeException("Matrix4x4 row and column must be 0 to 3."),
        };
        // An index outside 0 to 3 reaches the default case and throws before anything is written.
        set
        {
            switch (row, column)
            {
                case (0, 0): m00 = value; break;
                case (0, 1): m01 = value; break;
                case (0, 2): m02 = value; break;
                case (0, 3): m03 = value; break;
                case (1, 0): m10 = value; break;
                case (1, 1): m11 = value; break;
                case (1, 2): m12 = value; break;
                case (1, 3): m13 = value; break;
                case (2, 0): m20 = value; break;
                case (2, 1): m21 = value; break;
                case (2, 2): m22 = value; break;
                case (2, 3): m23 = value; break;
                case (3, 0): m30 = value; break;
                case (3, 1): m31 = value; break;
                case (3, 2): m32 = value; break;
                case (3, 3): m33 = value; break;
                default: throw new IndexOutOfRangeException("Matrix4x4 row and column must be 0 to 3.");
            }
        }
    }

    /// <summary>
    /// Row i dotted with a vector gives component i of M * v.
    /// </summary>
    public readonly Vector4 GetRow(int index) => index switch
    {
        0 => new Vector4(m00, m01, m02, m03),
        1 => new Vector4(m10, m11, m12, m13),
        2 => new Vector4(m20, m21, m22, m23),
        3 => new Vector4(m30, m31, m32, m33),
        _ => throw new IndexOutOfRangeException("Matrix4x4 row must be 0 to 3."),
    };

    /// <summary>
    /// Overwrites the whole row, w included; a bad index throws and leaves the matrix unchanged.
    /// </summary>
    public void SetRow(int index, Vector4 row)
    {
        switch (index)
        {
            case 0: m00 = row.x; m01 = row.y; m02 = row.z; m03 = row.w; break;
            case 1: m10 = row.x; m11 = row.y; m12 = row.z; m13 = row.w; break;
            case 2: m20 = row.x; m21 = row.y; m22 = row.z; m23 = row.w; break;
            case 3: m30 = row.x; m31 = row.y; m32 = row.z; m33 = row.w; break;
            default: throw new IndexOutOfRangeException("Matrix4x4 row must be 0 to 3.");
        }
    }

    /// <summary>
    /// For a TRS matrix, column 3 is the position with w = 1, and columns 0 to 2 are the rotated
    /// axes multiplied by their scales, with w = 0.
    /// </summary>
    public readonly Vector4 GetColumn(int index) => index switch
    {
        0 => new Vector4(m00, m10, m20, m30),
        1 => new Vector4(m01, m11, m21, m31),
        2 => new Vector4(m02, m12, m22, m32),
        3 => new Vector4(m03, m13, m23, m33),
        _ => throw new IndexOutOfRangeException("Matrix4x4 column must be 0 to 3."),
    };

    /// <summary>
    /// On an affine matrix the vector's w must be 0 for columns 0 to 2 and 1 for column 3, or the
    /// bottom row stops being (0, 0, 0, 1).
    /// </summary>
    public void SetColumn(int index, Vector4 column)
    {
        switch (index)
        {
            case 0: m00 = column.x; m10 = column.y; m20 = column.z; m30 = column.w; break;
            case 1: m01 = column.x; m11 = column.y; m21 = column.z; m31 = column.w; break;
            case 2: m02 = column.x; m12 = column.y; m22 = column.z; m32 = column.w; break;
            case 3: m03 = column.x; m13 = column.y; m23 = column.z; m33 = column.w; break;
            default: throw new IndexOutOfRangeException("Matrix4x4 column must be 0 to 3.");
        }
    }

    /// <summary>
    /// Entry (r, c) is row r of a dotted with column c of b, so order matters. Translate by (5, 0,
    /// 0) times Scale by 2 has m00 = 2 and m03 = 5, sending x = 1 to 7; the reverse product has m03
    /// = 2 × 5 = 10 and sends it to 12.
    /// </summary>
    public static Matrix4x4 operator *(in Matrix4x4 a, in Matrix4x4 b) => new()
    {
        m00 = a.m00 * b.m00 + a.m01 * b.m10 + a.m02 * b.m20 + a.m03 * b.m30,
        m01 = a.m00 * b.m01 + a.m01 * b.m11 + a.m02 * b.m21 + a.m03 * b.m31,
        m02 = a.m00 * b.m02 + a.m01 * b.m12 + a.m02 * b.m22 + a.m03 * b.m32,
        m03 = a.m00 * b.m03 + a.m01 * b.m13 + a.m02 * b.m23 + a.m03 * b.m33,
        m10 = a.m10 * b.m00 + a.m11 * b.m10 + a.m12 * b.m20 + a.m13 * b.m30,
        m11 = a.m10 * b.m01 + a.m11 * b.m11 + a.m12 * b.m21 + a.m13 * b.m31,
        m12 = a.m10 * b.m02 + a.m11 * b.m12 + a.m12 * b.m22 + a.m13 * b.m32,
        m13 = a.m10 * b.m03 + a.m11 * b.m13 + a.m12 * b.m23 + a.m13 * b.m33,
        m20 = a.m20 * b.m00 + a.m21 * b.m10 + a.m22 * b.m20 + a.m23 * b.m30,
        m21 = a.m20 * b.m01 + a.m21 * b.m11 + a.m22 * b.m21 + a.m23 * b.m31,
        m22 = a.m20 * b.m02 + a.m21 * b.m12 + a.m22 * b.m22 + a.m23 * b.m32,
        m23 = a.m20 * b.m03 + a.m21 * b.m13 + a.m22 * b.m23 + a.m23 * b.m33,
        m30 = a.m30 * b.m00 + a.m31 * b.m10 + a.m32 * b.m20 + a.m33 * b.m30,
        m31 = a.m30 * b.m01 + a.m31 * b.m11 + a.m32 * b.m21 + a.m33 * b.m31,
        m32 = a.m30 * b.m02 + a.m31 * b.m12 + a.m32 * b.m22 + a.m33 * b.m32,
        m33 = a.m30 * b.m03 + a.m31 * b.m13 + a.m32 * b.m23 + a.m33 * b.m33,
    };

    /// <summary>
    /// No division by w takes place here. An input w of 1 adds the translation column in full, and
    /// an input w of 0 leaves it out.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector4 operator *(in Matrix4x4 m, Vector4 v) => new(
        m.m00 * v.x + m.m01 * v.y + m.m02 * v.z + m.m03 * v.w,
        m.m10 * v.x + m.m11 * v.y + m.m12 * v.z + m.m13 * v.w,
        m.m20 * v.x + m.m21 * v.y + m.m22 * v.z + m.m23 * v.w,
        m.m30 * v.x + m.m31 * v.y + m.m32 * v.z + m.m33 * v.w);

    /// <summary>
    /// Exact comparison without tolerance: a product such as M * M.Inverse may miss Identity by
    /// rounding. A NaN anywhere makes this false, even against itself, while 0 and −0 compare
    /// equal.
    /// </summary>
    public static bool operator ==(in Matrix4x4 a, in Matrix4x4 b) =>
        a.m00 == b.m00 && a.m01 == b.m01 && a.m02 == b.m02 && a.m03 == b.m03 &&
        a.m10 == b.m10 && a.m11 == b.m11 && a.m12 == b.m12 && a.m13 == b.m13 &&
        a.m20 == b.m20 && a.m21 == b.m21 && a.m22 == b.m22 && a.m23 == b.m23 &&
        a.m30 == b.m30 && a.m31 == b.m31 && a.m32 == b.m32 && a.m33 == b.m33;

    public static bool operator !=(in Matrix4x4 a, in Matrix4x4 b) => !(a == b);

    /// <summary>Transforms a point with the full projective matrix, dividing by the resulting w.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly Vector3 MultiplyPoint(Vector3 point)
    {
        // The bottom row gives w. For a Perspective matrix that is −z, so a point at z = −10 is
        // scaled by 0.1; for an affine matrix it is 1, and the result matches MultiplyPoint3x4. A
        // w of 0 does not throw but yields infinities or NaN.
        var invW = 1f / (m30 * point.x + m31 * point.y + m32 * point.z + m33);
        return new Vector3(
            (m00 * point.x + m01 * point.y + m02 * point.z + m03) * invW,
            (m10 * point.x + m11 * point.y + m12 * point.z + m13) * invW,
            (m20 * point.x + m21 * point.y + m22 * point.z + m23) * invW);
    }

    /// <summary>Transforms a point by an affine matrix, ignoring the bottom row.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly Vector3 MultiplyPoint3x4(Vector3 point) => new(
        m00 * point.x + m01 * point.y + m02 * point.z + m03,
        m10 * point.x + m11 * point.y + m12 * point.z + m13,
        m20 * point.x + m21 * point.y + m22 * point.z + m23);

    /// <summary>Transforms a direction by the upper 3×3 part, ignoring translation.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly Vector3 MultiplyVector(Vector3 vector) => new(
        m00 * vector.x + m01 * vector.y + m02 * vector.z,
        m10 * vector.x + m11 * vector.y + m12 * vector.z,
        m20 * vector.x + m21 * vector.y + m22 * vector.z);

    /// <summary>Scales first, then rotates, then translates.</summary>
    public static Matrix4x4 TRS(Vector3 translation, Quaternion rotation, Vector3 scale)
    {
        // Multiplying column 0 by scale.x, column 1 by scale.y and column 2 by scale.z equals
        // Rotate(rotation) * Scale(scale) without the cost of a full product. Scaling the rows
        // instead would apply the scale after the rotation.
        var m = Rotate(rotation);
        m.m00 *= scale.x; m.m10 *= scale.x; m.m20 *= scale.x;
        m.m01 *= scale.y; m.m11 *= scale.y; m.m21 *= scale.y;
        m.m02 *= scale.z; m.m12 *= scale.z; m.m22 *= scale.z;
        // The translation goes straight into the last column, which the scaling above does not
        // touch, so the position is neither scaled nor rotated.
        m.m03 = translation.x;
        m.m13 = translation.y;
        m.m23 = translation.z;
        return m;
    }

    public static Matrix4x4 Translate(Vector3 translation)
    {
        var m = Identity;
        m.m03 = translation.x;
        m.m13 = translation.y;
        m.m23 = translation.z;
        return m;
    }

    /// <summary>The rotation matrix of a unit quaternion.</summary>
    public static Matrix4x4 Rotate(Quaternion q)
    {
        // Doubling first folds the factor 2 of the quaternion formula into the products, so xx
        // below stands for 2·x·x and wz for 2·w·z.
        float x2 = q.x * 2f, y2 = q.y * 2f, z2 = q.z * 2f;
        float xx = q.x * x2, yy = q.y * y2, zz = q.z * z2;
        float xy = q.x * y2, xz = q.x * z2, yz = q.y * z2;
        float wx = q.w * x2, wy = q.w * y2, wz = q.w * z2;
        // The diagonal's 1 − … form holds only for a unit quaternion; another length gives a
        // matrix that is not a pure rotation. For 90° about z, z = w = √½, so zz = wz = 1, giving
        // m00 = 0, m01 = −1 and m10 = 1: the x axis turns onto y.
        return new Matrix4x4
        {
            m00 = 1f - (yy + zz), m01 = xy - wz, m02 = xz + wy,
            m10 = xy + wz, m11 = 1f - (xx + zz), m12 = yz - wx,
            m20 = xz - wy, m21 = yz + wx, m22 = 1f - (xx + yy),
            m33 = 1f,
        };
    }

    public static Matrix4x4 Scale(Vector3 scale) => new()
    {
        m00 = scale.x,
        m11 = scale.y,
        m22 = scale.z,
        m33 = 1f,
    };

    /// <summary>
    /// OpenGL-style perspective projection with a vertical field of view: view space looks down −z, and the near and
    /// far planes map to clip z −1 and 1.
    /// </summary>
    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        // The cotangent of half the field of view, converted to radians: 90° gives 1 / tan 45° =
        // 1, and a narrower view gives a larger value, hence more magnification.
        var focal = 1f / MathF.Tan(fovDegrees * (0.5f * FloatMath.Deg2Rad));
        // Negative for near < far, and that sign is what sends the near plane to −1; equal planes
        // would divide by zero below.
        var depth = near - far;
        // m32 = −1 copies −z into w for the later divide, and m33 stays 0. With near 1 and far 3,
        // m22 = −2 and m23 = −3: z = −1 gives −1 / 1 = −1, and z = −3 gives 3 / 3 = 1.
        return new Matrix4x4
        {
            m00 = focal / aspect,
            m11 = focal,
            m22 = (far + near) / depth,
            m23 = 2f * far * near / depth,
            m32 = -1f,
        };
    }

    /// <summary>OpenGL-style orthographic projection onto the cube −1..1; near and far are distances down −z.</summary>
    public static Matrix4x4 Ortho(float left, float right, float bottom, float top, float near, float far)
    {
        var width = right - left;
        var height = top - bottom;
        var depth = far - near;
        // Each axis is scaled to a span of 2 and then shifted to centre it. With left 0 and right
        // 10, m00 = 0.2 and m03 = −1, so x = 0 maps to −1 and x = 10 to 1. The bottom row stays
        // affine, so no perspective divide is needed. Opposite bounds must differ, since their
        // difference is a divisor.
        return new Matrix4x4
        {
            m00 = 2f / width,
            m03 = -(right + left) / width,
            m11 = 2f / height,
            m13 = -(top + bottom) / height,
            m22 = -2f / depth,
            m23 = -(far + near) / depth,
            m33 = 1f,
        };
    }

    /// <summary>
    /// The names on the right read this matrix while a separate one is filled, so no entry is
    /// overwritten before it is used. For a pure rotation this equals the inverse.
    /// </summary>
    public readonly Matrix4x4 Transpose => new()
    {
        m00 = m00, m01 = m10, m02 = m20, m03 = m30,
        m10 = m01, m11 = m11, m12 = m21, m13 = m31,
        m20 = m02, m21 = m12, m22 = m22, m23 = m32,
        m30 = m03, m31 = m13, m32 = m23, m33 = m33,
    };

    /// <summary>
    /// Uses the same minors as Inverse: s0 to s5 from the top two rows, c0 to c5 from the bottom
    /// two. For Scale(2, 3, 4), s0 = 6 and c5 = 4 while the other products vanish, giving 24.
    /// </summary>
    public readonly float Determinant
    {
        get
        {
            var s0 = m00 * m11 - m10 * m01;
            var s1 = m00 * m12 - m10 * m02;
            var s2 = m00 * m13 - m10 * m03;
            var s3 = m01 * m12 - m11 * m02;
            var s4 = m01 * m13 - m11 * m03;
            var s5 = m02 * m13 - m12 * m03;
            var c5 = m22 * m33 - m32 * m23;
            var c4 = m21 * m33 - m31 * m23;
            var c3 = m21 * m32 - m31 * m22;
            var c2 = m20 * m33 - m30 * m23;
            var c1 = m20 * m32 - m30 * m22;
            var c0 = m20 * m31 - m30 * m21;
            return s0 * c5 - s1 * c4 + s2 * c3 + s3 * c2 - s4 * c1 + s5 * c0;
        }
    }

    /// <summary>The general inverse; <see cref="Zero"/> when the matrix is singular.</summary>
    public readonly Matrix4x4 Inverse
    {
        get
        {
            // Laplace expansion by complementary 2×2 minors of the top two and bottom two rows.
            var s0 = m00 * m11 - m10 * m01;
            var s1 = m00 * m12 - m10 * m02;
            var s2 = m00 * m13 - m10 * m03;
            var s3 = m01 * m12 - m11 * m02;
            var s4 = m01 * m13 - m11 * m03;
            var s5 = m02 * m13 - m12 * m03;
            var c5 = m22 * m33 - m32 * m23;
            var c4 = m21 * m33 - m31 * m23;
            var c3 = m21 * m32 - m31 * m22;
            var c2 = m20 * m33 - m30 * m23;
            var c1 = m20 * m32 - m30 * m22;
            var c0 = m20 * m31 - m30 * m21;

            var det = s0 * c5 - s1 * c4 + s2 * c3 + s3 * c2 - s4 * c1 + s5 * c0;
            // Float division by zero gives infinity rather than throwing, so dividing before the
            // test is harmless. The finite check also rejects a NaN determinant and one too small
            // to invert: a uniform scale of 1e-13 has a determinant near 1e-39, whose reciprocal
            // overflows float, so it too returns Zero.
            var inv = 1f / det;
            if (det == 0f || !float.IsFinite(inv))
                return Zero;

            // Entry (r, c) is the cofactor of (c, r) divided by the determinant, so the signs
            // alternate and the indices are transposed. Columns 0 and 1 use the bottom minors,
            // columns 2 and 3 the top ones. For Scale(2, 3, 4), m00 = 3 × 4 / 24 = 0.5.
            return new Matrix4x4
            {
                m00 = (m11 * c5 - m12 * c4 + m13 * c3) * inv,
                m01 = (-m01 * c5 + m02 * c4 - m03 * c3) * inv,
                m02 = (m31 * s5 - m32 * s4 + m33 * s3) * inv,
                m03 = (-m21 * s5 + m22 * s4 - m23 * s3) * inv,
                m10 = (-m10 * c5 + m12 * c2 - m13 * c1) * inv,
                m11 = (m00 * c5 - m02 * c2 + m03 * c1) * inv,
                m12 = (-m30 * s5 + m32 * s2 - m33 * s1) * inv,
                m13 = (m20 * s5 - m22 * s2 + m23 * s1) * inv,
                m20 = (m10 * c4 - m11 * c2 + m13 * c0) * inv,
                m21 = (-m00 * c4 + m01 * c2 - m03 * c0) * inv,
                m22 = (m30 * s4 - m31 * s2 + m33 * s0) * inv,
                m23 = (-m20 * s4 + m21 * s2 - m23 * s0) * inv,
                m30 = (-m10 * c3 + m11 * c1 - m12 * c0) * inv,
                m31 = (m00 * c3 - m01 * c1 + m02 * c0) * inv,
                m32 = (-m30 * s3 + m31 * s1 - m32 * s0) * inv,
                m33 = (m20 * s3 - m21 * s1 + m22 * s0) * inv,
            };
        }
    }

    /// <summary>
    /// Exact like ==, so a matrix that is off by rounding gives false.
    /// </summary>
    public readonly bool IsIdentity =>
        m00 == 1f && m01 == 0f && m02 == 0f && m03 == 0f &&
        m10 == 0f && m11 == 1f && m12 == 0f && m13 == 0f &&
        m20 == 0f && m21 == 0f && m22 == 1f && m23 == 0f &&
        m30 == 0f && m31 == 0f && m32 == 0f && m33 == 1f;

    /// <summary>
    /// The length of each of the first three columns: the scale of a TRS matrix. When the 3×3 part mirrors,
    /// x carries the sign, so that TRS(t, Rotation, LossyScale) rebuilds the matrix.
    /// </summary>
    public readonly Vector3 LossyScale
    {
        get
        {
            var sx = MathF.Sqrt(m00 * m00 + m10 * m10 + m20 * m20);
            var sy = MathF.Sqrt(m01 * m01 + m11 * m11 + m21 * m21);
            var sz = MathF.Sqrt(m02 * m02 + m12 * m12 + m22 * m22);
            // Column lengths lose the signs, and the determinant shows only whether an odd number
            // of axes is mirrored. TRS with no rotation and scale (1, −2, 1) therefore reports
            // (−1, 2, 1), and Rotation makes up the difference with a half turn about z.
            return new Vector3(Determinant3x3 < 0f ? -sx : sx, sy, sz);
        }
    }

    /// <summary>The rotation of a TRS matrix, with its scale divided out.</summary>
    public readonly Quaternion Rotation
    {
        get
        {
            var scale = LossyScale;
            // A collapsed axis has no direction to recover, and dividing by its zero length would
            // feed NaN or infinity into the quaternion.
            if (scale.x == 0f || scale.y == 0f || scale.z == 0f)
                return Quaternion.Identity;
            // Dividing by the signed scale also removes any mirroring, which a quaternion cannot
            // represent.
            return Quaternion.FromRotationMatrix(
                m00 / scale.x, m01 / scale.y, m02 / scale.z,
                m10 / scale.x, m11 / scale.y, m12 / scale.z,
                m20 / scale.x, m21 / scale.y, m22 / scale.z);
        }
    }

    /// <summary>
    /// Expansion along the first row of the upper 3×3 part, leaving out translation and the bottom
    /// row; LossyScale needs just its sign.
    /// </summary>
    private readonly float Determinant3x3 =>
        m00 * (m11 * m22 - m12 * m21) - m01 * (m10 * m22 - m12 * m20) + m02 * (m10 * m21 - m11 * m20);

    /// <summary>Component-wise <see cref="float.Equals(float)"/>, so NaN equals NaN as hashing requires; <c>==</c> follows IEEE.</summary>
    public readonly bool Equals(Matrix4x4 other) =>
        m00.Equals(other.m00) && m01.Equals(other.m01) && m02.Equals(other.m02) && m03.Equals(other.m03) &&
        m10.Equals(other.m10) && m11.Equals(other.m11) && m12.Equals(other.m12) && m13.Equals(other.m13) &&
        m20.Equals(other.m20) && m21.Equals(other.m21) && m22.Equals(other.m22) && m23.Equals(other.m23) &&
        m30.Equals(other.m30) && m31.Equals(other.m31) && m32.Equals(other.m32) && m33.Equals(other.m33);

    public override readonly bool Equals(object? obj) => obj is Matrix4x4 other && Equals(other);

    /// <summary>
    /// Goes through the rows because HashCode.Combine takes at most eight values. Its seed varies
    /// between processes, so the hash must not be saved.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(GetRow(0), GetRow(1), GetRow(2), GetRow(3));

    public override readonly string ToString() => ToString(null, null);

    public readonly string ToString(string? format) => ToString(format, null);

    /// <summary>Four lines, one per row, the values separated by tabs.</summary>
    public readonly string ToString(string? format, IFormatProvider? formatProvider)
    {
        // A null or empty format means two decimals, so 1.5 prints as 1.50.
        format = string.IsNullOrEmpty(format) ? "F2" : format;
        // Without a provider the output uses a decimal point whatever the machine's culture.
        formatProvider ??= CultureInfo.InvariantCulture;
        return string.Join("\n",
            Row(m00, m01, m02, m03, format, formatProvider),
            Row(m10, m11, m12, m13, format, formatProvider),
            Row(m20, m21, m22, m23, format, formatProvider),
            Row(m30, m31, m32, m33, format, formatProvider));
    }

    private static string Row(float a, float b, float c, float d, string format, IFormatProvider provider) =>
        $"{a.ToString(format, provider)}\t{b.ToString(format, provider)}\t{c.ToString(format, provider)}\t{d.ToString(format, provider)}";
}
