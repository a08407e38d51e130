using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The older general rotor, kept for scenes that still hold it: turned each frame rather than in the physics
/// step, its angle one value in 0..360 that is not saved, with an optional allowed arc, simulated gravity about
/// a pivot, and a solved angle the released item is drawn towards.
/// </summary>
[RequiresComponent(typeof(TouchInterface))]
public class PuzzleItemRotate : PuzzleItemBase
{
    private const float RadiansToDegrees = 57.29578f;

    /// <summary>Designer-set: rotation centre and gravity pivot; the item's own position when unset.</summary>
    public Transform? RotateAround;

    /// <summary>Designer-set: the axis in the item's own frame.</summary>
    public Vector3 RotateAxis = new(0f, 0f, 1f);

    /// <summary>Designer-set: share of velocity lost per second once released.</summary>
    public float RotationDamping = 0.8f;

    /// <summary>Designer-set: simulated gravity about <see cref="RotateAround"/>.</summary>
    public bool ApplyGravity;

    /// <summary>Designer-set: strength of the gravity.</summary>
    public float GravityScale = 1f;

    /// <summary>Designer-set: the solved angle in degrees; negative for none.</summary>
    public float SolvedRotation = -1f;

    /// <summary>Designer-set: degrees either side of the solved angle that count as solved.</summary>
    public float SolveTolerance = 10f;

    /// <summary>Designer-set: keep the angle out of the arc between the limits.</summary>
    public bool ApplyLimits;

    /// <summary>Designer-set: degrees; the arc from <see cref="UpperLimit"/> up to this one is forbidden.</summary>
    public float LowerLimit;

    /// <summary>Designer-set: degrees; see <see cref="LowerLimit"/>.</summary>
    public float UpperLimit;

    /// <summary>Designer-set: the greatest angular velocity, degrees per second.</summary>
    public float MaxAngularVelocity = 360f;

    public float AngularVelocity { get; private set; }

    /// <summary>Degrees, 0..360.</summary>
    public float TotalRotation { get; private set; }

    public TouchInterface? TouchInt { get; private set; }

    public Plane TouchPlane { get; private set; }

    public Vector3 TouchPlaneRotateCenter { get; private set; }

    private Vector3 RotationCentre => (RotateAround.Live() ?? Transform).Position;

    private Vector3 WorldAxis => Transform.Rotation * RotateAxis;

    protected override void Start()
    {
        base.Start();
        TouchInt = GetComponent<TouchInterface>();
        if (ApplyGravity && !RotateAround.IsAlive())
        {
            World.Log.Warning("Gravity enabled but no rotate around point specified. Disabling", this);
            ApplyGravity = false;
        }
        if (ApplyLimits)
        {
            UpperLimit = KLMath.WrapAngle0To360(UpperLimit);
            LowerLimit = KLMath.WrapAngle0To360(LowerLimit);
            if (LowerLimit == 0f) LowerLimit = 360f;
            KLDebug.Assert(UpperLimit < LowerLimit, "Invalid limits in rotate joint");
        }
        KLDebug.Assert(false, "This class is depracated");
    }

    protected override void Update()
    {
        var dt = World.Time.DeltaTime;
        if (dt <= float.Epsilon) return;
        AngularVelocity = FloatMath.Clamp(AngularVelocity, -MaxAngularVelocity, MaxAngularVelocity);

        var correction = 0f;
        if (ApplyLimits && AngularVelocity != 0f)
        {
            var next = KLMath.WrapAngle0To360(TotalRotation + AngularVelocity * dt);
            if (UpperLimit < next && next < LowerLimit)
            {
                var limit = AngularVelocity > 0f ? UpperLimit : LowerLimit;
                AngularVelocity = 0f;
                correction = (limit - TotalRotation) / dt;
            }
        }

        var applied = (correction + AngularVelocity) * dt;
        var centre = RotationCentre;
        Transform.RotateAround(centre, WorldAxis, applied);
        TotalRotation += applied;
        if (TotalRotation < 0f) TotalRotation += 360f;
        else if (TotalRotation > 360f) TotalRotation -= 360f;

        if (TouchInt.Live() is { } receiver && receiver.GetNumTouches() > 0) return;

        if (SolvedRotation >= 0f && MathF.Abs(TotalRotation - SolvedRotation) < SolveTolerance)
        {
            ItemSolved();
            var distance = MathF.Abs(TotalRotation - SolvedRotation);
            var above = TotalRotation > SolvedRotation && TotalRotation - SolvedRotation < 180f;
            AngularVelocity = distance * dt * 180f * (above ? -1f : 1f);
            return;
        }
        if (ApplyGravity && RotateAround.Live() is { } pivot) ApplyGravityAbout(pivot.Position, dt);
        AngularVelocity *= MathF.Pow(1f - RotationDamping, dt);
        if (SolvedRotation >= 0f) ItemUnsolved();
    }

    private void ApplyGravityAbout(Vector3 pivot, float dt)
    {
        var lever = Transform.Position - pivot;
        lever.y = 0f;
        var m = lever.Magnitude;
        var s = Vector3.Dot(Vector3.Cross(lever, WorldAxis), Vector3.Up) < 0f ? -m : m;
        AngularVelocity += GravityScale * dt * s * 1000f;
    }

    /// <summary>
    /// The drag plane goes across the axis through the rotation centre, not through the face the finger landed on:
    /// seen off the axis, a plane in front of the centre lies round a point the screen shows beside the item's
    /// centre, and a finger circling the item would turn it by far more or less than its own turn.
    /// </summary>
    public void TouchStart(ControlManagerBase.TouchInfo touch)
    {
        TouchPlaneRotateCenter = RotationCentre;
        TouchPlane = new Plane(WorldAxis, TouchPlaneRotateCenter);
    }

    /// <summary>Turns by the angle the finger swept about the centre since the last frame.</summary>
    public void TouchMove(ControlManagerBase.TouchInfo touch)
    {
        AngularVelocity = 0f;
        if (World.Cameras.Main is not { } camera) return;
        var current = camera.ScreenPointToRay(touch.pixelPosition);
        var previous = camera.ScreenPointToRay(touch.prevPixelPosition);
        var plane = TouchPlane;
        if (!plane.Raycast(current, out var enterCurrent) || !plane.Raycast(previous, out var enterPrevious)) return;
        var u = (current.GetPoint(enterCurrent) - TouchPlaneRotateCenter).Normalized;
        var v = (previous.GetPoint(enterPrevious) - TouchPlaneRotateCenter).Normalized;
        // Read by its sine as well as its cosine, a still finger sweeps exactly nothing; at most 90 degrees a move.
        var theta = FloatMath.Clamp(MathF.Atan2(Vector3.Dot(WorldAxis, Vector3.Cross(v, u)), Vector3.Dot(u, v)), -MathF.PI / 2f, MathF.PI / 2f);
        var velocity = theta * RadiansToDegrees / World.Time.DeltaTime;
        AngularVelocity = float.IsFinite(velocity) ? velocity : 0f;
    }

    public void TouchEnd(ControlManagerBase.TouchInfo touch)
    {
    }
}
