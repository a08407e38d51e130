/*
 * Covers the border between a host component and its graph: dropping the graph on a runtime
 * version mismatch, the host properties that pass through to public variables, output sockets, and
 * the lifecycle a root hands to its sections. Tests that need a mismatch set GraphMaster.Version
 * before they create the host, since the graph is checked and dropped from then on. Listener
 * counts on the fixture components show whether a graph is really attached to the scene.
 */
using Corvel.Engine;
using Corvel.Levels.Frame;
using Corvel.Testing;

namespace Corvel.Levels.Tests.Frame;

public sealed class HostAndSectionTests : WorldTest
{

    [Fact]
    public void A_version_mismatch_logs_once_drops_the_graph_and_the_host_does_nothing_after()
    {
        GraphMaster.Version = "0.OLD";
        Tw.Create<GraphMaster>("Master");
        var door = Tw.Create<TestSolvedEvent>("Door");
        var host = Tw.Create<Example_Level_Component>("Level");
        Tw.Step(3);
        // Disabling and enabling again would attach a live graph anew; here it must neither log a
        // second error nor add a listener.
        host.Enabled = false;
        host.Enabled = true;
        Tw.Step();
        door.Raise();

        Assert.Equal(["The generated code is not compatible with your current Graph Runtime 0.OLD"], Tw.Errors);
        Assert.Null(host.ExposedVariables);
        Assert.Equal(1, Tw.World.DebugBreakRequests);
        Assert.Equal(0, door.Listeners);
        // The write has no graph to land in, so the property still reads the empty value.
        host.NeedsIntro = true;
        Assert.False(host.NeedsIntro);
    }

    [Fact]
    public void A_host_whose_graph_was_dropped_reads_empty_values_and_ignores_writes()
    {
        GraphMaster.Version = "0.OLD";
        var host = Tw.Create<ValuesGraph_Component>("Values");
        host.Label = "written";
        host.Count = 7;
        // ValuesGraph starts with true, 3, "set" and a clip, so these values can come neither from
        // the graph nor from the writes above. No frame is stepped, so the graph is already gone
        // when Create returns.
        Assert.Equal((false, 0, "", null), (host.Flag, host.Count, host.Label, host.Clip));
    }

    [Fact]
    public void Host_properties_read_and_write_the_graphs_public_variables()
    {
        var host = Tw.Create<Example_Level_Component>("Level");
        Assert.True(host.NeedsIntro);
        host.NeedsIntro = false;
        Assert.False(host.ExposedVariables!.NeedsIntro);
        // One property per public variable, named and ordered as the graph declares them.
        var properties = typeof(Example_Level_Component).GetProperties(
            System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.DeclaredOnly);
        Assert.Equal(["NeedsIntro", "LevelDone", "IntroSting"], properties.Select(p => p.Name));
        Assert.Equal([typeof(bool), typeof(bool), typeof(AudioClip)], properties.Select(p => p.PropertyType));
    }

    [Fact]
    public void An_output_socket_calls_its_listeners_with_the_section_and_a_fresh_record_per_raise()
    {
        var door = Tw.Create<TestSolvedEvent>("Door");
        var host = Tw.Create<TestHost<Example_Door>>("Host");
        Tw.Step();
        var graph = host.Graph;
        var raised = new List<(object Sender, Example_Door.LogicEventArgs Args)>();
        graph.End += (s, e) => raised.Add((s, e));
        graph.End += (s, e) => raised.Add((s, e));

        door.Raise();
        // Gives the section time to get from the solved event to End before the next raise.
        Tw.StepSeconds(1.2f);
        door.Raise();
        Tw.StepSeconds(1.2f);

        // Two raises reach two listeners each: entries 0 and 1 share the record of the first
        // raise, and entry 2 begins the second.
        Assert.Equal(4, raised.Count);
        Assert.All(raised, r => Assert.Same(graph, r.Sender));
        Assert.Same(raised[0].Args, raised[1].Args);
        Assert.NotSame(raised[1].Args, raised[2].Args);
    }

    [Fact]
    public void A_root_passes_its_object_and_its_lifecycle_to_its_sections()
    {
        Tw.Create<GraphMaster>("Master");
        var doorEvents = Tw.Create<TestSolvedEvent>("Door");
        var receiver = Tw.Create<TestReceiver>("ChestReceiver");
        var host = Tw.Create<Example_Level_Component>("Level");
        var root = host.ExposedVariables!;
        // Holds before any frame is stepped, so the root has passed its object on by the time the
        // host is created.
        Assert.Same(host.SceneObject, root.Door.ParentSceneObject);
        Assert.True(root.Door.IsRegisteredForEvents);

        Tw.Step();
        Assert.Equal((1, 2), (doorEvents.Listeners, receiver.Listeners));
        host.Enabled = false;
        Assert.Equal((0, 0), (doorEvents.Listeners, receiver.Listeners));
        Assert.False(root.Chest.IsRegisteredForEvents);
        host.Enabled = true;
        // The same counts as before the host was disabled, so enabling attaches each listener once
        // and leaves no doubles.
        Assert.Equal((1, 2), (doorEvents.Listeners, receiver.Listeners));

        root.Chest.Begin();
        root.Chest.Begin();
        Assert.Equal(2, root.Chest.Begun);
    }
}
