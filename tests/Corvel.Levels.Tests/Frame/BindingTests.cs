/*
 * Checks how a level graph ties its named variables and event nodes to a running world. Each test
 * creates a host for one of the small graphs nested here, and then looks at variable values,
 * listener counts or the graph's Journal, often after raising component events by hand. Creating a
 * host binds nothing by itself: names are looked up and listeners installed when Tw.Step runs
 * frames, so where a step stands among the calls is part of what is tested. Journals are compared
 * as whole lists because entries are appended in the order the chains run.
 */
using Corvel.Engine;
using Corvel.Levels.Frame;
using Corvel.Testing;

namespace Corvel.Levels.Tests.Frame;

public sealed class BindingTests : WorldTest
{
    /// <summary>Hears "Cube"'s solved event, "Receiver"'s touch and the master's start, and can be poked through an input.</summary>
    public sealed class CubeGraph : LevelGraph<CubeGraph>
    {
        private readonly GraphInput poke;

        public CubeGraph()
        {
            Cube = Obj(1, "Cube");
            Receiver = Obj(2, "Receiver");
            poke = Input("Poke");
            // Without a GraphMaster in the world this chain stays silent, which is why several
            // tests expect a journal that has no "start".
            Chain(MasterEvents(3).Start, Note("start"));
            Chain(On<TestSolvedEvent>(4, Cube), Note("solved"));
            Chain(On<TestReceiver>(5, Receiver).Event(nameof(TestReceiver.Touched)), Note("touched"));
            // Node 6 writes "note()" and its Done event leads to node 7, which writes the cube as
            // it stands at that moment: "echo(Cube)" when bound, "echo(none)" when not.
            Chain(poke, Node(6, new JournalNode(Journal, "note"), (n, o) => n.In(o)), When(nameof(JournalNode.Done)),
                Node(7, new JournalNode(Journal, "echo"), (n, o) => n.In(o), Cube));
        }

        public SceneVariable Cube { get; }

        public SceneVariable Receiver { get; }

        /// <summary>
        /// The initializer runs before the constructor body, so the journal nodes built there
        /// receive the same list that the tests read later.
        /// </summary>
        public List<string> Journal { get; } = new();

        public void Poke() => poke.Run();

        private GraphStep Note(string what) => Do(() => Journal.Add(what));
    }

    [Fact]
    public void Start_finds_names_adds_missing_event_components_and_only_looks_up_the_others()
    {
        var cube = Tw.Create("Cube");
        var receiver = Tw.Create("Receiver");
        var host = Tw.Create<TestHost<CubeGraph>>("Host");
        // No frame has run yet, so the name is unresolved and the cube has no event component.
        Assert.Null(host.Graph.Cube.Value);
        Assert.Null(cube.GetComponent<TestSolvedEvent>());

        Tw.Step();
        Assert.Same(cube, host.Graph.Cube.Value);
        Assert.Same(cube, host.Graph.Cube.Previous);
        // The cube was created bare, so the component found here was added by the graph, with a
        // single listener on it.
        Assert.Equal(1, cube.GetComponent<TestSolvedEvent>()!.Listeners);
        // The same step adds no TestReceiver to the bare receiver: that component is only looked
        // up.
        Assert.Null(receiver.GetComponent<TestReceiver>());

        cube.GetComponent<TestSolvedEvent>()!.Raise();
        Assert.Equal(["solved"], host.Graph.Journal);
    }

    [Fact]
    public void An_event_node_hears_every_event_of_its_component_linked_or_not()
    {
        var receiver = Tw.Create<TestReceiver>("Receiver");
        var host = Tw.Create<TestHost<CubeGraph>>("Host");
        Tw.Step();
        // Only Touched has a chain, yet Dropped has a listener too. The drop below is therefore
        // heard but leaves no journal entry.
        Assert.Equal((1, 1), (receiver.DroppedListeners, receiver.TouchedListeners));
        receiver.Drop(Tw.Create("Item"));
        receiver.Touch();
        Assert.Equal(["touched"], host.Graph.Journal);
    }

    [Fact]
    public void Disabling_and_enabling_reinstalls_each_listener_exactly_once_without_finding_again()
    {
        var master = Tw.Create<GraphMaster>("Master");
        var cube = Tw.Create<TestSolvedEvent>("Cube");
        var receiver = Tw.Create<TestReceiver>("Receiver");
        var host = Tw.Create<TestHost<CubeGraph>>("Host");
        Tw.Step();
        var globals = master.GetComponent<GraphGlobalEvents>()!;
        Assert.Equal(["start"], host.Graph.Journal);

        host.Enabled = false;
        Assert.Equal(0, cube.Listeners);
        Assert.Equal(0, receiver.Listeners);
        cube.Raise();
        receiver.Touch();
        Assert.Equal(["start"], host.Graph.Journal);

        // A second object with the same name appears while the host is disabled. Its zero
        // listeners below show that enabling goes back to the object already held and does not
        // search by name.
        var stranger = Tw.Create<TestReceiver>("Receiver");
        host.Enabled = true;
        Tw.Step(3);
        Assert.Equal(1, cube.Listeners);
        // Two means one listener for Dropped and one for Touched, not a double installation.
        Assert.Equal(2, receiver.Listeners);
        Assert.Equal(0, stranger.Listeners);
        // Three frames have passed since enabling, and the start has not been noted a second time.
        Assert.Single(host.Graph.Journal, "start");
        // One listener for the start and one for the late start, also back to one each.
        Assert.Equal(2, ListenerCount(globals));

        cube.Raise();
        receiver.Touch();
        Assert.Equal(["start", "solved", "touched"], host.Graph.Journal);
    }

    [Fact]
    public void A_destroyed_variable_stays_none_and_its_listeners_go_with_it()
    {
        var cube = Tw.Create<TestSolvedEvent>("Cube");
        var host = Tw.Create<TestHost<CubeGraph>>("Host");
        Tw.Step();
        Tw.World.Destroy(cube.SceneObject);
        Tw.Step();
        // Any new search for "Cube" would find this object, so the null values and zero listeners
        // below show that none is made, neither by stepping nor by enabling.
        var second = Tw.Create<TestSolvedEvent>("Cube");
        host.Enabled = false;
        host.Enabled = true;
        host.Graph.Poke();
        Tw.Step(2);

        Assert.Null(host.Graph.Cube.Value);
        Assert.Null(host.Graph.Cube.Previous);
        Assert.Equal(0, second.Listeners);
        // The chain still runs to its end; node 7 is simply given no object.
        Assert.Equal(["note()", "echo(none)"], host.Graph.Journal);
    }

    [Fact]
    public void A_node_event_heard_while_disabled_runs_its_chain_and_enabling_leaves_one_listener()
    {
        var cube = Tw.Create<TestSolvedEvent>("Cube");
        var host = Tw.Create<TestHost<CubeGraph>>("Host");
        Tw.Step();
        host.Enabled = false;

        host.Graph.Poke();
        Assert.Equal(["note()", "echo(Cube)"], host.Graph.Journal);
        // Running the chain has put the cube's listener back although the host is still disabled.
        // Enabling must then leave the count at one instead of adding a second.
        Assert.Equal(1, cube.Listeners);

        host.Enabled = true;
        Assert.Equal(1, cube.Listeners);
    }

    [Fact]
    public void An_input_called_before_start_runs_with_nothing_bound()
    {
        Tw.Create("Cube");
        var host = Tw.Create<TestHost<CubeGraph>>("Host");
        // No step has run, so the cube exists in the world while the variable is still empty. The
        // input does not wait for binding.
        host.Graph.Poke();
        Assert.Equal(["note()", "echo(none)"], host.Graph.Journal);
    }

    /// <summary>Keeps the item last dropped on "Receiver" and hears that item's solved event; two variables hear "Receiver".</summary>
    public sealed class DropGraph : LevelGraph<DropGraph>
    {
        public DropGraph()
        {
            var receiver = Obj(1, "Receiver");
            // There is no name to look up, so the variable stays empty until a drop fills it.
            Dropped = Obj(2);
            var alsoReceiver = Obj(3, "Receiver");
            // The Dropped event has this relay but no chain. Setting the variable is its whole
            // effect, and that moves the listener of event node 7.
            var first = On<TestReceiver>(4, receiver).Store<TestReceiver.DroppedEventArgs>(e => Dropped.Set(e.Item));
            Chain(first.Event(nameof(TestReceiver.Touched)), Note("first"));
            Chain(On<TestReceiver>(6, alsoReceiver).Event(nameof(TestReceiver.Touched)), Note("second"));
            Chain(On<TestSolvedEvent>(7, Dropped), Do(() => Journal.Add("solved " + Dropped.Value?.Name)));
        }

        public SceneVariable Dropped { get; }

        public List<string> Journal { get; } = new();

        private GraphStep Note(string what) => Do(() => Journal.Add(what));
    }

    [Fact]
    public void A_relay_writing_a_new_object_moves_the_variables_listeners_to_it()
    {
        var receiver = Tw.Create<TestReceiver>("Receiver");
        var a = Tw.Create("A");
        var b = Tw.Create("B");
        var host = Tw.Create<TestHost<DropGraph>>("Host");
        Tw.Step();

        receiver.Drop(a);
        // The object was created bare and no frame has passed since the drop, so the component and
        // its listener were added within the Drop call itself.
        var aSolved = a.GetComponent<TestSolvedEvent>()!;
        Assert.Equal(1, aSolved.Listeners);
        receiver.Drop(b);
        Assert.Equal(0, aSolved.Listeners);
        // This raise must leave no trace: after the second drop only B's event is heard, so the
        // journal holds "solved B" alone.
        aSolved.Raise();
        b.GetComponent<TestSolvedEvent>()!.Raise();
        Assert.Equal(["solved B"], host.Graph.Journal);
    }

    [Fact]
    public void Two_variables_on_one_object_each_hear_its_event_in_declaration_order()
    {
        var receiver = Tw.Create<TestReceiver>("Receiver");
        var host = Tw.Create<TestHost<DropGraph>>("Host");
        Tw.Step();
        // Reinstalling the listeners could change their order on the shared receiver; the journal
        // shows that "first" still comes before "second".
        host.Enabled = false;
        host.Enabled = true;
        receiver.Touch();
        Assert.Equal(["first", "second"], host.Graph.Journal);
    }

    /// <summary>Hears the master's start and an object "Late" that appears after the level started.</summary>
    public sealed class OwnerGraph : LevelGraph<OwnerGraph>
    {
        public OwnerGraph()
        {
            var (start, late) = MasterEvents(1);
            Chain(start, Note("start"));
            Chain(late, Note("late start"));
            // "Late" is named directly as the event's owner, with no variable declared for it.
            Chain(OnOwner<TestSolvedEvent>(2, "Late"), Note("late solved"));
        }

        public List<string> Journal { get; } = new();

        private GraphStep Note(string what) => Do(() => Journal.Add(what));
    }

    [Fact]
    public void Event_owners_missing_at_start_are_looked_up_every_frame_until_found()
    {
        var host = Tw.Create<TestHost<OwnerGraph>>("Host");
        // Two frames pass with neither the master nor "Late" in the world, so the first lookups
        // come up empty.
        Tw.Step(2);
        var master = Tw.Create<GraphMaster>("Master");
        var late = Tw.Create<TestSolvedEvent>("Late");
        Assert.Equal(0, late.Listeners);

        // One frame is enough to find both owners. The start notes are checked only after one more
        // step.
        Tw.Step();
        Assert.Equal(1, late.Listeners);
        Assert.Equal(2, ListenerCount(master.GetComponent<GraphGlobalEvents>()!));
        Tw.Step();
        late.Raise();
        Assert.Equal(["start", "late start", "late solved"], host.Graph.Journal);
    }

    /// <summary>Holds the master object in a variable whose sync carries the start listener; and a component reference.</summary>
    public sealed class MasterVariableGraph : LevelGraph<MasterVariableGraph>
    {
        public MasterVariableGraph()
        {
            Master = MasterObj(1);
            Target = Component<TestTarget>(2, "Target");
            Chain(On<GraphGlobalEvents>(0, Master).Event(nameof(GraphGlobalEvents.GraphStart)), Do(() => Journal.Add("start")));
        }

        public SceneVariable Master { get; }

        public ComponentVariable<TestTarget> Target { get; }

        public List<string> Journal { get; } = new();
    }

    [Fact]
    public void A_variable_bound_to_the_master_object_takes_it_at_start_and_hears_the_start()
    {
        var master = Tw.Create<GraphMaster>("Master");
        var target = Tw.Create<TestTarget>("Target");
        var host = Tw.Create<TestHost<MasterVariableGraph>>("Host");
        // The master has no global events component yet, so event node 0 relies on it being there
        // by the time the graph starts.
        Assert.Null(master.GetComponent<GraphGlobalEvents>());

        Tw.Step(2);
        Assert.Same(master.SceneObject, host.Graph.Master.Value);
        Assert.Same(target, host.Graph.Target.Value);
        Assert.Equal(["start"], host.Graph.Journal);
    }

    [Fact]
    public void A_component_variable_whose_object_is_missing_keeps_its_value()
    {
        var host = Tw.Create<TestHost<MasterVariableGraph>>("Host");
        var kept = Tw.Create<TestTarget>("Elsewhere");
        // Set by hand before the start. No object named "Target" exists, and the failed lookup
        // must not overwrite this value with null.
        host.Graph.Target.Value = kept;
        Tw.Step();
        Assert.Same(kept, host.Graph.Target.Value);
    }

    /// <summary>
    /// Adds up the subscribers of both global events. A field-like event is stored in a private
    /// field of the same name, which reflection can read from outside the class. If either event
    /// were given custom accessors, GetField would return null and this would throw.
    /// </summary>
    private static int ListenerCount(GraphGlobalEvents events)
    {
        var start = typeof(GraphGlobalEvents).GetField(nameof(GraphGlobalEvents.GraphStart),
            System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.GetValue(events) as Delegate;
        var late = typeof(GraphGlobalEvents).GetField(nameof(GraphGlobalEvents.GraphLateStart),
            System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.GetValue(events) as Delegate;
        // A delegate field is null while nobody subscribes, which counts as zero. One start and
        // one late start listener give 1 + 1 = 2.
        return (start?.GetInvocationList().Length ?? 0) + (late?.GetInvocationList().Length ?? 0);
    }
}
