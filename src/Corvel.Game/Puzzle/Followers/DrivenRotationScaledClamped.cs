using Corvel.Engine;

namespace Corvel.Game;

/// <summary>A geared <see cref="DrivenRotation"/> held between two angles.</summary>
public class DrivenRotationScaledClamped : DrivenRotation
{
    /// <summary>Designer-set: degrees the follower turns per degree of the rotor.</summary>
    public float Scale = 1f;

    /// <summary>Designer-set: the least angle the follower stands at, in degrees.</summary>
    public float MinRotation = -180f;

    /// <summary>Designer-set: the greatest angle the follower stands at, in degrees.</summary>
    public float MaxRotation = 180f;

    protected override float DrivenAngle(float absoluteRotation) => FloatMath.Clamp(absoluteRotation * Scale, MinRotation, MaxRotation);

    protected override void OnDriverMissing()
    {
    }
}
