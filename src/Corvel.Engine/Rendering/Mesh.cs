namespace Corvel.Engine;

/// <summary>
/// Geometry kept on the CPU: vertices with their normals, tangents, texture coordinates and colours, triangles as
/// vertex indices, and a local bounding box. Arrays are copied in and out. A per-vertex array must be empty or as
/// long as the vertices; one that is not is refused with an error.
/// </summary>
public sealed class Mesh : EngineObject
{
    private string name = "";
    private Vector3[] vertices = [];
    private Vector3[] normals = [];
    private Vector4[] tangents = [];
    private Vector2[] uv = [];
    private Color[] colors = [];
    private int[] triangles = [];
    private Bounds bounds;

    public Mesh()
    {
    }

    /// <summary>A copy of <paramref name="source"/> with all its data.</summary>
    public Mesh(Mesh source)
    {
        ArgumentNullException.ThrowIfNull(source);
        name = source.name;
        vertices = (Vector3[])source.vertices.Clone();
        normals = (Vector3[])source.normals.Clone();
        tangents = (Vector4[])source.tangents.Clone();
        uv = (Vector2[])source.uv.Clone();
        colors = (Color[])source.colors.Clone();
        triangles = (int[])source.triangles.Clone();
        Bounds = source.Bounds;
    }

    public override string Name
    {
        get => name;
        set => name = value ?? "";
    }

    public int VertexCount => vertices.Length;

    /// <summary>Setting a different number of vertices drops per-vertex arrays and triangles that no longer fit.</summary>
    public Vector3[] Vertices
    {
        get => (Vector3[])vertices.Clone();
        set
        {
            value ??= [];
            if (value.Length != vertices.Length)
            {
                if (normals.Length != value.Length) normals = [];
                if (tangents.Length != value.Length) tangents = [];
                if (uv.Length != value.Length) uv = [];
                if (colors.Length != value.Length) colors = [];
                if (!IndicesFit(triangles, value.Length)) triangles = [];
            }
            CopyInto(ref vertices, value);
        }
    }

    public Vector3[] Normals
    {
        get => (Vector3[])normals.Clone();
        set => SetPerVertex(ref normals, value, nameof(Normals));
    }

    public Vector4[] Tangents
    {
        get => (Vector4[])tangents.Clone();
        set => SetPerVertex(ref tangents, value, nameof(Tangents));
    }

    /// <summary>The first texture coordinates.</summary>
    public Vector2[] Uv
    {
        get => (Vector2[])uv.Clone();
        set => SetPerVertex(ref uv, value, nameof(Uv));
    }

    public Color[] Colors
    {
        get => (Color[])colors.Clone();
        set => SetPerVertex(ref colors, value, nameof(Colors));
    }

    /// <summary>Three vertex indices per triangle.</summary>
    public int[] Triangles
    {
        get => (int[])triangles.Clone();
        set
        {
            value ??= [];
            if (value.Length % 3 != 0 || !IndicesFit(value, vertices.Length))
            {
                World.CurrentOrNull?.Log.Error($"Mesh '{name}': triangles must be whole and index its {vertices.Length} vertices");
                return;
            }
            CopyInto(ref triangles, value);
        }
    }

    /// <summary>The box around the vertices in the mesh's own space, as last set or recalculated.</summary>
    public Bounds Bounds
    {
        get => bounds;
        set
        {
            bounds = value;
            BoundsVersion++;
        }
    }

    /// <summary>Changes whenever <see cref="Bounds"/> is set; renderers keep their world box until it does.</summary>
    internal int BoundsVersion { get; private set; }

    /// <summary>The copy a mesh filter made of a shared mesh for itself (0: none).</summary>
    internal int InstanceOwnerId { get; set; }

    /// <summary>Copies the vertices into <paramref name="into"/>, replacing its contents, without allocating a new array.</summary>
    public void GetVertices(List<Vector3> into)
    {
        into.Clear();
        into.AddRange(vertices);
    }

    public void Clear()
    {
        vertices = [];
        normals = [];
        tangents = [];
        uv = [];
        colors = [];
        triangles = [];
        Bounds = default;
    }

    public void RecalculateBounds()
    {
        if (vertices.Length == 0)
        {
            Bounds = default;
            return;
        }
        var b = new Bounds(vertices[0], Vector3.Zero);
        for (var i = 1; i < vertices.Length; i++) b.Encapsulate(vertices[i]);
        Bounds = b;
    }

    /// <summary>
    /// Each vertex normal becomes the normalised sum of the face normals of the triangles that use it. The normals'
    /// array is reused while the vertex count stays, so a surface reshaped every frame does not allocate.
    /// </summary>
    public void RecalculateNormals()
    {
        var result = normals.Length == vertices.Length ? normals : new Vector3[vertices.Length];
        Array.Clear(result);
        for (var t = 0; t + 2 < triangles.Length; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            result[a] += face;
            result[b] += face;
            result[c] += face;
        }
        for (var i = 0; i < result.Length; i++) result[i] = result[i].Normalized;
        normals = result;
    }

    private void SetPerVertex<T>(ref T[] field, T[]? value, string what)
    {
        value ??= [];
        if (value.Length != 0 && value.Length != vertices.Length)
        {
            World.CurrentOrNull?.Log.Error($"Mesh '{name}': {what} has {value.Length} entries for {vertices.Length} vertices");
            return;
        }
        CopyInto(ref field, value);
    }

    // Reuses the array when the length is unchanged, so writing a mesh every frame does not allocate.
    private static void CopyInto<T>(ref T[] field, T[] value)
    {
        if (field.Length != value.Length) field = new T[value.Length];
        Array.Copy(value, field, value.Length);
    }

    private static bool IndicesFit(int[] indices, int vertexCount) =>
        vertexCount == 0 ? indices.Length == 0 : indices.AsSpan().IndexOfAnyExceptInRange(0, vertexCount - 1) < 0;
}
