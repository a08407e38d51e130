/*
 * Plays the laser mirror through its aiming view: opening it from the bench, dragging the beam,
 * leaving by the back button, changing targets and restoring a save. MirrorRig.Load builds the
 * level and gives access to the mirror, its faces, the beam's exit, the HUD and the recorded
 * events. The mirror is solved in two stages, first by resting the beam on the target and then by
 * leaving the view, so tests check the events both before and after going back. Opening and
 * closing run over fades with input blocked, which is why the tests wait for conditions instead of
 * counting frames.
 */
using Corvel.Engine;
using Corvel.Game.Tests.Foundation;
using Corvel.Game.Tests.Level;
using Corvel.Testing;

namespace Corvel.Game.Tests.Devices.Lab;

/// <summary>
/// A test that reloads has to replace its rig variable as well, since the old rig refers to objects
/// of the level that was left.
/// </summary>
public sealed class LaserMirrorTests : IDisposable
{
    private readonly SaveWorld sw = new();

    public LaserMirrorTests() => sw.ActivateNewSlot("Ada");

    public void Dispose() => sw.Dispose();

    private TestWorld Tw => sw.Tw;

    [Fact]
    public void A_powered_mirror_is_aimed_in_its_view_and_solves_when_the_view_is_left_with_the_beam_on_target()
    {
        var rig = MirrorRig.Load(sw);
        var main = Tw.World.Cameras.Main!;
        var hud = rig.Hud.Hud;
        rig.Mirror.SetPowered();
        // The goggles are put on first so that the view can be seen to take them off.
        Tw.Tap(rig.Hud.PointOf(rig.Hud.GogglesButton));
        Assert.True(rig.Hud.Goggles.Active);

        Tw.Step("the face is focused: the screen fades out with input blocked", () =>
        {
            // The screen point is worked out once, before the first tap, so that both taps land on
            // the same spot even if the camera starts to move.
            var face = Tw.ScreenPointOf(rig.MirrorFace.SceneObject);
            Tw.Tap(face);
            Tw.Tap(face);
            Tw.Until("the camera arrives", () => rig.MirrorFace.FocusHasFinished, 3f);
            Assert.True(rig.Controller.IsInputBlocked());
            Assert.True(FadeManager.Instance!.IsFadingOut());
        });
        // Both conditions are needed: the aiming camera alone does not show that the player can
        // already drag.
        Tw.Until("the aiming view is open", () => rig.AimCamera.Enabled && !rig.Controller.IsInputBlocked(), 2f);
        Tw.Step("the view takes over the camera and the HUD", () =>
        {
            // An empty mask makes the main camera draw no layer while the aiming camera is in
            // charge; it must be back to all layers once the view is left.
            Assert.Equal(0, main.CullingMask);
            Assert.False(rig.Hud.Goggles.Active);
            Assert.False(hud.GogglesButton!.ActiveSelf);
            Assert.True(hud.InventoryBackButton!.ActiveSelf);
            Assert.False(hud.InvPanel!.Shown);
            Assert.NotNull(hud.CurrentInventoryBackHijack);
            Assert.Same(rig.GlowOff, rig.GlowShows());
            // The beam starts well off the target, so being on it later is the result of the drag.
            Assert.True(rig.BeamAngleTo(0) > 25f);
        });
        Tw.Step("a drag right swings the beam until the glow shows it on target", () =>
        {
            var frames = rig.Drag(2f, 200, untilOnTarget: true);
            // 200 is the limit given to Drag, so at most 199 means it stopped because the target
            // was reached and not because it ran out of frames.
            Assert.InRange(frames, 10, 199);
            Assert.True(rig.Mirror.IsOnTarget);
            Assert.True(rig.BeamAngleTo(0) < 5f);
            // Once it has stayed on target, the beam reaches the target's centre rather than its collider.
            Assert.Equal(Vector3.Distance(rig.Exit.Position, rig.Targets[0].Position) / 2f, rig.Exit.LocalScale.x, 3);
            // Being on target raises nothing yet; the solved event comes only when the view is
            // left.
            Assert.Empty(rig.Events);
        });
        // Kept from before the back button, to show that leaving on target preserves the aim
        // instead of undoing it.
        var aim = (rig.Mount.LocalRotation, rig.Mirror.TotalRotation);
        Tw.Step("the back button leaves the view", () =>
        {
            rig.TapBack();
            Tw.Until("the camera is back on the bench", () => !rig.AimCamera.Enabled, 2f);
            // The camera switches before the screen has cleared, so the return of input is waited
            // for separately.
            Tw.Until("the screen is clear", () => !rig.Controller.IsInputBlocked(), 2f);
        });

        Assert.Equal(["solved"], rig.Events);
        Assert.Same(rig.BenchFace, rig.Controller.CurrentFace);
        Assert.Equal(aim, (rig.Mount.LocalRotation, rig.Mirror.TotalRotation));
        Assert.True(rig.BeamAngleTo(0) < 0.01f);
        Assert.Equal(LayerTable.AllLayers, main.CullingMask);
        Assert.True(hud.GogglesButton!.ActiveSelf);
        Assert.False(hud.InventoryBackButton!.ActiveSelf);
        Assert.True(hud.InvPanel!.Shown);
        Assert.Null(hud.CurrentInventoryBackHijack);
        Assert.True(rig.Exit.GetComponentInChildren<Renderer>()!.Enabled);
        Assert.Null(rig.GlowShows());
        QuietPoint.Check(Tw);
    }

    [Fact]
    public void An_unpowered_mirror_turns_to_its_yaw_limit_draws_no_glow_never_counts_as_on_target_and_goes_back_when_left()
    {
        var rig = MirrorRig.Load(sw);
        // Holds the mount's rotation and the mirror's own, because the two are checked separately
        // below.
        var start = (rig.Mount.LocalRotation, rig.Mirror.Transform.LocalRotation);
        rig.OpenView();
        Assert.False(rig.Exit.GetComponentInChildren<Renderer>()!.Enabled);

        rig.Drag(2f, 60);
        // A powered mirror might count as on target this close, so the next line shows that the
        // missing power is what prevents it.
        Assert.True(rig.BeamAngleTo(0) < 15f);
        Assert.False(rig.Mirror.IsOnTarget);
        Assert.Null(rig.GlowShows());
        rig.Drag(20f, 60);
        // A drag right makes x negative, and the fast one runs into the limit at -45. With y at 0
        // the mirror's own rotation has not changed; only the mount has turned.
        Assert.Equal(new Vector2(-45f, 0f), rig.Mirror.TotalRotation);
        Assert.Equal(start.Item2, rig.Mirror.Transform.LocalRotation);

        rig.TapBack();
        Tw.Until("the view is closed and the screen clear", () => !rig.AimCamera.Enabled && !rig.Controller.IsInputBlocked(), 3f);
        // Left without being on target, the mirror returns to where it stood when the view was
        // opened.
        Assert.Equal(start, (rig.Mount.LocalRotation, rig.Mirror.Transform.LocalRotation));
        Assert.Equal(Vector2.Zero, rig.Mirror.TotalRotation);
        Assert.Empty(rig.Events);
        QuietPoint.Check(Tw);
    }

    [Fact]
    public void Releasing_the_finger_stops_the_mirror_at_once()
    {
        var rig = MirrorRig.Load(sw);
        rig.OpenView();
        rig.Drag(6f, 10);
        // Read straight after the drag ends; the same value a second later means that the mirror
        // did not coast on.
        var stopped = rig.Mirror.TotalRotation;
        Tw.StepSeconds(1f);
        Assert.Equal(stopped, rig.Mirror.TotalRotation);
        Assert.Equal(Vector2.Zero, rig.Mirror.Velocity);
    }

    [Fact]
    public void Back_with_the_parent_face_locked_leaves_the_view_open_and_gives_the_back_button_its_own_action_again()
    {
        var rig = MirrorRig.Load(sw);
        rig.OpenView();
        // The back button would return to the bench face, so locking that face makes the way back
        // fail.
        rig.BenchFace.Lock();
        rig.TapBack();
        Tw.StepSeconds(1f);
        Assert.True(rig.AimCamera.Enabled);
        Assert.Same(rig.MirrorFace, rig.Controller.CurrentFace);
        // The view stays open, but its hold on the back button is given up with the tap and not
        // renewed.
        Assert.Null(rig.Hud.Hud.CurrentInventoryBackHijack);
        QuietPoint.Check(Tw);
    }

    [Fact]
    public void A_newer_fade_over_the_way_in_still_opens_the_view_and_gives_the_input_back()
    {
        var rig = MirrorRig.Load(sw);
        var face = Tw.ScreenPointOf(rig.MirrorFace.SceneObject);
        Tw.Tap(face);
        Tw.Tap(face);
        Tw.Until("the way in has begun", () => rig.Controller.IsInputBlocked() && FadeManager.Instance!.IsFadingOut(), 3f);
        // Replaces the mirror's own fade while it is still running. If the view depended on that
        // fade running to its end, it would not open and the input would stay blocked.
        FadeManager.Instance!.FadeOut(Color.White, 0.2f, null, false);
        Tw.Until("the input comes back", () => !rig.Controller.IsInputBlocked(), 3f);
        Assert.True(rig.AimCamera.Enabled);
        Assert.NotNull(rig.Hud.Hud.CurrentInventoryBackHijack);
        QuietPoint.Check(Tw);
    }

    [Fact]
    public void A_new_target_unsolves_the_mirror_and_must_be_aimed_at_and_left_again_while_one_past_the_list_is_ignored()
    {
        var rig = MirrorRig.Load(sw);
        // The helper leaves the view as well as aiming, so the mirror is already solved when it
        // returns.
        rig.AimAtTarget(0);

        rig.Mirror.SetTarget(1);
        Assert.Equal(["solved", "unsolved"], rig.Events);
        Assert.Equal((1, false), (rig.Mirror.GetCurrentTarget(), rig.Mirror.IsOnTarget));
        // The rig has two targets, 0 and 1, so 2 is one past the end and -1 one before the start.
        // Each is reported and leaves target 1 current.
        rig.Mirror.SetTarget(2);
        rig.Mirror.SetTarget(-1);
        Assert.Equal(["Mirror target out of range", "Mirror target out of range"], Tw.Errors);
        Assert.Equal(1, rig.Mirror.GetCurrentTarget());

        rig.AimAtTarget(1);
        Assert.True(rig.BeamAngleTo(1) < 5f);
        // The second solved event needs a whole new round of aiming and leaving; changing the
        // target only raised the unsolved one.
        Assert.Equal(["solved", "unsolved", "solved"], rig.Events);
    }

    [Fact]
    public void A_mirror_saved_on_target_comes_back_with_its_powered_beam_in_the_target_without_its_view_or_events()
    {
        var rig = MirrorRig.Load(sw);
        rig.AimAtTarget(0);
        var mount = rig.Mount.LocalRotation;
        sw.SaveAndWait(0);

        rig = MirrorRig.Load(sw);
        sw.Saves.LoadMainSave();
        Tw.Step();

        Assert.True(rig.Mirror.Powered && rig.Mirror.IsOnTarget && rig.Mirror.IsSolved());
        Assert.Equal(mount, rig.Mount.LocalRotation);
        Assert.True(rig.BeamAngleTo(0) < 0.01f);
        // The beam's x scale is half the distance it spans, so a target 6 units away would need a
        // scale of 3.
        Assert.Equal(Vector3.Distance(rig.Exit.Position, rig.Targets[0].Position) / 2f, rig.Exit.LocalScale.x, 4);
        Assert.True(rig.Exit.GetComponentInChildren<Renderer>()!.Enabled);
        // The restored mirror is solved but idle: neither its view nor its own component is
        // running.
        Assert.False(rig.AimCamera.Enabled || rig.Mirror.Enabled);
        Assert.Empty(rig.Events);
        QuietPoint.Check(Tw);
    }

    [Fact]
    public void A_saved_target_past_the_list_is_one_warning_and_the_beam_then_reaches_no_target()
    {
        var rig = MirrorRig.Load(sw);
        rig.Mirror.SetPowered();
        // Written straight to the field because SetTarget would reject 7; this gets an index past
        // the two targets into the save.
        rig.Mirror.CurrentTarget = 7;
        sw.SaveAndWait(0);

        rig = MirrorRig.Load(sw);
        sw.Saves.LoadMainSave();
        // The bad index is reported while loading, as a warning and not an error, and the view can
        // still be opened and dragged afterwards.
        Assert.Equal(["Mirror has no beam target 7 (it has 2); its beam reaches no target"], Tw.Warnings);
        rig.OpenView();
        rig.Drag(2f, 60);
        Assert.False(rig.Mirror.IsOnTarget);
        QuietPoint.Check(Tw);
    }
}
