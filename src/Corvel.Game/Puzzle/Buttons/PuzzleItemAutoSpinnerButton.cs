using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// A button beside a spinning wheel: the wheel turns while the button is up and the item is active; holding the
/// button (or the item going inactive) locks the wheel onto the nearest segment, and the item is solved exactly
/// while the wheel is held on the correct one.
/// </summary>
public class PuzzleItemAutoSpinnerButton : PuzzleItemButton
{
    /// <summary>Designer-set: the wheel.</summary>
    public Transform? Spinner;

    /// <summary>Designer-set: the wheel's speed, in degrees per second.</summary>
    public float SpinSpeed = 1f;

    /// <summary>Designer-set: the number of segments round the wheel.</summary>
    public int NumSegments = 8;

    /// <summary>Designer-set: share per second of the remaining angle the wheel closes while locking in.</summary>
    public float LockInSpeed = 10f;

    /// <summary>Designer-set: segments added in the spin's direction before rounding to the nearest segment.</summary>
    public float SegmentRoundingOffset = 0.5f;

    /// <summary>Designer-set: the segment that solves the item.</summary>
    public int CorrectSegment;

    /// <summary>Designer-set: whether the wheel spins at all.</summary>
    public bool EnableSpinning = true;

    /// <summary>The wheel's angle in degrees, 0 to 360.</summary>
    public float SpinnerAngle;

    protected override void FixedUpdate()
    {
        var dt = World.Time.DeltaTime;
        if (!Pressed && EnableSpinning && IsActive())
        {
            SpinnerAngle = FloatMath.Repeat(SpinnerAngle + SpinSpeed * dt, 360f);
            ItemUnsolved();
        }
        else
        {
            var segment = LockSegment();
            var target = segment * (360f / NumSegments);
            SpinnerAngle = FloatMath.Repeat(SpinnerAngle + FloatMath.DeltaAngle(SpinnerAngle, target) * FloatMath.Clamp01(LockInSpeed * dt), 360f);
            if (IsActive())
            {
                if (segment == CorrectSegment) ItemSolved();
                else ItemUnsolved();
            }
        }
        if (Spinner.Live() is { } wheel) wheel.LocalRotation = Quaternion.AngleAxis(SpinnerAngle, Vector3.Forward);
    }

    /// <summary>The segment the wheel locks onto: a value half-way between two goes to the even one; past the last wraps to 0.</summary>
    private int LockSegment()
    {
        if (NumSegments <= 0) return 0;
        var size = 360f / NumSegments;
        var x = SpinnerAngle / size + SegmentRoundingOffset * (SpinSpeed < 0f ? -1f : 1f);
        var k = (int)MathF.Round(x, MidpointRounding.ToEven);
        return k > NumSegments - 1 ? 0 : k;
    }
}
