using Corvel.Engine;

namespace Corvel.Game;

/// <summary>Stands off the focus looking away from it, with the pitch and the yaw (from this camera's own heading) each held between two angles.</summary>
public class CameraLimitsOutwardPitchAndYaw : CameraLimitsOutward
{
    /// <summary>Designer-set: lowest pitch in degrees (looking up positive).</summary>
    public float MinPitchAngle = -90f;

    /// <summary>Designer-set: highest pitch in degrees (looking up positive).</summary>
    public float MaxPitchAngle = 90f;

    /// <summary>Designer-set: furthest turn in degrees to the one side, between -180 and 0.</summary>
    public float MinYawAngle = -90f;

    /// <summary>Designer-set: furthest turn in degrees to the other side, between 0 and 180.</summary>
    public float MaxYawAngle = 90f;

    protected override void Start()
    {
        KLDebug.Assert(MinYawAngle > -180f && MinYawAngle < 0f, "Yaw limits mustn't wrap around");
        KLDebug.Assert(MaxYawAngle > 0f && MaxYawAngle < 180f, "Yaw limits mustn't wrap around");
        base.Start();
    }

    public override CameraDynamics CreateCameraDynamics() => new CameraOutwardPitchAndYawDynamics();

    public override void UpdateCameraTransform(CameraDynamics dynamics, Transform camera, float lerpFactor)
    {
        if (IsOwn<CameraOutwardPitchAndYawDynamics>(dynamics)) UpdateOutward(dynamics, camera, lerpFactor);
    }

    protected override bool GetCorrectedAngleInternal(ref Quaternion rotation)
    {
        var changed = ClampPitchUp(ref rotation, MinPitchAngle, MaxPitchAngle);
        var heading = Flat(rotation * Vector3.Forward);
        var own = Transform.Forward;
        var yaw = Vector3.Angle(heading, Flat(own));
        if (Vector3.Cross(own, heading).y < 0f) yaw = -yaw;
        float limit;
        if (yaw < 0f && yaw < MinYawAngle) limit = MinYawAngle;
        else if (yaw > 0f && yaw > MaxYawAngle) limit = MaxYawAngle;
        else return changed;
        if (limit - yaw == 0f) return changed;
        rotation = Quaternion.AngleAxis(limit - yaw, Vector3.Up) * rotation;
        return true;
    }

    public sealed class CameraOutwardPitchAndYawDynamics : CameraDynamics
    {
    }
}
