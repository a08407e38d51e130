/*
 * Plays two whole routes through the shared test level. The first test opens the scene directly
 * and carries one level through the HUD, the screen's edge bands, a two-finger hold, a message box
 * and an inventory drop. The second goes in through the flow manager, writes a save, and continues
 * from it in a second world built on the same data folder. Steps build on what earlier ones left
 * behind, such as the growing event list, so their order matters. StartGame prepares both worlds
 * of the second test, and Quiet closes a stage before the next begins.
 */
using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Game.Tests;

/// <summary>
/// The game's main road through the shared test level, played as a player plays it: taps at pixels through the
/// touch manager, the routing and the ray casts, and saves through a real slot file. Each stage ends at a quiet
/// point: no input block held, no hijack left, no touch left over, no error logged.
/// </summary>
public sealed class MainRoadTests : WorldTest
{
    /// <summary>
    /// A pixel away from the button, where the second finger lands and the closing tap for the
    /// message box goes. A touch here has to end on the camera rig's receiver, as the two-finger
    /// step asserts.
    /// </summary>
    private static readonly Vector2 Elsewhere = new(512f, 700f);

    /// <summary>
    /// Looks the level up afresh from the given world on each call, so it checks the scene loaded
    /// now and works for the second world too.
    /// </summary>
    private static void Quiet(TestWorld tw, string point) => tw.Step("quiet: " + point, () => TestLevel.Current(tw).AssertQuiet());

    /// <summary>
    /// The counters and lists are declared between the steps and never reset, so each expected
    /// value counts from the start of the test.
    /// </summary>
    [Fact]
    public void A_level_opened_directly_starts_routes_taps_and_fingers_hands_touches_to_a_message_box_and_takes_a_drop()
    {
        var starts = 0;
        Tw.Step("open the level directly", () =>
        {
            TestLevel.Prepare(Tw);
            Tw.World.Scenes.Load(TestLevel.SceneName);
            // The controller exists as soon as Load returns, but the level starts only in a later
            // frame. Subscribing here, before the first Step, is what lets the handler see the
            // start.
            Corvel.Instance!.OnLevelStart += (_, _) =>
            {
                starts++;
                // Checked inside the handler because the order is the point: the face is set and
                // the savers are registered by the time the event is raised, not merely by the end
                // of the frame.
                Assert.Same(TestLevel.Current(Tw).Overview, Corvel.Instance.CurrentFace);
                Assert.NotEmpty(SaveManager.Instance!.Savers);
            };
            Tw.Step();
        });
        var level = TestLevel.Current(Tw);
        Tw.Step("the controller took the rig, snapped to the initial face, started the fader and the level", () =>
        {
            // Exactly one start also proves that the assertions in the handler above were run.
            Assert.Equal(1, starts);
            Assert.Same(level.Rig, level.Controller.CurrentCamControl);
            Assert.Same(level.Overview.GetCameraLimitsCamera(), level.Rig.CurrentTarget);
            Assert.NotNull(FadeManager.Instance);
            Assert.Equal(CorvelStateManager.eGameMode.GameModeFreeplay, CorvelStateManager.Instance!.GameMode);
        });
        Quiet(Tw, "the level has started");

        var events = new List<string>();
        level.Button.ButtonPressedList += (_, _) => events.Add("pressed");
        level.Button.SolvedEventHandler += (_, _) => events.Add("solved");
        Tw.Step("a tap on the pause button is the HUD's, not the level's", () =>
        {
            // The button's pixel is worked out through the HUD camera, since the level's own
            // camera would place it elsewhere.
            Tw.Tap(Tw.ScreenPointOf(level.PauseButton, level.HudCamera));
            Assert.Empty(events);
            Assert.True(level.Hud.PausePanel!.IsOpen);
            // Takes the pause off again so the steps below run in a level whose time moves.
            PauseManager.Instance!.SetPaused(false, true);
        });
        Tw.Step("on a screen wider than 16:9, a tap beside the band is no touch", () =>
        {
            (Tw.World.Screen.Width, Tw.World.Screen.Height) = (2000, 1000);
            // At 2000 by 1000 a 16:9 band is about 1778 pixels wide, which leaves about 111 on
            // either side when centred, so x = 60 falls outside it. The screen keeps this size
            // afterwards; Elsewhere, at x = 512, is still inside the band.
            Tw.InputFeed.TouchDown(0, new Vector2(60f, 500f));
            Tw.Step();
            Assert.Empty(level.Manager.mTouchArray);
            Tw.InputFeed.TouchUp(0, new Vector2(60f, 500f));
            Tw.Step();
        });
        Tw.Step("a tap on the button presses and solves it", () =>
        {
            Tw.TapObject(level.Button.SceneObject);
            // The pause tap added nothing, so the list holds just this tap's two events, with the
            // press ahead of the solve.
            Assert.Equal(["pressed", "solved"], events);
            Assert.True(level.Button.IsSolved());
        });
        Quiet(Tw, "the button is solved");

        Tw.Step("a second finger moves the first finger's touch from the button to the camera", () =>
        {
            // Taken once and used again for the release, so finger 0 goes up at the very pixel
            // where it went down.
            var onButton = level.PointOf(level.Button);
            Tw.InputFeed.TouchDown(0, onButton);
            Tw.Step(3);
            Assert.Same(level.Button.GetComponent<TouchInterface>(), level.Manager.mTouchArray[0].target);
            Tw.InputFeed.TouchDown(1, Elsewhere);
            Tw.Step();
            Assert.All(level.Manager.mTouchArray, t => Assert.Same(level.Rig.TouchInter, t.target));
            // Finger 0 is still down here, so the button was let go by the change of target and
            // not by a lifted finger.
            Assert.False(level.Button.IsPressed());
            Tw.InputFeed.TouchUp(0, onButton);
            Tw.InputFeed.TouchUp(1, Elsewhere);
            Tw.Step();
        });
        Quiet(Tw, "both fingers are up");

        var dismissed = 0;
        Tw.Step("a message box takes every new touch and swallows a tap before it may close", () =>
        {
            // The callback only counts, which lets the steps below tell a swallowed tap (0) from a
            // closing one (1) and from a later tap that must not call back again (still 1).
            level.Hud.DoMessageBox("MSG_LOCKED", () => dismissed++, 0f, MessageBox.BoxPosition.Bottom);
            Assert.True(level.Manager.IsHijacked());
            Tw.TapObject(level.Button.SceneObject);
            Assert.Equal(0, dismissed);
            Assert.True(level.Box.IsShowing());
        });
        // The tap above came too early to close the box. Both delays have to run out first, or the
        // next tap would be swallowed as well.
        Tw.Until("the box may close", () => level.Box.DismissDelay <= 0f && level.Box.Delay <= 0f, 1f);
        Tw.Step("a tap closes it and calls back once; the next tap is the level's again", () =>
        {
            Tw.Tap(Elsewhere);
            Assert.Equal(1, dismissed);
            Assert.False(level.Manager.IsHijacked());
            Tw.TapObject(level.Button.SceneObject);
            Assert.Equal(1, dismissed);
            // The third entry comes from finger 0 in the two-finger step and the fourth from the
            // tap just made. The tap under the message box added none, and pressing a solved
            // button does not raise the solved event again.
            Assert.Equal(["pressed", "solved", "pressed", "pressed"], events);
        });
        Quiet(Tw, "the box is closed");

        var received = new List<SceneObject>();
        level.Receiver.OnItemReceived += received.Add;
        Tw.Step("the key dropped on the receiver reaches it through the level's hit test", () =>
        {
            var point = level.PointOf(level.Receiver);
            // Calls the hit test directly in place of dragging from the inventory. It must find
            // the receiver for a Dragged touch at that point; a null result fails the test here.
            level.Controller.GetPuzzleItemTouched<PuzzleItemReceiveInventory>(point, PuzzleItemBase.TouchType.Dragged)!.ReceiveItem(level.Key.SceneObject, point);
            Assert.Equal([level.Key.SceneObject], received);
        });
        Quiet(Tw, "the drop is taken");
    }

    /// <summary>
    /// The first world creates and saves the game, then a second world with new objects continues
    /// it. Only what was written under the shared data folder should carry over.
    /// </summary>
    [Fact]
    public void A_new_game_saves_its_progress_to_the_slot_file_and_a_fresh_run_continues_from_it_without_a_second_solved_event()
    {
        var slotFile = Path.Combine(Tw.World.App.PersistentDataPath, SaveManager.GetSlotFileName(0));
        var loaded = new List<string>();
        Tw.Step("start the game with a new profile in slot 0", () => StartGame(Tw, loaded, newProfile: true));
        Tw.Step("a new game goes through the empty scene to the level", () =>
        {
            CorvelStateManager.Instance!.CreateNewGame();
            Tw.RunUntil(() => !CorvelStateManager.Instance.IsInTransition(), 10f);
            // Each entry holds the unload count at the moment its scene loaded. One unload falls
            // between the empty scene and the level, and another after the level, which makes the
            // total of 2 asserted next.
            Assert.Equal(["Empty after 0 unloads", "TestLevel after 1 unloads"], loaded);
            Assert.Equal(2, Tw.World.Scenes.UnloadUnusedAssetsCount);
            Assert.Equal(CorvelStateManager.eGameMode.GameModeStory, CorvelStateManager.Instance.GameMode);
        });
        var level = TestLevel.Current(Tw);
        // The save thread runs in real time, so the wait is a real one.
        Tw.Step("the new game's own save is written", () => SaveManager.Instance!.Saver.WaitForSaveComplete());
        Quiet(Tw, "the level has started");

        Tw.Step("solve the button with a tap, record a checkpoint and ask for a save", () =>
        {
            Tw.TapObject(level.Button.SceneObject);
            Assert.True(level.Button.IsSolved());
            SlotManager.Instance!.ActiveSlotReachedCheckpoint("ButtonPressed");
            // This only asks for the save. The frame stepped in the next step has to pass before
            // there is a write to wait for.
            SaveManager.Instance!.RequestSave(SlotManager.Instance.GetActiveSlotIndex());
        });
        Tw.Step("after the frame's updates the save thread writes the slot file", () =>
        {
            Tw.Step();
            SaveManager.Instance!.Saver.WaitForSaveComplete();
            var data = SaveManager.DeserialiseFromFile(slotFile)!;
            Assert.Equal(TestLevel.SceneName, data.SceneName);
            // Single fails on a missing record and on a duplicate, so the button must have saved
            // itself exactly once under this key.
            Assert.True(data.Components.OfType<PuzzleItemBase.PuzzleItemSaveData>().Single(r => r.Key == "ButtonPuzzleItemButton").Solved);
        });
        Quiet(Tw, "the save is written");

        // Sharing DataRoot is what hands the profile and slot file to this world. The save has to
        // be complete before this point.
        using var fresh = new TestWorld(o => o.DataRoot = Tw.DataRoot);
        loaded.Clear();
        var solvedAtStart = new List<bool>();
        var solvedEvents = 0;
        // Hooked before StartGame, so the handlers are on the button as soon as the level has
        // loaded and before it starts. The name check passes over other scenes, which have no test
        // level to look up.
        fresh.World.Scenes.SceneLoaded += (scene, _) =>
        {
            if (scene.Name != TestLevel.SceneName) return;
            var button = TestLevel.Current(fresh).Button;
            button.SolvedEventHandler += (_, _) => solvedEvents++;
            Corvel.Instance!.OnLevelStart += (_, _) => solvedAtStart.Add(button.IsSolved());
        };
        fresh.Step("a fresh run reads the profiles back", () =>
        {
            StartGame(fresh, loaded, newProfile: false);
            var profile = SlotManager.Instance!.GetSlot(0)!;
            // The single checkpoint is the one recorded before the save, so the profile was stored
            // along with the level's state.
            Assert.Equal(("Ada", 0, 1), (profile.SlotName, profile.CurrentLevel, profile.CheckpointsReached.Count));
        });
        fresh.Step("continuing loads the save before the level starts", () =>
        {
            CorvelStateManager.Instance!.ContinueGame();
            fresh.RunUntil(() => !CorvelStateManager.Instance.IsInTransition(), 10f);
            // One entry means one level start, and true means the button was already restored by
            // then. The zero below shows that restoring sets the state without raising the event.
            Assert.Equal([true], solvedAtStart);
            Assert.Equal(0, solvedEvents);
            Assert.True(TestLevel.Current(fresh).Button.IsSolved());
        });
        Quiet(fresh, "the level is continued");
    }

    /// <summary>What the start-up scene does: the game set up, the flow manager made from its template with the level list, a profile chosen.</summary>
    private static void StartGame(TestWorld tw, List<string> loaded, bool newProfile)
    {
        TestLevel.Prepare(tw);
        tw.World.Scenes.SceneLoaded += (scene, _) => loaded.Add(scene.Name + " after " + tw.World.Scenes.UnloadUnusedAssetsCount + " unloads");
        // The level list is filled on the template before Instantiate, so the manager made from it
        // starts with its level.
        var template = tw.World.Scenes.CreateTemplate("StateManager").AddComponent<CorvelStateManager>();
        template.LevelList.Add(new CorvelStateManager.LevelListEntry { Filename = TestLevel.SceneName, LevelName = "Test Level" });
        tw.World.Instantiate(template.SceneObject);
        var slots = SlotManager.Instance!;
        // A new profile is created, made active and saved, while a continued run only selects slot
        // 0 and relies on what was read from disk.
        if (newProfile)
        {
            slots.SetActiveSlotIndex(slots.CreateSlot("Ada"));
            slots.SaveActiveSlotOptions(false);
        }
        else
        {
            slots.SetActiveSlotIndex(0);
        }
        tw.Step();
    }
}
