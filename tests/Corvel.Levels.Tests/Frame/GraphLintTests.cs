/*
 * Runs GraphLint over the graphs of the levels assembly and of this test assembly, and tests the
 * lint itself on graphs that each hold one fault. AllGraphs feeds the theory that expects no
 * faults. The broken graphs carry DeliberatelyBroken, which keeps them out of that list, and go
 * straight to GraphLint.Check by type instead. A new public graph fixture in this assembly with a
 * parameterless constructor is therefore linted too, unless it has that attribute.
 */
using Corvel.Engine;
using Corvel.Engine.Scripting;
using Corvel.Levels.Frame;

namespace Corvel.Levels.Tests.Frame;

public sealed class GraphLintTests
{
    /// <summary>The level graphs of the game, and the graph fixtures of these tests.</summary>
    public static TheoryData<string> Graphs()
    {
        var data = new TheoryData<string>();
        foreach (var type in AllGraphs()) data.Add(type.FullName!);
        return data;
    }

    [Theory]
    [MemberData(nameof(Graphs))]
    public void Every_graph_builds_and_passes_the_lint(string graph)
    {
        // The case carries only the full name, so it is matched back to its type here; Single
        // fails if two graphs share one.
        var type = AllGraphs().Single(t => t.FullName == graph);
        Assert.Equal([], GraphLint.Check(type, GraphLint.SceneObjectNames));
    }

    [Fact]
    public void The_lint_sees_the_levels_graphs_and_the_example_graphs()
    {
        var graphs = AllGraphs().ToList();
        // Superset takes the expected subset first: whatever GraphTypes finds in the levels
        // assembly must be among the graphs.
        Assert.Superset(GraphLint.GraphTypes(typeof(LevelGraph).Assembly).ToHashSet(), graphs.ToHashSet());
        Assert.Superset(new HashSet<Type> { typeof(Example_Level), typeof(Example_Door), typeof(Example_Chest), typeof(Example_Vault) },
            graphs.ToHashSet());
        Assert.DoesNotContain(typeof(ClashGraph), graphs);
    }

    [Fact]
    public void No_two_record_or_component_classes_of_the_game_share_a_plain_name() =>
        Assert.Equal([], GraphLint.PlainNameClashes(GraphLint.GameAssemblies.SelectMany(a => a.GetTypes())));

    /// <summary>
    /// The two section messages come from the graph's constructor, whose exception text Check
    /// returns as the only fault; the others come from the outline or the public fields of a graph
    /// that did build. The scene is faked as holding only "Door", so a fixture that binds any other
    /// name gains a second line and fails the comparison.
    /// </summary>
    [Theory]
    [InlineData(typeof(ClashGraph), "ClashGraph: id 4 is declared 2 times: node 4 (SetBool), node 4 (SetInt).")]
    [InlineData(typeof(SharedIdGraph), "SharedIdGraph: id 2 is declared 2 times: variable 2 (\"Door\"), event node 2 (TestReceiver) on variable 2 (\"Door\").")]
    [InlineData(typeof(OutOfOrderGraph), "OutOfOrderGraph: variable 2 is declared after variable 3 (\"Door\"); declare bindings in ascending id, the order the frame binds them in.")]
    [InlineData(typeof(WrongSectionFieldGraph), "WrongSectionFieldGraph: section Example_Door (node 0) is kept in door; name the field logic_Example_Door_Example_Door_0, the owner name of its saved variables.")]
    [InlineData(typeof(LooseSectionGraph), "LooseSectionGraph: keep section Example_Door (node 0) in a private field named logic_Example_Door_Example_Door_0, the owner name of its saved variables.")]
    [InlineData(typeof(MissingNameGraph), "MissingNameGraph: node 3 (JournalNode) binds \"Window\", which the scene document Frame does not hold.")]
    [InlineData(typeof(CaseTwinGraph), "CaseTwinGraph: public variables Opened and opened differ only in case; give them names that differ by more.")]
    public void The_lint_reports_each_fault_in_one_line_naming_the_graph_and_the_node(Type graph, string fault) =>
        Assert.Equal([fault], GraphLint.Check(graph, _ => new HashSet<string> { "Door" }));

    [Fact]
    public void A_levels_names_come_from_its_scene_document_or_a_graphs_own_and_a_level_without_one_is_skipped()
    {
        var names = GraphLint.SceneObjectNames("TestLevel");
        Assert.NotNull(names);
        Assert.Contains("GameController", names);
        Assert.Contains("LeftFace", names);
        // No document gives null rather than an empty set, and Check then skips the name test; an
        // empty set would report every bound name as missing.
        Assert.Null(GraphLint.SceneObjectNames("NoSuchLevel"));
        // The last namespace part, "Test", joined to the class name is a document of its own, so
        // it wins over the bare level name.
        Assert.Equal("Test/CinematicTest", GraphLint.SceneNameOf(typeof(Corvel.Levels.Test.CinematicTest)));
        Assert.Contains("Cutscene_Intro", GraphLint.SceneObjectNames("Test/CinematicTest")!);
        // With no document of its own under "Frame" or "Test", the graph falls back to its level
        // folder, the last part of its namespace.
        Assert.Equal("Frame", GraphLint.SceneNameOf(typeof(Example_Level)));
    }

    [Fact]
    public void A_plain_name_two_classes_share_is_one_line()
    {
        // Example_Level is neither a component nor a record, so it is filtered out and adds no
        // line.
        Assert.Equal(["Plain name Twin is shared by Corvel.Levels.Tests.Frame.GraphLintTests+ClashGraph+Twin (component) and "
            + "Corvel.Levels.Tests.Frame.GraphLintTests+OutOfOrderGraph+Twin (record)."],
            GraphLint.PlainNameClashes([typeof(ClashGraph.Twin), typeof(OutOfOrderGraph.Twin), typeof(Example_Level)]));
    }

    private static IEnumerable<Type> AllGraphs() =>
        GraphLint.GraphTypes(typeof(LevelGraph).Assembly).Concat(GraphLint.GraphTypes(typeof(GraphLintTests).Assembly));

    [DeliberatelyBroken]
    public sealed class ClashGraph : LevelGraph<ClashGraph>
    {
        public ClashGraph()
        {
            var go = Input("Go");
            Chain(go, Node(4, new SetBool(), n => n.True(out _)));
            Chain(go, Node(4, new SetInt(), n => n.In(1, out _)));
        }

        /// <summary>
        /// Pairs with OutOfOrderGraph.Twin: the same plain name on a component and on a record,
        /// which is the clash the lint looks for.
        /// </summary>
        public sealed class Twin : SceneComponent
        {
        }
    }

    [DeliberatelyBroken]
    public sealed class SharedIdGraph : LevelGraph<SharedIdGraph>
    {
        /// <summary>
        /// The event node reuses its variable's id, so the two outline elements fall into one id
        /// group.
        /// </summary>
        public SharedIdGraph() => On<TestReceiver>(2, Obj(2, "Door"));
    }

    [DeliberatelyBroken]
    public sealed class OutOfOrderGraph : LevelGraph<OutOfOrderGraph>
    {
        public OutOfOrderGraph()
        {
            Obj(3, "Door");
            // Left unnamed so that it binds nothing in the scene, which leaves the order, 2 after
            // 3, as the only fault.
            Obj(2);
        }

        public sealed class Twin : Game.SaveableComponent.ComponentSaveBase
        {
        }
    }

    [DeliberatelyBroken]
    public sealed class WrongSectionFieldGraph : LevelGraph<WrongSectionFieldGraph>
    {
        /// <summary>
        /// The name is the fault: a section's field must have the owner name under which its
        /// variables are saved.
        /// </summary>
        private readonly Example_Door door;

        public WrongSectionFieldGraph() => Section(0, out door);

        public Example_Door Door => door;
    }

    [DeliberatelyBroken]
    public sealed class LooseSectionGraph : LevelGraph<LooseSectionGraph>
    {
        public LooseSectionGraph() => Section<Example_Door>(0, out _);
    }

    [DeliberatelyBroken]
    public sealed class MissingNameGraph : LevelGraph<MissingNameGraph>
    {
        /// <summary>
        /// "Door" is in the faked scene and "Window" is not, so one line comes out for two bound
        /// names.
        /// </summary>
        public MissingNameGraph() => Chain(Input("Go"), Node(3, new JournalNode([], "look"), (n, o) => n.In(o), "Door", "Window"));
    }

    [DeliberatelyBroken]
    public sealed class CaseTwinGraph : LevelGraph<CaseTwinGraph>
    {
        public bool Opened;
#pragma warning disable IDE1006 // the clash is the point
        public bool opened;
#pragma warning restore IDE1006
    }
}
