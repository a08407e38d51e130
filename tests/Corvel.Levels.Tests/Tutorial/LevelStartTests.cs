using Corvel.Engine;
using Corvel.Game;
using Corvel.Game.Services.ScriptNodes;
using Corvel.Levels.Tutorial;
using Corvel.Testing;

namespace Corvel.Levels.Tests.Tutorial;

/// <summary>
/// The level start after a load: the flags that decide it are the saved ones, since the save is loaded before the
/// controller's level start. The save is made as the stones' section makes it when the tutorial proper is done:
/// its flag cleared, then a save with that section's checkpoint.
/// </summary>
public sealed class LevelStartTests : IDisposable
{
    private const string TutorialDone = "Tutorial_Tutorial_Section_Complete";

    private readonly TutorialRun run = new();

    private TestWorld Tw => run.Tw;

    public void Dispose() => run.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_game_continued_after_the_tutorial_proper_starts_on_the_room_without_intro_and_switches_the_spotlight_on_only_when_it_was(bool spotlight)
    {
        run.StartStory();
        run.UntilText("TUT_TAP_TO_BEGIN");
        run.TapScreen();
        Tw.Step("the tutorial proper is done and saved with its checkpoint", () =>
        {
            var host = run.Host;
            // By then the room has been seen and its lesson shown.
            host.RoomMainFaceMessageShown = true;
            host.NeedsTutorial = false;
            host.SpotlightEnabled = spotlight;
            new SaveProgressAndCheckpointAction().SaveWithCheckpoint(TutorialDone);
        });
        run.UntilSettled("the camera on the compass table");
        var mark = run.Journal.Mark();
        var shown = HudManager.Instance!.InvPanel!.Shown;
        run.Kit.PauseQuitAndContinue(TutorialRun.SceneName);
        Tw.Step("continued, the camera is on the room at once, the darkness is gone and no intro plays", () =>
        {
            Tw.StepSeconds(5f);
            var since = run.Journal.Since(mark);
            Assert.Contains("focus RoomMainFace", since);
            Assert.DoesNotContain(since, e => e.StartsWith("cutscene ", StringComparison.Ordinal) || e.StartsWith("text ", StringComparison.Ordinal)
                || e.StartsWith("warning: InventoryPanel::SetShown", StringComparison.Ordinal));
            Assert.Same(run.Object("RoomMainFace").GetComponent<Face>(), run.Controller.CurrentFace);
            Assert.True(run.Controller.CurrentFace!.FocusHasFinished);
            Assert.False(run.Named<VisibilitySaver>("HUB_RoomDoorDarknessIntro").Visible);
            Assert.Equal(shown, HudManager.Instance!.InvPanel!.Shown);
            Assert.False(run.Graph.NeedsTutorial);
            Assert.Equal(spotlight, run.Named<GogglesVisibilityLights>("SpotlightGoggles").Enabled);
            Assert.Equal([TutorialDone], run.Kit.SlotCheckpoints(TutorialDone));
        });
        run.AssertQuiet();
    }
}
