using Corvel.Engine;
using static Corvel.Game.ControlManagerBase;

namespace Corvel.Game;

/// <summary>
/// A bar set into the box spinner's turning box, which the player pushes out of its start. Released, it runs home
/// by itself; pushed, it goes only as far as the obstacles that rays from its start positions find; when a point
/// on it meets its solve point it snaps to its far end, clicks into place and tells the box.
/// </summary>
public class PuzzleItemBoxSpinnerSlider : PuzzleItemLinearSliderBase
{
    public delegate void OnSliderSolvedEvent();

    // The obstacle rays reach this far, in world units.
    private const float ObstacleRayLength = 5f;

    /// <summary>Designer-set: points on the slider from whose start positions the obstacle rays are cast.</summary>
    public Transform?[] RayCastPoints = [];

    /// <summary>Designer-set: the obstacles.</summary>
    public Collider?[] Colliders = [];

    /// <summary>Designer-set: the starting fraction of the travel, 0..1.</summary>
    public float InitialPosition;

    /// <summary>Designer-set: a fraction of the travel kept and saved for scripts; the solve test goes by the solve points.</summary>
    public float SolvedPosition = 1f;

    /// <summary>Designer-set: the speed, in parent units per second, of the unattended run to an end.</summary>
    public float AutoMoveSpeed = 1f;

    /// <summary>Designer-set: seconds the run takes to reach its speed from rest.</summary>
    public float AutoMoveFullSpeedTime = 0.5f;

    /// <summary>Designer-set: the click played once on solving.</summary>
    public AudioClip? SnappedIntoPlaceClip;

    /// <summary>Designer-set: the point to reach.</summary>
    public Transform? SolvePoint;

    /// <summary>Designer-set: the point on the slider (or the box) that must reach <see cref="SolvePoint"/>.</summary>
    public Transform? SolvePointAttachment;

    /// <summary>Designer-set: the world distance between the two points that solves the slider.</summary>
    public float SolveDistance = 0.02f;

    /// <summary>Designer-set: solving sets the item Inactive and disables the component.</summary>
    public bool DisableWhenSolved = true;

    /// <summary>A forced run to an end is under way.</summary>
    public bool DoingForceAutoMove;

    /// <summary>The relative target of the forced run, 0..1; above 0 the unattended run heads for the far end.</summary>
    public float ForcedAutoMoveTarget;

    /// <summary>The world positions of <see cref="RayCastPoints"/> on start; they do not follow the slider.</summary>
    public Vector3[]? RayCastPointsStartPositions;

    public event OnSliderSolvedEvent? OnSliderSolved;

    protected override void Start()
    {
        base.Start();
        StartTrack(InitialPosition);
        if (RayCastPoints.Length == 0) return;
        RayCastPointsStartPositions = new Vector3[RayCastPoints.Length];
        for (var i = 0; i < RayCastPoints.Length; i++)
        {
            RayCastPointsStartPositions[i] = RayCastPoints[i].Live()?.Position ?? Transform.Position;
        }
    }

    public void TouchStart(TouchInfo touch) => BeginDrag(touch, refuses: DoingForceAutoMove);

    public void TouchMove(TouchInfo touch) => RelativeDrag(touch);

    public void TouchEnd(TouchInfo touch)
    {
    }

    public void ChangeSolvedPosition(float newPosition)
    {
        SolvedPosition = FloatMath.Clamp01(newPosition);
        ItemUnsolved();
        Enabled = true;
    }

    /// <summary>Turns the unattended run towards the far end (a target above 0) and refuses touches until the slider is solved.</summary>
    public void StartAutoMove(float target)
    {
        DoingForceAutoMove = true;
        ForcedAutoMoveTarget = FloatMath.Clamp01(target);
        TouchInter.Live()?.InvalidateAllTouches();
    }

    public float GetRelativePosition() => DistanceAlongAxis() / SlideLimit;

    /// <summary>The per-frame step: move, the unattended run, obstacles, end stops, sound, then the solve test.</summary>
    protected override void Update()
    {
        var dt = World.Time.DeltaTime;
        Transform.LocalPosition += Velocity * dt;
        var p = DistanceAlongAxis();
        var upwards = ForcedAutoMoveTarget > 0f;
        if (!IsHeld && Runs(p, DoingForceAutoMove, upwards)) AccelerateAlongAxis(upwards, AutoMoveSpeed, AutoMoveFullSpeedTime, dt);

        if (NearestObstacle() is { } free && p > free && Vector3.Dot(Velocity, ParentSpaceSlideAxis) > 0f)
        {
            PlaceAt(free);
            Velocity = Vector3.Zero;
        }

        ApplyEndStops(p);
        UpdateSlidingSound();
        TestSolved();
    }

    /// <summary>How far the slider may go out from its start: the distance of the nearest obstacle over every ray and collider.</summary>
    private float? NearestObstacle()
    {
        if (RayCastPointsStartPositions is not { } starts || Colliders.Length == 0) return null;
        var direction = WorldSlideAxis();
        float? nearest = null;
        foreach (var collider in Colliders)
        {
            if (collider.Live() is not { } obstacle) continue;
            foreach (var start in starts)
            {
                if (!obstacle.Raycast(new Ray(start, direction), out var hit, ObstacleRayLength)) continue;
                var distance = (hit.Point - start).Magnitude;
                if (nearest is null || distance < nearest) nearest = distance;
            }
        }
        return nearest;
    }

    private void TestSolved()
    {
        if (SolvePoint.Live() is not { } point || SolvePointAttachment.Live() is not { } attachment)
        {
            KLDebug.WarningWithObject("PuzzleItemBoxSpinnerSlider - No solve point on " + Name, this);
            return;
        }
        if (Vector3.Distance(attachment.Position, point.Position) > SolveDistance)
        {
            ItemUnsolved();
            return;
        }
        Transform.LocalPosition = UpperLimit;
        Velocity = Vector3.Zero;
        DoingForceAutoMove = false;
        StopSlidingSound();
        if (SnappedIntoPlaceClip is not null) Utils.PlayAudioClip2D(SnappedIntoPlaceClip, 1f);
        ItemSolved();
        OnSliderSolved?.Invoke();
        if (!DisableWhenSolved) return;
        SetState(PuzzleStates.Inactive);
        Enabled = false;
    }

    public override ComponentSaveBase CreateSaveData() => new PuzzleItemBoxSpinnerSliderSaveData();

    public override void SaveData(ComponentSaveBase record)
    {
        base.SaveData(record);
        if (record is not PuzzleItemBoxSpinnerSliderSaveData data) return;
        data.SolvedPosition = SolvedPosition;
        data.ForcedAutoMoveTarget = ForcedAutoMoveTarget;
        data.DoingForceAutoMove = DoingForceAutoMove;
        data.LocalPosition = Transform.LocalPosition;
        data.LocalRotation = Transform.LocalRotation;
    }

    public override void LoadData(ComponentSaveBase record, int version)
    {
        base.LoadData(record, version);
        if (record is PuzzleItemBoxSpinnerSliderSaveData data)
        {
            SolvedPosition = data.SolvedPosition;
            ForcedAutoMoveTarget = data.ForcedAutoMoveTarget;
            DoingForceAutoMove = data.DoingForceAutoMove;
            Transform.SetLocalPositionAndRotation(data.LocalPosition, data.LocalRotation);
        }
        Velocity = Vector3.Zero;
    }

    public class PuzzleItemBoxSpinnerSliderSaveData : PuzzleItemSaveData
    {
        public float SolvedPosition;

        public float ForcedAutoMoveTarget;

        public bool DoingForceAutoMove;

        public Vector3 LocalPosition;

        public Quaternion LocalRotation;
    }
}
