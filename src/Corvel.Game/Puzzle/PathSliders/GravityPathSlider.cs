using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// What the gravity-driven path sliders share: they move every frame, touched or not, pulled along their grooves
/// by gravity and bounced at corners and dead ends; a finger drags them as hard as their top speed allows; and
/// each physics step they move under the turning part they currently lie in, so that turning the part turns them
/// with it and changes which way their groove runs downhill. Positions, directions and velocities are world ones.
/// </summary>
public abstract class GravityPathSlider : PathSliderSlider
{
    /// <summary>Designer-set: the speed cap, in world units per second.</summary>
    public float MaxVelocity = 100f;

    /// <summary>Designer-set: the acceleration along world up, in units per second squared; negative falls.</summary>
    public float GravityScale;

    /// <summary>Designer-set: the share of the speed kept by a bounce at a dead end or a corner, 0..1.</summary>
    public float Restitution;

    /// <summary>Designer-set: the share of the velocity lost per second.</summary>
    public float Damping;

    /// <summary>World velocity, in units per second.</summary>
    public Vector3 Velocity;

    /// <summary>Always: gravity acts whether or not a finger holds the slider.</summary>
    public override bool ShouldMove() => true;

    /// <summary>The unit direction of the current segment, from <see cref="PathSliderSlider.Point1"/> to <see cref="PathSliderSlider.Point2"/>.</summary>
    protected bool TryGetSegment(out Vector3 start, out Vector3 direction, out float length)
    {
        start = direction = Vector3.Zero;
        length = 0f;
        if (Point1.Live() is not { } first || Point2.Live() is not { } second) return false;
        start = first.Transform.Position;
        var segment = second.Transform.Position - start;
        length = segment.Magnitude;
        direction = length > 0f ? segment / length : Vector3.Zero;
        return true;
    }

    /// <summary>Gravity along world up and the damping; then, while held, the velocity that carries the slider to the finger.</summary>
    protected void Accelerate(float dt)
    {
        Velocity += Vector3.Up * (GravityScale * dt);
        Velocity -= Velocity * (Damping * dt);
        if (!IsHeld) CurrentTargetPoint = Transform.Position;
        else Velocity = Vector3.ClampMagnitude((CurrentTargetPoint - Transform.Position) / dt, MaxVelocity);
    }

    /// <summary>The way the slider wants to go from a point: towards the finger while held, along its velocity while released.</summary>
    protected Vector3 PreferredDirection(PathSliderPoint fixedPoint) =>
        IsHeld ? CurrentTargetPoint - fixedPoint.Transform.Position : Velocity;

    /// <summary>Takes the next segment, then bounces: straight back from a dead end, the cross part reflected at a corner.</summary>
    public override void OnHitEdge(PathSliderPoint fixedPoint)
    {
        base.OnHitEdge(fixedPoint);
        if (!TryGetSegment(out _, out var u, out _)) return;
        var along = Vector3.Dot(Velocity, u);
        if (along < 0f && fixedPoint.Connections.Count == 1) Velocity = -Restitution * Velocity;
        else Velocity -= (Velocity - u * along) * (1f + Restitution);
        if (Point1.Live() is { } from) FindNewPath(from);
    }

    /// <summary>The slider lies in the turning part of whichever of its two points is nearer.</summary>
    protected override void FixedUpdate()
    {
        var first = Point1.Live();
        var second = Point2.Live();
        if (first is null && second is null) return;
        var position = Transform.Position;
        var nearer = first is null
            || (second is not null && (second.Transform.Position - position).SqrMagnitude < (first.Transform.Position - position).SqrMagnitude)
            ? second!
            : first;
        var part = nearer.Transform.Parent;
        if (!ReferenceEquals(Transform.Parent, part)) Transform.SetParent(part, worldPositionStays: true);
    }
}
