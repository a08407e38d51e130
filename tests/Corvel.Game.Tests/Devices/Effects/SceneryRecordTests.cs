/*
 * Saves levels with imposters and level-of-detail switches to a slot file and checks what a load
 * restores, above all the camera's culling mask, which more than one component may change.
 * LoadImposter and LoadLod each build the level "Boat" and replace the camera field, so a second
 * call gives a fresh level with a new camera for the save to be loaded into. Most tests put the
 * live scene in a state that disagrees with the file before loading, so a restored value can't be
 * there by chance.
 */
using Corvel.Engine;
using Corvel.Game.Tests.Foundation;
using Corvel.Game.Tests.Level;
using Corvel.Testing;
using static Corvel.Game.Tests.Devices.Effects.ImposterScene;
using ViewAngle = Corvel.Game.GeometryImposter.ViewAngle;

namespace Corvel.Game.Tests.Devices.Effects;

/// <summary>Imposters and level-of-detail switches saved into a real slot file and loaded back into a fresh level.</summary>
public sealed class SceneryRecordTests : IDisposable
{
    private readonly SaveWorld sw = new();
    private Camera camera = null!;

    /// <summary>
    /// A slot has to be active before a test can save, so this is done once for each test.
    /// </summary>
    public SceneryRecordTests() => sw.ActivateNewSlot("Ada");

    public void Dispose() => sw.Dispose();

    private GeometryImposter LoadImposter(float distance)
    {
        GeometryImposter imposter = null!;
        sw.LoadLevel("Boat", b =>
        {
            camera = MainCamera(b);
            camera.Transform.Position = Centre + new Vector3(0f, 0f, distance);
            var front = View<ViewAngle>(b, "Front", Centre + new Vector3(0f, 0f, 10f));
            front.ViewPos = front.RenderCam!.Transform;
            // A fade time of 0 lets the picture appear and vanish without frames spent on fading.
            imposter = b.Add<GeometryImposter>(Statue(b), g => (g.ObjectLayer, g.MainCamera, g.ViewAngles, g.ImposterFadeTime) = (StatueLayer, camera, [front], 0f));
        });
        return imposter;
    }

    private GeometryLod LoadLod(float distance)
    {
        GeometryLod lod = null!;
        sw.LoadLevel("Boat", b =>
        {
            camera = MainCamera(b);
            camera.Transform.Position = Centre + new Vector3(0f, 0f, distance);
            lod = GeometryLodTests.AddLod(b, camera);
        });
        return lod;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_imposter_comes_back_switched_on_or_off_with_the_statue_in_or_out_of_the_mask_as_saved(bool enabled)
    {
        var imposter = LoadImposter(20f);
        sw.Tw.Step(2);
        if (!enabled)
        {
            imposter.Disable();
            // Clears the layer by hand after disabling, so both rows save the same mask and differ
            // only in whether the imposter is on.
            camera.CullingMask &= ~StatueLayer;
        }
        Assert.False(camera.Draws(StatueLayer));
        sw.SaveAndWait(0);

        // At a distance of 1 the fresh camera still draws the statue, so a cleared mask after the
        // load can only come from the save.
        var fresh = LoadImposter(1f);
        var front = fresh.ViewAngles[0];
        // Forces the picture on, so that the row saved as disabled has something to switch off.
        front.ImposterGeometry!.Enabled = true;
        Assert.True(camera.Draws(StatueLayer));
        sw.Saves.LoadMainSave();

        // No frame runs after the load, so the load itself must have put these values back.
        Assert.Equal(enabled, fresh.Enabled);
        Assert.False(camera.Draws(StatueLayer));
        Assert.Equal(enabled, front.Shown());
        sw.Tw.AssertNoErrors();
    }

    [Fact]
    public void A_level_of_detail_switch_loaded_while_the_camera_crosses_into_the_sphere_shows_only_the_real_geometry()
    {
        var lod = LoadLod(30f);
        sw.Tw.Step();
        Assert.True(lod.LodGeometry!.Enabled);
        sw.SaveAndWait(0);

        // The file says low detail while the camera now stands at the centre. Both happen in one
        // frame, so the switch has had no earlier frame in which to react to the move.
        sw.Tw.Step("walk into the sphere and load in the same frame", () =>
        {
            camera.Transform.Position = Centre;
            sw.Saves.LoadMainSave();
        });
        sw.Tw.Step();
        Assert.True(lod.Enabled);
        // The camera's present position wins over the saved choice, and neither both geometries
        // nor none are left showing.
        Assert.Equal((false, false, true), (lod.IsUsingLod, lod.LodGeometry.Enabled, camera.Draws(StatueLayer)));

        // Walking out again shows that the switch still works after the load and isn't stuck in
        // the restored state.
        camera.Transform.Position = Centre + new Vector3(0f, 0f, 30f);
        sw.Tw.Step();
        Assert.Equal((true, false), (lod.LodGeometry.Enabled, camera.Draws(StatueLayer)));
        sw.Tw.AssertNoErrors();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_camera_saved_with_a_switched_off_level_of_detail_and_its_layer_culled_comes_back_with_the_mask_the_file_holds(bool cameraFirst)
    {
        // A layer the switch isn't given, so the final comparison covers more of the mask than the
        // statue's bit.
        const int Other = 1 << 14;
        GeometryLod Load()
        {
            GeometryLod lod = null!;
            sw.LoadLevel("Boat", b =>
            {
                // The records follow the scene's order, so the camera's comes before or after the switch's.
                if (!cameraFirst) lod = GeometryLodTests.AddLod(b, null!);
                camera = MainCamera(b);
                b.Add<CameraCullingFlagsSaver>(camera.SceneObject);
                if (cameraFirst) lod = GeometryLodTests.AddLod(b, camera);
                // A switch added before the camera was given null, so the reference is set here,
                // where both exist in either order.
                lod.MainCamera = camera;
            });
            return lod;
        }
        var lod = Load();
        sw.Tw.Step();
        lod.Disable();
        // This must follow Disable, which gives the statue's layer back to the camera and would
        // undo the change.
        camera.CullingMask &= ~(StatueLayer | Other);
        var saved = camera.CullingMask;
        sw.SaveAndWait(0);
        var keys = SaveManager.DeserialiseFromFile(sw.LocalSlotPath(0))!.Components.Select(c => c.Key).ToList();
        // Makes sure the file really holds the two records in the order the row is meant to test.
        Assert.Equal(cameraFirst, keys.IndexOf("Main CameraCameraCullingFlagsSaver") < keys.IndexOf("StatueGeometryLod"));

        var fresh = Load();
        sw.Saves.LoadMainSave();
        // Two frames give a disabled switch the chance to touch the mask after the load, which it
        // must not do.
        sw.Tw.Step(2);
        Assert.False(fresh.Enabled);
        Assert.Equal(saved, camera.CullingMask);
        sw.Tw.AssertNoErrors();
    }

    [Fact]
    public void A_face_imposter_renders_its_current_picture_again_once_a_save_has_been_loaded()
    {
        var level = TwoFaceLevel.Load(sw.Tw, PointerKind.Touch, "Boat");
        sw.Saves.RegisterSavers();
        var view = View<GeometryImposterByFace.ViewAngle>(n => sw.Tw.Create(n), "B", Vector3.Zero);
        view.ViewFaces = [level.FaceB];
        var imposter = sw.Tw.Create("Statue").AddComponent<GeometryImposterByFace>();
        (imposter.ObjectLayer, imposter.ViewAngles) = (StatueLayer, [view]);
        sw.Tw.Step();
        // The view lists face B, so focusing on it makes this view the current one and leads to
        // its first render.
        level.Controller.FocusOnFaceInstant(level.FaceB.SceneObject);
        sw.SaveAndWait(0);
        Assert.Equal(1, view.RenderCam!.RenderCount);

        sw.Saves.LoadMainSave();
        // The count rises from 1 to 2 with no frame in between, so the load itself asks for the
        // new render.
        Assert.Equal(2, view.RenderCam.RenderCount);
    }
}
