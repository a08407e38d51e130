/*
 * Checks the imposter that chooses its picture by the face in focus. Load builds the level, two
 * pictures and the statue; Focus then changes the face, and frames are stepped to follow the fade.
 * Two things are watched together: the alpha of the pictures, and whether the main camera still
 * draws the statue's layer. The statue may leave that layer mask only once a picture fully covers
 * it.
 */
using Corvel.Engine;
using Corvel.Game.Tests.Level;
using Corvel.Testing;
using static Corvel.Game.Tests.Devices.Effects.ImposterScene;
using ViewAngle = Corvel.Game.GeometryImposterByFace.ViewAngle;

namespace Corvel.Game.Tests.Devices.Effects;

/// <summary>The two-face level with a statue whose "A" picture stands in from FaceA and whose "B" picture from FaceB.</summary>
public sealed class GeometryImposterByFaceTests : WorldTest
{
    private TwoFaceLevel level = null!;
    private Camera camera = null!;
    private GeometryImposterByFace imposter = null!;
    private ViewAngle a = null!, b = null!;

    private void Load(bool bothFaces = true, bool start = true)
    {
        level = TwoFaceLevel.Load(Tw, PointerKind.Touch);
        camera = level.Rig.GetComponent<Camera>()!;
        a = View<ViewAngle>(n => Tw.Create(n), "A", Vector3.Zero);
        b = View<ViewAngle>(n => Tw.Create(n), "B", Vector3.Zero);
        // Without both faces, picture A is listed for no face, so focusing FaceA asks for the
        // statue itself.
        a.ViewFaces = bothFaces ? [level.FaceA] : [];
        // The empty entry ahead of FaceB checks that a gap in the list doesn't stop the search.
        b.ViewFaces = [null, level.FaceB];
        var statue = Tw.Create("Statue");
        statue.Layer = LayerTable.MainObject;
        imposter = statue.AddComponent<GeometryImposterByFace>();
        (imposter.ObjectLayer, imposter.MainCamera, imposter.ViewAngles) = (StatueLayer, camera, [a, b]);
        if (start) Tw.Step();
    }

    private void Focus(Face face) => Tw.Step("focus " + face.Name, () => level.Controller.FocusOnFaceInstant(face.SceneObject));

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_listed_face_brings_its_picture_and_a_face_no_picture_lists_brings_the_statue_back(bool focusBeforeStart)
    {
        // In one case the focus changes before the imposter has had its first frame, so it must
        // pick up a face that was already focused.
        Load(bothFaces: false, start: !focusBeforeStart);
        Focus(level.FaceB);
        Assert.Same(b, imposter.CurrentViewAngle);
        // The picture is rendered once although its camera component is disabled, so the render is
        // made on request and not by the normal camera loop.
        Assert.Equal((1, 0), (b.RenderCam!.RenderCount, a.RenderCam!.RenderCount));
        Assert.False(b.RenderCam.Enabled);
        Assert.True(b.Shown());
        // The higher queue draws later, which puts the incoming picture over the other one.
        Assert.Equal((3500, 3000), (b.ImposterGeometry!.Material!.RenderQueue, a.ImposterGeometry!.Material!.RenderQueue));
        Assert.True(camera.Draws(StatueLayer));
        Tw.Until("the picture is opaque", () => b.CurrentAlpha == 1f, 1f);
        // The mask is checked one frame after the picture becomes opaque, so the statue is not
        // removed too early.
        Tw.Step();
        Assert.False(camera.Draws(StatueLayer));
        Assert.True(b.Shown());

        Focus(level.FaceA);
        Assert.Null(imposter.CurrentViewAngle);
        Tw.Step();
        Assert.True(camera.Draws(StatueLayer));
        Tw.Until("the picture is gone", () => !b.Shown(), 1f);
        Assert.Equal(1, b.RenderCam.RenderCount);
        Tw.AssertNoErrors();
    }

    [Fact]
    public void Switching_pictures_keeps_the_old_one_opaque_until_the_new_one_is()
    {
        // The level starts on FaceA, so the switch is from B's picture to A's.
        Load();
        Focus(level.FaceB);
        Tw.Until("B is opaque", () => b.CurrentAlpha == 1f, 1f);

        Focus(level.FaceA);
        Assert.Equal((3000, 3500), (b.ImposterGeometry!.Material!.RenderQueue, a.ImposterGeometry!.Material!.RenderQueue));
        // While A fades in over it, B must stay fully opaque. With the statue out of the mask,
        // fading both at once would let the background show through.
        while (a.CurrentAlpha < 1f)
        {
            Assert.Equal(1f, b.Alpha());
            Assert.False(camera.Draws(StatueLayer));
            Tw.Step();
        }
        Tw.Until("B is gone", () => !b.Shown(), 1f);
        Assert.False(camera.Draws(StatueLayer));
    }

    [Fact]
    public void Forcing_the_object_back_fades_the_picture_out_over_the_statue()
    {
        Load();
        Focus(level.FaceB);
        Tw.Step(15);
        imposter.ForceTransitionToObject();
        Tw.Step();
        Assert.True(camera.Draws(StatueLayer));
        Assert.True(b.CurrentAlpha < 1f);
        Tw.Until("the picture is gone", () => !b.Shown(), 1f);
    }

    [Fact]
    public void The_current_picture_is_rendered_every_frame_for_the_initial_render_time()
    {
        Load();
        imposter.InitialRenderTimeHACK = 0.09f;
        Focus(level.FaceB);
        Tw.Step(10);
        // One render when the picture is chosen, then three more frames within 0.09 seconds. The
        // remaining frames of the ten add none.
        Assert.Equal(1 + 3, b.RenderCam!.RenderCount);
    }
}
