namespace Corvel.Engine;

/// <summary>The graphics quality in use.</summary>
public sealed class QualitySettings
{
    private int antiAliasing;

    /// <summary>Samples per pixel of multisample anti-aliasing: 0 (off), 2, 4 or 8.</summary>
    public int AntiAliasing
    {
        get => antiAliasing;
        set => antiAliasing = value is 2 or 4 or 8 ? value : 0;
    }
}
