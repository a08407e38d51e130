using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The device's recommended graphics settings, worked out once and applied once, when the first camera rig
/// starts. For now the recommendation is the built-in default (30 frames a second, vertical sync every second
/// frame); the device rules and the platform-settings document come with the front end.
/// </summary>
public static class PlatformSettings
{
    private static RecommendedPlatformSettings? recommended;
    private static bool applied;

    static PlatformSettings() => EngineStatics.RegisterReset(() =>
    {
        recommended = null;
        applied = false;
    });

    public static RecommendedPlatformSettings GetRecommendedSettings() => recommended ??= new RecommendedPlatformSettings();

    /// <summary>The first call applies the frame rate; later calls do nothing.</summary>
    public static void ApplyRecommendedSettings()
    {
        if (applied || World.CurrentOrNull is not { } world) return;
        applied = true;
        GetRecommendedSettings();
        world.Time.TargetFrameRate = 30;
        world.Time.VSyncCount = 2;
    }
}
