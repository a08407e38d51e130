using Corvel.Engine;

namespace Corvel.Game;

/// <summary>Limits whose camera stands off the focus at the radius it was placed at and looks away from it.</summary>
public abstract class CameraLimitsOutward : CameraLimits
{
    /// <summary>Designer-set: a rig arriving here comes to rest facing this camera's own direction, wherever it came from.</summary>
    public bool AlwaysUseDefaultPosition = true;

    /// <summary>A point straight ahead of this camera, fixed on start.</summary>
    public Vector3 InitialTarget;

    protected override float TouchTurnSense => -1f;

    protected override void Start()
    {
        InitialTarget = Transform.Position + Transform.Forward;
        base.Start();
    }

    protected void UpdateOutward(CameraDynamics dynamics, Transform camera, float lerpFactor)
    {
        if (CameraFocus.Live() is not { } focusTransform) return;
        ApplyLimits(dynamics, camera);
        var focus = focusTransform.Position;
        TurnAboutFocus(dynamics, camera, focus);
        var view = camera.Rotation;
        GetCorrectedAngleInternal(ref view);
        var blend = World.Time.DeltaTime * lerpFactor;
        camera.Position = Vector3.Lerp(camera.Position, focus + view * Vector3.Forward * CamRadius, blend);
        camera.Rotation = Quaternion.Lerp(camera.Rotation, view, blend);
    }

    public override void GetClosestValidTransform(ref Vector3 position, ref Quaternion orientation)
    {
        if (CameraFocus.Live() is not { } focusTransform) return;
        var focus = focusTransform.Position;
        var start = AlwaysUseDefaultPosition ? InitialTarget : position;
        orientation = Quaternion.LookRotation(start - focus, Vector3.Up);
        GetCorrectedAngleInternal(ref orientation);
        position = focus + orientation * Vector3.Forward * CamRadius;
    }
}
