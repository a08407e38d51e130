using Corvel.Engine;
using static Corvel.Game.ControlManagerBase;

namespace Corvel.Game;

/// <summary>
/// A piece that runs along a network of straight grooves: it always lies on the segment between two path points.
/// Dragged, it heads for the finger's point along its segment at a capped speed, and at each point it reaches it
/// takes the link that best continues towards the finger. Variants replace the virtual steps (when it moves, how
/// fast, how it moves and turns at a point); the per-frame step and the touch handlers are the same for all.
/// </summary>
[RequiresComponent(typeof(TouchInterface))]
public class PathSliderSlider : SaveableComponent
{
    public delegate void OnSliderHitSlidePoint(PathSliderPoint point);

    /// <summary>Faster than this (world units per second) the sliding sound plays.</summary>
    public const float MinVelocityForSlideAudio = 0.05f;

    /// <summary>Designer-set: the first end of the starting segment.</summary>
    public PathSliderPoint? InitialPoint1;

    /// <summary>Designer-set: the second end of the starting segment.</summary>
    public PathSliderPoint? InitialPoint2;

    /// <summary>Designer-set: the top speed, in world units per second.</summary>
    public float MaxSliderVelocity = 0.5f;

    /// <summary>Designer-set: within this distance (world units) of a point the slider has reached it.</summary>
    public float TransitionDist = 0.01f;

    /// <summary>Designer-set: the looped sliding sound.</summary>
    public AudioClip? SlidingClip;

    /// <summary>Designer-set: the speed, in world units per second, at which the sliding sound is at full volume.</summary>
    public float SpeedForMaxAudio = 3f;

    /// <summary>The point the current segment starts from: the last point reached.</summary>
    public PathSliderPoint? Point1;

    /// <summary>The point the segment leads to; none while the slider is stuck.</summary>
    public PathSliderPoint? Point2;

    /// <summary>The touch receiver on the slider's own object.</summary>
    public TouchInterface? TouchInt;

    /// <summary>Where the finger wants the slider, in world space.</summary>
    public Vector3 CurrentTargetPoint;

    /// <summary>The finger's hit point minus the slider's position at touch start.</summary>
    public Vector3 TouchOffset;

    /// <summary>The looping emitter of <see cref="SlidingClip"/>, made on start when a clip is set.</summary>
    public AudioSource? SlideSource;

    /// <summary>Set on construction and after a load: the next sound update takes the speed as 0.</summary>
    public bool FirstAudioUpdate = true;

    /// <summary>Raised with each point the slider reaches.</summary>
    public event OnSliderHitSlidePoint? SliderHitSlidePointList;

    /// <summary>A finger holds the slider.</summary>
    public bool IsHeld => TouchInt.Live() is { } receiver && receiver.GetNumTouches() > 0;

    protected override void Start()
    {
        Point1 = InitialPoint1;
        Point2 = InitialPoint2;
        // Without both, the slider stands still until something gives it a segment.
        KLDebug.Assert(InitialPoint1.IsAlive() && InitialPoint2.IsAlive(), "PathSliderSlider - InitialPoint1 or InitialPoint2 missing on " + Name);
        TouchInt = GetComponent<TouchInterface>();
        if (SlidingClip is null) return;
        var source = SceneObject.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Loop = true;
        source.Clip = SlidingClip;
        source.Volume = 0f;
        SlideSource = source;
    }

    /// <summary>Drops every touch the slider holds; from the next frame it stands still until touched again.</summary>
    public void StopTouch() => TouchInt.Live()?.InvalidateAllTouches();

    public PathSliderPoint? GetPoint1() => Point1;

    public PathSliderPoint? GetPoint2() => Point2;

    /// <summary>Whether the slider moves this frame: while a finger holds it and it has a segment.</summary>
    public virtual bool ShouldMove() => IsHeld && Point1.IsAlive() && Point2.IsAlive();

    public virtual float GetMaxSliderVelocity() => MaxSliderVelocity;

    /// <summary>One step towards the point of the segment nearest the target, no longer than the top speed allows.</summary>
    public virtual void UpdateMovement()
    {
        if (Point1.Live() is not { } first || Point2.Live() is not { } second) return;
        var start = first.Transform.Position;
        var segment = second.Transform.Position - start;
        var length = segment.Magnitude;
        // Two points in one place make a segment of no length: the slider stays on the point.
        var t = length > 0f ? FloatMath.Clamp01(Vector3.Dot(CurrentTargetPoint - start, segment / length) / length) : 0f;
        Transform.Position = Vector3.MoveTowards(Transform.Position, start + segment * t, GetMaxSliderVelocity() * World.Time.DeltaTime);
    }

    /// <summary>The slider reached <paramref name="fixedPoint"/>: it takes its next segment from there and tells its listeners.</summary>
    public virtual void OnHitEdge(PathSliderPoint fixedPoint)
    {
        FindNewPath(fixedPoint);
        SliderHitSlidePointList?.Invoke(fixedPoint);
    }

    /// <summary>From <paramref name="fixedPoint"/>, the usable link that points most nearly towards the target; none leaves the slider stuck there.</summary>
    public virtual void FindNewPath(PathSliderPoint fixedPoint)
    {
        Point2 = ChooseConnection(fixedPoint, CurrentTargetPoint - fixedPoint.Transform.Position);
        Point1 = fixedPoint;
    }

    /// <summary>
    /// The usable link of <paramref name="from"/> whose direction scores highest against <paramref name="preferred"/>:
    /// the first usable one whatever its score, replaced only by a strictly higher one. With
    /// <paramref name="takeFalling"/>, the first usable link that falls steeply is taken at once.
    /// </summary>
    protected static PathSliderPoint? ChooseConnection(PathSliderPoint from, Vector3 preferred, bool takeFalling = false)
    {
        const float SteepFall = -0.7f;
        var origin = from.Transform.Position;
        PathSliderPoint? best = null;
        var bestScore = 0f;
        var links = from.Connections;
        for (var i = 0; i < links.Count; i++)
        {
            if (links[i].Live() is not { Useable: true } point) continue;
            var direction = (point.Transform.Position - origin).Normalized;
            if (takeFalling && direction.y < SteepFall) return point;
            var score = Vector3.Dot(preferred, direction);
            if (best is not null && score <= bestScore) continue;
            best = point;
            bestScore = score;
        }
        return best;
    }

    /// <summary>The per-frame step: move, then the arrival at a point (at most one a frame), then the sliding sound.</summary>
    protected sealed override void Update()
    {
        var before = Transform.Position;
        if (!ShouldMove())
        {
            CurrentTargetPoint = before;
            StopSlidingSound();
            return;
        }
        UpdateMovement();
        var moved = Transform.Position - before;

        var first = Point1.Live();
        var second = Point2.Live();
        var towardsSecond = first is not null && second is not null
            && Vector3.Dot((second.Transform.Position - first.Transform.Position).Normalized, moved.Normalized) > 0f;
        var reached = towardsSecond ? Reached(second) ?? Reached(first) : Reached(first) ?? Reached(second);
        if (reached is not null) OnHitEdge(reached);

        UpdateSlidingSound(moved);
    }

    private PathSliderPoint? Reached(PathSliderPoint? point) =>
        point is not null && (Transform.Position - point.Transform.Position).SqrMagnitude < TransitionDist * TransitionDist ? point : null;

    private void UpdateSlidingSound(Vector3 moved)
    {
        if (SlideSource.Live() is not { } source) return;
        var dt = World.Time.DeltaTime;
        var speed = FirstAudioUpdate || dt <= 0f ? 0f : moved.Magnitude / dt;
        FirstAudioUpdate = false;
        if (speed > MinVelocityForSlideAudio)
        {
            if (!source.IsPlaying) source.Play();
        }
        else if (source.IsPlaying)
        {
            source.Stop();
        }
        source.Volume = FloatMath.Clamp01(speed / SpeedForMaxAudio);
    }

    private void StopSlidingSound()
    {
        if (SlideSource.Live() is { IsPlaying: true } source) source.Stop();
    }

    /// <summary>
    /// Where the ray from the main camera through the screen point meets the plane through the slider that faces
    /// the ray; false, with (0, 0, 0), when it does not.
    /// </summary>
    public bool GetRaycastHitPostion(Vector2 screenPosition, out Vector3 hit)
    {
        hit = Vector3.Zero;
        if (World.Cameras.Main is not { } camera) return false;
        var ray = camera.ScreenPointToRay(screenPosition);
        var plane = new Plane(-ray.direction, Transform.Position);
        if (!plane.Raycast(ray, out var enter)) return false;
        hit = ray.GetPoint(enter);
        return true;
    }

    public void TouchStart(TouchInfo touch)
    {
        if (GetRaycastHitPostion(touch.pixelPosition, out var hit)) TouchOffset = hit - Transform.Position;
    }

    public void TouchMove(TouchInfo touch)
    {
        if (GetRaycastHitPostion(touch.pixelPosition, out var hit)) CurrentTargetPoint = hit - TouchOffset;
    }

    public void TouchEnd(TouchInfo touch)
    {
    }

    public override ComponentSaveBase CreateSaveData() => new PathSliderSliderSaveData();

    public override void SaveData(ComponentSaveBase record)
    {
        if (record is not PathSliderSliderSaveData data) return;
        data.Point1 = GetComponentPath(Point1);
        data.Point2 = GetComponentPath(Point2);
        data.Position = Transform.Position;
        data.CurrentTargetPoint = CurrentTargetPoint;
    }

    /// <summary>A saved point that leads to no point falls back to the initial one, and the next sound update is silent.</summary>
    public override void LoadData(ComponentSaveBase record, int version)
    {
        if (record is PathSliderSliderSaveData data)
        {
            Point1 = LoadPoint(data.Point1);
            Point2 = LoadPoint(data.Point2);
            if (IsFinite(data.Position)) Transform.Position = data.Position;
            else World.Log.Warning("PathSliderSlider - saved position is not a finite number on " + Name + "; it stays where it is");
            CurrentTargetPoint = IsFinite(data.CurrentTargetPoint) ? data.CurrentTargetPoint : Transform.Position;
        }
        Point1 ??= InitialPoint1;
        Point2 ??= InitialPoint2;
        FirstAudioUpdate = true;
    }

    private PathSliderPoint? LoadPoint(string? path)
    {
        if (IsNullComponentPath(path)) return null;
        if (GetComponentFromPath(path) is PathSliderPoint point) return point;
        World.Log.Warning("PathSliderSlider - saved point " + path + " not found for " + Name + "; it takes its initial point");
        return null;
    }

    protected static bool IsFinite(Vector3 v) => float.IsFinite(v.x) && float.IsFinite(v.y) && float.IsFinite(v.z);

    /// <summary>The slider's segment and place; the puzzle-item fields of the base record keep their construction values.</summary>
    public class PathSliderSliderSaveData : PuzzleItemBase.PuzzleItemSaveData
    {
        public string Point1 = NullPath;

        public string Point2 = NullPath;

        public Vector3 Position;

        public Vector3 CurrentTargetPoint;
    }
}
