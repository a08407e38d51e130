/*
 * Plays the slider puzzle and the typewriter's repair in a single run, since each stage needs what
 * the one before it left: the shaped key opens the lock, the solved puzzle yields the symbol, the
 * symbol frees the letter button, and the button repairs the typewriter. SeanceStory carries the
 * play between the points of interest. Where sounds, hatches or input blocking must be seen
 * midway, the test drives SeanceRun directly, because the story's steps return only once the level
 * has settled. A reload at the end checks that the repaired state is restored without its events
 * firing again.
 */
using Corvel.Engine;
using Corvel.Game;
using Corvel.Levels.Seance;
using Corvel.Testing;

namespace Corvel.Levels.Tests.Seance;

/// <summary>
/// The slider puzzle and the typewriter's repair in the seance level: the third lock, the puzzle and its symbol,
/// the hatches over the letter button, and the repair that ends the desk section.
/// </summary>
public sealed class SliderPuzzleAndRepairTests() : WorldTest(SeanceRun.Options)
{
    /// <summary>
    /// Null until the test has started its game; Desk, Item and Plays all read it, so none of them
    /// may be used before that.
    /// </summary>
    private SeanceRun run = null!;
    private SeanceStory story = null!;

    /// <summary>
    /// Looked up again on each use, so after a reload it reads whatever component the level then
    /// holds.
    /// </summary>
    private Seance_Desk Desk => run.Find<Seance_Component>("Seance").ExposedVariables!.Desk;

    private PuzzleItemBase Item(string name) => run.Find<PuzzleItemBase>(name);

    /// <summary>
    /// True while at least one of the animation's states is enabled; the test takes the change back
    /// to false as the end of a hatch's movement.
    /// </summary>
    private bool Plays(string name) => run.Find<Engine.Animation>(name).Any(s => s.Enabled);

    [Fact]
    public void The_slider_puzzle_frees_the_letter_button_whose_repair_saves_its_checkpoint_then_ends_the_desk_once()
    {
        story = SeanceStory.NewGame(Tw);
        run = story.Run;
        story.CameraToTheDesk();
        story.TakeTheDeskKey();
        story.ShapeTheKey(SeanceStory.KeyFit.SliderPuzzle);
        Tw.Step("the key dropped in the slider puzzle's lock: it stands there, the lock goes, the camera stays", () =>
        {
            // OpenLock would go on to turn the key and wait for the checkpoint, passing over the
            // state between drop and turn that is checked here.
            story.Reach("CodePuzzleLockFace");
            run.DropFromStrip("Seance_Desk_Key_Pickup", run.Object("SliderPuzzleLock"));
            Assert.True(Item("Seance_Desk_Key03_Placed").IsActive());
            Assert.True(Item("SliderPuzzleLock").IsHidden());
            Assert.Equal(1, run.Sounds("Seance_Desk_Key03_Placed"));
            Assert.Equal(0, run.Controller.InputBlockCount);
            Assert.Equal("CodePuzzleLockFace", run.Controller.CurrentFace?.Name);
        });
        Tw.Step("the key turned: the unlock cutscene wakes the puzzle, and its sound comes 3.25 s after the turn, input held till then", () =>
        {
            // Stays at -1 until the solved event stores the game time, so the delay is measured
            // from the solve itself and not from the end of the mouse gesture.
            var turned = -1f;
            Item("Seance_Desk_Key03_Placed").SolvedEventHandler += (_, _) => turned = Tw.Time.Time;
            run.Circle(run.Object("Seance_Desk_Key03_Placed"), 100f);
            Assert.True(Desk.SliderPuzzleUnlocked);
            Tw.Until("the puzzle wakes", () => Item("Seance_Desk_Puzzle3").IsActive(), 3f);
            Assert.Equal("CodePuzzleFace", run.Controller.CurrentFace?.Name);
            // Stops a quarter second short of the sound, to show that input is still blocked and
            // nothing has been heard yet.
            Tw.Until("3 s after the turn", () => Tw.Time.Time >= turned + 3f, 4f);
            Assert.True(run.Controller.InputBlockCount > 0);
            Assert.Equal(0, run.Sounds("Seance_Desk_Puzzle3"));
            // With the key solved at 10 s, this wait starts at about 13 s and the sound must come
            // between roughly 13.22 and 13.28 s.
            Tw.Until("the delayed sound", () => run.Sounds("Seance_Desk_Puzzle3") == 1, 0.5f);
            // The key solves within a physics step and the sound is heard in a frame: within a frame of 3.25 s.
            Assert.Equal(3.25f, Tw.Time.Time - turned, 1f / 30f);
            Tw.Step(2);
            Assert.Equal(0, run.Controller.InputBlockCount);
            Assert.True(run.Holds("Seance_Desk_Key_Pickup"));
        });
        // Also waits until no cutscene runs and input is free, which the puzzle's sliders need.
        story.AwaitCheckpoint("SEA_UnlockSliderPuzzle");
        story.SolveTheSliderPuzzle();
        Tw.Step("the symbol taken: the receiver beside the typewriter wakes", () =>
        {
            Assert.True(Item("Seance_Desk_Code_Slider_Pickup").IsHidden());
            Assert.True(Item("Seance_Desk_Code_Slider_Placed").IsActive());
        });

        Tw.Step("the symbol placed: nothing moves for half a second, input held, then both hatches open in one frame", () =>
        {
            story.Reach("TypewriterFace");
            run.DropFromStrip("Seance_Desk_Code_Slider_Pickup", run.Object("Seance_Desk_Code_Slider_Placed"));
            Assert.True(run.Find<VisibilitySaver>("Seance_Desk_Code_Slider_Placed").Visible);
            // Ends inside the half second's pause, so a hatch that started early would be caught
            // here.
            Tw.StepSeconds(0.35f);
            Assert.False(Plays("Seance_Desk_LensSlider01") || Plays("Seance_Desk_LensSlider02"));
            Assert.True(run.Controller.InputBlockCount > 0);
            // Waits for either hatch but then requires both, so a start even one frame apart
            // fails.
            Tw.Until("a hatch opens", () => Plays("Seance_Desk_LensSlider01") || Plays("Seance_Desk_LensSlider02"), 0.5f);
            Assert.True(Plays("Seance_Desk_LensSlider01") && Plays("Seance_Desk_LensSlider02"));
            // The first hatch finishes while the second still moves, and the letter button must
            // stay inactive until the second has finished too.
            Tw.Until("the bottom hatch is open", () => !Plays("Seance_Desk_LensSlider01"), 1f);
            Assert.True(Plays("Seance_Desk_LensSlider02"));
            Assert.False(Item("Type_LetterButton_Pickup").IsActive());
            Tw.Until("the letter button is free", () => Item("Type_LetterButton_Pickup").IsActive(), 1f);
            Assert.False(Plays("Seance_Desk_LensSlider02"));
            Assert.True(Item("Seance_Desk_Code_Slider_Placed").IsHidden());
        });
        Tw.Step("the letter button picked up: its receiver offers its hint", () =>
        {
            run.PickUp("Type_LetterButton_Pickup");
            story.AwaitCheckpoint("SEA_GetTypewriterButton");
            Assert.True(Item("Type_LetterButton_Pickup").IsHidden());
            Assert.True(Item("LetterButtonReceiver").HintAvailable);
        });

        var ends = 0;
        var checkpointFirst = false;
        // Attached before the repair so that no End is missed. The order is sampled inside the
        // handler, because afterwards the checkpoint would be present whichever came first.
        Desk.End += (_, _) =>
        {
            ends++;
            checkpointFirst = run.Checkpoints.Contains(SeanceRun.Hash("SEA_FixTypewriter")) && run.Saves.SaveRequested;
        };
        Tw.Step("the letter button fitted: the table's hints, the typewriter awake, the checkpoint, and then End, once", () =>
        {
            story.RepairTheTypewriter();
            Assert.Equal((1, true), (ends, checkpointFirst));
            Assert.True(Item("TarotCardPuzzleArea").HintAvailable && Item("Seance_GlassBox_Button").HintAvailable);
            Assert.All(new[] { "Seance_Typewriter", "Type_LetterButton", "Type_enter", "Type_LetterArm" }, n => Assert.True(Item(n).IsActive()));
            Assert.True(run.Find<VisibilitySaver>("Type_LetterButton").Visible);
            Assert.True(Item("LetterButtonReceiver").IsHidden());
            run.AssertQuiet();
        });

        // Taken before the reload, so a checkpoint reached again would show as a higher count.
        var reached = run.Checkpoints.Count;
        Tw.Step("a reload: the typewriter stays whole, the hatches open, and nothing of the repair runs again", () =>
        {
            run.Reload();
            // Gives anything that would wrongly replay half a second to show itself before the
            // counts are compared.
            Tw.StepSeconds(0.5f);
            Assert.True(Item("Type_LetterArm").IsActive());
            Assert.True(run.Find<VisibilitySaver>("Type_LetterButton").Visible);
            // The hatches part in opposite directions, 0.15 down and 0.15 up, compared to three
            // decimals.
            Assert.Equal(-0.15f, run.Object("Seance_Desk_LensSlider01").Transform.Find("Hatch")!.LocalPosition.y, 3);
            Assert.Equal(0.15f, run.Object("Seance_Desk_LensSlider02").Transform.Find("Hatch")!.LocalPosition.y, 3);
            Assert.Equal(reached, run.Checkpoints.Count);
            Assert.Equal(1, ends);
            run.AssertQuiet();
        });
    }
}
