using Corvel.Engine;
using Corvel.Levels.Frame;
using Corvel.Testing;

namespace Corvel.Levels.Tests.Frame;

public sealed class FrameTimingTests : IDisposable
{
    private readonly TestWorld tw = new();

    public void Dispose() => tw.Dispose();

    /// <summary>"Timed" starts a 1.1 s delay, "Single" a one-frame delay; a stepped node's end starts a short one.</summary>
    public sealed class DelayGraph : LevelGraph<DelayGraph>
    {
        public DelayGraph()
        {
            var timed = Obj(1, "Timed");
            var single = Obj(2, "Single");
            Short = Delay(3, 0.01f);
            Timed = Delay(4, 1.1f);
            Single = Delay(5, 0f, singleFrame: true);
            var stepped = Node(6, new SteppedNode(Journal, "stepped"));
            Stepped = stepped.Node;

            Listen<TestSolvedEvent>(7, timed, nameof(TestSolvedEvent.SolvedEvent)).Then(Timed);
            Listen<TestSolvedEvent>(8, single, nameof(TestSolvedEvent.SolvedEvent)).Then(Single);
            Timed.Immediate(Note("timed now")).AfterDelay(Note("timed fired"));
            Single.AfterDelay(Note("single fired"));
            stepped.After(nameof(SteppedNode.Finished)).Then(Note("finished"), Short);
            Short.AfterDelay(Note("short fired"));
        }

        public DelayRelay Short { get; }

        public DelayRelay Timed { get; }

        public DelayRelay Single { get; }

        public SteppedNode Stepped { get; }

        public List<string> Journal { get; } = new();

        private GraphStep Note(string what) => Do(() => Journal.Add(what));
    }

    private DelayGraph Start()
    {
        tw.Create<TestSolvedEvent>("Timed");
        tw.Create<TestSolvedEvent>("Single");
        var host = tw.Create<TestHost<DelayGraph>>("Host");
        tw.Step();
        return host.Graph;
    }

    private void Raise(string name) => tw.World.Find(name)!.GetComponent<TestSolvedEvent>()!.Raise();

    private IEnumerable<string> Events(DelayGraph graph) => graph.Journal.Where(j => !j.EndsWith(".Update"));

    [Fact]
    public void A_delay_fires_in_the_frame_its_scaled_times_reach_the_duration_and_its_flag_falls_a_frame_later()
    {
        var graph = Start();
        Raise("Timed");
        Assert.Equal(["timed now"], Events(graph));
        Assert.True(graph.Timed.Driven);

        tw.World.Step(0.5f);
        tw.Time.TimeScale = 0f;
        for (var i = 0; i < 5; i++) tw.World.Step(0.5f);
        tw.Time.TimeScale = 1f;
        tw.World.Step(0.5f);
        Assert.Equal(["timed now"], Events(graph));

        tw.World.Step(0.125f);
        Assert.Equal(["timed now", "timed fired"], Events(graph));
        Assert.True(graph.Timed.Driven);

        tw.World.Step(0.125f);
        Assert.False(graph.Timed.Driven);
        tw.Step(10);
        Assert.Equal(["timed now", "timed fired"], Events(graph));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void A_single_frame_delay_fires_in_the_second_frame_after_its_start_even_when_paused(float timeScale)
    {
        var graph = Start();
        tw.Time.TimeScale = timeScale;
        Raise("Single");
        tw.Step();
        Assert.DoesNotContain("single fired", graph.Journal);
        tw.Step();
        Assert.Contains("single fired", graph.Journal);
        tw.Step();
        Assert.False(graph.Single.Driven);
    }

    [Fact]
    public void A_delay_started_again_while_counting_starts_over_and_fires_once()
    {
        var graph = Start();
        Raise("Timed");
        tw.World.Step(0.5f);
        Raise("Timed");
        tw.World.Step(1f);
        Assert.DoesNotContain("timed fired", graph.Journal);
        tw.World.Step(0.25f);
        tw.Step(5);
        Assert.Single(graph.Journal, "timed fired");
    }

    [Fact]
    public void Per_frame_steps_run_every_frame_and_a_delay_they_start_is_polled_in_the_same_frame()
    {
        var graph = Start();
        graph.Journal.Clear();
        graph.Stepped.Play(1);
        tw.Step();
        tw.Step();
        Assert.Equal(["stepped.Update", "stepped.Update", "finished", "short fired"], graph.Journal);
        tw.Step();
        Assert.False(graph.Short.Driven);
    }
}
