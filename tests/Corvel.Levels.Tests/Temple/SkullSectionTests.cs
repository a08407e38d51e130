/*
 * Follows the skull section from its first view to the level-complete menu in one long scenario.
 * The switch is worked twice, first with the place empty, when it resets itself, and then with the
 * skull laid, when it reveals the null element. Touching the key base opens that element, a reload
 * in between shows which parts of this are not kept, and touching the crystal starts the timed
 * ending. Begun prepares the starting state, while WorkTheSwitch and OpenTheNullElement hold the
 * actions that are performed more than once. Every step relies on the state left by the one
 * before.
 */
using Corvel.Engine;
using Corvel.Game;
using Corvel.Levels.Temple;
using Corvel.Testing;

namespace Corvel.Levels.Tests.Temple;

/// <summary>The skull's place and switch on the rotating wall, the null element with its key base and crystal, and the level's end.</summary>
public sealed class SkullSectionTests : TempleTest
{
    private const string Skull = "TMP_Skull_Hidden";
    private const string Place = "TMP_Skull_Placed";
    private const string Switch = "TMP_RotWall_SkullSwitch";
    private const string KeyBase = "Null_KeyBase_02";
    private const string Crystal = "TMP_Crystal";

    /// <summary>Out of the sarcophagus with the skull in hand, its wall's view and switch awake as the sandbag's hit leaves them, and the section begun.</summary>
    private TempleRun Begun()
    {
        var run = Start();
        Tw.Step("escape", run.Escape);
        // The skull, the view and the switch are set directly instead of by playing the sections
        // that lead here. Begin follows, so the section starts with them already in place.
        run.Give(Skull);
        run.Face("SkullPlacedFace").Unlock();
        run.Item(Switch).SetState(PuzzleItemBase.PuzzleStates.Active);
        run.Root.Skull.Begin();
        run.WaitForSave();
        return run;
    }

    /// <summary>The switch pushed up past its top by a finger circling it; at the top it takes itself from the finger.</summary>
    private static void WorkTheSwitch(TempleRun run) => run.Arc(Switch, 110f);

    private static NullElement Null(TempleRun run) => run.Get<NullElement>("NullElement");

    /// <summary>The key base touched: the null element opens, the screen flashes white and the crystal is revealed.</summary>
    private static void OpenTheNullElement(TempleRun run)
    {
        run.Focus("NullPickupFace");
        run.Click(KeyBase);
        // Both conditions are needed: the crystal's view can become current while the cutscene
        // still holds input, and a block count of 0 alone does not show that the reveal has
        // happened.
        run.Tw.Until("the crystal is revealed", () => run.Controller.CurrentFace?.Name == "NullCrystalFace" && run.Controller.InputBlockCount == 0, 10f);
    }

    [Fact]
    public void The_skull_laid_and_split_opens_the_null_element_whose_crystal_shows_the_hub_doorway_and_ends_the_level_after_a_wait_and_a_fade()
    {
        var run = Begun();
        Tw.Step("the section's begin opened the view of the skull's place", () => Assert.False(run.Face("RotWallSkulllFace").Locked));
        run.Focus("RotWallSkulllFace");
        Tw.Step("the skull dropped on its place before the switch has woken it stays in hand", () =>
        {
            var mark = run.Journal.Mark();
            run.Drop(Skull, Place);
            Assert.True(run.Holds(Skull));
            // Picking up and returning an item may write inventory entries; anything else would
            // mean the sleeping place had reacted to the skull.
            Assert.DoesNotContain(run.Journal.Since(mark), e => !e.StartsWith("inventory", StringComparison.Ordinal));
        });
        Tw.Step("worked without the skull, the switch wakes the place and the splitter plays on nothing; three seconds on it unsolves itself", () =>
        {
            var splitter = run.Get<AudioSource>("TMP_RotWall_SkullSplitter_01");
            var solvedAt = -1f;
            // The handler notes the game time of the solve itself, so the two delays below are not
            // lengthened by the rest of the finger's arc.
            run.Item(Switch).SolvedEventHandler += (_, _) => solvedAt = Tw.Time.Time;
            WorkTheSwitch(run);
            Assert.True(run.Item(Switch).IsSolved());
            Assert.True(run.Item(Place).IsActive());
            Assert.True(run.Controller.InputBlockCount > 0);
            Tw.Until("the splitter sounds", () => splitter.IsPlaying, 2f);
            // The sound is due about half a second after the solve: solved at 12.0 and heard at
            // 12.5 gives 0.5. The range leaves room for the length of a frame.
            Assert.InRange(Tw.Time.Time - solvedAt, 0.45f, 0.6f);
            Tw.Until("the cutscene has ended", () => run.Controller.InputBlockCount == 0, 5f);
            Assert.Equal("SkullPlacedFace", run.Controller.CurrentFace!.Name);
            Assert.False(run.Get<VisibilitySaver>("TUT_Null").Visible);
            Tw.Until("the switch has unsolved itself", () => !run.Item(Switch).IsSolved(), 5f);
            Assert.InRange(Tw.Time.Time - solvedAt, 2.9f, 3.2f);
            // Unsolving returns the switch to Active, which is what lets the later step work it
            // again with the skull in place.
            Assert.Equal(PuzzleItemBase.PuzzleStates.Active, run.Item(Switch).PuzzleState);
        });
        Tw.Step("the skull laid: the place is solved, the switch's hint offered, the skull shown and the mood changed", () =>
        {
            run.Focus("RotWallSkulllFace");
            var mark = run.Journal.Mark();
            run.Drop(Skull, Place);
            // Inventory and hint entries are filtered out of this comparison; the hints are
            // checked through the two items' own flags just below.
            run.Expect(mark, e => !e.StartsWith("inventory", StringComparison.Ordinal) && !e.StartsWith("hint", StringComparison.Ordinal),
                Place + " solved", new[] { Place + " shown", "TMP_Skull_NullPlat shown", "TMP_Skull_Placed_01 shown" },
                "checkpoint " + Temple_Skull.PlaceSkullCheckpoint, "save requested slot 0");
            Assert.Equal((false, true), (run.Item(Place).HintAvailable, run.Item(Switch).HintAvailable));
            Assert.Equal(Temple_Skull.Ambience, run.Ambience);
            Assert.False(run.Holds(Skull));
            run.WaitForSave();
        });
        Tw.Step("worked again with the skull laid, the switch splits it: the null element shows and its key base wakes after the cutscene", () =>
        {
            var mark = run.Journal.Mark();
            WorkTheSwitch(run);
            Assert.True(run.Get<VisibilitySaver>("TUT_Null").Visible);
            // The views swap as soon as the switch is worked, but the checkpoint must not be there
            // yet: it comes only with the end of the cutscene.
            Assert.Equal((true, false), (run.Face("SkullPlacedFace").Locked, run.Face("NullPickupFace").Locked));
            Assert.DoesNotContain("checkpoint " + Temple_Skull.SplitCheckpoint, run.Journal.Since(mark));
            Tw.Until("the key base wakes", () => run.Item(KeyBase).IsActive() && run.Controller.InputBlockCount == 0, 5f);
            Assert.Equal("NullPickupFace", run.Controller.CurrentFace!.Name);
            // Unlike after the try without the skull, the switch ends Hidden, so the split cannot
            // be worked a second time.
            Assert.Equal(PuzzleItemBase.PuzzleStates.Hidden, run.Item(Switch).PuzzleState);
            Assert.Contains("checkpoint " + Temple_Skull.SplitCheckpoint, run.Journal.Since(mark));
            run.WaitForSave();
        });
        Tw.Step("the key base touched opens the null element under a white flash: the eyepiece goes on and the crystal is revealed in the flickering hub", () =>
        {
            OpenTheNullElement(run);
            // The warning is expected here: this animation loops and so has no end at which a
            // block could be released, and the engine reports that it ignores the request to hold
            // input.
            Assert.Contains(Tw.Warnings, w => w.EndsWith("Anim set to loop and block input. Ignoring block input. Temple_HUBGears", StringComparison.Ordinal));
            Assert.True(Goggles.Instance!.IsActive);
            Assert.True(Null(run).NullElementEnabled);
            Assert.True(Null(run).HubworldFlickerAnimation!.IsPlaying("TMP_NullElementFlicker"));
            Assert.True(run.Get<Engine.Animation>("TMPHUB_Decoration").IsPlaying("Temple_HUBGears"));
            Assert.Equal([true, true, true, true, true], new[] { "Null_Glow_01", "Null_Glow_02", "Null_Glow_03", "TMPHUB_Decoration", Crystal }
                .Select(n => run.Get<VisibilitySaver>(n).Visible));
            Assert.Equal((false, true), (run.Face("NullCrystalFace").Locked, run.Face("NewBoxFace").Locked));
            Assert.True(run.Item(Crystal).IsActive());
        });
        Tw.Step("a reload goes back to the split: the eyepiece off, the null element disabled, the mood not kept, the key base to touch again", () =>
        {
            // The split is the last checkpoint reached, so what the key base opened is lost: the
            // element is disabled, the crystal is hidden again and the key base is active.
            run.Reload();
            Assert.False(Goggles.Instance!.IsActive);
            Assert.False(Null(run).NullElementEnabled);
            Assert.NotEqual(Temple_Skull.Ambience, run.Ambience);
            Assert.True(run.Item(KeyBase).IsActive());
            Assert.Equal(PuzzleItemBase.PuzzleStates.Hidden, run.Item(Crystal).PuzzleState);
            // Opened a second time both to show that it works after a reload and because the next
            // step needs the crystal revealed.
            OpenTheNullElement(run);
            Assert.True(Null(run).NullElementEnabled);
        });
        Tw.Step("the crystal touched stops the flicker, shows the doorway in the final wall, and 15 s and a 1 s fade later ends the level", () =>
        {
            var endedAt = -1f;
            // Subscribed after the reload, so the handler is on the section now in use. The start
            // value of -1 means not ended, as game time is not negative.
            run.Root.Skull.End += (_, _) => endedAt = Tw.Time.Time;
            run.Click(Crystal);
            var touchedAt = Tw.Time.Time;
            Assert.False(Null(run).HubworldFlickerAnimation!.IsPlaying("TMP_NullElementFlicker"));
            Assert.Equal(NullElement.NullState.MainWorld, Null(run).CurrentNULLState);
            Assert.Equal([false, true, true, true], new[] { Crystal, "HUB_Doorway", "TMPL_final_wall_DoorwayHole", "TMPL_final_wall" }
                .Select(n => run.Get<VisibilitySaver>(n).Visible));
            Tw.Until("the section ends", () => endedAt >= 0f, 20f);
            // The wait of 15 s and the fade of 1 s add up to 16: touched at 40.0, the section
            // should end near 56.0. The clock is read after the click, so the click's own time is
            // not counted.
            Assert.InRange(endedAt - touchedAt, 15.9f, 16.2f);
            // The pattern is false both when no menu exists and when one exists but is not shown,
            // so the wait covers either state.
            Tw.Until("the level-complete menu shows", () => Tw.World.FindObjectOfType<LevelCompleteMenu>() is { Shown: true }, 5f);
        });
    }
}
