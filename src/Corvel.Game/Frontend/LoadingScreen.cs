using Corvel.Engine;

namespace Corvel.Game;

/// <summary>The persistent loading screen; its object is active only while it is shown.</summary>
public class LoadingScreen : SceneComponent
{
    public static LoadingScreen? Instance;

    protected override void OnCreate() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}
