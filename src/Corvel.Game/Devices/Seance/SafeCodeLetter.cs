using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// One letter wheel of the seance safe door. The door's spinner knob turns it; left alone it snaps to its nearest
/// letter, or, told to return, spins back through several turns to its start letter. Its shown angle eases from
/// letter to letter so the letters seem to click over. Nothing of it is saved: it starts at its start letter.
/// </summary>
public class SafeCodeLetter : SceneComponent
{
    /// <summary>A local axis of the wheel.</summary>
    public enum Axis
    {
        X = 0,
        Y = 1,
        Z = 2,
    }

    /// <summary>Designer-set: the local axis the wheel turns about.</summary>
    public Axis RotateAxis = Axis.X;

    /// <summary>Designer-set: how many letters the wheel carries round its rim.</summary>
    public int NumSegments = 8;

    /// <summary>Designer-set: share per second of the way back to the start covered while returning.</summary>
    public float ReturnSpeed = 10f;

    /// <summary>Designer-set: share per second of the way to the nearest letter covered while snapping.</summary>
    public float SnapSpeed = 15f;

    /// <summary>The wheel spins back to its start letter.</summary>
    public bool MoveToStartSegment;

    /// <summary>The wheel settles on its nearest letter.</summary>
    public bool MoveToClosestSegment;

    /// <summary>Designer-set: the letter (0 to NumSegments - 1) the code needs on this wheel.</summary>
    public int CorrectSegment = -1;

    /// <summary>Designer-set: 0 turns the shown wheel evenly, 1 eases it fully from letter to letter.</summary>
    public float MovementSmoothing = 0.5f;

    /// <summary>Designer-set: whole turns the wheel spins through on its way back to the start.</summary>
    public int NumRotationsOnReturn = 10;

    /// <summary>The local rotation on start, which the turn is added to.</summary>
    public Quaternion InitialDrivenRotation = Quaternion.Identity;

    /// <summary>The wheel's turn in degrees; the start letter is at whole turns.</summary>
    public float Angle;

    /// <summary>The letter the wheel is nearest; not wrapped, so it can stand at NumSegments or above.</summary>
    public int CurrentSegment;

    private bool driven;

    private float SegmentAngle => 360f / NumSegments;

    private float StartAngle => NumRotationsOnReturn * 360f;

    protected override void Start()
    {
        InitialDrivenRotation = Transform.LocalRotation;
        Angle = StartAngle;
    }

    public void Rotate(float angle)
    {
        Angle += angle;
        driven = true;
    }

    public void SetAngle(float angle) => Angle = angle;

    public bool IsInCorrectPlace() => CurrentSegment == CorrectSegment;

    protected override void FixedUpdate()
    {
        var dt = World.Time.DeltaTime;
        var s = SegmentAngle;
        CurrentSegment = (int)MathF.Round(Angle / s);
        if (MoveToStartSegment)
        {
            Angle = FloatMath.Lerp(Angle, StartAngle, ReturnSpeed * dt);
            return;
        }
        if (MoveToClosestSegment) Angle = FloatMath.LerpAngle(Angle, s * CurrentSegment, SnapSpeed * dt);
        // Kept within one turn while the knob drives it too, so that the letter it stands on when the knob is let
        // go is one of its own and not a count of turns. A wheel resting at its start is left at its whole turns,
        // so that being sent back to the start does not spin it.
        if (MoveToClosestSegment || driven) Angle = KLMath.WrapAngle0To360(Angle);
        driven = false;
    }

    /// <summary>Shows the wheel turned through whole letters plus an eased share of the letter it is between.</summary>
    protected override void LateUpdate()
    {
        var s = SegmentAngle;
        var f = FloatMath.Repeat(Angle, s) / s;
        var g = f + (KLMath.SmoothInAndOut(f) - f) * MovementSmoothing;
        var shown = s * MathF.Floor(Angle / s) + s * g;
        Transform.LocalRotation = InitialDrivenRotation * Quaternion.AngleAxis(shown, AxisVector());
    }

    private Vector3 AxisVector() => RotateAxis switch
    {
        Axis.Y => Vector3.Up,
        Axis.Z => Vector3.Forward,
        _ => Vector3.Right,
    };
}
