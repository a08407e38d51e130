using Corvel.Engine;
using static Corvel.Game.ControlManagerBase;

namespace Corvel.Game;

/// <summary>
/// One of a group of straight sliders that are solved one by one. It has no brake: a flicked slider runs on until
/// an end stop stops it. The group can be sent back to the start. It sleeps (the component off) at rest on its
/// lower end stop, while not Active, and from start until it is first touched or made Active.
/// </summary>
public class PuzzleItemMultiSlider : PuzzleItemLinearSliderBase
{
    // Within this distance of the lower end stop a return to the start is over.
    private const float HomeZone = 0.01f;

    /// <summary>Designer-set: the rest of the group.</summary>
    public List<PuzzleItemMultiSlider?> OtherSliders = new();

    /// <summary>Designer-set: the starting fraction of the travel, 0..1.</summary>
    public float InitialPosition;

    /// <summary>Designer-set: the fraction of the travel that solves it, 0..1.</summary>
    public float SolvedPosition = 1f;

    /// <summary>Designer-set: the distance, in parent units, from the solved point that still counts as solved.</summary>
    public float SolvedTolerance = 0.01f;

    /// <summary>Designer-set: the speed, in parent units per second, of the return to the start.</summary>
    public float AutoMoveSpeed = 1f;

    /// <summary>Designer-set: seconds the return takes to reach its speed from rest.</summary>
    public float AutoMoveFullSpeedTime = 0.5f;

    /// <summary>The last time this slider was at its solved point, every other slider of the group was solved too.</summary>
    public bool AllSolved;

    /// <summary>A return to the start is under way.</summary>
    public bool ReturningToStart;

    public PuzzleItemMultiSlider() => SpeedForMaxAudio = 0.05f;

    protected override void Start()
    {
        base.Start();
        StartTrack(InitialPosition);
        Enabled = false;
    }

    public void TouchStart(TouchInfo touch)
    {
        if (ReturningToStart)
        {
            DropTouch(touch);
            return;
        }
        Enabled = true;
        Velocity = Vector3.Zero;
        StartSlidingSound();
    }

    public void TouchMove(TouchInfo touch) => RelativeDrag(touch);

    public void TouchEnd(TouchInfo touch)
    {
    }

    /// <summary>Sends the slider back to its lower end stop, refusing touches until it is there.</summary>
    public void ReturnToStart()
    {
        Enabled = true;
        ReturningToStart = true;
        TouchInter.Live()?.InvalidateAllTouches();
        AllSolved = false;
    }

    protected override void OnSetState(PuzzleStates state)
    {
        if (state == PuzzleStates.Active)
        {
            Enabled = true;
            return;
        }
        StopSlidingSound();
        AllSolved = false;
        Enabled = false;
    }

    public float GetRelativePosition() => DistanceAlongAxis() / SlideLimit;

    /// <summary>The per-frame step: move, the return to the start, end stops, sound, then the solve test.</summary>
    protected override void Update()
    {
        var dt = World.Time.DeltaTime;
        Transform.LocalPosition += Velocity * dt;
        var p = DistanceAlongAxis();
        var held = IsHeld;

        if (!held && ReturningToStart)
        {
            if (p >= HomeZone) AccelerateAlongAxis(upwards: false, AutoMoveSpeed, AutoMoveFullSpeedTime, dt);
            else ReturningToStart = false;
        }

        if (ApplyEndStops(p) < 0 && !held) Enabled = false;
        UpdateSlidingSound();

        // Judged where the end stops left it, as the linear slider does: a bar flicked past its end would else be
        // unsolved in the frame it overshoots and solved again in the next, raising its solved event twice.
        var rest = FloatMath.Clamp(p, 0f, SlideLimit);
        if (MathF.Abs(rest - SolvedPosition * SlideLimit) < SolvedTolerance && !ReturningToStart)
        {
            ItemSolved();
            AllSolved = OthersSolved();
        }
        else
        {
            ItemUnsolved();
        }
    }

    private bool OthersSolved()
    {
        foreach (var other in OtherSliders)
        {
            if (other.Live() is { } slider && !slider.IsSolved()) return false;
        }
        return true;
    }

    public override ComponentSaveBase CreateSaveData() => new MultiSliderSaveData();

    public override void SaveData(ComponentSaveBase record)
    {
        base.SaveData(record);
        if (record is not MultiSliderSaveData data) return;
        data.SolvedPosition = SolvedPosition;
        data.AllSolved = AllSolved;
        data.ReturningToStart = ReturningToStart;
        data.LocalPosition = Transform.LocalPosition;
    }

    public override void LoadData(ComponentSaveBase record, int version)
    {
        base.LoadData(record, version);
        if (record is MultiSliderSaveData data)
        {
            SolvedPosition = data.SolvedPosition;
            AllSolved = data.AllSolved;
            ReturningToStart = data.ReturningToStart;
            Transform.LocalPosition = data.LocalPosition;
        }
        Velocity = Vector3.Zero;
    }

    public class MultiSliderSaveData : PuzzleItemSaveData
    {
        public float SolvedPosition;

        public bool AllSolved;

        public bool ReturningToStart;

        public Vector3 LocalPosition;
    }
}
