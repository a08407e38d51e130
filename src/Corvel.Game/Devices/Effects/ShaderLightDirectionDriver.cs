using Corvel.Engine;

namespace Corvel.Game;

/// <summary>Writes a light's direction into a vector property of the target's materials, after every per-frame update.</summary>
public class ShaderLightDirectionDriver : SceneComponent
{
    /// <summary>Designer-set: the object whose renderer's materials are driven.</summary>
    public SceneObject? Target;

    /// <summary>Designer-set: the shader name that selects the materials, exactly.</summary>
    public string ShaderName = "";

    /// <summary>Designer-set: the light whose forward axis is written.</summary>
    public Light? DirectionalLight;

    /// <summary>Designer-set: write the direction in this object's local space instead of the world's.</summary>
    public bool LocalSpace;

    /// <summary>Designer-set: the vector property written.</summary>
    public string ConstantName = "";

    /// <summary>The driven materials, found on start.</summary>
    public List<Material> TargetMaterials = new();

    protected override void Start()
    {
        TargetMaterials.Clear();
        ShaderMaterials.Collect(Target, ShaderName, TargetMaterials, this);
    }

    protected override void LateUpdate()
    {
        if (DirectionalLight.Live() is not { } light) return;
        var direction = light.Transform.Forward;
        if (LocalSpace) direction = Transform.InverseTransformDirection(direction);
        var value = ShaderMaterials.AsVector(direction);
        foreach (var material in TargetMaterials) material.SetVector(ConstantName, value);
    }
}
