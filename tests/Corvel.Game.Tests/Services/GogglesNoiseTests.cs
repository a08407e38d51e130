/*
 * Checks the short bursts of noise that TriggerGogglesNoise plays: which textures appear, for how
 * long, and that the end is reported once. With the eyepiece on, a test reads what was drawn from
 * the blit log through Shown; with it off, it reads CurrentNoiseTexture instead.
 */
using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Game.Tests.Services;

/// <summary>Noise runs seen through the lens pass of the worn eyepiece, in frames of 0.125 s.</summary>
public sealed class GogglesNoiseTests : WorldTest
{
    /// <summary>
    /// Half of the quarter second a texture lasts, so a full turn is two steps. It is an exact
    /// binary fraction, so adding it up does not round.
    /// </summary>
    private const float Frame = 0.125f;
    private const string MoreThanThereAre = "Goggles - Trigger goggles noise - trying to use more frames than are available.";

    /// <summary>What the lens pass drew this frame: the noise frame's name, or "-" for the plain lens pass.</summary>
    private string Shown(Goggles goggles)
    {
        var now = Tw.Time.FrameCount;
        // Limited to the current frame, so an older blit cannot pass for this one; Last throws if
        // the lens pass drew nothing.
        var blit = Tw.World.Rendering.BlitLog.Last(b => b.Frame == now && b.Material == goggles.DefaultMat);
        return blit.Pass == 1 ? blit.Material!.GetTexture("_Noise")!.Name.Replace("Noise", "") : "-";
    }

    /// <summary>
    /// Three of five textures means the last three, 2 to 4. Texture 0 is never shown, so asking for
    /// 5 or 6 both start at 1, and 6 also logs the error. The starting texture is seen for one
    /// step, the later ones for two, and "-" is the plain pass. With a single texture nothing is
    /// left to show, yet the run still takes two steps.
    /// </summary>
    [Theory]
    [InlineData(5, 3, "2 3 3 4 4 -", false)]
    [InlineData(5, 5, "1 2 2 3 3 4 4 -", false)]
    [InlineData(5, 6, "1 2 2 3 3 4 4 -", true)]
    [InlineData(1, 1, "- -", false)]
    [InlineData(0, 3, "-", true)]
    public void A_run_shows_the_last_noise_frames_but_the_first_for_a_quarter_second_each_then_reports_its_end_once(
        int textures, int asked, string shown, bool reported)
    {
        var noise = Enumerable.Range(0, textures).Select(i => (Texture?)new Texture2D(4, 4) { Name = "Noise" + i }).ToArray();
        var e = EyepieceLevel.Load(Tw, noise: noise);
        e.TapEyepieceButton();
        var ends = 0;
        e.Goggles.OnGogglesNULLNoiseComplete += (sender, _) =>
        {
            Assert.Same(e.Goggles, sender);
            ends++;
        };

        e.Goggles.TriggerGogglesNoise(asked);
        var seen = new List<string>();
        var frames = shown.Split(' ').Length;
        for (var i = 0; i < frames; i++)
        {
            // Checked before each step, so the end may come in the last listed step and no
            // earlier.
            Assert.Equal(0, ends);
            Tw.World.Step(Frame);
            seen.Add(Shown(e.Goggles));
        }

        Assert.Equal(shown, string.Join(' ', seen));
        Assert.Equal(1, ends);
        Assert.False(e.Goggles.DoNullNoise);
        Tw.World.Step(Frame);
        Assert.Equal(1, ends);
        Assert.Equal(reported ? [MoreThanThereAre] : [], Tw.Errors);
    }

    [Fact]
    public void A_run_plays_with_the_eyepiece_off_and_a_new_run_restarts_one_that_plays()
    {
        var e = EyepieceLevel.Load(Tw);
        var ends = 0;
        e.Goggles.OnGogglesNULLNoiseComplete += (_, _) => ends++;
        e.Goggles.TriggerGogglesNoise(2);
        Tw.World.Step(Frame);
        Tw.World.Step(Frame);
        Assert.Same(e.Noise[4], e.Goggles.CurrentNoiseTexture);

        // The first run has moved on to texture 4; the new one goes back to 3 at once. Its four
        // steps are 3, 4, 4 and the end, and the run that was cut off reports no end of its own.
        e.Goggles.TriggerGogglesNoise(2);
        Assert.Same(e.Noise[3], e.Goggles.CurrentNoiseTexture);
        for (var i = 0; i < 4; i++) Tw.World.Step(Frame);
        Assert.Equal(1, ends);
        Assert.Null(e.Goggles.CurrentNoiseTexture);
        e.AssertQuiet();
    }
}
