namespace Corvel.Game;

/// <summary>
/// What the game needs of the platform's games service. Answers come back as callbacks on the main thread.
/// </summary>
public interface IGamesService
{
    /// <summary>Whether the service reports the player as signed in; asked afresh each time.</summary>
    bool IsSignedIn { get; }

    /// <summary>Signs the player in, the service's own prompt allowed; <paramref name="done"/> gets success and the status name.</summary>
    void SignIn(Action<bool, string> done);

    void SignOut();

    /// <summary>Unlocks the achievement with the service's identifier; <paramref name="done"/> gets whether it took.</summary>
    void UnlockAchievement(string identifier, Action<bool> done);

    /// <summary>The service's identifier of one of the game's achievements, by the game's logical name.</summary>
    string AchievementIdentifier(string logicalName);

    /// <summary>Opens the service's achievements screen.</summary>
    void ShowAchievements();
}
