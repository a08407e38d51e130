/*
 * Checks when a world system added in the middle of a frame starts to take part. Probe systems
 * write each phase they run to a shared journal, and one of them adds another from its Render
 * phase. Within a phase, the lower Order runs first.
 */
using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Engine.Tests.Scene;

public sealed class WorldSystemTests : WorldTest
{
    [Fact]
    public void A_system_added_during_a_phase_runs_from_the_next_phase_and_nothing_runs_twice()
    {
        var journal = new List<string>();
        var late = new Probe(Tw.World, "late", 10, journal);
        Tw.World.AddSystem(late);
        // Added during Render, early misses the first three phases and joins at End, ahead of late
        // because 0 sorts before 10.
        late.OnRender = () => Tw.World.AddSystem(new Probe(Tw.World, "early", 0, journal));
        Tw.Step();
        Assert.Equal(["late.Begin", "late.After", "late.Render", "early.End", "late.End"], journal);
        journal.Clear();
        // Left in place, the callback would add another early system on the next step.
        late.OnRender = null;
        Tw.Step();
        Assert.Equal(["early.Begin", "late.Begin", "early.After", "late.After", "early.Render", "late.Render", "early.End", "late.End"], journal);
    }

    private sealed class Probe(World world, string name, int order, List<string> journal) : WorldSystem(world)
    {
        public Action? OnRender { get; set; }

        public override int Order => order;

        protected internal override void BeginFrame() => journal.Add(name + ".Begin");

        protected internal override void AfterUpdate() => journal.Add(name + ".After");

        protected internal override void Render()
        {
            journal.Add(name + ".Render");
            OnRender?.Invoke();
        }

        protected internal override void EndFrame() => journal.Add(name + ".End");
    }
}
