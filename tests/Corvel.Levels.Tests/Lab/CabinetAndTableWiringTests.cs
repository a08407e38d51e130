using System.Reflection;
using Corvel.Engine;
using Corvel.Game;
using Corvel.Levels.Frame;
using Corvel.Levels.Lab;
using Corvel.Levels.Tests.Content;
using Corvel.Testing;

namespace Corvel.Levels.Tests.Lab;

/// <summary>
/// How the cabinet and the table stand in the lab's scene: what the cabinet, the lab's largest graph, binds, makes
/// and hears, and in which order; the objects the two name on their nodes; and a disable and enable of the root's
/// host putting each of the cabinet's listeners back once, on the same objects.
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
        var heard = SceneListeners(tw, cabinet);
        Assert.Equal(45, heard.Count);
        Assert.Equal(heard.Count, heard.Distinct().Count());
        // The handle is heard through its event component (node 2) and through its own events (node 21).
        Assert.Equal(["Instance_LockedTouchEventHandler_21", "Instance_OnAutoCloseFinished_21", "Instance_SolvedEventHandler_21", "Instance_SolvedEvent_2",
            "Instance_UnSolvedEventHandler_21"], heard.Where(h => h.Object == "LAB_Cab_DrawerHandle").Select(h => h.Listener).Order(StringComparer.Ordinal));
        Assert.Equal(7, heard.Count(h => h.Object == "LAB_Cab_DrawerSpinner_Socket"));

        host.Enabled = false;
        tw.Step();
        Assert.Empty(SceneListeners(tw, cabinet));
        host.Enabled = true;
        tw.Step();
        Assert.Equal(heard.OrderBy(h => h), SceneListeners(tw, cabinet).OrderBy(h => h));
        tw.AssertNoErrors();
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
