namespace Corvel.Engine;

/// <summary>A light: its kind, colour, intensity, reach and the layers it lights. It shines along its object's forward axis.</summary>
public sealed class Light : SceneComponent
{
    public LightType Type { get; set; } = LightType.Point;

    public Color Color { get; set; } = Color.White;

    private float intensity = 1f;

    public float Intensity
    {
        get => intensity;
        set
        {
            intensity = value;
            IntensityVersion++;
        }
    }

    /// <summary>Counts the writes of <see cref="Intensity"/>, so that a component that set it can tell whether anyone has since.</summary>
    public int IntensityVersion { get; private set; }

    public float Range { get; set; } = 10f;

    /// <summary>Full cone angle of a spot light, in degrees.</summary>
    public float SpotAngle { get; set; } = 30f;

    /// <summary>The layers lit, one bit per layer.</summary>
    public int CullingMask { get; set; } = -1;
}
