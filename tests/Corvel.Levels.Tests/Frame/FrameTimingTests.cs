/*
 * Pins down the exact step in which delays and per-frame nodes run. A test calls Start to host a
 * DelayGraph, sets a delay going by raising a solved event on a named object or by playing the
 * stepped node, then steps the world itself. The graph's steps write to one shared Journal as they
 * run, so its lines show both order and timing, and a delay's Driven flag shows when the frame
 * lets go of it.
 */
using Corvel.Engine;
using Corvel.Levels.Frame;
using Corvel.Testing;

namespace Corvel.Levels.Tests.Frame;

public sealed class FrameTimingTests : WorldTest
{

    /// <summary>"Timed" starts a 1.1 s delay, "Single" a one-frame delay; a stepped node's end starts a short one.</summary>
    public sealed class DelayGraph : LevelGraph<DelayGraph>
    {
        public DelayGraph()
        {
            var timed = Obj(1, "Timed");
            var single = Obj(2, "Single");
            Short = Delay(3, 0.01f);
            Timed = Delay(4, 1.1f).Immediate(Note("timed now"));
            Single = Delay(5, 0f, singleFrame: true);
            var stepped = Node(6, new SteppedNode(Journal, "stepped"));
            Stepped = stepped.Node;

            Chain(On<TestSolvedEvent>(7, timed), Timed, Note("timed fired"));
            Chain(On<TestSolvedEvent>(8, single), Single, Note("single fired"));
            // Both are given to one Then, as siblings, because a Do step ends its chain and Short
            // could not follow the note inside a Chain.
            stepped.After(nameof(SteppedNode.Finished)).Then(Note("finished"), Short);
            Chain(Short, Note("short fired"));
        }

        public DelayRelay Short { get; }

        public DelayRelay Timed { get; }

        public DelayRelay Single { get; }

        public SteppedNode Stepped { get; }

        /// <summary>
        /// Set by an initializer, which runs before the constructor body that hands this list to
        /// the stepped node.
        /// </summary>
        public List<string> Journal { get; } = new();

        private GraphStep Note(string what) => Do(() => Journal.Add(what));
    }

    private DelayGraph Start()
    {
        Tw.Create<TestSolvedEvent>("Timed");
        Tw.Create<TestSolvedEvent>("Single");
        var host = Tw.Create<TestHost<DelayGraph>>("Host");
        Tw.Step();
        return host.Graph;
    }

    private void Raise(string name) => Tw.World.Find(name)!.GetComponent<TestSolvedEvent>()!.Raise();

    /// <summary>
    /// Drops the line the stepped node writes on every frame, so that the remaining entries can be
    /// compared exactly.
    /// </summary>
    private IEnumerable<string> Events(DelayGraph graph) => graph.Journal.Where(j => !j.EndsWith(".Update"));

    [Fact]
    public void A_delay_fires_in_the_frame_its_scaled_times_reach_the_duration_and_its_flag_falls_a_frame_later()
    {
        var graph = Start();
        Raise("Timed");
        Assert.Equal(["timed now"], Events(graph));
        Assert.True(graph.Timed.Driven);

        // The paused steps add nothing: 0.5 + 5 × 0 + 0.5 = 1.0 is short of 1.1, and the next
        // 0.125 makes 1.125, which fires.
        Tw.World.Step(0.5f);
        Tw.Time.TimeScale = 0f;
        for (var i = 0; i < 5; i++) Tw.World.Step(0.5f);
        Tw.Time.TimeScale = 1f;
        Tw.World.Step(0.5f);
        Assert.Equal(["timed now"], Events(graph));

        Tw.World.Step(0.125f);
        Assert.Equal(["timed now", "timed fired"], Events(graph));
        Assert.True(graph.Timed.Driven);

        Tw.World.Step(0.125f);
        Assert.False(graph.Timed.Driven);
        Tw.Step(10);
        Assert.Equal(["timed now", "timed fired"], Events(graph));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void A_single_frame_delay_fires_in_the_second_frame_after_its_start_even_when_paused(float timeScale)
    {
        var graph = Start();
        Tw.Time.TimeScale = timeScale;
        Raise("Single");
        Tw.Step();
        Assert.DoesNotContain("single fired", graph.Journal);
        Tw.Step();
        Assert.Contains("single fired", graph.Journal);
        Tw.Step();
        Assert.False(graph.Single.Driven);
    }

    [Fact]
    public void A_delay_started_again_while_counting_starts_over_and_fires_once()
    {
        var graph = Start();
        Raise("Timed");
        Tw.World.Step(0.5f);
        Raise("Timed");
        // This is 1.5 s after the first raise but 1.0 s after the second, so a delay that kept its
        // old count would already have fired; 0.25 more makes 1.25.
        Tw.World.Step(1f);
        Assert.DoesNotContain("timed fired", graph.Journal);
        Tw.World.Step(0.25f);
        Tw.Step(5);
        Assert.Single(graph.Journal, "timed fired");
    }

    [Fact]
    public void Per_frame_steps_run_every_frame_and_a_delay_they_start_is_polled_in_the_same_frame()
    {
        var graph = Start();
        graph.Journal.Clear();
        // With 1, the first Update only counts down to 0 and the second raises Finished, which
        // starts Short; its 0.01 s runs out within that same frame.
        graph.Stepped.Play(1);
        Tw.Step();
        Tw.Step();
        Assert.Equal(["stepped.Update", "stepped.Update", "finished", "short fired"], graph.Journal);
        Tw.Step();
        Assert.False(graph.Short.Driven);
    }
}
