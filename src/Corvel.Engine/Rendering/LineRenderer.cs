namespace Corvel.Engine;

/// <summary>A line through a list of points, given in world space or in the object's own space.</summary>
public sealed class LineRenderer : Renderer
{
    private Vector3[] positions = [];

    public bool UseWorldSpace { get; set; } = true;

    /// <summary>The number of points; growing adds points at the origin.</summary>
    public int PositionCount
    {
        get => positions.Length;
        set
        {
            if (value < 0) value = 0;
            if (value != positions.Length) Array.Resize(ref positions, value);
        }
    }

    public Vector3 GetPosition(int index) => (uint)index < (uint)positions.Length ? positions[index] : Vector3.Zero;

    /// <summary>Sets one point; an index outside the line is ignored.</summary>
    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index < (uint)positions.Length) positions[index] = position;
    }

    public void SetPositions(Vector3[] points)
    {
        PositionCount = points.Length;
        Array.Copy(points, positions, points.Length);
    }

    public override Bounds Bounds
    {
        get
        {
            if (positions.Length == 0) return new Bounds(Transform.Position, Vector3.Zero);
            var local = new Bounds(positions[0], Vector3.Zero);
            for (var i = 1; i < positions.Length; i++) local.Encapsulate(positions[i]);
            return UseWorldSpace ? local : ToWorld(local);
        }
    }
}
