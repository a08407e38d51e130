using Corvel.Engine;

namespace Corvel.Game;

/// <summary>Limits whose camera circles the focus at the radius it was placed at, looking at it.</summary>
public abstract class CameraLimitsOrbiting : CameraLimits
{
    protected override float TouchTurnSense => 1f;

    /// <summary>Whether the turn is held at the limits before it is applied (else the view is pulled back afterwards).</summary>
    protected abstract bool LimitsTurn { get; }

    /// <summary>Whether a view past the limits jumps onto them at once rather than blending there.</summary>
    protected abstract bool SnapsToLimits { get; }

    /// <summary>The up direction the camera keeps while it looks at the focus.</summary>
    protected abstract Vector3 LookUp { get; }

    protected void UpdateOrbit(CameraDynamics dynamics, Transform camera, float lerpFactor)
    {
        if (CameraFocus.Live() is not { } focusTransform) return;
        if (LimitsTurn) ApplyLimits(dynamics, camera);
        var focus = focusTransform.Position;
        TurnAboutFocus(dynamics, camera, focus);

        var toFocus = (focus - camera.Position).Normalized;
        var view = Quaternion.LookRotation(toFocus, LookUp);
        if (GetCorrectedAngleInternal(ref view) && SnapsToLimits)
        {
            camera.Rotation = view;
            camera.Position = focus - view * Vector3.Forward * CamRadius;
            toFocus = (focus - camera.Position).Normalized;
        }

        var blend = World.Time.DeltaTime * lerpFactor;
        camera.Position = Vector3.Lerp(camera.Position, focus - view * Vector3.Forward * CamRadius, blend);
        camera.Rotation = Quaternion.Lerp(camera.Rotation, Quaternion.LookRotation(toFocus, Transform.Up), blend);
    }

    public override void GetClosestValidTransform(ref Vector3 position, ref Quaternion orientation)
    {
        if (CameraFocus.Live() is not { } focusTransform) return;
        var focus = focusTransform.Position;
        orientation = Quaternion.LookRotation(focus - position, Vector3.Up);
        GetCorrectedAngleInternal(ref orientation);
        orientation = SettleArrival(orientation);
        position = focus - orientation * Vector3.Forward * CamRadius;
    }

    /// <summary>A last adjustment of the arrival view before the arrival point is worked out from it.</summary>
    protected virtual Quaternion SettleArrival(Quaternion orientation) => orientation;
}
