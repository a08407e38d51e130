using Corvel.Engine;
using Corvel.Engine.Scripting;
using Corvel.Levels.Frame;
using Corvel.Testing;

namespace Corvel.Levels.Tests.Frame;

public sealed class RelayTests : IDisposable
{
    private readonly TestWorld tw = new();

    public void Dispose() => tw.Dispose();

    private TGraph Host<TGraph>() where TGraph : LevelGraph<TGraph>, new()
    {
        var host = tw.Create<TestHost<TGraph>>("Host");
        tw.Step();
        return host.Graph;
    }

    /// <summary>One node with an array parameter, reached by two inputs that link two and one variables.</summary>
    public sealed class ArrayGraph : LevelGraph<ArrayGraph>
    {
        private readonly GraphInput both;
        private readonly GraphInput first;

        public ArrayGraph()
        {
            var a = Obj(1, "A");
            var b = Obj(2, "B");
            var c = Obj(3, "C");
            var node = Node(4, new JournalNode(Journal, "n"));
            both = Input("Both").Then(node.Input(n => n.In(Targets.Fill(a, b))));
            first = Input("First").Then(node.Input(n => n.In(Targets.Fill(c))));
        }

        public ObjectList Targets { get; } = new();

        public List<string> Journal { get; } = new();

        public void Both() => both.Run();

        public void First() => first.Run();
    }

    [Fact]
    public void Array_parameters_grow_to_their_links_and_never_shrink()
    {
        tw.Create("A");
        tw.Create("B");
        tw.Create("C");
        var graph = Host<ArrayGraph>();
        Assert.Empty(graph.Targets.Items);

        graph.Both();
        var grown = graph.Targets.Items;
        graph.First();
        graph.Both();

        Assert.Equal(["n(A,B)", "n(C,B)", "n(A,B)"], graph.Journal);
        Assert.Same(grown, graph.Targets.Items);
    }

    /// <summary>A compare on <see cref="Flag"/> whose True successor clears the flag and runs the compare again.</summary>
    public sealed class CompareGraph : LevelGraph<CompareGraph>
    {
        public bool Flag = true;

        private readonly GraphInput test;

        public CompareGraph()
        {
            var compare = Node(1, new CompareBool());
            var compareIn = compare.Input(n => n.In(Flag));
            var clear = Node(2, new SetBool());
            var clearIn = clear.Input(n => n.False(out Flag));
            compare.On(n => n.True, Do(() => Journal.Add("true")), clearIn)
                .On(n => n.False, Do(() => Journal.Add("false")));
            clear.On(n => n.Out, compareIn);
            test = Input("Test").Then(compareIn);
        }

        public List<string> Journal { get; } = new();

        public void Test() => test.Run();
    }

    [Fact]
    public void Every_output_flag_is_read_before_the_first_successor_runs()
    {
        var graph = Host<CompareGraph>();
        graph.Test();
        Assert.Equal(["true", "false"], graph.Journal);
        Assert.False(graph.Flag);
    }

    /// <summary>Out leads to two steps, the first of which leads on; the node's event leads elsewhere.</summary>
    public sealed class OrderGraph : LevelGraph<OrderGraph>
    {
        private readonly GraphInput go;

        public OrderGraph()
        {
            var first = Node(1, new JournalNode(Journal, "first"));
            var firstTargets = new ObjectList();
            var second = Node(2, new JournalNode(Journal, "second"));
            var secondTargets = new ObjectList();
            var third = Node(3, new JournalNode(Journal, "third"));
            var thirdTargets = new ObjectList();
            var secondIn = second.Input(n => n.In(secondTargets.Fill()));
            var thirdIn = third.Input(n => n.In(thirdTargets.Fill()));
            first.On(n => n.Out, secondIn, thirdIn);
            first.After(nameof(JournalNode.Done)).Then(Do(() => Journal.Add("first done")));
            second.On(n => n.Out, Do(() => Journal.Add("after second")));
            go = Input("Go").Then(first.Input(n => n.In(firstTargets.Fill())));
        }

        public List<string> Journal { get; } = new();

        public void Go() => go.Run();
    }

    [Fact]
    public void Events_raised_inside_a_call_run_first_then_successors_run_depth_first_in_link_order()
    {
        var graph = Host<OrderGraph>();
        graph.Go();
        Assert.Equal(["first()", "first done", "second()", "after second", "third()"], graph.Journal);
    }

    /// <summary>A method call with a result and a property read on the object "Target".</summary>
    public sealed class CallGraph : LevelGraph<CallGraph>
    {
        public bool Poked;
        public string State = "unset";
        public int Runs;

        private readonly GraphInput go;

        public CallGraph()
        {
            var target = Obj(1, "Target");
            var count = Node(2, new SetInt());
            var countIn = count.Input(n => n.In(Runs + 1, out Runs));
            var poke = Call<TestTarget, bool>(target, c => c.Poke(), r => Poked = r).Then(countIn);
            var read = Read<TestTarget, string>(target, c => c.State, s => State = s);
            go = Input("Go").Then(poke, read);
        }

        public void Go() => go.Run();
    }

    [Fact]
    public void A_call_without_its_component_keeps_its_last_result_and_still_runs_its_successors()
    {
        var target = tw.Create("Target");
        var graph = Host<CallGraph>();

        graph.Go();
        Assert.Equal((false, "", 1), (graph.Poked, graph.State, graph.Runs));

        var component = target.AddComponent<TestTarget>();
        graph.Go();
        Assert.Equal((true, "idle", 2), (graph.Poked, graph.State, graph.Runs));

        tw.World.DestroyImmediate(component);
        graph.Poked = false;
        graph.Go();
        Assert.Equal((true, "", 3), (graph.Poked, graph.State, graph.Runs));
    }

    /// <summary>Hears "Cube" and runs a node that throws.</summary>
    public sealed class ThrowingGraph : LevelGraph<ThrowingGraph>
    {
        public ThrowingGraph()
        {
            var cube = Obj(1, "Cube");
            Listen<TestSolvedEvent>(2, cube, nameof(TestSolvedEvent.SolvedEvent))
                .Then(Do(() => throw new InvalidOperationException("node failed")), Do(() => Journal.Add("never")));
        }

        public List<string> Journal { get; } = new();
    }

    [Fact]
    public void A_chain_that_throws_is_logged_with_its_graph_and_the_frame_goes_on()
    {
        var cube = tw.Create<TestSolvedEvent>("Cube");
        var graph = Host<ThrowingGraph>();
        cube.Raise();
        tw.Step();
        Assert.Empty(graph.Journal);
        var error = Assert.Single(tw.Errors);
        Assert.StartsWith("InvalidOperationException in ThrowingGraph.Instance_SolvedEvent_2 on 'Host': node failed", error);
    }

    [Fact]
    public void A_node_or_event_the_frame_cannot_drive_is_refused_when_the_graph_is_built()
    {
        Assert.Throws<ArgumentException>(() => new BadEventGraph());
        Assert.Throws<ArgumentException>(() => new BadDelayGraph());
    }

    public sealed class BadEventGraph : LevelGraph<BadEventGraph>
    {
        public BadEventGraph() => Listen<TestSolvedEvent>(1, Obj(2, "Cube"), "Solved");
    }

    public sealed class BadDelayGraph : LevelGraph<BadDelayGraph>
    {
        public BadDelayGraph() => Node(1, new Game.Services.ScriptNodes.DelayAction());
    }
}
