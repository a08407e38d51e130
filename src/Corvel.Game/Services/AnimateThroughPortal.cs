using Corvel.Engine;

namespace Corvel.Game;

/// <summary>Carries a moving object's pose through a portal: this object stands at the destination as the target stands at the window.</summary>
public class AnimateThroughPortal : SceneComponent
{
    /// <summary>Designer-set: the object whose pose is carried over.</summary>
    public Transform? Target;

    /// <summary>Designer-set: the portal it is carried through.</summary>
    public PortalSurface? Surface;

    protected override void LateUpdate()
    {
        if (Target.Live() is not { } target || Surface.Live() is not { } surface) return;
        if (surface.PortalSource.Live() is not { } source || surface.PortalDestination.Live() is not { } destination) return;
        var local = source.InverseTransformPoint(target.Position);
        var localRotation = Quaternion.Inverse(source.Rotation) * target.Rotation;
        var there = destination.Transform;
        Transform.SetPositionAndRotation(there.TransformPoint(local), there.Rotation * localRotation);
    }
}
