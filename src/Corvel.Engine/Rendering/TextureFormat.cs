namespace Corvel.Engine;

/// <summary>How a texture stores its pixels; the stored values are rounded to the format's precision.</summary>
public enum TextureFormat
{
    Alpha8,
    ARGB4444,
    RGBA4444,
    RGB24,
    RGB565,
    RGBA32,
    ARGB32,
    BGRA32,
    RGBAHalf,
    RGBAFloat,
}
