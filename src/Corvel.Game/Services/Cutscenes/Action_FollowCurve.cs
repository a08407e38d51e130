using Corvel.Engine;

namespace Corvel.Game.Services.Cutscenes;

/// <summary>
/// Moves its object along a path curve and turns it along the path, or towards a look target, rolled about its
/// forward axis. A clip that targets the action may swap the path and the look target for the frames it is told
/// in, through its custom properties "overrideCurve" and "overrideTarget".
/// </summary>
[CutsceneEventOverrideName("Follow Curve")]
public class Action_FollowCurve : CutsceneAction
{
    /// <summary>Designer-set: the path.</summary>
    public Curve? curve;

    /// <summary>The path for this frame, from the clip's custom property "overrideCurve".</summary>
    public Curve? overrideCurve;

    /// <summary>Not read.</summary>
    public string matchTag = "";

    /// <summary>Designer-set: the place on the path: the parameter 0 to 1, or a distance in world units with <see cref="distanceBasedPosition"/>.</summary>
    public float position;

    /// <summary>Designer-set: <see cref="position"/> is a distance along the path.</summary>
    public bool distanceBasedPosition;

    /// <summary>Designer-set: face along the path when there is no look target.</summary>
    public bool autoLookDirection = true;

    /// <summary>Designer-set: the look target.</summary>
    public Transform? target;

    /// <summary>Designer-set: the turn about the forward axis, in degrees.</summary>
    public float roll;

    /// <summary>The look target for this frame, from the clip's custom property "overrideTarget".</summary>
    public Transform? overrideTarget;

    /// <summary>The last look target's position.</summary>
    public Vector3 debugLookPos;

    /// <summary>Designer-set: turn gradually instead of at once.</summary>
    public bool softFocus;

    /// <summary>Designer-set: the rate of the gradual turn, per second.</summary>
    public float targetFocusStrength = 2f;

    [CutsceneAction("Set Position On Curve")]
    public virtual void SetPositionOnCurve(float value)
    {
        position = value;
        Step();
    }

    [CutsceneAction("Set Roll")]
    public virtual void SetRoll(float value)
    {
        roll = value;
        Step();
    }

    public virtual void SetCurve(Curve? value)
    {
        curve = value;
        Step();
    }

    public virtual void SetTarget(Transform? value)
    {
        target = value;
        Step();
    }

    [CutsceneEventExclude]
    public override void OnTimeOverCurveClip(CurveClip curveClip)
    {
        overrideCurve = (curveClip.GetCustomProperty("overrideCurve") as Curve).Live();
        overrideTarget = (curveClip.GetCustomProperty("overrideTarget") as Transform).Live();
    }

    [CutsceneEventExclude]
    public virtual void UpdatePosition()
    {
        if (Path() is not { } path) return;
        var p = path.GetPosition(Parameter(path, clampStored: true));
        if (Transform.Position != p) Transform.Position = p;
    }

    [CutsceneEventExclude]
    public virtual void UpdateLook()
    {
        var path = Path();
        Vector3 d;
        if ((overrideTarget.Live() ?? target.Live()) is { } look)
        {
            d = (look.Position - Transform.Position).Normalized;
            debugLookPos = look.Position;
        }
        else if (autoLookDirection && path is not null)
        {
            d = path.GetForwardNormal(Parameter(path, clampStored: false), 0.01f);
        }
        else
        {
            return;
        }
        TurnTowards(d);
    }

    protected override void Update() => Step();

    // An override holds only in the frames in which a clip told the action.
    protected override void LateUpdate()
    {
        overrideCurve = null;
        overrideTarget = null;
    }

    private void Step()
    {
        UpdatePosition();
        UpdateLook();
    }

    private Curve? Path() => overrideCurve.Live() ?? curve.Live();

    /// <summary>The path parameter of <see cref="position"/>, which is kept within the path when asked.</summary>
    private float Parameter(Curve path, bool clampStored)
    {
        var place = MathF.Max(position, 0f);
        float parameter;
        if (distanceBasedPosition)
        {
            var length = path.GetLength();
            place = MathF.Min(place, length);
            parameter = length > 0f ? place / length : 0f;
        }
        else
        {
            place = MathF.Min(place, 1f);
            parameter = place;
        }
        if (clampStored) position = place;
        return parameter;
    }

    private void TurnTowards(Vector3 d)
    {
        var forward = Transform.Forward;
        if (forward != d && d != Vector3.Zero)
        {
            Transform.Forward = softFocus ? Vector3.Slerp(forward, d, targetFocusStrength * World.Time.DeltaTime) : d;
        }
        var euler = Transform.LocalEulerAngles;
        if (euler.z != roll) Transform.LocalEulerAngles = new Vector3(euler.x, euler.y, roll);
    }
}
