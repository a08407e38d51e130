using Corvel.Engine;

namespace Corvel.Game;

/// <summary>Stands off the focus looking away from it, with the pitch held between two angles, looking up counted positive.</summary>
public class CameraLimitsOutwardPitch : CameraLimitsOutward
{
    /// <summary>Designer-set: lowest pitch in degrees (looking up positive).</summary>
    public float MinAngle = -90f;

    /// <summary>Designer-set: highest pitch in degrees (looking up positive).</summary>
    public float MaxAngle = 90f;

    public override CameraDynamics CreateCameraDynamics() => new CameraOutwardPitchDynamics();

    public override void UpdateCameraTransform(CameraDynamics dynamics, Transform camera, float lerpFactor)
    {
        if (IsOwn<CameraOutwardPitchDynamics>(dynamics)) UpdateOutward(dynamics, camera, lerpFactor);
    }

    protected override bool GetCorrectedAngleInternal(ref Quaternion rotation) => ClampPitchUp(ref rotation, MinAngle, MaxAngle);

    public sealed class CameraOutwardPitchDynamics : CameraDynamics
    {
    }
}
