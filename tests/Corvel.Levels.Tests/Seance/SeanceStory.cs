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

    public SeanceRun Run => run;

    /// <summary>A new game of the seance, run until its intro is over.</summary>
    public static SeanceStory NewGame(TestWorld tw, Action<SceneBuilder>? extend = null)
    {
        var run = SeanceRun.Start(tw, extend: extend);
        run.AfterIntro();
        return new SeanceStory(run);
    }

    /// <summary>From the open desk to the repaired typewriter: the key, the slider puzzle's lock and the puzzle, the symbol and the letter button.</summary>
    public void ToTheRepairedTypewriter()
    {
        TakeTheDeskKey();
        ShapeTheKey(KeyFit.SliderPuzzle);
        OpenTheSliderPuzzleLock();
        SolveTheSliderPuzzle();
        PlaceTheSymbolAndTakeTheLetterButton();
        RepairTheTypewriter();
    }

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

    /// <summary>The two sliders of the puzzle slid to their notches: two and one to the right.</summary>
    public void SolveTheSliderPuzzle()
    {
        Tw.Step("the slider puzzle solved", () =>
        {
            Reach("CodePuzzleFace");
            run.SlideBy(run.Object("SliderA"), new Vector3(0.2f, 0f, 0f));
            run.SlideBy(run.Object("SliderB"), new Vector3(0.1f, 0f, 0f));
        });
        AwaitCheckpoint("SEA_SolveSliderPuzzle");
        Tw.Step("its symbol picked up", () => run.PickUp("Seance_Desk_Code_Slider_Pickup"));
        AwaitCheckpoint("SEA_PickupSymbolFromSliderPuzzle");
    }

    /// <summary>The code slider slid down, which shows the third numeral.</summary>
    public void SlideTheCodeSlider() => Tw.Step("the code slider slid down", () =>
    {
        Reach("CodePuzzleFace");
        run.SlideBy(run.Object("Seance_Desk_Code_Slider"), new Vector3(0f, -0.12f, 0f));
        Tw.Until("it is solved", () => run.Find<PuzzleItemBase>("Seance_Desk_Code_Slider").IsSolved() && Quiet, 3f);
    });

    /// <summary>The symbol placed beside the typewriter; the hatches open on the letter button, which is taken.</summary>
    public void PlaceTheSymbolAndTakeTheLetterButton()
    {
        Tw.Step("the symbol placed beside the typewriter", () =>
        {
            Reach("TypewriterFace");
            run.DropFromStrip("Seance_Desk_Code_Slider_Pickup", run.Object("Seance_Desk_Code_Slider_Placed"));
            Tw.Until("the letter button is free", () => run.Find<PuzzleItemBase>("Type_LetterButton_Pickup").IsActive() && Quiet, 5f);
        });
        Tw.Step("the letter button picked up", () => run.PickUp("Type_LetterButton_Pickup"));
        AwaitCheckpoint("SEA_GetTypewriterButton");
    }

    public void RepairTheTypewriter()
    {
        Tw.Step("the letter button fitted to the typewriter", () =>
        {
            Reach("TypewriterFace");
            run.DropFromStrip("Type_LetterButton_Pickup", run.Object("LetterButtonReceiver"));
        });
        AwaitCheckpoint("SEA_FixTypewriter");
    }

    /// <summary>The three drawers pulled to the notches of their numerals; the combination's cutscene ends on the bulb.</summary>
    public void SolveTheDrawers()
    {
        Tw.Step("the drawers pulled to one, two and three notches", () =>
        {
            Reach("DrawersFace");
            for (var i = 1; i <= 3; i++) run.SlideBy(run.Object($"Seance_Desk_Drawer0{i}"), new Vector3(0.1f * i, 0f, 0f));
        });
        AwaitCheckpoint("SEA_DrawerPuzzleComplete");
    }

    /// <summary>The bulb picked up from the open drawers; the drawers are pushed back in after its message.</summary>
    public void TakeTheBulb(string checkpoint)
    {
        Tw.Step("the bulb picked up", () =>
        {
            Reach("BulbPickupFace");
            run.PickUp("Seance_Camera_BulbPickup");
        });
        AwaitCheckpoint(checkpoint);
    }

    /// <summary>The two blocks of the spin box turned upright; the ball runs to the goal and the box's drawer opens.</summary>
    public void SolveTheSpinBox()
    {
        Tw.Step("the spin box's blocks turned upright", () =>
        {
            Reach("SpinBoxFace");
            run.Circle(run.Object("Seance_Spin_Box02"), 90f);
            Tw.StepSeconds(1f);
            run.Circle(run.Object("Seance_Spin_Box03"), 90f);
        });
        Tw.Until("the box's drawer stands open", () => run.Find<PuzzleItemBase>("Seance_Spin_BoxDrawer").IsActive() && Quiet, 10f);
        Tw.Step("the drawer reached into", () => run.Tap(run.Object("Seance_Spin_BoxDrawer")));
        AwaitCheckpoint("SEA_SpinboxSolved");
    }

    /// <summary>The letter arm turned to each letter and the strike key pressed, then Enter.</summary>
    public void Type(string word) => Tw.Step("typed: " + word, () =>
    {
        Reach("TypewriterFace");
        var arm = run.Find<PuzzleItemRotateBetweenPointsWithSegments>("Type_LetterArm");
        foreach (var letter in word)
        {
            // The arm settles on the nearest letter; a turn that falls short is made up by another.
            for (var tries = 0; tries < 3 && arm.GetClosestSegment() != letter - 'A'; tries++)
            {
                run.Circle(arm.SceneObject, (letter - 'A' - arm.GetClosestSegment()) * 10f, radius: 40f);
                Tw.RunUntil(() => MathF.Abs(arm.AngularVelocity) < 1f, 2f);
            }
            Assert.Equal(letter - 'A', arm.GetClosestSegment());
            run.Tap(run.Object("Type_LetterButton"));
            SettleTypewriter();
        }
        run.Tap(run.Object("Type_enter"));
        SettleTypewriter();
    });

    private void SettleTypewriter()
    {
        var carriage = run.Find<TypewriterPaperFrame>("PaperFrame");
        var roller = run.Find<TypewriterPaperGear>("PaperGear");
        var hammer = run.Find<TypewriterHammer>("Hammer");
        Tw.RunUntil(() => !carriage.Resetting && roller.GetRotationRemaining() <= 0f && hammer.HammerMoveState == TypewriterHammer.MoveState.Idle, 10f);
    }

    /// <summary>The ghost's reply typed out to its end and the camera on the typed text.</summary>
    public void AwaitTheReply() => Tw.Until("the reply is typed and shown", () =>
        run.Controller.CurrentFace?.Name == "TypewriterTextFace" && Quiet && !run.Saves.SaveRequested, 90f);

    /// <summary>The switch drawer's two buttons pressed: the panel gives way and the switches flip down.</summary>
    public void RevealTheSwitches()
    {
        Tw.Step("the switch drawer's buttons pressed", () =>
        {
            Reach("SwitchFace");
            run.Tap(run.Object("Seance_Desk_Drawer_ButtonA"));
            run.Tap(run.Object("Seance_Desk_Drawer_ButtonB"));
        });
        AwaitCheckpoint("SEA_RevealSwitches");
    }

    /// <summary>Throws the numbered switches (1 to 8) over, each with a quarter turn of the mouse round it.</summary>
    public void ThrowSwitches(params int[] numbers) => Tw.Step("switches thrown: " + string.Join(", ", numbers), () =>
    {
        Reach("SwitchFace");
        foreach (var n in numbers)
        {
            var lever = run.Find<PuzzleItemSwitch>($"Seance_Desk_Drawer_Switch0{n}");
            var was = lever.IsSwitched;
            run.Circle(lever.SceneObject, was ? -100f : 100f, radius: 20f);
            Tw.Until($"switch {n} rests on its other side", () => lever.IsSwitched != was && MathF.Abs(lever.AngularVelocity) < 1f, 3f);
        }
    });

    /// <summary>The opened switch drawer reached into; the card in it picked up.</summary>
    public void EmptyTheSwitchDrawer()
    {
        Tw.Step("the switch drawer reached into", () => run.Tap(run.Object("Seance_Desk_Drawer")));
        Tw.Until("the card can be taken", () => run.Find<PuzzleItemBase>("Seance_Tarot_Death_Pickup").IsActive() && Quiet, 3f);
        Tw.Step("the card picked up", () => run.PickUp("Seance_Tarot_Death_Pickup"));
    }

    /// <summary>The photo drawer's handle pulled, once the combination has freed it; the photo picked up.</summary>
    public void TakeThePhotoFromItsDrawer()
    {
        Tw.Step("the photo drawer's handle pulled", () =>
        {
            Reach("DeskLetterFace");
            run.Tap(run.Object("Seance_Desk_Drawer02_handle"));
        });
        AwaitCheckpoint("SEA_OpenPhotoDrawer");
        Tw.Step("the photo picked up", () => run.PickUp("AS_photo_Pickup"));
    }

    public void FitTheBulb()
    {
        Tw.Step("the bulb fitted to the camera", () =>
        {
            Reach("CameraFlashButtonFace");
            run.DropFromStrip("Seance_Camera_BulbPickup", run.Object("Seance_Camera_BulbPlaced"));
        });
        AwaitCheckpoint("SEA_PlaceBulb");
    }

    /// <summary>The flash pressed on its face; the step ends when its cutscene, whichever it is, is over.</summary>
    public void PressTheFlash() => Tw.Step("the flash pressed", () =>
    {
        Reach("CameraFlashButtonFace");
        run.Tap(run.Object("Seance_Camera_FlashButton"));
        Tw.Until("its cutscene is over", () => run.Controller.CurrentCutscene is null && Quiet && run.Controller.CurrentFace!.FocusHasFinished, 5f);
    });

    /// <summary>The plate slid out of the camera, the photograph looked at: it develops and the glass box is revealed.</summary>
    public void DevelopThePhotograph()
    {
        Tw.Step("the plate pulled out", () =>
        {
            Reach("CameraPictureFace");
            run.SlideBy(run.Object("Seance_Camera_Plate"), new Vector3(0f, -0.12f, 0f));
        });
        AwaitCheckpoint("SEA_PullOutPicturePlate");
        Tw.Step("the photograph looked at", () => run.Tap(run.Object("Seance_Camera_Photo")));
        AwaitCheckpoint("SEA_GlassBoxRevealed");
    }
}
