using BenchmarkDotNet.Attributes;
using Corvel.Engine;
using Corvel.Engine.Scripting;
using Corvel.Levels.Frame;

namespace Corvel.Benchmarks;

/// <summary>
/// The level-graph frame: one frame of a world running 50 idle graphs (each graph's frame is the early return of
/// its event-owner check), the same 50 graph frames without the engine around them, one run of a chain of 1,000
/// relays, each of which syncs a variable, fills an array parameter, calls its node and follows its output, and
/// the build of a graph of the largest size the levels have (130 nodes and variables), as every level load and
/// the graph lint make it.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class GraphBenchmarks : WorldBenchmark
{
    private const int IdleGraphs = 50;

    private readonly List<IdleGraph> idle = new();
    private ChainGraph chain = null!;

    [GlobalSetup]
    public void Setup()
    {
        OpenWorld();
        world.Scenes.Load("Bench", b =>
        {
            b.Add<GraphMaster>(b.Object("Master"));
            for (var i = 0; i < 8; i++) b.Add<Solved>(b.Object("Item " + i));
            for (var i = 0; i < IdleGraphs; i++) idle.Add(b.Add<IdleHost>(b.Object("Graph " + i)).ExposedVariables!);
            chain = b.Add<ChainHost>(b.Object("Chain")).ExposedVariables!;
        });
        for (var i = 0; i < 10; i++) world.Step();
    }

    [Benchmark]
    public void WorldFrameWith50IdleGraphs() => world.Step();

    [Benchmark]
    public void HostFrameOf50IdleGraphs()
    {
        for (var i = 0; i < idle.Count; i++) idle[i].HostFrame();
    }

    [Benchmark]
    public int ChainOf1000Relays()
    {
        chain.Go();
        return chain.Runs;
    }

    [Benchmark]
    public LevelGraph BuildGraphOf130Elements() => new LargeGraph();

    public sealed class Solved : EventNode
    {
        public event EventHandler? SolvedEvent;

        public void Raise() => SolvedEvent?.Invoke(this, EventArgs.Empty);
    }

    /// <summary>A graph at rest: the master's start events bound, eight listened objects, a delay not running.</summary>
    public sealed class IdleGraph : LevelGraph<IdleGraph>
    {
        public bool Done;

        public IdleGraph()
        {
            var items = new SceneVariable[8];
            for (var i = 0; i < 8; i++) items[i] = Obj(20 + i, "Item " + i);
            var setDone = Node(1, new SetBool(), n => n.True(out Done));
            Chain(MasterEvents(0).Start, Delay(2, 1f), setDone);
            for (var i = 0; i < 8; i++) Chain(On<Solved>(10 + i, items[i]), setDone);
        }
    }

    public sealed class IdleHost : GraphComponent<IdleGraph>
    {
    }

    public sealed class CountNode : LogicNode
    {
        public bool Out => true;

        public int Calls { get; private set; }

        public void In(SceneObject?[] Target) => Calls += Target.Length;
    }

    /// <summary>An input socket that starts a chain of 1,000 relays.</summary>
    public sealed class ChainGraph : LevelGraph<ChainGraph>
    {
        private readonly GraphInput go;

        public ChainGraph()
        {
            var item = Obj(0, "Item 0");
            GraphStep? next = null;
            for (var i = 1000; i >= 1; i--)
            {
                var node = Node(i, new CountNode(), (n, o) => n.In(o), item);
                if (next is not null) node.Then(next);
                next = node;
            }
            go = Input("Go").Then(next!, Node(1001, new SetInt(), n => n.In(Runs + 1, out Runs)));
        }

        public int Runs;

        public void Go() => go.Run();
    }

    public sealed class ChainHost : GraphComponent<ChainGraph>
    {
    }

    /// <summary>
    /// 130 elements: 20 listened objects with their event nodes, and 18 chains of five nodes (a count, a toggle
    /// with two objects named inline, a set-bool, a delay and a compare with both outputs linked).
    /// </summary>
    public sealed class LargeGraph : LevelGraph<LargeGraph>
    {
        public int Count;
        public bool Flag;

        private static readonly string[] Renderer = ["renderer"];

        public LargeGraph()
        {
            var items = new SceneVariable[20];
            for (var i = 0; i < items.Length; i++) items[i] = Obj(i, "Item " + i);
            for (var i = 0; i < items.Length; i++) Chain(On<Solved>(100 + i, items[i]), Step(i % 18));
        }

        private readonly GraphStep[] steps = new GraphStep[18];

        private GraphStep Step(int k) => steps[k] ??= Chain(
            Node(200 + 5 * k, new SetInt(), n => n.In(Count + 1, out Count)),
            Node(201 + 5 * k, new ToggleComponent(), (n, o) => n.Toggle(o, Renderer), "Lamp " + k, "Spare " + k),
            Node(202 + 5 * k, new SetBool(), n => n.True(out Flag)),
            Delay(203 + 5 * k, 0.5f),
            Node(204 + 5 * k, new CompareBool(), n => n.In(Flag)).On(n => n.True, Do(() => Count++)).On(n => n.False, Do(() => Count--)));
    }
}
