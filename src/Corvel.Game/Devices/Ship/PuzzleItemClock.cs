using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The setting dial of the chronometer's clock face. Turning the dial moves a minute hand and an hour hand, which
/// start a set number of hours away from the time the scene shows; the clock is solved when the player has turned
/// them back to that time, to within a minute, and let go, once the chronometer graph has said the clock has a
/// solution. The dial turns without limit and slows by itself when let go.
/// </summary>
public class PuzzleItemClock : PuzzleItemRotateBase
{
    private const double HoursPerFace = 12.0;
    private const double OneMinute = 1.0 / 60.0;

    /// <summary>Designer-set: the minute hand.</summary>
    public Transform? MinuteHand;

    /// <summary>Designer-set: the hour hand.</summary>
    public Transform? HourHand;

    /// <summary>Designer-set: the hands' turning axis in their own space.</summary>
    public Vector3 HandRotateAxis = new(0f, 0f, -1f);

    /// <summary>Designer-set: the hours the hands are set away from the scene's time on start; brought into -12..0 on start.</summary>
    public float InitialHourOffset = -4.8f;

    /// <summary>Designer-set: degrees of the minute hand per degree of the dial.</summary>
    public float MinuteRotateMult = 0.5f;

    /// <summary>Designer-set: the fraction of the dial's speed lost per second.</summary>
    public float Damping = 0.998f;

    /// <summary>Designer-set: whether the clock can be solved at all; the chronometer graph sets it.</summary>
    public bool HasSolution;

    /// <summary>The minute hand's local rotation on start: the scene's time.</summary>
    public Quaternion InitialMinuteHandRot = Quaternion.Identity;

    /// <summary>The hour hand's local rotation on start: the scene's time.</summary>
    public Quaternion InitialHourHandRot = Quaternion.Identity;

    public void SetHasSolution(bool hasSolution) => HasSolution = hasSolution;

    /// <summary>The hours the dial has set the hands on by, in 0..12: one turn of the minute hand is an hour.</summary>
    private double GetHoursOnDial() => WrapHours(GetAbsoluteRotation() * (double)MinuteRotateMult / 360.0);

    protected override void Start()
    {
        InitialHourOffset = NormaliseOffset(InitialHourOffset);
        if (MinuteHand.Live() is { } minute) InitialMinuteHandRot = minute.LocalRotation;
        if (HourHand.Live() is { } hour) InitialHourHandRot = hour.LocalRotation;
        MoveHandsToStartPosition();
        base.Start();
    }

    /// <summary>Sets the hands the offset's hours away from the time the scene shows.</summary>
    public void MoveHandsToStartPosition()
    {
        TurnHand(MinuteHand, InitialHourOffset * 360f);
        TurnHand(HourHand, InitialHourOffset * 30f);
    }

    /// <summary>Moves the hands on as a turn of the dial by <paramref name="baseRotation"/> degrees does.</summary>
    public void MoveHandsByRotation(float baseRotation)
    {
        TurnHand(MinuteHand, MinuteRotateMult * baseRotation);
        TurnHand(HourHand, MinuteRotateMult * baseRotation / 12f);
    }

    private void TurnHand(Transform? hand, float degrees)
    {
        if (hand.Live() is { } h) h.LocalRotation *= Quaternion.AngleAxis(degrees, HandRotateAxis);
    }

    protected override void FixedUpdate()
    {
        DampVelocity(Damping);
        base.FixedUpdate();
        MoveHandsByRotation(World.Time.DeltaTime * AngularVelocity);

        if (HasSolution && Math.Abs(GetHoursOnDial() + InitialHourOffset) < OneMinute)
        {
            if (IsTouched()) return;
            ItemSolved();
            AngularVelocity = 0f;
        }
        else
        {
            ItemUnsolved();
        }
    }

    /// <summary>
    /// Into 0..12, as adding 12 while at or below 0 and then taking 12 away while at or above 12 would; by
    /// remainder, so that a rotation far out of range ends too. A reading that is no number stays none.
    /// </summary>
    private static double WrapHours(double h)
    {
        var r = h % HoursPerFace;
        if (r <= 0.0) r += HoursPerFace;
        if (r >= HoursPerFace) r -= HoursPerFace;
        return r;
    }

    /// <summary>Into -12..0, as adding 12 while at or below -12 and then taking 12 away while at or above 0 would.</summary>
    private float NormaliseOffset(float offset)
    {
        if (!float.IsFinite(offset))
        {
            KLDebug.Assert(false, "InitialHourOffset of clock " + Name + " is not a finite number; the hands start on the scene's time");
            offset = 0f;
        }
        var r = offset % 12f;
        if (r <= -12f) r += 12f;
        if (r >= 0f) r -= 12f;
        return r;
    }

    public override ComponentSaveBase CreateSaveData() => new PuzzleItemClockSaveData();

    public override void SaveData(ComponentSaveBase record)
    {
        base.SaveData(record);
        if (record is PuzzleItemClockSaveData data) data.HasSolution = HasSolution;
    }

    /// <summary>The rotor's record turns the dial; the hands are set again from the scene's time by the whole rotation, so they agree with it.</summary>
    public override void LoadData(ComponentSaveBase record, int version)
    {
        base.LoadData(record, version);
        if (record is PuzzleItemClockSaveData data) HasSolution = data.HasSolution;
        if (MinuteHand.Live() is { } minute) minute.LocalRotation = InitialMinuteHandRot;
        if (HourHand.Live() is { } hour) hour.LocalRotation = InitialHourHandRot;
        MoveHandsToStartPosition();
        MoveHandsByRotation(GetAbsoluteRotation());
    }

    public class PuzzleItemClockSaveData : PuzzleItemRotateSaveData
    {
        public bool HasSolution;
    }
}
