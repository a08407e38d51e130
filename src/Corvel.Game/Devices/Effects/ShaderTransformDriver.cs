using Corvel.Engine;

namespace Corvel.Game;

/// <summary>Writes this object's axes and position into named vector properties of the targets' materials, after every per-frame update.</summary>
public class ShaderTransformDriver : SceneComponent
{
    /// <summary>Designer-set: the objects whose renderers' materials are driven.</summary>
    public List<SceneObject?>? Targets;

    /// <summary>Designer-set: the shader name that selects the materials, exactly.</summary>
    public string TargetShader = "";

    /// <summary>Designer-set: the property that takes the forward axis; empty writes none.</summary>
    public string ForwardConstantName = "";

    /// <summary>Designer-set: the property that takes the up axis; empty writes none.</summary>
    public string UpConstantName = "";

    /// <summary>Designer-set: the property that takes the right axis; empty writes none.</summary>
    public string RightConstantName = "";

    /// <summary>Designer-set: the property that takes the world position; empty writes none.</summary>
    public string PositionConstantName = "";

    /// <summary>The driven materials, found on start.</summary>
    public List<Material> TargetMaterials = new();

    protected override void Start()
    {
        TargetMaterials.Clear();
        ShaderMaterials.Collect(Targets, TargetShader, TargetMaterials, this);
    }

    protected override void LateUpdate()
    {
        if (TargetMaterials.Count == 0) return;
        var t = Transform;
        var (forward, up, right, position) = (t.Forward, t.Up, t.Right, t.Position);
        foreach (var material in TargetMaterials)
        {
            Write(material, ForwardConstantName, forward);
            Write(material, UpConstantName, up);
            Write(material, RightConstantName, right);
            Write(material, PositionConstantName, position);
        }
    }

    private static void Write(Material material, string name, Vector3 value)
    {
        if (!string.IsNullOrEmpty(name)) material.SetVector(name, ShaderMaterials.AsVector(value));
    }
}
