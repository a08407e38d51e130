using Corvel.Engine;
using Corvel.Game;
using Corvel.Testing;

namespace Corvel.Levels.Tests.Lab;

/// <summary>
/// The lab root in the lab itself: what stands at the master object's start and late start of each entry, the
/// entry cutscene, and the sections it starts when the level has loaded.
/// </summary>
public sealed class LabRootTests() : WorldTest(LabRun.Options)
{
    private const string PowerStarted = "LAB_Power (stand-in): _Start";
    private const string CabinetStarted = "LAB_Cabinet (stand-in): _Start";

    private readonly List<string> moments = new();
    private LabRun run = null!;

    /// <summary>Hears, on every entry into the lab, the scene's loading, the master object's start and its late start, each after the root.</summary>
    private void WatchTheStarts() => Tw.World.Scenes.SceneLoaded += (scene, _) =>
    {
        if (scene.Name != LabRun.SceneName) return;
        moments.Add(Moment("loaded"));
        var events = GraphMaster.MasterObject!.GetComponent<GraphGlobalEvents>()!;
        events.GraphStart += (_, _) => moments.Add(Moment("start"));
        events.GraphLateStart += (_, _) => moments.Add(Moment("late start"));
    };

    private string Moment(string when)
    {
        var controller = Game.Corvel.Instance!;
        var root = Tw.World.Find("Lab")!.GetComponent<Levels.Lab.Lab_Component>()!.ExposedVariables!;
        return $"{when}: block {controller.InputBlockCount}, cutscene {controller.CurrentCutscene?.Name ?? "none"}, intro done {root.DoneIntro}";
    }

    [Fact]
    public void A_first_entry_starts_the_sections_on_loading_does_nothing_on_the_start_and_plays_the_intro_on_the_late_start()
    {
        Tw.Step("a new game enters the lab", () => run = LabRun.Start(Tw, newGame: true, WatchTheStarts));
        Assert.Equal(
        [
            "loaded: block 0, cutscene none, intro done False",
            "start: block 1, cutscene none, intro done False",
            "late start: block 2, cutscene Cutscene_EnterLab, intro done False",
        ], moments);
        var started = Tw.Log.Where(e => e.Message.Contains("(stand-in)") || e.Message.StartsWith("LAB_", StringComparison.Ordinal)).ToList();
        Assert.Equal([PowerStarted, CabinetStarted], started.Select(e => e.Message));
        var loadedFrame = started[0].Frame;

        Tw.Until("the intro has ended on the room", () => run.Root.DoneIntro, 10f);
        Assert.Same(run.Find<Face>("RoomFace"), run.Controller.CurrentFace);
        Assert.Null(run.Controller.CurrentCutscene);
        Assert.Equal(1, run.Controller.InputBlockCount);
        Tw.Until("the level-loaded block is over", () => run.Controller.InputBlockCount == 0, 5f);
        Assert.InRange(Tw.Time.FrameCount - loadedFrame, 149, 151);
        run.AssertQuiet();
        Assert.Single(Tw.LogLines, PowerStarted);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_reload_plays_the_intro_again_only_when_no_save_came_after_it(bool savedAfterIntro)
    {
        run = LabRun.Start(Tw, newGame: true, WatchTheStarts);
        run.WaitForQuiet();
        if (savedAfterIntro) run.Slots.SaveActiveSlot();
        moments.Clear();

        Tw.Step("continuing the game enters the lab again", () => run.Continue());
        Assert.Equal(savedAfterIntro
            ? "late start: block 1, cutscene none, intro done True"
            : "late start: block 2, cutscene Cutscene_EnterLab, intro done False", moments[^1]);
        run.WaitForQuiet();
        Assert.True(run.Root.DoneIntro);
        run.AssertQuiet();
    }
}
