using System.Text.Json;
using System.Text.Json.Serialization;
using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// Stands in for the platform's games service: the sign-in state and the unlocked achievements are kept in
/// "GamesService.json" in the data folder, replaced in one step on every change. The state lives here: the frame
/// of a change hands the new file to the writer thread and goes on, and a service made later reads the file once
/// the writes asked for have landed. There is no prompt to show, so a sign-in always succeeds; the identifiers are
/// the logical names.
/// </summary>
public sealed class LocalGamesService : IGamesService
{
    public const string FileName = "GamesService.json";

    private readonly EngineLog log;
    private readonly BackgroundWriter writer;
    private readonly List<string> achievements = new();

    public LocalGamesService(string dataDirectory, EngineLog log, BackgroundWriter writer)
    {
        this.log = log;
        this.writer = writer;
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
        Save();
        done(true);
    }

    public string AchievementIdentifier(string logicalName) => logicalName;

    public void ShowAchievements() => log.Info("Achievements unlocked: " + string.Join(", ", achievements));

    /// <summary>Hands the whole state over to be written; a write that fails is one error line, and the next change writes it all again.</summary>
    private void Save() =>
        writer.Replace(FilePath, JsonSerializer.SerializeToUtf8Bytes(new StoredGamesState(IsSignedIn, new List<string>(achievements)), GamesStateJson.Default.StoredGamesState));

    private void Load()
    {
        writer.WaitFor(FilePath);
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
