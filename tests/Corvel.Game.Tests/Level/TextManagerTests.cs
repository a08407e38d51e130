/*
 * Measures how the help line fades, stays and is replaced, using samples taken while frames pass.
 * The constructor loads the level, builds the HUD and hooks a probe that appends time, opacity,
 * visibility and label text to `seen`. A test notes the current time, sets a text, steps past the
 * change it waits for and then searches `seen` for the first sample that fits. Times can only be
 * seen to the nearest frame, so they are compared with ranges.
 */
using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Game.Tests.Level;

public sealed class TextManagerTests : WorldTest
{
    private const float Frame = 1f / 30f;
    private const float Tolerance = 1e-4f;

    private readonly HudRig hud;
    private readonly List<(float Time, float Opacity, bool Shown, string Text)> seen = new();

    public TextManagerTests()
    {
        TwoFaceLevel.Load(Tw, PointerKind.Mouse);
        hud = HudRig.Build(Tw);
        Tw.Create<FrameProbe>("Probe").Check = () =>
            seen.Add((Tw.Time.Time, hud.Text.CurrentOpacity, hud.Hud.HelpText!.ActiveSelf, hud.HelpLabel.Text));
    }

    /// <summary>
    /// Samples are appended in time order, so the first match is the earliest one. First throws
    /// when nothing matches, which fails the test if the awaited change never came.
    /// </summary>
    private float FirstTime(Func<(float Time, float Opacity, bool Shown, string Text), bool> condition) => seen.First(condition).Time;

    [Theory]
    [InlineData(1f)]
    [InlineData(2.5f)]
    public void A_timed_line_fades_in_stays_its_time_at_full_opacity_then_fades_out_and_hides(float displayTime)
    {
        var start = Tw.Time.Time;
        hud.Text.SetText("HINT_DIAL", "", displayTime);
        Assert.Equal("Turn the dial.", hud.HelpLabel.Text);
        Tw.StepSeconds(displayTime + 1f);

        var full = FirstTime(s => s.Opacity >= 1f) - start;
        // Opacity is below 1 during the fade-in too, so the search starts after the moment of full
        // opacity.
        var fading = FirstTime(s => s.Time - start > full && s.Opacity < 1f) - start;
        var gone = FirstTime(s => s.Time - start > full && s.Opacity <= 0f) - start;
        Assert.InRange(full, 0.2f - Tolerance, 0.2f + Frame);
        // For a displayTime of 1 this allows about 0.967 to 1.033 seconds, one frame either way.
        Assert.InRange(fading - full, displayTime - Frame - Tolerance, displayTime + Frame + Tolerance);
        Assert.InRange(gone - fading, 0.2f - Frame - Tolerance, 0.2f + Tolerance);
        Assert.All(seen.Where(s => s.Time - start < gone), s => Assert.True(s.Shown));
        Assert.False(hud.Hud.HelpText!.ActiveSelf);
        Assert.Equal("", hud.Text.CurrentString);
        QuietPoint.Check(Tw);
    }

    [Fact]
    public void A_line_without_a_time_stays_until_it_is_cleared_and_then_fades_out_over_the_fade_time()
    {
        hud.Text.SetText("TUT_DRAG", 0f, flag: true);
        Tw.StepSeconds(5f);
        Assert.Equal(1f, hud.Text.CurrentOpacity);
        Assert.True(hud.Text.ShowIndefinite);

        var cleared = Tw.Time.Time;
        hud.Text.SetText(null, "", 0f);
        Tw.StepSeconds(0.3f);

        var gone = FirstTime(s => s.Time > cleared && s.Opacity <= 0f) - cleared;
        Assert.InRange(gone, 0.2f - Tolerance, 0.2f + Frame);
        Assert.False(hud.Hud.HelpText!.ActiveSelf);
        QuietPoint.Check(Tw);
    }

    [Fact]
    public void A_waiting_line_fades_the_current_one_out_over_the_fade_time_and_then_fades_in()
    {
        hud.Text.SetText("TUT_DRAG", "", 0f);
        // Longer than the 0.2 second fade-in, so the first line is fully shown when the second is
        // asked for.
        Tw.StepSeconds(0.5f);
        var asked = Tw.Time.Time;

        hud.Text.SetText("HINT_DIAL", "1/2", 3f);
        Assert.Equal("Drag to look around.", hud.HelpLabel.Text);
        // Covers 0.2 seconds out and 0.2 in, and ends well inside the new line's 3 seconds, so its
        // opacity reads 1 below.
        Tw.StepSeconds(0.6f);

        var swapped = FirstTime(s => s.Time > asked && s.Text == "Turn the dial.") - asked;
        Assert.InRange(swapped, 0.2f - Tolerance, 0.2f + Frame + Tolerance);
        Assert.All(seen.Where(s => s.Time > asked && s.Time - asked < swapped), s => Assert.Equal("Drag to look around.", s.Text));
        Assert.Equal(1f, hud.Text.CurrentOpacity);
        Assert.True(hud.HintTitleRow.ActiveSelf);
        Assert.Equal("Hint 1/2", hud.HintTitleLabel.Text);
        QuietPoint.Check(Tw);
    }

    [Fact]
    public void Two_lines_in_one_frame_show_the_first_at_once_before_any_line_but_only_the_second_after_a_line_has_faded_out()
    {
        hud.Text.SetText("TUT_DRAG", "", 1f);
        hud.Text.SetText("HINT_DIAL", "", 1f);
        Assert.Equal(("TUT_DRAG", "HINT_DIAL"), (hud.Text.CurrentString, hud.Text.NextString));
        Assert.Equal("Drag to look around.", hud.HelpLabel.Text);
        Tw.StepSeconds(2f);
        // The label keeps its last text after the line has gone; the empty CurrentString is what
        // tells that nothing is showing.
        Assert.Equal("Turn the dial.", hud.HelpLabel.Text);
        Assert.Equal("", hud.Text.CurrentString);

        var asked = Tw.Time.Time;
        hud.Text.SetText("TUT_DRAG", "", 1f);
        hud.Text.SetText("MSG_OTHER", "", 1f);
        Tw.StepSeconds(1f);

        // The end state alone could not show this: a brief flash of the first text would be found
        // only in the samples.
        Assert.DoesNotContain(seen, s => s.Time > asked && s.Text == "Drag to look around.");
        Assert.Equal("Something else.", hud.HelpLabel.Text);
        Assert.Equal(1f, hud.Text.CurrentOpacity);
        QuietPoint.Check(Tw);
    }
}
