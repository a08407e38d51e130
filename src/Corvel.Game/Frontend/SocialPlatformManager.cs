using Corvel.Engine;

namespace Corvel.Game;

/// <summary>The games-service component: whether the player is signed in.</summary>
public class SocialPlatformManager : SceneComponent
{
    public static SocialPlatformManager? Instance;

    /// <summary>What the games service reports; there is no games service headless, so it starts signed out.</summary>
    internal bool UserAuthenticated { get; set; }

    protected override void OnCreate() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public bool IsUserAuthenticated() => UserAuthenticated;
}
