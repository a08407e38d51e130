using System.Text.Json;
using System.Text.Json.Serialization;
using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// Stands in for the platform's games service: the sign-in state and the unlocked achievements are kept in
/// "GamesService.json" in the data folder, replaced in one step on every change. There is no prompt to show, so a
/// sign-in always succeeds; the identifiers are the logical names.
/// </summary>
public sealed class LocalGamesService : IGamesService
{
    public const string FileName = "GamesService.json";

    private readonly EngineLog log;
    private readonly List<string> achievements = new();

    public LocalGamesService(string dataDirectory, EngineLog log)
    {
        this.log = log;
        FilePath = Path.Combine(dataDirectory, FileName);
        Load();
    }

    public string FilePath { get; }

    public bool IsSignedIn { get; private set; }

    /// <summary>The identifiers unlocked so far, in the order they were first unlocked.</summary>
    public IReadOnlyList<string> Achievements => achievements;

    public void SignIn(Action<bool, string> done)
    {
        IsSignedIn = true;
        Save();
        done(true, "Success");
    }

    public void SignOut()
    {
        IsSignedIn = false;
        Save();
    }

    public void UnlockAchievement(string identifier, Action<bool> done)
    {
        if (!IsSignedIn || string.IsNullOrEmpty(identifier))
        {
            done(false);
            return;
        }
        if (achievements.Contains(identifier))
        {
            done(true);
            return;
        }
        achievements.Add(identifier);
        if (Save())
        {
            done(true);
            return;
        }
        achievements.Remove(identifier);
        done(false);
    }

    public string AchievementIdentifier(string logicalName) => logicalName;

    public void ShowAchievements() => log.Info("Achievements unlocked: " + string.Join(", ", achievements));

    private bool Save()
    {
        try
        {
            var state = new StoredGamesState(IsSignedIn, new List<string>(achievements));
            AtomicFile.WriteAllText(FilePath, JsonSerializer.Serialize(state, GamesStateJson.Default.StoredGamesState));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error("Failed to write " + FilePath + ": " + e.Message);
            return false;
        }
    }

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        try
        {
            if (JsonSerializer.Deserialize(File.ReadAllText(FilePath), GamesStateJson.Default.StoredGamesState) is not { } state) return;
            IsSignedIn = state.SignedIn;
            foreach (var id in state.Achievements ?? new List<string>())
            {
                if (!string.IsNullOrEmpty(id) && !achievements.Contains(id)) achievements.Add(id);
            }
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            log.Warning("The games-service store could not be read and starts signed out: " + e.Message);
        }
    }
}

internal sealed record StoredGamesState(bool SignedIn, List<string>? Achievements);

[JsonSerializable(typeof(StoredGamesState))]
[JsonSourceGenerationOptions(WriteIndented = true)]
internal sealed partial class GamesStateJson : JsonSerializerContext
{
}
