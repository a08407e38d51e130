using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The eyepiece's image effect on a camera rig's camera. The eyepiece switches it on and off with itself: on, it
/// dims its lights to <see cref="LightRatio"/>, eases the lens distortion up towards <see cref="MaxDistortion"/>
/// and draws the camera's image through the eyepiece's lens pass; off, it gives the lights back.
/// </summary>
/// <remarks>
/// Other components (flickering lamps, lightning) set light intensities outright, also while the eyepiece is on.
/// So the effect never writes a light's intensity: it lays its ratio over it as the light's dim factor and takes
/// it off again, and each light then shows whatever its owner last set, dimmed while the eyepiece is on.
/// </remarks>
public class GogglesFX : SceneComponent, ICameraImageEffect
{
    /// <summary>Designer-set: the level's eyepiece, which draws the lens pass.</summary>
    public Goggles? GogglesComp;

    /// <summary>Designer-set: the lights dimmed while the eyepiece is on.</summary>
    public List<Light?> LightsToDim = new();

    /// <summary>Designer-set: the factor the lights' intensities take while the eyepiece is on.</summary>
    public float LightRatio = 0.2f;

    /// <summary>Designer-set: the lens distortion the effect eases towards while on.</summary>
    public float MaxDistortion = 0.4f;

    /// <summary>The camera rig on this object, taken on start.</summary>
    public CameraController? CameraCont;

    /// <summary>The current lens distortion; kept while off, so a second use starts near the maximum.</summary>
    public float Distortion;

    public float GetDistortion() => Distortion;

    protected override void Start()
    {
        KLDebug.Assert(GogglesComp.IsAlive(), "Failed to find goggles component");
        CameraCont = GetComponent<CameraController>();
        KLDebug.Assert(CameraCont is not null, "Failed to find camera controller in GogglesFX");
        Distortion = 0f;
        KLDebug.Assert(LightsToDim.Count > 0, "GogglesFX - Scene does not contain any lights to dim when goggles enabled");
    }

    protected override void OnEnable() => SetDimFactor(LightRatio);

    protected override void OnDisable() => SetDimFactor(1f);

    private void SetDimFactor(float factor)
    {
        for (var i = 0; i < LightsToDim.Count; i++)
        {
            if (LiveLight(i) is { } light) light.DimFactor = factor;
        }
    }

    protected override void Update()
    {
        Distortion = FloatMath.Lerp(Distortion, MaxDistortion, 0.5f);
        GogglesComp.Live()?.SetDistortion(Distortion);
    }

    public void OnRenderImage(RenderTexture source, RenderTexture? destination) => GogglesComp.Live()?.RenderLensPass(source, destination);

    private Light? LiveLight(int index)
    {
        var light = LightsToDim[index].Live();
        if (light is null) KLDebug.WarningWithObject("LightsToDim list contains a null element on object:" + Name, this);
        return light;
    }
}
