using Corvel.Engine;

namespace Corvel.Game;

/// <summary>Moves its object to another pose on creation where the platform settings recommend the mobile cameras.</summary>
public class MobileTransformer : SceneComponent
{
    /// <summary>Designer-set: the pose (world position and rotation, local scale) taken with mobile cameras.</summary>
    public Transform? MobileTransform;

    protected override void OnCreate()
    {
        if (!PlatformSettings.GetRecommendedSettings().useMobileCameras || MobileTransform.Live() is not { } pose) return;
        Transform.SetPositionAndRotation(pose.Position, pose.Rotation);
        Transform.LocalScale = pose.LocalScale;
    }
}
