using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The boat's lantern: its light flickers by noise, its glow and the water's reflection follow the flicker, and
/// the water objects nearby are lit by their distance from it, fully within <see cref="MaxLitDist"/> and not at all
/// from <see cref="MinLitDist"/>.
/// </summary>
public class BoatLight : SceneComponent
{
    /// <summary>Designer-set: the light's intensity at the flicker's low point.</summary>
    public float MinFlicker = 0.8f;

    /// <summary>Designer-set: the light's intensity at the flicker's high point.</summary>
    public float MaxFlicker = 1f;

    /// <summary>Designer-set: the glow's alpha at the flicker's low point.</summary>
    public float MinAlpha = 0.2f;

    /// <summary>Designer-set: the glow's alpha at the flicker's high point.</summary>
    public float MaxAlpha = 0.4f;

    /// <summary>Designer-set: how fast the flicker runs through its noise, noise units per second.</summary>
    public float FlickerFrequency = 100f;

    /// <summary>Designer-set: the water whose material reflects the lantern.</summary>
    public SceneObject? Water;

    /// <summary>Designer-set: the water's reflection at the flicker's low point.</summary>
    public float MinWaterReflect = 0.2f;

    /// <summary>Designer-set: the water's reflection at the flicker's high point.</summary>
    public float MaxWaterReflect = 0.4f;

    /// <summary>Designer-set: objects on the water lit by their distance from the lantern.</summary>
    public List<SceneObject?> BRDFWaterObjects = new();

    /// <summary>Designer-set: the distance, world units, up to which those objects are fully lit.</summary>
    public float MaxLitDist = 5f;

    /// <summary>Designer-set: the distance, world units, from which those objects are unlit (the larger number).</summary>
    public float MinLitDist = 7f;

    public float CurrentFlickerTime;

    public Light? BoatPointLight;

    public Material? LightMaterial;

    public Material? WaterMaterial;

    public Material?[] BRDFWaterObjectsMaterials = [];

    public Color[] BRDFWaterObjectsStartMainColorColor = [];

    public Color[] BRDFWaterObjectsStartSpecColorColor = [];

    protected override void Start()
    {
        BoatPointLight = GetComponent<Light>();
        KLDebug.Assert(BoatPointLight is not null, "BoatLight  - Trying to control light with no point light component on " + Name);
        LightMaterial = GetComponent<Renderer>()?.Material;
        if (Water.Live() is { } water) WaterMaterial = water.GetComponent<Renderer>()?.Material;
        var count = BRDFWaterObjects.Count;
        BRDFWaterObjectsMaterials = new Material?[count];
        BRDFWaterObjectsStartMainColorColor = new Color[count];
        BRDFWaterObjectsStartSpecColorColor = new Color[count];
        for (var i = 0; i < count; i++)
        {
            if (BRDFWaterObjects[i].Live()?.GetComponent<Renderer>()?.Material is not { } material) continue;
            BRDFWaterObjectsMaterials[i] = material;
            BRDFWaterObjectsStartMainColorColor[i] = material.GetColor("_MainColor");
            BRDFWaterObjectsStartSpecColorColor[i] = material.GetColor("_Specular");
        }
    }

    protected override void Update()
    {
        if (BoatPointLight.Live() is not { } light) return;
        CurrentFlickerTime += World.Time.DeltaTime;
        var n = FloatMath.PerlinNoise(CurrentFlickerTime * FlickerFrequency, 0f);
        light.Intensity = MinFlicker + n * (MaxFlicker - MinFlicker);
        LightMaterial.Live()?.SetFloat("_AlphaMult", MinAlpha + n * (MaxAlpha - MinAlpha));
        WaterMaterial.Live()?.SetFloat("_ReflectStrength", MinWaterReflect + n * (MaxWaterReflect - MinWaterReflect));
        var lantern = Transform.Position;
        for (var i = 0; i < BRDFWaterObjects.Count && i < BRDFWaterObjectsMaterials.Length; i++)
        {
            if (BRDFWaterObjects[i].Live() is not { } obj || BRDFWaterObjectsMaterials[i].Live() is not { } material) continue;
            var d = FloatMath.Clamp(Vector3.Distance(obj.Transform.Position, lantern), MaxLitDist, MinLitDist);
            var lit = 1f - (d - MaxLitDist) / (MinLitDist - MaxLitDist);
            material.SetColor("_MainColor", BRDFWaterObjectsStartMainColorColor[i] * lit);
            material.SetColor("_Specular", BRDFWaterObjectsStartSpecColorColor[i] * lit);
        }
    }
}
