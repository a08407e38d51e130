using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// Fakes a flickering light: one light level, the designer's intensity plus Perlin noise, darkens chosen colour
/// properties of chosen materials and scales the intensities of chosen real lights, always from the values they
/// had on start. By default it works only when a camera is about to draw its object, once per camera render.
/// Switched off, it puts every colour and intensity back as it found them.
/// </summary>
public class MaterialLightController : SceneComponent
{
    /// <summary>Designer-set: the objects whose renderers' materials are lit.</summary>
    public List<SceneObject?>? ObjectsToLight;

    /// <summary>Designer-set: the colour properties scaled on each material.</summary>
    public List<string>? ColorChannelsToModify;

    /// <summary>Designer-set or animated: the light level before noise (1 leaves everything as found).</summary>
    public float LightIntensity = 1f;

    /// <summary>Designer-set: the amplitude of the noise added to the level.</summary>
    public float NoiseScale;

    /// <summary>Designer-set: noise time advanced per second.</summary>
    public float NoiseFrequency;

    /// <summary>Designer-set: how strongly the level darkens the materials (0 not at all).</summary>
    public float MaterialMultiplier = 1f;

    /// <summary>Designer-set: update only when a camera is about to draw this object.</summary>
    public bool OnlyUpdateWhenRendering = true;

    /// <summary>Designer-set: the lights whose intensity follows the level.</summary>
    public List<Light?> RealLights = new();

    /// <summary>The lit materials (the renderers' own instances), found on start.</summary>
    public List<Material>? MaterialsToLight;

    /// <summary>The intensity at the last material update.</summary>
    public float LightIntensitySet;

    /// <summary>Per material, per property: its colour on start.</summary>
    public List<List<Color>>? InitialMaterialColors;

    public float NoiseTimeParam;

    /// <summary>The current light level.</summary>
    public float LightIntensityWithNoise = 1f;

    /// <summary>Per real light: its intensity on start.</summary>
    public List<float> InitialLightIntensities = new();

    private bool started;
    private bool restored;
    private int lastRenderSerial = -1;

    protected override void Start()
    {
        if (OnlyUpdateWhenRendering && GetComponent<Renderer>() is null)
        {
            KLDebug.Assert(false, "MaterialLightController - Trying to only update on rendering with object that has no renderer on " + Name, SceneObject);
        }
        MaterialsToLight = new List<Material>();
        if (ObjectsToLight is not null)
        {
            foreach (var obj in ObjectsToLight)
            {
                if (obj.Live()?.GetComponent<Renderer>() is not { } renderer) continue;
                foreach (var m in renderer.Materials)
                {
                    if (m is not null) MaterialsToLight.Add(m);
                }
            }
        }
        InitialLightIntensities.Clear();
        foreach (var light in RealLights) InitialLightIntensities.Add(light.Live()?.Intensity ?? 0f);
        InitialMaterialColors = new List<List<Color>>(MaterialsToLight.Count);
        foreach (var m in MaterialsToLight)
        {
            var colours = new List<Color>();
            foreach (var name in ColorChannelsToModify ?? [])
            {
                colours.Add(m.HasProperty(name) ? m.GetColor(name) : Color.White);
            }
            InitialMaterialColors.Add(colours);
        }
        started = true;
        Refresh();
    }

    protected override void OnEnable()
    {
        if (!started || !restored) return;
        restored = false;
        Refresh();
    }

    protected override void Update()
    {
        if (!OnlyUpdateWhenRendering) UpdateLighting();
    }

    /// <summary>Leaves the scene as it was before the flicker.</summary>
    protected override void OnDisable()
    {
        if (!started) return;
        Apply(1f, 1f);
        restored = true;
    }

    private void OnAboutToRender()
    {
        if (!OnlyUpdateWhenRendering || !started || !IsActiveAndEnabled) return;
        // An object with more than one renderer hears of one render more than once.
        var serial = World.Cameras.RenderSerial;
        if (serial == lastRenderSerial) return;
        lastRenderSerial = serial;
        UpdateLighting();
    }

    private void UpdateLighting()
    {
        if (MaterialsToLight is null || ColorChannelsToModify is null) return;
        if (LightIntensity == LightIntensitySet && NoiseScale == 0f) return;
        Refresh();
    }

    /// <summary>Noise, materials and lights, in that order.</summary>
    private void Refresh()
    {
        NoiseTimeParam += World.Time.DeltaTime * NoiseFrequency;
        LightIntensityWithNoise = LightIntensity + FloatMath.PerlinNoise(NoiseTimeParam, 0f) * NoiseScale;
        var factor = FloatMath.Clamp01(1f - (1f - LightIntensityWithNoise) * MaterialMultiplier);
        Apply(factor, LightIntensityWithNoise);
        LightIntensitySet = LightIntensity;
    }

    private void Apply(float materialFactor, float lightLevel)
    {
        var channels = ColorChannelsToModify;
        if (MaterialsToLight is not null && InitialMaterialColors is not null && channels is not null)
        {
            for (var i = 0; i < MaterialsToLight.Count; i++)
            {
                var colours = InitialMaterialColors[i];
                for (var j = 0; j < colours.Count && j < channels.Count; j++)
                {
                    MaterialsToLight[i].SetColor(channels[j], colours[j] * materialFactor);
                }
            }
        }
        for (var i = 0; i < RealLights.Count && i < InitialLightIntensities.Count; i++)
        {
            if (RealLights[i].Live() is { } light) light.Intensity = lightLevel * InitialLightIntensities[i];
        }
    }
}
