using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// Copies a driver's pose relative to one root onto the follower relative to another: the follower stands to
/// <see cref="LocalRoot"/> as the driver stands to <see cref="DriverRoot"/>.
/// </summary>
public class DrivenRelativeTransform : SceneComponent
{
    /// <summary>Designer-set: the transform whose pose is copied.</summary>
    public Transform? Driver;

    /// <summary>Designer-set: the frame the driver's pose is read in.</summary>
    public Transform? DriverRoot;

    /// <summary>Designer-set: the frame the pose is written in.</summary>
    public Transform? LocalRoot;

    protected override void Update()
    {
        if (Driver.Live() is not { } driver || DriverRoot.Live() is not { } driverRoot || LocalRoot.Live() is not { } localRoot) return;
        Transform.Position = localRoot.TransformPoint(driverRoot.InverseTransformPoint(driver.Position));
        Transform.Rotation = driver.Rotation * Quaternion.Inverse(driverRoot.Rotation) * localRoot.Rotation;
    }
}
