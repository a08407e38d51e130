namespace Corvel.Engine;

public enum TextureWrapMode
{
    Repeat,
    Clamp,
    Mirror,
}

public enum FilterMode
{
    Point,
    Bilinear,
    Trilinear,
}

/// <summary>Base of every texture: a named image of a size. Pixels live in the kinds that keep them.</summary>
public abstract class Texture : EngineObject
{
    private string name = "";

    protected Texture()
    {
        World.CurrentOrNull?.Rendering.Track(this);
    }

    public override string Name
    {
        get => name;
        set => name = value ?? "";
    }

    public abstract int Width { get; }

    public abstract int Height { get; }

    public TextureWrapMode WrapMode { get; set; } = TextureWrapMode.Repeat;

    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;
}
