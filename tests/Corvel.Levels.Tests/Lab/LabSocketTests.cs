using System.Reflection;
using Corvel.Engine;
using Corvel.Levels.Frame;
using Corvel.Levels.Lab;
using Corvel.Testing;

namespace Corvel.Levels.Tests.Lab;

/// <summary>
/// The lab root's wiring, on its host alone: an output socket raised by one section reaches the input socket of
/// another at once, every time, and the subscriptions outlive a disable. The sections not built yet note each
/// call of their inputs in the log, which is what these tests hear. The kinetoscope's input, which saves a checkpoint,
/// is heard in the lab itself (<see cref="KinetoscopeStoryTests"/>).
/// </summary>
public sealed class LabSocketTests : WorldTest
{
    private Lab_Component host = null!;

    private Levels.Lab.Lab Root => host.ExposedVariables!;

    private void Open()
    {
        host = Tw.Create<Lab_Component>("Lab");
        Tw.Step();
    }

    private LevelGraph Section(string name) => name switch
    {
        nameof(LAB_Bench) => Root.Bench,
        nameof(LAB_Cabinet) => Root.Cabinet,
        nameof(LAB_Table) => Root.Table,
        nameof(LAB_Kinet) => Root.Kinet,
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [InlineData(nameof(LAB_Bench), nameof(LAB_Bench.LaserSolved), "LAB_Table (stand-in): Beam1Active")]
    [InlineData(nameof(LAB_Cabinet), nameof(LAB_Cabinet.Cab_Beam_Solved), "LAB_Table (stand-in): Cab_Beam_Solved")]
    [InlineData(nameof(LAB_Kinet), nameof(LAB_Kinet.LaserPuzzleSolved), "LAB_Cabinet (stand-in): LaserAimedAtBeetle")]
    [InlineData(nameof(LAB_Kinet), nameof(LAB_Kinet.LaserPuzzle2Solved), "LAB_Cabinet (stand-in): LaserBeamActive")]
    [InlineData(nameof(LAB_Table), nameof(LAB_Table.MovedToHub), "LAB_Hub (stand-in): _Start")]
    public void Each_forwarded_socket_reaches_its_input_at_once_every_time_also_after_a_disable(string section, string socket, string heard)
    {
        Open();
        var before = Tw.LogLines.Count;
        LabRun.RaiseSocket(Section(section), socket);
        Assert.Equal([heard], Tw.LogLines.Skip(before));

        host.Enabled = false;
        Tw.Step();
        host.Enabled = true;
        Tw.Step();
        LabRun.RaiseSocket(Section(section), socket);
        LabRun.RaiseSocket(Section(section), socket);
        Assert.Equal([heard, heard, heard], Tw.LogLines.Skip(before));
        Tw.AssertNoErrors();
    }

    [Fact]
    public void Each_solve_of_the_bench_mirror_raises_a_fresh_bench_record_and_lights_the_tables_first_beam()
    {
        var mirror = Tw.Create<Game.PuzzleItemLaserMirror>("LAB_Bench_LaserMirror_frame");
        Open();
        var records = new List<EventArgs>();
        Root.Bench.LaserSolved += (sender, e) => records.Add(sender == Root.Bench ? e : EventArgs.Empty);
        Tw.Step();

        mirror.ItemSolved();
        mirror.ItemUnsolved();
        mirror.ItemSolved();

        Assert.Equal(2, records.Count);
        Assert.All(records, r => Assert.IsType<LevelGraph<LAB_Bench>.LogicEventArgs>(r));
        Assert.NotSame(records[0], records[1]);
        Assert.Equal(2, Tw.LogLines.Count(l => l == "LAB_Table (stand-in): Beam1Active"));
    }

    [Fact]
    public void The_root_subscribes_to_the_sections_sockets_in_its_order_and_takes_them_off_when_destroyed()
    {
        Open();
        var sockets = new (LevelGraph Section, string Socket)[]
        {
            (Root.Cabinet, nameof(LAB_Cabinet.Cab_Beam_Solved)), (Root.Bench, nameof(LAB_Bench.LaserSolved)),
            (Root.Table, nameof(LAB_Table.MovedToHub)), (Root.Table, nameof(LAB_Table.Beam_3_Active)),
            (Root.Kinet, nameof(LAB_Kinet.LaserPuzzle2Solved)), (Root.Kinet, nameof(LAB_Kinet.LaserPuzzleSolved)),
        };
        Assert.All(sockets, s => Assert.Single(Listeners(s.Section, s.Socket)));

        Tw.World.Destroy(host.SceneObject);
        Tw.Step();
        Assert.All(sockets, s => Assert.Empty(Listeners(s.Section, s.Socket)));
    }

    private static Delegate[] Listeners(LevelGraph section, string socket) =>
        ((Delegate?)section.GetType().GetField(socket, BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(section))?.GetInvocationList() ?? [];

    [Fact]
    public void A_kinetoscope_host_reads_and_writes_its_graphs_variables_and_one_whose_graph_failed_its_check_reads_false_and_ignores_writes()
    {
        var kinet = Tw.Create<LAB_Kinet_Component>("Kinet");
        kinet.HasSeenCode = true;
        Assert.True(kinet.ExposedVariables!.HasSeenCode);
        kinet.ExposedVariables.WatchingArmVideo = true;
        Assert.True(kinet.WatchingArmVideo);

        GraphMaster.Version = "0.9";
        var broken = Tw.Create<LAB_Kinet_Component>("Broken");
        Assert.Equal(["The generated code is not compatible with your current Graph Runtime 0.9"], Tw.Errors);
        broken.HasSeenCode = true;
        Assert.False(broken.HasSeenCode || broken.WatchingArmVideo);
        Tw.Step(3);
        Assert.Single(Tw.Errors);
    }
}
