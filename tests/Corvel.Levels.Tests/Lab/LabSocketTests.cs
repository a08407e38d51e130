/*
 * Tests how the lab root passes events between its sections, with only the root's host and a few
 * probe objects in the world. A test makes its probes first, then calls Open to create and start
 * the host, raises a section's event or solves a mirror, and reads the probe to see whether the
 * receiving section acted. Subscriptions are also read directly by reflection, to count them while
 * the host lives and after it is destroyed. The last test leaves the root out and checks how a
 * kinetoscope host passes its variables through to its graph.
 */
using System.Reflection;
using Corvel.Engine;
using Corvel.Levels.Frame;
using Corvel.Levels.Lab;
using Corvel.Testing;

namespace Corvel.Levels.Tests.Lab;

/// <summary>
/// The lab root's wiring, on its host alone: an output socket raised by one section reaches the input socket of
/// another at once, every time, and the subscriptions outlive a disable: each input's first step is seen on an object
/// made for it (the hub's is its fireflies). The kinetoscope's input, which
/// saves a checkpoint, and the cabinet's beetle, which first moves the camera, are heard in the lab itself
/// (<see cref="KinetoscopeStoryTests"/>).
/// </summary>
public sealed class LabSocketTests : WorldTest
{
    /// <summary>
    /// Null until Open has run, so Root and Section may only be used after it.
    /// </summary>
    private Lab_Component host = null!;

    private Levels.Lab.Lab Root => host.ExposedVariables!;

    /// <summary>
    /// Objects that the sections are to act on must be made before this call.
    /// </summary>
    private void Open()
    {
        host = Tw.Create<Lab_Component>("Lab");
        Tw.Step();
    }

    /// <summary>
    /// The arms use nameof, as the test data does, so a renamed section class stays matched on both
    /// sides. Other names throw.
    /// </summary>
    private LevelGraph Section(string name) => name switch
    {
        nameof(LAB_Bench) => Root.Bench,
        nameof(LAB_Cabinet) => Root.Cabinet,
        nameof(LAB_Table) => Root.Table,
        nameof(LAB_Kinet) => Root.Kinet,
        _ => throw new ArgumentException(name),
    };

    /// <summary>
    /// An object the input socket's first step reaches, made before the root starts: a glow the step shows, a mirror it
    /// powers, or an emitter it starts. Each arrival is counted and the probe made ready again.
    /// </summary>
    private Func<int> Probe(string probe)
    {
        // Only the first space separates kind from name, so object names may contain spaces:
        // "emits Fire Flies" gives "emits" and "Fire Flies".
        var (kind, name) = (probe[..probe.IndexOf(' ')], probe[(probe.IndexOf(' ') + 1)..]);
        switch (kind)
        {
            case "shows":
                var glow = Tw.Create<Game.VisibilitySaver>(name);
                glow.VisibleAtStart = false;
                var shown = 0;
                // Reading the probe is what resets it. The glow is hidden again and the total goes
                // up by one, so several arrivals between two reads count as one, and a read
                // without an arrival returns the old total.
                return () =>
                {
                    if (!glow.Visible) return shown;
                    glow.SetVisibility(false);
                    return ++shown;
                };
            case "powers":
                var mirror = Tw.Create<Game.PuzzleItemLaserMirror>(name);
                var powered = 0;
                return () =>
                {
                    if (!mirror.Powered) return powered;
                    mirror.Powered = false;
                    return ++powered;
                };
            case "emits":
                var emitter = Tw.Create<ParticleSystem>(name);
                var started = 0;
                return () =>
                {
                    // Stopping the emitter makes IsPlaying false again, so the next start can be
                    // told from this one.
                    if (!emitter.IsPlaying) return started;
                    emitter.Stop();
                    return ++started;
                };
            default:
                throw new ArgumentException(probe);
        }
    }

    [Theory]
    [InlineData(nameof(LAB_Bench), nameof(LAB_Bench.LaserSolved), "shows LAB_Table_HeartBox_Laser1Disc_Glow")]
    [InlineData(nameof(LAB_Cabinet), nameof(LAB_Cabinet.Cab_Beam_Solved), "shows LAB_Table_HeartBox_Laser3Disc_Glow")]
    [InlineData(nameof(LAB_Kinet), nameof(LAB_Kinet.LaserPuzzle2Solved), "powers LAB_Cab_LaserMirror_frame")]
    [InlineData(nameof(LAB_Table), nameof(LAB_Table.MovedToHub), "emits Fire Flies")]
    public void Each_forwarded_socket_reaches_its_input_at_once_every_time_also_after_a_disable(string section, string socket, string probe)
    {
        // The probe comes before Open, so the object already exists when the root starts.
        var arrivals = Probe(probe);
        Open();
        LabRun.RaiseSocket(Section(section), socket);
        // No step lies between the raise and this read, which is what "at once" means here.
        Assert.Equal(1, arrivals());

        host.Enabled = false;
        Tw.Step();
        host.Enabled = true;
        Tw.Step();
        LabRun.RaiseSocket(Section(section), socket);
        // A subscription lost in the disable and not restored would leave the total at 1.
        Assert.Equal(2, arrivals());
        LabRun.RaiseSocket(Section(section), socket);
        Assert.Equal(3, arrivals());
        Tw.AssertNoErrors();
    }

    [Fact]
    public void Each_solve_of_the_bench_mirror_raises_a_fresh_bench_record_and_lights_the_tables_first_beam()
    {
        var mirror = Tw.Create<Game.PuzzleItemLaserMirror>("LAB_Bench_LaserMirror_frame");
        var lit = Probe("shows LAB_Table_HeartBox_Laser1Disc_Glow");
        Open();
        var records = new List<EventArgs>();
        // A raise with a wrong sender is stored as EventArgs.Empty, which fails the type check
        // below. One assertion therefore covers both the sender and the type of the record.
        Root.Bench.LaserSolved += (sender, e) => records.Add(sender == Root.Bench ? e : EventArgs.Empty);
        Tw.Step();

        mirror.ItemSolved();
        // The result is dropped on purpose: the read hides the glow and brings the total to 1, so
        // that the second solve can light it again and the last read gives 2.
        lit();
        mirror.ItemUnsolved();
        mirror.ItemSolved();

        Assert.Equal(2, records.Count);
        Assert.All(records, r => Assert.IsType<LevelGraph<LAB_Bench>.LogicEventArgs>(r));
        // Each raise must carry its own object, so a listener that keeps one record does not see
        // it reused.
        Assert.NotSame(records[0], records[1]);
        Assert.Equal(2, lit());
    }

    [Fact]
    public void The_root_subscribes_to_the_sections_sockets_in_its_order_and_takes_them_off_when_destroyed()
    {
        Open();
        // The section objects are held here, so their events can still be read after the host is
        // destroyed.
        var sockets = new (LevelGraph Section, string Socket)[]
        {
            (Root.Cabinet, nameof(LAB_Cabinet.Cab_Beam_Solved)), (Root.Bench, nameof(LAB_Bench.LaserSolved)),
            (Root.Table, nameof(LAB_Table.MovedToHub)), (Root.Table, nameof(LAB_Table.Beam_3_Active)),
            (Root.Kinet, nameof(LAB_Kinet.LaserPuzzle2Solved)), (Root.Kinet, nameof(LAB_Kinet.LaserPuzzleSolved)),
        };
        // Single fails on no subscriber as well as on two, so a double subscription is caught too.
        Assert.All(sockets, s => Assert.Single(Listeners(s.Section, s.Socket)));

        Tw.World.Destroy(host.SceneObject);
        Tw.Step();
        Assert.All(sockets, s => Assert.Empty(Listeners(s.Section, s.Socket)));
    }

    /// <summary>
    /// Reads the private field behind the event on the section's own class; a null field, meaning
    /// no subscribers, becomes an empty array.
    /// </summary>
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

        // Set after the first host was made and before the second, so only the second graph meets
        // the version that fails the check. The error is expected straight after Create, without a
        // step.
        GraphMaster.Version = "0.9";
        var broken = Tw.Create<LAB_Kinet_Component>("Broken");
        Assert.Equal(["The generated code is not compatible with your current Graph Runtime 0.9"], Tw.Errors);
        broken.HasSeenCode = true;
        // Reading false after writing true shows that the write was ignored, and that neither
        // access throws without a working graph.
        Assert.False(broken.HasSeenCode || broken.WatchingArmVideo);
        Tw.Step(3);
        // Still one error after three more steps: the broken host reports its failure once, not at
        // each step.
        Assert.Single(Tw.Errors);
    }
}
