/*
 * Checks that a GeometryLod shows either its low-detail renderer or the statue's own layer, chosen
 * by how far the camera is from the middle of the statue's sphere. Load builds the scene and runs
 * a first frame, Walk moves the same camera and runs another, and both work through the camera and
 * lod fields, so Load has to come first. AddLod is static because SceneryRecordTests builds its
 * switches with it too.
 */
using Corvel.Engine;
using Corvel.Testing;
using static Corvel.Game.Tests.Devices.Effects.ImposterScene;

namespace Corvel.Game.Tests.Devices.Effects;

/// <summary>The statue with a level-of-detail switch whose low-detail renderer sits on the child "Statue LOD".</summary>
public sealed class GeometryLodTests : WorldTest
{
    private Camera camera = null!;
    private GeometryLod lod = null!;

    internal static GeometryLod AddLod(SceneBuilder b, Camera camera, bool startEnabled = true)
    {
        var statue = Statue(b);
        var low = b.Object("Statue LOD", statue);
        b.Add<MeshFilter>(low);
        var renderer = b.Add<MeshRenderer>(low);
        return b.Add<GeometryLod>(statue, l => (l.StartEnabled, l.GeometryLayer, l.LodGeometry, l.MainCamera) = (startEnabled, StatueLayer, renderer, camera));
    }

    private void Load(float distance, bool startEnabled = true)
    {
        Tw.LoadScene(b =>
        {
            camera = MainCamera(b);
            // The distance runs along z from the sphere's centre, not from the statue's origin two
            // units below it.
            camera.Transform.Position = Centre + new Vector3(0f, 0f, distance);
            lod = AddLod(b, camera, startEnabled);
        });
        Tw.Step();
    }

    private void Walk(float distance)
    {
        camera.Transform.Position = Centre + new Vector3(0f, 0f, distance);
        Tw.Step();
    }

    private bool ShowsLod => lod.LodGeometry!.Enabled;

    /// <summary>
    /// The statue is scaled by 2, yet the change comes at 5 and not at 10: the switch uses the
    /// unscaled radius, and a camera exactly on the sphere counts as inside.
    /// </summary>
    [Theory]
    [InlineData(4.99f, false)]
    [InlineData(5f, false)]
    [InlineData(5.01f, true)]
    public void The_low_detail_geometry_stands_in_only_outside_the_sphere_and_never_beside_the_real_one(float distance, bool low)
    {
        Load(distance);
        Assert.Equal((low, low, !low), (lod.IsUsingLod, ShowsLod, camera.Draws(StatueLayer)));
    }

    [Fact]
    public void The_switch_follows_the_camera_across_the_sphere_and_disabling_it_gives_the_real_geometry_back()
    {
        Load(2f);
        Walk(30f);
        Assert.True(ShowsLod);
        Assert.False(camera.Draws(StatueLayer));
        Walk(-3f);
        Assert.False(ShowsLod);
        Assert.True(camera.Draws(StatueLayer));
        // Leaves the low detail showing, so that disabling has something to undo.
        Walk(-30f);

        lod.Disable();
        Assert.Equal((false, false, true), (lod.IsUsingLod, ShowsLod, camera.Draws(StatueLayer)));
        // The camera is still 30 away, so these frames show that a disabled switch doesn't take
        // over again.
        Tw.Step(2);
        Assert.False(ShowsLod);
        lod.Enable();
        Tw.Step();
        Assert.True(ShowsLod);
    }

    [Fact]
    public void A_switch_that_starts_off_does_nothing_until_enabled()
    {
        Load(30f, startEnabled: false);
        Assert.False(lod.Enabled);
        Assert.Equal((false, true), (ShowsLod, camera.Draws(StatueLayer)));
        lod.Enable();
        Tw.Step();
        Assert.True(ShowsLod);
    }
}
