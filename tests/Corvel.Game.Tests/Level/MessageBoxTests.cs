/*
 * Drives message boxes through HudManager.DoMessageBox in a loaded touch level and checks their
 * timing, sounds, place and hold on the touches. Load sets the platform, loads the level and
 * builds the HudRig on it, and TapAnywhere feeds the taps. An open box hijacks the touch manager,
 * waits at least 0.1 s to appear, and swallows taps until its continue prompt shows. The tests end
 * with QuietPoint.Check, which fails if a box leaves a hijack, a live touch or an error behind.
 */
using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Game.Tests.Level;

public sealed class MessageBoxTests : WorldTest
{
    private static readonly Vector2 Anywhere = new(300f, 500f);

    private (TwoFaceLevel Level, HudRig Hud) Load(RuntimePlatform platform)
    {
        // Set before the level and the HUD are built, because the wait before a box may be closed
        // depends on it. The level comes before the rig, which needs its touch manager.
        Tw.World.App.Platform = platform;
        var level = TwoFaceLevel.Load(Tw, PointerKind.Touch);
        return (level, HudRig.Build(Tw));
    }

    /// <summary>Presses a finger in one frame and lifts it in the next.</summary>
    private void TapAnywhere()
    {
        Tw.InputFeed.TouchDown(0, Anywhere);
        Tw.Step();
        Tw.InputFeed.TouchUp(0, Anywhere);
        Tw.Step();
    }

    [Theory]
    [InlineData(RuntimePlatform.Android, 0.1f)]
    [InlineData(RuntimePlatform.IPhonePlayer, 1f)]
    public void A_box_takes_every_new_touch_swallows_taps_until_it_may_close_and_then_calls_back_once(RuntimePlatform platform, float dismissDelay)
    {
        var (level, hud) = Load(platform);
        // Records the touch messages that reach the level's controller, so an empty list later
        // proves that the box kept the taps to itself.
        var heard = level.Controller.SceneObject.AddComponent<TouchRecorder>();
        var calls = 0;
        float? appearedAt = null, promptAt = null, closedAt = null;
        var probe = Tw.Create<FrameProbe>("Probe");
        probe.Check = () =>
        {
            // The ??= keeps the first time that is not null, so both values hold the frame in
            // which the thing was first seen and later frames do not move them.
            appearedAt ??= hud.BoxShown ? Tw.Time.Time : null;
            promptAt ??= hud.Box.ContinueText!.SceneObject.ActiveInHierarchy ? Tw.Time.Time : null;
        };
        var openedAt = Tw.Time.Time;

        Tw.Step("open the box with no delay", () =>
        {
            hud.Hud.DoMessageBox(HudRig.Locked, () => (calls, closedAt) = (calls + 1, Tw.Time.Time), 0f, MessageBox.BoxPosition.Bottom);
            // Checked within the same frame as the call: the touches are taken when the box is
            // asked for, not when it appears.
            Assert.True(level.Manager.IsHijacked());
            Assert.False(hud.Input.Enabled);
        });
        // The limit of 3 s ends the loop if the box does not close, and the count below then fails
        // instead of the test hanging.
        Tw.Step("tap every other frame until the box closes", () =>
        {
            while (calls == 0 && Tw.Time.Time - openedAt < 3f) TapAnywhere();
        });

        Assert.Equal(1, calls);
        // A delay of 0 is raised to 0.1 s. The extra frame allows for the probe seeing the box
        // just at a frame's end.
        Assert.InRange(appearedAt!.Value - openedAt, 0.1f - 1e-4f, 0.1f + 1f / 30f);
        Assert.InRange(promptAt!.Value - appearedAt.Value, dismissDelay - 1f / 30f - 1e-4f, dismissDelay + 1e-4f);
        // The first tap that lands once the prompt shows closes the box.
        Assert.InRange(closedAt!.Value - promptAt.Value, 1f / 30f - 1e-4f, 2f / 30f + 1e-4f);
        Assert.Empty(heard.Messages);
        Assert.Equal("The door is locked.", hud.Box.MainText!.Text);
        // The box drops its text on closing, while the label keeps the last sentence, which stays
        // readable as the box fades out.
        Assert.Null(hud.Box.Text);
        Assert.False(level.Manager.IsHijacked());
        Assert.True(hud.Input.Enabled);

        Tw.Step("the box leaves with its clip and later taps reach the level", () =>
        {
            // The clip's 0.3 s and a margin of 0.1 s. The tap that follows must reach the level
            // and must not call back again.
            Tw.StepSeconds(HudRig.ClipLength + 0.1f);
            Assert.False(hud.BoxShown);
            TapAnywhere();
            Assert.Equal(1, calls);
            Assert.Contains(TouchInterface.TouchStartMessage, heard.Names);
        });
        level.AssertNoTouchesLeft();
        QuietPoint.Check(Tw);
    }

    [Fact]
    public void A_box_plays_its_appear_sounds_once_as_it_appears_and_a_dismiss_sound_as_it_closes()
    {
        var (level, hud) = Load(RuntimePlatform.Android);
        // Clears what loading may have logged, so that the log holds the box's sounds alone.
        Tw.World.Audio.ClearLog();

        hud.Hud.DoMessageBox(HudRig.Locked, null, 0.5f, MessageBox.BoxPosition.Top);
        // 0.4 s is short of the 0.5 s delay and must be silent; 0.2 s more takes it to 0.6 s, when
        // the box has appeared and its clip still runs.
        Tw.StepSeconds(0.4f);
        Assert.Empty(Tw.World.Audio.Log);
        Tw.StepSeconds(0.2f);
        Assert.Equal([hud.AppearClip, hud.AppearAmbient], Tw.World.Audio.Log.Where(e => e.Kind == AudioLogKind.Play).Select(e => e.Clip));
        Assert.All(Tw.World.Audio.Log, e => Assert.True(e.Is2D && e.Volume == 1f));
        Assert.True(hud.BoxAnimation.IsPlaying("MessageBoxAppearTop"));
        // Takes the box well past Android's 0.1 s wait, so the tap closes it rather than being
        // swallowed.
        Tw.StepSeconds(0.5f);
        Tw.World.Audio.ClearLog();
        TapAnywhere();

        Assert.Equal([hud.DismissClip], Tw.World.Audio.Log.Where(e => e.Kind == AudioLogKind.Play).Select(e => e.Clip));
        Assert.True(hud.BoxAnimation.IsPlaying("MessageBoxDisappear"));
        QuietPoint.Check(Tw);
    }

    [Theory]
    [InlineData(MessageBox.BoxPosition.Bottom, false, "MessageBoxAppear")]
    [InlineData(MessageBox.BoxPosition.Bottom, true, "MessageBoxAppearMiddle")]
    [InlineData(MessageBox.BoxPosition.Top, true, "MessageBoxAppearTop")]
    [InlineData(MessageBox.BoxPosition.Middle, false, "MessageBoxAppearMiddle")]
    public void A_box_asked_for_at_the_bottom_stands_in_the_middle_while_an_items_description_shows(MessageBox.BoxPosition asked, bool describing, string clip)
    {
        var (level, hud) = Load(RuntimePlatform.Android);
        // Any scene object can carry the item, so the dial is borrowed. Its description flag and
        // key are what make the inventory view show a description.
        var key = level.Dial.SceneObject.AddComponent<InventoryItem>();
        key.DisplayDescriptionInViewer = true;
        key.TextDescription = HudRig.KeyDescription;
        if (describing) hud.Hud.EnableInventoryHud(key, backEnabled: true);

        hud.Hud.DoMessageBox(HudRig.Locked, null, 0f, asked);
        // Past the least delay of 0.1 s but within the 0.3 s clip, so IsPlaying can still name it.
        // The 0.2 s further on brings the box to where a tap closes it.
        Tw.StepSeconds(0.15f);

        Assert.True(hud.BoxAnimation.IsPlaying(clip));
        Assert.Equal(describing && asked == MessageBox.BoxPosition.Bottom ? MessageBox.BoxPosition.Middle : asked, hud.Box.Position);
        Tw.StepSeconds(0.2f);
        TapAnywhere();
        QuietPoint.Check(Tw);
    }

    [Fact]
    public void A_box_asked_for_with_a_delay_that_is_no_number_appears_after_the_least_delay()
    {
        var (level, hud) = Load(RuntimePlatform.Android);
        var calls = 0;
        // Comparisons with NaN are false, so a delay that is no number could slip past a simple
        // lower bound and keep the box waiting. It must count as the least delay, which 0.2 s
        // covers.
        hud.Hud.DoMessageBox(HudRig.Locked, () => calls++, float.NaN, MessageBox.BoxPosition.Bottom);
        Tw.StepSeconds(0.2f);
        Assert.True(hud.BoxShown);
        TapAnywhere();
        Assert.Equal(1, calls);
        QuietPoint.Check(Tw);
    }

    [Fact]
    public void A_new_box_replaces_the_one_before_whose_callback_is_never_called()
    {
        var (level, hud) = Load(RuntimePlatform.Android);
        var first = 0;
        var second = 0;
        hud.Hud.DoMessageBox(HudRig.Locked, () => first++, 0f, MessageBox.BoxPosition.Bottom);
        Tw.StepSeconds(0.5f);
        // The first box could be closed by now, which gives the next tap its meaning: it must
        // neither close the old box nor count for the new one.
        Assert.True(hud.Box.ContinueText!.SceneObject.ActiveInHierarchy);

        hud.Hud.DoMessageBox("MSG_OTHER", () => second++, 0f, MessageBox.BoxPosition.Bottom);
        Assert.True(hud.Box.Delay > 0f, "the new box waits to appear again");
        TapAnywhere();
        Assert.Equal((0, 0), (first, second));
        Tw.StepSeconds(0.3f);
        Assert.Equal("Something else.", hud.Box.MainText!.Text);
        // The first of these taps closes the new box, and the second checks that its callback is
        // not called again.
        TapAnywhere();
        TapAnywhere();

        Assert.Equal((0, 1), (first, second));
        Assert.False(level.Manager.IsHijacked());
        QuietPoint.Check(Tw);
    }
}
