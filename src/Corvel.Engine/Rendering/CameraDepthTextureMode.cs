namespace Corvel.Engine;

/// <summary>Whether a camera also keeps a depth texture of what it draws, for effects that read depth.</summary>
public enum CameraDepthTextureMode
{
    None,
    Depth,
}
