namespace Corvel.Engine;

/// <summary>
/// A shader with property values: floats, colours and vectors, matrices, and textures with their offset and
/// scale. Values the material has not set read as zero (a texture's scale as one). Property names are free
/// strings; a set value counts as a property of the material whether or not its shader declares it.
/// </summary>
public sealed class Material : EngineObject
{
    private readonly Dictionary<string, float> floats;
    private readonly Dictionary<string, Vector4> vectors;
    private readonly Dictionary<string, Matrix4x4> matrices;
    private readonly Dictionary<string, TextureSlot> textures;
    private string name = "";
    private Shader shader;
    private int renderQueue = -1;

    public Material(Shader shader)
    {
        ArgumentNullException.ThrowIfNull(shader);
        this.shader = shader;
        floats = new(StringComparer.Ordinal);
        vectors = new(StringComparer.Ordinal);
        matrices = new(StringComparer.Ordinal);
        textures = new(StringComparer.Ordinal);
    }

    /// <summary>A copy of <paramref name="source"/>: its name, shader, render queue and every value.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        shader = source.shader;
        name = source.name;
        renderQueue = source.renderQueue;
        DontSave = source.DontSave;
        floats = new(source.floats, StringComparer.Ordinal);
        vectors = new(source.vectors, StringComparer.Ordinal);
        matrices = new(source.matrices, StringComparer.Ordinal);
        textures = new(source.textures, StringComparer.Ordinal);
    }

    public override string Name
    {
        get => name;
        set => name = value ?? "";
    }

    public Shader Shader
    {
        get => shader;
        set => shader = value ?? shader;
    }

    /// <summary>Made at run time and never written into a scene.</summary>
    public bool DontSave { get; set; }

    /// <summary>The draw order; the shader's queue until the material sets its own.</summary>
    public int RenderQueue
    {
        get => renderQueue >= 0 ? renderQueue : shader.RenderQueue;
        set => renderQueue = value;
    }

    /// <summary>Property writes so far; tests tell from it whether anything was written.</summary>
    public int WriteCount { get; private set; }

    public Color Color
    {
        get => GetColor("_Color");
        set => SetColor("_Color", value);
    }

    public Texture? MainTexture
    {
        get => GetTexture("_MainTex");
        set => SetTexture("_MainTex", value);
    }

    public Vector2 MainTextureOffset
    {
        get => GetTextureOffset("_MainTex");
        set => SetTextureOffset("_MainTex", value);
    }

    public Vector2 MainTextureScale
    {
        get => GetTextureScale("_MainTex");
        set => SetTextureScale("_MainTex", value);
    }

    /// <summary>The renderer that made this material as its own copy (0: none).</summary>
    internal int InstanceOwnerId { get; set; }

    public bool HasProperty(string propertyName) =>
        shader.HasProperty(propertyName) || floats.ContainsKey(propertyName) || vectors.ContainsKey(propertyName)
        || matrices.ContainsKey(propertyName) || textures.ContainsKey(propertyName);

    public float GetFloat(string propertyName) => floats.GetValueOrDefault(propertyName);

    public void SetFloat(string propertyName, float value)
    {
        floats[propertyName] = value;
        WriteCount++;
    }

    public int GetInt(string propertyName) => (int)GetFloat(propertyName);

    public void SetInt(string propertyName, int value) => SetFloat(propertyName, value);

    public Color GetColor(string propertyName) => vectors.GetValueOrDefault(propertyName);

    public void SetColor(string propertyName, Color value) => SetVector(propertyName, value);

    public Vector4 GetVector(string propertyName) => vectors.GetValueOrDefault(propertyName);

    public void SetVector(string propertyName, Vector4 value)
    {
        vectors[propertyName] = value;
        WriteCount++;
    }

    public Matrix4x4 GetMatrix(string propertyName) => matrices.TryGetValue(propertyName, out var m) ? m : default;

    public void SetMatrix(string propertyName, Matrix4x4 value)
    {
        matrices[propertyName] = value;
        WriteCount++;
    }

    public Texture? GetTexture(string propertyName) => SlotOf(propertyName).Texture.Live();

    public void SetTexture(string propertyName, Texture? value) =>
        PutTexture(propertyName, SlotOf(propertyName) with { Texture = value });

    public Vector2 GetTextureOffset(string propertyName) => SlotOf(propertyName).Offset;

    public void SetTextureOffset(string propertyName, Vector2 value) =>
        PutTexture(propertyName, SlotOf(propertyName) with { Offset = value });

    public Vector2 GetTextureScale(string propertyName) => SlotOf(propertyName).Scale;

    public void SetTextureScale(string propertyName, Vector2 value) =>
        PutTexture(propertyName, SlotOf(propertyName) with { Scale = value });

    private TextureSlot SlotOf(string propertyName) => textures.TryGetValue(propertyName, out var s) ? s : TextureSlot.Empty;

    private void PutTexture(string propertyName, TextureSlot slot)
    {
        textures[propertyName] = slot;
        WriteCount++;
    }

    private readonly record struct TextureSlot(Texture? Texture, Vector2 Offset, Vector2 Scale)
    {
        public static TextureSlot Empty => new(null, Vector2.Zero, Vector2.One);
    }
}
