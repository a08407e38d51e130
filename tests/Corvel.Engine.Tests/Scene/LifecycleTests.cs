/*
 * Fixes the order in which components are created, enabled, started, updated and destroyed.
 * Recorders write "label.Step" entries into one shared journal, and the tests compare that list
 * after stepping the world frame by frame. Journals are often cleared after setup, because
 * creation and enabling are logged at once when a component is added to an active object. Small
 * private components cover what a recorder does not: throwing, destroying the owner, needing a
 * companion and watching for pause.
 */
using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Engine.Tests.Scene;

public sealed class LifecycleTests : WorldTest
{
    /// <summary>
    /// Shared by all recorders of a test, so the order between components can be read as well as
    /// the order within one.
    /// </summary>
    private readonly List<string> journal = new();

    /// <summary>
    /// Without an object it makes a new one named after the label; with one it adds a further
    /// recorder to it.
    /// </summary>
    private Recorder Make(string label, SceneObject? obj = null)
    {
        obj ??= Tw.Create(label);
        return Recorder.Add<Recorder>(obj, journal, label);
    }

    [Fact]
    public void A_frame_runs_its_steps_in_the_documented_order()
    {
        // With this fixed step each frame runs exactly one fixed pass, as the expected lists need.
        Tw.Time.FixedDeltaTime = 1f / 30f;
        var r = Make("A");
        r.RunRoutine = true;
        journal.Clear(); // creation and enable happen at AddComponent
        Tw.Step();
        Assert.Equal(["A.Start", "A.Fixed", "A.Update", "A.Late", "A.Gui"], journal);
        journal.Clear();
        Tw.Step();
        // The routine first shows up in the second frame, between Update and Late, and Start does
        // not come again.
        Assert.Equal(["A.Fixed", "A.Update", "A.Routine", "A.Late", "A.Gui"], journal);
    }

    [Fact]
    public void Creation_and_enable_come_at_once_and_start_before_the_first_update()
    {
        Make("A");
        Assert.Equal(["A.Create", "A.Enable"], journal);
        Tw.Step();
        // Create and Enable take places 0 and 1, so Start must be the next entry.
        Assert.Equal("A.Start", journal[2]);
        Assert.Equal("A.Update", journal.First(j => j.EndsWith("Update")));
    }

    [Fact]
    public void A_component_added_during_an_update_starts_before_its_first_update()
    {
        var host = Make("Host");
        Recorder? late = null;
        host.OnUpdate = h =>
        {
            // The check for null adds the component once, although the host updates in both
            // frames.
            if (late is null) late = Make("Late", h.SceneObject);
        };
        Tw.Step();
        Tw.Step();
        var lateCalls = journal.Where(j => j.StartsWith("Late.")).ToList();
        Assert.Equal(["Late.Create", "Late.Enable", "Late.Start"], lateCalls.Take(3));
        Assert.True(journal.IndexOf("Late.Start") < journal.IndexOf("Late.Update"));
    }

    [Fact]
    public void A_component_added_inside_a_start_is_started_in_the_same_pass()
    {
        var host = Make("Host");
        // Added while the starts are running. One step must be enough for the child to start and
        // update too.
        host.OnStart = h => Make("Child", h.SceneObject);
        Tw.Step();
        Assert.Contains("Child.Start", journal);
        Assert.Contains("Child.Update", journal);
        Assert.True(journal.IndexOf("Child.Start") < journal.IndexOf("Child.Update"));
    }

    [Fact]
    public void Disabled_components_get_no_frames_and_start_only_when_enabled()
    {
        Tw.Time.FixedDeltaTime = 1f / 30f;
        var r = Make("A");
        // Disabled before its first frame, so Start is still owed and comes in the first frame
        // after enabling.
        r.Enabled = false;
        journal.Clear();
        Tw.Step(3);
        Assert.Empty(journal);
        r.Enabled = true;
        Tw.Step();
        Assert.Equal(["A.Enable", "A.Start", "A.Fixed", "A.Update", "A.Late", "A.Gui"], journal);
    }

    [Fact]
    public void Inactive_objects_get_no_callbacks_until_activated()
    {
        var parent = Tw.Create("Parent");
        // Switched off before the child exists, so even the child's Create is held back.
        parent.SetActive(false);
        var child = Tw.Create("Child", parent);
        Make("C", child);
        Tw.Step(2);
        Assert.Empty(journal);
        Assert.False(child.ActiveInHierarchy);
        // The child's own flag stays true; it is inactive only through its parent.
        Assert.True(child.ActiveSelf);

        parent.SetActive(true);
        // Activating the parent runs both at once, with no step between; only Start waits for the
        // frame.
        Assert.Equal(["C.Create", "C.Enable"], journal);
        Tw.Step();
        Assert.Contains("C.Start", journal);

        journal.Clear();
        parent.SetActive(false);
        Assert.Equal(["C.Disable"], journal);
    }

    [Fact]
    public void Destruction_waits_for_the_end_of_the_frame_and_then_reads_as_none()
    {
        var r = Make("A");
        var obj = r.SceneObject;
        var seenDuringFrame = false;
        var killer = Make("K");
        killer.OnUpdate = _ =>
        {
            Tw.World.Destroy(obj);
            // Read right after the Destroy call: the object is only marked and stays usable until
            // the frame ends.
            seenDuringFrame = r.IsAlive() && obj.IsAlive();
        };
        Tw.Step();
        Assert.True(seenDuringFrame);
        Assert.True(obj.IsDestroyed);
        Assert.False(r.IsAlive());
        Assert.Null(r.Live());
        // Live() turns a destroyed object into a real null, so ?. stops here and Name is not read.
        Assert.Null(obj.Live()?.Name);
        Assert.Null(Tw.World.Find("A"));
        Assert.Equal(["A.Disable", "A.Destroy"], journal.Where(j => j.StartsWith("A.")).TakeLast(2));
    }

    [Fact]
    public void Destroying_an_object_disables_all_of_its_tree_before_destroying_any()
    {
        var parent = Make("P");
        Make("C", Tw.Create("Child", parent.SceneObject));
        journal.Clear();
        // The tree is walked twice, parent first each time: one pass disables, the next destroys.
        // No component is destroyed while another in the tree is still enabled.
        Tw.World.DestroyImmediate(parent.SceneObject);
        Assert.Equal(["P.Disable", "C.Disable", "P.Destroy", "C.Destroy"], journal);
    }

    [Fact]
    public void A_delayed_destruction_falls_due_in_scaled_time()
    {
        var obj = Tw.Create("Doomed");
        Tw.World.Destroy(obj, 0.5f);
        // At normal scale the half second falls due on the fifteenth step. After 14 steps, thirty
        // more at scale 0 add nothing, and then a single step completes it.
        Tw.Step(14);
        Assert.False(obj.IsDestroyed);
        Tw.Time.TimeScale = 0f;
        Tw.Step(30);
        Assert.False(obj.IsDestroyed);
        Tw.Time.TimeScale = 1f;
        Tw.Step(1);
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void Destroying_a_component_removes_it_from_its_object()
    {
        var r = Make("A");
        Tw.World.Destroy(r);
        Tw.Step();
        Assert.True(r.IsDestroyed);
        // The destroyed component can still be asked for its object, which lives on without it.
        Assert.Null(r.SceneObject.GetComponent<Recorder>());
        Assert.False(r.SceneObject.IsDestroyed);
    }

    [Fact]
    public void A_component_whose_destroy_step_destroys_its_object_is_destroyed_once()
    {
        var obj = Tw.Create("Fuse");
        var fuse = obj.AddComponent<DestroysItsObject>();
        // OnDestroy destroys the object that owns this component, so the destruction comes back to
        // a component already being destroyed. It must not run the step twice.
        Tw.World.DestroyImmediate(fuse);
        Assert.Equal(1, fuse.Destroys);
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void Execution_order_can_be_set_and_equal_orders_keep_creation_order()
    {
        var a = Make("A");
        var b = Make("B");
        var c = Make("C");
        // Gets the starts out of the way, so the cleared journal holds plain frames.
        Tw.Step();
        journal.Clear();
        Tw.Step();
        Assert.Equal(["A.Update", "B.Update", "C.Update"], journal.Where(j => j.EndsWith(".Update")));

        // Set before an Early is added. A lower number runs sooner, so E updates first although it
        // was created last.
        Tw.World.SetExecutionOrder(typeof(Early), -10);
        Recorder.Add<Early>(Tw.Create("E"), journal, "E");
        Tw.Step();
        journal.Clear();
        Tw.Step();
        Assert.Equal(["E.Update", "A.Update", "B.Update", "C.Update"], journal.Where(j => j.EndsWith(".Update")));
        _ = (a, b, c);
    }

    [Fact]
    public void A_throwing_step_is_logged_with_the_component_and_the_frame_goes_on()
    {
        // Added before the recorder, so an exception that ended the frame would keep After.Update
        // out of the journal.
        Tw.Create("Bad").AddComponent<Thrower>();
        var after = Make("After");
        Tw.Step();
        Assert.Contains("After.Update", journal);
        var error = Assert.Single(Tw.Errors);
        Assert.StartsWith("InvalidOperationException in Thrower.Update on 'Bad': boom", error);
    }

    [Fact]
    public void Required_companions_are_added_first()
    {
        var obj = Tw.Create("Rotor");
        obj.AddComponent<NeedsRecorder>();
        // The attribute adds the Recorder ahead of the component that needs it. Index 0 is taken
        // from the moment the object is made.
        Assert.IsType<Recorder>(obj.Components[1]);
        Assert.IsType<NeedsRecorder>(obj.Components[2]);
        // A second add finds the Recorder already there and does not add another.
        obj.AddComponent<NeedsRecorder>();
        Assert.Single(obj.GetComponents<Recorder>());
    }

    [Fact]
    public void Application_pause_reaches_live_components()
    {
        var p = Tw.Create<PauseWatcher>("P");
        Tw.World.SetApplicationPaused(true);
        Tw.World.SetApplicationPaused(false);
        Assert.Equal([true, false], p.Seen);
    }

    [Fact]
    public void Disposing_the_world_destroys_everything_and_clears_the_current_world()
    {
        var world = Tw.World;
        Make("A");
        // An object kept across scene loads must also go when the world is disposed.
        world.Scenes.DontDestroyOnLoad(Make("Kept").SceneObject);
        Tw.Dispose();
        Assert.Contains("A.Destroy", journal);
        Assert.Contains("Kept.Destroy", journal);
        Assert.Null(World.CurrentOrNull);
    }

    /// <summary>
    /// A type of its own, because the execution order is set per type and must not move the plain
    /// recorders.
    /// </summary>
    public sealed class Early : Recorder
    {
    }

    private sealed class Thrower : SceneComponent
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    private sealed class DestroysItsObject : SceneComponent
    {
        public int Destroys { get; private set; }

        protected override void OnDestroy()
        {
            // Counted before the nested call, so a second run would be seen.
            Destroys++;
            World.DestroyImmediate(SceneObject);
        }
    }

    [RequiresComponent(typeof(Recorder))]
    private sealed class NeedsRecorder : SceneComponent
    {
    }

    private sealed class PauseWatcher : SceneComponent
    {
        public List<bool> Seen { get; } = new();

        protected override void OnApplicationPause(bool paused) => Seen.Add(paused);
    }
}
