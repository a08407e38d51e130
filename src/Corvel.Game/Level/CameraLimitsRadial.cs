using Corvel.Engine;

namespace Corvel.Game;

/// <summary>Orbits the focus within a cone around this camera's own orientation; a view past the cone's edge snaps onto it.</summary>
public class CameraLimitsRadial : CameraLimitsOrbiting
{
    // How far an arriving view leans toward this camera's own orientation.
    private const float ArrivalBlend = 0.3f;

    /// <summary>Designer-set: half-angle of the cone in degrees; 0 or less leaves the view free.</summary>
    public float AngleLimit = 90f;

    protected override bool LimitsTurn => false;

    protected override bool SnapsToLimits => true;

    protected override Vector3 LookUp => Transform.Up;

    public override CameraDynamics CreateCameraDynamics() => new CameraRadialDynamics();

    public override void UpdateCameraTransform(CameraDynamics dynamics, Transform camera, float lerpFactor)
    {
        if (IsOwn<CameraRadialDynamics>(dynamics)) UpdateOrbit(dynamics, camera, lerpFactor);
    }

    protected override bool GetCorrectedAngleInternal(ref Quaternion rotation)
    {
        var own = Transform.Rotation;
        (Quaternion.Inverse(own) * rotation).ToAngleAxis(out var angle, out var axis);
        if (angle > 180f) angle -= 360f;
        if (AngleLimit <= 0f || MathF.Abs(angle) <= AngleLimit) return false;
        rotation = own * Quaternion.AngleAxis(angle > 0f ? AngleLimit : -AngleLimit, axis.Normalized);
        return true;
    }

    protected override Quaternion SettleArrival(Quaternion orientation) => Quaternion.Lerp(orientation, Transform.Rotation, ArrivalBlend);

    public sealed class CameraRadialDynamics : CameraDynamics
    {
    }
}
