using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// A flap that tilts as a lever passes a point: fully when the driver's angle on one axis stands at
/// <see cref="DriverMaxDeflection"/>, less the further it is from there, and not at all from
/// <see cref="DriverDeflectionRange"/> degrees away.
/// </summary>
public class DrivenRotationDeflect : SceneComponent
{
    public enum Axis
    {
        X = 0,
        Y = 1,
        Z = 2,
    }

    /// <summary>Designer-set: the transform whose local rotation is read.</summary>
    public Transform? Driver;

    /// <summary>Designer-set: the driver's Euler angle that is read.</summary>
    public Axis DriverRotateAxis = Axis.X;

    /// <summary>Designer-set: the follower's own axis it tilts about.</summary>
    public Axis DrivenRotateAxis = Axis.X;

    /// <summary>Designer-set: the driver's angle, in degrees, at which the follower tilts fully.</summary>
    public float DriverMaxDeflection;

    /// <summary>Designer-set: degrees either side of that angle over which the tilt fades out.</summary>
    public float DriverDeflectionRange = 20f;

    /// <summary>Designer-set: the full tilt, in degrees.</summary>
    public float DrivenDeflectionAngle = 45f;

    /// <summary>The local rotation on start.</summary>
    public Quaternion InitialDrivenRotation;

    protected override void Start() => InitialDrivenRotation = Transform.LocalRotation;

    protected override void Update()
    {
        if (Driver.Live() is not { } driver) return;
        var angle = driver.LocalEulerAngles[(int)DriverRotateAxis];
        var away = MathF.Abs(FloatMath.DeltaAngle(angle, DriverMaxDeflection));
        if (away >= DriverDeflectionRange)
        {
            Transform.LocalRotation = InitialDrivenRotation;
            return;
        }
        var axis = DrivenRotation.UnitAxis((DrivenRotation.Axis)(int)DrivenRotateAxis);
        Transform.LocalRotation = InitialDrivenRotation * Quaternion.AngleAxis((1f - away / DriverDeflectionRange) * DrivenDeflectionAngle, axis);
    }
}
