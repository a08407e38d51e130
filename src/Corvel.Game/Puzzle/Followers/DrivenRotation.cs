using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// Turns a piece of scenery with a rotor: after every update of the frame its local rotation is its start rotation
/// turned about one of its own axes by the rotor's absolute angle, whole turns included.
/// </summary>
public class DrivenRotation : SceneComponent
{
    public enum Axis
    {
        X = 0,
        Y = 1,
        Z = 2,
    }

    /// <summary>Designer-set: the rotor whose angle is followed.</summary>
    public PuzzleItemRotateBase? Driver;

    /// <summary>Designer-set: the follower's own axis it turns about.</summary>
    public Axis DrivenRotateAxis = Axis.X;

    /// <summary>The local rotation on start.</summary>
    public Quaternion InitialDrivenRotation;

    protected override void Start() => InitialDrivenRotation = Transform.LocalRotation;

    protected override void LateUpdate()
    {
        if (Driver.Live() is not { } driver)
        {
            OnDriverMissing();
            return;
        }
        Transform.LocalRotation = InitialDrivenRotation * Quaternion.AngleAxis(DrivenAngle(driver.GetAbsoluteRotation()), UnitAxis(DrivenRotateAxis));
    }

    /// <summary>The angle, in degrees, the follower stands at for the driver's absolute angle.</summary>
    protected virtual float DrivenAngle(float absoluteRotation) => absoluteRotation;

    protected virtual void OnDriverMissing() => KLDebug.Assert(false, "DrivenRotation - Driver missing on " + Name, this);

    /// <summary>The unit vector on the axis, in the follower's own local space.</summary>
    public static Vector3 UnitAxis(Axis axis) => axis switch
    {
        Axis.Y => Vector3.Up,
        Axis.Z => Vector3.Forward,
        _ => Vector3.Right,
    };
}
