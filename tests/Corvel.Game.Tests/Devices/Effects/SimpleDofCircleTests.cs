/*
 * Checks a depth of field effect: the switches that turn it on and off, the fading of its
 * strength, the easing of its focus and the image copies it makes. Load sets the platform and
 * builds the main camera with the effect, but takes no step, so each test steps the world itself.
 * The effect runs only while the camera, the eyepiece and the performance settings allow it. At 30
 * frames a second its strength moves by 1/15 a frame, which makes a full fade 15 frames long.
 */
using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Game.Tests.Devices.Effects;

/// <summary>The depth of field alone on a main camera of a 1024 by 768 screen, with a shader, at 30 frames a second.</summary>
public sealed class SimpleDofCircleTests : WorldTest
{
    private SimpleDofCircle dof = null!;
    private Camera camera = null!;

    private void Load(RuntimePlatform platform = RuntimePlatform.LinuxPlayer, bool shader = true, Action<Camera>? configure = null)
    {
        Tw.World.App.Platform = platform;
        Tw.LoadScene(b =>
        {
            var obj = b.Object("Main Camera");
            obj.Tag = Camera.MainCameraTag;
            camera = b.Add<Camera>(obj);
            configure?.Invoke(camera);
            dof = b.Add<SimpleDofCircle>(obj, d => d.DofShader = shader ? new Shader("Dof") : null);
        });
    }

    /// <summary>
    /// Whether the component runs, the camera's switch in force, and the camera's wish. The last
    /// two differ during a fade-out, when the wish is already gone but the effect still has to
    /// draw.
    /// </summary>
    private (bool On, bool ByCamera, bool ShouldByCamera) Switches => (dof.Enabled, dof.EnabledByCamera, dof.ShouldBeEnabledByCamera);

    [Fact]
    public void A_fade_out_from_full_strength_switches_the_effect_off_after_half_a_second_and_the_camera_can_bring_it_back_from_zero()
    {
        Load();
        Tw.Step();
        Assert.Equal(CameraDepthTextureMode.Depth, camera.DepthTextureMode);
        Tw.Step(15);
        Assert.Equal(1f, dof.DofStrength);

        dof.FadeOutByCamera();
        Assert.Equal((true, true, false), Switches);
        Tw.Step(15);
        Assert.True(dof.Enabled, "still fading at 0.5 s: the strength has not fallen below 0 yet");
        // The effect goes off only once the strength falls below 0. Fifteen steps of 1/15 bring it
        // to about 0, so it takes the sixteenth; the strength is then set to exactly 0 and the
        // camera's depth texture is given up.
        Tw.Step();
        Assert.Equal((false, false, false), Switches);
        Assert.Equal((0f, CameraDepthTextureMode.None), (dof.DofStrength, camera.DepthTextureMode));

        dof.SetEnabledByCamera(true);
        Assert.Equal((true, true, true), Switches);
        Tw.Step();
        Assert.Equal(1f / 15f, dof.DofStrength, 5);
        Tw.AssertNoErrors();
    }

    [Fact]
    public void A_fade_out_of_an_effect_already_off_forgets_the_cameras_wish_so_the_eyepiece_cannot_bring_it_back()
    {
        Load();
        Tw.Step();
        // False stands for the eyepiece being on. The effect is off at once, so there is nothing
        // to fade and the following call clears both camera flags immediately.
        dof.SetEnabledByGoggles(false);
        dof.FadeOutByCamera();
        Assert.Equal((false, false, false), Switches);
        dof.SetEnabledByGoggles(true);
        Assert.False(dof.Enabled);
    }

    [Fact]
    public void The_camera_cannot_switch_it_on_under_the_eyepiece_and_taking_the_eyepiece_off_brings_it_back_rising_from_zero()
    {
        Load();
        Tw.Step(20);
        dof.SetEnabledByGoggles(false);
        // The eyepiece cuts the effect off without a fade and resets the strength, which is why it
        // later rises from 0 instead of resuming at 1.
        Assert.Equal((false, 0f), (dof.Enabled, dof.DofStrength));
        dof.SetEnabledByCamera(true);
        Assert.False(dof.Enabled);
        dof.SetEnabledByPerformanceSettings(false);
        // Taking the eyepiece off is not enough while the performance switch is off; the effect
        // returns only when the last of the three switches allows it.
        dof.SetEnabledByGoggles(true);
        Assert.False(dof.Enabled);
        Assert.False(dof.IsEnabledByPerformanceSettings());

        dof.SetEnabledByPerformanceSettings(true);
        Assert.Equal((true, 0f), (dof.Enabled, dof.DofStrength));
        // 6 / 15 = 0.4; the nine frames after that complete the 15 needed for full strength.
        Tw.Step(6);
        Assert.Equal(0.4f, dof.DofStrength, 4);
        Tw.Step(9);
        Assert.Equal(1f, dof.DofStrength);
    }

    [Fact]
    public void Switching_the_component_itself_is_reported_each_frame_it_runs_against_its_switches()
    {
        Load();
        Tw.Step();
        dof.SetEnabledByGoggles(false);
        dof.Enabled = true;
        // Two steps give two identical errors, so the mismatch is reported per frame and the
        // component keeps running meanwhile.
        Tw.Step(2);
        Assert.Equal(["DOF enabled flag has been changed directly", "DOF enabled flag has been changed directly"], Tw.Errors);
    }

    /// <summary>
    /// A frame covers 4 * frame of the remaining way, at most all of it. From 1 and 0.5, a frame of
    /// 1/30 s covers 0.1333: 1 + 4 * 0.1333 = 1.5333 and 0.5 + 1.5 * 0.1333 = 0.7. At 0.3 s the
    /// factor would be 1.2 and overshoot to 5.8 without the limit.
    /// </summary>
    [Theory]
    [InlineData(1f / 30f, 1.5333333f, 0.7f)]
    [InlineData(0.25f, 5f, 2f)]
    [InlineData(0.3f, 5f, 2f)]
    public void Focus_distance_and_range_ease_towards_their_targets_and_land_on_them_once_a_frame_is_a_quarter_second(float frame, float dist, float range)
    {
        Load();
        Tw.Step();
        (dof.TargetFocusDist, dof.TargetFocusRange) = (5f, 2f);
        Tw.World.Step(frame);
        Assert.Equal(dist, dof.FocusDist, 4);
        Assert.Equal(range, dof.FocusRange, 4);
    }

    [Fact]
    public void The_image_is_blurred_across_and_down_at_a_quarter_size_and_composed_with_the_focus_settings()
    {
        Load(configure: c => (c.NearClipPlane, c.FarClipPlane) = (0.5f, 80f));
        Tw.Step(8);
        (dof.FocusDist, dof.FocusRange, dof.TargetFocusDist, dof.TargetFocusRange) = (3f, 1.5f, 3f, 1.5f);
        // The targets equal the current values, so easing leaves the focus settings unchanged and
        // the material can be compared with exact numbers.
        Tw.Step();

        var blits = Tw.World.Rendering.BlitLog.Where(b => b.Frame == Tw.Time.FrameCount).ToList();
        var material = dof.DofMaterial!;
        Assert.True(material.DontSave);
        Assert.Equal([(2, "DOF Blur Horizontal"), (3, "DOF Blur Vertical"), (0, "screen")],
            blits.Select(b => (b.Pass, b.Destination?.Name ?? "screen")));
        Assert.All(blits, b => Assert.Same(material, b.Material));
        // The composite starts from the same sharp image as the first blur pass and takes the
        // blurred one as a texture.
        Assert.Same(blits[0].Source, blits[2].Source);
        Assert.Same(dof.HorizontalBlurImage, blits[1].Source);
        // A quarter of 1024 by 768 in each direction.
        Assert.Equal((256, 192, 0, true), (dof.BlurredImage!.Width, dof.BlurredImage.Height, dof.BlurredImage.Depth, dof.BlurredImage.IsCreated));
        Assert.Equal((3f, 1.5f, 0.5f, 80f), (material.GetFloat("_FocusDist"), material.GetFloat("_FocusRange"), material.GetFloat("_NearClip"), material.GetFloat("_FarClip")));
        Assert.Equal(dof.DofStrength, material.GetFloat("_DofStrength"));
        Assert.Same(dof.BlurredImage, material.GetTexture("_BlurTex"));
        // The images stay allocated but their content is dropped after use, so nothing may read
        // them in a later frame.
        Assert.False(dof.BlurredImage.HasContent || dof.HorizontalBlurImage!.HasContent);
    }

    /// <summary>
    /// The pass is 0, plus 1 for visualising, plus 4 when a Windows player or editor draws to the
    /// screen with anti-aliasing. Both together give 5. The 4 is not the sample count, which merely
    /// has the same value in these cases.
    /// </summary>
    [Theory]
    [InlineData(false, 0, RuntimePlatform.WindowsPlayer, false, 0)]
    [InlineData(false, 4, RuntimePlatform.WindowsPlayer, false, 4)]
    [InlineData(false, 4, RuntimePlatform.WindowsEditor, true, 0)]
    [InlineData(false, 4, RuntimePlatform.Android, false, 0)]
    [InlineData(true, 4, RuntimePlatform.WindowsEditor, false, 5)]
    [InlineData(true, 0, RuntimePlatform.WindowsEditor, false, 1)]
    public void The_composite_pass_follows_the_visualise_switch_and_whether_an_anti_aliased_Windows_screen_is_drawn(
        bool visualise, int antiAliasing, RuntimePlatform platform, bool toTexture, int pass)
    {
        Load(platform, configure: c => c.TargetTexture = toTexture ? new RenderTexture(64, 64, 24) : null);
        dof.Visualise = visualise;
        Tw.World.Rendering.Quality.AntiAliasing = antiAliasing;
        Tw.Step();
        // The composite is the last copy of the frame, after the two blur passes.
        Assert.Equal(pass, Tw.World.Rendering.BlitLog[^1].Pass);
    }

    [Fact]
    public void Without_a_shader_the_image_passes_through_unchanged()
    {
        Load(shader: false);
        Tw.Step();
        var blit = Assert.Single(Tw.World.Rendering.BlitLog);
        // No material, pass -1 and no destination mean a plain copy to the screen, and Single
        // rules out any blur pass before it.
        Assert.Equal((null, -1, null), (blit.Material, blit.Pass, blit.Destination));
    }
}
