namespace Corvel.Game;

/// <summary>A bouncing limited free rotor drawn by a spring towards <see cref="SpringTargetAngle"/> while released.</summary>
public class PuzzleItemAutoRotateBetweenPointsWithSpring : PuzzleItemFreeRotateBetweenPoints
{
    /// <summary>Designer-set: degrees per second gained per second for each degree from the target.</summary>
    public float SpringStrength;

    /// <summary>Designer-set: the spring's rest angle, degrees.</summary>
    public float SpringTargetAngle;

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        if (!IsTouched()) AngularVelocity += (SpringTargetAngle - GetAbsoluteRotation()) * SpringStrength * World.Time.DeltaTime;
    }
}
