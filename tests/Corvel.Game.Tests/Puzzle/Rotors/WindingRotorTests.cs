/*
 * Exercises three winding rotors: one blends a mesh and dims a light, one scrubs an animation
 * clip, one scrubs several clips. Each test loads a rotor on a face, turns it through the face's
 * drag helpers, then compares the absolute rotation with what the driven object shows. The
 * expectations share one scale: 720 degrees is fully wound, so 360 shows as half the effect. The
 * save tests build the same scene twice in one SaveWorld and load into the second, untouched copy.
 */
using Corvel.Engine;
using Corvel.Game.Tests.Devices.Common;
using Corvel.Game.Tests.Foundation;
using Corvel.Testing;

namespace Corvel.Game.Tests.Puzzle.Rotors;

public sealed class WindingRotorTests : WorldTest
{
    /// <summary>A blend-mesh winder beside its morph-target mesh ("Lift" raises two vertices by 1) and a light.</summary>
    private static RotorFace<PuzzleItemRotateBlendMesh> BlendWinder(TestWorld tw, Action<PuzzleItemRotateBlendMesh>? configure = null,
        string sceneName = "Test")
    {
        // Filled by the build callback and read by the configure callback, so build has to run
        // first; otherwise the winder would be given null targets.
        MorphTargets morph = null!;
        Light light = null!;
        return RotorFace<PuzzleItemRotateBlendMesh>.Load(tw, sceneName: sceneName, build: obj =>
        {
            // The mesh and the lamp hang from the winder's parent, not from the winder, so its own
            // rotation does not carry them along.
            var face = obj.Transform.Parent!.SceneObject;
            morph = MorphMeshes.AddTo(tw.Create("Spring", face), MorphMeshes.Lift());
            light = tw.Create<Light>("Lamp", face);
        }, configure: w =>
        {
            (w.ObjectToBlend, w.BlendLight) = (morph, light);
            // The caller's settings come last and can therefore override the targets assigned
            // above.
            configure?.Invoke(w);
        });
    }

    /// <summary>
    /// The lifted vertex rests at height 0 and rises by 1 at full blend, so its y reads directly as
    /// the blend fraction: 360 of 720 degrees gives 0.5.
    /// </summary>
    private static float Lifted(PuzzleItemRotateBlendMesh winder) => winder.ObjectToBlend!.workingMesh!.Vertices[1].y;

    /// <summary>An animation under the face whose clip "Wind" turns "Hand" from 0 to 90 degrees about y over a second.</summary>
    private static (Animation Animation, Transform Hand) WoundClip(TestWorld tw, SceneObject face)
    {
        var holder = tw.Create("Clockwork", face);
        // The curve below finds its target by the path "Hand" relative to the holder, so this
        // object must stay a direct child with that name.
        var hand = tw.Create("Hand", holder).Transform;
        var clip = new AnimationClip("Wind");
        // Linear over one second, so the angle is 90 times the clip time: time 0.5 poses the hand
        // at 45 degrees.
        clip.SetCurve("Hand", "Transform", "localEulerAngles.y", AnimationCurve.Linear(0f, 0f, 1f, 90f));
        var animation = holder.AddComponent<Animation>();
        animation.AddClip(clip, "Wind");
        return (animation, hand);
    }

    [Fact]
    public void A_winder_turned_once_of_two_turns_bends_the_mesh_half_way_and_halves_its_light_and_wound_fully_is_solved_for_good()
    {
        // The ratchet is off because the last turn of this test has to take the winder back.
        var face = BlendWinder(Tw, w => w.PreventBackwardsWind = false);
        var winder = face.Rotor;
        var intensity = winder.BlendLight!.Intensity;

        face.Turn(0f, 360f);
        Assert.Equal(360f, winder.GetAbsoluteRotation(), 0);
        Assert.Equal(0.5f, Lifted(winder), 2);
        Assert.Equal(4f, winder.BlendLight.Intensity, 1);
        Assert.False(winder.IsSolved());

        // Turns add up: 360 + 400 would be 760, and the upper limit holds the winder at 720.
        face.Turn(0f, 400f);
        Assert.Equal(720f, winder.GetAbsoluteRotation(), 2);
        Assert.True(winder.IsSolved());
        Assert.Equal((1f, 0f), (Lifted(winder), winder.BlendLight.Intensity));

        // Unwinding to 600 leaves the item solved, and the light must not jump back to the
        // intensity it had before any winding.
        face.Turn(0f, -120f);
        Assert.Equal(600f, winder.GetAbsoluteRotation(), 0);
        Assert.True(winder.IsSolved());
        Assert.NotEqual(intensity, winder.BlendLight.Intensity);
    }

    /// <summary>
    /// Both cases wind 90 degrees and then drag 60 back. The ratcheted winder keeps all 90, a lift
    /// of 90 / 720 = 0.125; the free one ends at 0, below the 30 that the drag alone would leave.
    /// </summary>
    [Theory]
    [InlineData(true, 90f)]
    [InlineData(false, 0f)]
    public void Dragged_backwards_a_ratcheted_winder_stays_put_and_a_free_one_unwinds_to_0_but_no_further(bool ratchet, float restsAt)
    {
        var face = BlendWinder(Tw, w => w.PreventBackwardsWind = ratchet);
        var winder = face.Rotor;
        face.Turn(0f, 90f);
        face.Turn(90f, -60f);
        Assert.Equal(restsAt, winder.GetAbsoluteRotation(), 0);
        Assert.Equal(restsAt / 720f, Lifted(winder), 0.005f);
        Tw.AssertNoErrors();
    }

    [Fact]
    public void A_winder_let_go_while_turning_coasts_on()
    {
        var face = BlendWinder(Tw);
        var winder = face.Rotor;
        face.Press(0f);
        face.MoveTo(30f);
        face.Release();
        // Read before any further frame, so the 40 degrees demanded below can only be travel made
        // after the release.
        var released = winder.GetAbsoluteRotation();
        Tw.StepSeconds(2f);
        Assert.True(winder.GetAbsoluteRotation() > released + 40f);
    }

    [Fact]
    public void A_half_wound_blend_mesh_comes_back_from_the_slot_file_showing_half_its_bend()
    {
        // This world replaces the Tw of the base class here; rotor, steps and error check must all
        // go through sw.Tw.
        using var sw = new SaveWorld();
        sw.ActivateNewSlot("Ada");
        var face = BlendWinder(sw.Tw, sceneName: "Boat");
        sw.Saves.RegisterSavers();
        face.Turn(0f, 360f);
        sw.Tw.StepSeconds(2f);
        sw.SaveAndWait(0);

        // A second winder that is never turned: its 360 degrees and its bend can only come from
        // the loaded save.
        var fresh = BlendWinder(sw.Tw, sceneName: "Boat");
        sw.Saves.RegisterSavers();
        // Taken before loading, to show that the load restores the mesh but leaves the lamp's
        // intensity as it was.
        var light = fresh.Rotor.BlendLight!.Intensity;
        sw.Saves.LoadMainSave();
        Assert.Equal(360f, fresh.Rotor.GetAbsoluteRotation(), 0);
        Assert.Equal(0.5f, Lifted(fresh.Rotor), 2);
        Assert.Equal(light, fresh.Rotor.BlendLight.Intensity);
        sw.Tw.AssertNoErrors();
    }

    [Fact]
    public void A_clip_winder_scrubs_its_clip_by_the_winding_without_letting_it_run_and_stops_it_asleep()
    {
        Animation animation = null!;
        Transform hand = null!;
        var face = RotorFace<PuzzleItemWindAnimation>.Load(Tw, build: obj => (animation, hand) = WoundClip(Tw, obj.Transform.Parent!.SceneObject),
            configure: w => (w.ObjectToAnimate, w.AnimName) = (animation, "Wind"));
        var winder = face.Rotor;
        face.Turn(0f, 360f);
        // While the winder is awake the clip counts as playing, yet its time stays at the wound
        // fraction, 360 / 720 = 0.5, instead of running on.
        Assert.True(animation.IsPlaying("Wind"));
        Assert.Equal(0.5f, animation["Wind"]!.Time, 2);
        Assert.Equal(45f, hand.LocalEulerAngles.y, 0);

        // Falling asleep stops the clip but must not rewind it: the hand keeps its 45 degrees.
        Assert.True(face.RunUntilAsleep());
        Assert.False(animation.IsPlaying("Wind"));
        Assert.Equal(45f, hand.LocalEulerAngles.y, 0);
    }

    [Theory]
    [InlineData(false, 45f)]
    [InlineData(true, 0f)]
    public void A_half_wound_clip_winder_comes_back_from_the_slot_file_posed_unless_told_to_leave_the_clip(bool leaveClip, float handAt)
    {
        using var sw = new SaveWorld();
        sw.ActivateNewSlot("Ada");
        // Builds the same scene on each call and registers the savers again, because every load
        // creates new components.
        RotorFace<PuzzleItemWindAnimation> Load()
        {
            Animation animation = null!;
            var face = RotorFace<PuzzleItemWindAnimation>.Load(sw.Tw, sceneName: "Boat",
                build: obj => (animation, _) = WoundClip(sw.Tw, obj.Transform.Parent!.SceneObject),
                configure: w => (w.ObjectToAnimate, w.AnimName) = (animation, "Wind"));
            sw.Saves.RegisterSavers();
            return face;
        }

        var first = Load();
        first.Turn(0f, 360f);
        // Set on the first winder only, before saving; the fresh one is asked for the flag below,
        // so the flag has to travel in the save.
        if (leaveClip) first.Rotor.PreventSetAnimPosOnLoad();
        Assert.True(first.RunUntilAsleep());
        sw.SaveAndWait(0);

        var fresh = Load();
        sw.Saves.LoadMainSave();
        var hand = fresh.Rotor.ObjectToAnimate!.Transform.Find("Hand")!;
        Assert.Equal(leaveClip, fresh.Rotor.DontSetAnimOnLoad);
        // The fresh hand starts at 0, so 45 proves that the load posed the clip and 0 that the
        // flag kept it from doing so.
        Assert.Equal(handAt, hand.LocalEulerAngles.y, 0);
        Assert.False(fresh.Rotor.ObjectToAnimate.IsPlaying("Wind"));
        sw.Tw.AssertNoErrors();
    }

    [Fact]
    public void A_winder_of_several_clips_scrubs_each_of_them()
    {
        var clips = new List<(Animation Animation, Transform Hand)>();
        // The clips are collected during build, and configure turns the filled list into the
        // winder's array.
        var face = RotorFace<PuzzleItemWindMultipleAnimations>.Load(Tw, build: obj =>
        {
            clips.Add(WoundClip(Tw, obj.Transform.Parent!.SceneObject));
            clips.Add(WoundClip(Tw, obj.Transform.Parent!.SceneObject));
        }, configure: w => w.AnimList = clips.Select(c => new PuzzleItemWindMultipleAnimations.AnimInfo { ObjectToAnimate = c.Animation, AnimName = "Wind" }).ToArray());
        face.Turn(0f, 180f);
        // 180 of 720 degrees is a quarter of the clip, and a quarter of 90 degrees is 22.5.
        Assert.All(clips, c => Assert.Equal(22.5f, c.Hand.LocalEulerAngles.y, 0.5f));
    }
}
