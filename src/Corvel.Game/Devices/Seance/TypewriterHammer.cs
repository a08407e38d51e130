using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The typewriter's type-bar: pressed, it swings to the paper and reports the strike; it reports its release once
/// per stroke, at the later of the bar reaching the paper and the key being let go, and then swings back.
/// </summary>
public class TypewriterHammer : SceneComponent
{
    public delegate void OnHammerHit();

    public delegate void OnHammerReleased();

    public enum MoveState
    {
        Idle = 0,
        Hit = 1,
        Release = 2,
    }

    /// <summary>Designer-set: the axis the bar swings about, in its own space.</summary>
    public Vector3 RotationAxis = new(1f, 0f, 0f);

    /// <summary>Designer-set: degrees from the rest pose to the paper.</summary>
    public float MaxRotation = 45f;

    /// <summary>Designer-set: the swing's speed, in degrees per second.</summary>
    public float Speed = 900f;

    /// <summary>Called when the bar reaches the paper.</summary>
    public OnHammerHit? HammerHitList;

    /// <summary>Called once per stroke when the release is reported.</summary>
    public OnHammerReleased? HammerReleasedList;

    public Quaternion StartRotation;

    /// <summary>Degrees from the rest pose.</summary>
    public float CurrentRotation;

    /// <summary>The key was let go before the bar reached the paper.</summary>
    public bool ReleasedEarly;

    public MoveState HammerMoveState = MoveState.Idle;

    protected override void Start() => StartRotation = Transform.LocalRotation;

    public void Pressed()
    {
        HammerMoveState = MoveState.Hit;
        ReleasedEarly = false;
    }

    public void Released()
    {
        if (HammerMoveState != MoveState.Idle)
        {
            ReleasedEarly = true;
            return;
        }
        HammerMoveState = MoveState.Release;
        HammerReleasedList?.Invoke();
    }

    protected override void Update()
    {
        if (HammerMoveState == MoveState.Idle) return;
        var step = Speed * World.Time.DeltaTime;
        if (HammerMoveState == MoveState.Hit)
        {
            CurrentRotation += step;
            if (CurrentRotation >= MaxRotation)
            {
                CurrentRotation = MaxRotation;
                HammerHitList?.Invoke();
                if (ReleasedEarly)
                {
                    HammerMoveState = MoveState.Release;
                    HammerReleasedList?.Invoke();
                }
                else
                {
                    HammerMoveState = MoveState.Idle;
                }
            }
        }
        if (HammerMoveState == MoveState.Release)
        {
            CurrentRotation -= step;
            if (CurrentRotation <= 0f)
            {
                CurrentRotation = 0f;
                HammerMoveState = MoveState.Idle;
            }
        }
        Transform.LocalRotation = StartRotation * Quaternion.AngleAxis(CurrentRotation, RotationAxis);
    }
}
