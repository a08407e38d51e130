namespace Corvel.Engine;

public enum RenderTextureFormat
{
    ARGB32,
    Depth,
    ARGBHalf,
    Default,
}

/// <summary>How a render texture's colours are read and written.</summary>
public enum RenderTextureReadWrite
{
    Default,
    Linear,
    SRgb,
}

/// <summary>A texture cameras render into. Headless it keeps its settings and whether it holds an image.</summary>
public sealed class RenderTexture : Texture
{
    private readonly int width;
    private readonly int height;

    public RenderTexture(int width, int height, int depth, RenderTextureFormat format = RenderTextureFormat.ARGB32,
        RenderTextureReadWrite readWrite = RenderTextureReadWrite.Default)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A render texture needs a positive size.");
        this.width = width;
        this.height = height;
        Depth = depth;
        Format = format;
        ReadWrite = readWrite;
    }

    public override int Width => width;

    public override int Height => height;

    /// <summary>The depth-buffer setting as given (0, 16, 24, or a platform setting such as 7).</summary>
    public int Depth { get; }

    public RenderTextureFormat Format { get; }

    public RenderTextureReadWrite ReadWrite { get; }

    public int AntiAliasing { get; set; } = 1;

    public bool IsCreated { get; private set; }

    /// <summary>True once something was rendered or copied into it since it was created or its contents discarded.</summary>
    public bool HasContent { get; internal set; }

    public void Create() => IsCreated = true;

    public void Release()
    {
        IsCreated = false;
        HasContent = false;
    }

    public void DiscardContents() => HasContent = false;
}
