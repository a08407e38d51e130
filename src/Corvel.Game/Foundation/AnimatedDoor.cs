using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// Swings its object open or shut about an axis of its own over a set time, in scaled time, and keeps which way
/// it stands. It runs only while it swings.
/// </summary>
public class AnimatedDoor : SaveableComponent
{
    public enum eState
    {
        Opening = 0,
        Open = 1,
        Closing = 2,
        Closed = 3,
    }

    /// <summary>Designer-set: the axis of the swing, in the door's own axes in its shut pose.</summary>
    public Vector3 LocalRotateAxis = Vector3.Up;

    /// <summary>Designer-set: degrees the open door stands turned from shut.</summary>
    public float OpenAngle;

    /// <summary>Designer-set: seconds the door takes to open.</summary>
    public float OpenTime;

    /// <summary>Designer-set: seconds the door takes to close.</summary>
    public float CloseTime;

    /// <summary>Designer-set: the sound played as the door starts opening; none plays nothing.</summary>
    public AudioClip? OpenClip;

    /// <summary>Designer-set: the sound played as the door starts closing; none plays nothing.</summary>
    public AudioClip? CloseClip;

    /// <summary>The local rotation found on start: the shut pose.</summary>
    public Quaternion InitialRotation = Quaternion.Identity;

    public eState State = eState.Closed;

    /// <summary>Seconds since the current swing began.</summary>
    public float TimeInState;

    /// <summary>Swings the door open from shut, whatever it was doing (an open door swings again from shut).</summary>
    public void Open()
    {
        State = eState.Opening;
        TimeInState = 0f;
        Enabled = true;
        if (OpenClip is not null) Utils.PlayAudioClip2D(OpenClip, 1f);
    }

    /// <summary>Swings an opening or open door shut from the full open angle; otherwise does nothing.</summary>
    public void Close()
    {
        if (State is not (eState.Opening or eState.Open)) return;
        State = eState.Closing;
        TimeInState = 0f;
        Enabled = true;
        if (CloseClip is not null) Utils.PlayAudioClip2D(CloseClip, 1f);
    }

    public override ComponentSaveBase CreateSaveData() => new AnimDoorSaveData();

    public override void SaveData(ComponentSaveBase record)
    {
        if (SaverChecks.OwnRecord<AnimDoorSaveData>(this, record) is { } data) data.State = State;
    }

    /// <summary>An opening or open door is put straight at its open pose, silently; the door stays still either way.</summary>
    public override void LoadData(ComponentSaveBase record, int version)
    {
        if (SaverChecks.OwnRecord<AnimDoorSaveData>(this, record) is not { } data) return;
        State = data.State;
        Enabled = false;
        if (State is eState.Opening or eState.Open) Pose(OpenAngle);
    }

    protected override void Start()
    {
        InitialRotation = Transform.LocalRotation;
        State = eState.Closed;
        Enabled = false;
    }

    protected override void Update()
    {
        float angle;
        switch (State)
        {
            case eState.Opening:
                // Finishes in the step that reaches the swing's time, so a 0-s swing (even on a paused frame)
                // lands on the open angle rather than on 0 / 0.
                if (Advance(OpenTime, eState.Open)) angle = OpenAngle;
                else angle = TimeInState / OpenTime * OpenAngle;
                break;
            case eState.Closing:
                if (Advance(CloseTime, eState.Closed)) angle = 0f;
                else angle = OpenAngle - OpenAngle * TimeInState / CloseTime;
                break;
            default:
                Enabled = false;
                return;
        }
        Pose(angle);
    }

    /// <summary>Moves the swing on by the frame's step; true when that ends it, in <paramref name="end"/>.</summary>
    private bool Advance(float duration, eState end)
    {
        TimeInState += World.Time.DeltaTime;
        if (TimeInState < duration) return false;
        TimeInState = duration;
        State = end;
        Enabled = false;
        return true;
    }

    // The swing acts in the door's own axes: the shut pose first, then the turn.
    private void Pose(float angle) => Transform.LocalRotation = InitialRotation * Quaternion.AngleAxis(angle, LocalRotateAxis);

    public class AnimDoorSaveData : ComponentSaveBase
    {
        public eState State;
    }
}
