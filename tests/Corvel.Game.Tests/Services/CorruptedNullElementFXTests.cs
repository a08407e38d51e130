/*
 * Tests which picture the corrupted-view effect puts on the screen from frame to frame. Load
 * places the effect on a main camera with named textures, and Drawn steps one frame and turns that
 * frame's blit into a name. The tests switch views or ask for a noise frame, then compare the
 * names of the following frames. Since Drawn advances time, the number and order of its calls are
 * part of what is tested.
 */
using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Game.Tests.Services;

/// <summary>The corrupted view alone on a main camera, with four noise frames, its two materials and the next level's picture.</summary>
public sealed class CorruptedNullElementFXTests : WorldTest
{
    private CorruptedNullElementFX fx = null!;
    /// <summary>
    /// The names are what Drawn returns, so a failure tells which of the four frames was shown.
    /// </summary>
    private readonly Texture2D[] noise = Enumerable.Range(0, 4).Select(i => new Texture2D(2, 2) { Name = "Noise" + i }).ToArray();
    private readonly Material copy = new(new Shader("Copy"));
    private readonly Material corrupted = new(new Shader("Corrupted"));

    private void Load()
    {
        Tw.LoadScene(b =>
        {
            var camera = b.Object("Main Camera");
            // The tag makes this the scene's main camera.
            camera.Tag = Camera.MainCameraTag;
            b.Add<Camera>(camera);
            fx = b.Add<CorruptedNullElementFX>(camera, f =>
            {
                f.NoiseTextures.AddRange(noise);
                (f.CopyTextureMaterial, f.CorruptedNullMaterial) = (copy, corrupted);
                (f.NextLevelView, f.CloudsTexture) = (new Texture2D(2, 2) { Name = "NextLevel" }, new Texture2D(2, 2) { Name = "Clouds" });
                (f.NextLevelZoom, f.CloudsNearOffset) = (2f, new Vector3(0.1f, 0.2f, 0.3f));
            });
        });
    }

    /// <summary>What the effect drew in the next frame: "copy" for the plain view, else the noise frame or the next level.</summary>
    private string Drawn()
    {
        Tw.Step();
        // The log keeps earlier frames too, so it is filtered by the current one. Single then
        // demands exactly one blit a frame, and the null destination below stands for the screen.
        var blit = Assert.Single(Tw.World.Rendering.BlitLog, b => b.Frame == Tw.Time.FrameCount);
        Assert.Null(blit.Destination);
        if (blit.Material is null) return "copy";
        Assert.Equal(0, blit.Pass);
        // The material tells the cases apart. Noise goes through the copy material, so its source
        // texture names the frame; otherwise the corrupted material must hold the next level's
        // picture.
        return blit.Material == copy ? copy.GetTexture("_TextureToCopy")!.Name : corrupted.GetTexture("_NextLevelTexture")!.Name;
    }

    [Fact]
    public void A_noise_frame_shows_for_one_frame_over_whichever_view_was_showing()
    {
        Load();
        Assert.Equal("copy", Drawn());
        fx.ShowNoiseTexture(2);
        // Array elements are evaluated from left to right, so these are two frames in a row: the
        // noise, then the plain view again.
        Assert.Equal(["Noise2", "copy"], new[] { Drawn(), Drawn() });
        Assert.Equal(1f, copy.GetFloat("_Zoom"));
        Assert.Equal(Tw.World.Screen.Aspect, copy.GetFloat("_Aspect"));

        fx.SwitchToNextLevelViewWithNoise(1);
        // The view changes under the noise, so the frame after it already shows the next level,
        // and a third frame shows that it stays.
        Assert.Equal(["Noise1", "NextLevel", "NextLevel"], new[] { Drawn(), Drawn(), Drawn() });
        Assert.Equal(2f, corrupted.GetFloat("_NextLevelZoom"));
        // The shader takes a four-part vector, so the offset of three parts arrives with w at 0.
        Assert.Equal(new Vector4(0.1f, 0.2f, 0.3f, 0f), corrupted.GetVector("_CloudsNearOffset"));
        Assert.Equal("Clouds", corrupted.GetTexture("_CloudsTexture")!.Name);

        fx.SwitchBackToMainWorldWithNoise(3);
        Assert.Equal(["Noise3", "copy"], new[] { Drawn(), Drawn() });
        // The variants without noise take effect in the very next frame, with no frame in between.
        fx.SwitchToNextLevelView();
        Assert.Equal("NextLevel", Drawn());
        fx.SwitchBackToMainWorld();
        Assert.Equal("copy", Drawn());
        Tw.AssertNoErrors();
    }

    [Fact]
    public void A_noise_frame_the_list_does_not_hold_is_reported_and_the_view_goes_on()
    {
        Load();
        // Four frames have the indices 0 to 3, so 4 is the first one past the end. The plain view
        // must go on, and comparing the whole error list shows that the report comes once.
        fx.ShowNoiseTexture(4);
        Assert.Equal(["copy", "copy"], new[] { Drawn(), Drawn() });
        Assert.Equal(["CorruptedNullElementFX - noise frame 4 is not among its 4 frames, or there is no copy material."], Tw.Errors);
    }
}
