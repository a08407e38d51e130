namespace Corvel.Engine;

/// <summary>The screen the game draws to: size in pixels, density and the requested resolution.</summary>
public sealed class ScreenInfo
{
    public int Width { get; set; } = 1024;

    public int Height { get; set; } = 768;

    public float Dpi { get; set; } = 132f;

    public bool FullScreen { get; set; } = true;

    public int RefreshRate { get; set; } = 60;

    public float Aspect => Height == 0 ? 1f : (float)Width / Height;

    /// <summary>Applies a resolution; a headless screen simply takes it.</summary>
    public void SetResolution(int width, int height, bool fullScreen, int refreshRate = 0)
    {
        if (width <= 0 || height <= 0) return;
        Width = width;
        Height = height;
        FullScreen = fullScreen;
        if (refreshRate > 0) RefreshRate = refreshRate;
    }
}
