using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// A two-position lever: released, it falls to the side of half its travel it is on and rests against that
/// limit. Each change of side is announced; it is solved while resting switched and unsolved only by
/// <see cref="Reset"/>. Scripts can send it to a side.
/// </summary>
public class PuzzleItemSwitch : PuzzleItemRotateBase
{
    public delegate void OnSwitchChanged(object sender, EventArgs e);

    /// <summary>Designer-set: the switched end of the travel, degrees.</summary>
    public float SwitchedAngle = 90f;

    /// <summary>Designer-set: how fast the released lever falls to its side, degrees per second per second.</summary>
    public float Acceleration = 90f;

    /// <summary>Designer-set: played at each change of side.</summary>
    public AudioClip? SwitchClip;

    /// <summary>Designer-set at first; then whether the lever is past half of its travel.</summary>
    public bool IsSwitched;

    public bool AutoMoving { get; private set; }

    public bool AutoMoveTarget { get; private set; }

    public event OnSwitchChanged? SwitchChangedList;

    /// <summary>Sends the lever to a side (true: switched). It does not wake a sleeping lever.</summary>
    public void AutoMove(bool position)
    {
        AutoMoving = true;
        AutoMoveTarget = position;
    }

    /// <summary>Unsolves the lever at once and sends it back, awake (without its wake hook).</summary>
    public void Reset()
    {
        AutoMoving = true;
        AutoMoveTarget = false;
        ItemUnsolved();
        Enabled = true;
    }

    protected override float GetPositionCorrectionVelocity() => GetLimitCorrection(0f, SwitchedAngle);

    protected override void UpdateVelocity()
    {
        var side = IsSwitched;
        if (AutoMoving)
        {
            side = AutoMoveTarget;
            if (IsSwitched == AutoMoveTarget) AutoMoving = false;
        }
        var push = Acceleration * World.Time.DeltaTime;
        AngularVelocity += side ? push : -push;
    }

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        var switched = GetAbsoluteRotation() > SwitchedAngle * 0.5f;
        if (switched != IsSwitched)
        {
            IsSwitched = switched;
            if (SwitchClip is not null) Utils.PlayAudioClip2D(SwitchClip, 1f);
            SwitchChangedList?.Invoke(this, EventArgs.Empty);
        }
        if (switched && !IsTouched() && !AutoMoving) ItemSolved();
    }

    /// <summary>A save taken during an automatic move loads at its end.</summary>
    public override void SaveData(ComponentSaveBase record)
    {
        base.SaveData(record);
        if (AutoMoving && record is PuzzleItemRotateSaveData data) data.Rotation = AutoMoveTarget ? SwitchedAngle : 0f;
    }

    /// <summary>The side follows the loaded angle at once, so the first step does not announce a change that happened before the save.</summary>
    public override void LoadData(ComponentSaveBase record, int version)
    {
        base.LoadData(record, version);
        IsSwitched = GetAbsoluteRotation() > SwitchedAngle * 0.5f;
    }
}
