using Corvel.Engine;
using Corvel.Game;
using Corvel.Levels.Frame;
using Corvel.Testing;

namespace Corvel.Levels.Tests.MainRoad;

/// <summary>
/// Free play of each level, as a player who has finished the game enters it: the game selection's level select,
/// the chapter list pressed along to the level's cell, pressed again, the confirmation; the level's own script from
/// its opening to its first checkpoint, which the profile records and no save writes; then pause and quit, back to
/// the chapter list standing at the level just played.
/// </summary>
public sealed class FreePlayTests : IDisposable
{
    private const string ChapterList = "/Menu UI Root/SelectLevel/Window/Chapters/";

    private readonly Playthrough kit = new(GameContent.Register, o => o.Platform = RuntimePlatform.Android);

    public FreePlayTests() => LevelGraph.StepTrace = kit.Journal.Sample;

    public void Dispose() => kit.Dispose();

    /// <summary>Each level, and whether its opening reaches a checkpoint before its script's first pause (the boat's story has none).</summary>
    public static TheoryData<string, bool> Levels => new()
    {
        { "Tutorial", true }, { "Boat", false }, { "Temple", true }, { "Ship", true }, { "Seance", true }, { "Lab", true },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_chapter_chosen_from_the_list_plays_in_free_play_recording_its_checkpoints_and_saving_nothing(string level, bool checkpoint)
    {
        var levels = TestLevelList.Shipped(kit.Tw.World).Select(e => e.Filename).ToList();
        var chapter = levels.IndexOf(level);
        Assert.True(chapter >= 0, level + " is in the shipped level list");
        var profile = new SlotManager.PlayerSlot("Ada") { CurrentLevel = -1, MaxLevelCompleted = levels.Count - 1 };
        var file = SaveManager.GetLocalFilePathForSlot(0);
        SaveManager.SerialiseToFile(file, profile, null);
        var written = File.ReadAllBytes(file);

        kit.Boot();
        kit.SelectSlot(0);
        kit.Tw.Step("the level select opens the chapter list; each cell pressed springs the list to it, the level's pressed again asks to play it", () =>
        {
            kit.ClickButton<MainMenu>(nameof(MainMenu.SelectLevelPressed));
            kit.UntilMenu(MainMenu.eScreen.SelectLevel, 5f);
            var list = kit.Tw.World.FindByPath(ChapterList[..^1])!.GetComponent<UiDraggablePanel>()!;
            for (var i = 1; i <= chapter; i++)
            {
                var cell = kit.Tw.World.FindByPath(ChapterList + "Chapter" + i)!;
                kit.Click(cell);
                kit.Tw.Until($"the list springs to chapter {i}", () => list.LastSnappedCell == cell.Transform, 3f);
                kit.Tw.Step(30);
            }
            Assert.Equal(chapter, kit.Tw.World.FindObjectOfType<SelectLevelScreen>()!.CurrentChapter()!.ChapterIndex);
            kit.Click(kit.Tw.World.FindByPath(ChapterList + "Chapter" + chapter)!);
            kit.UntilMenu(MainMenu.eScreen.PlayChapter, 5f);
            kit.Tw.Step(30);
            kit.ClickButton<MainMenu>(nameof(MainMenu.PlayChapterPressed));
            kit.UntilLevel(level);
            Assert.Equal(CorvelStateManager.eGameMode.GameModeFreeplay, CorvelStateManager.Instance!.GameMode);
        });

        var mark = kit.Journal.Mark();
        kit.Tw.Step("the level's script from its opening until the profile records a checkpoint, or to its first pause", () =>
        {
            var steps = Opening(File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "content", "scripts", level + ".txt")));
            var slot = SlotManager.Instance!.GetActiveSlot()!;
            foreach (var step in steps)
            {
                // Up to the next gesture after the checkpoint, so that what it opened (a found-item dialog) is closed.
                if (slot.CheckpointsReached.Count > 0 && ScriptWatch.IsGesture(step) || step.StartsWith("tap /HUD UI Root (2D)/PauseButton", StringComparison.Ordinal)) break;
                var script = PlayerScript.Parse(["device phone", step], level + ".txt", out var error) ?? throw new InvalidOperationException(error);
                if (script.Play(kit.Tw.World) is { } fault) throw new InvalidOperationException(fault);
            }
            Assert.Equal(checkpoint, slot.CheckpointsReached.Count > 0);
        });
        kit.UntilOpeningOver();
        kit.WaitForSaves();
        Assert.DoesNotContain(kit.Journal.Since(mark), e => e.StartsWith("save requested", StringComparison.Ordinal));
        Assert.Equal(written, File.ReadAllBytes(file));

        kit.Tw.Step("pause and quit: the chapter list again, at the level just played", () =>
        {
            kit.AssertQuiet();
            kit.ClickButton<HudManager>(nameof(HudManager.PauseButtonClicked));
            var pause = kit.Tw.World.FindObjectOfType<PauseMenu>()!;
            kit.Tw.Until("the pause menu takes input", () => pause.CurrentScreen == PauseMenu.eScreen.PauseMenu && pause.TransState == PauseMenu.eTransitionState.None, 5f);
            kit.ClickButton<PauseMenu>(nameof(PauseMenu.QuitPressed));
            kit.Tw.Until("the quit confirmation takes input", () => pause.CurrentScreen == PauseMenu.eScreen.QuitGame && pause.TransState == PauseMenu.eTransitionState.None, 5f);
            kit.ClickButton<PauseMenu>(nameof(PauseMenu.QuitYesPressed));
            kit.UntilMenu(MainMenu.eScreen.SelectLevel);
            Assert.Equal(chapter, kit.Tw.World.FindObjectOfType<SelectLevelScreen>()!.CurrentChapter()!.ChapterIndex);
        });
        Assert.Equal(written, File.ReadAllBytes(file));
        kit.AssertNoErrors();
    }

    /// <summary>
    /// The steps of a level's script that play its opening on: those after the menu's tap that starts or continues the
    /// story, without its device line.
    /// </summary>
    private static IEnumerable<string> Opening(IEnumerable<string> lines)
    {
        var started = false;
        foreach (var raw in lines)
        {
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            if (!started)
            {
                started = line is "tap /Menu UI Root/SelectGame/Continue" or "tap /Menu UI Root/SelectGame/NewGame";
                continue;
            }
            yield return line;
        }
    }
}
