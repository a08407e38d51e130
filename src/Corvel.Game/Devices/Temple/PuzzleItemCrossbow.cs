using Corvel.Engine;
using static Corvel.Game.ControlManagerBase;

namespace Corvel.Game;

/// <summary>
/// The temple crossbow's body, aimed by dragging: sideways finger movement turns it left and right, up and down
/// tilts it, both within limits, and it coasts on after the finger lifts until its speed dies away. Each frame
/// rebuilds the orientation from the start pose and the two accumulated angles, so the limits bound the totals
/// and a loaded crossbow shows its saved aim at rest. It never solves itself.
/// </summary>
public class PuzzleItemCrossbow : PuzzleItemBase
{
    // Below this volume the turning loop is not worth starting.
    private const float AudibleVolume = 0.01f;

    /// <summary>Designer-set: turning speed, in degrees per second, given by each pixel the finger moves in one frame.</summary>
    public float Sensitivity = 4f;

    /// <summary>Designer-set: the cap on the turning speed, in degrees per second.</summary>
    public float MaxVelocity = 200f;

    /// <summary>Designer-set: the fraction of the turning speed lost per second.</summary>
    public float Damping = 0.98f;

    /// <summary>Designer-set: the axis of the left-right turn, in world space.</summary>
    public Vector3 LocalYawRotateAxis = new(0f, 1f, 0f);

    /// <summary>Designer-set: the axis of the up-down tilt, in the crossbow's own space.</summary>
    public Vector3 ParentLocalPitchRotateAxis = new(-1f, 0f, 0f);

    /// <summary>Designer-set: the lowest total tilt, in degrees.</summary>
    public float MinPitch = -45f;

    /// <summary>Designer-set: the highest total tilt, in degrees.</summary>
    public float MaxPitch = 45f;

    /// <summary>Designer-set: the furthest total turn one way, in degrees.</summary>
    public float MinYaw = -45f;

    /// <summary>Designer-set: the furthest total turn the other way, in degrees.</summary>
    public float MaxYaw = 45f;

    /// <summary>Designer-set: the looping turning sound, or none.</summary>
    public AudioSource? RotateLoop;

    /// <summary>Designer-set: the turning speed, in degrees per second, at which the turning sound is at full volume.</summary>
    public float SpeedForMaxRotateVolume = 1f;

    /// <summary>Turning speed in degrees per second: x turns, y tilts.</summary>
    public Vector2 Velocity;

    /// <summary>The accumulated angles in degrees: x the turn, y the tilt.</summary>
    [Saveable]
    public Vector2 TotalRotation;

    /// <summary>The world rotation on start, from which each frame's orientation is built.</summary>
    public Quaternion InitialRotation = Quaternion.Identity;

    protected override void Start()
    {
        base.Start();
        InitialRotation = Transform.Rotation;
    }

    public virtual void TouchStart(TouchInfo touch)
    {
    }

    /// <summary>The finger's movement in this frame sets the speed; a finger held still holds the crossbow.</summary>
    public virtual void TouchMove(TouchInfo touch) => Velocity = (touch.pixelPosition - touch.prevPixelPosition) * Sensitivity;

    /// <summary>Nothing: the crossbow coasts to a stop.</summary>
    public virtual void TouchEnd(TouchInfo touch)
    {
    }

    protected override void Update()
    {
        var dt = World.Time.DeltaTime;
        if (Velocity.SqrMagnitude > MaxVelocity * MaxVelocity) Velocity = Velocity.Normalized * MaxVelocity;

        Transform.Rotation = InitialRotation;
        TotalRotation.y = FloatMath.Clamp(TotalRotation.y + Velocity.y * dt, MinPitch, MaxPitch);
        Transform.Rotate(ParentLocalPitchRotateAxis, TotalRotation.y, Space.Self);
        TotalRotation.x = FloatMath.Clamp(TotalRotation.x - Velocity.x * dt, MinYaw, MaxYaw);
        Transform.Rotate(LocalYawRotateAxis, TotalRotation.x, Space.World);

        if (RotateLoop.Live() is { } loop)
        {
            loop.Volume = FloatMath.Clamp01(Velocity.Magnitude / SpeedForMaxRotateVolume);
            if (loop.Volume > AudibleVolume && !loop.IsPlaying && PauseManager.Instance.Live()?.Paused != true) loop.Play();
        }

        Velocity *= MathF.Pow(1f - Damping, dt);
    }
}
