using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The laser bench's power switch: a lever that swings back to its rest angle whenever it is let go, unless it is
/// powered and locked. Pushed all the way over while powered, it locks there, is solved and lets go of the finger.
/// </summary>
public class PuzzleItemLabPowerSwitch : PuzzleItemRotateBase
{
    /// <summary>Designer-set: the rest angle, degrees.</summary>
    public float MinAngle;

    /// <summary>Designer-set: the end stop where a powered lever locks, degrees.</summary>
    public float MaxAngle = 180f;

    /// <summary>Designer-set: how fast the released lever falls back, degrees per second per second.</summary>
    public float AutoMoveAcceleration = 20f;

    /// <summary>Set by the level once the bench has power.</summary>
    public bool Powered;

    /// <summary>True once the powered lever has reached its end stop.</summary>
    public bool IsLocked;

    public void SetPowered(bool powered) => Powered = powered;

    protected override void UpdateVelocity()
    {
        if (!(Powered && IsLocked)) AngularVelocity -= AutoMoveAcceleration * World.Time.DeltaTime;
    }

    /// <summary>Also under a finger: reaching the end stop while powered locks and solves the lever at once.</summary>
    protected override float GetPositionCorrectionVelocity()
    {
        var lower = GetMinLimitCorrection(MinAngle);
        if (lower != 0f) return lower;
        var upper = GetMaxLimitCorrection(MaxAngle);
        if (upper != 0f && Powered)
        {
            IsLocked = true;
            ItemSolved();
            TouchInt.Live()?.InvalidateAllTouches();
        }
        return upper;
    }

    public override ComponentSaveBase CreateSaveData() => new PuzzleItemLabPowerSwitchData();

    public override void SaveData(ComponentSaveBase record)
    {
        base.SaveData(record);
        if (record is not PuzzleItemLabPowerSwitchData data) return;
        data.Powered = Powered;
        data.Locked = IsLocked;
    }

    public override void LoadData(ComponentSaveBase record, int version)
    {
        base.LoadData(record, version);
        if (record is not PuzzleItemLabPowerSwitchData data) return;
        Powered = data.Powered;
        IsLocked = data.Locked;
    }

    /// <summary>The rotor's angle and whether the lever is powered and locked.</summary>
    public class PuzzleItemLabPowerSwitchData : PuzzleItemRotateSaveData
    {
        public bool Powered;

        public bool Locked;
    }
}
