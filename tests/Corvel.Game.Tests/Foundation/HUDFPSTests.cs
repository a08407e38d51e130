/*
 * Steps a world at fixed frame lengths and checks the text, position and colour of the frame rate
 * box drawn by HUDFPS.
 */
using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Game.Tests.Foundation;

public sealed class HUDFPSTests : WorldTest
{
    [Theory]
    [InlineData(1f / 30f, "30.0 FPS", 0f, 1f)]
    [InlineData(1f / 60f, "60.0 FPS", 0f, 1f)]
    [InlineData(1f / 20f, "20.0 FPS", 1f, 1f)]
    [InlineData(1f / 8f, "8.0 FPS", 1f, 0f)]
    public void The_overlay_shows_the_frame_rate_of_simulated_time_in_its_colour(float frame, string shown, float red, float green)
    {
        var overlay = Tw.Create<HUDFPS>("FPS");
        Assert.False(Tw.GuiShows("", GuiDrawKind.Box));
        // Runs slightly past one second, so that rounding in the summed frame times cannot stop
        // the loop short of it.
        for (var t = 0f; t < 1.01f; t += frame) Tw.World.Step(frame);
        var box = Tw.GuiControl(shown, GuiDrawKind.Box);
        Assert.Equal(overlay.startRect, box.Rect);
        // With blue at zero, 30 and 60 are green, 20 is yellow and 8 is red.
        Assert.Equal((red, green, 0f), (box.Color.r, box.Color.g, box.Color.b));
    }

    [Fact]
    public void Time_scale_does_not_change_the_rate_and_the_colour_can_stay_white()
    {
        var overlay = Tw.Create<HUDFPS>("FPS");
        overlay.updateColor = false;
        overlay.nbDecimal = 0;
        // Stopped game time must not affect the measured rate.
        Tw.World.Time.TimeScale = 0f;
        Tw.StepSeconds(1f);
        Assert.Equal(30f, overlay.FramesPerSecond);
        Assert.Equal(Color.White, Tw.GuiControl("30 FPS", GuiDrawKind.Box).Color);
    }
}
