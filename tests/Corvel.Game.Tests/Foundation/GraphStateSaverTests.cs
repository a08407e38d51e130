/*
 * Tests how GraphStateSaver finds the variables of a logic graph, copies them into a save record
 * and writes them back. The small graph classes form a tree, with a root holding two sections that
 * each hold a leaf, and Host exposes the root in the field where the saver looks. Make builds a
 * host with a saver and steps once, after which the tests read the saver's cache or pass records
 * through SaveData and LoadData. Values are matched by owner name and variable name, where the
 * owner is the field holding the nested graph and not a full path.
 */
using Corvel.Engine;
using Corvel.Testing;
using static Corvel.Game.GraphStateSaver;

namespace Corvel.Game.Tests.Foundation;

public sealed class GraphStateSaverTests : IDisposable
{
    private readonly TestWorld tw = new();

    public void Dispose() => tw.Dispose();

    public class BaseGraph : LogicNode
    {
        /// <summary>
        /// Public but declared on the base class, so it is absent from the expected cache of
        /// RootGraph.
        /// </summary>
        public bool Inherited;
    }

    public sealed class LeafNode : LogicNode
    {
        public bool Deep;
    }

    public sealed class SectionGraph : LogicNode
    {
        public bool Opened;
        public int Drawer;
        public string Note = "";
        /// <summary>
        /// A float, which is not one of the three saved kinds (bool, int and string), so the walk
        /// passes over it.
        /// </summary>
        public float Angle;
        /// <summary>
        /// Private and read by its field name, which becomes the owner name in the records. Both
        /// sections have a field of this name, so their leaves share one owner name.
        /// </summary>
        private readonly LeafNode logic_Leaf_Leaf_3 = new();

        public LeafNode Leaf => logic_Leaf_Leaf_3;
    }

    public sealed class RootGraph : BaseGraph
    {
        public bool NeedsIntro = true;
        public int Count;
        public float NotSaved;
        private readonly SectionGraph logic_Door_Door_2 = new();
        private readonly SectionGraph logic_Chest_Chest_5 = new();
        /// <summary>
        /// A nested graph field that is null, there to show that the walk goes past it without an
        /// error or an entry.
        /// </summary>
        private readonly LogicNode? missing = null;

        public SectionGraph Door => logic_Door_Door_2;

        public SectionGraph Chest => logic_Chest_Chest_5;

        public LogicNode? Missing => missing;
    }

    /// <summary>A host as the saver sees one: a public field named ExposedVariables.</summary>
    public sealed class Host : SceneComponent
    {
        public RootGraph? ExposedVariables = new();
    }

    /// <summary>
    /// The step comes after the saver is added, so that it has taken up the graph before a test
    /// reads it. Returns the same graph instance the host exposes, so changes to it are what the
    /// saver sees.
    /// </summary>
    private (GraphStateSaver Saver, RootGraph Graph) Make()
    {
        var host = tw.Create<Host>("Level");
        var saver = host.SceneObject.AddComponent<GraphStateSaver>();
        tw.Step();
        return (saver, host.ExposedVariables!);
    }

    [Fact]
    public void The_walk_keeps_declared_public_variables_under_Root_and_nested_graphs_under_their_field_names()
    {
        var (saver, graph) = Make();
        Assert.Same(graph, saver.RootLogic);
        // Order is part of the check: a graph's own variables come first, then its nested graphs
        // depth first, so the door's leaf comes before the chest.
        Assert.Equal(
        [
            "Root.NeedsIntro", "Root.Count",
            "logic_Door_Door_2.Opened", "logic_Door_Door_2.Drawer", "logic_Door_Door_2.Note", "logic_Leaf_Leaf_3.Deep",
            "logic_Chest_Chest_5.Opened", "logic_Chest_Chest_5.Drawer", "logic_Chest_Chest_5.Note", "logic_Leaf_Leaf_3.Deep",
        ], saver.Cache.Select(c => c.ownerName + "." + c.field.Name));

        graph.Count = 4;
        graph.Chest.Note = "key";
        var record = (GraphStateSaveData)saver.CreateSaveData();
        saver.SaveData(record);
        // Changed after the save to show that the record holds the value copied at that time, 4,
        // and not a link to the graph.
        graph.Count = 5;
        // One bool from the root, one from each of the two sections and one from each of the two
        // leaves make five.
        Assert.Equal(5, record.BoolValues.Count);
        Assert.Equal(["Root.Count=4", "logic_Door_Door_2.Drawer=0", "logic_Chest_Chest_5.Drawer=0"],
            record.IntValues.Select(p => $"{p.Owner}.{p.Name}={p.Value}"));
        Assert.Equal("key", record.StringValues.Single(p => p.Owner == "logic_Chest_Chest_5").Value);
    }

    [Fact]
    public void A_load_writes_values_back_by_owner_and_name_and_reports_what_it_cannot_place()
    {
        var (saver, graph) = Make();
        var record = new GraphStateSaveData();
        record.BoolValues.Add(new("Root", "NeedsIntro", false));
        record.BoolValues.Add(new("logic_Chest_Chest_5", "Opened", true));
        // A single entry for the shared leaf name, which sets both leaves below.
        record.BoolValues.Add(new("logic_Leaf_Leaf_3", "Deep", true));
        // A known owner without such a variable gives an error line, whereas the unknown owner in
        // the next entry is passed over silently.
        record.BoolValues.Add(new("Root", "Gone", true));
        record.BoolValues.Add(new("NoSuchOwner", "Opened", true));
        record.IntValues.Add(new("logic_Door_Door_2", "Drawer", 3));
        // Opened exists on the door but is a bool, so an entry among the ints does not match it.
        // It is reported like a missing name, and the door stays closed.
        record.IntValues.Add(new("logic_Door_Door_2", "Opened", 1));
        record.StringValues.Add(new("logic_Door_Door_2", "Note", "read"));
        var loaded = 0;
        saver.OnGraphLoaded += (_, _) => loaded++;

        saver.LoadData(record, 1);

        Assert.Equal((false, false, true), (graph.NeedsIntro, graph.Door.Opened, graph.Chest.Opened));
        Assert.Equal((3, "read"), (graph.Door.Drawer, graph.Door.Note));
        Assert.True(graph.Door.Leaf.Deep && graph.Chest.Leaf.Deep);
        Assert.Equal(["Failed to find property on Graph object: Gone", "Failed to find property on Graph object: Opened"], tw.Errors);
        Assert.Equal(1, loaded);
    }

    [Fact]
    public void A_record_of_another_class_restores_nothing_and_still_raises_the_event()
    {
        var (saver, graph) = Make();
        var loaded = 0;
        saver.OnGraphLoaded += (_, _) => loaded++;
        // The base record carries no graph lists, so NeedsIntro keeps its initial value of true,
        // yet listeners waiting for the load are still told.
        saver.LoadData(new SaveableComponent.ComponentSaveBase(), 1);
        Assert.Equal((1, true), (loaded, graph.NeedsIntro));
    }

    [Fact]
    public void Without_a_graph_the_saver_saves_three_empty_lists_and_still_raises_its_event()
    {
        var host = tw.Create<Host>("Level");
        // Cleared before the saver is added, so the saver never meets a graph.
        host.ExposedVariables = null;
        var saver = host.SceneObject.AddComponent<GraphStateSaver>();
        tw.Step();
        var record = (GraphStateSaveData)saver.CreateSaveData();
        saver.SaveData(record);
        var loaded = 0;
        saver.OnGraphLoaded += (_, _) => loaded++;
        saver.LoadData(record, 1);
        Assert.Null(saver.RootLogic);
        // The lists exist and are empty rather than null, so the same record can go straight back
        // into a load.
        Assert.Empty(record.BoolValues.Concat<object>(record.IntValues).Concat(record.StringValues));
        Assert.Equal(1, loaded);
    }
}
