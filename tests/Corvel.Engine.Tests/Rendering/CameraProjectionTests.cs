/*
 * Verifies the camera's conversions between screen, viewport and world, and the rays it casts
 * through pixels. The tests share one helper that sets the resolution and gives a camera a tilted
 * pose, then compare results with the camera's own axes or with angles worked out by hand. Both
 * projections are covered, as are a replaced matrix, a fixed aspect and a target texture. Screen
 * points carry their depth in z.
 */
using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Engine.Tests.Rendering;

public sealed class CameraProjectionTests : WorldTest
{
    /// <summary>
    /// Each row holds a field of view, a width, a height and whether the camera is orthographic;
    /// the sizes include a portrait one.
    /// </summary>
    public static TheoryData<float, int, int, bool> Views() => new()
    {
        { 60f, 1024, 768, false },
        { 30f, 1920, 1080, false },
        { 90f, 768, 1024, false },
        { 45f, 2000, 1000, false },
        { 60f, 1024, 768, true },
        { 60f, 1280, 720, true },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void Screen_to_world_to_screen_returns_at_the_corners_and_centre(float fov, int width, int height, bool orthographic)
    {
        var cam = Posed(fov, width, height, orthographic);
        foreach (var (x, y) in new[] { (0f, 0f), (width, 0f), (0f, height), (width, height), (width / 2f, height / 2f) })
        {
            foreach (var depth in new[] { cam.NearClipPlane, 7f, 250f })
            {
                var world = cam.ScreenToWorldPoint(new Vector3(x, y, depth));
                // Depth is the distance along the camera's forward axis, not the straight distance
                // to the point, so a corner and the centre at depth 7 give the same dot product.
                MathAssert.Near(depth, Vector3.Dot(world - cam.Transform.Position, cam.Transform.Forward), depth * 1e-4f);
                var back = cam.WorldToScreenPoint(world);
                // The tolerance grows with depth because float error does: at depth 250 it is 0.02
                // + 0.025 = 0.045.
                MathAssert.Near(new Vector3(x, y, depth), back, 0.02f + depth * 1e-4f);
                var viewport = cam.WorldToViewportPoint(world);
                // Viewport coordinates are pixels divided by the screen size, so the far corner is
                // (1, 1) and depth is unchanged.
                MathAssert.Near(new Vector3(x / width, y / height, depth), viewport, 1e-4f + depth * 1e-4f);
                MathAssert.Near(world, cam.ViewportToWorldPoint(viewport), 1e-3f + depth * 1e-4f);

                // The ray through the pixel passes through the world point.
                var ray = cam.ScreenPointToRay(new Vector3(x, y, 0));
                // Projects the point on the ray to find the distance to walk; this holds only
                // while the direction has unit length.
                var along = Vector3.Dot(world - ray.origin, ray.direction);
                MathAssert.Near(world, ray.GetPoint(along), 1e-3f + depth * 2e-4f);
            }
        }
    }

    [Theory]
    [InlineData(60f, 1024, 768)]
    [InlineData(90f, 1920, 1080)]
    public void A_perspective_ray_leaves_the_near_plane_and_spans_the_field_of_view(float fov, int width, int height)
    {
        var cam = Posed(fov, width, height, false);
        var centre = cam.ScreenPointToRay(new Vector3(width / 2f, height / 2f, 0));
        MathAssert.Near(cam.Transform.Forward, centre.direction, 1e-5f);
        // The ray starts on the near plane, not at the camera's position.
        MathAssert.Near(cam.Transform.Position + cam.Transform.Forward * cam.NearClipPlane, centre.origin, 1e-4f);

        var top = cam.ScreenPointToRay(new Vector3(width / 2f, height, 0));
        // The field of view is vertical and counts both halves, so the top edge lies half of it
        // from forward.
        MathAssert.Near(fov / 2f, Vector3.Angle(cam.Transform.Forward, top.direction), 1e-2f);
        Assert.True(Vector3.Dot(top.direction, cam.Transform.Up) > 0f);
        var right = cam.ScreenPointToRay(new Vector3(width, height / 2f, 0));
        // The horizontal half angle follows from the vertical one by scaling its tangent with the
        // aspect: for 90 degrees at 1920 by 1080, tan 45 is 1, times 1.778, which gives about 60.6
        // degrees. Scaling the angle itself would be wrong.
        var halfWidth = MathF.Atan(MathF.Tan(fov * 0.5f * FloatMath.Deg2Rad) * width / height) * FloatMath.Rad2Deg;
        MathAssert.Near(halfWidth, Vector3.Angle(cam.Transform.Forward, right.direction), 1e-2f);
        Assert.True(Vector3.Dot(right.direction, cam.Transform.Right) > 0f);
    }

    [Fact]
    public void An_orthographic_camera_sees_its_size_above_and_below_the_centre()
    {
        var cam = Posed(60f, 800, 400, true);
        cam.OrthographicSize = 3f;
        var t = cam.Transform;
        MathAssert.Near(t.Position + t.Forward * 10f, cam.ScreenToWorldPoint(new Vector3(400, 200, 10)), 1e-4f);
        // The size is half the visible height, and the aspect is 800 / 400 = 2, so the top right
        // corner lies 3 up and 6 to the right.
        MathAssert.Near(t.Position + t.Forward * 10f + t.Up * 3f + t.Right * 6f, cam.ScreenToWorldPoint(new Vector3(800, 400, 10)), 1e-4f);
        // Orthographic rays are parallel, so even the one from a corner points straight forward.
        var ray = cam.ScreenPointToRay(new Vector3(0, 0, 0));
        MathAssert.Near(t.Forward, ray.direction, 1e-5f);
    }

    [Fact]
    public void A_set_projection_matrix_and_aspect_hold_until_reset()
    {
        var cam = Posed(60f, 1000, 500, false);
        Assert.Equal(2f, cam.Aspect);
        var edge = new Vector3(500, 500, 0); // top centre
        MathAssert.Near(30f, Vector3.Angle(cam.Transform.Forward, cam.ScreenPointToRay(edge).direction), 1e-2f);

        cam.ProjectionMatrix = Matrix4x4.Perspective(90f, 1f, 0.5f, 100f);
        cam.FieldOfView = 20f; // ignored while a matrix is set
        // The matrix spans 90 degrees, so the top edge is at 45; its aspect of 1 does not matter
        // at the horizontal centre.
        MathAssert.Near(45f, Vector3.Angle(cam.Transform.Forward, cam.ScreenPointToRay(edge).direction), 1e-2f);
        cam.ResetProjectionMatrix();
        // The field of view set meanwhile was kept and now counts: half of 20 is 10.
        MathAssert.Near(10f, Vector3.Angle(cam.Transform.Forward, cam.ScreenPointToRay(edge).direction), 1e-2f);

        cam.Aspect = 1f;
        Assert.Equal(1f, cam.Aspect);
        // A resolution change would give 3, but the aspect set by hand wins until it is reset.
        Tw.World.Screen.SetResolution(300, 100, true);
        Assert.Equal(1f, cam.Aspect);
        cam.ResetAspect();
        Assert.Equal(3f, cam.Aspect);
    }

    [Fact]
    public void A_camera_with_a_target_texture_measures_pixels_on_the_texture()
    {
        var cam = Posed(60f, 1024, 768, false);
        cam.TargetTexture = new RenderTexture(128, 64, 16);
        Assert.Equal((128, 64, 2f), (cam.PixelWidth, cam.PixelHeight, cam.Aspect));
        // Pixel (128, 64) is the texture's far corner; measured on the 1024 by 768 screen it would
        // not map to (1, 1).
        var world = cam.ScreenToWorldPoint(new Vector3(128, 64, 5));
        MathAssert.Near(new Vector3(1, 1, 5), cam.WorldToViewportPoint(world), 1e-4f);
    }

    private Camera Posed(float fov, int width, int height, bool orthographic)
    {
        Tw.World.Screen.SetResolution(width, height, true);
        var cam = Tw.Create<Camera>("Camera");
        cam.FieldOfView = fov;
        cam.Orthographic = orthographic;
        // Position and rotation are uneven on all axes, so a swapped axis or a lost translation
        // shows up in the results.
        cam.Transform.Position = new Vector3(3, -2, 7);
        cam.Transform.Rotation = Quaternion.Euler(20, -130, 10);
        return cam;
    }
}
