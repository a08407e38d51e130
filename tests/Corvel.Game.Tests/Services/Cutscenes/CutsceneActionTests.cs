/*
 * Exercises the components that a cutscene clip drives: curve following, animation posing,
 * transform blending, material values, sound, fade, rotation and position. Most tests call a
 * setter directly and read the object straight after. The others load a scene with a Cutscene,
 * play it and step the world, so that the clip calls the setter by its message name and tells its
 * targetAction about itself. In those tests the components are created inside the LoadScene
 * callback and kept in locals, so they can be read only once the load has returned.
 */
using Corvel.Engine;
using Corvel.Game.Services.Cutscenes;
using Corvel.Testing;
using static Corvel.Game.Tests.Services.Cutscenes.Timelines;

namespace Corvel.Game.Tests.Services.Cutscenes;

public sealed class CutsceneActionTests : WorldTest
{
    /// <summary>
    /// The points of a curve are the child objects under it, so they are created in path order.
    /// Each position is set after parenting and is a world position.
    /// </summary>
    private Curve Path(string name, params Vector3[] points)
    {
        var curve = Tw.Create<Curve>(name);
        foreach (var p in points) Tw.Create("P", curve.SceneObject).Transform.Position = p;
        return curve;
    }

    /// <summary>
    /// The clip moves x from 0 to 1 over its one second, so the x read back is the share at which
    /// the clip was sampled: 0.5 means half way.
    /// </summary>
    private static AnimationClip Slide(string name)
    {
        var clip = new AnimationClip(name) { Length = 1f };
        clip.SetCurve("", "Transform", "localPosition.x", AnimationCurve.Linear(0f, 0f, 1f, 1f));
        return clip;
    }

    [Fact]
    public void Following_a_curve_places_the_object_by_parameter_or_distance_and_faces_along_the_path_or_a_target_with_its_roll()
    {
        var follow = Tw.Create<Action_FollowCurve>("Camera");
        follow.curve = Path("Path", Vector3.Zero, new Vector3(10f, 0f, 0f));
        // Without distanceBasedPosition the argument is a share of the path: 0.5 of the way from x
        // 0 to x 10 is x 5.
        follow.SetPositionOnCurve(0.5f);
        Assert.Equal(new Vector3(5f, 0f, 0f), follow.Transform.Position);
        Assert.True(Vector3.Dot(Vector3.Right, follow.Transform.Forward) > 0.9999f, "faces along the path");

        follow.distanceBasedPosition = true;
        // Now the argument is a distance. 25 lies beyond the 10 units of path, so it is held at
        // 10, and the position field keeps the limited value, not the one passed in.
        follow.SetPositionOnCurve(25f);
        Assert.Equal((10f, new Vector3(10f, 0f, 0f)), (follow.position, follow.Transform.Position));

        var look = Tw.Create("Look");
        // Seen from the end of the path at (10, 0, 0) this point lies straight along +z, so facing
        // it cannot be mistaken for facing along the path, which runs along +x.
        look.Transform.Position = new Vector3(10f, 0f, 10f);
        follow.SetTarget(look.Transform);
        follow.SetRoll(30f);
        Assert.True(Vector3.Dot(Vector3.Forward, follow.Transform.Forward) > 0.9999f, "faces its target");
        // Roll turns the object about its own forward axis, so it shows in the local z angle and
        // leaves the facing checked above as it was.
        Assert.Equal(30f, follow.Transform.LocalEulerAngles.z, 3);
        Assert.Equal(new Vector3(10f, 0f, 10f), follow.debugLookPos);
    }

    [Fact]
    public void Without_a_look_target_or_automatic_direction_the_object_keeps_its_rotation_and_its_roll_is_not_applied()
    {
        var follow = Tw.Create<Action_FollowCurve>("Camera");
        follow.Transform.Rotation = Quaternion.Euler(0f, 45f, 0f);
        follow.curve = Path("Path", Vector3.Zero, new Vector3(10f, 0f, 0f));
        // With automatic direction off and no target set, nothing supplies a rotation to which the
        // roll could be added.
        follow.autoLookDirection = false;
        follow.SetRoll(20f);
        // A parameter below 0 is held at the start of the path, so both the field and the object
        // end at 0.
        follow.SetPositionOnCurve(-1f);
        Assert.Equal(0f, follow.position);
        Assert.Equal(Vector3.Zero, follow.Transform.Position);
        Assert.True(Quaternion.Angle(Quaternion.Euler(0f, 45f, 0f), follow.Transform.Rotation) < 1e-3f);
    }

    [Fact]
    public void A_clip_that_targets_the_action_swaps_its_path_and_look_target_only_in_the_frames_it_tells_it()
    {
        Action_FollowCurve follow = null!;
        Curve detour = null!;
        Cutscene cutscene = null!;
        Tw.LoadScene(b =>
        {
            var camera = b.Object("Camera");
            follow = b.Add<Action_FollowCurve>(camera, f =>
            {
                f.curve = b.Add<Curve>(b.Object("Main"));
                // Only positions matter here, so turning along the path is switched off.
                f.autoLookDirection = false;
            });
            b.Object("M0", follow.curve!.SceneObject);
            b.Object("M1", new Vector3(10f, 0f, 0f), follow.curve!.SceneObject);
            detour = b.Add<Curve>(b.Object("Detour"));
            b.Object("D0", new Vector3(0f, 5f, 0f), detour.SceneObject);
            b.Object("D1", new Vector3(10f, 5f, 0f), detour.SceneObject);
            cutscene = b.Add<Cutscene>(b.Object("Timeline"), c =>
            {
                // The clip sends 0 to 1 over its first second, so at 0.5 s the object should be
                // half way along whichever curve is in force.
                var clip = Line(camera, "SetPositionOnCurve", 0f, 1f);
                clip.targetAction = follow;
                clip.customProperties = [new CurveClipCustomProperty { name = "overrideCurve", value = detour }];
                // The second clip drives nothing. Its length of 2 keeps the timeline running after
                // the first clip ends at 1 s, which the last check needs.
                c.curves = [clip, new CurveClip { length = 2f, ignoreTarget = true }];
            });
        });
        cutscene.Play();
        Tw.StepSeconds(0.5f);
        // The detour runs at y 5 and the main path at y 0, so y alone tells which curve placed the
        // object.
        Assert.Equal(5f, follow.Transform.Position.y);
        // The override has been taken back by the end of the frame in which it was used, so it has
        // to be given again in each frame of the clip.
        Assert.Null(follow.overrideCurve);

        Tw.StepSeconds(0.6f);
        // At 1.1 s the clip is over. Its end value 1 is still sent once, but the action is no
        // longer told of the clip, so the value lands on the end of the main path.
        Assert.Equal(new Vector3(10f, 0f, 0f), follow.Transform.Position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_played_animation_is_posed_at_the_share_a_clip_drives_showing_its_first_frame_at_exactly_1(bool contained)
    {
        Action_PlayAnimation action = null!;
        Cutscene cutscene = null!;
        Tw.LoadScene(b =>
        {
            var door = b.Object("Door");
            b.Add<Engine.Animation>(door);
            action = b.Add<Action_PlayAnimation>(door, a =>
            {
                a.animationToPlay = Slide("Swing");
                a.containedClipPlay = contained;
            });
            cutscene = b.Add<Cutscene>(b.Object("Timeline"), c =>
                c.curves = [Line(door, "SetAnimationTime", 0f, 0.5f), new CurveClip { length = 2f, ignoreTarget = true }]);
        });
        cutscene.Play();
        Tw.StepSeconds(0.25f);
        // A frame lasts 1/30 s, so 0.25 s is seven or eight frames. Over a clip of 0.5 s that is a
        // share of 0.467 or 0.533, hence the range.
        Assert.InRange(action.Transform.LocalPosition.x, 0.45f, 0.55f);
        // The state is used only to take a pose and is not left enabled, so the animation does not
        // run on by itself between the values a clip sends.
        Assert.False(action.GetComponent<Engine.Animation>()!["Swing"]!.Enabled);

        // Past the clip its end value 1 arrives once, outside the span: the catch-up that a contained clip ignores,
        // and which shows the first frame again otherwise.
        Tw.StepSeconds(0.5f);
        // A contained clip keeps the last pose from inside the span; the frame at 14/30 s, for
        // example, gives 0.933.
        if (contained) Assert.InRange(action.Transform.LocalPosition.x, 0.9f, 1f);
        else Assert.Equal(0f, action.Transform.LocalPosition.x);
    }

    [Fact]
    public void A_saved_animation_is_posed_at_its_share_of_the_length_recorded_as_played_and_swapped_or_unrecorded_by_the_clip()
    {
        var action = Tw.Create<CutsceneAction_PlayAnimation>("Door");
        action.SceneObject.AddComponent<Engine.Animation>();
        var saver = action.SceneObject.AddComponent<AnimationSaver>();
        action.animationToPlay = Slide("Open");
        action.SetAnimationTime(1f);
        // Here a share of 1 shows the last frame, unlike Action_PlayAnimation, which goes back to
        // the first.
        Assert.Equal(1f, action.Transform.LocalPosition.x);
        Assert.Equal([("Open", true, 1f)], saver.AnimList.Select(e => (e.AnimName, e.Forward, e.NormalTime)));

        var clip = new CurveClip { customProperties = [new CurveClipCustomProperty { name = "diffAnim", value = Slide("Other") }] };
        clip.SetCustomBool("saveAnim", false);
        // The call a playing timeline makes for a clip that targets the action is made by hand. It
        // has to come before SetAnimationTime, because it decides which animation the next pose
        // uses and whether that pose is recorded.
        action.OnTimeOverCurveClip(clip);
        action.SetAnimationTime(0.5f);
        Assert.Equal("Other", action.thisAnimClip!.Name);
        Assert.Equal(0.5f, action.Transform.LocalPosition.x);
        // The one entry is from the first pose; the second was taken with saveAnim off and added
        // none.
        Assert.Single(saver.AnimList);
    }

    [Fact]
    public void Blending_past_the_second_transform_goes_on_along_the_line_while_the_rotation_stops_there()
    {
        var blend = Tw.Create<CutsceneAction_BlendTransforms>("Prop");
        var zero = Tw.Create("Zero").Transform;
        var one = Tw.Create("One").Transform;
        one.SetPositionAndRotation(new Vector3(2f, 0f, 0f), Quaternion.Euler(0f, 90f, 0f));
        (blend.ZeroBlendTransform, blend.OneBlendTransform) = (zero, one);
        // A weight of 1.5 on a line from x 0 to x 2 gives x 3. The rotation stays at the second
        // transform's 90 degrees, where going on in the same way would give 135.
        blend.SetBlendWeight(1.5f);
        Assert.Equal(new Vector3(3f, 0f, 0f), blend.Transform.Position);
        Assert.True(Quaternion.Angle(one.Rotation, blend.Transform.Rotation) < 0.01f);
    }

    [Fact]
    public void Material_setters_write_the_objects_own_material_and_leave_one_without_the_property_alone()
    {
        // The shader declares no _MyVector, so the vector setter below meets a material that lacks
        // its property.
        var shared = new Material(new Shader("Glow", "_Color", "_MyFloat")) { Color = Color.White };
        var renderer = Tw.Create<MeshRenderer>("Lamp");
        renderer.SharedMaterial = shared;
        var color = renderer.SceneObject.AddComponent<Action_SetMaterialColor>();
        var value = renderer.SceneObject.AddComponent<Action_SetMaterialFloat>();
        var vector = renderer.SceneObject.AddComponent<Action_SetMaterialVector>();
        color.SetChannelG(0.25f);
        value.SetFloat(3f);
        vector.SetChannelW(2f);

        // One channel was written; the other three still hold the white they started with.
        Assert.Equal(new Color(1f, 0.25f, 1f, 1f), renderer.Material!.GetColor("_Color"));
        Assert.Equal(3f, renderer.Material.GetFloat("_MyFloat"));
        Assert.False(renderer.Material.HasProperty("_MyVector"));
        // The shared material stays white, so the writes went to the renderer's own copy and other
        // users of the shared one are not recoloured.
        Assert.Equal(Color.White, shared.GetColor("_Color"));
        Assert.NotSame(shared, color.material);
    }

    [Fact]
    public void The_plain_actions_drive_their_own_object()
    {
        var obj = Tw.Create("Prop");
        var source = obj.AddComponent<AudioSource>();
        var audio = obj.AddComponent<Action_AudioProperties>();
        var rotator = obj.AddComponent<Action_Rotator>();
        var fade = obj.AddComponent<Action_ScreenFade>();
        audio.SetVolume(0.4f);
        audio.SetPitch(1.5f);
        rotator.SetRotatorAxiY(90f);
        rotator.SetRotatorScaler(2f);
        fade.SetFadeValue(0.5f);
        // The rotator and the fade show their effect only as frames pass. 90 degrees a second at a
        // scale of 2 for 0.5 s would be 90 degrees with the 2 dividing and 180 with it
        // multiplying; the check below expects 90.
        Tw.StepSeconds(0.5f);

        Assert.Equal((0.4f, 1.5f), (source.Volume, source.Pitch));
        Assert.Equal(90f, obj.Transform.LocalEulerAngles.y, 1);
        Assert.Contains(Tw.World.Gui.DrawList.Commands, d => d.Kind == GuiDrawKind.Texture && d.Color.a == 0.5f && d.ScreenRect.width == Tw.World.Screen.Width);

        var held = obj.AddComponent<Action_SetRotation>();
        held.SetRotationX(10f);
        // The angle is wiped from outside, so finding 10 again after a frame shows that the
        // component keeps applying its rotation and did not write it just once.
        obj.Transform.LocalEulerAngles = Vector3.Zero;
        // The rotator turns the same object and would disturb the angle being checked.
        rotator.Enabled = false;
        Tw.Step();
        Assert.Equal(10f, obj.Transform.LocalEulerAngles.x, 3);

        var place = obj.AddComponent<Action_SetPosition>();
        place.SetPositionY(4f);
        // The whole vector replaces the y of 4 set just before, and takes effect without a frame
        // passing.
        place.SetPosition(new Vector3(1f, 2f, 3f));
        Assert.Equal(new Vector3(1f, 2f, 3f), obj.Transform.Position);
    }
}
