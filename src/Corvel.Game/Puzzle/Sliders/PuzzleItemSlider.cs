using Corvel.Engine;
using static Corvel.Game.ControlManagerBase;

namespace Corvel.Game;

/// <summary>
/// A bolt, drawer or lever that slides along one straight axis between two end stops. The finger's grab point
/// stays under the finger; released, the slider coasts and slows, can be pulled by gravity or run to an end by
/// itself, knocks at its end stops, and is solved when it rests at a set fraction of its travel. Level devices
/// derive it and replace or extend its per-frame step.
/// </summary>
public class PuzzleItemSlider : PuzzleItemLinearSliderBase
{
    // Within this distance of an end stop the slider counts as being at it, for the knock.
    private const float EndZone = 0.01f;
    private const float Gravity = 9.81f;

    /// <summary>Designer-set: the starting fraction of the travel, 0..1.</summary>
    public float InitialPosition;

    /// <summary>Designer-set: the fraction of the travel at which the slider is solved, 0..1.</summary>
    public float SolvedPosition = 1f;

    /// <summary>Designer-set: the distance, in parent units, from the solved point that still counts as solved.</summary>
    public float SolvedTolerance = 0.01f;

    /// <summary>Designer-set: the fraction of the velocity lost per second when free.</summary>
    public float Damping = 0.8f;

    /// <summary>Designer-set: released, the slider runs to an end by itself instead of coasting.</summary>
    public bool AlwaysMoveToLimit;

    /// <summary>Designer-set: the speed, in parent units per second, such a run reaches.</summary>
    public float AutoMoveSpeed = 1f;

    /// <summary>Designer-set: seconds such a run takes to reach its speed from rest.</summary>
    public float AutoMoveFullSpeedTime = 0.5f;

    /// <summary>Designer-set: solving sets the item Hidden and disables the component.</summary>
    public bool DisableWhenSolved = true;

    /// <summary>Designer-set: no solving or unsolving while a finger holds the slider.</summary>
    public bool RequireReleaseToSolve = true;

    /// <summary>Designer-set: the gravity factor along the axis; 0 switches gravity off.</summary>
    public float GravForce;

    /// <summary>Designer-set: the knock played on arriving at an end stop.</summary>
    public AudioClip? HitLimitClip;

    /// <summary>Designer-set: when not empty, one of these knocks is played instead of <see cref="HitLimitClip"/>.</summary>
    public List<AudioClip?> HitLimitClipVariations = new();

    /// <summary>Designer-set: the slider becomes unsolved again when moved away from the solved point.</summary>
    public bool AllowUnsolve = true;

    /// <summary>A forced run to an end is under way.</summary>
    public bool DoingForceAutoMove;

    /// <summary>The relative target of the forced run, 0..1; only whether it is above 0 matters.</summary>
    public float ForcedAutoMoveTarget;

    /// <summary>The point of the slider under the finger at touch start, in the slider's own local space.</summary>
    public Vector3 LocalGrabPoint;

    protected override void Start()
    {
        base.Start();
        StartTrack(InitialPosition);
    }

    public void TouchStart(TouchInfo touch)
    {
        if (!BeginDrag(touch, refuses: DoingForceAutoMove)) return;
        if (HitDragPlane(touch.pixelPosition, out var hit)) LocalGrabPoint = Transform.InverseTransformPoint(hit);
    }

    /// <summary>Sets the velocity that brings the grab point under the finger in this frame; the end stops clamp it.</summary>
    public void TouchMove(TouchInfo touch)
    {
        if (!HitDragPlane(touch.pixelPosition, out var hit)) return;
        var grab = Transform.TransformPoint(LocalGrabPoint);
        MoveByThisFrame(Vector3.Dot(WorldSlideAxis(), hit - grab));
    }

    /// <summary>Nothing: the slider coasts with the velocity of the last move.</summary>
    public void TouchEnd(TouchInfo touch)
    {
    }

    public void ChangeSolvedPosition(float newPosition)
    {
        SolvedPosition = FloatMath.Clamp01(newPosition);
        ItemUnsolved();
        Enabled = true;
    }

    /// <summary>
    /// Sends the slider to its upper end stop (a target above 0) or its lower one, and refuses touches until it is
    /// solved; only a slider that always moves to a limit makes the run.
    /// </summary>
    public void StartAutoMove(float target)
    {
        DoingForceAutoMove = true;
        ForcedAutoMoveTarget = FloatMath.Clamp01(target);
        TouchInter.Live()?.InvalidateAllTouches();
    }

    /// <summary>The distance along the axis from the lower end stop over the travel; not clamped.</summary>
    public float GetRelativePosition() => DistanceAlongAxis() / SlideLimit;

    /// <summary>The relative position one frame ahead at the current velocity.</summary>
    public float GetFutureRelativePosition()
    {
        var ahead = Transform.LocalPosition + Velocity * World.Time.DeltaTime;
        return Vector3.Dot(ahead - LowerLimit, ParentSpaceSlideAxis) / SlideLimit;
    }

    /// <summary>Moves the slider under another parent without moving it in the world, carrying its limits and axis along.</summary>
    public void ChangeParent(Transform? newParent)
    {
        var oldParent = Transform.Parent;
        var lower = ToWorldPoint(oldParent, LowerLimit);
        var upper = ToWorldPoint(oldParent, UpperLimit);
        var axis = oldParent is null ? ParentSpaceSlideAxis : oldParent.TransformDirection(ParentSpaceSlideAxis);
        Transform.SetParent(newParent, worldPositionStays: true);
        LowerLimit = newParent is null ? lower : newParent.InverseTransformPoint(lower);
        UpperLimit = newParent is null ? upper : newParent.InverseTransformPoint(upper);
        ParentSpaceSlideAxis = newParent is null ? axis : newParent.InverseTransformDirection(axis);
    }

    /// <summary>The per-frame step: move, knock, speed, end stops, sound, gravity, then the solve test.</summary>
    protected override void Update()
    {
        var dt = World.Time.DeltaTime;
        var wasAtEnd = IsAtEnd(DistanceAlongAxis());
        Transform.LocalPosition += Velocity * dt;
        var p = DistanceAlongAxis();
        if (!wasAtEnd && IsAtEnd(p)) PlayOneOf(HitLimitClipVariations, HitLimitClip);

        var held = IsHeld;
        if (!AlwaysMoveToLimit) Velocity *= MathF.Pow(1f - Damping, dt);
        else if (!held)
        {
            var upwards = DoingForceAutoMove ? ForcedAutoMoveTarget > 0f : Vector3.Dot(Velocity, ParentSpaceSlideAxis) >= 0f;
            if (Runs(p, DoingForceAutoMove, upwards)) AccelerateAlongAxis(upwards, AutoMoveSpeed, AutoMoveFullSpeedTime, dt);
        }

        ApplyEndStops(p);
        UpdateSlidingSound();

        if (!held && GravForce != 0f)
        {
            var pull = -Vector3.Dot(WorldSlideAxis(), Vector3.Up);
            Velocity += ParentSpaceSlideAxis * (GravForce * pull * dt * Gravity);
        }

        UpdateSolvedState(p, held);
    }

    /// <summary>The solve test at the end of the step, at <paramref name="p"/> along the axis; a device with a rule of its own replaces it.</summary>
    protected virtual void UpdateSolvedState(float p, bool held)
    {
        if (held && RequireReleaseToSolve) return;
        var clamped = FloatMath.Clamp(p, 0f, SlideLimit);
        if (MathF.Abs(clamped - SolvedPosition * SlideLimit) < SolvedTolerance)
        {
            ItemSolved();
            DoingForceAutoMove = false;
            if (DisableWhenSolved)
            {
                SetState(PuzzleStates.Hidden);
                Enabled = false;
            }
            StopSlidingSound();
        }
        else if (AllowUnsolve)
        {
            ItemUnsolved();
        }
    }

    private bool IsAtEnd(float distance) => distance <= EndZone || distance >= SlideLimit - EndZone;

    private static Vector3 ToWorldPoint(Transform? parent, Vector3 point) => parent is null ? point : parent.TransformPoint(point);

    public override ComponentSaveBase CreateSaveData() => new PuzzleItemSliderSaveData();

    public override void SaveData(ComponentSaveBase record)
    {
        base.SaveData(record);
        if (record is not PuzzleItemSliderSaveData data) return;
        data.SolvedPosition = SolvedPosition;
        data.ForcedAutoMoveTarget = ForcedAutoMoveTarget;
        data.DoingForceAutoMove = DoingForceAutoMove;
        data.LocalPosition = Transform.LocalPosition;
    }

    /// <summary>The limits are not saved: they come from the start, which runs before a save is loaded.</summary>
    public override void LoadData(ComponentSaveBase record, int version)
    {
        base.LoadData(record, version);
        if (record is PuzzleItemSliderSaveData data)
        {
            SolvedPosition = data.SolvedPosition;
            DoingForceAutoMove = data.DoingForceAutoMove;
            ForcedAutoMoveTarget = data.ForcedAutoMoveTarget;
            Transform.LocalPosition = data.LocalPosition;
        }
        Velocity = Vector3.Zero;
    }

    public class PuzzleItemSliderSaveData : PuzzleItemSaveData
    {
        public float SolvedPosition;

        public float ForcedAutoMoveTarget;

        public bool DoingForceAutoMove;

        public Vector3 LocalPosition;
    }
}
