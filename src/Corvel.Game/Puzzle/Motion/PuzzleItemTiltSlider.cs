using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// A slider in a slot that the player moves by tilting the device: the filtered accelerometer pushes it along the
/// slot while its face has focus, it clicks as it goes, and it stops for good once it passes its solved marker.
/// A touch on it solves it at once.
/// </summary>
public class PuzzleItemTiltSlider : PuzzleItemBase
{
    /// <summary>Designer-set: the left end of the slot.</summary>
    public Transform? LeftEdge;

    /// <summary>Designer-set: the right end of the slot.</summary>
    public Transform? RightEdge;

    /// <summary>Designer-set: where the slider is solved.</summary>
    public Transform? SolvedPos;

    /// <summary>Designer-set: share of the speed lost per second.</summary>
    public float Damping = 0.7f;

    /// <summary>Designer-set: gain from the tilt (in g) to the acceleration along the slot, units per second squared.</summary>
    public float AccelFactor = 1f;

    /// <summary>Designer-set: how close to the marker counts as solved, as a share of the slot's length.</summary>
    public float SolvedTolerance = 0.05f;

    /// <summary>Designer-set: one of these plays each time the slider has moved <see cref="ClickDistance"/>.</summary>
    public List<AudioClip?> ClickNoises = new();

    /// <summary>Designer-set: world units between two clicks.</summary>
    public float ClickDistance = 0.02f;

    /// <summary>World units per second along the slot.</summary>
    public float Velocity;

    public Vector3 LastClickPosition;

    /// <summary>Asleep until its face has focus. It also registers its hints and sets its collider from its state, as every item does.</summary>
    protected override void Start()
    {
        base.Start();
        Enabled = false;
        Velocity = 0f;
    }

    public override void SetFaceHasFocus(bool hasFocus)
    {
        if (hasFocus && IsActive() && !IsSolved())
        {
            Enabled = true;
            Velocity = 0f;
            LastClickPosition = Transform.Position;
            return;
        }
        Enabled = false;
    }

    public void TouchStart(ControlManagerBase.TouchInfo touch) => ItemSolved();

    protected override void Update()
    {
        if (IsSolved()) return;
        UpdateVelocity();
        DampVelocity();
        ApplyVelocity();
        ClampSliderToSlot();
        CheckForSolution();
        if ((Transform.Position - LastClickPosition).Magnitude <= ClickDistance) return;
        LastClickPosition = Transform.Position;
        if (Utils.PickRandomFromList(ClickNoises) is { } click) Utils.PlayAudioClip2D(click, 1f);
    }

    public void UpdateVelocity()
    {
        if (ControlManagerBase.Instance.Live() is not { } touches) return;
        var g = touches.GetFilteredAccelValue().y;
        if (touches.LastNonFaceUpOrientation == DeviceOrientation.LandscapeRight) g = -g;
        Velocity -= g * AccelFactor * World.Time.DeltaTime;
    }

    public void DampVelocity() => Velocity *= MathF.Pow(1f - Damping, World.Time.DeltaTime);

    public void ApplyVelocity()
    {
        if (Slot() is not var (left, right)) return;
        Transform.Position += (right - left).Normalized * (Velocity * World.Time.DeltaTime);
    }

    /// <summary>Puts the slider back on the slot; its velocity is left as it is.</summary>
    public void ClampSliderToSlot()
    {
        if (Slot() is not var (left, right)) return;
        var slot = right - left;
        var length = slot.Magnitude;
        var t = FloatMath.Clamp01(Vector3.Dot(Transform.Position - left, slot / length) / length);
        Transform.Position = left + slot * t;
    }

    public void CheckForSolution()
    {
        if (Slot() is not var (left, right) || SolvedPos.Live() is not { } solved) return;
        var length = (right - left).Magnitude;
        if ((Transform.Position - solved.Position).Magnitude < length * SolvedTolerance) ItemSolved();
    }

    /// <summary>The slot's two ends in world space, or none while either is missing.</summary>
    private (Vector3 Left, Vector3 Right)? Slot() =>
        LeftEdge.Live() is { } left && RightEdge.Live() is { } right ? (left.Position, right.Position) : null;
}
