/*
 * Checks the wiring of the lab's section graphs from two sides. Three tests make a graph with no
 * world around it and count what its outline declares, using NodeEvents to turn node descriptions
 * into a number of events. The other two run a world: one loads the lab scene and reads the
 * private listener lists through Listeners before, during and after a disable, the other solves a
 * mirror in front of a kinetoscope on a bare host. The tests share no state; each world is made
 * and disposed inside its own test.
 */
using Corvel.Engine;
using Corvel.Game;
using Corvel.Game.Services.ScriptNodes;
using Corvel.Levels.Frame;
using Corvel.Levels.Lab;
using Corvel.Levels.Tests.Content;
using Corvel.Testing;

namespace Corvel.Levels.Tests.Lab;

/// <summary>
/// How the bench, kinetoscope and power sections stand in the lab's scene: what they bind and hear, in which order,
/// and what a disable and enable of the root's host does to it; and sections hosted on their own.
/// </summary>
public sealed class LabSectionWiringTests
{
    /// <summary>The names of the graph listeners on an event of a component, in the order they run.</summary>
    private static string[] Listeners(object component, string eventName)
    {
        // A field-like event keeps its handlers in a private field of the same name, which is what
        // this looks up. Private fields of base classes are not returned, so the component's own
        // class must declare the event; otherwise the next line fails on null.
        var field = component.GetType().GetField(eventName, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!;
        var handlers = (Delegate?)field.GetValue(component);
        // The invocation list keeps the order of subscription. A handler that is not a
        // GraphListener appears as "?", so a stranger on the event breaks the comparison instead
        // of going unnoticed. An event without handlers has a null field and gives an empty array.
        return handlers?.GetInvocationList().Select(d => (d.Target as GraphListener)?.Name ?? "?").ToArray() ?? [];
    }

    /// <summary>
    /// The caller owns the returned world and must dispose it.
    /// </summary>
    private static TestWorld LoadTheLab()
    {
        var tw = ShippedScenes.World();
        tw.World.Scenes.Load(LabRun.SceneName);
        tw.Step(2);
        return tw;
    }

    [Fact]
    public void The_power_station_binds_its_126_variables_three_sounds_and_three_inputs_of_its_own_and_its_49_node_events()
    {
        var outline = new LAB_Power().Outline;
        var variables = outline.Where(e => e.Kind == GraphElementKind.Variable).ToList();
        // The 129 variables split into 3 sounds, 122 others with a bound name, and so 4 that are
        // bound to nothing by name.
        Assert.Equal(129, variables.Count);
        Assert.Equal(3, variables.Count(v => v.What.Contains("AudioSource", StringComparison.Ordinal)));
        Assert.Equal(122, variables.Count(v => v.BoundName is not null && !v.What.Contains("AudioSource", StringComparison.Ordinal)));
        // Far fewer names than variables, because several variables bind the same object. OfType
        // drops the variables that have no bound name.
        Assert.Equal(37, variables.Select(v => v.BoundName).OfType<string>().Distinct().Count());
        // The gauge of the battery's four calls and the two cutscenes' controller and camera are their nodes' own inputs.
        Assert.Equal(["CutsceneCamera", "GameController", "LAB_Power_Dial_Bat_Needle"],
            outline.Where(e => e.Kind == GraphElementKind.NamedObject).Select(e => e.BoundName).Distinct().Order(StringComparer.Ordinal));
        Assert.Equal(13, outline.Count(e => e.Kind == GraphElementKind.EventNode));
        Assert.Equal(100, outline.Count(e => e.Kind == GraphElementKind.Node));
        Assert.Equal(49, NodeEvents(outline));
    }

    [Fact]
    public void The_bench_subscribes_21_node_events_the_screwdrivers_results_the_visibilities_animations_dialogs_and_camera_moves()
    {
        Assert.Equal(21, NodeEvents(new LAB_Bench().Outline));
    }

    [Fact]
    public void The_hub_binds_39_objects_and_two_cameras_hears_six_events_and_subscribes_the_29_events_of_its_35_nodes()
    {
        var outline = new LAB_Hub().Outline;
        var variables = outline.Where(e => e.Kind == GraphElementKind.Variable).ToList();
        Assert.Equal(41, variables.Count);
        Assert.Equal(2, variables.Count(v => v.What.Contains("Camera of", StringComparison.Ordinal)));
        // The count of 41 was asserted above, so the left side is the ids of the whole list
        // sorted. Equality with the unsorted right side means the outline already lists its
        // variables by ascending id.
        Assert.Equal(Enumerable.Range(0, 41).Select(i => variables[i].Id).Order(), variables.Select(v => v.Id));
        Assert.DoesNotContain(outline, e => e.Kind == GraphElementKind.NamedObject);
        Assert.Equal([8, 9, 19, 24, 40, 49], outline.Where(e => e.Kind == GraphElementKind.EventNode).Select(e => e.Id).Order());
        Assert.Equal(35, outline.Count(e => e.Kind == GraphElementKind.Node));
        Assert.Equal(29, NodeEvents(outline));
    }

    /// <summary>How many output events the graph's nodes have, each of which the graph subscribes to when it is created.</summary>
    private static int NodeEvents(IReadOnlyList<GraphElement> outline)
    {
        // Node classes are looked up by short name across both assemblies. ToDictionary throws on
        // a duplicate key, so two node classes of the same name would fail here.
        var nodeTypes = typeof(Game.Services.ScriptNodes.ScriptNode).Assembly.GetTypes().Concat(typeof(LogicNode).Assembly.GetTypes())
            .Where(t => t.IsSubclassOf(typeof(LogicNode))).ToDictionary(t => t.Name);
        // The class name stands between the first parenthesis and the last character: "node A (B)"
        // gives "B". Two nodes of one class are counted twice, and GetEvents includes inherited
        // public events.
        return outline.Where(e => e.Kind == GraphElementKind.Node && e.What.StartsWith("node ", StringComparison.Ordinal))
            .Select(e => nodeTypes[e.What[(e.What.IndexOf('(') + 1)..^1]])
            .Sum(t => t.GetEvents().Length);
    }

    [Fact]
    public void The_stations_pairs_of_listeners_run_in_order_and_a_disable_and_enable_puts_each_back_once_on_the_same_objects()
    {
        using var tw = LoadTheLab();
        var host = tw.World.Find("Lab")!.GetComponent<Lab_Component>()!;
        var receiver = tw.World.Find("LAB_Power_Battery_Receiver")!.GetComponent<InventoryDroppedOnReceiverEvent>()!;
        var bigSwitch = tw.World.Find("LAB_Power_BigSwitch")!.GetComponent<PuzzleItemSolvedEvent>()!;
        var placed = tw.World.Find("LAB_Power_Battery_Placed")!.GetComponent<PuzzleItemSolvedEvent>()!;
        void AssertPairs()
        {
            // Order matters in these comparisons, and so does length: a listener put back twice
            // would show as a third entry.
            Assert.Equal(["Instance_ItemDroppedEventList_2", "Instance_ItemDroppedEventList_88"], Listeners(receiver, nameof(receiver.ItemDroppedEventList)));
            Assert.Equal(["Instance_ItemDroppedInactiveEventList_2", "Instance_ItemDroppedInactiveEventList_88"],
                Listeners(receiver, nameof(receiver.ItemDroppedInactiveEventList)));
            Assert.Equal(["Instance_SolvedEvent_21", "Instance_SolvedEvent_79"], Listeners(bigSwitch, nameof(bigSwitch.SolvedEvent)));
            Assert.Equal(["Instance_SolvedEvent_33", "Instance_SolvedEvent_69"], Listeners(placed, nameof(placed.SolvedEvent)));
        }
        AssertPairs();

        // The change is followed by a step before the listeners are read, here and at the enable
        // below.
        host.Enabled = false;
        tw.Step();
        Assert.Empty(Listeners(bigSwitch, nameof(bigSwitch.SolvedEvent)));
        // Renamed, the objects could not be found again: the enable pass works on the objects it has.
        bigSwitch.SceneObject.Name = "Renamed switch";
        receiver.SceneObject.Name = "Renamed receiver";
        host.Enabled = true;
        tw.Step();
        AssertPairs();
        tw.AssertNoErrors();
    }

    [Fact]
    public void On_a_host_of_its_own_the_kinetoscopes_mirror_solved_on_any_target_but_the_first_hands_the_beam_to_the_cabinets_mirror()
    {
        using var tw = ShippedScenes.World();
        tw.Create<HintManager>("Hints");
        var kinet = tw.Create<LAB_Kinet_Component>("Kinet").ExposedVariables!;
        var mirror = tw.Create("LAB_Kinet_LaserMirror_frame").AddComponent<PuzzleItemLaserMirror>();
        // Index 0 is the beetle; indexes 1 and 2 both stand for "any target but the first".
        mirror.BeamTargets = [tw.Create("Beetle").Transform, tw.Create("Cabinet mirror").Transform, tw.Create("Further").Transform];
        // The hint starts unavailable, so finding it available later shows that the solve reached
        // this mirror.
        var cabinetMirror = tw.Create("LAB_Cab_LaserMirror_frame").AddComponent<PuzzleItemDoNothing>();
        (cabinetMirror.Hints, cabinetMirror.HintAvailable) = (["HINT_LAB_CRANK"], false);
        tw.Step();
        var raised = new List<string>();
        kinet.LaserPuzzleSolved += (_, _) => raised.Add("beetle");
        kinet.LaserPuzzle2Solved += (_, _) => raised.Add("cabinet");

        // Index 2 is not the object called "Cabinet mirror", which has index 1, and still the
        // cabinet's event is expected.
        mirror.SetTarget(2);
        mirror.ItemSolved();
        Assert.Equal(["cabinet"], raised);
        Assert.True(cabinetMirror.HintAvailable);
        mirror.SetTarget(0);
        mirror.ItemSolved();
        // The list is cumulative: one new entry means that the solve on index 0 raised the
        // beetle's event and not the cabinet's again.
        Assert.Equal(["cabinet", "beetle"], raised);
        tw.AssertNoErrors();
    }
}
