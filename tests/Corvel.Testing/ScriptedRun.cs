using Corvel.Engine;

namespace Corvel.Testing;

/// <summary>
/// A level played from boot through its own script, in pieces, by a player who does not follow the script
/// throughout: a story slot seeded at the level, the real menus, then pieces of the script with the test's own
/// steps, reloads where the player stands and other orders between them; every gesture a quiet point and every
/// reload checked for chains run again (<see cref="ScriptWatch"/>).
/// </summary>
public sealed class ScriptedRun : IDisposable
{
    private readonly string level;
    private readonly string pinch;

    /// <param name="registerContent">The game's content, as the playthrough kit takes it.</param>
    /// <param name="level">The level's scene, as the shipped level list names it.</param>
    /// <param name="script">The level's player script.</param>
    /// <param name="replayed">The journal entries a reload must not bring.</param>
    /// <param name="pinch">The script's own pinch out of a face.</param>
    public ScriptedRun(Action<World> registerContent, string level, string script, Func<string, bool> replayed, string pinch = "pinch 512 384 400 to 100")
    {
        this.level = level;
        this.pinch = pinch;
        Kit = new Playthrough(registerContent, o => o.Platform = RuntimePlatform.Android);
        Script = new LevelScript(script);
        Watch = new ScriptWatch(Kit, replayed, firstContinueStarts: true);
    }

    public Playthrough Kit { get; }

    public LevelScript Script { get; }

    public ScriptWatch Watch { get; }

    /// <summary>A story slot standing at the level seeded, the start-up scene booted and the slot opened on the game selection.</summary>
    public void Boot()
    {
        var levels = TestLevelList.Shipped(Kit.Tw.World).Select(e => e.Filename).ToList();
        Playthrough.SeedStorySlot(0, "Ada", levels.IndexOf(level));
        Kit.Boot();
        Kit.SelectSlot(0);
    }

    /// <summary>The script on from where it stands, to and with the <paramref name="occurrence"/>th line that reads <paramref name="line"/>.</summary>
    public void PlayThrough(string line, int occurrence = 1) => Kit.PlayLines($"{Path.GetFileName(Script.Path)} to {line}", Script.Through(line, occurrence));

    /// <summary>The script on from where it stands, up to the line that reads <paramref name="line"/>, which is left for later.</summary>
    public void PlayBefore(string line) => Kit.PlayLines($"{Path.GetFileName(Script.Path)} up to {line}", Script.Before(line));

    /// <summary>Lines of the script or the test's own (<see cref="LevelScript.Steps"/>, <see cref="LevelScript.Block"/>).</summary>
    public void Play(string what, string[] lines) => Kit.PlayLines(what, lines);

    /// <summary>The test's own steps, played as the script plays its own.</summary>
    public void Steps(string what, params string[] steps) => Kit.PlayLines(what, Script.Steps(steps));

    /// <summary>
    /// Pause, quit to the menu and continue, as the level scripts do it, at once (in the middle of a cutscene, say):
    /// the level comes back from what the slot file last held, and its opening is over.
    /// </summary>
    public void Reload()
    {
        Kit.PlayLines("pause, quit to the menu and continue", Script.Steps(
            "tap /HUD UI Root (2D)/PauseButton", "wait 0.6", "tap /HUD UI Root (2D)/PausePanel/Parent/PauseScreen/Quit", "wait 0.6",
            "tap /HUD UI Root (2D)/PausePanel/Parent/QuitConfirm/Yes", "wait-for /Menu UI Root/SelectGame/Continue 30", "wait 1.5",
            "tap /Menu UI Root/SelectGame/Continue"));
        Kit.UntilLevel(level);
        Kit.UntilOpeningOver();
        Kit.AssertQuiet();
    }

    /// <summary>
    /// A reload where the player stands, once the level has settled, and back to the face the camera was at, so
    /// that the script goes on where it left off; or, where the story left the camera on a view no player's move
    /// reaches, to <paramref name="face"/>, from which the same items are in reach. A view the story locked behind
    /// the player (a hatch emptied) is left for the one it opens off.
    /// </summary>
    public void ReloadHere(string? face = null)
    {
        Kit.UntilSettled();
        face ??= Kit.Level.CurrentFace.Live()?.Name ?? throw new InvalidOperationException("The camera is at no face");
        Reload();
        var back = Kit.Tw.World.Find(face)?.GetComponent<Corvel.Game.Face>();
        while (back is { Locked: true, ParentFace: { } parent }) back = parent;
        Reach(back?.Name ?? face);
    }

    /// <summary>The camera taken to a face as a player takes it there.</summary>
    public void Reach(string face) => Kit.ReachFace(face, Script.OnPhone, pinch);

    /// <summary>The rest of the script played, and <paramref name="next"/> standing with every quiet point quiet and no reload having run a chain again.</summary>
    public void Finish(string next)
    {
        Kit.PlayLines("the rest of " + Path.GetFileName(Script.Path), Script.Rest());
        if (Kit.Level.SceneName != next) throw new InvalidOperationException($"The script ended in {Kit.Level.SceneName}, not {next}");
        if (Watch.Restless.Count > 0 || Watch.Replayed.Count > 0)
            throw new InvalidOperationException("Not quiet:\n" + string.Join("\n", Watch.Restless) + "\nReplayed:\n" + string.Join("\n", Watch.Replayed));
    }

    /// <summary>Whether the inventory holds the item.</summary>
    public static bool Holds(string item) => Corvel.Game.InventoryManager.Instance.Live()?.Items.Any(i => i.Live()?.Name == item) == true;

    public void Dispose()
    {
        if (Environment.GetEnvironmentVariable("CORVEL_DUMP") is { } dump)
        {
            File.WriteAllLines(dump + ".log", Kit.Tw.LogLines);
            File.WriteAllLines(dump + ".journal", Kit.Journal.Entries);
        }
        Kit.Dispose();
    }
}
