using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// Writes a plane into the targets' materials after every per-frame update: "_Direction", this object's forward
/// axis, and "_Distance", how far the plane lies from the origin along it, so a shader can cut geometry there.
/// </summary>
public abstract class PlaneDriver : SceneComponent
{
    /// <summary>Designer-set: the objects whose renderers' materials are driven.</summary>
    public List<SceneObject?>? Targets;

    /// <summary>The driven materials, found on start.</summary>
    public List<Material> TargetMaterials = new();

    /// <summary>The shader whose materials take the plane.</summary>
    protected abstract string PlaneShader { get; }

    protected override void Start()
    {
        TargetMaterials.Clear();
        ShaderMaterials.Collect(Targets, PlaneShader, TargetMaterials, this);
    }

    protected override void LateUpdate()
    {
        var forward = Transform.Forward;
        var direction = ShaderMaterials.AsVector(forward);
        var distance = Vector3.Dot(Transform.Position, forward);
        foreach (var material in TargetMaterials)
        {
            material.SetVector("_Direction", direction);
            material.SetFloat("_Distance", distance);
        }
    }
}
