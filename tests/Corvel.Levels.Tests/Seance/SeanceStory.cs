using Corvel.Engine;
using Corvel.Game;
using Corvel.Testing;

namespace Corvel.Levels.Tests.Seance;

/// <summary>
/// The seance played the way a player plays it, one story step at a time: faces reached by clicks and right
/// clicks, pickups clicked, items dragged from the strip, parts turned and slid with the mouse. Each step ends when
/// the level has answered it (its checkpoint, or the state the next step needs) and input is back.
/// </summary>
public sealed class SeanceStory(SeanceRun run)
{
    /// <summary>The key's bit, turned this many notches from its bow, fits the drawers, the spin box or the slider puzzle.</summary>
    public enum KeyFit
    {
        Drawers = 1,
        SpinBox = 2,
        SliderPuzzle = 3,
    }

    private TestWorld Tw => run.Tw;

    public void AwaitCheckpoint(string name, float seconds = 10f) =>
        Tw.Until("checkpoint " + name, () => run.Checkpoints.Contains(SeanceRun.Hash(name)) && Quiet, seconds);

    private bool Quiet => run.Controller.InputBlockCount == 0 && run.Controller.CurrentCutscene is null;

    /// <summary>Right clicks back up to the nearest face the target hangs from, then clicks down to it.</summary>
    public void Reach(string faceName)
    {
        var target = run.Find<Face>(faceName);
        var path = new List<Face>();
        for (var f = target; f is not null; f = f.ParentFace) path.Insert(0, f);
        while (run.Controller.CurrentFace is { } current && !path.Contains(current)) run.ZoomOut();
        var at = path.IndexOf(run.Controller.CurrentFace!);
        foreach (var face in path.Skip(at + 1)) run.GoTo(face.Name);
    }

    /// <summary>Lens, handle, crank and focus slider: the camera's end opens the desk.</summary>
    public void CameraToTheDesk()
    {
        Tw.Step("the lens picked up from the letter on the table", () =>
        {
            Reach("TableLetterFace");
            run.PickUp("Seance_Camera_LensPickup");
        });
        Tw.Step("the lens fitted to the camera", () =>
        {
            Reach("CameraLensFace");
            run.DropFromStrip("Seance_Camera_LensPickup", run.Object("Seance_Camera_LensPlaced"));
        });
        AwaitCheckpoint("SEA_PlaceLens");
        Tw.Step("the handle picked up and fitted to the bezel", () =>
        {
            Reach("CameraExtenderFace");
            run.PickUp("Seance_Camera_Handle_Pickup");
            run.DropFromStrip("Seance_Camera_Handle_Pickup", run.Object("Seance_Camera_FrontBezel"));
        });
        AwaitCheckpoint("SEA_PlaceHandle");
        Tw.Step("the camera cranked out", () => run.Circle(run.Object("Seance_Camera_Handle_Placed"), 680f));
        AwaitCheckpoint("SEA_ExtendCamera");
        Tw.Step("the focus slider set", () => run.Circle(run.Object("Seance_Camera_FocusSlider"), 100f));
        AwaitCheckpoint("SEA_DeskUnlocked");
    }

    /// <summary>The globe turned and its button pressed; the revealed key picked up.</summary>
    public void TakeTheDeskKey()
    {
        Tw.Step("the globe turned half round and its button pressed", () =>
        {
            Reach("GlobeFace");
            run.Circle(run.Object("Seance_Desk_Globe_Base_Spinner"), 180f);
            Tw.Until("the globe settles", () => run.Find<PuzzleItemBase>("Seance_Desk_Globe_Base_Button").IsActive(), 3f);
            run.Tap(run.Object("Seance_Desk_Globe_Base_Button"));
        });
        AwaitCheckpoint("SEA_FindKey");
        Tw.Step("the key picked up", () => run.PickUp("Seance_Desk_Key_Pickup"));
    }

    /// <summary>The key opened in its viewer, its bit turned until it shows the fit, and the viewer closed.</summary>
    public void ShapeTheKey(KeyFit fit)
    {
        var item = run.Find<InventoryItem>("Seance_Desk_Key_Pickup");
        var want = ((int)fit - 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        Tw.Step($"the key shaped for the {fit}", () =>
        {
            run.ClickInStrip("Seance_Desk_Key_Pickup");
            Tw.Until("the key's viewer is open", () => run.Controller.IsViewingInventoryItem && Quiet, 3f);
            var bit = run.Object("DeskKey Bit");
            for (var turns = 0; turns < 4 && item.CurrentState != want; turns++)
            {
                run.Circle(bit, 90f, radius: 40f);
                Tw.StepSeconds(0.5f);
            }
            Assert.Equal(want, item.CurrentState);
            run.ClickInStrip("Seance_Desk_Key_Pickup");
            Tw.Until("the viewer is closed", () => !run.Controller.IsViewingInventoryItem && Quiet, 3f);
        });
    }

    /// <summary>The key dropped in a lock and turned there; the step ends when the lock has opened.</summary>
    public void OpenLock(string receiver, string placedKey, string lockFace, string checkpoint)
    {
        Tw.Step($"the key dropped in {receiver}", () =>
        {
            Reach(lockFace);
            run.DropFromStrip("Seance_Desk_Key_Pickup", run.Object(receiver));
            Tw.Until("the key stands in the lock", () => run.Find<PuzzleItemBase>(placedKey).IsActive() && Quiet, 5f);
        });
        Tw.Step("the key turned", () => run.Circle(run.Object(placedKey), 100f));
        AwaitCheckpoint(checkpoint);
    }

    public void OpenTheDrawerLock() => OpenLock("DeskKey1Receiver", "Seance_Desk_Key01_Placed", "DrawersLockFace", "SEA_UnlockDeskDrawers");

    public void OpenTheSliderPuzzleLock() => OpenLock("SliderPuzzleLock", "Seance_Desk_Key03_Placed", "CodePuzzleLockFace", "SEA_UnlockSliderPuzzle");

    /// <summary>The spin box's lock; its checkpoint tells whether the bulb had already been taken.</summary>
    public void OpenTheSpinBoxLock(string checkpoint) => OpenLock("Seance_Desk_Door01", "Seance_Desk_Key02_Placed", "SpinBoxLockFace", checkpoint);
}
