namespace Corvel.Engine;

/// <summary>A light: its kind, colour, intensity, reach and the layers it lights. It shines along its object's forward axis.</summary>
public sealed class Light : SceneComponent
{
    public LightType Type { get; set; } = LightType.Point;

    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    public float Range { get; set; } = 10f;

    /// <summary>Full cone angle of a spot light, in degrees.</summary>
    public float SpotAngle { get; set; } = 30f;

    /// <summary>The layers lit, one bit per layer.</summary>
    public int CullingMask { get; set; } = -1;
}
