using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// A rotor limited to <see cref="MinAngle"/>..<see cref="MaxAngle"/> whose range is cut into equal steps: a lever
/// with notches, a selector. Released, it snaps to the nearest step; it reports reaching and leaving its limits and
/// each change of step, is solved at its upper limit, and can be driven to a step by a script or a scripted touch.
/// </summary>
[RequiresComponent(typeof(AITouchInterface))]
public class PuzzleItemRotateBetweenPointsWithSegments : PuzzleItemRotateBase
{
    // Within this many degrees of the target step a forced rotation is over, and a released rotor rests on its step.
    private const float OnDetent = 1f;

    public delegate void GraphEventHandler(object sender, EventArgs e);

    public delegate void SegmentChangeDelegate(object sender, OnSegmentChangeArgs e);

    /// <summary>Designer-set: the lower limit, in degrees.</summary>
    public float MinAngle;

    /// <summary>Designer-set: the upper limit, in degrees.</summary>
    public float MaxAngle = 90f;

    /// <summary>Designer-set: degrees from a limit that still count as at it.</summary>
    public float Tolerance = 2f;

    /// <summary>Designer-set: solving drops the rotor's touches.</summary>
    public bool DiscardTouchesOnSolved = true;

    /// <summary>Designer-set: the spring strength of a forced rotation, per second squared.</summary>
    public float ForcedRotateSpeed = 1f;

    /// <summary>Designer-set: the rotor may be solved, and report its upper limit, at all.</summary>
    public bool AllowSolvedWhenTouching = true;

    /// <summary>Designer-set: the steps the range is cut into; both limits are detents, so there are one more detents.</summary>
    public int NumSegments = 5;

    /// <summary>Designer-set: the step the rotor is turned to on start.</summary>
    public int StartSegment;

    /// <summary>Designer-set: the step on which the released rotor is solved.</summary>
    public int SolvedSegment;

    /// <summary>Designer-set: one of these is played whenever the step changes.</summary>
    public List<AudioClip?> ClickNoises = new();

    /// <summary>Designer-set: the speed, in degrees per second, of the snap to a step.</summary>
    public float AutoMoveVelocity = 360f;

    public bool AtUpperLimit;

    public bool AtLowerLimit;

    /// <summary>Degrees per step.</summary>
    public float SegmentSize;

    /// <summary>The step the rotor was last found nearest to; saved with the rotor.</summary>
    [Saveable]
    public int CurrentSegment;

    /// <summary>A forced rotation towards <see cref="DesiredAngle"/> is under way.</summary>
    public bool ForceRotateEnabled;

    public float DesiredAngle;

    public event GraphEventHandler? OnHitUpperLimit;

    public event GraphEventHandler? OnHitLowerLimit;

    public event GraphEventHandler? OnLeaveUpperLimit;

    public event GraphEventHandler? OnLeaveLowerLimit;

    public event SegmentChangeDelegate? OnSegmentChange;

    public int Segment => CurrentSegment;

    private OnSegmentChangeArgs? segmentChange;

    // False when the scene gave no steps: the rotor then stays at its lower limit.
    private bool hasDetents = true;

    protected override void Start()
    {
        base.Start();
        AtLowerLimit = MinAngle == 0f;
        AtUpperLimit = MaxAngle == 0f;
        CurrentSegment = StartSegment;
        if (!(hasDetents = Detents.HasDetents(this, NumSegments)))
        {
            TurnBy(MinAngle);
            TotalRotation = 0f;
            return;
        }
        SegmentSize = (MaxAngle - MinAngle) / NumSegments;
        TurnBy(MinAngle + SegmentSize * StartSegment);
        TotalRotation = SegmentSize * StartSegment;
    }

    protected override float GetPositionCorrectionVelocity() => GetLimitCorrection(MinAngle, MaxAngle);

    public override bool ShouldAllowTouch(Ray touchRay, TouchType type) => hasDetents && base.ShouldAllowTouch(touchRay, type);

    /// <summary>The nearest detent, halves to the even one, among 0..<see cref="NumSegments"/>.</summary>
    public int GetClosestSegment()
    {
        if (!hasDetents) return CurrentSegment;
        var segment = (int)MathF.Round(RotationInRange() / ((MaxAngle - MinAngle) / NumSegments));
        return Math.Clamp(segment, 0, NumSegments);
    }

    public float GetNormalisedRotation() => GetAbsoluteRotation() / MaxAngle;

    /// <summary>Turns the rotor by a damped spring to the step, waking its step without <c>OnAwake</c>.</summary>
    public void RotateToSegment(int segment)
    {
        if (!hasDetents) return;
        Enabled = true;
        DesiredAngle = (MaxAngle - MinAngle) / NumSegments * segment;
        ForceRotateEnabled = true;
    }

    public void AITouchStart()
    {
    }

    /// <summary>A scripted move to a step; one outside the steps is finished at once without moving.</summary>
    public void AITouchMove(int moveIndex)
    {
        if (moveIndex < 0 || moveIndex >= NumSegments) GetComponent<AITouchInterface>()?.MoveFinished();
        else RotateToSegment(moveIndex);
    }

    public void AITouchEnd()
    {
    }

    protected override void FixedUpdate()
    {
        if (!hasDetents)
        {
            Enabled = false;
            return;
        }
        var dt = World.Time.DeltaTime;
        if (ForceRotateEnabled)
        {
            WakeUp();
            AngularVelocity -= MathF.Sqrt(ForcedRotateSpeed) * AngularVelocity * dt;
            var error = DesiredAngle - RotationInRange();
            AngularVelocity += error * ForcedRotateSpeed * dt;
            if (MathF.Abs(error) <= OnDetent)
            {
                ForceRotateEnabled = false;
                GetComponent<AITouchInterface>()?.MoveFinished();
            }
        }

        base.FixedUpdate();

        var absolute = GetAbsoluteRotation();
        var atUpper = false;
        if (MathF.Abs(MaxAngle - absolute) < Tolerance && AllowSolvedWhenTouching)
        {
            ItemSolved();
            if (DiscardTouchesOnSolved) TouchInt.Live()?.InvalidateAllTouches();
            atUpper = true;
        }
        if (atUpper != AtUpperLimit)
        {
            (atUpper ? OnHitUpperLimit : OnLeaveUpperLimit)?.Invoke(this, EventArgs.Empty);
            AtUpperLimit = atUpper;
        }
        var atLower = MathF.Abs(MinAngle - absolute) < Tolerance;
        if (atLower != AtLowerLimit)
        {
            (atLower ? OnHitLowerLimit : OnLeaveLowerLimit)?.Invoke(this, EventArgs.Empty);
            AtLowerLimit = atLower;
        }

        var segment = GetClosestSegment();
        if (segment == CurrentSegment) return;
        var old = CurrentSegment;
        CurrentSegment = segment;
        // One record serves every change: listeners read it while the event runs, and a turning dial then allocates nothing.
        OnSegmentChange?.Invoke(this, (segmentChange ??= new OnSegmentChangeArgs(old, segment)).Set(old, segment));
        Detents.Click(ClickNoises);
    }

    protected override void UpdateVelocity()
    {
        if (ForceRotateEnabled) return;
        var segment = GetClosestSegment();
        var delta = FloatMath.DeltaAngle(TotalRotation, SegmentSize * segment);
        AngularVelocity = LandOnDetent(FloatMath.Sign(delta) * AutoMoveVelocity, delta);
        if (MathF.Abs(delta) < OnDetent && segment == SolvedSegment) ItemSolved();
        else ItemUnsolved();
    }

    /// <summary>The angle within the range; a full turn or more reads as 0.</summary>
    private float RotationInRange() => TotalRotation >= 360f ? 0f : TotalRotation;

    public sealed class OnSegmentChangeArgs(int oldSegment, int newSegment) : EventArgs
    {
        public int OldSegment { get; private set; } = oldSegment;

        public int NewSegment { get; private set; } = newSegment;

        internal OnSegmentChangeArgs Set(int oldSegment, int newSegment)
        {
            (OldSegment, NewSegment) = (oldSegment, newSegment);
            return this;
        }
    }
}
