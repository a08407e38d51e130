using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// Flies the camera that looks through a portal along an animated camera: while the animation plays the camera
/// blends onto the animated one (the portal's surface switched off), and when it stops the camera eases out to
/// the pose that matches the end portal, keeping where the portal stood relative to it, then rests.
/// </summary>
public class PortalCameraAnimator : SceneComponent
{
    // Per physics step: how far the alignment and the ease-out close the gap, and how near counts as arrived.
    private const float AlignShare = 0.1f;
    private const float OutPositionShare = 0.05f;
    private const float OutRotationShare = 0.1f;
    private const float Arrived = 0.01f;

    /// <summary>Designer-set: the portal's surface, switched off while the fly-through plays.</summary>
    public PortalSurface? PortalSurface;

    /// <summary>Designer-set: where the portal's surface stands in the portal's scene.</summary>
    public Transform? PortalSurfaceInPortalScene;

    /// <summary>Designer-set: where the main camera moves to before the fly-through, when it starts with an alignment.</summary>
    public Transform? AlignedCameraTransform;

    /// <summary>Designer-set: start with the main camera moving to <see cref="AlignedCameraTransform"/>.</summary>
    public bool IsAligningCamera;

    /// <summary>Designer-set: share per second by which the camera blends onto the animated one.</summary>
    public float BlendSpeed = 1f;

    /// <summary>Designer-set: the clip played on the animated camera.</summary>
    public string AnimationName = "";

    /// <summary>True from the start of a fly-through until the camera has come to rest; script nodes wait on it.</summary>
    public bool IsPlaying;

    public Transform? EndPortalTransform;

    public Animation? TargetAnimation;

    public Camera? TargetCamera;

    public float LerpAmount;

    public Vector3 LocalPortalPosition;

    public Quaternion LocalPortalOrientation = Quaternion.Identity;

    public void Play(SceneObject animatedObject, string animationName, Transform? endPortalTransform, float blendSpeed)
    {
        TargetAnimation = animatedObject.GetComponent<Animation>();
        TargetCamera = animatedObject.GetComponent<Camera>();
        AnimationName = animationName;
        BlendSpeed = blendSpeed;
        EndPortalTransform = endPortalTransform;
        IsPlaying = true;
        RecordPortalPose();
        TargetAnimation.Live()?.Play(AnimationName);
    }

    public void Stop()
    {
        TargetAnimation.Live()?.Stop();
        TargetAnimation = null;
        if (PortalSurface.Live() is { } surface) surface.Enabled = true;
        LerpAmount = 0f;
        IsPlaying = false;
    }

    protected override void FixedUpdate()
    {
        var dt = World.Time.DeltaTime;
        var target = TargetAnimation.Live();
        if (IsAligningCamera)
        {
            Align(target);
        }
        else if (target is not null && !target.IsAnyPlaying)
        {
            if (!EndPortalTransform.IsAlive()) Stop();
            else if (LerpOut()) Stop();
        }

        target = TargetAnimation.Live();
        if (target is null || !target.IsAnyPlaying) return;
        if (PortalSurface.Live() is { } surface) surface.Enabled = false;
        LerpAmount = FloatMath.Clamp01(LerpAmount + dt * BlendSpeed);
        var animated = target.Transform;
        Transform.Position = Vector3.Lerp(Transform.Position, animated.Position, LerpAmount);
        Transform.Rotation = Quaternion.Lerp(Transform.Rotation, animated.Rotation, LerpAmount);
        BlendNearPlane(LerpAmount);
    }

    private void Align(Animation? target)
    {
        if (World.Cameras.Main is not { } main || AlignedCameraTransform.Live() is not { } aligned) return;
        var goal = aligned.Position;
        main.Transform.Position = Vector3.Lerp(main.Transform.Position, goal, AlignShare);
        if (!Near(main.Transform.Position, goal)) return;
        IsAligningCamera = false;
        IsPlaying = true;
        RecordPortalPose();
        target?.Play(AnimationName);
    }

    /// <summary>Eases toward the pose that matches the end portal; true once there.</summary>
    public bool LerpOut()
    {
        var end = EndPortalTransform!;
        var rotation = end.Rotation * Quaternion.Inverse(LocalPortalOrientation);
        var position = end.Position - rotation * LocalPortalPosition;
        Transform.Position = Vector3.Lerp(Transform.Position, position, OutPositionShare);
        Transform.Rotation = Quaternion.Lerp(Transform.Rotation, rotation, OutRotationShare);
        BlendNearPlane(OutRotationShare);
        return Near(Transform.Position, position) && KLMath.IsEqual(Transform.Rotation, rotation, Arrived);
    }

    private void RecordPortalPose()
    {
        if (PortalSurfaceInPortalScene.Live() is not { } portal) return;
        LocalPortalPosition = Transform.InverseTransformPoint(portal.Position);
        LocalPortalOrientation = Quaternion.Inverse(Transform.Rotation) * portal.Rotation;
    }

    private void BlendNearPlane(float share)
    {
        if (GetComponent<Camera>() is { } own && TargetCamera.Live() is { } other) own.NearClipPlane = FloatMath.Lerp(own.NearClipPlane, other.NearClipPlane, share);
    }

    private static bool Near(Vector3 a, Vector3 b) =>
        MathF.Abs(a.x - b.x) < Arrived && MathF.Abs(a.y - b.y) < Arrived && MathF.Abs(a.z - b.z) < Arrived;
}
