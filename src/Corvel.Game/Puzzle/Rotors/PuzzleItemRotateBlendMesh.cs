using Corvel.Engine;

namespace Corvel.Game;

/// <summary>A winder that bends a morph-target mesh by its wound share, and dims a light as it is wound.</summary>
public class PuzzleItemRotateBlendMesh : PuzzleItemWindBase
{
    // The light's intensity when unwound.
    private const float LightAtRest = 8f;

    /// <summary>Designer-set: the mesh whose blend weight follows the winding.</summary>
    public MorphTargets? ObjectToBlend;

    /// <summary>Designer-set: which of its blend weights.</summary>
    public int AttributeIndex;

    /// <summary>Designer-set: a light that dims from full at rest to dark fully wound.</summary>
    public Light? BlendLight;

    protected override void FixedUpdate()
    {
        var before = TotalRotation;
        base.FixedUpdate();
        if (TotalRotation == before) return;
        var fraction = WoundFraction;
        Blend(fraction);
        if (BlendLight.Live() is { } light) light.Intensity = (1f - fraction) * LightAtRest;
    }

    /// <summary>The loaded mesh shows the wound share; the light waits for the next step.</summary>
    public override void LoadData(ComponentSaveBase record, int version)
    {
        base.LoadData(record, version);
        Blend(WoundFraction);
    }

    private void Blend(float fraction)
    {
        if (ObjectToBlend.Live() is not { } mesh) return;
        mesh.SetWeight(AttributeIndex, fraction);
        mesh.SetBlend();
    }
}
