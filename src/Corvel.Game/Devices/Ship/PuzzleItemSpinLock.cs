using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The lock on a weight disk at the ship's round table: a turning core among three straight sliders, a blocker, a
/// fitting piece and a non-fitting piece. Let go, the core snaps to whichever of three angles is near, one facing
/// each slider, and only the slider it faces can move. The fitting piece slides into the core at its own angle,
/// rides round inside it to the blocker's angle and slides out on the far side once the blocker is cleared; with
/// it out, the non-fitting piece can be pushed home, which solves the lock. The core is the rotor; this class sets
/// the sliders' states and shows the fitting piece where it is. Angles are in degrees of the core's 0..360 rotation.
/// </summary>
public class PuzzleItemSpinLock : PuzzleItemRotateBase
{
    /// <summary>Which slider the core faces.</summary>
    public enum eSpinLockPosition
    {
        None = 0,
        Blocker = 1,
        Fitting = 2,
        NonFitting = 3,
    }

    /// <summary>Where the fitting piece is: on its start track, inside the core, or on the exit track.</summary>
    public enum eFittingSliderPos
    {
        Middle = 0,
        Child = 1,
        Exit = 2,
    }

    // A slider counts as home below this fraction of its travel and as fully along above one minus it.
    private const float AtEnd = 0.01f;

    /// <summary>Designer-set: the blocker on the exit track.</summary>
    public PuzzleItemSlider? BlockerSlider;

    /// <summary>Designer-set: the fitting piece on its start track.</summary>
    public PuzzleItemSlider? FittingSliderMiddle;

    /// <summary>Designer-set: the show-and-hide switch of the fitting piece drawn inside the core.</summary>
    public VisibilitySaver? FittingSlider_Child;

    /// <summary>Designer-set: the fitting piece on the exit track.</summary>
    public PuzzleItemSlider? FittingSliderAtExit;

    /// <summary>Designer-set: the non-fitting piece.</summary>
    public PuzzleItemSlider? NonFittingSlider;

    /// <summary>Designer-set: the core angle, in degrees, that faces the blocker.</summary>
    public float BlockerSliderRotation;

    /// <summary>Designer-set: the core angle, in degrees, that faces the fitting piece's start track.</summary>
    public float FittingSliderRotation;

    /// <summary>Designer-set: the core angle, in degrees, that faces the non-fitting piece.</summary>
    public float NonFittingSliderRotation;

    /// <summary>Designer-set: the degrees within which the released core snaps to an angle.</summary>
    public float AngleSnapTolerance = 10f;

    /// <summary>Designer-set: the snapping speed, in degrees per second.</summary>
    public float AutoMoveVelocity = 360f;

    /// <summary>Designer-set: the fraction of the core's speed lost per second when no angle is near.</summary>
    public float Damping = 0.99f;

    /// <summary>The slider the core faces; None while it is held or between angles.</summary>
    public eSpinLockPosition LockPosition = eSpinLockPosition.None;

    /// <summary>Where the fitting piece is.</summary>
    public eFittingSliderPos FittingPosition = eFittingSliderPos.Middle;

    /// <summary>The show-and-hide switch on the fitting piece's start-track object.</summary>
    public VisibilitySaver? FittingSliderMiddle_Vis;

    /// <summary>The show-and-hide switch on the fitting piece's exit-track object.</summary>
    public VisibilitySaver? FittingSliderAtExit_Vis;

    protected override void Start()
    {
        base.Start();
        KLDebug.Assert(BlockerSlider.IsAlive() && FittingSliderMiddle.IsAlive() && FittingSliderAtExit.IsAlive() && NonFittingSlider.IsAlive()
            && FittingSlider_Child.IsAlive(), "Spin lock " + Name + " is missing one of its sliders or the fitting piece inside the core; that part stays as it is");
        FittingSliderMiddle_Vis = FittingSliderMiddle.Live()?.GetComponent<VisibilitySaver>();
        FittingSliderAtExit_Vis = FittingSliderAtExit.Live()?.GetComponent<VisibilitySaver>();
        SetSliderState(FittingSliderMiddle, PuzzleStates.Inactive);
        SetSliderState(NonFittingSlider, PuzzleStates.Inactive);
        SetSliderState(FittingSliderAtExit, PuzzleStates.Hidden);
        HideFromStart(FittingSlider_Child);
        HideFromStart(FittingSliderAtExit_Vis);
        if (FittingSliderAtExit.Live() is { } exit) exit.SolvedEventHandler += FittedAtExitSolvedCallback;
        if (BlockerSlider.Live() is { } blocker) blocker.SolvedEventHandler += BlockerSolvedCallback;
        if (NonFittingSlider.Live() is { } nonFitting) nonFitting.SolvedEventHandler += NonFittingSolvedCallback;
    }

    /// <summary>A switch that has not started yet would show its object again on its own start: it is told to start hidden too.</summary>
    private static void HideFromStart(VisibilitySaver? saver)
    {
        if (saver.Live() is not { } s) return;
        s.VisibleAtStart = false;
        s.SetVisibility(false);
    }

    /// <summary>The rotor's step; a held core faces no slider.</summary>
    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        if (IsTouched()) SetSpinLockPosition(eSpinLockPosition.None);
    }

    /// <summary>
    /// Released: the first angle, in the order blocker, fitting, non-fitting, within the snap tolerance of the core
    /// draws it in at the snapping speed, landing on it exactly; with none near, the core coasts and slows. The
    /// difference is plain, with no wrap-around: an angle of 0 and a core at 359 are far apart.
    /// </summary>
    protected override void UpdateVelocity()
    {
        if (TrySnap(BlockerSliderRotation, eSpinLockPosition.Blocker)) return;
        if (TrySnap(FittingSliderRotation, eSpinLockPosition.Fitting)) return;
        if (TrySnap(NonFittingSliderRotation, eSpinLockPosition.NonFitting)) return;
        SetSpinLockPosition(eSpinLockPosition.None);
        DampVelocity(Damping);
    }

    private bool TrySnap(float angle, eSpinLockPosition position)
    {
        var a = angle - TotalRotation;
        if (!(MathF.Abs(a) < AngleSnapTolerance)) return false;
        SetSpinLockPosition(position);
        var dt = World.Time.DeltaTime;
        var speed = FloatMath.Sign(a) * AutoMoveVelocity;
        AngularVelocity = MathF.Abs(speed * dt) > MathF.Abs(a) ? a / dt : speed;
        return true;
    }

    /// <summary>Turns the sliders on, off or out of sight for the slider the core now faces and where the fitting piece is.</summary>
    public void SetSpinLockPosition(eSpinLockPosition pos)
    {
        if (pos == LockPosition) return;
        if (pos == eSpinLockPosition.Blocker && FittingPosition == eFittingSliderPos.Child) SetFittingSliderPos(eFittingSliderPos.Exit);
        else if (pos == eSpinLockPosition.Fitting && FittingPosition == eFittingSliderPos.Child) SetFittingSliderPos(eFittingSliderPos.Middle);

        var middle = FittingPosition == eFittingSliderPos.Middle
            ? pos == eSpinLockPosition.Fitting ? PuzzleStates.Active : PuzzleStates.Inactive
            : PuzzleStates.Hidden;
        var exit = FittingPosition != eFittingSliderPos.Exit ? PuzzleStates.Hidden
            : pos == eSpinLockPosition.Blocker && BlockerSlider.Live()?.IsSolved() == true ? PuzzleStates.Active
            : PuzzleStates.Inactive;
        // The non-fitting piece cannot go in while the fitting piece fills the core.
        var nonFitting = pos == eSpinLockPosition.NonFitting && FittingPosition != eFittingSliderPos.Child ? PuzzleStates.Active : PuzzleStates.Inactive;

        SetSliderState(FittingSliderMiddle, middle);
        SetSliderState(FittingSliderAtExit, exit);
        SetSliderState(NonFittingSlider, nonFitting);
        LockPosition = pos;
    }

    /// <summary>Shows the fitting piece in one place, on its start track, inside the core or on the exit track, and hides the other two.</summary>
    public void SetFittingSliderPos(eFittingSliderPos pos)
    {
        if (pos == FittingPosition) return;
        FittingSliderMiddle_Vis.Live()?.SetVisibility(pos == eFittingSliderPos.Middle);
        FittingSlider_Child.Live()?.SetVisibility(pos == eFittingSliderPos.Child);
        FittingSliderAtExit_Vis.Live()?.SetVisibility(pos == eFittingSliderPos.Exit);
        FittingPosition = pos;
    }

    /// <summary>
    /// A touch that would turn the core. The core cannot turn while the slider it faces is part-way along; with
    /// the fitting piece fully in, it is carried inside the core, and a piece on the exit track not yet slid out
    /// goes back inside.
    /// </summary>
    public override void TouchStart(ControlManagerBase.TouchInfo touch)
    {
        if (LockPosition == eSpinLockPosition.NonFitting)
        {
            if (Along(NonFittingSlider) > AtEnd)
            {
                Refuse(touch);
                return;
            }
        }
        else if (LockPosition == eSpinLockPosition.Fitting && FittingPosition == eFittingSliderPos.Middle)
        {
            var r = Along(FittingSliderMiddle);
            if (r > 1f - AtEnd) SetFittingSliderPos(eFittingSliderPos.Child);
            else if (r > AtEnd)
            {
                Refuse(touch);
                return;
            }
        }
        else if (LockPosition == eSpinLockPosition.Blocker && FittingPosition == eFittingSliderPos.Exit)
        {
            var r = Along(FittingSliderAtExit);
            if (r > AtEnd && r <= 1f - AtEnd)
            {
                Refuse(touch);
                return;
            }
            if (r <= AtEnd) SetFittingSliderPos(eFittingSliderPos.Child);
        }
        base.TouchStart(touch);
    }

    private static void Refuse(ControlManagerBase.TouchInfo touch) => touch.target.Live()?.InvalidateTouch(touch);

    /// <summary>How far along its travel a slider is, 0..1; a missing one counts as home.</summary>
    private static float Along(PuzzleItemSlider? slider) => slider.Live()?.GetRelativePosition() ?? 0f;

    private static void SetSliderState(PuzzleItemSlider? slider, PuzzleStates state) => slider.Live()?.SetState(state);

    /// <summary>The fitting piece slid out: the blocker may not come back.</summary>
    public void FittedAtExitSolvedCallback(object sender, EventArgs e) => SetSliderState(BlockerSlider, PuzzleStates.Inactive);

    /// <summary>The blocker cleared: the fitting piece, on the exit track the core faces, may slide out.</summary>
    public void BlockerSolvedCallback(object sender, EventArgs e)
    {
        if (FittingPosition == eFittingSliderPos.Exit && LockPosition == eSpinLockPosition.Blocker) SetSliderState(FittingSliderAtExit, PuzzleStates.Active);
    }

    /// <summary>The non-fitting piece pushed home with the fitting piece out: the lock is open.</summary>
    public void NonFittingSolvedCallback(object sender, EventArgs e)
    {
        if (FittingPosition != eFittingSliderPos.Exit) return;
        ItemSolved();
        SetState(PuzzleStates.Inactive);
        SetSliderState(NonFittingSlider, PuzzleStates.Inactive);
    }

    public override ComponentSaveBase CreateSaveData() => new PuzzleItemSpinLockSaveData();

    public override void SaveData(ComponentSaveBase record)
    {
        base.SaveData(record);
        if (record is not PuzzleItemSpinLockSaveData data) return;
        data.fittingPos = FittingPosition;
        data.lockPos = LockPosition;
    }

    /// <summary>The two positions as they were; the sliders and the show-and-hide switches restore their own states.</summary>
    public override void LoadData(ComponentSaveBase record, int version)
    {
        base.LoadData(record, version);
        if (record is not PuzzleItemSpinLockSaveData data) return;
        FittingPosition = data.fittingPos;
        LockPosition = data.lockPos;
    }

    public class PuzzleItemSpinLockSaveData : PuzzleItemRotateSaveData
    {
        public eFittingSliderPos fittingPos;

        public eSpinLockPosition lockPos;
    }
}
