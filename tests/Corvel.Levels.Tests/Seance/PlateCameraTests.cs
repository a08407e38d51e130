using Corvel.Engine;
using Corvel.Game;
using Corvel.Levels.Seance;
using Corvel.Testing;

namespace Corvel.Levels.Tests.Seance;

/// <summary>The plate camera in the seance level, played with clicks and drags: from the lens to the desk, and from the bulb to the glass box.</summary>
public sealed class PlateCameraTests() : WorldTest(SeanceRun.Options)
{
    private SeanceRun run = null!;

    [Fact]
    public void Probe()
    {
        run = SeanceRun.Start(Tw);
        run.AfterIntro();
        var story = new SeanceStory(run);
        try
        {
            story.CameraToTheDesk();
            story.TakeTheDeskKey();
            story.ShapeTheKey(SeanceStory.KeyFit.Drawers);
            story.OpenTheDrawerLock();
        }
        catch (Exception e)
        {
            var item = run.Find<InventoryItem>("Seance_Desk_Key_Pickup");
            throw new Exception($"{e.Message} face={run.Controller.CurrentFace?.Name} view={run.Controller.IsViewingInventoryItem} key={item.CurrentState} main={Tw.World.Cameras.Main?.Name} errs={string.Join("|", Tw.Errors)} warns={string.Join("|", Tw.Warnings)} log={string.Join("\n", Tw.LogLines.Where(l => l.StartsWith("Checkpoint")))}");
        }
        run.AssertQuiet();
    }
}
