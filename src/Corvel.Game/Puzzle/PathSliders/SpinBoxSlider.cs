using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The ball in the spin box: a point-like slider with no collisions whose speed carries over from frame to frame,
/// which keeps to its groove and, rolling free, prefers a groove that falls steeply. The box re-links its points
/// as its blocks turn.
/// </summary>
public class SpinBoxSlider : GravityPathSlider
{
    /// <summary>Stops the ball; the box joins it to its own solved event, so the ball stops dead when the box is solved.</summary>
    public void OnPuzzleItemSolved(object sender, EventArgs e) => Velocity = Vector3.Zero;

    public override void UpdateMovement()
    {
        var dt = World.Time.DeltaTime;
        if (dt <= 0f || !TryGetSegment(out var start, out var u, out var length)) return;
        Accelerate(dt);
        ConstrainVelocityToPath(u);
        Velocity = Vector3.ClampMagnitude(Velocity, MaxVelocity);
        Transform.Position += Velocity * dt;
        ConstrainPositionToPath(start, u, length);
    }

    /// <summary>Only the part along the groove remains, except that on a point the ball may leave into any joined groove ahead.</summary>
    private void ConstrainVelocityToPath(Vector3 u)
    {
        var along = Vector3.Dot(Velocity, u);
        var position = Transform.Position;
        if (along < 0f && Point1.Live() is { } first && KLMath.IsEqual(position, first.Transform.Position))
        {
            if (!AnyAhead(first, position)) Velocity = Vector3.Zero;
            return;
        }
        if (along > 0f && Point2.Live() is { } second && KLMath.IsEqual(position, second.Transform.Position))
        {
            if (!AnyAhead(second, position)) Velocity = Vector3.Zero;
            return;
        }
        Velocity = u * along;
    }

    private bool AnyAhead(PathSliderPoint point, Vector3 position)
    {
        var links = point.Connections;
        for (var i = 0; i < links.Count; i++)
        {
            if (links[i].Live() is not { } next) continue;
            if (Vector3.Dot(next.Transform.Position - position, Velocity) > 0f) return true;
            // A joined groove end in the same place: the way on is beyond it.
            if (next.Useable && Joined(point, next) && AnyAheadBeyond(next, point, position)) return true;
        }
        return false;
    }

    private bool AnyAheadBeyond(PathSliderPoint joint, PathSliderPoint from, Vector3 position)
    {
        var links = joint.Connections;
        for (var i = 0; i < links.Count; i++)
        {
            if (links[i].Live() is { } next && !ReferenceEquals(next, from) && Vector3.Dot(next.Transform.Position - position, Velocity) > 0f) return true;
        }
        return false;
    }

    private bool Joined(PathSliderPoint a, PathSliderPoint b) => (a.Transform.Position - b.Transform.Position).SqrMagnitude < TransitionDist * TransitionDist;

    /// <summary>Back onto the groove; past either end while moving out, onto that end.</summary>
    private void ConstrainPositionToPath(Vector3 start, Vector3 u, float length)
    {
        var q = Vector3.Dot(Transform.Position - start, u);
        var along = Vector3.Dot(Velocity, u);
        if (q < 0f && along < 0f) Transform.Position = start;
        else if (q > length && along > 0f) Transform.Position = start + u * length;
        else if (q >= 0f && q <= length) Transform.Position = start + u * q;
    }

    /// <summary>
    /// As every path slider, except that a free ball drops into a steeply falling groove at once, and finding none it
    /// keeps its segment. Groove ends of two blocks are joined where they meet, in one place: a segment between them
    /// has no length, so the ball passes the joint onto the groove beyond it instead of stopping there for good.
    /// </summary>
    public override void FindNewPath(PathSliderPoint fixedPoint)
    {
        var preferred = PreferredDirection(fixedPoint);
        if (ChooseConnection(fixedPoint, preferred, takeFalling: !IsHeld) is not { } next) return;
        if (Joined(fixedPoint, next) && ChooseOnward(next, fixedPoint, preferred) is { } beyond) (fixedPoint, next) = (next, beyond);
        Point1 = fixedPoint;
        Point2 = next;
    }

    /// <summary>The usable link of the joint, other than the way back, that points most nearly the preferred way.</summary>
    private static PathSliderPoint? ChooseOnward(PathSliderPoint joint, PathSliderPoint back, Vector3 preferred)
    {
        PathSliderPoint? best = null;
        var bestScore = float.NegativeInfinity;
        var links = joint.Connections;
        for (var i = 0; i < links.Count; i++)
        {
            if (links[i].Live() is not { Useable: true } point || ReferenceEquals(point, back)) continue;
            var score = Vector3.Dot(preferred, (point.Transform.Position - joint.Transform.Position).Normalized);
            if (score <= bestScore) continue;
            best = point;
            bestScore = score;
        }
        return best;
    }
}
