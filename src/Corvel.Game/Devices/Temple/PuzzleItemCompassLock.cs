using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The compass dial of the temple's new box: a dial with detents that does not turn at all until its separate
/// lock rotor stands at the unlocking angle. The gate is set every physics step before the dial moves, so turning
/// the lock away freezes the dial wherever it stands. It saves the plain rotor record.
/// </summary>
public class PuzzleItemCompassLock : PuzzleItemRotateSegments
{
    /// <summary>Designer-set: the lock rotor that must stand at <see cref="AngleToUnlock"/>.</summary>
    public PuzzleItemFreeRotate? Lock;

    /// <summary>Designer-set: the lock rotor's unlocking angle, degrees; whole turns either way count the same.</summary>
    public float AngleToUnlock;

    /// <summary>Designer-set: degrees either side of the unlocking angle that still unlock.</summary>
    public float AngleTolerance = 1f;

    /// <summary>The dial's speed cap from the scene, given back while unlocked.</summary>
    public float InitialMaxAngularVelocity;

    protected override void Start()
    {
        base.Start();
        InitialMaxAngularVelocity = MaxAngularVelocity;
        KLDebug.Assert(Lock.IsAlive(), "Compass lock " + Name + " has no lock rotor; its dial turns unlocked");
    }

    public bool IsUnlocked() =>
        Lock.Live() is not { } rotor || MathF.Abs(FloatMath.DeltaAngle(rotor.GetAbsoluteRotation(), AngleToUnlock)) < AngleTolerance;

    protected override void FixedUpdate()
    {
        MaxAngularVelocity = IsUnlocked() ? InitialMaxAngularVelocity : 0f;
        base.FixedUpdate();
    }
}
