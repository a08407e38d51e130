using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The build's switches, applied once as the level-flow manager is created: a released game asserts nothing and
/// has no debug menu, so every component created after it sees both off. A development build keeps them.
/// </summary>
public static class BuildManager
{
    /// <summary>The build settings have been applied.</summary>
    public static bool HasProcessed;

    static BuildManager() => EngineStatics.RegisterReset(() => HasProcessed = false);

    public static void ProcessBuildSettings()
    {
        if (World.CurrentOrNull?.App.IsDevelopmentBuild != true)
        {
            KLDebug.SetAssertsEnabled(false);
            DebugMenuManager.IsEnabled = false;
        }
        HasProcessed = true;
    }

    public static bool HasProcessedSettings() => HasProcessed;
}
