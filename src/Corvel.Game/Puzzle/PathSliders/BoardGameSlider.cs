using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The player's piece on a board game: dragged along the board's grooves, and when let go it glides slowly by
/// itself to the nearer end of its groove. Only a piece that sits exactly on a point reports that point, and a
/// dragged piece never turns at the far end of its groove. Its owner locks it while the opponent moves.
/// </summary>
public class BoardGameSlider : PathSliderSlider
{
    /// <summary>Designer-set: the speed of the unattended glide, in world units per second.</summary>
    public float MaxSliderVelocityNoTouch = 0.25f;

    /// <summary>Set by the piece's owner: the piece does not move at all.</summary>
    public bool Locked;

    /// <summary>The piece is gliding unattended this frame.</summary>
    public bool MovingAutomatically;

    /// <summary>Decides this frame's movement: a drag towards the finger, a glide to the nearer point, or none.</summary>
    public override bool ShouldMove()
    {
        MovingAutomatically = false;
        if (Locked || Point1.Live() is not { } first || Point2.Live() is not { } second) return false;
        if (IsHeld) return true;
        var position = Transform.Position;
        var nearer = (first.Transform.Position - position).SqrMagnitude < (second.Transform.Position - position).SqrMagnitude ? first : second;
        if (KLMath.IsEqual(position, nearer.Transform.Position))
        {
            OnHitEdge(nearer);
            return false;
        }
        CurrentTargetPoint = nearer.Transform.Position;
        MovingAutomatically = true;
        return true;
    }

    public override float GetMaxSliderVelocity() => MovingAutomatically ? MaxSliderVelocityNoTouch : MaxSliderVelocity;

    /// <summary>A dragged piece takes only its start point; otherwise a point counts only once the piece sits exactly on it.</summary>
    public override void OnHitEdge(PathSliderPoint fixedPoint)
    {
        if (IsHeld && !ReferenceEquals(fixedPoint, Point1)) return;
        if (!KLMath.IsEqual(Transform.Position, fixedPoint.Transform.Position)) return;
        base.OnHitEdge(fixedPoint);
    }

    public bool IsMovingOnOrOffMovablePoint() => Point1 is PathSliderMovablePoint || Point2 is PathSliderMovablePoint;
}
