using Corvel.Engine;
using static Corvel.Game.ControlManagerBase;

namespace Corvel.Game;

/// <summary>
/// The ball of a rotating maze. A finger drags it along its groove at a capped speed; at a corner it takes the
/// groove that points most nearly towards the finger, crossing between plate and frame only where their corners
/// coincide at that moment. Untouched, it stays on its segment while the plate turns the corners under it.
/// </summary>
public class RotateMazeSlider : SceneComponent
{
    private const float NearEnd = 0.01f;
    private const float FarEnd = 0.99f;

    /// <summary>Designer-set: one end of the segment the ball starts on.</summary>
    public RotateMazeCornerPoint? CurrentPoint1;

    /// <summary>Designer-set: the other end of the segment the ball starts on.</summary>
    public RotateMazeCornerPoint? CurrentPoint2;

    /// <summary>The ball's share of the way from the first corner to the second, 0..1.</summary>
    public float CurrentDist;

    /// <summary>Designer-set: the top speed of the ball along its groove, in world units per second.</summary>
    public float MaxVel = 1f;

    /// <summary>Designer-set: the looped rolling sound.</summary>
    public AudioClip? SlidingClip;

    /// <summary>Designer-set: knocks, one of which plays when the ball arrives at a corner.</summary>
    public List<AudioClip?> HitEndClip = new();

    /// <summary>The normal of the maze's plane, in which touches are read; worked out on start.</summary>
    public Vector3 PlaneNormal;

    /// <summary>The maze that is told of every corner the ball reaches.</summary>
    public PuzzleItemRotateMaze? ParentPuzzle;

    /// <summary>The emitter of <see cref="SlidingClip"/>, made on start when a clip is set.</summary>
    public AudioSource? SlideSource;

    private TouchInterface? touchInt;

    protected override void Start()
    {
        touchInt = GetComponent<TouchInterface>();
        KLDebug.Assert(CurrentPoint1.IsAlive() && CurrentPoint2.IsAlive(), "RotateMazeSlider - CurrentPoint1 or CurrentPoint2 missing on " + Name);
        CurrentDist = CalculatePathDist(Transform.Position);
        Align();
        PlaneNormal = WorkOutPlaneNormal();
        if (SlidingClip is null) return;
        var source = SceneObject.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Loop = true;
        source.Clip = SlidingClip;
        source.Volume = 0f;
        SlideSource = source;
    }

    public void SetFromLoad(float dist)
    {
        CurrentDist = dist;
        Align();
    }

    public float GetCurrentDistance() => CurrentDist;

    public void SetParentPuzzle(PuzzleItemRotateMaze? puzzle) => ParentPuzzle = puzzle;

    /// <summary>Puts the ball at its share of the way along its segment.</summary>
    public void Align()
    {
        if (CurrentPoint1.Live() is not { } first || CurrentPoint2.Live() is not { } second || !float.IsFinite(CurrentDist)) return;
        var start = first.Transform.Position;
        Transform.Position = start + (second.Transform.Position - start) * CurrentDist;
    }

    /// <summary>The share of the segment, 0..1, at the point's projection onto it.</summary>
    public float CalculatePathDist(Vector3 point)
    {
        if (CurrentPoint1.Live() is not { } first || CurrentPoint2.Live() is not { } second) return CurrentDist;
        var start = first.Transform.Position;
        var segment = second.Transform.Position - start;
        var length = segment.Magnitude;
        // Two corners in one place make no segment: the ball stands on them.
        if (length <= 0f) return 0f;
        return FloatMath.Clamp01(Vector3.Dot(point - start, segment / length) / length);
    }

    public void TouchStart(TouchInfo touch)
    {
        if (SlideSource.Live() is not { } source) return;
        source.Volume = 0f;
        source.Play();
    }

    /// <summary>Towards the finger along the groove, no further than the top speed allows, changing groove at a corner.</summary>
    public void TouchMove(TouchInfo touch)
    {
        if (World.Cameras.Main is not { } camera || CurrentPoint1.Live() is not { } first || CurrentPoint2.Live() is not { } second) return;
        var position = Transform.Position;
        var ray = camera.ScreenPointToRay(touch.pixelPosition);
        if (!new Plane(PlaneNormal, position).Raycast(ray, out var enter)) return;
        var finger = ray.GetPoint(enter);
        var u = (second.Transform.Position - first.Transform.Position).Normalized;
        var ahead = Vector3.Dot(finger - position, u);
        var reach = MaxVel * World.Time.DeltaTime;
        var target = MathF.Abs(ahead) <= reach ? finger : position + u * (reach * FloatMath.Sign(ahead));
        if (SlideSource.Live() is { } source) source.Volume = reach > 0f ? FloatMath.Clamp01(MathF.Abs(ahead) / reach) : 0f;

        ChangeSegment(finger, target);
        var old = CurrentDist;
        CurrentDist = CalculatePathDist(target);
        var wasBetween = old >= NearEnd && old <= FarEnd;
        if (wasBetween && (CurrentDist < NearEnd || CurrentDist > FarEnd)) Utils.PlayAudioClip2D(Utils.PickRandomFromList(HitEndClip), 1f);
        Align();
    }

    public void TouchEnd(TouchInfo touch) => StopSound();

    protected override void OnDisable() => StopSound();

    /// <summary>Keeps the ball on its segment while the plate turns the corners under it.</summary>
    protected override void LateUpdate()
    {
        if (touchInt.Live() is not { } receiver || receiver.GetNumTouches() == 0) Align();
    }

    private void StopSound()
    {
        if (SlideSource.Live() is { IsPlaying: true } source) source.Stop();
    }

    /// <summary>At a corner: tells the maze, then takes the groove from there that points most nearly towards the finger.</summary>
    private void ChangeSegment(Vector3 finger, Vector3 target)
    {
        var d = CalculatePathDist(target);
        var end = d > FarEnd ? CurrentPoint2 : d < NearEnd ? CurrentPoint1 : null;
        if (end.Live() is not { } corner) return;
        if (ParentPuzzle.Live()?.SliderHitPoint(corner) == true)
        {
            touchInt.Live()?.InvalidateAllTouches();
            return;
        }

        var here = corner.Transform.Position;
        var toFinger = finger - here;
        RotateMazeCornerPoint? chosen = null;
        var best = 0f;
        Consider(corner.FixedConnections, here, toFinger, ref chosen, ref best);
        for (var i = 0; i < corner.LinkedNodes.Count; i++)
        {
            if (corner.LinkedNodes[i].Live() is { } linked) Consider(linked.FixedConnections, here, toFinger, ref chosen, ref best);
        }
        if (chosen is null) return;

        if (corner.FixedConnections.Contains(chosen))
        {
            if (ReferenceEquals(CurrentPoint1, corner)) CurrentPoint2 = chosen;
            else CurrentPoint1 = chosen;
            return;
        }
        for (var i = 0; i < corner.LinkedNodes.Count; i++)
        {
            var linked = corner.LinkedNodes[i];
            if (!linked.FixedConnections.Contains(chosen)) continue;
            CurrentPoint1 = linked;
            CurrentPoint2 = chosen;
            return;
        }
    }

    private static void Consider(List<RotateMazeCornerPoint?> candidates, Vector3 here, Vector3 toFinger, ref RotateMazeCornerPoint? chosen, ref float best)
    {
        for (var i = 0; i < candidates.Count; i++)
        {
            if (candidates[i].Live() is not { } candidate) continue;
            var score = Vector3.Dot(toFinger, (candidate.Transform.Position - here).Normalized);
            if (chosen is not null && score <= best) continue;
            chosen = candidate;
            best = score;
        }
    }

    /// <summary>The normal of the plane through the ball's segment and a second groove that meets it.</summary>
    private Vector3 WorkOutPlaneNormal()
    {
        if (CurrentPoint1.Live() is not { } first || CurrentPoint2.Live() is not { } second) return Vector3.Up;
        var p1 = first.Transform.Position;
        var p2 = second.Transform.Position;
        Vector3 e2;
        if (FirstOther(second.FixedConnections, first) is { } a) e2 = a.Transform.Position - p2;
        else if (FirstOther(first.FixedConnections, second) is { } b) e2 = b.Transform.Position - p1;
        else if (FirstOther(second.PotentialConnections, first) is { } c) e2 = c.Transform.Position - p1;
        else
        {
            World.Log.Error("Failed to find other connection to make interaction plane");
            e2 = Vector3.Up;
        }
        return Vector3.Cross(p2 - p1, e2).Normalized;
    }

    private static RotateMazeCornerPoint? FirstOther(List<RotateMazeCornerPoint?> points, RotateMazeCornerPoint not)
    {
        for (var i = 0; i < points.Count; i++)
        {
            if (points[i].Live() is { } point && !ReferenceEquals(point, not)) return point;
        }
        return null;
    }
}
