/*
 * Runs two screen effects in a simulated world that is advanced frame by frame. The blur tests
 * build their scene through LoadBlur, call Capture, step the world and read the copies logged for
 * the current frame through BlursThisFrame. Because that log is filtered by frame number, a blur
 * check has to follow directly after the step it is about. The overlay test sets the screen size,
 * loads the component and inspects the draw list.
 */
using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Game.Tests.Devices.Effects;

public sealed class ScreenEffectTests : WorldTest
{
    /// <summary>
    /// Steps once so that the component is running before a test calls Capture. The plate camera is
    /// disabled, so a render counted on it comes from the capture and not from the frame loop.
    /// </summary>
    private BlurRenderTexture LoadBlur(int iterations)
    {
        BlurRenderTexture blur = null!;
        Tw.LoadScene(b =>
        {
            var plate = b.Add<Camera>(b.Object("PlateCamera"), c => c.Enabled = false);
            blur = b.Add<BlurRenderTexture>(b.Object("Blur"), x =>
            {
                x.Camera = plate;
                x.UnblurredImage = new RenderTexture(64, 64, 24) { Name = "unblurred" };
                x.BlurWorkingSpace = new RenderTexture(64, 64, 0) { Name = "working" };
                x.BlurredImage = new RenderTexture(64, 64, 0) { Name = "blurred" };
                x.DofShader = new Shader("Dof");
                x.BlurIterations = iterations;
            });
        });
        Tw.Step();
        return blur;
    }

    /// <summary>This frame's blur copies, as "pass:from>to".</summary>
    private string BlursThisFrame() => string.Join(' ', Tw.World.Rendering.BlitLog.Where(b => b.Frame == Tw.Time.FrameCount)
        .Select(b => $"{b.Pass}:{b.Source!.Name}>{b.Destination!.Name}"));

    [Theory]
    [InlineData(1)]
    [InlineData(10)]
    public void A_capture_renders_the_camera_once_and_is_blurred_once_in_each_of_the_next_frames_as_often_as_asked(int iterations)
    {
        var blur = LoadBlur(iterations);
        blur.Capture();
        Assert.Equal(1, blur.Camera!.RenderCount);
        Assert.Same(blur.UnblurredImage, blur.Camera.TargetTexture);

        var frames = new List<string>();
        // Two frames beyond the iteration count show that the blur stops. With 10 iterations,
        // frame 0 reads the unblurred image, frames 1 to 9 read the blurred one again, and frames
        // 10 and 11 copy nothing. With 1 iteration the middle check has no frames to look at.
        for (var i = 0; i < iterations + 2; i++)
        {
            Tw.Step();
            frames.Add(BlursThisFrame());
        }
        Assert.Equal("2:unblurred>working 3:working>blurred", frames[0]);
        Assert.All(frames.Skip(1).Take(iterations - 1), f => Assert.Equal("2:blurred>working 3:working>blurred", f));
        Assert.All(frames.Skip(iterations), f => Assert.Equal("", f));
        Assert.True(blur.DofMaterial!.DontSave);
    }

    [Fact]
    public void A_second_capture_during_the_blur_starts_again_from_the_new_image()
    {
        var blur = LoadBlur(10);
        blur.Capture();
        // Uses up four of the ten iterations. The second capture puts the count back to ten, so
        // one more step leaves 9; carrying on with the old count would leave 5.
        Tw.Step(4);
        blur.Capture();
        Tw.Step();
        Assert.Equal("2:unblurred>working 3:working>blurred", BlursThisFrame());
        Assert.Equal(9, blur.IterationsRemaining);
        Assert.Equal(2, blur.Camera!.RenderCount);
    }

    [Fact]
    public void Without_a_shader_a_capture_does_nothing()
    {
        var blur = LoadBlur(3);
        blur.DofShader = null;
        blur.Capture();
        Tw.Step(2);
        Assert.Equal((0, false), (blur.Camera!.RenderCount, blur.NeedToCreateBlurImage));
        Assert.Empty(Tw.World.Rendering.BlitLog);
    }

    /// <summary>
    /// On a screen wider than 16 to 9 the width drawn is height * 16 / 9: 1000 gives 1777.78, which
    /// leaves (2000 - 1777.78) / 2 = 111.11 free on either side. 1024 by 768 is narrower than that
    /// and is covered fully.
    /// </summary>
    [Theory]
    [InlineData(1024, 768, 0f, 1024f)]
    [InlineData(1920, 1080, 0f, 1920f)]
    [InlineData(2000, 1000, 111.1111f, 1888.8889f)]
    public void The_threshold_overlay_covers_the_screen_or_its_centred_16_to_9_part_once_switched_on(int width, int height, float left, float right)
    {
        Tw.World.Screen.Width = width;
        Tw.World.Screen.Height = height;
        var alpha = new Texture2D(2, 2) { Name = "Alpha" };
        var flare = new Texture2D(2, 2) { Name = "Flare" };
        FullScreenAlphaThreshold overlay = null!;
        Tw.LoadScene(b => overlay = b.Add<FullScreenAlphaThreshold>(b.Object("FullScreenAlphaThreshold"), o =>
        {
            (o.ThresholdShader, o.AlphaTex, o.FlareTex) = (new Shader("Threshold"), alpha, flare);
            (o.MinMainThreshold, o.MaxMainThreshold, o.MaxRadialThreshold) = (0.2f, 0.8f, 0.5f);
        }));
        Tw.Step();
        Assert.False(overlay.Enabled);
        Assert.Equal(0, Tw.World.Gui.DrawList.Count);

        overlay.SetEnabled(true);
        Tw.Step();
        var draw = Assert.Single(Tw.World.Gui.DrawList.Commands);
        Assert.Same(alpha, draw.Texture);
        Assert.Same(overlay.ThresholdMaterial, draw.Material);
        Assert.Equal(left, draw.Rect.XMin, 3);
        Assert.Equal(right, draw.Rect.XMax, 3);
        Assert.Equal((0f, (float)height), (draw.Rect.YMin, draw.Rect.YMax));
        var m = overlay.ThresholdMaterial!;
        // The first three values are those set above; the other three were not set here, so they
        // pin what the component supplies itself.
        Assert.Equal((0.2f, 0.8f, 0.5f, 0f, 1f, 1f), (m.GetFloat("_MinMainThreshold"), m.GetFloat("_MaxMainThreshold"),
            m.GetFloat("_MaxRadialThreshold"), m.GetFloat("_MinRadialThreshold"), m.GetFloat("_MinFlareThreshold"), m.GetFloat("_MaxFlareThreshold")));
        Assert.Same(flare, m.GetTexture("_FlareTex"));
    }
}
