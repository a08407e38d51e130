using Corvel.Engine;
using Corvel.Game;

namespace Corvel.Levels.Tests.Lab;

/// <summary>
/// The lab root in the lab itself: what stands at the master object's start and late start of each entry, the
/// entry cutscene, and the sections it starts when the level has loaded.
/// </summary>
public sealed class LabRootTests : IDisposable
{
    private readonly LabRun run = new();
    private readonly List<string> moments = new();
    private readonly List<(int Frame, int Blocks)> blocks = new();
    private int loadedFrame;

    public void Dispose() => run.Dispose();

    /// <summary>
    /// Hears, on every entry into the lab, the scene's loading, the master object's start and its late start, each
    /// after the root, and the input-block count at the end of every frame.
    /// </summary>
    private void WatchTheStarts() => run.Tw.World.Scenes.SceneLoaded += (scene, _) =>
    {
        if (scene.Name != LabRun.SceneName) return;
        loadedFrame = run.Tw.World.Time.FrameCount;
        moments.Add(Moment("loaded"));
        var events = GraphMaster.MasterObject!.GetComponent<GraphGlobalEvents>()!;
        events.GraphStart += (_, _) => moments.Add(Moment("start"));
        events.GraphLateStart += (_, _) => moments.Add(Moment("late start"));
        Game.Corvel.Instance!.SceneObject.AddComponent<BlockRecorder>().Blocks = blocks;
    };

    private string Moment(string when)
    {
        var controller = Game.Corvel.Instance!;
        var root = run.Tw.World.Find("Lab")!.GetComponent<Levels.Lab.Lab_Component>()!.ExposedVariables!;
        return $"{when}: block {controller.InputBlockCount}, cutscene {controller.CurrentCutscene?.Name ?? "none"}, intro done {root.DoneIntro}";
    }

    [Fact]
    public void A_first_entry_starts_the_sections_on_loading_does_nothing_on_the_start_and_plays_the_intro_on_the_late_start()
    {
        run.Enter(WatchTheStarts);

        Assert.Equal(
        [
            "loaded: block 0, cutscene none, intro done False",
            "start: block 1, cutscene none, intro done False",
            "late start: block 2, cutscene Cutscene_EnterLab, intro done False",
        ], moments);
        // The bench's, the power station's and the cabinet's starts are delays of no length, which show nothing.
        Assert.DoesNotContain(run.Tw.Log, e => e.Message.StartsWith("LAB_", StringComparison.Ordinal));
        Assert.True(run.Root.DoneIntro);
        Assert.Same(run.Find<Face>("RoomFace"), run.Controller.CurrentFace);

        // The intro's block comes and goes within the level-loaded block, which ends five seconds after the load
        // (the counts as they stood at the end of each frame, from the first frame's end).
        var free = blocks.First(b => b.Frame >= loadedFrame && b.Blocks == 0).Frame;
        Assert.InRange(free - loadedFrame, 149, 151);
        Assert.Equal([2, 1, 0], blocks.Select(b => b.Blocks).Where((n, i) => i == 0 || n != blocks[i - 1].Blocks));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_reload_plays_the_intro_again_only_when_no_save_came_after_it(bool savedAfterIntro)
    {
        run.Enter(WatchTheStarts);
        if (savedAfterIntro) run.Slots.SaveActiveSlot();
        moments.Clear();

        run.Reload();

        Assert.Equal(savedAfterIntro
            ? "late start: block 1, cutscene none, intro done True"
            : "late start: block 2, cutscene Cutscene_EnterLab, intro done False", moments[^1]);
        Assert.True(run.Root.DoneIntro);
    }

    /// <summary>The input-block count at the end of each frame of the level, as it changes.</summary>
    private sealed class BlockRecorder : SceneComponent
    {
        public List<(int Frame, int Blocks)> Blocks = new();

        protected override void LateUpdate()
        {
            var count = Game.Corvel.Instance.Live()?.InputBlockCount ?? 0;
            if (Blocks.Count == 0 || Blocks[^1].Blocks != count) Blocks.Add((World.Time.FrameCount, count));
        }
    }
}
