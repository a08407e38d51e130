namespace Corvel.Engine;

/// <summary>The scene-wide lighting settings: the ambient light and the fog.</summary>
public sealed class RenderSettings
{
    /// <summary>The ambient light the scene sets.</summary>
    public Color AmbientLight { get; set; } = new(0.2f, 0.2f, 0.2f, 1f);

    /// <summary>A factor laid over <see cref="AmbientLight"/> by an effect that dims the scene for a while, 1 when none does.</summary>
    public float AmbientDimFactor { get; set; } = 1f;

    /// <summary>The ambient light the scene is lit with: the scene's, dimmed by <see cref="AmbientDimFactor"/>.</summary>
    public Color ShownAmbientLight => AmbientLight * AmbientDimFactor;

    public bool Fog { get; set; }

    public Color FogColor { get; set; } = Color.Gray;

    public float FogDensity { get; set; } = 0.01f;
}
