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
            story.ShapeTheKey(SeanceStory.KeyFit.SpinBox);
            story.OpenTheSpinBoxLock("SEA_SpinboxUnlocked");
            story.SolveTheDrawers();
            story.TakeTheBulb("SEA_SpinboxActivated");
            story.SolveTheSpinBox();
            story.ShapeTheKey(SeanceStory.KeyFit.SliderPuzzle);
            story.OpenTheSliderPuzzleLock();
            story.SolveTheSliderPuzzle();
            story.PlaceTheSymbolAndTakeTheLetterButton();
            story.RepairTheTypewriter();
            story.Type("HELLO");
            story.AwaitTheReply();
            story.RevealTheSwitches();
            story.ThrowSwitches(3, 5, 6, 7);
            story.AwaitCheckpoint("SEA_SwitchesSolved");
            story.EmptyTheSwitchDrawer();
            story.TakeThePhotoFromItsDrawer();
            story.FitTheBulb();
            story.PressTheFlash();
            story.DevelopThePhotograph();
        }
        catch (Exception e)
        {
            var paper = run.Find<TypewriterPaper>("Paper"); var tw = run.Find<PuzzleItemTypewriter>("Seance_Typewriter"); var arm = run.Find<PuzzleItemRotateBetweenPointsWithSegments>("Type_LetterArm");
            throw new Exception($"{e.Message} text=[{paper.TypewriterTextString}] tstate={tw.PuzzleState} arm={arm.GetClosestSegment()} armstate={arm.PuzzleState} lb={run.Find<PuzzleItemBase>("Type_LetterButton").PuzzleState} face={run.Controller.CurrentFace?.Name} block={run.Controller.InputBlockCount} cut={run.Controller.CurrentCutscene?.Name} errs={string.Join("|", Tw.Errors)} warns={string.Join("|", Tw.Warnings)} log={string.Join("\n", Tw.LogLines.Where(l => l.StartsWith("Checkpoint")))}");
        }
        run.AssertQuiet();
    }
}
