/*
 * Builds small widget trees by hand over the shipped content and drives them with stepped time and
 * taps. The intro tests set the time scale to 0 before stepping, so any progress they see comes
 * from real time. Where a widget reads its fields on being enabled, its tree is built inactive and
 * shown once it is complete. Results are read from progress values, clip ranges, playing clips and
 * transforms.
 */
using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Game.Tests.Frontend;

/// <summary>
/// The front end's button intros, title and ornament, in real time, also at time scale 0; a device that cycles its
/// animations on a button's presses; and the layout a widget takes on this device.
/// </summary>
public sealed class WidgetIntroTests() : WorldTest(ShippedContent.Use)
{
    [Fact]
    public void A_screens_active_buttons_start_staggered_in_real_time_and_replay_when_the_screen_fades_out()
    {
        var screen = Tw.Create<UiPanel>("Screen");
        var controller = screen.SceneObject.AddComponent<ScreenButtonsIntroController>();
        var buttons = new List<ButtonIntroAnimation>();
        for (var i = 0; i < 5; i++)
        {
            var button = Tw.Create<ButtonIntroAnimation>("Button" + i, screen.SceneObject);
            button.Panel = Tw.Create<UiPanel>("LabelPanel", button.SceneObject);
            var label = Tw.Create<UiLabel>("Label", button.Panel.SceneObject);
            label.Size = new Vector2(32f, 32f);
            button.Label = label;
            buttons.Add(button);
            controller.Buttons.Add(button);
        }
        // Switched off before the first step, so the controller passes over this button and it
        // takes up no place in the stagger.
        buttons[1].SceneObject.SetActive(false);
        Tw.World.Time.TimeScale = 0f;
        Tw.Step();

        // The first active button waits 0.4 seconds and each further active one 0.15 more: 0.4,
        // 0.55, 0.7, 0.85. The inactive one keeps 0.
        Assert.Equal([0.4f, 0f, 0.55f, 0.7f, 0.85f], buttons.Select(b => MathF.Round(b.Delay, 3)));
        Assert.All(buttons.Where(b => b.SceneObject.ActiveSelf), b => Assert.Equal(UiClipping.SoftClip, b.Panel!.Clipping));
        // The first button waits 0.4 and runs 0.4, so it is done at 0.8, with 0.05 to spare. By
        // then button 3 has run for about 0.15 seconds and button 4 is only about to start.
        Tw.StepSeconds(0.4f + 0.4f + 0.05f);
        Assert.Equal((1f, UiClipping.None), (buttons[0].Progress, buttons[0].Panel!.Clipping));
        Assert.True(buttons[4].Progress < buttons[3].Progress && buttons[3].Progress < 1f, "the later buttons start later");
        // Brings the total to 1.35 seconds, past the last button's end at 0.85 + 0.4 = 1.25.
        Tw.StepSeconds(0.5f);
        Assert.All(buttons.Where(b => b.SceneObject.ActiveSelf), b => Assert.Equal(1f, b.Progress));

        // The screen stays active and only turns transparent; that alone puts the intros back to
        // the start.
        screen.SetAlphaRecursive(0f);
        Tw.Step();
        Assert.All(buttons, b => Assert.Equal(0f, b.Progress));
        Tw.AssertNoErrors();
    }

    [Fact]
    public void A_title_opens_its_window_to_the_label_width_and_400_over_its_time_scaled_duration_refits_on_a_language_change_and_closes_when_hidden()
    {
        ShippedContent.LoadStartUpScene(Tw);
        // Built hidden, as a scene holds it, and shown when whole.
        var shown = Tw.Create("Title");
        shown.SetActive(false);
        var title = shown.AddComponent<TitlePanelAnimator>();
        title.Panel = Tw.Create<UiPanel>("Window", title.SceneObject);
        // The third value is the window's width, which the animation drives; the other three must
        // come through unchanged.
        title.Panel.ClipRange = new Vector4(5f, 6f, 0f, 80f);
        title.Label = ShippedContent.LocalisedLabel(Tw, title.Panel.SceneObject, "Label", "FE_OPTIONS", Tw.World.Resources.Load<UiFont>("Fonts/Vestrel"));
        title.Label.Transform.LocalScale = new Vector3(48f, 48f, 1f);
        title.TimeScale = 2f;
        var target = Tw.Create("Target").AddComponent<UiAnchor>();
        target.Transform.Position = new Vector3(300f, 0f, 0f);
        var ornament = Tw.Create("Ornament", title.SceneObject).AddComponent<TitleOrnamentAnimator>();
        ornament.TargetAnchor = target;
        Tw.World.Time.TimeScale = 0f;
        shown.SetActive(true);
        Tw.Step();
        // Measured, because it depends on the font and the text. Were it 0, the added 400 alone
        // would satisfy the checks below.
        var width = LabelBounds.Of(title.Label).width;
        Assert.True(width > 0f);

        // Time scale 2 doubles the default half second, for the window and for the ornament.
        Tw.StepSeconds(0.5f);
        Assert.InRange(title.Panel.ClipRange.z, (width + 400f) * 0.4f, (width + 400f) * 0.6f);
        Assert.InRange(ornament.LerpAmount, 0.4f, 0.6f);
        // Goes just past the full second; the window and the ornament must then stand exactly at
        // their ends, without overshooting.
        Tw.StepSeconds(0.55f);
        Assert.Equal(new Vector4(5f, 6f, width + 400f, 80f), title.Panel.ClipRange);
        Assert.Equal(1f, ornament.LerpAmount);
        Assert.Equal(target.Transform.Position, ornament.Transform.Position);

        // No step follows, so the refit has to happen within this call. The check that the width
        // differs makes sure the new text really calls for another window.
        Languages.SetLanguage("Korean");
        Assert.NotEqual(width, LabelBounds.Of(title.Label).width);
        Assert.Equal(LabelBounds.Of(title.Label).width + 400f, title.Panel.ClipRange.z);

        title.SceneObject.SetActive(false);
        // Hiding closes the window at once, to a width of 1 and not 0.
        Assert.Equal((0f, 1f), (title.Progress, title.Panel.ClipRange.z));
        Tw.AssertNoErrors();
    }

    [Fact]
    public void Each_press_of_the_button_plays_the_next_animation_in_turn_and_a_press_while_one_plays_is_ignored()
    {
        var level = TestLevel.Open(Tw);
        var device = Tw.Create("Device");
        var animation = device.AddComponent<Animation>();
        foreach (var name in new[] { "TurnA", "TurnB" }) animation.AddClip(new AnimationClip(name) { Length = 1f }, name);
        var cycle = device.AddComponent<CycleAnimationOnButtonPress>();
        (cycle.Button, cycle.AnimNames) = (level.Button, ["TurnA", "TurnB"]);
        Tw.Step();
        var played = new List<string>();
        // Notes which clip plays right after the tap, so an ignored press shows up as the clip
        // that was already running.
        void Press()
        {
            Tw.TapObject(level.Button.SceneObject);
            played.Add(animation.IsPlaying("TurnA") ? "TurnA" : animation.IsPlaying("TurnB") ? "TurnB" : "-");
        }

        Press();
        // Only 0.3 of TurnA's 1 second has passed, so the next press changes nothing. One more
        // second ends the clip and the third press plays TurnB; after another 1.1 the fourth wraps
        // round to TurnA.
        Tw.StepSeconds(0.3f);
        Press();
        Tw.StepSeconds(1f);
        Press();
        Tw.StepSeconds(1.1f);
        Press();
        Assert.Equal(["TurnA", "TurnA", "TurnB", "TurnA"], played);
        // Points at the clip for the coming press, here TurnB. The ignored press did not move it
        // on.
        Assert.Equal(1, cycle.NextAnimation);
        level.AssertQuiet();
    }

    [Fact]
    public void A_widget_takes_its_phone_layout_when_enabled_and_when_asked_by_the_device_and_never_its_pad_layout()
    {
        static LayoutSwitcher.LayoutInfo Layout(float size, int side, int width) => new()
        {
            Position = new Vector3(size, size, 0f), Scale = new Vector3(size, size, 1f), RelativeOffset = new Vector2(size / 100f, 0f),
            Side = side, TextMaxWidth = width,
        };
        // The pad layout stands first in LayoutData and the phone layout second. They differ in
        // each field, so a value taken from the wrong one is noticed.
        var pad = Layout(10f, (int)UiPivot.TopLeft, 300);
        var phone = Layout(20f, (int)UiPivot.BottomRight, 500);
        var widgets = Tw.Create("Widgets");
        widgets.SetActive(false);
        var anchored = Tw.Create<UiLabel>("Anchored", widgets);
        var anchor = anchored.SceneObject.AddComponent<UiAnchor>();
        // The switcher writes the side and offset into the anchor even while the anchor is
        // disabled.
        anchor.Enabled = false;
        var anchoredSwitch = anchored.SceneObject.AddComponent<LayoutSwitcher>();
        anchoredSwitch.LayoutData = [pad, phone];
        var placed = Tw.Create<UiLabel>("Placed", widgets);
        placed.LineWidth = 123;
        // A side or text width of -1 means keep what the widget has, so the line width of 123
        // survives.
        placed.SceneObject.AddComponent<LayoutSwitcher>().LayoutData = [pad, Layout(30f, -1, -1)];
        widgets.SetActive(true);

        Assert.Equal((phone.Scale, phone.RelativeOffset, UiPivot.BottomRight, 500), (anchored.Transform.LocalScale, anchor.RelativeOffset, anchor.Side, anchored.LineWidth));
        // No anchor: the position; the kept side and line width.
        Assert.Equal((new Vector3(30f, 30f, 0f), new Vector3(30f, 30f, 1f), 123), (placed.Transform.LocalPosition, placed.Transform.LocalScale, placed.LineWidth));

        // Spoils the applied values, so the next check passes only if SetLayoutFromDevice writes
        // them again.
        anchored.Transform.LocalScale = Vector3.One;
        (anchor.Side, anchored.LineWidth) = (UiPivot.Center, 0);
        anchoredSwitch.SetLayoutFromDevice();
        Assert.Equal((phone.Scale, UiPivot.BottomRight, 500), (anchored.Transform.LocalScale, anchor.Side, anchored.LineWidth));
        // Switching the object off and on applies the layout once more, not just the first time it
        // is enabled.
        anchored.SceneObject.SetActive(false);
        anchored.Transform.LocalScale = Vector3.One;
        anchored.SceneObject.SetActive(true);
        Assert.Equal(phone.Scale, anchored.Transform.LocalScale);
        Tw.AssertNoErrors();
    }
}
