/*
 * Tests the runtime that hosts logic graphs by writing calls and events down as strings and
 * comparing the whole list with the expected order. The event tests step a world frame by frame
 * and read the journal field, which their handlers and the loader component fill. The host test
 * uses a recording graph with its own journal, reached through the host's ExposedVariables. Two
 * tests check static values on GraphMaster, which outlive a single object or world.
 */
using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Engine.Tests.Scripting;

public sealed class GraphRuntimeTests : WorldTest
{
    /// <summary>
    /// xUnit makes a new instance of the class per test, so the list starts empty each time.
    /// </summary>
    private readonly List<string> journal = new();

    /// <summary>Stands in for the level controller: it loads the save in its first frame.</summary>
    private sealed class FirstFrameLoader : SceneComponent
    {
        public List<string>? Journal { get; set; }

        private bool loaded;

        protected override void Update()
        {
            // Without this guard "load" would appear in all three frames that the test steps.
            if (loaded) return;
            loaded = true;
            Journal?.Add("load");
        }

        protected override void LateUpdate() => Journal?.Add("late update");
    }

    [Fact]
    public void The_master_raises_its_start_before_the_level_controllers_first_frame_load_and_its_late_start_after()
    {
        Tw.LoadScene(b =>
        {
            b.Add<FirstFrameLoader>(b.Object("GameController"), c => c.Journal = journal);
            var events = b.Add<GraphGlobalEvents>(b.Object("Master"));
            events.GraphStart += (_, _) => journal.Add("start");
            events.GraphLateStart += (_, _) => journal.Add("late start");
        });
        Tw.Step(3);
        // Frame one gives the first four entries, with the late start falling between Update and
        // LateUpdate; frames two and three add one "late update" each.
        Assert.Equal(["start", "load", "late start", "late update", "late update", "late update"], journal);
    }

    [Fact]
    public void A_start_listener_added_after_the_first_frame_hears_nothing()
    {
        var events = Tw.Create<GraphGlobalEvents>("Master");
        // The first frame passes with no listener, and the events are not replayed to handlers
        // added later.
        Tw.Step();
        events.GraphStart += (_, _) => journal.Add("start");
        events.GraphLateStart += (_, _) => journal.Add("late start");
        Tw.Step(3);
        Assert.Empty(journal);
    }

    [Fact]
    public void The_level_loaded_event_comes_once_per_load_of_its_own_scene_and_not_for_scenes_loaded_beside_it()
    {
        Tw.World.Scenes.Register("Menu", _ => { });
        // The builder runs on every load of Lab, so each load makes a new component with its own
        // handler.
        Tw.World.Scenes.Register("Lab", b => b.Add<GraphLevelLoadedEvents>(b.Object("Master"))
            .GraphLevelLoaded += (_, e) => journal.Add("loaded " + e.Level));
        Tw.World.Scenes.LoadAsync("Lab");
        Tw.Step(4);
        Assert.Equal(["loaded 1"], journal);

        // An additive load leaves Lab's component in place to notice Menu, so the unchanged
        // journal shows that it ignores other scenes.
        Tw.World.Scenes.LoadAsync("Menu", LoadSceneMode.Additive);
        Tw.Step(4);
        Assert.Equal(["loaded 1"], journal);

        Tw.World.Scenes.LoadAsync("Lab");
        Tw.Step(4);
        Assert.Equal(["loaded 1", "loaded 1"], journal);
    }

    [Fact]
    public void The_current_master_object_is_the_latest_one_made_and_none_once_destroyed()
    {
        Assert.Null(GraphMaster.MasterObject);
        Tw.Create<GraphMaster>("First");
        var second = Tw.Create<GraphMaster>("Second");
        Assert.Same(second.SceneObject, GraphMaster.MasterObject);
        Tw.World.DestroyImmediate(second.SceneObject);
        // "First" is still alive here, so the property does not fall back to an earlier master.
        Assert.Null(GraphMaster.MasterObject);
    }

    [Fact]
    public void The_runtime_version_is_restored_for_the_next_world()
    {
        // The value is static and would leak into later tests if a change of world did not restore
        // it.
        GraphMaster.Version = "2.0";
        Tw.Dispose();
        using var next = new TestWorld();
        Assert.Equal("1.CMR", GraphMaster.Version);
    }

    /// <summary>Writes every host call into a journal.</summary>
    public sealed class RecordingGraph : LogicNode, IHostedGraph
    {
        public List<string> Journal { get; } = new();

        public string GraphVersion => "1.CMR";

        public void HostCreated() => Journal.Add("created");

        public override void SetParent(SceneObject? parent) => Journal.Add("parent " + parent?.Name);

        public void HostEnabled() => Journal.Add("enabled");

        public void HostStarted() => Journal.Add("started");

        public void HostFrame() => Journal.Add("frame");

        public void HostPhysicsStep() => Journal.Add("physics");

        public void HostGui() => Journal.Add("gui");

        public void HostDisabled() => Journal.Add("disabled");

        public void HostDestroyed() => Journal.Add("destroyed");
    }

    /// <summary>
    /// Overrides nothing, so its journal shows what the base component forwards by itself.
    /// </summary>
    public sealed class RecordingHost : GraphComponent<RecordingGraph>
    {
    }

    public sealed class PhysicsHost : GraphComponent<RecordingGraph>
    {
        /// <summary>
        /// Physics steps reach the graph through this override; the plain host's journal has no
        /// "physics" entry.
        /// </summary>
        protected override void FixedUpdate() => ForwardPhysicsStep();
    }

    [Fact]
    public void A_host_forwards_the_lifecycle_in_the_engines_order_and_no_physics_or_gui_of_its_own()
    {
        // A fixed step as long as the test world's frame gives one physics step per frame, hence
        // the single "physics" below.
        Tw.Time.FixedDeltaTime = 1f / 30f;
        var host = Tw.Create<RecordingHost>("Host");
        Assert.False(host.UseGuiLayout);
        Tw.Step();
        // Disabling first means that the destruction adds "destroyed" without a second "disabled".
        host.Enabled = false;
        Tw.World.DestroyImmediate(host.SceneObject);
        Assert.Equal(["created", "parent Host", "enabled", "started", "frame", "disabled", "destroyed"],
            host.ExposedVariables!.Journal);

        var physics = Tw.Create<PhysicsHost>("Physics");
        Tw.Step();
        Assert.Equal(["created", "parent Physics", "enabled", "started", "physics", "frame"], physics.ExposedVariables!.Journal);
    }
}
