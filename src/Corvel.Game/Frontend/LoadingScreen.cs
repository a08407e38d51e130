using Corvel.Engine;

namespace Corvel.Game;

/// <summary>The persistent loading screen; its object is active only while it is shown.</summary>
public class LoadingScreen : SceneComponent
{
    public static LoadingScreen? Instance;

    protected override void OnCreate() => Singleton.Claim(ref Instance, this);

    protected override void OnDestroy() => Singleton.Release(ref Instance, this);
}
