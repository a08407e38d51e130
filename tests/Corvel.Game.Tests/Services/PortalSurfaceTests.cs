/*
 * Checks a portal window: a surface that places a second camera at a destination, shapes its
 * frustum to the window and fades the window's material. Load builds the scene and fills the
 * shared fields, so each test calls it first, then steps the world and reads back the portal
 * camera, the matrix or the fade. The optional configure callback adds what one test needs, such
 * as a front marker, an animation or a bound face, while the scene is still being built. Expected
 * poses are worked out by separate arithmetic from the frame's position and yaw, or from offsets
 * given in the source's frame.
 */
using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Game.Tests.Services;

/// <summary>
/// The eyepiece level (camera on FaceA, 6 units before the origin, looking along +z) with a portal: the source
/// frame "PortalSource" 1 unit right and half up, turned about y, holding the window "Window" (a quad scaled to
/// 2 by 1.5, so half-sizes 1 and 0.75) with its renderer; the destination 50 units away, turned a quarter, holds
/// the portal camera, off at first.
/// </summary>
public sealed class PortalSurfaceTests : WorldTest
{
    private EyepieceLevel e = null!;
    private PortalSurface portal = null!;
    private PortalDestination destination = null!;
    private Camera portalCamera = null!;
    private Transform source = null!;

    /// <summary>
    /// The yaw turns the source frame, and the scale goes to the destination only. The callback
    /// runs inside EyepieceLevel.Load, before e is assigned, so scene building and configure must
    /// reach the world through Tw and not through e.
    /// </summary>
    private void Load(float yaw = 20f, float scale = 1f, Action<PortalSurface>? configure = null)
    {
        e = EyepieceLevel.Load(Tw, _ =>
        {
            source = Tw.Create("PortalSource").Transform;
            source.SetPositionAndRotation(new Vector3(1f, 0.5f, 0f), Quaternion.AngleAxis(yaw, Vector3.Up));
            var window = Tw.Create("Window", source.SceneObject);
            window.Transform.LocalScale = new Vector3(2f, 1.5f, 1f);
            var renderer = window.AddComponent<MeshRenderer>();
            renderer.SharedMaterial = new Material(new Shader("Portal"));
            var there = Tw.Create("PortalDestination");
            there.Transform.SetPositionAndRotation(new Vector3(50f, 3f, 10f), Quaternion.AngleAxis(90f, Vector3.Up));
            destination = there.AddComponent<PortalDestination>();
            destination.PortalScale = scale;
            portalCamera = Tw.Create("PortalCamera", there).AddComponent<Camera>();
            portalCamera.Enabled = false;
            portalCamera.FarClipPlane = 200f;
            portal = window.AddComponent<PortalSurface>();
            (portal.PortalSource, portal.PortalDestination, portal.Dimensions) = (source, destination, new Vector2(1f, 0.75f));
            portal.RendererWithPortalMaterial = renderer;
            configure?.Invoke(portal);
        });
    }

    /// <summary>
    /// Valid only after Load. It reads the renderer's Material, while the corner mapping test reads
    /// the SharedMaterial set in Load.
    /// </summary>
    private float Fade => portal.GetComponent<Renderer>()!.Material!.GetFloat("_Fade");

    [Theory]
    [InlineData(20f, 1f)]
    [InlineData(-35f, 1f)]
    [InlineData(0f, 2.5f)]
    public void The_portal_camera_stands_at_the_destination_as_the_viewer_stands_at_the_window_and_its_frustum_fits_the_window(float yaw, float scale)
    {
        // With yaw 0 and scale 2.5 the viewer at (0, 0, -6) is at (-1, -0.5, -6) in the window's
        // frame. The portal camera takes that local position unscaled, while the destination
        // window grows to half-sizes 2.5 by 1.875. At depth 6 the frustum therefore runs from -1.5
        // to 3.5 across and from -1.375 to 2.375 up.
        Load(yaw, scale);
        Tw.Step();
        var viewer = Tw.World.Cameras.Main!.Transform.Position;

        // The viewer in the window's frame, worked out from the frame's pose alone.
        var expected = Quaternion.Inverse(Quaternion.AngleAxis(yaw, Vector3.Up)) * (viewer - new Vector3(1f, 0.5f, 0f));
        Assert.True((portalCamera.Transform.LocalPosition - expected).Magnitude < 1e-4f, $"{portalCamera.Transform.LocalPosition} is not {expected}");
        // The rotation is the destination's own quarter turn whatever the yaw is. The camera is
        // not aimed at the window; the off-centre frustum does that work.
        Assert.True(Quaternion.Angle(Quaternion.AngleAxis(90f, Vector3.Up), portalCamera.Transform.Rotation) < 0.01f, "it looks along its parent's forward axis");
        // The near plane lies in the window's plane, so what stands between the portal camera and
        // the window is cut away. This is also why each corner below has a viewport depth equal to
        // the near distance.
        Assert.Equal(-expected.z, portal.GetClipPlaneNear(), 4);
        Assert.Equal(200f, portal.GetClipPlaneFar());

        // Through the portal camera the destination's window, scale times the source's, fills the view exactly.
        foreach (var (cx, cy) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
        {
            var corner = destination.Transform.TransformPoint(new Vector3(cx * scale * 1f, cy * scale * 0.75f, 0f));
            var v = portalCamera.WorldToViewportPoint(corner);
            // Maps a corner sign to a viewport coordinate: -1 gives 0 and 1 gives 1.
            Assert.Equal((cx + 1f) * 0.5f, v.x, 3);
            Assert.Equal((cy + 1f) * 0.5f, v.y, 3);
            Assert.Equal(-expected.z, v.z, 3);
        }
        var p = portalCamera.ProjectionMatrix;
        Assert.Equal(PortalSurface.PerspectiveOffCenter(portal.GetClipPlaneLeft(), portal.GetClipPlaneRight(), portal.GetClipPlaneBottom(),
            portal.GetClipPlaneTop(), portal.GetClipPlaneNear(), portal.GetClipPlaneFar()), p);
        // This entry makes clip w the negated view z, which gives the perspective divide; an
        // orthographic matrix has 0 here.
        Assert.Equal(-1f, p.m32);
    }

    [Fact]
    public void The_window_material_maps_the_windows_own_corners_to_the_unit_square()
    {
        Load();
        Tw.Step();
        // The matrix turns mesh coordinates into fractions of the window's half-sizes. For y =
        // 0.25 the scale 1.5 gives 0.375, and dividing by 0.75 gives 0.5. The source's yaw of 20
        // drops out because the window has no turn of its own inside that frame.
        var m = portal.RendererWithPortalMaterial!.SharedMaterial!.GetMatrix("_ModelToSurface");
        Assert.True((m.MultiplyPoint3x4(new Vector3(0.5f, 0.5f, 0f)) - new Vector3(1f, 1f, 0f)).Magnitude < 1e-5f);
        Assert.True((m.MultiplyPoint3x4(new Vector3(-0.5f, 0.25f, 0f)) - new Vector3(-1f, 0.5f, 0f)).Magnitude < 1e-5f);
    }

    [Fact]
    public void The_portal_camera_runs_only_while_the_eyepiece_is_on_the_window_shown_and_the_viewer_in_front_and_the_window_fades_in()
    {
        VisibilitySaver saver = null!;
        Animation ripple = null!;
        Load(configure: p =>
        {
            // The marker sits on the window's -z side, where the viewer stands. It is a child of
            // the window, so turning the source by 180 degrees at the end carries it to the far
            // side.
            p.PortalNormal = Tw.Create("Front", p.SceneObject).Transform;
            p.PortalNormal.LocalPosition = new Vector3(0f, 0f, -1f);
            ripple = p.SceneObject.AddComponent<Animation>();
            ripple.AddClip(new AnimationClip("Ripple") { Length = 2f }, "Ripple");
            (p.ObjectToAnimate, p.AnimName) = (ripple, "Ripple");
            saver = p.SceneObject.AddComponent<VisibilitySaver>();
        });
        Tw.Step("with the eyepiece off the portal camera stays off", () =>
        {
            Tw.Step(3);
            Assert.False(portalCamera.Enabled);
            Assert.Equal(0, portalCamera.RenderCount);
        });
        Tw.Step("tap the eyepiece on", e.TapEyepieceButton);
        Tw.Step("the camera runs and the window fades in over a second", () =>
        {
            Assert.True(portalCamera.Enabled);
            Assert.InRange(Fade, 0f, 0.05f);
            Tw.StepSeconds(1f);
            // The fade must be exactly 1, so it stops there and does not run past. The render
            // count then shows that the camera drew over many frames and not just once.
            Assert.Equal(1f, Fade);
            Assert.True(portalCamera.RenderCount > 20);
        });
        Tw.Step("hide the window through its saver", () =>
        {
            // The camera follows the saver's state in the next step, not inside the call. Showing
            // the window again starts the ripple at once, before any step, and the fade begins
            // again from 0 although it had reached 1.
            saver.SetVisibility(false);
            Tw.Step();
            Assert.False(portalCamera.Enabled);
            saver.SetVisibility(true);
            Assert.True(ripple.IsPlaying("Ripple"));
            Tw.Step();
            Assert.Equal((true, 0f), (portalCamera.Enabled, Fade));
        });
        Tw.Step("turn the window round, so the viewer is behind it", () =>
        {
            source.Rotation = Quaternion.AngleAxis(180f, Vector3.Up);
            Tw.Step();
            Assert.False(portalCamera.Enabled);
        });
        e.AssertQuiet();
    }

    [Fact]
    public void A_window_bound_to_a_face_stays_faded_out_elsewhere_and_fades_in_within_a_second_once_the_face_is_focused()
    {
        // The viewer is on FaceA, so the bound face holds back the fade but not the camera, which
        // still runs.
        Load(configure: p => p.OnlyVisibleInFace = Tw.World.Find("FaceB")!.GetComponent<Face>());
        e.TapEyepieceButton();
        Tw.StepSeconds(1f);
        Assert.True(portalCamera.Enabled);
        Assert.Equal(0f, Fade);

        e.Level.Controller.FocusOnFaceInstant(e.Level.FaceB.SceneObject);
        // The fade moves by about 1 per second, so half a second gives roughly 0.5, with room for
        // frame rounding. The next 0.55 seconds pass the full second, and the fade out takes the
        // same time.
        Tw.StepSeconds(0.5f);
        Assert.InRange(Fade, 0.4f, 0.6f);
        Tw.StepSeconds(0.55f);
        Assert.Equal(1f, Fade);
        e.Level.Controller.FocusOnFaceInstant(e.Level.FaceA.SceneObject);
        Tw.StepSeconds(1.05f);
        Assert.Equal(0f, Fade);
        e.AssertQuiet();
    }

    [Fact]
    public void An_object_carried_through_the_portal_stands_at_the_destination_as_its_target_stands_at_the_window()
    {
        AnimateThroughPortal carried = null!;
        Transform target = null!;
        Load(configure: p =>
        {
            target = Tw.Create("Bird").Transform;
            carried = Tw.Create("BirdThere").AddComponent<AnimateThroughPortal>();
            (carried.Target, carried.Surface) = (target, p);
        });
        // The target's pose is given in the source's frame, 3 units beyond the window with a 30
        // degree pitch. The same local offset and pitch under the destination give the expected
        // result, so the source's yaw must cancel out.
        target.SetPositionAndRotation(source.TransformPoint(new Vector3(0.2f, -0.1f, 3f)), source.Rotation * Quaternion.AngleAxis(30f, Vector3.Right));
        // Taken before the step, to show at the end that only the carried object moves and the
        // target keeps its pose.
        var targetPose = (target.Position, target.Rotation);
        Tw.Step();

        var there = destination.Transform;
        Assert.True((carried.Transform.Position - there.TransformPoint(new Vector3(0.2f, -0.1f, 3f))).Magnitude < 1e-4f);
        Assert.True(Quaternion.Angle(carried.Transform.Rotation, there.Rotation * Quaternion.AngleAxis(30f, Vector3.Right)) < 0.01f);
        Assert.Equal(targetPose, (target.Position, target.Rotation));
    }
}
