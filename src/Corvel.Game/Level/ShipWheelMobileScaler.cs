using Corvel.Engine;

namespace Corvel.Game;

/// <summary>Scales its object up on start where the platform settings recommend the mobile cameras.</summary>
public class ShipWheelMobileScaler : SceneComponent
{
    /// <summary>Designer-set: the local scale on all three axes with mobile cameras.</summary>
    public float MobileScale = 1.7f;

    protected override void Start()
    {
        if (PlatformSettings.GetRecommendedSettings().useMobileCameras) Transform.LocalScale = new Vector3(MobileScale, MobileScale, MobileScale);
    }
}
