/*
 * Plays the tutorial from a new game to the first save and a reload, one gesture at a time, and
 * checks the order in which faces lock, items become active and prompts appear. The first test
 * examines the opening closely; the second runs through the same opening with OpenTheNote, without
 * those checks, and goes on to the box. Nearly every step takes a mark, makes its gesture, waits
 * until the scene has settled and compares the journal since the mark. Each step starts from the
 * state the one before it left, so they only work in this order.
 */
using Corvel.Engine;
using Corvel.Game;
using Corvel.Testing;

namespace Corvel.Levels.Tests.Tutorial;

/// <summary>
/// The tutorial's opening played from a new game with a finger: the intro, the tap to begin, the note, and then the
/// letter and the first box in the order the graph leads through them. The eyepiece's lessons between them (the
/// broken eyepiece opened from the strip, the lens's repair and the first wearing) are played as a player plays
/// them; their own chains are the eyepiece tests'.
/// </summary>
public sealed class OpeningAndFirstBoxTests : IDisposable
{
    private readonly TutorialRun run = new();

    private TestWorld Tw => run.Tw;

    private EffectsJournal Journal => run.Journal;

    public void Dispose() => run.Dispose();

    /// <summary>
    /// Wrapped in a step of its own so that the check carries the name of the point reached.
    /// </summary>
    private void Quiet(string point) => Tw.Step("quiet: " + point, () => run.AssertQuiet());

    /// <summary>
    /// Ends once the note is read; the second test takes the story on from that same point.
    /// </summary>
    [Fact]
    public void A_new_game_plays_the_intro_and_the_tap_to_begin_leads_to_the_compass_table_and_the_note()
    {
        // StartStory returns the mark to compare from, so the list below can begin with the level
        // start's own first focus.
        var mark = run.StartStory();
        Tw.Step("at the level start the spotlight looks, the inventory is hidden, the screen goes black and the intro plays", () =>
        {
            run.UntilText("TUT_TAP_TO_BEGIN");
            Assert.True(run.Graph.NeedsTutorial);
            Assert.False(HudManager.Instance!.InvPanel!.Shown);
            // The input blocks add up: the count climbs to 4 before the intro's cutscene, then
            // falls step by step to 0. Only after that does the text ask for a tap, when a tap can
            // be taken. The warning belongs to the expected run and has to stay in the list.
            Journal.Expect(mark, "focus StartTutorialFace", "hint button hidden", "TUT_Tables_StoneA shown", "TUT_Lens_gog_Old shown",
                "TUT_Angel_Statue shown", "HUB_RoomDoorDarknessIntro shown", "test_lens001 shown", "TUT_Tables_StoneB shown",
                "TUT_Compass_Eyelid_Pickup shown", "TUT_Decal_01 shown", "TUT_Decal_02 shown", "TUT_Decal_03 shown", "TUT_medal_hidden shown", "block 1", "SpotlightGoggles plays TUT_SPOTLIGHT_HACK_LOOK_AT_NULL",
                "warning: InventoryPanel::SetShown - Ignoring legacy animation for tutorial prototype. Refactor.", "block 2", "block 3", "block 4",
                "cutscene Cutscene_Intro", "block 3", "SpotlightGoggles still", "block 2", "TUT_Angel_Statue hidden", "block 1", "block 0",
                "HUB_RoomDoorDarknessIntro hidden", "text TUT_TAP_TO_BEGIN", "no cutscene");
        });
        Assert.Same(run.Object("StartTutorialFace").GetComponent<Face>(), run.Controller.CurrentFace);
        // Searches the whole log, so the sting must have played exactly once since the game
        // started.
        Assert.Single(Tw.World.Audio.Log, e => e.Kind == AudioLogKind.Play && e.Clip?.Name == "IntroSting");

        mark = Journal.Mark();
        Tw.Step("a tap anywhere flies to the compass table, then tells the player to look and, later, to double tap the note", () =>
        {
            run.TapScreen();
            // The same mark serves three growing lists: right after the tap, 1.2 seconds later and
            // 6.2 seconds later. An entry that is new in a longer list must therefore have come
            // within that interval.
            Journal.Expect(mark, "text cleared", "block 1", "focus OrbitCompassTableFace", "block 2");
            Tw.StepSeconds(1.2f);
            Journal.Expect(mark, "text cleared", "block 1", "focus OrbitCompassTableFace", "block 2", "block 1", "text TUT_SWIPE_TO_LOOK");
            // Between the two texts the note can't be opened yet; its face is unlocked only along
            // with the prompt to double tap it.
            Assert.True(run.Object("OpenLetterFace").GetComponent<Face>()!.Locked);
            Tw.StepSeconds(5f);
            Journal.Expect(mark, "text cleared", "block 1", "focus OrbitCompassTableFace", "block 2", "block 1", "text TUT_SWIPE_TO_LOOK",
                "block 0", "text TUT_DOUBLE_TAP_NOTE", "OpenLetterFace unlocked");
        });
        Quiet("the note may be opened");

        mark = Journal.Mark();
        Tw.Step("a double tap on the note zooms to it, and a second later the swipe is shown", () =>
        {
            run.DoubleTap("OpenLetterFace");
            run.UntilSettled("on the note");
            // The swipe prompt and its arrow come after the input is free again, not during the
            // camera's flight.
            Journal.Expect(mark, "block 1", "focus OpenLetterFace", "block 0", "text TUT_SWIPE_TO_OPEN_NOTE", "ArrowLetterOpen prompt shown");
        });
        mark = Journal.Mark();
        Tw.Step("the note swiped open is read close up, the compass table locked until the tap that goes on", () =>
        {
            run.Swipe("TUT_Letter_MoveableDummy", new Vector2(0f, 250f));
            run.UntilText("TUT_TAP_TO_CONTINUE", 5f);
            // The compass table is locked before the camera moves to the open note, so the player
            // can't zoom out past the text being read.
            Journal.Expect(mark, "TUT_Letter_MoveableDummy solved", "ReadLetterFace unlocked", "block 1", "OrbitCompassTableFace locked", "block 2",
                "focus ReadLetterFace", "text cleared", "ArrowLetterOpen prompt hidden", "block 1", "text TUT_TAP_TO_CONTINUE");
            // While hijacked, the next touch goes to the waiting graph and not to the scene. The
            // tap in the next step uses this up, and the control must be given back at once.
            Assert.True(ControlManagerBase.Instance!.IsHijacked(), "the graph waits for the next touch");
        });
        Tw.Step("the touch that goes on is taken from the scene", () =>
        {
            run.TapScreen();
            Assert.False(ControlManagerBase.Instance!.IsHijacked());
        });
        run.UntilSettled("the note is read");
        Quiet("the note is read");
    }

    /// <summary>
    /// One long run, because each part of the box needs the state the last one left, and the reload
    /// at the end needs all of them solved.
    /// </summary>
    [Fact]
    public void After_the_eyepiece_lesson_the_note_sends_the_player_out_to_the_box_whose_parts_open_in_order_and_a_load_keeps_them_open()
    {
        run.StartStory();
        OpenTheNote();

        Tw.Step("the broken eyepiece is opened from the strip and left again", () =>
        {
            // Strip places count from 0; at this point the broken eyepiece is in the first one.
            run.TapStrip(0);
            Tw.StepSeconds(1f);
            run.Dismiss();
            run.UntilText("TUT_TAP_TO_EXIT_INVENTORY", 5f);
        });
        var mark = Journal.Mark();
        Tw.Step("back on the note after the lesson, the player is told to zoom out and the faces on the way open", () =>
        {
            run.Tap("InventoryBack");
            run.UntilSettled("back on the note");
            // The lesson turns the way round: the table and the room open up while the folded
            // note's face is locked, so the only way on is outwards.
            Journal.Expect(mark, "focus ReadLetterFace", "OrbitCompassTableFace unlocked", "RoomMainFace unlocked", "OpenLetterFace locked",
                "text TUT_PINCH_TO_ZOOM_OUT");
            Assert.True(run.Graph.ZoomOutTextVisible);
        });
        // One mark covers two pinches and a double tap. Faces are locked behind the player as the
        // camera leaves: the first pinch locks both the note and the compass table before the
        // table gets the focus, so the room is the only way on.
        mark = Journal.Mark();
        Tw.Step("two pinches reach the room, which points to the table, and a double tap there to the box", () =>
        {
            ZoomOut("OrbitCompassTableFace");
            ZoomOut("RoomMainFace");
            run.DoubleTap("OrbitLanternTableFace");
            run.UntilSettled("at the lantern table");
            Journal.Expect(mark, "ReadLetterFace locked", "OrbitCompassTableFace locked", "text TUT_ZOOM_OUT_FUTHER", "focus OrbitCompassTableFace",
                "text TUT_DOUBLE_TAP_TABLE_TO_EXPLORE", "OrbitLanternTableFace unlocked", "focus RoomMainFace",
                "text TUT_DOUBLE_TAP_ON_THE_BOX", "RoomMainFace locked", "focus OrbitLanternTableFace");
        });
        mark = Journal.Mark();
        Tw.Step("at the key face the lesson locks the way back and makes the button active without waiting for the cover", () =>
        {
            run.DoubleTap("InsertKeyFace");
            run.UntilSettled("at the key face");
            // The button is already active in this list although the cover has not been turned;
            // only the prompt speaks of the cover.
            Journal.Expect(mark, "OrbitLanternTableFace locked", "block 1", "focus InsertKeyFace", "block 0", "text TUT_ROTATE_KEYHOLE_COVER",
                "RotateKeyCoverArrow prompt shown", "TUT_MazeBox_Button Active");
        });
        Quiet("at the key face");
        mark = Journal.Mark();
        Tw.Step("the key cover turned, then the button pushed, unlatch the lid and take the camera to it", () =>
        {
            // The first three entries below come from turning the cover, the rest from the button.
            // The lid becomes active near the end, after the latch's animation and the camera's
            // move, so it can't be swiped before the scene has settled.
            run.Turn("TUT_MazeBox_KeyCover", 100f);
            run.Tap("TUT_MazeBox_Button");
            run.UntilSettled("at the lid");
            Journal.Expect(mark, "TUT_MazeBox_KeyCover solved", "RotateKeyCoverArrow prompt hidden", "text TUT_PUSH_BUTTON_TO_OPEN",
                "TUT_MazeBox_Button solved", "block 1", "TUT_MazeBox_Lid plays TUT_MazeBox_Lid_LatchOpen", "TUT_MazeBox_Lid still", "block 0",
                "block 1", "focus OpenLidFace", "block 2", "block 1", "text TUT_OPEN_LID", "OpenLidArrow prompt shown", "TUT_MazeBox_Lid Active",
                "block 0");
        });
        mark = Journal.Mark();
        Tw.Step("the lid swiped open shows the maze; its arrow goes only after the focus, the maze and the delay have started", () =>
        {
            run.Swipe("TUT_MazeBox_Lid", new Vector2(0f, 250f));
            // Waits for the message and not for the scene to settle, since the message has to be
            // dismissed before the player can go on.
            Tw.Until("the box puzzle's message", () => HudManager.Instance!.MessageBoxRoot!.IsShowing(), 3f);
            Journal.Expect(mark, "TUT_MazeBox_Lid solved", "text cleared", "block 1", "focus DoMazePuzzleFace", "TUT_MazeBox_PuzA Active",
                "block 2", "OpenLidArrow prompt hidden", "block 1", "message TUT_BOXPUZZLE_MESSAGE");
            run.Kit.Story.Dismiss();
        });
        run.UntilSettled("at the maze");
        Quiet("at the maze");
        mark = Journal.Mark();
        Tw.Step("the maze slid through drops the handle into the drawer once the camera is there", () =>
        {
            run.Swipe("TUT_MazeBox_PuzA", new Vector2(300f, 0f));
            run.UntilSettled("at the drawer");
            // Solving the one piece also solves the combination. The piece is then hidden while a
            // dummy plays the solving animation, and the drawer's handle becomes active only after
            // it has dropped, so the drawer can't be pulled earlier.
            Journal.Expect(mark, "TUT_MazeBox_PuzA solved", "MazePuzzleCombo solved", "block 1",
                "TUT_MazeBox_Puzzle_Dummy plays TUT_MazeBox_Puzzle_Dummy_Solve", "TUT_MazeBox_PuzA Hidden", "TUT_MazeBox_Puzzle_Dummy still",
                "block 0", "block 1", "focus LensDrawFace", "block 0", "block 1", "TUT_MazeBox_Drawer plays TUT_MazeBox_Drawer_HandleDrop",
                "TUT_MazeBox_Drawer still", "block 0", "TUT_MazeBox_DrawerH Active", "text TUT_SLIDE_TO_OPEN_DRAW");
        });
        mark = Journal.Mark();
        Tw.Step("the drawer pulled open frees the lens, told once", () =>
        {
            run.Swipe("TUT_MazeBox_DrawerH", new Vector2(-300f, 0f));
            // Ten frames are enough here, as no camera move or animation stands between the drawer
            // and the lens.
            Tw.Step(10);
            Journal.Expect(mark, "TUT_MazeBox_DrawerH solved", "TUT_Lens_gog_Old Active", "text TUT_TAP_LENS_TO_PICK_UP", "TUT_MazeBox_DrawerH Hidden");
            // The flag keeps the pick-up text from being told again; it is checked once more after
            // the reload.
            Assert.True(run.Graph.PickupLensTextShown);
        });
        Tw.Step("the lens picked up is fitted to the eyepiece, which the player then wears", () =>
        {
            run.Tap("TUT_Lens_gog_Old");
            Tw.StepSeconds(1.5f);
            // The found-item dialog, then the message that follows it.
            run.Dismiss();
            run.UntilText("TUT_TAP_TO_WEAR_GOGGLES", 10f);
            run.Tap("GogglesButton");
            // The first wearing's message comes about half a second after the tap, so a full
            // second makes sure there is something to dismiss.
            Tw.StepSeconds(1f);
            run.Dismiss();
            run.UntilText("TUT_TAP_ON_THE_FINGERPRINT", 3f);
        });
        mark = Journal.Mark();
        Tw.Step("the fingerprint tapped through the eyepiece opens the lid's panel and frees the first stone", () =>
        {
            // Works because the eyepiece is still worn from the step before. The stone becomes
            // active only after the panel's animation, hence the wait.
            run.Tap("ThumbprintPuzzleItem");
            Tw.Until("the stone is active", () => run.Named<PuzzleItemBase>("TUT_Tables_StoneA").IsActive(), 3f);
            Journal.Expect(mark, "ThumbprintPuzzleItem solved", "text cleared", "block 1",
                "TUT_MazeBox_Lid plays TUT_MazeBox_Lid_ThumbprintPanelOpen", "TUT_MazeBox_Lid still", "block 0", "TUT_Tables_StoneA Active",
                "text TUT_PICK_UP_THE_STONE");
        });
        Quiet("the first stone is free");
        // Nothing may have been saved up to here, so the checkpoint found in the next step is the
        // game's first.
        Assert.DoesNotContain(Tw.LogLines, l => l.StartsWith("Checkpoint: ", StringComparison.Ordinal));
        // Both parts were moved by the lid's animations. Their positions are kept to compare after
        // the reload, where the same values show that the load restored them without playing those
        // animations.
        var latch = run.Object("Latch").Transform.LocalEulerAngles;
        var panel = run.Object("ThumbprintPanel").Transform.LocalPosition;

        Tw.Step("the stone picked up and the eyepiece taken off, the way out to the table saves the game for the first time", () =>
        {
            run.Tap("TUT_Tables_StoneA");
            Tw.StepSeconds(1.5f);
            run.Dismiss();
            // The eyepiece comes off before the zoom, as the stone's message asks; the checkpoint
            // is looked for only once the table is reached.
            run.Tap("GogglesButton");
            ZoomOut("OrbitLanternTableFace");
            Assert.Equal(["Tutorial_Tutorial_Section_Complete"], run.Kit.SlotCheckpoints("Tutorial_Tutorial_Section_Complete"));
        });
        mark = Journal.Mark();
        run.Reload();
        Tw.Step("the box stands open as saved, no chain of it runs again, and the level starts in the room without the intro", () =>
        {
            // Three seconds give a chain wrongly started by the load time to show up in the
            // journal.
            Tw.StepSeconds(3f);
            var since = Journal.Since(mark);
            // No cutscene, no animation of the box's parts and no tutorial text may appear, as
            // each would mean that a finished lesson ran again.
            Assert.DoesNotContain(since, e => e.StartsWith("cutscene Cutscene", StringComparison.Ordinal) || e.Contains(" plays TUT_MazeBox", StringComparison.Ordinal)
                || e.StartsWith("text TUT_", StringComparison.Ordinal));
            Assert.Equal("RoomMainFace", run.Controller.CurrentFace!.Name);
            Assert.Equal(latch, run.Object("Latch").Transform.LocalEulerAngles);
            Assert.Equal(panel, run.Object("ThumbprintPanel").Transform.LocalPosition);
            // The item's name is passed as the message, so a failure tells which one came back
            // unsolved.
            Assert.All(["TUT_Letter_MoveableDummy", "TUT_MazeBox_KeyCover", "TUT_MazeBox_Button", "TUT_MazeBox_Lid", "MazePuzzleCombo",
                "TUT_MazeBox_DrawerH", "ThumbprintPuzzleItem", "TUT_Tables_StoneA"], item => Assert.True(run.Named<PuzzleItemBase>(item).IsSolved(), item));
            // The first four flags mark lessons already given and must stay true. The last three
            // belong to moments that are over, and must be false.
            Assert.Equal((true, true, true, true, false, false, false), (run.Graph.RotateKeyholeTutorialDone, run.Graph.RoomMainFaceMessageShown,
                run.Graph.TapOnBoxMessageShown, run.Graph.PickupLensTextShown, run.Graph.ZoomOutTextVisible, run.Graph.FirstStoneJustPickedUp,
                run.Graph.NeedsTutorial));
            Assert.False(run.Object("ArrowLetterOpen").GetComponent<ItemPrompt>()!.Show);
        });
        Quiet("continued");
    }

    /// <summary>The opening up to the note read and the touch after it.</summary>
    private void OpenTheNote()
    {
        // Needs StartStory to have been called. It makes the same gestures as the first test but
        // waits only for what the next gesture needs.
        run.UntilText("TUT_TAP_TO_BEGIN");
        run.TapScreen();
        // The first test finds this unlocked within 6.2 seconds of the tap, so 8 leaves some room.
        // A double tap before that would meet a locked face.
        Tw.Until("the note may be opened", () => !run.Object("OpenLetterFace").GetComponent<Face>()!.Locked, 8f);
        run.DoubleTap("OpenLetterFace");
        run.UntilSettled("on the note");
        run.Swipe("TUT_Letter_MoveableDummy", new Vector2(0f, 250f));
        run.UntilText("TUT_TAP_TO_CONTINUE", 5f);
        // This touch is taken by the waiting graph; without it the story would stay at the open
        // note.
        run.TapScreen();
        run.UntilSettled("the note is read");
    }

    /// <summary>
    /// Checks where the pinch led as well as that the scene settled, since a pinch from a face with
    /// no way out leaves the camera where it was.
    /// </summary>
    private void ZoomOut(string to)
    {
        run.PinchOut();
        run.UntilSettled("zoomed out to " + to);
        Assert.Equal(to, run.Controller.CurrentFace!.Name);
    }
}
