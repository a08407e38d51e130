namespace Corvel.Engine;

/// <summary>A light: its kind, colour, intensity, reach and the layers it lights. It shines along its object's forward axis.</summary>
public sealed class Light : SceneComponent
{
    public LightType Type { get; set; } = LightType.Point;

    public Color Color { get; set; } = Color.White;

    /// <summary>The intensity the light's owner sets (scene data, clips, flicker and lightning components).</summary>
    public float Intensity { get; set; } = 1f;

    /// <summary>
    /// A factor laid over <see cref="Intensity"/> by an effect that dims the light for a while (the eyepiece),
    /// 1 when none does. Kept apart from the owner's intensity, so that whatever the owner sets meanwhile, the
    /// light shows the owner's value again once the factor is back to 1.
    /// </summary>
    public float DimFactor { get; set; } = 1f;

    /// <summary>The intensity the light shines with: the owner's, dimmed by <see cref="DimFactor"/>.</summary>
    public float ShownIntensity => Intensity * DimFactor;

    public float Range { get; set; } = 10f;

    /// <summary>Full cone angle of a spot light, in degrees.</summary>
    public float SpotAngle { get; set; } = 30f;

    /// <summary>The layers lit, one bit per layer.</summary>
    public int CullingMask { get; set; } = -1;
}
