using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The flickering symbol on the HUD that the eyepiece shows while the null element is enabled and the eyepiece
/// is on. Its material's "_AlphaMult" follows Perlin noise between the two flicker levels.
/// </summary>
public class GogglesNullSymbol : SceneComponent
{
    private const string AlphaProperty = "_AlphaMult";

    /// <summary>Designer-set: the dimmest flicker level, as an alpha factor.</summary>
    public float MinEmissiveFlicker = 0.8f;

    /// <summary>Designer-set: the brightest flicker level, as an alpha factor.</summary>
    public float MaxEmissiveFlicker = 1f;

    /// <summary>Designer-set: how fast the flicker runs, in noise units per second.</summary>
    public float FlickerFrequency = 100f;

    /// <summary>Designer-set: the local pose the symbol takes on 3:2 screens.</summary>
    public Transform? PhoneTransform;

    public bool FlickerEnabled;

    /// <summary>Seconds of flicker since it was shown.</summary>
    public float CurrentFlickerTime;

    private Material? material;

    public void Activate()
    {
        SceneObject.SetActive(true);
        FlickerEnabled = true;
        CurrentFlickerTime = 0f;
    }

    public void Deactivate()
    {
        SceneObject.SetActive(false);
        FlickerEnabled = false;
        CurrentFlickerTime = 0f;
    }

    public void SetPhoneTransform()
    {
        if (PhoneTransform.Live() is not { } pose) return;
        Transform.LocalPosition = pose.LocalPosition;
        Transform.LocalRotation = pose.LocalRotation;
        Transform.LocalScale = pose.LocalScale;
    }

    protected override void Start() => SceneObject.SetActive(false);

    protected override void Update()
    {
        if (!FlickerEnabled) return;
        CurrentFlickerTime += World.Time.DeltaTime;
        material ??= GetComponent<Renderer>()?.Material;
        if (material.Live() is not { } m) return;
        var p = FloatMath.PerlinNoise(CurrentFlickerTime * FlickerFrequency, 0f);
        m.SetFloat(AlphaProperty, MinEmissiveFlicker + p * (MaxEmissiveFlicker - MinEmissiveFlicker));
    }
}
