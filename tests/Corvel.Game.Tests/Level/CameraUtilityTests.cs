/*
 * Exercises the smaller camera helpers: shot cuts, the laser surround, the flash, the menu camera,
 * the portal fly-through, the mobile transformers, the culling follower and the billboard. The
 * tests build small scenes by hand, step the world and read back transforms, materials or the log
 * of blits. The cut tests share CutTheShot, which plays a moving shot through a level's rig and
 * cuts it with a fade, without one, or with a fade that another fade replaces.
 */
using Corvel.Engine;
using Corvel.Game.Services.Cutscenes;
using Corvel.Testing;

namespace Corvel.Game.Tests.Level;

public sealed class CameraUtilityTests : WorldTest
{
    /// <summary>
    /// The object moves along x at a constant speed. The 10 s shot covers 10 units, so its
    /// animation time can be read as its position; the portal ride covers 5 units in 1 s.
    /// </summary>
    private static AnimationClip Slide(string name, float seconds, float distance)
    {
        var clip = new AnimationClip(name) { Length = seconds };
        clip.SetCurve("", "Transform", "localPosition.x", AnimationCurve.Linear(0f, 0f, seconds, distance));
        return clip;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_cut_freezes_the_shot_raises_its_event_on_black_before_the_jump_and_the_shot_goes_on_from_a_tenth_past_the_cut(bool withEvent) =>
        CutTheShot(withEvent, supersede: false);

    [Fact]
    public void A_cut_whose_fade_a_newer_one_replaces_still_cuts_announces_and_lets_the_shot_go_on() => CutTheShot(true, supersede: true);

    /// <summary>
    /// Without an event the cut happens inside the call. With one it waits for a fade to black, and
    /// with supersede a second fade takes over before black is reached.
    /// </summary>
    private void CutTheShot(bool withEvent, bool supersede)
    {
        var level = TwoFaceLevel.Load(Tw, PointerKind.Touch);
        // The trigger needs the main rig to perform its cut; without one it only reports an error.
        Corvel.Instance!.MainCamControl = level.Rig.Transform;
        GameSetup.Register(Tw.World);
        FadeManager.CreateInstance();
        var fader = FadeManager.Instance!;
        var shot = Tw.Create("Shot Camera");
        shot.Transform.Position = new Vector3(0f, 1f, -8f);
        shot.AddComponent<Camera>().Enabled = false;
        var animation = shot.AddComponent<global::Corvel.Engine.Animation>();
        animation.AddClip(Slide("Shot", 10f, 10f), "Shot");
        var trigger = shot.AddComponent<CameraCutTrigger>();
        var cutscene = Tw.Create<Cutscene>("Cutscene");
        cutscene.curves = [new CurveClip { length = 10f, ignoreTarget = true }];
        cutscene.Play();
        // With these smoothing values the rig trails the sliding shot. That lag is the gap which
        // the cut has to close, and without it the jump could not be told from ordinary following.
        level.Rig.PlayCutsceneCamera(cutscene, shot.GetComponent<Camera>(), level.FaceA.GetCameraLimitsCamera(), () => { },
            CameraController.CutsceneMode.Lerp, false, 1f, 0.02f, 0.5f);
        animation.Play("Shot");
        Tw.StepSeconds(1f);
        var state = animation["Shot"]!;
        var cutAt = state.Time;
        (float Alpha, float Gap)? atEvent = null;
        // Takes a snapshot at the very moment of the event, to prove its place between black and
        // the jump. Any other event name stores -1 values, which the later checks reject.
        trigger.CutEvent += (_, e) => atEvent = e.Name == "Boom"
            ? (fader.CurrentAlpha, Vector3.Distance(level.Rig.Transform.Position, shot.Transform.Position))
            : (-1f, -1f);

        if (withEvent) trigger.CutWithEvent("Boom");
        else trigger.Cut(0f);

        if (supersede)
        {
            Assert.Equal(0f, state.Speed);
            // No step follows this call, so the replaced fade must have run its completion at
            // once: the event is out, the rig has jumped and the shot runs again.
            fader.FadeOut(Color.White, 0.3f, null, false);
            Assert.NotNull(atEvent);
            Assert.True(Vector3.Distance(level.Rig.Transform.Position, shot.Transform.Position) < 0.05f, "the rig is on the shot");
            Assert.Equal(1f, state.Speed);
            return;
        }
        if (withEvent)
        {
            // The shot stands still while the screen darkens, so no part of it is lost behind the
            // fade.
            Assert.Equal(0f, state.Speed);
            Tw.Until("the screen is black", () => atEvent is not null, 1f);
            Assert.Equal(1f, atEvent!.Value.Alpha);
            Assert.True(atEvent.Value.Gap > 0.05f, "the rig has not jumped yet");
        }
        // Reached without a step after the event or after the plain cut, so the jump and the
        // restart belong to the same frame.
        Assert.True(Vector3.Distance(level.Rig.Transform.Position, shot.Transform.Position) < 0.05f, "the rig is on the shot");
        Assert.Equal(1f, state.Speed);
        var resumedAt = Tw.Time.Time;
        if (withEvent)
        {
            Tw.StepSeconds(0.31f);
            Assert.Equal(0f, fader.CurrentAlpha);
        }
        Tw.StepSeconds(1f);
        // The shot skips a tenth of a second at the cut and then runs in real time; the frozen
        // time does not count. Cut at 1.0 and watched for 1 s after resuming, it should stand near
        // 2.1, give or take about one frame.
        var expected = cutAt + 0.1f + (Tw.Time.Time - resumedAt);
        Assert.InRange(state.Time, expected - 0.04f, expected + 0.04f);
        QuietPoint.Check(Tw);
    }

    /// <summary>
    /// The bare trigger has neither an animation nor a rig. One call must report both, so the first
    /// failure may not end the checks.
    /// </summary>
    [Fact]
    public void A_cut_without_a_playing_shot_or_a_main_rig_is_reported()
    {
        var trigger = Tw.Create<CameraCutTrigger>("Shot");
        trigger.Cut(0f);
        Assert.Contains("Failed to find a playing anim for cut", Tw.Errors);
        Assert.Contains("Failed to find camera controller to perform cut", Tw.Errors);
    }

    /// <summary>
    /// The ratio of width to height decides: 1.5 and 1.6 take the phone picture, and so does 1.491,
    /// while 1.48 and 1.333 take the pad picture. The switch therefore lies slightly below 3:2,
    /// between 1.48 and 1.491.
    /// </summary>
    [Theory]
    [InlineData(1536, 1024, true)]
    [InlineData(1600, 1000, true)]
    [InlineData(1491, 1000, true)]
    [InlineData(1480, 1000, false)]
    [InlineData(1024, 768, false)]
    public void The_laser_surround_takes_the_phone_picture_from_three_by_two_up_and_the_pad_picture_below(int width, int height, bool phone)
    {
        Tw.World.Screen.Width = width;
        Tw.World.Screen.Height = height;
        var padPicture = new Texture2D(4, 4) { Name = "pad" };
        var phonePicture = new Texture2D(4, 4) { Name = "phone" };
        Tw.World.Resources.Add("LAB_Laser_crosshair_pad", padPicture);
        Tw.World.Resources.Add("LAB_Laser_crosshair_phone", phonePicture);
        var cameraObject = Tw.Create("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.AddComponent<Camera>();
        var effect = cameraObject.AddComponent<LaserMirror>();
        effect.FxShader = new Shader("LaserSurround", "_Surround", "_Aspect", "_SurroundAspect");
        Tw.Step();
        // Drops what the starting frame drew, so that exactly one frame's blit is left to inspect.
        Tw.World.Rendering.ClearBlitLog();
        Tw.Step();

        Assert.Same(phone ? phonePicture : padPicture, effect.SurroundTexture);
        // Both pictures are 4 x 4 here, so these ratios belong to the choice of picture and are
        // not measured from the texture.
        Assert.Equal(phone ? 1.5f : 1.3333334f, effect.SurroundTextureAspect);
        var blit = Assert.Single(Tw.World.Rendering.BlitLog);
        Assert.Same(effect.FxMaterial, blit.Material);
        Assert.Equal(0, blit.Pass);
        Assert.Same(effect.SurroundTexture, effect.FxMaterial!.GetTexture("_Surround"));
        Assert.Equal((float)width / height, effect.FxMaterial.GetFloat("_Aspect"), 4);
    }

    [Fact]
    public void A_flash_keeps_the_frame_of_its_moment_fades_its_ghost_over_a_second_and_then_switches_off()
    {
        var cameraObject = Tw.Create("Main Camera");
        cameraObject.AddComponent<Camera>();
        var flash = cameraObject.AddComponent<FlashFX>();
        flash.FlashShader = new Shader("Flash", "_Intensity", "_GhostIntensity", "_StoredImage");
        Tw.Step();
        Assert.False(flash.Enabled); // left on in the scene, it switches itself off

        flash.Flash();
        // Cleared after the flash is triggered, so the first entry in the log belongs to the first
        // frame that draws it.
        Tw.World.Rendering.ClearBlitLog();
        Tw.StepSeconds(0.5f);

        var stored = Tw.World.Rendering.BlitLog.Where(b => b.Destination == flash.ImageStore).ToList();
        // Half a second of frames has been drawn but just one was copied to the store, and it is
        // the first: the ghost shows a frozen picture, not the running one.
        Assert.Single(stored);
        Assert.Equal(Tw.World.Rendering.BlitLog[0].Frame, stored[0].Frame);
        Assert.Equal(0f, flash.FlashMaterial!.GetFloat("_Intensity"));
        // Half-way through the second about a quarter is left, which is what a squared fade from 1
        // gives: (1 - 0.5)² = 0.25.
        Assert.InRange(flash.FlashMaterial.GetFloat("_GhostIntensity"), 0.23f, 0.27f);
        Assert.True(flash.ImageStore!.HasContent);
        // Brings the total to 1.1 s, just past the end. Switching off also releases the stored
        // picture and sets the running time to infinity, which marks the effect as idle.
        Tw.StepSeconds(0.6f);
        Assert.False(flash.Enabled);
        Assert.False(flash.ImageStore.HasContent);
        Assert.Equal(float.PositiveInfinity, flash.TimeRunning);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_menu_camera_turns_with_a_drag_never_past_its_limit_and_not_at_all_behind_a_menu_background(bool backgroundOn)
    {
        FrontEndCameraController camera = null!;
        Tw.LoadScene(b =>
        {
            var menu = b.Object("MenuController");
            b.Add<TouchInterface>(menu);
            b.Add<ControlManagerPC>(menu, m => m.TouchLayerFilter = 1 << LayerTable.Default);
            var pivot = b.Object("Pivot", new Vector3(0f, 0f, -10f));
            var cameraObject = b.Object("Main Camera", parent: pivot);
            cameraObject.Tag = Camera.MainCameraTag;
            b.Add<Camera>(cameraObject);
            b.Add<TouchInterface>(cameraObject);
            camera = b.Add<FrontEndCameraController>(cameraObject);
            camera.Background = b.Add<BackgroundAlphaController>(b.Object("Background"), bg => bg.BackgroundOn = backgroundOn);
            // The broad collider hangs in front of the camera as its child, so the drags have
            // something to hit that belongs to the camera.
            var backdrop = b.Object("Backdrop", new Vector3(0f, 0f, 5f), cameraObject);
            b.Add<BoxCollider>(backdrop, c => c.Size = new Vector3(40f, 40f, 0.1f));
        }, "FrontEnd");
        Tw.Step();
        var pivotTransform = camera.Transform.Parent!;
        var start = pivotTransform.Rotation;
        var widest = 0f;
        // Measured in each frame, because a look at the end alone would miss a swing past the
        // limit that had already returned.
        Tw.Create<FrameProbe>("Probe").Check = () => widest = MathF.Max(widest, Quaternion.Angle(start, pivotTransform.Rotation));

        // Four long drags in the same direction ask for far more turn than is allowed, so the
        // lower bound of 11 shows that the limit is really reached.
        for (var i = 0; i < 4; i++) Tw.Drag(new Vector2(100f, 200f), new Vector2(900f, 600f), frames: 8, PointerKind.Mouse);
        Tw.StepSeconds(1f);

        if (backgroundOn) Assert.Equal(0f, widest);
        else Assert.InRange(widest, 11f, 12.5f);
        Tw.AssertNoErrors();
    }

    [Fact]
    public void A_portal_fly_through_rides_the_animated_camera_then_eases_out_to_the_end_portal_and_rests()
    {
        var cameraObject = Tw.Create("Portal Camera");
        var own = cameraObject.AddComponent<Camera>();
        // The three near planes involved are told apart by value: 0.3 here and 0.05 on the ride,
        // so the final check shows whose was kept.
        own.NearClipPlane = 0.3f;
        var portal = Tw.Create("PortalInScene");
        portal.Transform.Position = new Vector3(0f, 0f, 4f);
        var surface = Tw.Create<PortalSurface>("Surface");
        var animator = cameraObject.AddComponent<PortalCameraAnimator>();
        animator.PortalSurface = surface;
        animator.PortalSurfaceInPortalScene = portal.Transform;
        var ride = Tw.Create("Ride");
        ride.AddComponent<Camera>().NearClipPlane = 0.05f;
        ride.AddComponent<global::Corvel.Engine.Animation>().AddClip(Slide("Fly", 1f, 5f), "Fly");
        var end = Tw.Create("EndPortal");
        end.Transform.SetPositionAndRotation(new Vector3(10f, 0f, 0f), Quaternion.Euler(0f, 90f, 0f));
        Tw.Step();

        animator.Play(ride, "Fly", end.Transform, 2f);
        // Still inside the 1 s clip: the camera keeps close to the ride, and the portal surface
        // stays off during the flight.
        Tw.StepSeconds(0.9f);
        Assert.True(animator.IsPlaying);
        Assert.False(surface.Enabled);
        Assert.True(Vector3.Distance(cameraObject.Transform.Position, ride.Transform.Position) < 0.5f);
        Tw.Until("the camera comes to rest", () => !animator.IsPlaying, 10f);

        var goalRotation = end.Transform.Rotation; // the portal stood straight ahead, unturned
        // The portal stood 4 units straight ahead of the camera, and at rest the end portal must
        // do the same. Turned 90 degrees it faces +x, so the camera ends at (10 - 4, 0, 0) = (6,
        // 0, 0), looking along +x.
        var goal = end.Transform.Position - goalRotation * new Vector3(0f, 0f, 4f);
        Assert.True(Vector3.Distance(cameraObject.Transform.Position, goal) < 0.02f);
        Assert.True(Quaternion.Angle(cameraObject.Transform.Rotation, goalRotation) < 2f);
        Assert.True(surface.Enabled);
        // The near plane stays at about the ride's 0.05 and does not go back to the camera's own
        // 0.3.
        Assert.InRange(own.NearClipPlane, 0.05f, 0.06f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Mobile_cameras_move_and_scale_their_objects_and_nothing_changes_without_them(bool mobile)
    {
        // Set before the components exist, because they consult the recommendation when they
        // start.
        PlatformSettings.Recs = new RecommendedPlatformSettings { useMobileCameras = mobile };
        var pose = Tw.Create("MobilePose");
        pose.Transform.SetPositionAndRotation(new Vector3(1f, 2f, 3f), Quaternion.Euler(0f, 30f, 0f));
        pose.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        var moved = Tw.Create("Prop");
        // Kept inactive while the component is added, so that it wakes with its pose already
        // assigned.
        moved.SetActive(false);
        moved.AddComponent<MobileTransformer>().MobileTransform = pose.Transform;
        moved.SetActive(true);
        var wheel = Tw.Create<ShipWheelMobileScaler>("Wheel");
        Tw.Step();

        Assert.Equal(mobile ? new Vector3(1f, 2f, 3f) : Vector3.Zero, moved.Transform.Position);
        Assert.Equal(mobile ? new Vector3(2f, 2f, 2f) : Vector3.One, moved.Transform.LocalScale);
        // The wheel needs no pose object: its factor of 1.7 is its own.
        Assert.Equal(mobile ? new Vector3(1.7f, 1.7f, 1.7f) : Vector3.One, wheel.Transform.LocalScale);
    }

    [Fact]
    public void A_culling_follower_copies_its_cameras_mask_and_a_billboard_faces_the_main_camera()
    {
        var main = Tw.Create("Main Camera");
        main.Tag = Camera.MainCameraTag;
        var mainCamera = main.AddComponent<Camera>();
        mainCamera.CullingMask = 1 << LayerTable.MainObject;
        main.Transform.Position = new Vector3(5f, 0f, 0f);
        var follower = Tw.Create("Overlay Camera");
        var overlay = follower.AddComponent<Camera>();
        follower.AddComponent<MatchCameraCullingFlags>().CameraToMatch = mainCamera;
        var board = Tw.Create<FaceCamera>("Label");
        Tw.Step();

        Assert.Equal(mainCamera.CullingMask, overlay.CullingMask);
        // The label stands at the origin and the camera at x = 5, so facing it means that the
        // label's forward points along +x, towards the camera.
        Assert.True(Vector3.Dot(board.Transform.Forward, Vector3.Right) > 0.999f);
    }
}
