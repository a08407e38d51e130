using Corvel.Engine;

namespace Corvel.Game;

/// <summary>Holds the camera at this camera's own pose: blended there, snapped there, or eased in over a set time after arriving.</summary>
public class CameraLimitsFixed : CameraLimits
{
    /// <summary>Designer-set: the rig blends toward the pose; off, it snaps there (easing in after an arrival).</summary>
    public bool AllowLerp = true;

    /// <summary>Designer-set: do the work in the physics step rather than the frame step.</summary>
    public bool RunInFixedStep;

    /// <summary>Designer-set: seconds the camera takes to ease onto the pose after arriving, when blending is off.</summary>
    public float TransitionInLerpTime = 0.4f;

    public bool IsTransitioningIn;

    public float TimeInTransition;

    protected override float TouchTurnSense => 0f;

    protected override bool UsesFocus => false;

    public override CameraDynamics CreateCameraDynamics() => new CameraRadialDynamics();

    public override void UpdateCameraTransform(CameraDynamics dynamics, Transform camera, float lerpFactor)
    {
        if (IsOwn<CameraRadialDynamics>(dynamics) && !RunInFixedStep) ActuallyUpdateCameraTransform(camera, lerpFactor);
    }

    public override void FixedStepCameraTransform(CameraDynamics dynamics, Transform camera, float lerpFactor)
    {
        if (RunInFixedStep) ActuallyUpdateCameraTransform(camera, lerpFactor);
    }

    public override void OnBecameCurrent()
    {
        IsTransitioningIn = true;
        TimeInTransition = 0f;
    }

    protected override bool GetCorrectedAngleInternal(ref Quaternion rotation)
    {
        rotation = OwnView();
        return true;
    }

    public override void GetClosestValidTransform(ref Vector3 position, ref Quaternion orientation)
    {
        position = Transform.Position;
        orientation = Transform.Rotation;
    }

    private Quaternion OwnView() => Quaternion.LookRotation(Transform.Forward, Vector3.Up);

    private void ActuallyUpdateCameraTransform(Transform camera, float lerpFactor)
    {
        var dt = World.Time.DeltaTime;
        if (AllowLerp)
        {
            camera.Position = Vector3.Lerp(camera.Position, Transform.Position, dt * lerpFactor);
            camera.Rotation = Quaternion.Lerp(camera.Rotation, OwnView(), dt * lerpFactor);
            return;
        }
        if (IsTransitioningIn)
        {
            TimeInTransition += dt;
            if (TimeInTransition <= TransitionInLerpTime)
            {
                var share = TimeInTransition / TransitionInLerpTime;
                camera.Position = Vector3.Slerp(camera.Position, Transform.Position, share);
                camera.Rotation = Quaternion.Slerp(camera.Rotation, OwnView(), share);
                return;
            }
            IsTransitioningIn = false;
        }
        camera.Position = Transform.Position;
        camera.Rotation = OwnView();
    }

    public sealed class CameraRadialDynamics : CameraDynamics
    {
    }
}
