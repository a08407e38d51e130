/*
 * Plays the stone panel, the eye panel and the eye compass by touch. Every test continues from a
 * slot file through `TutorialRun.ContinuedAt`, walks the camera to a face with double taps, makes
 * its gestures and then compares the journal entries recorded since a mark. The mark has to be
 * taken before the gesture, and the camera has to settle before the next tap, because taps are
 * aimed through the current view. The private helpers act on the same `run` that the test assigned
 * first, and each test closes with `AssertQuiet`.
 */
using Corvel.Engine;
using Corvel.Game;
using Corvel.Testing;

namespace Corvel.Levels.Tests.Tutorial;

/// <summary>
/// The stones, the eye panel and the eye compass, played on from the slots the level's script saved on its way:
/// the stones in either order and either receiver, the wrong drops and early touches and their messages, the eye's
/// pickup and the compass's sequences.
/// </summary>
public sealed class StonesAndCompassTests : IDisposable
{
    /// <summary>
    /// Has to be a checkpoint the level's script writes, since `ContinuedAt` throws for a name it
    /// has no slot file for.
    /// </summary>
    private const string TutorialDone = "Tutorial_Tutorial_Section_Complete";

    /// <summary>
    /// Null until a test's first statement assigns it; `Tw`, `Journal` and the helpers can be used
    /// only after that.
    /// </summary>
    private TutorialRun run = null!;

    private TestWorld Tw => run.Tw;

    private EffectsJournal Journal => run.Journal;

    /// <summary>
    /// The null check matters when `ContinuedAt` throws: `run` is then still null, and a failure
    /// here would add to the real one.
    /// </summary>
    public void Dispose() => run?.Dispose();

    /// <summary>
    /// Two rows give each flag both values: A into its own receiver with both stones in hand, then
    /// A into receiver B with stone B still to be fetched.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Either_stone_opens_either_receiver_s_slider_showing_its_own_stone_and_the_panel_opens_once_both_sliders_have(bool swapped, bool secondStoneFirst)
    {
        run = TutorialRun.ContinuedAt(TutorialDone);
        if (secondStoneFirst) FetchTheSecondStone();
        ToTheStonePanel();
        // Stone A, held first, goes into receiver A, or swapped into receiver B; stone B into the other.
        string[] a = ["StoneA_InventoryReceiver", "TUT_Tables_SliderA", "TUT_Tables_StoneA_Placed"];
        string[] b = ["StoneB_InventoryReceiver", "TUT_Tables_SliderB", "TUT_Tables_StoneB_Placed"];
        // The expected names follow the receiver, not the stone dropped. With `swapped` true,
        // stone A goes onto StoneB_InventoryReceiver, and the test expects
        // TUT_Tables_StoneB_Placed to show and TUT_Tables_SliderB to open.
        var (first, firstSlider, firstPlaced) = swapped ? (b[0], b[1], b[2]) : (a[0], a[1], a[2]);
        var (second, secondSlider) = swapped ? (a[0], a[1]) : (b[0], b[1]);
        var mark = Journal.Mark();
        Tw.Step("the first stone placed opens its slider; a second still to be found is said to be missing, once and a second later", () =>
        {
            run.DragStrip(0, first);
            // Either flag ends the wait, because `swapped` decides which slider opens first.
            Tw.Until("the slider has opened", () => run.Graph.SliderASolved || run.Graph.SliderBSolved, 3f);
            Assert.Equal([$"{firstPlaced} shown", $"{firstSlider} plays {firstSlider}_Open"],
                Journal.Since(mark).Where(e => e.Contains(" plays ", StringComparison.Ordinal) || e.EndsWith("_Placed shown", StringComparison.Ordinal)));
            // Brackets the delay: no box 0.9 seconds after the slider has opened, and the message
            // by 1.2 seconds. With both stones already found, the same wait has to bring no
            // tutorial message at all.
            Tw.StepSeconds(0.9f);
            Assert.DoesNotContain(Journal.Since(mark), e => e.StartsWith("AnimRoot plays MessageBoxAppear", StringComparison.Ordinal));
            Tw.StepSeconds(0.3f);
            Assert.Equal(secondStoneFirst ? [] : ["message TUT_PANEL_STONE_STILL_MISSING"], Journal.Since(mark).Where(e => e.StartsWith("message TUT", StringComparison.Ordinal)));
            // Guarded because `Dismiss` throws when no dialog or box shows.
            if (!secondStoneFirst) run.Dismiss();
            Assert.Equal(PuzzleItemBase.PuzzleStates.Hidden, run.Named<PuzzleItemBase>("SemicirclesComboPuzzle").PuzzleState);
        });
        if (!secondStoneFirst)
        {
            // Fetched only now, so that the reload falls between the two placements and the first
            // has to come back from the slot file.
            FetchTheSecondStone();
            run.Reload();
            Tw.Step("continued after the second stone's save, the first slider stands open and its flag set", () =>
            {
                run.UntilSettled("in the room");
                Assert.True(swapped ? run.Graph.SliderBSolved : run.Graph.SliderASolved);
                Assert.True(run.Named<VisibilitySaver>(firstPlaced).Visible);
                Assert.Equal(PuzzleItemBase.PuzzleStates.Hidden, run.Named<PuzzleItemBase>(first).PuzzleState);
            });
            run.PinchOut();
            ToTheStonePanel();
        }
        // A new mark keeps the first stone's entries, and those of a reload, out of the comparison
        // below.
        mark = Journal.Mark();
        Tw.Step("the other stone placed opens the other slider, and only once it has opened does the panel", () =>
        {
            // Slot 0 again: once the first stone is placed, the other is the strip's first item,
            // even in the row where both were held.
            run.DragStrip(0, second);
            Tw.Until("the checkpoint", () => TutorialRun.Reached("TUT_STONES_PLACED_IN_EYE_PANEL"), 5f);
            var since = Journal.Since(mark).Where(e => e.Contains(" plays ", StringComparison.Ordinal) || e.EndsWith(" still", StringComparison.Ordinal)
                || e.StartsWith("SemicirclesComboPuzzle ", StringComparison.Ordinal) || e.StartsWith("checkpoint", StringComparison.Ordinal));
            // The order is the point: the table starts only after the second slider is still, the
            // semicircles turn Active only after the table is still, and the checkpoint comes
            // last.
            Assert.Equal([$"{secondSlider} plays {secondSlider}_Open", $"{secondSlider} still", "TUT_Table plays TUT_MazeBox_Table_PanelOpen", "TUT_Table still",
                "SemicirclesComboPuzzle Active", "checkpoint TUT_STONES_PLACED_IN_EYE_PANEL"], since);
        });
        Assert.True(run.Named<VisibilitySaver>("TUT_Tables_StoneA_Placed").Visible);
        Assert.True(run.Named<VisibilitySaver>("TUT_Tables_StoneB_Placed").Visible);
        Assert.Empty(InventoryManager.Instance!.Items);
        // The row that expects true has reloaded since its message, so the flag is read from the
        // graph of the reloaded level.
        Assert.Equal(!secondStoneFirst, run.Graph.AnotherStoneMissingMessageShown);
        run.AssertQuiet();
    }

    [Fact]
    public void Before_the_eye_is_in_it_the_compass_answers_a_stone_dropped_on_its_socket_a_touch_on_its_base_and_a_turn_of_its_dial_every_time()
    {
        run = TutorialRun.ContinuedAt(TutorialDone);
        FetchTheSecondStone();
        // `FetchTheSecondStone` ends at the compass table, so the compass is one double tap away.
        run.DoubleTap("CompassPuzzleFace");
        run.UntilSettled("at the compass");
        var mark = Journal.Mark();
        Tw.Step("twice each: the stone on the eye's socket, a touch on the eyelid's base, a turn of the dial", () =>
        {
            // Each `Dismiss` throws if nothing shows, so every pass proves its own answer; a
            // message given only once would fail on the second pass.
            for (var i = 0; i < 2; i++)
            {
                run.DragStrip(0, "EyeReceiver");
                run.Dismiss();
            }
            for (var i = 0; i < 2; i++)
            {
                run.Tap("TUT_Compass_Eyelid_Base_Touch");
                run.Dismiss();
            }
            for (var i = 0; i < 2; i++)
            {
                run.Turn("TUT_Compass_Turner", 90f);
                run.Dismiss();
                Tw.StepSeconds(1f);
            }
        });
        // The prefix with its trailing space keeps the message texts and leaves out the "no
        // message" entries between them.
        Assert.Equal(["message TUT_INCORRECT_OBJECT_PLACED_MESSAGE", "message TUT_INCORRECT_OBJECT_PLACED_MESSAGE", "message TUT_EYE_INVENTORY_EXPLORE",
            "message TUT_EYE_INVENTORY_EXPLORE", "message TUT_COMPASS_DIAL_MOVED_WHEN_INACTIVE", "message TUT_COMPASS_DIAL_MOVED_WHEN_INACTIVE"],
            Journal.Since(mark).Where(e => e.StartsWith("message ", StringComparison.Ordinal)));
        // Both stones are still held and the receiver is still Active, so the wrong drops used up
        // nothing.
        Assert.Equal(2, InventoryManager.Instance!.Items.Count);
        Assert.Equal(PuzzleItemBase.PuzzleStates.Active, run.Named<PuzzleItemBase>("EyeReceiver").PuzzleState);
        run.AssertQuiet();
    }

    [Fact]
    public void The_eye_s_checkpoint_is_saved_with_its_message_still_to_come_and_the_eye_is_no_medal_for_the_panel()
    {
        run = TutorialRun.ContinuedAt("TUT_EYE_PANEL_SEMICIRCLES_SOLVED");
        To("OrbitLanternTableFace", "OpenPanelFace");
        Tw.Step("the eye picked up and its found dialog read: the save comes at once, the message half a second later", () =>
        {
            run.Tap("TUT_Compass_Eyelid_Pickup");
            Tw.StepSeconds(1.5f);
            // A single tap instead of `Dismiss`, which steps a quarter of a second after each tap
            // and would run on past the moment checked here: text set, box not yet active,
            // checkpoint already in the slot.
            run.TapScreen();
            Tw.Step(2);
            Assert.Equal("TUT_EYE_PICKUP_MESSAGE", HudManager.Instance!.MessageBoxRoot!.Text);
            Assert.False(HudManager.Instance.MessageBoxRoot.AnimRoot!.SceneObject.ActiveSelf);
            Assert.Contains("TUT_EYE_PICKED_UP", run.Kit.SlotCheckpoints("TUT_EYE_PICKED_UP"));
            Tw.StepSeconds(0.5f);
            // Also the check that the message came, since `Dismiss` throws without a box.
            run.Dismiss();
        });
        var mark = Journal.Mark();
        Tw.Step("the eye dropped on the medal's receiver is the wrong object", () =>
        {
            run.DragStrip(0, "MedalReceiver");
            run.Dismiss();
            Assert.Contains("message TUT_INCORRECT_OBJECT_PLACED_MESSAGE", Journal.Since(mark));
            Assert.Single(InventoryManager.Instance!.Items);
            Assert.False(run.Named<PuzzleItemBase>("MedalReceiver").IsSolved());
        });
        run.AssertQuiet();
    }

    [Fact]
    public void The_compass_answers_its_first_wrong_sequence_only_and_the_right_one_rolls_the_eye_and_opens_its_clasps_as_the_camera_sets_off()
    {
        run = TutorialRun.ContinuedAt("TUT_EYE_PLACED_IN_COMPASS");
        To("OrbitCompassTableFace", "CompassPuzzleFace");
        var mark = Journal.Mark();
        Tw.Step("two wrong sequences: the first is answered, the second not", () =>
        {
            Tw.StepSeconds(1f);
            // `Turn` takes a positive angle counter-clockwise in steps of at most 5 degrees, so
            // 200 degrees make 40 moves.
            run.Turn("TUT_Compass_Turner", 200f);
            run.Dismiss();
            Tw.StepSeconds(1.5f);
            run.Turn("TUT_Compass_Turner", 200f);
            Tw.StepSeconds(1.5f);
            // Compared after the second turn and its wait, so the single entry proves both the
            // first answer and the later silence.
            Assert.Equal(["message TUT_COMPASS_EYE_INCORRECT_SOLUTION_ENTERED"], Journal.Since(mark).Where(e => e.StartsWith("message ", StringComparison.Ordinal)));
        });
        mark = Journal.Mark();
        Tw.Step("once round the other way the eye rolls over; the camera goes to the medal as the clasps open", () =>
        {
            // A full circle and 60 degrees more, in 84 moves, where the two wrong turns stopped at
            // 200.
            run.Turn("TUT_Compass_Turner", 420f);
            Tw.Until("the medal is free", () => run.Named<PuzzleItemBase>("TUT_medal_hidden").IsActive(), 5f);
            // The medal turns Active before the input is released, so this wait lets the closing
            // "block 0" reach the journal before it is compared.
            run.UntilSettled("at the medal");
            Journal.Expect(mark, "TUT_Compass_Turner Hidden", "TUT_Compass_Base solved", "block 1", "TUT_Compass_Eye plays TUT_CompassEye_RollOver",
                "TUT_Compass_Eye still", "block 0", "PickupMedalFace unlocked", "block 1", "focus PickupMedalFace", "block 2",
                "TUT_Compass_Eye plays TUT_Compass_Eye_ClaspsOpen", "TUT_Compass_Eye still", "block 1", "TUT_medal_hidden Active",
                "checkpoint TUT_EYE_COMPASS_SOLVED", "save requested slot 0", "block 0");
        });
        run.AssertQuiet();
    }

    [Fact]
    public void After_a_reload_at_the_compass_s_checkpoint_and_when_left_before_it_is_taken_the_medal_s_face_is_a_double_tap_from_the_compass_s()
    {
        run = TutorialRun.ContinuedAt("TUT_EYE_COMPASS_SOLVED");
        Tw.Step("continued in the room, the way to the medal leads through the compass table and the compass", () =>
        {
            To("OrbitCompassTableFace", "CompassPuzzleFace", "PickupMedalFace");
            // `UntilSettled` accepts whichever face the camera rests on, so the name is checked
            // separately.
            Assert.Equal("PickupMedalFace", run.Controller.CurrentFace!.Name);
        });
        Tw.Step("zoomed out to the compass, the medal's face is a double tap away again", () =>
        {
            run.PinchOut();
            run.UntilSettled("at the compass");
            Assert.Equal("CompassPuzzleFace", run.Controller.CurrentFace!.Name);
            To("PickupMedalFace");
        });
        Tw.Step("the medallion is picked up", () =>
        {
            run.Tap("TUT_medal_hidden");
            Tw.StepSeconds(1.5f);
            run.Dismiss();
            // `Reached` reads the slot the game holds in memory; the file may follow later.
            Tw.Until("the medallion's checkpoint", () => TutorialRun.Reached("TUT_MEDALLION_PICKED_UP"), 3f);
        });
        run.AssertQuiet();
    }

    /// <summary>Double taps on each face in turn, each once the camera has arrived on the one before.</summary>
    private void To(params string[] faces)
    {
        foreach (var face in faces)
        {
            // The tap position is worked out from the camera as it stands, so a face can be aimed
            // at only after the move before it has ended.
            run.DoubleTap(face);
            run.UntilSettled("at " + face);
        }
    }

    /// <summary>
    /// Zooms out one face at a time until the room is reached, so it can start from a close-up such
    /// as the stone panel. It leaves the camera at the compass table with the found dialog closed;
    /// the 1.5 seconds give that dialog time to appear, as `Dismiss` throws without it.
    /// </summary>
    private void FetchTheSecondStone() => Tw.Step("fetch the second stone from the compass table", () =>
    {
        while (run.Controller.CurrentFace!.Name != "RoomMainFace")
        {
            run.PinchOut();
            run.UntilSettled("zoomed out");
        }
        run.DoubleTap("OrbitCompassTableFace");
        run.UntilSettled("at the compass table");
        run.Tap("TUT_Tables_StoneB");
        Tw.StepSeconds(1.5f);
        run.Dismiss();
    });

    /// <summary>
    /// Goes straight to the panel from the lantern table. From elsewhere it pinches at most once,
    /// so the caller has to be in the room or one zoom away from it, as at the compass table where
    /// `FetchTheSecondStone` ends.
    /// </summary>
    private void ToTheStonePanel() => Tw.Step("to the stone panel", () =>
    {
        if (run.Controller.CurrentFace!.Name != "OrbitLanternTableFace")
        {
            if (run.Controller.CurrentFace!.Name != "RoomMainFace") run.PinchOut();
            run.UntilSettled("in the room");
            run.DoubleTap("OrbitLanternTableFace");
            run.UntilSettled("at the lantern table");
        }
        run.DoubleTap("StonePanelFace");
        run.UntilSettled("at the stone panel");
    });
}
