namespace Corvel.Engine;

/// <summary>
/// A source of random numbers, points and rotations. A given seed always gives the same sequence, so tests
/// inject seeded sources. Not thread-safe: give each thread its own.
/// </summary>
public sealed class RandomSource
{
    // Value draws one of 2^24 + 1 evenly spaced steps, all exact in a float, so both 0 and 1 can come up.
    private const int ValueSteps = 1 << 24;

    private readonly Random random;

    public RandomSource(int seed)
    {
        random = new Random(seed);
    }

    /// <summary>Seeded from the environment: a different sequence each run.</summary>
    public RandomSource()
    {
        random = new Random();
    }

    /// <summary>A uniform float in [0, 1], both ends included.</summary>
    public float Value => random.Next(ValueSteps + 1) / (float)ValueSteps;

    /// <summary>A uniform float between min and max, both included (either order).</summary>
    public float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>A uniform integer in [min, maxExclusive); min itself when the range is empty.</summary>
    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : random.Next(min, maxExclusive);

    /// <summary>A uniform point on the unit sphere's surface.</summary>
    public Vector3 OnUnitSphere
    {
        get
        {
            // Archimedes: height is uniform on a sphere, so pick it and an angle round the axis.
            var z = 2f * Value - 1f;
            var (sin, cos) = MathF.SinCos(2f * MathF.PI * Value);
            var radius = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
            return new Vector3(radius * cos, radius * sin, z);
        }
    }

    /// <summary>A uniform point in the unit ball.</summary>
    public Vector3 InsideUnitSphere => OnUnitSphere * MathF.Cbrt(Value);

    /// <summary>A uniform point in the unit disc.</summary>
    public Vector2 InsideUnitCircle
    {
        get
        {
            var (sin, cos) = MathF.SinCos(2f * MathF.PI * Value);
            var radius = MathF.Sqrt(Value);
            return new Vector2(radius * cos, radius * sin);
        }
    }

    /// <summary>A uniformly distributed rotation.</summary>
    public Quaternion Rotation
    {
        get
        {
            // Shoemake's subgroup algorithm: uniform on the unit 3-sphere, hence uniform over rotations.
            var u = Value;
            var (sin1, cos1) = MathF.SinCos(2f * MathF.PI * Value);
            var (sin2, cos2) = MathF.SinCos(2f * MathF.PI * Value);
            var a = MathF.Sqrt(1f - u);
            var b = MathF.Sqrt(u);
            return new Quaternion(a * sin1, a * cos1, b * sin2, b * cos2);
        }
    }

    /// <summary>The same as <see cref="Rotation"/>.</summary>
    public Quaternion RotationUniform => Rotation;
}
