using Corvel.Engine;

namespace Corvel.Game;

/// <summary>The games-service component: whether the player is signed in.</summary>
public class SocialPlatformManager : SceneComponent
{
    public static SocialPlatformManager? Instance;

    /// <summary>What the games service reports; there is no games service headless, so it starts signed out.</summary>
    internal bool UserAuthenticated { get; set; }

    protected override void OnCreate() => Singleton.Claim(ref Instance, this);

    protected override void OnDestroy() => Singleton.Release(ref Instance, this);

    public bool IsUserAuthenticated() => UserAuthenticated;
}
