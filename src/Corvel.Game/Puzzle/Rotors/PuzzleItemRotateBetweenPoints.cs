using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// A limited rotor (a handle, a flap, a valve): turns between <see cref="MinAngle"/> and <see cref="MaxAngle"/>,
/// is damped when released, is solved within <see cref="Tolerance"/> of its upper angle, and tells the level
/// graphs when it reaches or leaves either limit.
/// </summary>
public class PuzzleItemRotateBetweenPoints : PuzzleItemRotateBase
{
    public delegate void GraphEventHandler(object sender, EventArgs e);

    /// <summary>Designer-set: lower limit of the absolute rotation, degrees.</summary>
    public float MinAngle;

    /// <summary>Designer-set: upper limit and solved angle, degrees.</summary>
    public float MaxAngle = 90f;

    /// <summary>Designer-set: degrees either side of a limit within which the rotor rests on it.</summary>
    public float Tolerance = 2f;

    /// <summary>Designer-set: share of velocity lost per second once released.</summary>
    public float Damping = 0.99f;

    /// <summary>Designer-set: solving drops the item's touches.</summary>
    public bool DiscardTouchesOnSolved = true;

    /// <summary>Designer-set: the solve waits until the item is released.</summary>
    public bool RequiresReleaseToSolve;

    /// <summary>Designer-set: the solved test runs at all.</summary>
    public bool CanBeSolved = true;

    /// <summary>Designer-set: reaching a limit that has a listener drops the item's touches.</summary>
    public bool DiscardTouchesAtLimits;

    public bool AtUpperLimit { get; private set; }

    public bool AtLowerLimit { get; private set; }

    public event GraphEventHandler? OnHitUpperLimit;

    public event GraphEventHandler? OnHitLowerLimit;

    public event GraphEventHandler? OnLeaveUpperLimit;

    public event GraphEventHandler? OnLeaveLowerLimit;

    /// <summary>The rotor starts at angle 0, so a limit at 0 raises no hit event.</summary>
    protected override void Start()
    {
        base.Start();
        AtLowerLimit = MinAngle == 0f;
        AtUpperLimit = MaxAngle == 0f;
    }

    protected override float GetPositionCorrectionVelocity() => GetLimitCorrection(MinAngle, MaxAngle);

    protected override void UpdateVelocity() => DampVelocity(Damping);

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        if (CanBeSolved) CheckSolved();
        var rotation = GetAbsoluteRotation();
        AtUpperLimit = FollowLimit(MathF.Abs(MaxAngle - rotation) < Tolerance, AtUpperLimit, OnHitUpperLimit, OnLeaveUpperLimit);
        AtLowerLimit = FollowLimit(MathF.Abs(MinAngle - rotation) < Tolerance, AtLowerLimit, OnHitLowerLimit, OnLeaveLowerLimit);
    }

    private bool FollowLimit(bool near, bool wasNear, GraphEventHandler? hit, GraphEventHandler? leave)
    {
        if (near == wasNear) return near;
        if (near && hit is not null)
        {
            hit(this, EventArgs.Empty);
            if (DiscardTouchesAtLimits) TouchInt.Live()?.InvalidateAllTouches();
        }
        else if (!near)
        {
            leave?.Invoke(this, EventArgs.Empty);
        }
        return near;
    }

    /// <summary>Solved within the tolerance of the upper angle; runs every step and never unsolves.</summary>
    protected virtual void CheckSolved()
    {
        if (MathF.Abs(MaxAngle - GetAbsoluteRotation()) >= Tolerance || (RequiresReleaseToSolve && IsTouched())) return;
        ItemSolved();
        if (DiscardTouchesOnSolved) TouchInt.Live()?.InvalidateAllTouches();
    }
}
