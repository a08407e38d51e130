using Corvel.Engine;
using static Corvel.Game.ControlManagerBase;

namespace Corvel.Game;

/// <summary>
/// What every straight slider shares: the travel between two end stops in its parent's space, the end stops, the
/// looping sliding sound and the drag plane that turns a finger on the screen into motion along the axis. All
/// positions are local positions in the parent's space; a distance along the axis is in parent-space units.
/// </summary>
public abstract class PuzzleItemLinearSliderBase : PuzzleItemBase
{
    // Below this speed (parent units per second) a released slider's sliding sound stops.
    private const float SilentSpeed = 0.01f;

    /// <summary>Designer-set: the slide direction in the slider's own local space; normalised on start.</summary>
    public Vector3 SlideAxis;

    /// <summary>Designer-set: the length of the travel, in parent-space units (above 0).</summary>
    public float SlideLimit;

    /// <summary>Designer-set: the looped sliding sound.</summary>
    public AudioClip? SlidingClip;

    /// <summary>Designer-set: the speed, in parent units per second, at which the sliding sound is at full volume.</summary>
    public float SpeedForMaxAudio = 3f;

    /// <summary>Parent-space velocity, in units per second.</summary>
    public Vector3 Velocity;

    /// <summary>Parent-space position of the lower end stop (relative position 0).</summary>
    public Vector3 LowerLimit;

    /// <summary>Parent-space position of the upper end stop (relative position 1).</summary>
    public Vector3 UpperLimit;

    /// <summary>The unit slide axis in parent space.</summary>
    public Vector3 ParentSpaceSlideAxis;

    /// <summary>The touch receiver on the slider's own object.</summary>
    public TouchInterface? TouchInter;

    /// <summary>The looping emitter of <see cref="SlidingClip"/>, made on start when a clip is set.</summary>
    public AudioSource? SlideSource;

    /// <summary>A finger holds the slider.</summary>
    protected bool IsHeld => TouchInter.Live() is { } receiver && receiver.GetNumTouches() > 0;

    /// <summary>The distance along the axis from the lower end stop.</summary>
    protected float DistanceAlongAxis() => Vector3.Dot(Transform.LocalPosition - LowerLimit, ParentSpaceSlideAxis);

    /// <summary>The slide axis in world space.</summary>
    protected Vector3 WorldSlideAxis() =>
        Transform.Parent is { } parent ? parent.Rotation * ParentSpaceSlideAxis : ParentSpaceSlideAxis;

    /// <summary>
    /// The start of a slider whose authored position is its lower end stop: the axis and limits, the placement at
    /// <paramref name="initialFraction"/> of the travel, the touch receiver and the sliding sound.
    /// </summary>
    protected void StartTrack(float initialFraction)
    {
        SetUpAxis();
        SetLimits(Transform.LocalPosition);
        PlaceAt(initialFraction * SlideLimit);
        TouchInter = GetComponent<TouchInterface>();
        KLDebug.Assert(TouchInter is not null, "No touch interface on slider " + Name);
        AddSlidingSound();
    }

    protected void SetUpAxis()
    {
        SlideAxis = SlideAxis.Normalized;
        ParentSpaceSlideAxis = Transform.LocalRotation * SlideAxis;
    }

    protected void SetLimits(Vector3 lower)
    {
        LowerLimit = lower;
        UpperLimit = lower + ParentSpaceSlideAxis * SlideLimit;
    }

    /// <summary>Puts the slider <paramref name="distance"/> along the axis from its lower end stop.</summary>
    protected void PlaceAt(float distance) => Transform.LocalPosition = LowerLimit + ParentSpaceSlideAxis * distance;

    protected void AddSlidingSound()
    {
        if (SlidingClip is null) return;
        var source = SceneObject.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Loop = true;
        source.Clip = SlidingClip;
        source.Volume = 0f;
        SlideSource = source;
    }

    protected void StartSlidingSound() => SlideSource.Live()?.Play();

    protected void StopSlidingSound()
    {
        if (SlideSource.Live() is { IsPlaying: true } source) source.Stop();
    }

    /// <summary>While the sound plays: silent once a released slider stops, otherwise louder the faster it goes.</summary>
    protected void UpdateSlidingSound()
    {
        if (SlideSource.Live() is not { IsPlaying: true } source) return;
        var speed = Velocity.Magnitude;
        if (speed < SilentSpeed && !IsHeld) source.Stop();
        else source.Volume = FloatMath.Clamp01(speed / SpeedForMaxAudio);
    }

    /// <summary>
    /// Puts a slider that passed an end stop while moving outwards back on it and stops it: +1 at the upper end,
    /// -1 at the lower end, 0 when neither.
    /// </summary>
    protected int ApplyEndStops(float distance)
    {
        var along = Vector3.Dot(Velocity, ParentSpaceSlideAxis);
        if (distance > SlideLimit && along > 0f)
        {
            Transform.LocalPosition = UpperLimit;
            Velocity = Vector3.Zero;
            return 1;
        }
        if (distance < 0f && along < 0f)
        {
            Transform.LocalPosition = LowerLimit;
            Velocity = Vector3.Zero;
            return -1;
        }
        return 0;
    }

    /// <summary>
    /// Whether an unattended slider at <paramref name="distance"/> makes its run. One resting exactly on an end stop
    /// stays there, except that a forced run leaves the end it does not head for: a slider sent up from its lower
    /// end stop would otherwise never move, and refuse touches for good.
    /// </summary>
    protected bool Runs(float distance, bool forced, bool upwards)
    {
        if (forced) return upwards ? distance != SlideLimit : distance != 0f;
        return distance != 0f && distance != SlideLimit;
    }

    /// <summary>
    /// Speeds an unattended slider up along its axis towards one end, to at most <paramref name="speed"/>, reaching
    /// it from rest in <paramref name="fullSpeedTime"/> seconds; any sideways part of the velocity is dropped.
    /// </summary>
    protected void AccelerateAlongAxis(bool upwards, float speed, float fullSpeedTime, float dt)
    {
        var along = Vector3.Dot(Velocity, ParentSpaceSlideAxis);
        var step = dt * speed / fullSpeedTime;
        if (upwards && along < speed) along += step;
        else if (!upwards && along > -speed) along -= step;
        Velocity = ParentSpaceSlideAxis * along;
    }

    /// <summary>
    /// Where the ray through the pixel meets the drag plane: the plane through the slider that holds the world
    /// slide axis and faces the main camera as squarely as the axis allows.
    /// </summary>
    protected bool HitDragPlane(Vector2 pixel, out Vector3 hit)
    {
        hit = default;
        if (World.Cameras.Main is not { } camera) return false;
        var axis = WorldSlideAxis();
        var side = Vector3.Cross(camera.Transform.Forward, axis).Normalized;
        var plane = new Plane(Vector3.Cross(axis, side), Transform.Position);
        var ray = camera.ScreenPointToRay(pixel);
        if (!plane.Raycast(ray, out var enter)) return false;
        hit = ray.GetPoint(enter);
        return true;
    }

    /// <summary>Sets the velocity that carries the slider <paramref name="distance"/> along its axis in this frame.</summary>
    protected void MoveByThisFrame(float distance)
    {
        var dt = World.Time.DeltaTime;
        // A frame with no time moves nothing; dividing by its zero length would put the slider at NaN.
        Velocity = dt > 0f ? ParentSpaceSlideAxis * (distance / dt) : Vector3.Zero;
    }

    /// <summary>The drag that follows the finger's motion since the last frame rather than a grab point.</summary>
    protected void RelativeDrag(TouchInfo touch)
    {
        if (!HitDragPlane(touch.pixelPosition, out var now) || !HitDragPlane(touch.prevPixelPosition, out var before)) return;
        MoveByThisFrame(Vector3.Dot(WorldSlideAxis(), now - before));
    }

    /// <summary>
    /// The start of a drag: a touch on a switched-off slider, or one the slider <paramref name="refuses"/>, is taken
    /// out of play; otherwise the slider stops under the finger and its sliding sound starts. Whether it was taken.
    /// </summary>
    protected bool BeginDrag(TouchInfo touch, bool refuses)
    {
        if (!Enabled || refuses)
        {
            DropTouch(touch);
            return false;
        }
        Velocity = Vector3.Zero;
        StartSlidingSound();
        return true;
    }

    /// <summary>Takes a touch the slider will not follow out of play.</summary>
    protected static void DropTouch(TouchInfo touch) => touch.target.Live()?.InvalidateTouch(touch);

    /// <summary>One of <paramref name="variations"/>, picked uniformly, when there are any; else <paramref name="single"/>.</summary>
    protected static void PlayOneOf(List<AudioClip?> variations, AudioClip? single)
    {
        var clip = variations.Count > 0 ? Utils.PickRandomFromList(variations) : single;
        if (clip is not null) Utils.PlayAudioClip2D(clip, 1f);
    }
}
