namespace Corvel.Game;

/// <summary>A <see cref="DrivenRotation"/> geared by a factor: it turns by the rotor's absolute angle times <see cref="Scale"/>.</summary>
public class DrivenRotationScaled : DrivenRotation
{
    /// <summary>Designer-set: degrees the follower turns per degree of the rotor.</summary>
    public float Scale = 1f;

    protected override float DrivenAngle(float absoluteRotation) => absoluteRotation * Scale;

    protected override void OnDriverMissing()
    {
    }
}
