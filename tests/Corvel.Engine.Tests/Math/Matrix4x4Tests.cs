/*
 * Checks Matrix4x4 as a transform for column vectors: the right operand acts first, and
 * translation sits in the last column. Three shared parts, a translation, a turn and an uneven
 * stretch, feed the tests that build a matrix and take it apart again. Other tests cover inverses,
 * the two projections and how elements are addressed.
 */
namespace Corvel.Engine.Tests.Math;

public class Matrix4x4Tests
{
    private static readonly Vector3 Translation = new(1f, -2f, 3f);
    private static readonly Quaternion Turn = Quaternion.Euler(30f, 45f, 60f);
    /// <summary>
    /// Uneven on purpose to the checks: with equal factors, scaling before or after the turn would
    /// give the same matrix.
    /// </summary>
    private static readonly Vector3 Stretch = new(2f, 0.5f, 3f);

    [Fact]
    public void TRS_scales_then_rotates_then_translates()
    {
        var m = Matrix4x4.TRS(Translation, Turn, Stretch);
        var point = new Vector3(0.5f, 1f, -2f);
        var expected = Turn * Vector3.Scale(Stretch, point) + Translation;
        MathAssert.Near(expected, m.MultiplyPoint3x4(point));
        MathAssert.Near(expected, m.MultiplyPoint(point));
        // A vector is a direction, so the translation is left out.
        MathAssert.Near(Turn * Vector3.Scale(Stretch, point), m.MultiplyVector(point));

        var composed = Matrix4x4.Translate(Translation) * Matrix4x4.Rotate(Turn) * Matrix4x4.Scale(Stretch);
        MathAssert.Near(composed, m);
    }

    [Fact]
    public void Matrix_product_applies_the_right_operand_first_like_quaternions()
    {
        var a = Quaternion.AngleAxis(90f, Vector3.Up);
        var b = Quaternion.AngleAxis(90f, Vector3.Right);
        MathAssert.Near(Matrix4x4.Rotate(a * b), Matrix4x4.Rotate(a) * Matrix4x4.Rotate(b));
        // The turn about x takes up to the z axis, and the turn about y takes that to right. In
        // the other order up would stay put first and end on the z axis.
        MathAssert.Near(Vector3.Right, (Matrix4x4.Rotate(a) * Matrix4x4.Rotate(b)).MultiplyVector(Vector3.Up));
    }

    [Fact]
    public void Inverse_of_a_TRS_undoes_it_on_points()
    {
        var m = Matrix4x4.TRS(Translation, Turn, Stretch);
        var inverse = m.Inverse;
        // Both orders are checked, since the product of matrices depends on order.
        MathAssert.Near(Matrix4x4.Identity, m * inverse, 1e-5f);
        MathAssert.Near(Matrix4x4.Identity, inverse * m, 1e-5f);
        foreach (var point in new[] { Vector3.Zero, new Vector3(4f, -1f, 2.5f), new Vector3(-10f, 7f, 0.1f) })
        {
            // Looser than the matrix check because the coordinates, up to 10, scale up the
            // rounding error.
            MathAssert.Near(point, inverse.MultiplyPoint3x4(m.MultiplyPoint3x4(point)), 1e-4f);
            MathAssert.Near(point, m.MultiplyPoint3x4(inverse.MultiplyPoint3x4(point)), 1e-4f);
        }
    }

    /// <summary>
    /// The bottom row is not 0, 0, 0, 1, so an inverse that assumes a plain transform would fail
    /// here.
    /// </summary>
    [Fact]
    public void Inverse_of_a_general_matrix_and_its_determinant()
    {
        var m = new Matrix4x4
        {
            m00 = 2f, m01 = 0f, m02 = 1f, m03 = 3f,
            m10 = 1f, m11 = 3f, m12 = 0f, m13 = -1f,
            m20 = 0f, m21 = 1f, m22 = 4f, m23 = 2f,
            m30 = 1f, m31 = 0f, m32 = 2f, m33 = 1f,
        };
        MathAssert.Near(Matrix4x4.Identity, m * m.Inverse, 1e-5f);
        // By cofactor expansion along the first row.
        Assert.Equal(-38f, m.Determinant);
        MathAssert.Near(1f / -38f, m.Inverse.Determinant, 1e-6f);
        // A turn has determinant 1 and translation adds nothing, so the scales alone count: 2·3·4
        // = 24.
        MathAssert.Near(24f, Matrix4x4.TRS(Translation, Turn, new Vector3(2f, 3f, 4f)).Determinant, 1e-4f);
    }

    /// <summary>
    /// Both matrices have determinant 0, one from a flattened axis and one from two equal rows. The
    /// result is the zero matrix, not an exception or infinities, so callers can test for it.
    /// </summary>
    [Fact]
    public void Inverse_of_a_singular_matrix_is_zero()
    {
        Assert.Equal(Matrix4x4.Zero, Matrix4x4.Scale(new Vector3(1f, 0f, 1f)).Inverse);
        var m = Matrix4x4.Identity;
        m.SetRow(2, m.GetRow(1));
        Assert.Equal(Matrix4x4.Zero, m.Inverse);
    }

    /// <summary>
    /// The view looks down negative z, while near and far are given as positive distances. The
    /// field of view is the full vertical angle: at 90 degrees and near 1, the half height is 1.
    /// </summary>
    [Theory]
    [InlineData(60f, 1.5f, 0.3f, 1000f)]
    [InlineData(90f, 1f, 1f, 10f)]
    public void Perspective_maps_near_to_minus_one_and_far_to_one(float fov, float aspect, float near, float far)
    {
        var m = Matrix4x4.Perspective(fov, aspect, near, far);
        MathAssert.Near(-1f, m.MultiplyPoint(new Vector3(0f, 0f, -near)).z, 1e-4f);
        MathAssert.Near(1f, m.MultiplyPoint(new Vector3(0f, 0f, -far)).z, 1e-4f);

        // The top of the view cone at the near plane maps to y = 1, its right edge to x = 1.
        var halfHeight = near * MathF.Tan(fov * 0.5f * FloatMath.Deg2Rad);
        MathAssert.Near(new Vector3(1f, 1f, -1f), m.MultiplyPoint(new Vector3(halfHeight * aspect, halfHeight, -near)), 1e-4f);

        // Before the divide, w holds the distance in front of the eye, here 5 for z = -5.
        var clip = m * new Vector4(0f, 0f, -5f, 1f);
        Assert.Equal(5f, clip.w);
    }

    /// <summary>
    /// Arguments are left, right, bottom, top, near, far, the last two as distances along negative
    /// z. The middle of the box, (-1, 1, -5.25), must land on the origin.
    /// </summary>
    [Fact]
    public void Ortho_maps_the_box_onto_the_unit_cube()
    {
        var m = Matrix4x4.Ortho(-4f, 2f, -1f, 3f, 0.5f, 10f);
        MathAssert.Near(new Vector3(-1f, -1f, -1f), m.MultiplyPoint(new Vector3(-4f, -1f, -0.5f)));
        MathAssert.Near(new Vector3(1f, 1f, 1f), m.MultiplyPoint(new Vector3(2f, 3f, -10f)));
        MathAssert.Near(Vector3.Zero, m.MultiplyPoint(new Vector3(-1f, 1f, -5.25f)));
    }

    [Fact]
    public void Rotation_and_LossyScale_recover_the_TRS_parts()
    {
        var m = Matrix4x4.TRS(Translation, Turn, Stretch);
        MathAssert.Near(Stretch, m.LossyScale, 1e-5f);
        MathAssert.SameRotation(Turn, m.Rotation, 1e-3f);
        MathAssert.SameRotation(Quaternion.Identity, Matrix4x4.Identity.Rotation, 1e-6f);

        // A mirror cannot be told apart from a turn plus a flipped axis, so x takes the sign.
        var mirrored = Matrix4x4.TRS(Translation, Turn, new Vector3(-2f, 1f, 1f));
        // Compares rebuilt matrices and not the parts, because the recovered turn and scale may
        // differ from those put in.
        MathAssert.Near(mirrored, Matrix4x4.TRS(Translation, mirrored.Rotation, mirrored.LossyScale), 1e-5f);
    }

    /// <summary>
    /// At 180 degrees the quaternion's w is cos 90° = 0. The last axis makes the x and y diagonal
    /// entries equal, a tie for code that picks the largest.
    /// </summary>
    [Fact]
    public void Rotation_recovers_half_turns()
    {
        // Traces of −1 exercise the branches that do not divide by w.
        foreach (var axis in new[] { Vector3.Right, Vector3.Up, Vector3.Forward, new Vector3(1f, 1f, 0f) })
        {
            var q = Quaternion.AngleAxis(180f, axis);
            MathAssert.SameRotation(q, Matrix4x4.Rotate(q).Rotation, 1e-3f);
        }
    }

    [Fact]
    public void Rows_columns_and_indexer_address_the_same_elements()
    {
        var m = Matrix4x4.Zero;
        // Row comes first, then column, as in the field names.
        m[1, 2] = 5f;
        Assert.Equal(5f, m.m12);
        m.SetColumn(3, new Vector4(1f, 2f, 3f, 4f));
        Assert.Equal(2f, m.m13);
        Assert.Equal(new Vector4(0f, 0f, 5f, 2f), m.GetRow(1));
        // Also replaces the 1 that SetColumn put in m03 with 9, which the transpose check below
        // reads.
        m.SetRow(0, new Vector4(6f, 7f, 8f, 9f));
        Assert.Equal(new Vector4(7f, 0f, 0f, 0f), m.GetColumn(1));
        Assert.Equal(m.m21, m.Transpose.m12);
        Assert.Equal(m.m03, m.Transpose.m30);
        Assert.Throws<IndexOutOfRangeException>(() => m[4, 0]);
        Assert.Throws<IndexOutOfRangeException>(() => m.GetColumn(-1));

        // The constructor takes columns, so the third number of the first vector is m20.
        var fromColumns = new Matrix4x4(new Vector4(1f, 2f, 3f, 4f), Vector4.Zero, Vector4.Zero, new Vector4(5f, 6f, 7f, 8f));
        Assert.Equal(3f, fromColumns.m20);
        Assert.Equal(6f, fromColumns.m13);
    }

    [Fact]
    public void MultiplyPoint_divides_by_w_while_MultiplyPoint3x4_ignores_the_bottom_row()
    {
        var m = Matrix4x4.Identity;
        // Makes w = 2 for each point, so the version that divides halves the result.
        m.m33 = 2f;
        Assert.Equal(new Vector3(1f, 2f, 3f), m.MultiplyPoint(new Vector3(2f, 4f, 6f)));
        Assert.Equal(new Vector3(2f, 4f, 6f), m.MultiplyPoint3x4(new Vector3(2f, 4f, 6f)));
    }

    [Fact]
    public void IsIdentity_is_exact()
    {
        Assert.True(Matrix4x4.Identity.IsIdentity);
        var m = Matrix4x4.Identity;
        // So small an error would pass a tolerant comparison, and it must still count as a
        // difference.
        m.m30 = 1e-7f;
        Assert.False(m.IsIdentity);
        Assert.False(Matrix4x4.Zero.IsIdentity);
    }
}
