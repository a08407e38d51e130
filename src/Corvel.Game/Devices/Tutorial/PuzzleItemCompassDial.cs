using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The turnable dial of the tutorial's eye compass. While it is dragged, its arrow passing within
/// <see cref="SegmentWidth"/> of a cardinal point reports that point once (again only after the arrow has left
/// it), and every drag step is reported; released, it reports that and springs back the shorter way to where it
/// started. It saves the rotor's record.
/// </summary>
public class PuzzleItemCompassDial : PuzzleItemRotateBase
{
    public delegate void DialMovedDelegate();

    public delegate void DialReleasedDelegate();

    public delegate void SegmentPassedDelegate(int segmentIndex);

    // Within this many degrees of its start the springing dial stops.
    private const float RestDegrees = 0.5f;

    /// <summary>Designer-set: the cardinal points round the dial.</summary>
    public int NumSegments = 4;

    /// <summary>Designer-set: degrees from the arrow at rest to the first cardinal point.</summary>
    public float ArrowStartRotationOffsetDegrees = 135f;

    /// <summary>Designer-set: degrees either side of a cardinal point within which the arrow is at it.</summary>
    public float SegmentWidth = 20f;

    /// <summary>Designer-set: the released dial's spring-back speed, per second squared, on the degrees still to go.</summary>
    public float ReleaseResetSpeed = 100f;

    public DialMovedDelegate? OnDialMoved;

    public DialReleasedDelegate? OnDialReleased;

    public SegmentPassedDelegate? OnSegmentPassed;

    /// <summary>The cardinal point the arrow was last at, or -1.</summary>
    public int CardinalPointIndexWeArePassing { get; private set; } = -1;

    /// <summary>The arrow is still at <see cref="CardinalPointIndexWeArePassing"/>.</summary>
    public bool AlreadyPassingCardinalPoint { get; private set; }

    /// <summary>Released and springing back to its start.</summary>
    public bool JustReleased { get; private set; }

    public override void TouchMove(ControlManagerBase.TouchInfo touch)
    {
        base.TouchMove(touch);
        DetectSegment();
        OnDialMoved?.Invoke();
    }

    private void DetectSegment()
    {
        var a = TotalRotation + ArrowStartRotationOffsetDegrees;
        if (a > 360f) a -= 360f;
        var step = 360f / NumSegments;
        KLDebug.Assert(SegmentWidth < step, "Segment width is greater than offset per segment, redouce segment width.");
        for (var i = 0; i < NumSegments; i++)
        {
            var c = a - step * i;
            if (MathF.Abs(c) < SegmentWidth || c > 360f - SegmentWidth)
            {
                if (AlreadyPassingCardinalPoint && i == CardinalPointIndexWeArePassing) return;
                CardinalPointIndexWeArePassing = i;
                AlreadyPassingCardinalPoint = true;
                OnSegmentPassed?.Invoke(i);
                return;
            }
            if (i == CardinalPointIndexWeArePassing) AlreadyPassingCardinalPoint = false;
        }
    }

    public override void TouchEnd(ControlManagerBase.TouchInfo touch)
    {
        base.TouchEnd(touch);
        JustReleased = true;
        OnDialReleased?.Invoke();
    }

    /// <summary>Back to the start the shorter way round, faster the further it has to go; it stops within half a degree.</summary>
    protected override void UpdateVelocity()
    {
        if (!JustReleased) return;
        var r = TotalRotation;
        var dt = World.Time.DeltaTime;
        AngularVelocity = r > 360f - r ? (360f - r) * ReleaseResetSpeed * dt : -r * ReleaseResetSpeed * dt;
        // 360 is the start too: a dial springing forwards only ever nears it from below.
        if (MathF.Min(MathF.Abs(r), MathF.Abs(360f - r)) > RestDegrees) return;
        AngularVelocity = 0f;
        JustReleased = false;
    }
}
