using Corvel.Engine;

namespace Corvel.Game;

/// <summary>Orbits the focus with the pitch held between two angles, looking down counted positive.</summary>
public class CameraLimitsPitch : CameraLimitsOrbiting
{
    /// <summary>Designer-set: lowest pitch in degrees (looking down positive), relative to this camera's own pitch unless absolute.</summary>
    public float MinAngle = -90f;

    /// <summary>Designer-set: highest pitch in degrees (looking down positive).</summary>
    public float MaxAngle = 90f;

    /// <summary>Designer-set: the angles are measured from the horizontal instead of from this camera's own pitch.</summary>
    public bool AbsoluteLimit;

    protected override bool LimitsTurn => true;

    protected override bool SnapsToLimits => false;

    protected override Vector3 LookUp => Vector3.Up;

    public override CameraDynamics CreateCameraDynamics() => new CameraPitchDynamics();

    public override void UpdateCameraTransform(CameraDynamics dynamics, Transform camera, float lerpFactor)
    {
        if (IsOwn<CameraPitchDynamics>(dynamics)) UpdateOrbit(dynamics, camera, lerpFactor);
    }

    protected override bool GetCorrectedAngleInternal(ref Quaternion rotation)
    {
        var h = PitchDown(rotation);
        if (AbsoluteLimit)
        {
            if ((rotation * Vector3.Up).y < 0f) h = 180f - h;
        }
        else
        {
            h -= PitchDown(Transform.Rotation);
        }
        float limit;
        if (h > MaxAngle) limit = MaxAngle;
        else if (h < MinAngle) limit = MinAngle;
        else return false;
        rotation = Quaternion.AngleAxis(limit - h, rotation * Vector3.Right) * rotation;
        return true;
    }

    private static float PitchDown(Quaternion q)
    {
        var forward = q * Vector3.Forward;
        return forward.y <= 0f ? Elevation(forward) : -Elevation(forward);
    }

    public sealed class CameraPitchDynamics : CameraDynamics
    {
    }
}
