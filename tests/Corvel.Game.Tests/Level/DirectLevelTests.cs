/*
 * Runs one long scenario in a single test, where each stage starts from the state the stage before
 * it left, so the stages cannot be reordered or run alone. The level is loaded and started, then
 * taps go in turn to the pause menu, outside the picture, to the button, to the camera and to a
 * message box, and last an item is dropped. The events list gathers the button's events across the
 * whole run, which lets a late check prove that taps in between were swallowed. A quiet check
 * closes most stages, so that something left behind shows up where it was caused.
 */
using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Game.Tests.Level;

/// <summary>
/// The shared test level opened directly, as a developer opens it, and played with taps at pixels through the
/// touch manager, the routing and the ray casts: what the from-boot road (in the levels' tests) does not reach,
/// fingers and screens that road has no use for. Each stage ends at a quiet point: no input block held, no
/// hijack left, no touch left over, no error logged.
/// </summary>
public sealed class DirectLevelTests : WorldTest
{
    /// <summary>
    /// A pixel away from the button, used where a touch must not land on it. It stays inside the
    /// picture on the wide screen that is set later.
    /// </summary>
    private static readonly Vector2 Elsewhere = new(512f, 700f);

    private static void Quiet(TestWorld tw, string point) => tw.Step("quiet: " + point, () => TestLevel.Current(tw).AssertQuiet());

    [Fact]
    public void A_level_opened_directly_starts_routes_taps_and_fingers_hands_touches_to_a_message_box_and_takes_a_drop()
    {
        var starts = 0;
        Tw.Step("open the level directly", () =>
        {
            TestLevel.Prepare(Tw);
            Tw.World.Scenes.Load(TestLevel.SceneName);
            // The handler has to be added between the load and the step: the controller exists
            // once the load returns, but the level starts during the step. Added later, it would
            // miss the start and the count would stay 0.
            Corvel.Instance!.OnLevelStart += (_, _) =>
            {
                starts++;
                Assert.Same(TestLevel.Current(Tw).Overview, Corvel.Instance.CurrentFace);
                Assert.NotEmpty(SaveManager.Instance!.Savers);
            };
            Tw.Step();
        });
        var level = TestLevel.Current(Tw);
        Tw.Step("the controller took the rig, snapped to the initial face, started the fader and the level", () =>
        {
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
        Tw.Step("a tap on the pause button is the HUD's, not the level's, and resume is the pause menu's", () =>
        {
            Tw.Tap(Tw.ScreenPointOf(level.PauseButton, level.HudCamera));
            Assert.Empty(events);
            var pause = level.Hud.PausePanel!;
            Assert.True(pause.IsOpen && PauseManager.Instance!.IsPaused());
            // The resume button is drawn by the pause menu's own camera, so its pixel is worked
            // out through that camera and not the HUD's.
            Tw.TapObject(Tw.World.FindByPath("/HUD UI Root (2D)/PausePanel/Parent/PauseScreen/Resume")!, pause.MenuCam!.Camera);
            Assert.False(PauseManager.Instance.IsPaused());
        });
        // The game is unpaused at once, but the panel may need more frames to close, so the test
        // waits for it, for at most one second.
        Tw.Until("the pause menu has closed", () => !level.Hud.PausePanel!.IsOpen, 1f);
        Tw.Step("on a screen wider than 16:9, a tap beside the band is no touch", () =>
        {
            (Tw.World.Screen.Width, Tw.World.Screen.Height) = (2000, 1000);
            // At 2000 by 1000 a 16:9 picture is about 1778 pixels wide, which leaves bars of about
            // 111 on either side, so x = 60 lies in the left bar. The screen keeps this size for
            // the rest of the test.
            Tw.InputFeed.TouchDown(0, new Vector2(60f, 500f));
            Tw.Step();
            Assert.Empty(level.Manager.mTouchArray);
            Tw.InputFeed.TouchUp(0, new Vector2(60f, 500f));
            Tw.Step();
        });
        Tw.Step("a tap on the button presses and solves it", () =>
        {
            Tw.TapObject(level.Button.SceneObject);
            Assert.Equal(["pressed", "solved"], events);
            Assert.True(level.Button.IsSolved());
        });
        Quiet(Tw, "the button is solved");

        Tw.Step("a second finger moves the first finger's touch from the button to the camera", () =>
        {
            var onButton = level.PointOf(level.Button);
            Tw.InputFeed.TouchDown(0, onButton);
            Tw.Step(3);
            Assert.Same(level.Button.GetComponent<TouchInterface>(), level.Manager.mTouchArray[0].target);
            Tw.InputFeed.TouchDown(1, Elsewhere);
            Tw.Step();
            // Both touches now belong to the camera rig, the first one included although its
            // finger has not moved, and the button has let go.
            Assert.All(level.Manager.mTouchArray, t => Assert.Same(level.Rig.TouchInter, t.target));
            Assert.False(level.Button.IsPressed());
            Tw.InputFeed.TouchUp(0, onButton);
            Tw.InputFeed.TouchUp(1, Elsewhere);
            Tw.Step();
        });
        Quiet(Tw, "both fingers are up");

        var dismissed = 0;
        Tw.Step("a message box takes every new touch and swallows a tap before it may close", () =>
        {
            level.Hud.DoMessageBox("MSG_LOCKED", () => dismissed++, 0f, MessageBox.BoxPosition.Bottom);
            Assert.True(level.Manager.IsHijacked());
            // The button lies under this tap but must not hear it; the events list checked after
            // the box has closed confirms that.
            Tw.TapObject(level.Button.SceneObject);
            Assert.Equal(0, dismissed);
            Assert.True(level.Box.IsShowing());
        });
        // Both delays have to run out before a tap counts as closing the box.
        Tw.Until("the box may close", () => level.Box.DismissDelay <= 0f && level.Box.Delay <= 0f, 1f);
        Tw.Step("a tap closes it and calls back once; the next tap is the level's again", () =>
        {
            Tw.Tap(Elsewhere);
            Assert.Equal(1, dismissed);
            Assert.False(level.Manager.IsHijacked());
            Tw.TapObject(level.Button.SceneObject);
            Assert.Equal(1, dismissed);
            // The first two entries come from the first tap, the third from the finger held on the
            // button in the two-finger stage, and the fourth from the tap just made. The tap
            // swallowed by the box added none, and a button already solved is not solved again.
            Assert.Equal(["pressed", "solved", "pressed", "pressed"], events);
        });
        Quiet(Tw, "the box is closed");

        var received = new List<SceneObject>();
        level.Receiver.OnItemReceived += received.Add;
        Tw.Step("the key dropped on the receiver reaches it through the level's hit test", () =>
        {
            var point = level.PointOf(level.Receiver);
            // No drag is played here: the controller is asked which receiver lies at the pixel for
            // a dragged touch, and the key is handed to the one it returns.
            level.Controller.GetPuzzleItemTouched<PuzzleItemReceiveInventory>(point, PuzzleItemBase.TouchType.Dragged)!.ReceiveItem(level.Key.SceneObject, point);
            Assert.Equal([level.Key.SceneObject], received);
        });
        Quiet(Tw, "the drop is taken");
    }
}
