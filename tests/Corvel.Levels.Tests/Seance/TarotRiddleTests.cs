using Corvel.Engine;
using Corvel.Game;
using Corvel.Levels.Seance;
using Corvel.Testing;

namespace Corvel.Levels.Tests.Seance;

/// <summary>
/// The tarot table and the glass box's button in the seance level, played with the mouse: cards dragged from the
/// strip and across the table onto its three places, the button pressed beside them, each riddle's chain in the
/// effects journal, and reloads through the slot file.
/// </summary>
public sealed class TarotRiddleTests() : WorldTest(SeanceRun.Options)
{
    private SeanceRun run = null!;
    private SeanceStory story = null!;

    private PuzzleItemBase Item(string name) => run.Find<PuzzleItemBase>(name);

    private bool Visible(string name) => run.Find<VisibilitySaver>(name).Visible;

    private PuzzleItemChalkBoard Chalkboard => run.Find<PuzzleItemChalkBoard>("Seance_GlassBox_Chalkboard");

    /// <summary>Where the drawer's tray stands: 0 drawn out, 0.15 drawn in.</summary>
    private float Tray => run.Object("Tray").Transform.LocalPosition.z;

    private string? Ambience => MusicManager.Instance is { } m ? m.Ambiences.ElementAtOrDefault(m.CurrentAmbient)?.Name : null;

    private static bool Story(string entry) => !entry.StartsWith("block", StringComparison.Ordinal) && !entry.StartsWith("save", StringComparison.Ordinal)
        && !entry.StartsWith("hint", StringComparison.Ordinal) && entry != "no hint";

    /// <summary>What differs between the first three riddles' beats, as the player sees it after each.</summary>
    public static TheoryData<int, string[], string[], string> FirstRiddles() => new()
    {
        { 1, ["VoyagePlane shown"], ["VoyagePlane"], "Cutscene_Voyage" },
        { 2, ["VoyagePlane hidden", "EndlessPlane shown"], ["EndlessPlane"], "Cutscene_Endless" },
        { 3, ["EndlessPlane hidden", "HopePlane shown"], ["HopePlane"], "Cutscene_BellBreaks" },
    };

    [Fact]
    public void Riddles_one_to_three_draw_the_cards_in_show_one_plane_each_play_their_cutscene_and_hand_the_button_back_and_a_reload_keeps_it_all()
    {
        story = SeanceStory.ToTheTarotTable(Tw);
        run = story.Run;
        var placed = SeanceRun.Hash("SEA_TarotCardPlaced");
        foreach (var row in FirstRiddles())
        {
            var (riddle, planes, shown, cutscene) = ((int)row[0], (string[])row[1], (string[])row[2], (string)row[3]);
            story.LayTheCards(SeanceStory.Answers[riddle - 1]);
            var mark = run.Journal.Mark();
            story.PressTheGlassBoxButton();
            story.AwaitCheckpoint("SEA_TarotCardPuzzle" + riddle, 30f);
            Tw.Step($"riddle {riddle}: its chain, its plane, the cards back and the drawer out, the button ready again", () =>
            {
                string[] bell = riddle == 3 ? ["Seance_Bell_Top_broken01 Active", "Seance_Bell_Top Hidden"] : [];
                Assert.Equal(["Seance_GlassBox_Button solved", "focus GlassBoxDrawerFace",
                    "Seance_GlassBox_Drawer plays Seance_GlassBoxCardDrawIn", "Seance_GlassBox_Drawer still", .. planes,
                    "focus ChalkboardFace", "Seance_GlassBox_Drawer plays Seance_GlassBoxCardDrawOut", "Seance_GlassBox_Drawer still",
                    "Seance_GlassBox_Button unsolved", .. bell, "checkpoint SEA_TarotCardPuzzle" + riddle], run.Journal.Since(mark).Where(Story));
                Assert.Equal((riddle, riddle), (run.Sounds("Seance_GlassBox_Drawer"), run.Sounds("VoyagePlane") + run.Sounds("EndlessPlane") + run.Sounds("HopePlane")));
                Assert.Equal(shown, new[] { "VoyagePlane", "EndlessPlane", "HopePlane" }.Where(Visible));
                Assert.Equal(riddle, Chalkboard.PuzzleIndex);
                Assert.False(Item("Seance_GlassBox_Button").IsSolved());
                Assert.All(run.Find<PuzzleItemTarotCardArea>("TarotCardPuzzleArea").Cards, c =>
                    Assert.Equal((null, c!.StartPosition), (c.Placement, c.Transform.Position)));
                Assert.Equal(0f, Tray);
                Assert.Equal(riddle - 1, run.HintSet("Seance_Typewriter"));
                Assert.True(Item("Seance_Typewriter").HintAvailable);
                Assert.False(Item("TarotCardPuzzleArea").HintAvailable);
                Assert.Equal((1, "SeanceLevel3"), (run.Find<RandomClipPlayer>("RandomAudio").CurrentClipLevel, Ambience));
                Assert.Equal(1, run.Checkpoints.Count(c => c == placed));
                // The Star was the first card laid; Death, laid for the second riddle, reached the checkpoint again.
                run.AssertQuiet(riddle == 1 ? 0 : 1);
            });
        }
        Tw.Step("the third broke the bell: its broken top can be taken and the whole one takes no touch", () =>
        {
            Assert.True(Item("Seance_Bell_Top_broken01").IsActive());
            Assert.True(Item("Seance_Bell_Top").IsHidden());
        });

        var reached = run.Checkpoints.Count;
        Tw.Step("a reload: the riddle, the plane, the drawn-out drawer, the clip level and the bell come back; nothing plays again", () =>
        {
            run.Reload();
            Tw.StepSeconds(1f);
            Assert.Equal(reached, run.Checkpoints.Count);
            Assert.Equal(3, Chalkboard.PuzzleIndex);
            Assert.Equal(["HopePlane"], new[] { "VoyagePlane", "EndlessPlane", "HopePlane" }.Where(Visible));
            Assert.Equal(0f, Tray);
            Assert.Equal(1, run.Find<RandomClipPlayer>("RandomAudio").CurrentClipLevel);
            Assert.True(Item("Seance_Bell_Top_broken01").IsActive() && Item("Seance_Bell_Top").IsHidden());
            Assert.Equal(2, run.HintSet("Seance_Typewriter"));
            Assert.NotEqual("SeanceLevel3", Ambience);
            run.AssertQuiet(1);
        });
    }
}
