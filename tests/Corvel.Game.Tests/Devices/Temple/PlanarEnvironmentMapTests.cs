/*
 * Checks the vectors that a planar reflection writes to its material by using them as a shader
 * would, to turn world points into coordinates across the plane. Load builds the scene with or
 * without the reference plane and the environment camera, then steps a frame so that the values
 * are there to read. Property and Across read them back from the mirror's own material, so a test
 * that moves something must step again before it compares.
 */
using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Game.Tests.Devices.Temple;

/// <summary>
/// A mirror "Mirror" turned and moved in front of the main camera, drawn with three materials (two of the
/// reflection shader, one of another), a reference plane "Plane" (turned, scaled 2 by 3), an environment camera
/// "EnvCamera" that no frame renders by itself, and a sun. Each frame the main camera draws the mirror, which then
/// gives its material the plane.
/// </summary>
public sealed class PlanarEnvironmentMapTests : WorldTest
{
    private readonly Shader reflection = new("Reflection");
    /// <summary>
    /// The material as an asset. After Load the mirror holds a copy in its place, so this one
    /// serves to show that the asset stays unwritten.
    /// </summary>
    private Material shared = null!;
    private Material other = null!;
    private PlanarEnvironmentMap mirror = null!;
    private MeshRenderer renderer = null!;

    private void Load(bool withPlane, bool withCamera)
    {
        shared = new Material(reflection) { Name = "Mirror" };
        other = new Material(new Shader("Frame")) { Name = "Frame" };
        Tw.LoadScene(b =>
        {
            var main = b.Object("Main Camera", new Vector3(0f, 0f, -10f));
            main.Tag = Camera.MainCameraTag;
            b.Add<Camera>(main);

            var obj = b.Object("Mirror", new Vector3(1f, 0.5f, 2f));
            obj.Transform.Rotation = Quaternion.Euler(0f, 30f, 10f);
            b.Add<MeshFilter>(obj, f => f.SharedMesh = new Mesh { Vertices = [new Vector3(-1f, -1f, 0f), new Vector3(1f, 1f, 0f)] });
            // The shared material sits in slots 0 and 2 with another shader's between them, so the
            // test can tell replacement by shader from replacement of the first slot or of them
            // all.
            renderer = b.Add<MeshRenderer>(obj, r => r.SharedMaterials = [shared, other, shared]);

            var plane = b.Object("Plane", new Vector3(1f, -1f, 3f));
            (plane.Transform.Rotation, plane.Transform.LocalScale) = (Quaternion.Euler(-80f, 20f, 0f), new Vector3(2f, 1f, 3f));
            var envObject = b.Object("EnvCamera", new Vector3(1f, 0.5f, 6f));
            envObject.Transform.Rotation = Quaternion.Euler(5f, 190f, 0f);
            // Disabled, so that frames do not render it. The near distance of 0.5 sets the
            // rectangle that is mapped when there is no reference plane.
            var env = b.Add<Camera>(envObject, c => (c.Enabled, c.NearClipPlane) = (false, 0.5f));
            var sun = b.Add<Light>(b.Object("Sun"));
            sun.Transform.Rotation = Quaternion.Euler(50f, -30f, 0f);

            mirror = b.Add<PlanarEnvironmentMap>(obj, m =>
            {
                (m.ReflectionMaterial, m.DirectionalLight) = (shared, sun);
                m.ReferencePlane = withPlane ? plane.Transform : null;
                m.EnvironmentMapCamera = withCamera ? env : null;
            });
        });
        // The values are written as the mirror is drawn, so one frame must pass before a test
        // reads them.
        Tw.Step();
    }

    private Material Copy => mirror.ReflectionMaterial!;

    /// <summary>
    /// Drops the fourth component, which is checked separately where it matters.
    /// </summary>
    private Vector3 Property(string name)
    {
        var v = Copy.GetVector(name);
        return new Vector3(v.x, v.y, v.z);
    }

    /// <summary>Where a world point lies across the plane the material was given: its (u, v) as the shader works it out.</summary>
    private Vector2 Across(Vector3 world)
    {
        // The position property acts as the (0, 0) corner, and the right and up vectors must be
        // divided by the plane's size for the far edge to give 1. The reference plane is 10 units
        // wide at scale 2, so 20 across: a right vector of length 0.05 gives 20 * 0.05 = 1.
        var local = mirror.Transform.InverseTransformPoint(world) - Property(PlanarEnvironmentMap.PlanePositionProperty);
        return new Vector2(Vector3.Dot(local, Property(PlanarEnvironmentMap.PlaneRightProperty)), Vector3.Dot(local, Property(PlanarEnvironmentMap.PlaneUpProperty)));
    }

    private static void Near(Vector2 expected, Vector2 actual) => Assert.True((expected - actual).Magnitude < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void The_surface_gets_one_copy_of_the_reflection_material_in_every_slot_of_its_shader_and_leaves_the_others_alone()
    {
        Load(withPlane: true, withCamera: true);
        Assert.NotSame(shared, Copy);
        Assert.Equal("Mirror_duplicate", Copy.Name);
        Assert.Equal([Copy, other, Copy], renderer.SharedMaterials);
        Assert.False(shared.HasProperty(PlanarEnvironmentMap.PlanePositionProperty), "the asset itself is never written");
    }

    [Fact]
    public void A_reference_plane_maps_its_own_corners_to_0_and_1_across_the_plane_and_follows_it_when_it_moves()
    {
        Load(withPlane: true, withCamera: false);
        var plane = Tw.World.FindByPath("/Plane")!.Transform;
        // Reads the plane's transform at each call, so the same check serves before and after the
        // move.
        void CornersMapToTheUnitSquare()
        {
            // The plane reaches 5 units each way from its centre in its own space, and
            // TransformPoint adds the scale. Corner(-1, -1) is local (-5, 0, -5), which the scale
            // of 2 by 3 takes to 10 and 15 units from the centre.
            Vector3 Corner(float r, float f) => plane.TransformPoint(new Vector3(r * 5f, 0f, f * 5f));
            Near(new Vector2(0f, 0f), Across(Corner(-1f, -1f)));
            Near(new Vector2(1f, 0f), Across(Corner(1f, -1f)));
            Near(new Vector2(0f, 1f), Across(Corner(-1f, 1f)));
            Near(new Vector2(1f, 1f), Across(Corner(1f, 1f)));
            Assert.Equal(0f, (mirror.Transform.InverseTransformDirection(plane.Up) - Property(PlanarEnvironmentMap.PlaneNormalProperty)).Magnitude, 4);
        }
        CornersMapToTheUnitSquare();

        // Position and rotation both change, so values kept from the first frame would fail the
        // second check.
        plane.Position += new Vector3(0.5f, 0.2f, 0f);
        plane.Rotation = Quaternion.Euler(-60f, 0f, 15f);
        Tw.Step();
        CornersMapToTheUnitSquare();
    }

    [Fact]
    public void Without_a_plane_the_environment_cameras_near_plane_is_mapped_to_0_and_1_and_the_viewer_and_light_are_given_in_local_space()
    {
        Load(withPlane: false, withCamera: true);
        var env = mirror.EnvironmentMapCamera!;
        // A viewport point at the near distance lies on the near plane; x and y run from 0 to 1
        // across it.
        Vector3 Viewport(float x, float y) => env.ViewportToWorldPoint(new Vector3(x, y, env.NearClipPlane));
        // Three corners are enough: the mapping is linear from the first corner, so the fourth
        // follows.
        Near(new Vector2(0f, 0f), Across(Viewport(0f, 0f)));
        Near(new Vector2(1f, 0f), Across(Viewport(1f, 0f)));
        Near(new Vector2(0f, 1f), Across(Viewport(0f, 1f)));
        // The normal points against the camera's view, back towards the camera.
        Assert.Equal(0f, (mirror.Transform.InverseTransformDirection(-env.Transform.Forward) - Property(PlanarEnvironmentMap.PlaneNormalProperty)).Magnitude, 4);
        // The point is where Load puts the main camera, taken into the mirror's space.
        Assert.Equal(0f, (mirror.Transform.InverseTransformPoint(new Vector3(0f, 0f, -10f)) - Property(PlanarEnvironmentMap.CameraPositionProperty)).Magnitude, 4);
        var sun = mirror.DirectionalLight!.Transform.Forward;
        Assert.Equal(0f, (mirror.Transform.InverseTransformDirection(sun) - Property(PlanarEnvironmentMap.LightDirectionProperty)).Magnitude, 4);
        // Property leaves out w, so it is checked here on the vectors themselves.
        Assert.All(new[] { PlanarEnvironmentMap.PlaneRightProperty, PlanarEnvironmentMap.LightDirectionProperty, PlanarEnvironmentMap.CameraPositionProperty },
            p => Assert.Equal(0f, Copy.GetVector(p).w));
    }

    [Fact]
    public void With_neither_plane_nor_camera_only_the_light_is_given()
    {
        Load(withPlane: false, withCamera: false);
        Assert.True(Copy.HasProperty(PlanarEnvironmentMap.LightDirectionProperty));
        Assert.False(Copy.HasProperty(PlanarEnvironmentMap.PlanePositionProperty));
        // The viewer's position is left out together with the plane, though the main camera is in
        // the scene.
        Assert.False(Copy.HasProperty(PlanarEnvironmentMap.CameraPositionProperty));
        Tw.AssertNoErrors();
    }

    [Fact]
    public void The_environment_camera_renders_only_when_the_map_is_refreshed()
    {
        Load(withPlane: true, withCamera: true);
        var env = mirror.EnvironmentMapCamera!;
        Tw.Step(5);
        Assert.Equal(0, env.RenderCount);
        // The count is read with no frame in between, so the render happens within the call
        // itself.
        mirror.RefreshEnvironmentMap();
        Assert.Equal(1, env.RenderCount);
        // Later frames add nothing: one refresh gives one render and does not switch the camera
        // on.
        Tw.Step(5);
        Assert.Equal(1, env.RenderCount);
    }
}
