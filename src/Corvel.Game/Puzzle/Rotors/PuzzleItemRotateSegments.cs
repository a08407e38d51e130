using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// A dial of full turns cut into equal detents: a combination wheel, a symbol ring. Released, it runs to the
/// nearest detent (or back to its start detent), clicks as it passes detents, tells listeners each time its detent
/// changes, and is solved while it rests on its solved detent.
/// </summary>
public class PuzzleItemRotateSegments : PuzzleItemRotateBase
{
    // Closer than this (degrees) to the target detent the dial counts as resting on it.
    private const float OnDetent = 1f;
    private const float InPlaceTolerance = 1e-4f;

    public delegate void SegmentChangeDelegate(object sender, OnSegmentChangeArgs e);

    /// <summary>Designer-set: detents per full turn.</summary>
    public int NumSegments = 5;

    /// <summary>Designer-set: the detent the dial is turned to on start.</summary>
    public int StartSegment;

    /// <summary>Designer-set: the detent on which the dial is solved.</summary>
    public int SolvedSegment;

    /// <summary>Designer-set: one of these is played whenever the detent changes.</summary>
    public List<AudioClip?> ClickNoises = new();

    /// <summary>Designer-set: the speed, in degrees per second, of the snap to a detent.</summary>
    public float AutoMoveVelocity = 360f;

    /// <summary>Designer-set: degrees added to the angle on start and taken off when the detent is read.</summary>
    public float SegmentAngleOffset;

    /// <summary>Designer-set: no snapping and no solved test before the dial is first touched.</summary>
    public bool NoAutoMoveUntilFirstTouch;

    /// <summary>
    /// Designer-set: when false the dial refuses every touch. This is the dial's own switch, which hides the
    /// component's: code here that means the component writes <c>base.Enabled</c>.
    /// </summary>
    public new bool Enabled = true;

    /// <summary>Designer-set: the snap speeds up by <see cref="AutoMoveAcceleration"/> instead of moving at <see cref="AutoMoveVelocity"/>.</summary>
    public bool AllowMomentum;

    /// <summary>Designer-set: the snap's acceleration with momentum, in degrees per second squared.</summary>
    public float AutoMoveAcceleration;

    /// <summary>Designer-set: the snap goes to <see cref="StartSegment"/> instead of the nearest detent.</summary>
    [Saveable]
    public bool ReturnToStartSegmentWhenReleased;

    /// <summary>Degrees per detent.</summary>
    public float SegmentSize;

    /// <summary>Set for good by the first touch.</summary>
    public bool HasBeenTouched;

    /// <summary>The detent the dial was last found nearest to; it is not saved.</summary>
    public int CurrentSegment;

    /// <summary>Raised with the old and new detent each time the nearest detent changes.</summary>
    public event SegmentChangeDelegate? OnSegmentChange;

    // False when the scene gave no detents: the dial then stays as placed.
    private bool hasDetents = true;

    protected override void Start()
    {
        base.Start();
        CurrentSegment = StartSegment;
        if (!(hasDetents = Detents.HasDetents(this, NumSegments)))
        {
            TotalRotation = SegmentAngleOffset;
            return;
        }
        SegmentSize = 360f / NumSegments;
        TurnBy(SegmentSize * StartSegment);
        TotalRotation = SegmentSize * StartSegment + SegmentAngleOffset;
    }

    /// <summary>The nearest detent: halves round to the even detent, and a negative count keeps its sign.</summary>
    public int GetClosestSegment() => hasDetents
        ? (int)MathF.Round((TotalRotation - SegmentAngleOffset) / (360f / NumSegments)) % NumSegments
        : CurrentSegment;

    public bool IsInPlace() => KLMath.IsEqual(FloatMath.DeltaAngle(TotalRotation, SegmentSize * GetClosestSegment()), 0f, InPlaceTolerance);

    public bool IsBeingTouched() => IsTouched();

    public bool IsMoving() => MathF.Abs(AngularVelocity) > InPlaceTolerance;

    public bool GetHasBeenTouched() => HasBeenTouched;

    public void SetReturnToStart(bool returnToStart) => ReturnToStartSegmentWhenReleased = returnToStart;

    public void DiscardTouches() => TouchInt.Live()?.InvalidateAllTouches();

    public override bool ShouldAllowTouch(Ray touchRay, TouchType type) => Enabled && hasDetents && base.ShouldAllowTouch(touchRay, type);

    protected override void FixedUpdate()
    {
        if (!hasDetents)
        {
            base.Enabled = false;
            return;
        }
        base.FixedUpdate();
        UpdateSegment();
        if (IsTouched()) HasBeenTouched = true;
    }

    private void UpdateSegment()
    {
        var segment = GetClosestSegment();
        if (segment == CurrentSegment) return;
        var old = CurrentSegment;
        CurrentSegment = segment;
        Detents.Click(ClickNoises);
        OnSegmentChange?.Invoke(this, new OnSegmentChangeArgs(old, segment));
    }

    /// <summary>The snap to the target detent and the solved test; the offset is not added to the target.</summary>
    protected override void UpdateVelocity()
    {
        if (NoAutoMoveUntilFirstTouch && !HasBeenTouched) return;
        var target = ReturnToStartSegmentWhenReleased ? StartSegment : GetClosestSegment();
        var dt = World.Time.DeltaTime;
        var delta = FloatMath.DeltaAngle(TotalRotation, SegmentSize * target);
        var velocity = AllowMomentum
            ? AngularVelocity + FloatMath.Sign(delta) * AutoMoveAcceleration * dt
            : FloatMath.Sign(delta) * AutoMoveVelocity;
        AngularVelocity = LandOnDetent(velocity, delta);
        if (MathF.Abs(delta) < OnDetent && target == SolvedSegment) ItemSolved();
        else ItemUnsolved();
    }

    /// <summary>The angle carries the offset from the start but the pose does not, so the loaded pose is turned back by it.</summary>
    public override void LoadData(ComponentSaveBase record, int version)
    {
        base.LoadData(record, version);
        TurnBy(-SegmentAngleOffset);
    }

    public sealed class OnSegmentChangeArgs(int oldSegment, int newSegment) : EventArgs
    {
        public int OldSegment { get; } = oldSegment;

        public int NewSegment { get; } = newSegment;
    }
}
