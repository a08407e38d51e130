using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The handle of the chronometer's opposing plates: a free rotor that drives two segmented plates, turning
/// forwards only the clockwise plate and backwards only the anticlockwise one. Let go, once it has come to rest,
/// both plates settle onto their nearest segments, and a pair of segments that forms one of the designed
/// combinations solves the handle. Every such stop that shows a combination reports it, solved already or not.
/// </summary>
public class PuzzleItemRotateOpposingPlates : PuzzleItemFreeRotate
{
    // Slower than this, in degrees per second, the released handle counts as stopped.
    private const float StoppedSpeed = 1f;

    public delegate void GraphEventHandlerOpposingPlates(object sender, OpposingPlatesEventArgs e);

    /// <summary>Designer-set: the plate turned by forward turning.</summary>
    public OpposingPlate? ClockwiseRotateOpposingPlate;

    /// <summary>Designer-set: the plate turned by backward turning.</summary>
    public OpposingPlate? AnticlockwiseRotateOpposingPlate;

    /// <summary>Designer-set: plate degrees per degree of the handle.</summary>
    public float OpposingPlatesRotateRatio = 1f;

    /// <summary>The plates follow the handle; cleared when they settle, set again by the next touch.</summary>
    public bool Driven = true;

    /// <summary>The handle has been let go: the plates settle once it stops.</summary>
    public bool LockOnStop;

    /// <summary>Raised at each stop whose plates show a combination, with its index.</summary>
    public event GraphEventHandlerOpposingPlates? OnOpposingPlatesSolved;

    protected override void Start()
    {
        base.Start();
        KLDebug.Assert(ClockwiseRotateOpposingPlate.IsAlive() && AnticlockwiseRotateOpposingPlate.IsAlive(),
            "Opposing plates " + Name + " needs both plates; without them it is never solved");
    }

    public override void TouchStart(ControlManagerBase.TouchInfo touch)
    {
        base.TouchStart(touch);
        Driven = true;
        LockOnStop = false;
    }

    public override void TouchEnd(ControlManagerBase.TouchInfo touch)
    {
        base.TouchEnd(touch);
        LockOnStop = true;
    }

    /// <summary>The rotor's step, then the settle once a released handle stops, then the drive of the plate on its turning side.</summary>
    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        if (LockOnStop && MathF.Abs(AngularVelocity) < StoppedSpeed) Settle();
        if (!Driven) return;
        // A handle at rest counts as turning forwards, so a touch stops the clockwise plate's settle.
        var plate = AngularVelocity >= 0f ? ClockwiseRotateOpposingPlate : AnticlockwiseRotateOpposingPlate;
        plate.Live()?.Rotate(AngularVelocity * OpposingPlatesRotateRatio * World.Time.DeltaTime);
    }

    private void Settle()
    {
        var clockwise = ClockwiseRotateOpposingPlate.Live();
        var anticlockwise = AnticlockwiseRotateOpposingPlate.Live();
        clockwise?.LockToClosestSegment();
        anticlockwise?.LockToClosestSegment();
        Driven = false;
        LockOnStop = false;
        if (clockwise is null || anticlockwise is null) return;
        if (!clockwise.IsCurrentSegmentCorrect(out var c) || !anticlockwise.IsCurrentSegmentCorrect(out var a) || a != c) return;
        ItemSolved();
        OnOpposingPlatesSolved?.Invoke(this, new OpposingPlatesEventArgs(c));
    }

    public sealed class OpposingPlatesEventArgs(int solutionIndex) : EventArgs
    {
        public int SolutionIndex { get; } = solutionIndex;
    }
}
