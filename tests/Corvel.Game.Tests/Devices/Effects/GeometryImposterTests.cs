/*
 * Checks the imposter that chooses its picture by the camera's direction from a sphere around the
 * statue. Load builds the scene with the camera at a given place and runs one frame, so the first
 * choice has already been made when it returns. Tests then move the camera, step frames and
 * compare the pictures' alpha and render counts with whether the main camera draws the statue.
 * Outside the sphere a picture takes over; inside it the statue itself is shown.
 */
using Corvel.Engine;
using Corvel.Testing;
using static Corvel.Game.Tests.Devices.Effects.ImposterScene;
using ViewAngle = Corvel.Game.GeometryImposter.ViewAngle;

namespace Corvel.Game.Tests.Devices.Effects;

/// <summary>A statue with a front picture (viewpoint 10 units along +z from the sphere's centre) and a back one (along −z).</summary>
public sealed class GeometryImposterTests : WorldTest
{
    private Camera camera = null!;
    private GeometryImposter imposter = null!;
    private ViewAngle front = null!, back = null!;

    private void Load(Vector3 cameraAt, Action<GeometryImposter>? configure = null)
    {
        Tw.LoadScene(b =>
        {
            camera = MainCamera(b);
            camera.Transform.Position = cameraAt;
            front = View<ViewAngle>(b, "Front", Centre + new Vector3(0f, 0f, 10f));
            back = View<ViewAngle>(b, "Back", Centre + new Vector3(0f, 0f, -10f));
            // The viewpoint is the parent of the render camera, which gives the direction the
            // picture is chosen by.
            front.ViewPos = front.RenderCam!.Transform.Parent;
            back.ViewPos = back.RenderCam!.Transform.Parent;
            imposter = b.Add<GeometryImposter>(Statue(b), g =>
            {
                (g.ObjectLayer, g.MainCamera, g.ViewAngles) = (StatueLayer, camera, [front, back]);
                // Runs after the defaults and before the first frame, so a test can replace the
                // pictures or the fade time in time for the first choice.
                configure?.Invoke(g);
            });
        });
        Tw.Step();
    }

    private static Vector3 FromCentre(float x, float z) => Centre + new Vector3(x, 0f, z);

    [Fact]
    public void The_picture_facing_the_camera_is_rendered_once_and_fades_in_before_the_statue_leaves_the_mask()
    {
        Load(FromCentre(0f, 20f));
        Assert.Same(front, imposter.CurrentViewAngle);
        Assert.Equal((1, 0), (front.RenderCam!.RenderCount, back.RenderCam!.RenderCount));
        Assert.False(front.RenderCam.Enabled);
        Assert.True(front.Shown());
        Assert.False(back.Shown());
        Assert.Equal(0f, back.Alpha());
        // One frame of a 0.3-second fade has passed, so alpha is the frame time divided by 0.3.
        Assert.Equal(Tw.Time.DeltaTime / 0.3f, front.Alpha(), 5);
        Assert.True(camera.Draws(StatueLayer));

        Tw.Until("the front picture is opaque", () => front.CurrentAlpha == 1f, 1f);
        Tw.Step();
        Assert.False(camera.Draws(StatueLayer));
        Assert.Equal(1, front.RenderCam.RenderCount);

        Tw.Step("walk round to the back", () =>
        {
            // Slightly off the back picture's axis: the nearest direction wins, an exact match is
            // not needed.
            camera.Transform.Position = FromCentre(3f, -20f);
            Tw.Step();
        });
        Assert.Same(back, imposter.CurrentViewAngle);
        Assert.Equal(1, back.RenderCam.RenderCount);
        Assert.True(front.CurrentAlpha < 1f);
        // From picture to picture the statue stays out of the mask; it isn't brought back in
        // between.
        Assert.False(camera.Draws(StatueLayer));
        Tw.Until("the front picture is gone", () => !front.Shown(), 1f);
        Assert.Equal(0f, front.Alpha());
        Tw.AssertNoErrors();
    }

    /// <summary>
    /// The sphere's radius is 5 and its surface counts as outside: 4.99 shows the statue, exactly 5
    /// already shows a picture.
    /// </summary>
    [Theory]
    [InlineData(4.99f, false)]
    [InlineData(5f, true)]
    [InlineData(5.01f, true)]
    public void A_picture_stands_in_from_the_spheres_surface_outwards(float distance, bool picture)
    {
        Load(FromCentre(0f, distance));
        Assert.Equal(picture, imposter.CurrentViewAngle is not null);
        // Fifteen frames outlast the 0.3-second fade, so the mask has settled either way.
        Tw.Step(15);
        Assert.Equal(!picture, camera.Draws(StatueLayer));
    }

    [Fact]
    public void Entering_the_sphere_while_a_picture_fades_in_brings_the_statue_back_at_once_and_fades_the_picture_out_from_there()
    {
        Load(FromCentre(0f, 20f));
        Tw.Step(3);
        // Kept to show that fading out continues from the alpha reached so far instead of jumping
        // to 1 first.
        var alpha = front.CurrentAlpha;
        Assert.InRange(alpha, 0.1f, 0.9f);

        // One unit from the centre is well inside the radius of 5.
        camera.Transform.Position = FromCentre(0f, 1f);
        Tw.Step();
        Assert.Null(imposter.CurrentViewAngle);
        Assert.True(imposter.IsObjectInCullMask);
        Assert.True(camera.Draws(StatueLayer));
        Assert.Equal(alpha - Tw.Time.DeltaTime / 0.3f, front.Alpha(), 5);
        Tw.Until("the picture is gone", () => !front.Shown(), 1f);
    }

    [Fact]
    public void While_culling_changes_are_frozen_the_pictures_go_on_but_the_mask_is_left_and_thawing_applies_it_next_frame()
    {
        // With no fade time the picture is opaque in the first frame, and the statue has left the
        // mask when Load returns.
        Load(FromCentre(0f, 20f), g => g.ImposterFadeTime = 0f);
        Assert.False(camera.Draws(StatueLayer));
        imposter.DisableCameraCullChanges(true);
        camera.Transform.Position = FromCentre(0f, 0f);
        Tw.Step();
        // The imposter has already decided that the statue belongs in the mask, but the camera's
        // mask still lacks it. The two may differ only while changes are frozen.
        Assert.True(imposter.IsObjectInCullMask);
        Assert.False(front.Shown());
        Assert.False(camera.Draws(StatueLayer));

        // Clearing the flag does not touch the camera by itself; the next frame applies the state
        // decided meanwhile.
        imposter.TemporaryDisableCameraCullChanges = false;
        Tw.Step();
        Assert.True(camera.Draws(StatueLayer));
    }

    [Fact]
    public void Of_two_pictures_from_one_direction_the_earlier_is_chosen_and_kept()
    {
        ViewAngle twin = null!;
        Load(FromCentre(0f, -20f), g =>
        {
            twin = View<ViewAngle>(n => Tw.Create(n), "Twin", Vector3.Zero);
            // Sharing the viewpoint makes the two pictures tie exactly from any camera position,
            // so only their order in the list can decide.
            twin.ViewPos = back.ViewPos;
            g.ViewAngles = [front, back, twin];
        });
        Assert.Same(back, imposter.CurrentViewAngle);
        // A small move forces the choice to be made again. The tie must not flip to the twin,
        // which would start a needless render and fade.
        camera.Transform.Position = FromCentre(0.5f, -20f);
        Tw.Step(5);
        Assert.Same(back, imposter.CurrentViewAngle);
        Assert.Equal(0, twin.RenderCam!.RenderCount);
    }

    [Fact]
    public void Disabling_gives_the_statue_back_and_hides_every_picture_and_enabling_shows_a_freshly_rendered_one()
    {
        Load(FromCentre(0f, 20f), g => g.ImposterFadeTime = 0f);
        Tw.Step();
        Assert.False(camera.Draws(StatueLayer));
        imposter.Disable();
        Assert.True(camera.Draws(StatueLayer));
        // The picture is hidden and its fade progress is back at 0, while the alpha on its
        // material reads 1.
        Assert.Equal((false, 0f, 1f), (front.Shown(), front.CurrentAlpha, front.Alpha()));
        // Frames that pass while it is disabled must not bring the picture back.
        Tw.Step(3);
        Assert.True(camera.Draws(StatueLayer));

        imposter.Enable();
        Tw.Step();
        // The second render comes from enabling: the picture made before is not reused.
        Assert.Equal((true, 2), (front.Shown(), front.RenderCam!.RenderCount));
        Assert.False(camera.Draws(StatueLayer));
    }

    [Fact]
    public void Without_a_sphere_the_imposter_reports_it_and_leaves_everything_alone()
    {
        Tw.LoadScene(b =>
        {
            camera = MainCamera(b);
            var view = View<ViewAngle>(b, "Front", new Vector3(0f, 0f, 10f));
            view.ViewPos = view.RenderCam!.Transform;
            // The object has no collider to take a sphere from, and the rest of the setup is
            // complete, so the missing sphere is the one thing to report.
            b.Add<GeometryImposter>(b.Object("Bare"), g => (g.ObjectLayer, g.MainCamera, g.ViewAngles) = (StatueLayer, camera, [view]));
        });
        Tw.Step(3);
        // Comparing the whole list shows that the error is logged once and not again in each of
        // the three frames.
        Assert.Equal(["No collision sphere found for imposter"], Tw.Errors);
        Assert.True(camera.Draws(StatueLayer));
    }
}
