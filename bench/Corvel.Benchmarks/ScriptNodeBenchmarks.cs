using BenchmarkDotNet.Attributes;
using Corvel.Engine;
using Corvel.Game;
using Corvel.Game.Services.ScriptNodes;
using Corvel.Levels;
using Corvel.Levels.Frame;

namespace Corvel.Benchmarks;

/// <summary>
/// A level's script-node load: a graph of 100 saved-animation nodes that it steps every frame, 25 of them watching
/// a looping clip, beside a hint manager counting down over 30 offers; and one run of a chain that sets the state
/// of 10 puzzle items back and forth, flips 10 lamps through their visibility savers, switches 10 items' hints
/// and moves a crate between two layers, with the frame it runs in.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class ScriptNodeBenchmarks : WorldBenchmark
{
    public const int Doors = 100;
    public const int Watching = 25;
    public const int Offers = 30;
    public const int Targets = 10;

    private Bench_Nodes graph = null!;

    [GlobalSetup]
    public void Setup()
    {
        OpenWorld();
        GameContent.Register(world);
        var spin = new AnimationClip("Spin") { WrapMode = WrapMode.Loop };
        spin.SetCurve("", "Transform", "localPosition.y", AnimationCurve.Linear(0f, 0f, 1f, 1f));
        world.Scenes.Load("Bench", b =>
        {
            b.Add<HintManager>(b.Object("Hints"), h => h.HintTimes = [1e6f, 1e6f, 1e6f]);
            for (var i = 0; i < Doors; i++)
            {
                var door = b.Object("Door " + i);
                b.Add<Animation>(door).AddClip(spin, "Spin");
                b.Add<AnimationSaver>(door);
            }
            for (var i = 0; i < Offers; i++)
                b.Add<BenchItem>(b.Object("Item " + i), item => (item.PuzzleState, item.Hints) = (PuzzleItemBase.PuzzleStates.Active, ["HINT_" + i]));
            for (var i = 0; i < Targets; i++)
            {
                var lamp = b.Object("Lamp " + i);
                b.Add<MeshRenderer>(lamp);
                b.Add<VisibilitySaver>(lamp);
            }
            var crate = b.Object("Crate");
            b.Add<LayerSaver>(crate);
            b.Object("Lid", crate);
            b.Add<Bench_Nodes_Component>(b.Object("Graph"));
        });
        world.Step();
        graph = world.Find("Graph")!.GetComponent<Bench_Nodes_Component>()!.ExposedVariables!;
        graph.Begin();
        if (world.FindObjectsOfType<Animation>().Count(a => a.IsAnyPlaying) != Watching) throw new InvalidOperationException("The watched doors do not play.");
        if (HintManager.Instance!.AvailableHintItems.Count != Offers) throw new InvalidOperationException("Not every item offered its hint.");
        for (var i = 0; i < 300; i++) Frame();
    }

    [Benchmark(Description = "frame of 100 saved-animation nodes and the hint timer over 30 offers")]
    public void Frame() => world.Step();

    // With its frame: components switched on and off by a chain are taken up by the next frame, as in play.
    [Benchmark(Description = "chain of states, visibility, hints and a layer over 10 targets, and its frame")]
    public void Chain()
    {
        graph.Solve();
        world.Step();
    }

    /// <summary>A puzzle item that only holds its state and hints.</summary>
    public sealed class BenchItem : PuzzleItemBase
    {
    }
}

/// <summary>The benchmark's graph: its per-frame nodes, started once, and the chain that each solve runs.</summary>
public sealed class Bench_Nodes : LevelGraph<Bench_Nodes>
{
    private readonly GraphInput begin;
    private readonly GraphInput solve;

    public Bench_Nodes()
    {
        begin = Input(nameof(Begin));
        solve = Input(nameof(Solve));
        var doors = new List<GraphStep>();
        for (var i = 0; i < ScriptNodeBenchmarks.Doors; i++)
        {
            var watched = i < ScriptNodeBenchmarks.Watching;
            doors.Add(Node(100 + i, new PlaySavedAnimationAction(),
                (n, o) => n.In(o, watched ? "Spin" : "Still", 1f, WrapMode.Loop, false, false, watched), "Door " + i));
        }
        begin.Then([.. doors]);
        Link[] items = Enumerable.Range(0, ScriptNodeBenchmarks.Targets).Select(i => (Link)("Item " + i)).ToArray();
        Link[] lamps = Enumerable.Range(0, ScriptNodeBenchmarks.Targets).Select(i => (Link)("Lamp " + i)).ToArray();
        Chain(solve,
            Node(1, new SetPuzzleStateAction(), (n, o) => n.In(o, PuzzleItemBase.PuzzleStates.Inactive), items),
            Node(2, new SetPuzzleStateAction(), (n, o) => n.In(o, PuzzleItemBase.PuzzleStates.Active), items),
            Node(3, new ToggleVisibility(), (n, o) => n.Toggle(o), lamps),
            Node(4, new SetHintAvailableAction(), (n, o) => n.In(o, false), items),
            Node(5, new SetHintAvailableAction(), (n, o) => n.In(o, true), items),
            Node(6, new MoveHeirarchyToLayerAction(), (n, o) => n.In(o, "InventoryHidden"), "Crate"),
            Node(7, new MoveHeirarchyToLayerAction(), (n, o) => n.In(o, "MainObject"), "Crate"));
    }

    public void Begin() => begin.Run();

    public void Solve() => solve.Run();
}

public sealed class Bench_Nodes_Component : GraphComponent<Bench_Nodes>
{
}
