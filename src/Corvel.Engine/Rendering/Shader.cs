namespace Corvel.Engine;

/// <summary>
/// A named shader: the properties it declares and the render queue its materials draw in unless they set one.
/// Headless it draws nothing; shaders are assets registered with the resources by name.
/// </summary>
public sealed class Shader : EngineObject
{
    /// <summary>The queue of ordinary opaque geometry.</summary>
    public const int GeometryQueue = 2000;

    private readonly HashSet<string> properties;
    private string name;

    public Shader(string name, params string[] properties)
    {
        this.name = name ?? "";
        this.properties = new HashSet<string>(properties, StringComparer.Ordinal);
    }

    public override string Name
    {
        get => name;
        set => name = value ?? "";
    }

    public int RenderQueue { get; set; } = GeometryQueue;

    public IReadOnlyCollection<string> PropertyNames => properties;

    public bool HasProperty(string propertyName) => properties.Contains(propertyName);
}
