using System.Globalization;
using System.Reflection;
using System.Text.RegularExpressions;
using Corvel.Engine;
using Corvel.Game;
using Corvel.Levels.Frame;
using Corvel.Levels.Lab;
using Corvel.Levels.Tests.Content;
using Corvel.Testing;

namespace Corvel.Levels.Tests.Lab;

/// <summary>
/// How the cabinet and the table stand in the lab's scene: what the cabinet, the lab's largest graph, binds, makes
/// and hears, and in which order; what the table hears and which of its nodes' events it subscribes, in order; the
/// objects the two name on their nodes; and a disable and enable of the root's host putting each listener of either
/// back once, in the same order, on the same objects.
/// </summary>
public sealed class CabinetAndTableWiringTests
{
    private static TestWorld LoadTheLab()
    {
        var tw = ShippedScenes.World();
        tw.World.Scenes.Load(LabRun.SceneName);
        tw.Step(2);
        return tw;
    }

    private static readonly FieldInfo ListenerGraph = typeof(GraphListener).GetField("graph", BindingFlags.Instance | BindingFlags.NonPublic)!;

    /// <summary>Every listener of the graph installed on the scene's components, as (object, listener).</summary>
    private static List<(string Object, string Listener)> SceneListeners(TestWorld tw, LevelGraph graph)
    {
        var found = new List<(string, string)>();
        foreach (var component in tw.World.FindObjectsOfType<SceneComponent>(includeInactive: true))
        {
            for (var type = component.GetType(); type is not null && type != typeof(SceneComponent); type = type.BaseType)
            {
                foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (!typeof(Delegate).IsAssignableFrom(field.FieldType) || field.GetValue(component) is not Delegate handlers) continue;
                    foreach (var handler in handlers.GetInvocationList())
                    {
                        if (handler.Target is GraphListener listener && ReferenceEquals(ListenerGraph.GetValue(listener), graph)) found.Add((component.Name, listener.Name));
                    }
                }
            }
        }
        return found;
    }

    /// <summary>The event nodes in the order the start pass installs them: by the variable each is on, as declared, then by id.</summary>
    private static IEnumerable<int> InstallOrder(LevelGraph graph)
    {
        var declared = graph.Outline.Where(e => e.Kind == GraphElementKind.Variable).Select(e => e.Id).ToList();
        return graph.Outline.Where(e => e.Kind == GraphElementKind.EventNode)
            .Select(e => (e.Id, Variable: int.Parse(Regex.Match(e.What, @" on variable (\d+)").Groups[1].Value, CultureInfo.InvariantCulture)))
            .OrderBy(e => declared.IndexOf(e.Variable)).ThenBy(e => e.Id).Select(e => e.Id);
    }

    [Fact]
    public void The_cabinet_makes_130_nodes_and_binds_124_objects_by_71_names_four_drops_and_two_sounds_naming_only_its_gears_on_a_node()
    {
        var outline = new LAB_Cabinet().Outline;
        var variables = outline.Where(e => e.Kind == GraphElementKind.Variable).ToList();
        Assert.Equal(130, variables.Count);
        Assert.Equal(124, variables.Count(v => v.BoundName is not null && !v.What.Contains("AudioSource", StringComparison.Ordinal)));
        Assert.Equal(["LAB_Cab_Door_02", "LAB_Cab_Magnet_Hatch"], variables.Where(v => v.What.Contains("AudioSource", StringComparison.Ordinal)).Select(v => v.BoundName).Order());
        Assert.Equal(70, variables.Select(v => v.BoundName).OfType<string>().Distinct().Count());
        Assert.Equal(["LAB_Cab_Cogs_group"], outline.Where(e => e.Kind == GraphElementKind.NamedObject).Select(e => e.BoundName).Distinct());
        Assert.Equal(130, outline.Count(e => e.Kind == GraphElementKind.Node));
        Assert.Equal(23, outline.Count(e => e.Kind == GraphElementKind.EventNode));
        Assert.Equal(["CutsceneCamera", "GameController"],
            new LAB_Table().Outline.Where(e => e.Kind == GraphElementKind.NamedObject).Select(e => e.BoundName).Distinct().Order(StringComparer.Ordinal));
    }

    [Fact]
    public void The_cabinet_hears_its_45_scene_events_in_its_bindings_order_and_a_disable_and_enable_puts_each_back_once()
    {
        using var tw = LoadTheLab();
        var host = tw.World.Find("Lab")!.GetComponent<Lab_Component>()!;
        var cabinet = host.ExposedVariables!.Cabinet;
        Assert.Equal([2, 8, 21, 62, 57, 79, 86, 106, 112, 120, 140, 166, 170, 303, 304, 305, 186, 235, 17, 269, 278, 284, 289], InstallOrder(cabinet));
        var heard = SceneListeners(tw, cabinet);
        Assert.Equal(45, heard.Count);
        Assert.Equal(heard.Count, heard.Distinct().Count());
        // The handle is heard through its event component (node 2) and through its own events (node 21).
        Assert.Equal(["Instance_LockedTouchEventHandler_21", "Instance_OnAutoCloseFinished_21", "Instance_SolvedEventHandler_21", "Instance_SolvedEvent_2",
            "Instance_UnSolvedEventHandler_21"], heard.Where(h => h.Object == "LAB_Cab_DrawerHandle").Select(h => h.Listener).Order(StringComparer.Ordinal));
        Assert.Equal(7, heard.Count(h => h.Object == "LAB_Cab_DrawerSpinner_Socket"));

        AssertADisableAndEnablePutsEachBackInOrder(tw, host, cabinet, heard);
    }

    /// <summary>The table's listeners in the order it binds them: the object each hears and the events it subscribes there.</summary>
    private static readonly (int Listener, string Object, string[] Events)[] TableListeners =
    [
        (5, "LAB_Table_Lever_Placed_Receiver", ["ItemDroppedEventList", "ItemDroppedInactiveEventList"]),
        (14, "LAB_Table_Lever_Placed", ["SolvedEvent"]),
        (23, "LAB_Cab_PadlockDrum_Combo", ["SolvedEventHandler", "UnSolvedEventHandler", "LockedTouchEventHandler"]),
        (26, "PadLock_Receiver", ["ItemDroppedEventList", "ItemDroppedInactiveEventList"]),
        (34, "LAB_Cab_PadKey_Turn", ["SolvedEvent"]),
        (60, "LAB_Table_HeartBox_Switch_3", ["SolvedEvent"]),
        (59, "LAB_Table_HeartBox_Switch_2", ["SolvedEvent"]),
        (55, "LAB_Table_HeartBox_Switch_1", ["SolvedEvent"]),
        (62, "LAB_Gog_Lens_New", ["MessageDismissed", "SolvedEventHandler", "UnSolvedEventHandler", "LockedTouchEventHandler"]),
        (95, "LAB_Table_Heartbox_Lock_Disc_Combo", ["SolvedEvent"]),
        (129, "LAB_Table_HeartBox_Gyro_01", ["OnAllSpinning"]),
        (133, "LAB_Table_Lever_Hidden", ["SolvedEvent"]),
        (136, "LAB_Cab_PadKey_Hidden", ["SolvedEvent"]),
        (141, "LAB_Gog_Lens_New", ["SolvedEvent"]),
        (148, "LAB_Table_HeartBox_Gyro_01", ["OnAllSpinning"]),
        (217, "Cutscene_DoorAndLightning", ["OnEvent"]),
        // The eyepiece's node is on all of its events; only the activation leads anywhere.
        (271, "GogglesManager", ["OnGogglesNULLNoiseComplete", "OnActivated", "OnDeactivated", "OnLensEnabled", "OnLensDisabled"]),
    ];

    [Fact]
    public void The_table_binds_its_17_listeners_in_its_bindings_order_hears_28_scene_events_and_a_disable_and_enable_puts_each_back_once()
    {
        Assert.Equal(TableListeners.Select(l => l.Listener), InstallOrder(new LAB_Table()));

        using var tw = LoadTheLab();
        var host = tw.World.Find("Lab")!.GetComponent<Lab_Component>()!;
        var table = host.ExposedVariables!.Table;
        var heard = SceneListeners(tw, table);
        Assert.Equal(28, heard.Count);
        Assert.Equal(TableListeners.SelectMany(l => l.Events.Select(e => (l.Object, $"Instance_{e}_{l.Listener}"))).Order(), heard.Order());
        // Both of the gyros' listeners are on one event: the lasers' delay starts before the hint helper hides.
        var gyros = tw.World.Find("LAB_Table_HeartBox_Gyro_01")!.GetComponent<LabNestedGyroController>()!;
        Assert.Equal(["Instance_OnAllSpinning_129", "Instance_OnAllSpinning_148"], InvocationNames(gyros, nameof(LabNestedGyroController.OnAllSpinning)));

        AssertADisableAndEnablePutsEachBackInOrder(tw, host, table, heard);
    }

    private static void AssertADisableAndEnablePutsEachBackInOrder(TestWorld tw, Lab_Component host, LevelGraph graph, List<(string, string)> heard)
    {
        host.Enabled = false;
        tw.Step();
        Assert.Empty(SceneListeners(tw, graph));
        host.Enabled = true;
        tw.Step();
        Assert.Equal(heard, SceneListeners(tw, graph));
        tw.AssertNoErrors();
    }

    private static string[] InvocationNames(object component, string eventName) =>
        ((Delegate?)component.GetType().GetField(eventName, BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(component))?.GetInvocationList()
            .Select(d => (d.Target as GraphListener)?.Name ?? "?").ToArray() ?? [];

    /// <summary>
    /// The table's nodes whose events it hears, in node order, with how many events each has: every animation,
    /// cutscene, focus and play-animation node one, every visibility node three, every fade two, the placement three
    /// and the message box one.
    /// </summary>
    private static readonly (int Node, int Events)[] TableNodeEvents =
    [
        (1, 1), (8, 3), (16, 1), (18, 3), (36, 1), (38, 3), (40, 1), (64, 2), (67, 1), (68, 2), (70, 2), (72, 2), (74, 3), (76, 3), (83, 1),
        (87, 3), (98, 1), (105, 1), (107, 1), (109, 1), (111, 1), (113, 1), (115, 1), (117, 3), (144, 3), (151, 3), (153, 3), (157, 1),
        (158, 1), (159, 1), (174, 3), (189, 1), (190, 1), (199, 1), (201, 2), (202, 2), (241, 1), (243, 3), (244, 1),
    ];

    [Fact]
    public void The_table_subscribes_the_69_events_of_its_nodes_node_by_node_when_created_and_takes_each_off_when_destroyed()
    {
        var table = new LAB_Table();
        var nodeListeners = ((System.Collections.IEnumerable)typeof(LevelGraph).GetField("nodeListeners", BindingFlags.Instance | BindingFlags.NonPublic)!
            .GetValue(table)!).Cast<object>().Select(e => (Id: (int)e.GetType().GetField("Item1")!.GetValue(e)!, Node: (LogicNode)e.GetType().GetField("Item2")!.GetValue(e)!))
            .ToList();
        Assert.Equal(TableNodeEvents.SelectMany(n => Enumerable.Repeat(n.Node, n.Events)), nodeListeners.Select(l => l.Id));
        int Subscriptions() => nodeListeners.Select(l => l.Node).Distinct().Sum(node => node.GetType().GetEvents()
            .Sum(e => InvocationNames(node, e.Name).Count(name => name != "?")));
        Assert.Equal(0, Subscriptions());
        table.HostCreated();
        Assert.Equal(69, Subscriptions());
        table.HostDestroyed();
        Assert.Equal(0, Subscriptions());
    }

    [Fact]
    public void The_cabinets_and_the_tables_own_hosts_read_and_write_their_graphs_saved_variables()
    {
        using var tw = new TestWorld();
        var cabinet = tw.Create<LAB_Cabinet_Component>("Cabinet");
        Assert.Equal(1, cabinet.CurrentDrawerPosition);
        cabinet.CurrentDrawerPosition = 2;
        cabinet.ExposedVariables!.PlacedPinkBug = true;
        Assert.Equal((2, true), (cabinet.ExposedVariables.CurrentDrawerPosition, cabinet.PlacedPinkBug));
        var table = tw.Create<LAB_Table_Component>("Table");
        table.IsPadlockSolved = true;
        table.ExposedVariables!.PlayNewGogglesNoise = true;
        Assert.Equal((true, true), (table.ExposedVariables.IsPadlockSolved, table.PlayNewGogglesNoise));
        tw.AssertNoErrors();
    }
}
