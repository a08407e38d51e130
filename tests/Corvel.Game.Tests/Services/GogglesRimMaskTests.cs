/*
 * Checks what the eyepiece sets up when a scene starts: it picks a phone or pad rim mask from the
 * screen's aspect, finds the HUD's null symbol and reports what is missing. Each test builds a
 * small scene, runs one frame and reads the result from the eyepiece, the symbol and the error
 * log.
 */
using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Game.Tests.Services;

/// <summary>A main camera with the eyepiece's lens effect, the eyepiece with its two rim masks, and a HUD root whose null symbol has a phone pose.</summary>
public sealed class GogglesRimMaskTests : WorldTest
{
    /// <summary>
    /// The widths give aspects of 1.495, 1.5 and 1.78 for the phone mask and 1.4 and about 1.33 for
    /// the pad mask, so a screen slightly narrower than 3 to 2 still counts as a phone.
    /// </summary>
    [Theory]
    [InlineData(1495, 1000, "PhoneMask")]
    [InlineData(1500, 1000, "PhoneMask")]
    [InlineData(1780, 1000, "PhoneMask")]
    [InlineData(1400, 1000, "PadMask")]
    [InlineData(1024, 768, "PadMask")]
    public void The_rim_mask_follows_the_main_cameras_aspect_and_a_3_to_2_screen_puts_the_null_symbol_in_its_phone_pose(int width, int height, string mask)
    {
        // Screen size and masks are in place before the scene loads, because the eyepiece holds
        // just the resource names and chooses between them as the scene starts.
        Tw.World.Screen.Width = width;
        Tw.World.Screen.Height = height;
        Tw.World.Resources.Add("PhoneMask", new Texture2D(2, 2) { Name = "PhoneMask" });
        Tw.World.Resources.Add("PadMask", new Texture2D(2, 2) { Name = "PadMask" });
        Goggles goggles = null!;
        GogglesNullSymbol symbol = null!;
        Tw.LoadScene(b =>
        {
            goggles = b.Add<Goggles>(b.Object("GogglesManager"), g => (g.FullScreenPadResource, g.FullScreenPhoneResource) = ("PadMask", "PhoneMask"));
            var camera = b.Object("Main Camera");
            camera.Tag = Camera.MainCameraTag;
            b.Add<Camera>(camera);
            // A disabled lens effect still counts as found: the test ends with no errors, while a
            // scene with none logs one.
            b.Add<GogglesFX>(camera, fx => fx.Enabled = false);
            var hud = b.Add<HudManager>(b.Object("HUD"));
            var phonePose = b.Object("PhonePose", new Vector3(3f, -2f, 0f));
            symbol = b.Add<GogglesNullSymbol>(b.Object("NullSymbol", hud.SceneObject), s => s.PhoneTransform = phonePose.Transform);
            hud.NullSymbol = symbol;
        });
        Tw.Step();

        var phone = mask == "PhoneMask";
        Assert.Equal(mask, goggles.FullScreen!.Name);
        Assert.Equal(phone ? Goggles.PhoneTextureAspect : Goggles.PadTextureAspect, goggles.FullScreenTextureAspect);
        // On a phone the symbol takes the pose's position; on a pad it stays at zero, where it was
        // built.
        Assert.Equal(phone ? new Vector3(3f, -2f, 0f) : Vector3.Zero, symbol.Transform.LocalPosition);
        Assert.Same(symbol, goggles.NULLSymbol);
        Tw.AssertNoErrors();
    }

    [Fact]
    public void A_scene_without_lens_effects_or_with_a_hud_but_no_null_symbol_is_reported()
    {
        Tw.LoadScene(b =>
        {
            b.Add<Goggles>(b.Object("GogglesManager"), g =>
            {
                // Four is one more than the three lenses EyepieceLevel uses without an error.
                for (var i = 0; i < 4; i++) g.Lenses.Add(new Goggles.LensProperties { name = "Lens" + i });
            });
            b.Add<HudManager>(b.Object("HUD"));
        });
        Tw.Step();
        // The whole log is compared, so each problem must be reported once and in this order.
        Assert.Equal(["Failed to find GogglesFX in scene", "Too many lenses", "NULLSymbol missing"], Tw.Errors);
    }
}
