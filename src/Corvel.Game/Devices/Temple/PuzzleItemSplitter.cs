using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The temple's spring-loaded skull splitter: a lever the player pushes to its upper limit. Reaching it solves
/// the lever and takes it from the finger; three seconds later the lever unsolves itself so that it can be worked
/// again, and while it is neither solved nor held its spring pulls it back towards rest. It saves the plain rotor
/// record; a save taken while it is solved unsolves it three seconds after the load.
/// </summary>
public class PuzzleItemSplitter : PuzzleItemRotateBetweenPoints
{
    // Seconds the lever stays solved.
    private const float ResetTime = 3f;
    // Seconds it must have been unsolved before it can be solved again.
    private const float DebounceTime = 0.1f;
    // Degrees from rest beyond which the lever is kept awake, so that it cannot fall asleep away from rest.
    private const float AwakeAngle = 1f;

    /// <summary>Designer-set: the spring's pull back towards rest, degrees per second squared; it must take the lever out of the solving band within a tenth of a second.</summary>
    public float ReturnSpeed;

    /// <summary>Designer-set: the receiver the lever works on; the scene's own, not used by the lever.</summary>
    public PuzzleItemReceiveInventory? Placement;

    /// <summary>Designer-set: degrees; the scene's own, not used by the lever.</summary>
    public float AngleToDisablePlacement;

    /// <summary>Seconds the lever has been unsolved since its last solve.</summary>
    public float DebounceTimer;

    /// <summary>Seconds the lever has been solved.</summary>
    public float ResetTimer;

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        var dt = World.Time.DeltaTime;
        if (GetAbsoluteRotation() > AwakeAngle) WakeUp();
        if (IsSolved())
        {
            TouchInt.Live()?.InvalidateAllTouches();
            if (ResetTimer > ResetTime)
            {
                ItemUnsolved();
                ResetTimer = 0f;
            }
            ResetTimer += dt;
        }
        else if (!IsTouched())
        {
            AngularVelocity -= ReturnSpeed * dt;
        }
    }

    /// <summary>Solved at the upper limit, but not again within a tenth of a second of becoming unsolved.</summary>
    protected override void CheckSolved()
    {
        if (IsSolved()) return;
        if (MathF.Abs(MaxAngle - GetAbsoluteRotation()) < Tolerance && DebounceTimer > DebounceTime)
        {
            ItemSolved();
            DebounceTimer = 0f;
            return;
        }
        DebounceTimer += World.Time.DeltaTime;
    }
}
