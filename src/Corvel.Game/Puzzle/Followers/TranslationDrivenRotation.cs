using Corvel.Engine;

namespace Corvel.Game;

/// <summary>A wheel that turns as something moves: its rotation grows with the driver's distance from where it started, whichever way it went.</summary>
public class TranslationDrivenRotation : SceneComponent
{
    /// <summary>Designer-set: the transform whose movement is followed.</summary>
    public Transform? Driver;

    /// <summary>Designer-set: the follower's own axis it turns about.</summary>
    public Vector3 RotateAxis = new(1f, 0f, 0f);

    /// <summary>Designer-set: degrees turned per world unit the driver moves.</summary>
    public float TranslateToRotateScale = 1f;

    /// <summary>The follower's local rotation on start.</summary>
    public Quaternion DrivenInitialLocalRotation;

    /// <summary>The driver's world position on start.</summary>
    public Vector3 DriverInitialPosition;

    protected override void Start()
    {
        DrivenInitialLocalRotation = Transform.LocalRotation;
        if (Driver.Live() is { } driver) DriverInitialPosition = driver.Position;
    }

    protected override void LateUpdate()
    {
        if (Driver.Live() is not { } driver) return;
        var distance = Vector3.Distance(driver.Position, DriverInitialPosition);
        Transform.LocalRotation = DrivenInitialLocalRotation * Quaternion.AngleAxis(distance * TranslateToRotateScale, RotateAxis);
    }
}
