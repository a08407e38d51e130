/*
 * Covers a face's lock, its hint, what can be used while it is in focus, and which of its child
 * cameras it picks. Each test describes its faces in a callback to Load, which adds them beside
 * the controller, goggles and hint manager and then steps the world once, so checks after Load see
 * faces that have started. Focus is driven by hand through OnFocus, OnFocusFinished and OnUnFocus,
 * with the controller's current face set by the test. Hints are judged by how many entries the
 * hint manager offers for a face.
 */
using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Game.Tests.Level;

/// <summary>A level's basics, a hint manager and faces with one target camera each unless a test adds more.</summary>
public sealed class FaceTests : WorldTest
{
    private Corvel controller = null!;
    private Goggles goggles = null!;
    private HintManager hints = null!;

    /// <summary>
    /// The shared fields are filled before the callback runs, so a callback may use the goggles,
    /// for example, to set them up before the first step.
    /// </summary>
    private void Load(Action<SceneBuilder> build)
    {
        Tw.LoadScene(b =>
        {
            (controller, _, _, _, goggles) = LevelBasics.Add(b, "Faces");
            hints = b.Add<HintManager>(b.Object("Hints"));
            build(b);
        });
        Tw.Step();
    }

    /// <summary>
    /// Cameras become children in index order, so child 0 is camera 0. Only camera 0 can be marked
    /// as mobile; with firstMobile false none is.
    /// </summary>
    private static Face AddFace(SceneBuilder b, string name, Action<Face>? configure = null, int cameras = 1, bool firstMobile = false)
    {
        var obj = b.Object(name);
        b.Add<BoxCollider>(obj);
        var face = b.Add<Face>(obj, configure);
        for (var i = 0; i < cameras; i++)
        {
            var cam = b.Object(name + " Camera " + i, new Vector3(0f, 0f, -5f), obj);
            b.Add<Camera>(cam, c => c.Enabled = false);
            b.Add<CameraLimitsPitch>(cam, l => l.MobileCamera = i == 0 && firstMobile);
        }
        return face;
    }

    /// <summary>
    /// Counts entries by owner reference and not distinct hints, so a face offered twice counts as
    /// 2.
    /// </summary>
    private int Offered(SceneComponent owner) => hints.AvailableHintItems.Count(h => ReferenceEquals(h.Owner, owner));

    [Fact]
    public void A_face_left_at_its_defaults_is_locked_and_offers_its_hint_only_once_unlocked_and_again_at_each_unlock()
    {
        Face face = null!;
        Load(b => face = AddFace(b, "Lid", f => f.Hints.Add("HINT_LID")));
        Assert.True(face.Locked);
        Assert.Contains(face, hints.AllHintItemsInScene);
        Assert.Equal(0, Offered(face));

        face.Unlock();
        // Unlocking does not check for an earlier offer: two unlocks leave two entries, and the
        // one lock below takes away a single entry, leaving 1.
        face.Unlock();
        Assert.Equal(2, Offered(face));
        face.Lock();
        Assert.Equal(1, Offered(face));
    }

    [Fact]
    public void Making_a_locked_faces_hint_available_marks_it_and_offers_it_only_when_the_face_is_unlocked()
    {
        Face face = null!;
        Load(b => face = AddFace(b, "Lid", f =>
        {
            f.Hints.Add("HINT_LID");
            f.HintAvailable = false;
        }));
        // The flag changes at once even though the face is locked, but the offer waits for the
        // unlock. Taking the hint back further down withdraws the offer straight away.
        face.SetHintAvailable(true);
        Assert.True(face.HintAvailable);
        Assert.Equal(0, Offered(face));
        face.Unlock();
        Assert.Equal(1, Offered(face));
        face.SetHintAvailable(false);
        Assert.Equal(0, Offered(face));
    }

    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(true, true, true)]
    public void Being_on_a_face_spends_its_hint_with_the_eyepiece_on_where_the_face_asks_for_it(bool needsGoggles, bool wearing, bool spent)
    {
        Face face = null!;
        Load(b =>
        {
            face = AddFace(b, "Lid", f =>
            {
                f.Locked = false;
                f.Hints.Add("HINT_LID");
                f.RequireGogglesToDismissHint = needsGoggles;
            });
            goggles.Active = wearing;
        });
        Assert.Equal(1, Offered(face));
        // No camera move runs here, so the test does both halves itself: it tells the face it has
        // focus and makes it the controller's current face.
        face.OnFocus();
        controller.CurrentFace = face;
        Tw.Step(3);

        Assert.Equal(spent, !face.HintAvailable);
        Assert.Equal(spent ? 0 : 1, Offered(face));
        Tw.AssertNoErrors();
    }

    [Fact]
    public void Focus_opens_the_listed_faces_and_the_items_are_usable_only_once_the_focus_has_finished()
    {
        Face lid = null!, dial = null!;
        SceneObject item = null!, other = null!;
        Load(b =>
        {
            dial = AddFace(b, "Dial");
            item = b.Object("Knob");
            other = b.Object("Elsewhere");
            lid = AddFace(b, "Lid", f =>
            {
                f.ClickableFaces.Add(dial.Transform);
                f.InteractiveObjects.Add(item.Transform);
                f.ChromaticDistortionOverride = 3f;
            });
            // The shader is given before the first step so that the default material exists by the
            // time it is read below.
            goggles.DefaultShader = new Shader("Goggles");
        });
        var material = goggles.DefaultMat!;
        var events = new List<string>();
        lid.OnFocussed += (_, _) => events.Add("focussed");
        lid.OnUnfocussed += (_, _) => events.Add("unfocussed");
        // A listed face starts with its collider off, so it cannot be hit until the face that
        // lists it gains focus.
        Assert.False(dial.GetComponent<Collider>()!.Enabled);

        lid.OnFocus();
        controller.CurrentFace = lid;
        Assert.True(dial.GetComponent<Collider>()!.Enabled);
        // The override of 3 is written to the goggles' material on focus; losing focus puts back
        // 1.
        Assert.Equal(3f, material.GetFloat("_ChromaticDistortion"));
        // Between the start and the end of the focus the listed faces are already open but the
        // items are not yet usable.
        Assert.False(lid.IsItemInteractive(item));
        lid.OnFocusFinished();
        Assert.True(lid.IsItemInteractive(item));
        Assert.False(lid.IsItemInteractive(other));

        lid.OnUnFocus();
        Assert.False(dial.GetComponent<Collider>()!.Enabled);
        Assert.False(lid.IsItemInteractive(item));
        Assert.Equal(1f, material.GetFloat("_ChromaticDistortion"));
        Assert.Equal(["focussed", "unfocussed"], events);
        // This flag goes past both the item list and the focus: the lid has lost focus and the
        // object was never listed.
        lid.AllObjectsInteractive = true;
        Assert.True(lid.IsItemInteractive(other));
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void A_face_with_several_cameras_shows_only_the_one_for_the_devices_kind_of_camera(bool mobile, int chosen)
    {
        // Set ahead of the load so that the setting already stands when the face picks its camera.
        PlatformSettings.GetRecommendedSettings().useMobileCameras = mobile;
        Face face = null!;
        Load(b => face = AddFace(b, "Lid", cameras: 2, firstMobile: true));

        Assert.Equal("Lid Camera " + chosen, face.GetCameraLimitsCamera()!.Name);
        Assert.True(face.GetCameraLimits()!.SceneObject.ActiveSelf);
        // With two cameras, 1 - chosen is the index of the other one, which must be switched off.
        Assert.False(face.Transform.GetChild(1 - chosen).SceneObject.ActiveSelf);
        Tw.AssertNoErrors();
    }

    [Fact]
    public void Faces_without_a_matching_camera_or_without_any_are_reported()
    {
        PlatformSettings.GetRecommendedSettings().useMobileCameras = true;
        Face several = null!, none = null!;
        Load(b =>
        {
            // Neither camera is marked as mobile while the device asks for one, so the face falls
            // back to camera 0 and logs it. The face with no cameras logs its own error and
            // returns null.
            several = AddFace(b, "Lid", cameras: 2);
            none = AddFace(b, "Bare", cameras: 0);
        });

        Assert.Equal("Lid Camera 0", several.GetCameraLimitsCamera()!.Name);
        Assert.Null(none.GetCameraLimitsCamera());
        Assert.Equal(["Face has multiple child cameras but none of correct type - reverting to first camera on Lid",
            "Face has no children with camera limits - this is bad on Bare"], Tw.Errors);
    }

    [Fact]
    public void Every_other_face_on_the_layer_is_clickable_from_a_face_that_asks_for_all()
    {
        Face hub = null!, near = null!, far = null!, hidden = null!;
        Load(b =>
        {
            near = AddFace(b, "Near");
            far = AddFace(b, "Far");
            hidden = AddFace(b, "Hidden");
            // A face on another layer is left out of the list. The hub does not list itself
            // either, so only near and far remain, in the order they were made.
            hidden.SceneObject.Layer = LayerTable.InventoryHidden;
            hub = AddFace(b, "Hub", f => f.AllFacesClickable = true);
        });

        Assert.Equal([near.Transform, far.Transform], hub.ClickableFaces);
    }
}
