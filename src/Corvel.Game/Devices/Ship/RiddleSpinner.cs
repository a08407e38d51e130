using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// One piece of the chest's riddle rings: a rotor that moves round its ring in whole segments. It turns between
/// the limits its puzzle gives it (the free neighbouring segments), snaps to the nearest segment when released,
/// clicks each time its nearest segment changes, and tells its puzzle when it comes to rest against either limit.
/// A script can turn it to a segment; it then reports the end of the move through its scripted-touch sender.
/// Angles are degrees measured from the piece's segment 0.
/// </summary>
public class RiddleSpinner : PuzzleItemRotateBase
{
    public delegate void PiecePlacedDelegate(RiddleSpinner piece);

    private const float ScriptedTurnGain = 30f;
    private const float ScriptedTurnDone = 1f;
    private const float SnappedAngle = 1f;

    /// <summary>Designer-set: the lower limit in degrees; the puzzle rewrites it from the ring.</summary>
    public float MinAngle = -0f;

    /// <summary>Designer-set: the upper limit in degrees; the puzzle rewrites it from the ring.</summary>
    public float MaxAngle = 90f;

    /// <summary>Designer-set: degrees within which a limit counts as reached.</summary>
    public float Tolerance = 2f;

    /// <summary>Designer-set: the segments of the piece's ring (the puzzle's count, 6).</summary>
    public int NumSegments = 5;

    /// <summary>Designer-set: the segment the piece is turned to on start.</summary>
    public int StartSegment;

    /// <summary>Designer-set: the segment at which the piece counts itself solved.</summary>
    public int SolvedSegment;

    /// <summary>Designer-set: one of these plays at each change of segment.</summary>
    public List<AudioClip?> ClickNoises = new();

    /// <summary>Designer-set: the snapping speed, in degrees per second.</summary>
    public float AutoMoveVelocity = 360f;

    public bool AtUpperLimit;

    public bool AtLowerLimit;

    /// <summary>Degrees per segment.</summary>
    public float SegmentSize;

    public int CurrentSegment;

    /// <summary>A script is turning the piece towards <see cref="DesiredAngle"/>.</summary>
    public bool ForceRotateEnabled;

    public float DesiredAngle;

    /// <summary>Raised when the piece comes within <see cref="Tolerance"/> of either limit.</summary>
    public PiecePlacedDelegate? OnPiecePlaced;

    public int Segment => CurrentSegment;

    protected override void Start()
    {
        base.Start();
        AtLowerLimit = MinAngle == 0f;
        AtUpperLimit = MaxAngle == 0f;
        SegmentSize = 360f / NumSegments;
        var start = SegmentSize * StartSegment;
        TurnBy(MinAngle + start);
        TotalRotation = start;
        MinAngle += start;
        MaxAngle += start;
        CurrentSegment = StartSegment;
    }

    /// <summary>Takes the limits the puzzle has just written: the angle kept within one turn, the limit flags and the segment from where the piece stands.</summary>
    public void ResetLimits()
    {
        var total = GetAbsoluteRotation();
        if (total < 0f) total += 360f;
        else if (total >= 360f) total -= 360f;
        // A piece on segment 0 whose lower limit lies below 0 counts its angle from below 0.
        if (MinAngle < 0f && MaxAngle > 0f && total > MaxAngle) total -= 360f;
        TotalRotation = total;
        NumFullRotations = 0;
        AtLowerLimit = AtUpperLimit = false;
        UpdateSegment();
        AtLowerLimit = TotalRotation <= MinAngle + Tolerance;
        AtUpperLimit = TotalRotation >= MaxAngle - Tolerance;
    }

    /// <summary>Turns the piece by script to <paramref name="segment"/> of its limits' span.</summary>
    public void RotateToSegment(int segment)
    {
        if (!Enabled) Enabled = true;
        DesiredAngle = (MaxAngle - MinAngle) / NumSegments * segment;
        ForceRotateEnabled = true;
    }

    /// <summary>The segment nearest the angle; a full turn can come out as <see cref="NumSegments"/>.</summary>
    public int GetClosestSegment() => Math.Clamp((int)MathF.Round(ClosestAngle() / (360f / NumSegments)), 0, NumSegments);

    private float ClosestAngle() => TotalRotation >= 360f ? 0f : TotalRotation;

    protected override float GetPositionCorrectionVelocity() => GetLimitCorrection(MinAngle, MaxAngle);

    protected override void FixedUpdate()
    {
        if (ForceRotateEnabled)
        {
            WakeUp();
            AngularVelocity = (DesiredAngle - ClosestAngle()) * ScriptedTurnGain;
            if (MathF.Abs(AngularVelocity) <= ScriptedTurnDone)
            {
                ForceRotateEnabled = false;
                GetComponent<AITouchInterface>().Live()?.MoveFinished();
            }
        }
        base.FixedUpdate();
        var absolute = GetAbsoluteRotation();
        AtUpperLimit = Arrive(MathF.Abs(MaxAngle - absolute) < Tolerance, AtUpperLimit);
        AtLowerLimit = Arrive(MathF.Abs(MinAngle - absolute) < Tolerance, AtLowerLimit);
        UpdateSegment();
    }

    /// <summary>Coming within reach of a limit tells the puzzle; leaving one tells nobody.</summary>
    private bool Arrive(bool near, bool was)
    {
        if (near != was && near) OnPiecePlaced?.Invoke(this);
        return near;
    }

    private void UpdateSegment()
    {
        var segment = GetClosestSegment();
        if (segment != CurrentSegment && ClickNoises.Count > 0) Utils.PlayAudioClip2D(Utils.PickRandomFromList(ClickNoises), 1f);
        CurrentSegment = segment;
    }

    /// <summary>The segment is not saved: it is read off the restored angle, silently.</summary>
    public override void LoadData(ComponentSaveBase record, int version)
    {
        base.LoadData(record, version);
        CurrentSegment = GetClosestSegment();
    }

    /// <summary>Released, the piece runs to its nearest segment at the snapping speed and is solved resting on its own.</summary>
    protected override void UpdateVelocity()
    {
        var closest = GetClosestSegment();
        var a = FloatMath.DeltaAngle(TotalRotation, SegmentSize * closest);
        var step = AutoMoveVelocity * World.Time.DeltaTime;
        AngularVelocity = MathF.Abs(a) <= step ? a / World.Time.DeltaTime : FloatMath.Sign(a) * AutoMoveVelocity;
        if (MathF.Abs(a) < SnappedAngle && closest == SolvedSegment) ItemSolved();
        else ItemUnsolved();
    }
}
