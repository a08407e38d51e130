using Corvel.Engine;

namespace Corvel.Game;

/// <summary>Brightens chosen lights once at scene start on devices whose platform settings use the mobile cameras.</summary>
public class MobileLightIntensityMultiplier : SceneComponent
{
    /// <summary>Designer-set: the lights brightened.</summary>
    public Light?[] AffectedLights = [];

    /// <summary>Designer-set: the factor their intensities are multiplied by.</summary>
    public float IntensityMultiplier = 1.2f;

    protected override void Start()
    {
        if (!PlatformSettings.GetRecommendedSettings().useMobileCameras) return;
        foreach (var light in AffectedLights)
        {
            if (light.Live() is { } l) l.Intensity *= IntensityMultiplier;
        }
    }
}
