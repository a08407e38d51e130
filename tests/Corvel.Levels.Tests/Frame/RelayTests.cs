/*
 * Checks how running one node leads to the next: how linked objects fill array parameters, when
 * output flags are read, the order in which successors and events run, what calls do without their
 * component, and what becomes of a chain that throws. Most tests host a small graph through Host,
 * start it with a method that runs one of its inputs, and compare a journal or public variables.
 * The last theory only constructs graphs, each of which must be refused with an exact message.
 */
using Corvel.Engine;
using Corvel.Engine.Scripting;
using Corvel.Levels.Frame;
using Corvel.Testing;

namespace Corvel.Levels.Tests.Frame;

public sealed class RelayTests : WorldTest
{
    /// <summary>
    /// The tests create the named scene objects before calling this, so that they exist when the
    /// graph starts; the one step lets it run a frame first.
    /// </summary>
    private TGraph Host<TGraph>() where TGraph : LevelGraph<TGraph>, new()
    {
        var host = Tw.Create<TestHost<TGraph>>("Host");
        Tw.Step();
        return host.Graph;
    }

    /// <summary>One node with an array parameter, reached by two inputs that link two and one objects.</summary>
    public sealed class ArrayGraph : LevelGraph<ArrayGraph>
    {
        private readonly GraphInput both;
        private readonly GraphInput first;

        public ArrayGraph()
        {
            // Both inputs lead to this one node and so share its array; what one relay writes is
            // still there when the other runs.
            Node4 = Node(4, new JournalNode(Journal, "n"));
            both = Input("Both").Then(Node4.Input((n, o) => n.In(o), "A", "B"));
            first = Input("First").Then(Node4.Input((n, o) => n.In(o), "C"));
        }

        public GraphNode<JournalNode> Node4 { get; }

        public List<string> Journal { get; } = new();

        public void Both() => both.Run();

        public void First() => first.Run();
    }

    [Fact]
    public void Array_parameters_grow_to_their_links_and_never_shrink()
    {
        Tw.Create("A");
        Tw.Create("B");
        Tw.Create("C");
        var graph = Host<ArrayGraph>();
        // Hosting and stepping do not size the array; it stays empty until a relay that links
        // objects runs.
        Assert.Empty(graph.Node4.Objects);

        graph.Both();
        var grown = graph.Node4.Objects;
        graph.First();
        graph.Both();

        // First writes only slot 0, so the second call still sees B from the call before: (A,B)
        // becomes (C,B), not (C).
        Assert.Equal(["n(A,B)", "n(C,B)", "n(A,B)"], graph.Journal);
        Assert.Same(grown, graph.Node4.Objects);
    }

    [Fact]
    public void An_array_parameter_grown_by_a_short_relay_first_grows_again_for_a_longer_one_keeping_what_it_holds()
    {
        Tw.Create("A");
        Tw.Create("B");
        Tw.Create("C");
        var graph = Host<ArrayGraph>();

        graph.First();
        var shortList = graph.Node4.Objects;
        graph.Both();
        // The array of length 1 cannot hold two links, so it is replaced by one of length 2. A
        // reference taken earlier then no longer shows what the node uses.
        Assert.NotSame(shortList, graph.Node4.Objects);
        graph.First();

        // The last First run again replaces only slot 0 and leaves B, so the array stays at two.
        Assert.Equal(["n(C)", "n(A,B)", "n(C,B)"], graph.Journal);
        Assert.Equal(2, graph.Node4.Objects.Length);
    }

    /// <summary>
    /// A compare on <see cref="Flag"/> whose True successor clears the flag and runs the compare again; and a
    /// set-bool whose outputs are linked in the opposite of its own order.
    /// </summary>
    public sealed class CompareGraph : LevelGraph<CompareGraph>
    {
        public bool Flag = true;

        private readonly GraphInput test;
        private readonly GraphInput set;

        public CompareGraph()
        {
            // The lambda reads Flag anew on each run, which is how the second pass sees the value
            // that clear has written.
            var compare = Node(1, new CompareBool(), n => n.In(Flag));
            // Leads back to compare, so compare must be declared first and gets its own outputs
            // linked only afterwards. The loop ends because the second pass finds Flag false and
            // takes the False output.
            var clear = Node(2, new SetBool(), n => n.False(out Flag)).Then(compare);
            compare.On(n => n.True, Note("true"), clear).On(n => n.False, Note("false"));
            test = Input("Test").Then(compare);

            var setter = Node(3, new SetBool(), n => n.True(out Flag));
            // Linked in reverse on purpose: the node's own order is Out, then SetTrue.
            setter.On(n => n.SetTrue, Note("set true")).On(n => n.Out, Note("out"));
            set = Input("Set").Then(setter);
        }

        public List<string> Journal { get; } = new();

        public void Test() => test.Run();

        public void Set() => set.Run();

        private GraphStep Note(string what) => Do(() => Journal.Add(what));
    }

    [Fact]
    public void Every_output_flag_is_read_before_the_first_successor_runs()
    {
        var graph = Host<CompareGraph>();
        graph.Test();
        // The outer pass reads True = true and False = false, then runs its successors. Those
        // clear Flag and run compare again, which notes "false". Back in the outer pass, False
        // counts as the value read at the start, so nothing more is written; reading it only now
        // would find true and give a second "false".
        Assert.Equal(["true", "false"], graph.Journal);
        Assert.False(graph.Flag);
    }

    [Fact]
    public void Outputs_run_in_the_nodes_own_order_whatever_order_they_were_linked_in()
    {
        var graph = Host<CompareGraph>();
        graph.Set();
        Assert.Equal(["out", "set true"], graph.Journal);
    }

    /// <summary>Out leads to two steps, the first of which leads on; the node's event leads elsewhere.</summary>
    public sealed class OrderGraph : LevelGraph<OrderGraph>
    {
        private readonly GraphInput go;

        public OrderGraph()
        {
            var second = Node(2, new JournalNode(Journal, "second"), (n, o) => n.In(o)).Then(Note("after second"));
            // Both nodes are successors of first's Out, and second has a successor of its own,
            // which tells depth-first order apart from breadth-first.
            var first = Node(1, new JournalNode(Journal, "first"), (n, o) => n.In(o))
                .Then(second, Node(3, new JournalNode(Journal, "third"), (n, o) => n.In(o)));
            // Done is raised inside JournalNode.In, before the call returns, so this note comes
            // ahead of anything linked to Out.
            Chain(first.After(nameof(JournalNode.Done)), Note("first done"));
            go = Input("Go").Then(first);
        }

        public List<string> Journal { get; } = new();

        public void Go() => go.Run();

        private GraphStep Note(string what) => Do(() => Journal.Add(what));
    }

    [Fact]
    public void Events_raised_inside_a_call_run_first_then_successors_run_depth_first_in_link_order()
    {
        var graph = Host<OrderGraph>();
        graph.Go();
        // Breadth-first order would put "third()" before "after second". The brackets are empty
        // because no objects are linked.
        Assert.Equal(["first()", "first done", "second()", "after second", "third()"], graph.Journal);
    }

    /// <summary>
    /// On the object "Target": a method call with a result, a property read, and a call that takes the variable
    /// <see cref="Shown"/>, whose object's solved event the graph hears.
    /// </summary>
    public sealed class CallGraph : LevelGraph<CallGraph>
    {
        public bool Poked;
        /// <summary>
        /// Starts at a value that neither the component nor an empty read gives, so a test can tell
        /// that the read wrote to it.
        /// </summary>
        public string State = "unset";
        public int Runs;

        private readonly GraphInput go;
        private readonly GraphInput show;

        public CallGraph()
        {
            // Has no name to bind, so it stays empty until a test assigns its Value.
            Shown = Obj(1);
            // Runs + 1 is worked out on each run, so Runs counts how often the call's successor
            // was reached, with or without a TestTarget.
            var count = Node(2, new SetInt(), n => n.In(Runs + 1, out Runs));
            go = Input("Go").Then(Call<TestTarget, bool>("Target", c => c.Poke(), r => Poked = r).Then(count),
                Read<TestTarget, string>("Target", c => c.State, s => State = s));
            show = Input("Show").Then(Call<TestTarget>("Target", (c, o) => c.Show(o[0]), Shown));
            Chain(On<TestSolvedEvent>(3, Shown), Do(() => Runs += 10));
        }

        public SceneVariable Shown { get; }

        public void Go() => go.Run();

        public void Show() => show.Run();
    }

    [Fact]
    public void A_call_without_its_component_keeps_its_last_result_and_still_runs_its_successors()
    {
        var target = Tw.Create("Target");
        var graph = Host<CallGraph>();

        graph.Go();
        // Without a TestTarget the read still writes, turning "unset" into an empty string, and
        // the count goes to 1.
        Assert.Equal((false, "", 1), (graph.Poked, graph.State, graph.Runs));

        // Added after the graph has started and already run once, so the call must look for its
        // component again on a later run.
        var component = target.AddComponent<TestTarget>();
        graph.Go();
        Assert.Equal((true, "idle", 2), (graph.Poked, graph.State, graph.Runs));

        Tw.World.DestroyImmediate(component);
        // Cleared by hand so that the next run shows where the result comes from: true can only be
        // the result kept from the earlier Poke.
        graph.Poked = false;
        graph.Go();
        // A call repeats its last result, but a property read falls back to the empty value, so
        // Poked is true while State is "".
        Assert.Equal((true, "", 3), (graph.Poked, graph.State, graph.Runs));
    }

    [Fact]
    public void A_call_copies_its_arguments_first_so_their_listeners_move_even_without_the_component()
    {
        var target = Tw.Create("Target");
        var item = Tw.Create("Item");
        var graph = Host<CallGraph>();
        graph.Shown.Value = item;

        graph.Show();
        // The item was created without this component; the graph added it when its listeners moved
        // there. The call had no TestTarget to reach, yet the handler raises Runs from 0 to 10.
        item.GetComponent<TestSolvedEvent>()!.Raise();
        Assert.Equal(10, graph.Runs);

        var component = target.AddComponent<TestTarget>();
        graph.Show();
        Assert.Same(item, component.Shown);
    }

    /// <summary>Hears "Cube" and runs a node that throws.</summary>
    public sealed class ThrowingGraph : LevelGraph<ThrowingGraph>
    {
        public ThrowingGraph()
        {
            var cube = Obj(1, "Cube");
            // Siblings under one Then: the exception from the first also keeps the second from
            // running.
            On<TestSolvedEvent>(2, cube).Then(Do(() => throw new InvalidOperationException("node failed")), Do(() => Journal.Add("never")));
        }

        public List<string> Journal { get; } = new();
    }

    [Fact]
    public void A_chain_that_throws_is_logged_with_its_graph_and_the_frame_goes_on()
    {
        var cube = Tw.Create<TestSolvedEvent>("Cube");
        var graph = Host<ThrowingGraph>();
        // The exception does not come out of Raise, or the test would end here; it reaches the log
        // instead.
        cube.Raise();
        Tw.Step();
        Assert.Empty(graph.Journal);
        var error = Assert.Single(Tw.Errors);
        // The handler name ends in 2, the id of the event node, so the log line leads back to its
        // declaration.
        Assert.StartsWith("InvalidOperationException in ThrowingGraph.Instance_SolvedEvent_2 on 'Host': node failed", error);
    }

    [Theory]
    [InlineData(typeof(UnknownEventGraph), "TestSolvedEvent has no event Solved that graphs can hear.")]
    [InlineData(typeof(SilentSourceGraph), "TestTarget has no event that graphs can hear.")]
    [InlineData(typeof(AmbiguousEventGraph), "event node 1 (TestReceiver) covers Dropped, Touched; link one of them with Event(name).")]
    [InlineData(typeof(DelayAsNodeGraph), "Declare node 1 (DelayAction) with Delay, Destroy or Section, which the frame drives.")]
    [InlineData(typeof(MessageAsNodeGraph), "Declare node 1 (ShowMessageBoxAction) with Message or TextLine, which keep the keys it shows.")]
    [InlineData(typeof(ConditionChainGraph), "node 1 (CompareBool) has no Out; link its outputs with On(n => n.True, ...).")]
    [InlineData(typeof(AfterRaiseGraph), "A socket call or raise ends its chain; nothing can follow it.")]
    [InlineData(typeof(NoInputGraph), "node 2 (JournalNode) has no input to lead to; declare it with one.")]
    public void A_graph_the_frame_cannot_drive_is_refused_when_it_is_built(Type graph, string error)
    {
        // Throws accepts only this exact exception type, while Activator wraps whatever a
        // constructor throws in a TargetInvocationException, so the inner one is unwrapped and
        // thrown again.
        var e = Assert.Throws<ArgumentException>(() =>
        {
            try
            {
                Activator.CreateInstance(graph);
            }
            catch (System.Reflection.TargetInvocationException t) when (t.InnerException is not null)
            {
                throw t.InnerException;
            }
        });
        Assert.Equal(error, e.Message);
    }

    [DeliberatelyBroken]
    public sealed class UnknownEventGraph : LevelGraph<UnknownEventGraph>
    {
        /// <summary>
        /// The event is called SolvedEvent, and names are matched in full.
        /// </summary>
        public UnknownEventGraph() => On<TestSolvedEvent>(1, Obj(2, "Cube")).Event("Solved");
    }

    [DeliberatelyBroken]
    public sealed class SilentSourceGraph : LevelGraph<SilentSourceGraph>
    {
        public SilentSourceGraph() => On<TestTarget>(1, Obj(2, "Cube"));
    }

    [DeliberatelyBroken]
    public sealed class AmbiguousEventGraph : LevelGraph<AmbiguousEventGraph>
    {
        /// <summary>
        /// TestReceiver has two events and the chain picks neither, so the frame cannot tell which
        /// one should start it.
        /// </summary>
        public AmbiguousEventGraph() => Chain(On<TestReceiver>(1, Obj(2, "Receiver")), Do(() => { }));
    }

    [DeliberatelyBroken]
    public sealed class DelayAsNodeGraph : LevelGraph<DelayAsNodeGraph>
    {
        public DelayAsNodeGraph() => Node(1, new Game.Services.ScriptNodes.DelayAction());
    }

    [DeliberatelyBroken]
    public sealed class MessageAsNodeGraph : LevelGraph<MessageAsNodeGraph>
    {
        public MessageAsNodeGraph() => Node(1, new Game.Services.ScriptNodes.ShowMessageBoxAction(), n => n.In("KEY", 0f, Game.MessageBox.BoxPosition.Bottom));
    }

    [DeliberatelyBroken]
    public sealed class ConditionChainGraph : LevelGraph<ConditionChainGraph>
    {
        /// <summary>
        /// CompareBool has only True and False outputs, and Chain links through Out.
        /// </summary>
        public ConditionChainGraph() => Chain(Node(1, new CompareBool(), n => n.In(true)), Do(() => { }));
    }

    [DeliberatelyBroken]
    public sealed class AfterRaiseGraph : LevelGraph<AfterRaiseGraph>
    {
        /// <summary>
        /// Do is an end step, so the node after it is refused; steps that should both run go side
        /// by side in one Then.
        /// </summary>
        public AfterRaiseGraph() => Chain(Input("Go"), Do(() => { }), Node(1, new SetBool(), n => n.True(out _)));
    }

    [DeliberatelyBroken]
    public sealed class NoInputGraph : LevelGraph<NoInputGraph>
    {
        /// <summary>
        /// Declared without the lambda that calls its input, so a chain has nothing to run when it
        /// gets there.
        /// </summary>
        public NoInputGraph() => Chain(Input("Go"), Node(2, new JournalNode([], "x")));
    }
}
