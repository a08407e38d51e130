/*
 * Checks the script nodes that generated graphs call: comparisons, setting a bool, destroying,
 * teleporting, toggling, particles, sound and animation. Each test makes a node, calls one of its
 * input methods and reads the result from output flags, events or the world's objects. Nodes that
 * last several frames don't run by themselves here: the test has to step the world and call Update
 * or WaitOneTick in turn. Target lists often hold a null, which the nodes must pass over.
 */
using Corvel.Engine;
using Corvel.Engine.Scripting;
using Corvel.Testing;

namespace Corvel.Engine.Tests.Scripting;

public sealed class GenericNodeTests : WorldTest
{
    [Theory]
    [InlineData(1, 2, "LessThan LessThanOrEqualTo NotEqualTo")]
    [InlineData(2, 2, "GreaterThanOrEqualTo EqualTo LessThanOrEqualTo")]
    [InlineData(3, 2, "GreaterThan GreaterThanOrEqualTo NotEqualTo")]
    public void Compare_int_sets_every_comparison_that_holds(int a, int b, string expected)
    {
        var node = new CompareInt();
        node.In(a, b);
        var set = new (string Name, bool Value)[]
        {
            ("GreaterThan", node.GreaterThan), ("GreaterThanOrEqualTo", node.GreaterThanOrEqualTo), ("EqualTo", node.EqualTo),
            ("NotEqualTo", node.NotEqualTo), ("LessThanOrEqualTo", node.LessThanOrEqualTo), ("LessThan", node.LessThan),
        }.Where(o => o.Value).Select(o => o.Name);
        // Both sides are sorted, so the rows may list the outputs in whatever order reads best.
        Assert.Equal(expected.Split(' ').Order(), set.Order());
    }

    [Theory]
    [InlineData("a", "a", true)]
    [InlineData("a", "A", false)]
    [InlineData("", "", true)]
    public void Compare_string_is_exact(string a, string b, bool same)
    {
        var node = new CompareString();
        node.In(a, b);
        Assert.Equal((same, !same), (node.Same, node.Different));
    }

    /// <summary>
    /// With neither flag set, identity decides: X and Twin share a name but differ until byName is
    /// on. X and Y share the Box tag, so byTag alone makes them the same, while both flags together
    /// demand both matches and fail on the name. Two nulls count as the same.
    /// </summary>
    [Theory]
    [InlineData("X", "X", false, false, true)]
    [InlineData("X", "Y", false, false, false)]
    [InlineData("X", "Twin", false, true, true)]
    [InlineData("X", "Y", true, false, true)]
    [InlineData("X", "Y", true, true, false)]
    [InlineData(null, null, false, false, true)]
    [InlineData("X", null, false, true, false)]
    [InlineData("X", "Gone", false, false, false)]
    public void Compare_objects_by_identity_or_by_tag_and_name(string? a, string? b, bool byTag, bool byName, bool same)
    {
        var x = Tw.Create("X");
        x.Tag = "Box";
        var twin = Tw.Create("X");
        var y = Tw.Create("Y");
        y.Tag = "Box";
        var gone = Tw.Create("Gone");
        Tw.World.DestroyImmediate(gone);
        // Gone hands over a reference to a destroyed object, a different case from the null that
        // other names give.
        SceneObject? Pick(string? name) => name switch { "X" => x, "Y" => y, "Twin" => twin, "Gone" => gone, _ => null };

        var node = new CompareObjects();
        node.In(Pick(a), Pick(b), byTag, byName, false);
        Assert.Equal((same, !same), (node.Same, node.Different));
    }

    [Fact]
    public void Compare_objects_warns_for_each_missing_operand_when_asked()
    {
        // The last argument asks for warnings; both operands are missing, so two are logged.
        new CompareObjects().In(null, null, false, false, true);
        Assert.Equal(2, Tw.Warnings.Count);
    }

    [Fact]
    public void Set_bool_writes_its_target_and_tells_which_input_ran()
    {
        var node = new SetBool();
        node.True(out var value);
        Assert.Equal((true, true, true, false), (value, node.Out, node.SetTrue, node.SetFalse));
        // The second call must also clear SetTrue, so the flags describe the latest input and not
        // the history.
        node.False(out value);
        Assert.Equal((false, true, false, true), (value, node.Out, node.SetTrue, node.SetFalse));
    }

    /// <summary>
    /// One letter per frame: T while waiting, M when ObjectsDestroyed is raised, - once WaitOneTick
    /// returns false. With a delay of 0.1 and frames of 0.05 the object is gone in frame 2, yet M
    /// comes in frame 4, since the node reports later than it destroys.
    /// </summary>
    [Theory]
    [InlineData(0f, "TM-", 1)]
    [InlineData(0.1f, "TTTM-", 2)]
    public void Destroy_removes_its_targets_and_ticks_out(float delay, string ticks, int framesUntilGone)
    {
        var a = Tw.Create("A");
        var node = new DestroyObjects();
        node.In([a, null], delay);
        Assert.True(node.Out);
        var seen = "";
        var goneAt = -1;
        for (var frame = 1; frame <= ticks.Length; frame++)
        {
            // The world steps before the node ticks, so goneAt is the first frame whose step left
            // the object destroyed.
            Tw.World.Step(1f / 20f);
            if (goneAt < 0 && a.IsDestroyed) goneAt = frame;
            var more = node.WaitOneTick();
            seen += !more ? "-" : node.ObjectsDestroyed ? "M" : "T";
            // Out is raised by the call to In alone and has to be down again after each tick.
            Assert.False(node.Out);
        }
        Assert.Equal(ticks, seen);
        Assert.Equal(framesUntilGone, goneAt);
    }

    [Fact]
    public void Teleport_unload_and_log_do_their_one_thing()
    {
        var target = Tw.Create("Target");
        var destination = Tw.Create("Destination");
        destination.Transform.Position = new Vector3(1, 2, 3);
        destination.Transform.Rotation = Quaternion.Euler(0, 90, 0);
        // The final false leaves rotation out: the target takes the position but keeps the
        // identity rotation despite the destination's 90 degrees.
        new Teleport().In([target, null], destination, false);
        Assert.Equal(new Vector3(1, 2, 3), target.Transform.Position);
        Assert.Equal(Quaternion.Identity, target.Transform.Rotation);

        new UnloadAssets().In();
        Tw.Step();
        Assert.Equal(1, Tw.World.Scenes.UnloadUnusedAssetsCount);

        new LogMessage().In("Door: ", ["open", 3], ".");
        // The items are joined with a comma and a space, then placed between prefix and suffix.
        Assert.Contains("Door: open, 3.", Tw.LogLines);
    }

    /// <summary>
    /// Needs no members: the node finds it by its class name, and the test looks at nothing but
    /// Enabled.
    /// </summary>
    public sealed class Lamp : SceneComponent
    {
    }

    [Fact]
    public void Toggle_component_switches_named_components_of_present_targets_then_raises_its_event()
    {
        var a = Tw.Create<Lamp>("A");
        var b = Tw.Create("B");
        var node = new ToggleComponent();
        var raised = new List<string>();
        // The handlers read Enabled while the event is raised, which proves that the switch
        // happens before the event.
        node.OffOut += (_, _) => raised.Add("off " + a.Enabled);
        node.ToggleOut += (_, _) => raised.Add("toggle " + a.Enabled);

        // The null target, the target without a Lamp and the unknown component name must all be
        // passed over without stopping the rest.
        node.TurnOff([a.SceneObject, null, b], ["Lamp", "NoSuchComponent"]);
        node.Toggle([a.SceneObject], ["Lamp"]);
        Assert.Equal(["off False", "toggle True"], raised);
        Assert.True(node.Out);
    }

    /// <summary>
    /// MeshRenderer also has to switch a LineRenderer, as the last row shows, so that name stands
    /// for whichever renderer is present.
    /// </summary>
    [Theory]
    [InlineData("Collider", false)]
    [InlineData("RENDERER", false)]
    [InlineData("meshrenderer", false)]
    [InlineData("RENDERER", true)]
    [InlineData("MeshRenderer", true)]
    public void Toggle_component_names_the_collider_and_the_renderer_in_any_case(string name, bool lineRenderer)
    {
        var obj = Tw.Create("Door");
        var collider = obj.AddComponent<BoxCollider>();
        Renderer renderer = lineRenderer ? obj.AddComponent<LineRenderer>() : obj.AddComponent<MeshRenderer>();
        new ToggleComponent().TurnOff([obj], [name]);
        SceneComponent expected = name.Contains("collider", StringComparison.OrdinalIgnoreCase) ? collider : renderer;
        Assert.False(expected.Enabled);
        // The component that wasn't named must stay enabled; otherwise a node that switches
        // everything would pass.
        Assert.True((expected == collider ? (SceneComponent)renderer : collider).Enabled);
    }

    [Fact]
    public void Particle_system_control_clears_when_asked_then_starts_or_stops()
    {
        var system = Tw.Create<ParticleSystem>("Smoke");
        system.Emit(5);
        var node = new ParticleSystemControl();
        // False keeps the 5 particles already emitted, while true in the later stop brings the
        // count to 0.
        node.StartEmitting([system.SceneObject, null], false);
        Assert.Equal((true, 5), (system.IsPlaying, system.ParticleCount));
        node.StopEmitting([system.SceneObject], true);
        Assert.Equal((false, 0), (system.IsPlaying, system.ParticleCount));
    }

    [Fact]
    public void Play_sound_plays_on_new_sources_and_finishes_when_the_last_stops()
    {
        var a = Tw.Create("A");
        var b = Tw.Create("B");
        var node = new PlaySound();
        var finished = 0;
        node.Finished += (_, _) => finished++;
        node.Play(new AudioClip("Sting", 0.25f), [a, null, b], 0.5f, false);
        var source = a.GetComponent<AudioSource>()!;
        Assert.Equal((true, 0.5f), (source.IsPlaying, source.Volume));

        // The limit of 20 rounds turns a sound that never ends into a failed assertion instead of
        // a hang.
        for (var i = 0; i < 20 && finished == 0; i++)
        {
            node.Update();
            Tw.World.Step(0.1f);
        }
        Assert.Equal(1, finished);
        // The sources were added for this sound, so they must be gone once it has finished.
        Assert.Null(a.GetComponent<AudioSource>());
        Assert.Null(b.GetComponent<AudioSource>());
        node.Update();
        Assert.Equal(1, finished);
    }

    [Fact]
    public void Play_audio_source_plays_each_targets_own_clip_warns_without_one_and_finishes_once()
    {
        var source = Tw.Create<AudioSource>("Door");
        source.Clip = new AudioClip("Creak", 0.2f);
        var bare = Tw.Create("Bare");
        var node = new PlayAudioSource();
        var finished = 0;
        node.Finished += (_, _) => finished++;
        // A null clip means the source plays its own. Bare gets a warning because it has no
        // source, while the null target is skipped silently.
        node.Play([source.SceneObject, bare, null], null);
        Assert.True(source.IsPlaying);
        Assert.Equal(["Play Audio Source: no AudioSource on Bare"], Tw.Warnings);

        var steps = 0;
        // The count rises only while unfinished, so it ends as the number of steps taken: a clip
        // of 0.2 at 0.1 a step gives 2.
        while (finished == 0 && steps++ < 20)
        {
            Tw.World.Step(0.1f);
            node.Update();
        }
        Assert.Equal(2, steps);
        node.Update();
        Assert.Equal(1, finished);
    }

    /// <summary>
    /// A negative speed plays backwards, so the clip has to begin at its end, time 1, or it would
    /// be over at once.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(-2f, 1f)]
    public void Play_animation_plays_the_clip_from_its_start_or_end_and_finishes_once(float speed, float startTime)
    {
        var animation = Tw.Create<Corvel.Engine.Animation>("Hatch");
        animation.AddClip(new AnimationClip("Open") { Length = 1f }, "Open");
        animation.AddClip(new AnimationClip("Idle") { Length = 1f, WrapMode = WrapMode.Loop }, "Idle");
        animation.Play("Idle");
        var node = new PlayAnimation();
        var finished = 0;
        node.Finished += (_, _) => finished++;

        // The last argument stops other clips; the looping Idle would otherwise go on playing.
        node.In([animation.SceneObject, null], "Open", speed, WrapMode.Default, true);
        Assert.Equal(startTime, animation["Open"]!.Time);
        Assert.False(animation.IsPlaying("Idle"));
        var steps = 0;
        while (finished == 0 && steps++ < 40)
        {
            Tw.World.Step(0.1f);
            node.Update();
        }
        // A clip of length 1 takes about 10 steps at speed 1 and about 5 at speed -2; the range
        // allows one step of rounding at either end.
        Assert.InRange(steps, 4, 11);
        // A further update after the end must not raise Finished again.
        node.Update();
        Assert.Equal(1, finished);
    }
}
