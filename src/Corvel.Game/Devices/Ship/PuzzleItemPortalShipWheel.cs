using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The steering wheel of the miniature ship: a limited auto-rotating rotor whose position, -1 to 1 between its
/// limits, steers the portal ship. Once a finger has held it, a released wheel springs back towards its start
/// angle at a speed proportional to its deflection; before that it only feels the inherited push. The arming is
/// not saved, so a loaded wheel is unarmed until it is next held.
/// </summary>
public class PuzzleItemPortalShipWheel : PuzzleItemAutoRotateBetweenPoints
{
    /// <summary>True for good once a touch has been held on the wheel during a physics step.</summary>
    public bool HasBeenTouched { get; private set; }

    /// <summary>-1 at <c>MinAngle</c>, 0 halfway, 1 at <c>MaxAngle</c>; not clamped.</summary>
    public float GetShipWheelOffset() => (GetAbsoluteRotation() - MinAngle) / (MaxAngle - MinAngle) * 2f - 1f;

    /// <summary>Ends every touch the wheel holds, without a touch end.</summary>
    public void InvalidateTouches() => TouchInt.Live()?.InvalidateAllTouches();

    public bool IsBeingSteeredByPlayer() => IsTouched();

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        if (IsTouched()) HasBeenTouched = true;
    }

    /// <summary>The spring replaces the velocity outright: no momentum, no inherited damping.</summary>
    protected override void UpdateVelocity()
    {
        if (HasBeenTouched) AngularVelocity = -World.Time.DeltaTime * AutoMoveAcceleration * GetAbsoluteRotation();
    }
}
