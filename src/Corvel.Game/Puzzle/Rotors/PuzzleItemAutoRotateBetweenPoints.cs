namespace Corvel.Game;

/// <summary>
/// A limited rotor on a spring or a weight: past <see cref="AngleToPushToMax"/> it is pushed on to its upper
/// limit, short of it back to its lower one, touched or not (a drag sets the velocity anew each move).
/// </summary>
public class PuzzleItemAutoRotateBetweenPoints : PuzzleItemRotateBetweenPoints
{
    /// <summary>Designer-set: the angle in degrees past which the rotor is pushed to its upper limit.</summary>
    public float AngleToPushToMax;

    /// <summary>Designer-set: the push, degrees per second per second.</summary>
    public float AutoMoveAcceleration;

    /// <summary>The push comes after the step, so it takes effect in the next one.</summary>
    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        var push = AutoMoveAcceleration * World.Time.DeltaTime;
        AngularVelocity += GetAbsoluteRotation() > AngleToPushToMax ? push : -push;
    }
}
