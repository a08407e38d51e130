using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The one component that talks to the games service: the automatic sign-in after start-up, the main menu's
/// sign-in button, the achievements of completed levels and of the completed game, and the achievements screen.
/// Sign-in state is the service's; nothing here keeps it or any achievement.
/// </summary>
public class SocialPlatformManager : SceneComponent
{
    public static SocialPlatformManager? Instance;

    /// <summary>The achievements' logical names; the service maps each to its own identifier.</summary>
    public static readonly IReadOnlyList<string> AchievementNames = ["Tutorial", "Boat", "Temple", "Ship", "Seance", "Lab", "GameComplete"];

    private IGamesService? service;

    /// <summary>The games service; the local store in the data folder unless the platform provides one.</summary>
    public IGamesService Service
    {
        get => service ??= new LocalGamesService(World.App.PersistentDataPath, World.Log, World.Writer);
        set => service = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The automatic sign-in once the main menu has appeared; its outcome is only logged.</summary>
    public void Initialise() => Service.SignIn((_, status) => LogAuthenticate(status));

    public bool IsUserAuthenticated() => Service.IsSignedIn;

    public bool IsGooglePlayAvailable() => IsUserAuthenticated();

    /// <summary>
    /// Signed in: signs out and drops the device's copies of the cloud saves, which every slot then reloads.
    /// Signed out: signs in, and on success the slot store fetches the cloud saves and offers the local ones.
    /// </summary>
    public void ToggleGooglePlaySignIn()
    {
        var slots = SlotManager.Instance.Live();
        if (IsUserAuthenticated())
        {
            Service.SignOut();
            CloudSave.DeleteLocalCloudSaves();
            slots?.SetFilesNeedReloading();
            return;
        }
        slots?.SignInInitiatedByPlayer();
        Service.SignIn((success, status) =>
        {
            if (success) SlotManager.Instance.Live()?.PlayerSignedIn();
            LogAuthenticate(status);
        });
    }

    public void ShowAchievementUI() => Service.ShowAchievements();

    /// <summary>Reports an achievement by logical name; any other text is taken as the service's identifier.</summary>
    public void SetAchievementComplete(string achievementId)
    {
        string identifier;
        if (AchievementNames.Contains(achievementId))
        {
            identifier = Service.AchievementIdentifier(achievementId);
        }
        else
        {
            World.Log.Info("Achievements For " + achievementId);
            identifier = achievementId;
        }
        Service.UnlockAchievement(identifier, success => World.Log.Info($"UnlockAchievement {identifier} {success}"));
    }

    protected override void OnCreate() => Singleton.Claim(ref Instance, this);

    protected override void OnDestroy() => Singleton.Release(ref Instance, this);

    private void LogAuthenticate(string status) => World.Log.Info("Authenticate " + status);
}
