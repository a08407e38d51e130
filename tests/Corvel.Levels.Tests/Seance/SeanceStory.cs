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

    /// <summary>
    /// Right clicks back up the faces until one the target hangs from, or one that offers a face on the way to the
    /// target, is current; then double clicks down to the target, each time on the nearest face to it on offer.
    /// </summary>
    public void Reach(string faceName)
    {
        var target = run.Find<Face>(faceName);
        var path = new List<Face>();
        for (var f = target; f is not null; f = f.ParentFace) path.Insert(0, f);
        for (var guard = 0; guard < 20 && run.Controller.CurrentFace is { } current && !ReferenceEquals(current, target); guard++)
        {
            var at = path.IndexOf(current);
            var offered = path.FindLastIndex(f => current.ClickableFaces.Contains(f.Transform));
            if (offered > at) run.GoTo(path[offered].Name);
            else if (at >= 0) run.GoTo(path[at + 1].Name);
            else run.ZoomOut();
        }
        Assert.Same(target, run.Controller.CurrentFace);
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

    // ---- the table ----------------------------------------------------------------------------------------------

    /// <summary>The chalkboard's answers: the cards on the first, second and third place for riddles 1 to 4.</summary>
    public static readonly string[][] Answers =
    [
        ["Chariot", "Stars", "Moon"],
        ["Wheel", "Death", "Stars"],
        ["Death", "Moon", "Chariot"],
        ["Null", "Death", "Wheel"],
    ];

    /// <summary>The inventory item each found card is laid from; the other cards lie on the table from the start.</summary>
    private static readonly Dictionary<string, string> FoundCards = new()
    {
        ["Stars"] = "Seance_Tarot_Stars_Pickup", ["Death"] = "Seance_Tarot_Death_Pickup", ["Null"] = "Seance_Tarot_Null_Pickup",
    };

    public static string Card(string name) => "Seance_TarotCard_" + name;

    /// <summary>From the open desk to the revealed glass box: the bulb from the drawers, the flash and the photograph.</summary>
    public void ToTheGlassBox()
    {
        TakeTheDeskKey();
        ShapeTheKey(KeyFit.Drawers);
        OpenTheDrawerLock();
        SolveTheDrawers();
        TakeTheBulb("SEA_SpinboxBallReleased");
        FitTheBulb();
        PressTheFlash();
        AwaitCheckpoint("SEA_TakePicture");
        DevelopThePhotograph();
    }

    /// <summary>The desk's two cards: the Star from the spin box, Death from the switch drawer.</summary>
    public void TakeTheDesksCards()
    {
        ShapeTheKey(KeyFit.SpinBox);
        OpenTheSpinBoxLock("SEA_SpinboxActivated");
        SolveTheSpinBox();
        Tw.Step("the Star picked up", () => run.PickUp("Seance_Tarot_Stars_Pickup"));
        RevealTheSwitches();
        ThrowSwitches(3, 5, 6, 7);
        AwaitCheckpoint("SEA_SwitchesSolved");
        EmptyTheSwitchDrawer();
    }

    /// <summary>A new game played to the glass box with both of the desk's cards in hand.</summary>
    public static SeanceStory ToTheTarotTable(TestWorld tw, Action<SceneBuilder>? extend = null)
    {
        var story = NewGame(tw, extend);
        story.CameraToTheDesk();
        story.ToTheGlassBox();
        story.TakeTheDesksCards();
        return story;
    }

    /// <summary>
    /// The cards laid on the three places in order: a card on the table dragged there with the mouse, a card still
    /// in the inventory dragged from the strip and let go over its place.
    /// </summary>
    public void LayTheCards(params string[] cards) => Tw.Step("the cards laid: " + string.Join(", ", cards), () =>
    {
        Reach("TarotCardsFace");
        for (var i = 0; i < cards.Length; i++)
        {
            var place = Tw.ScreenPointOf(run.Object("TarotCardPlace" + (i + 1)));
            var card = run.Find<PuzzleItemTarotCard>(Card(cards[i]));
            if (card.IsHidden()) run.DropFromStrip(FoundCards[cards[i]], place);
            else run.Slide(card.SceneObject, place - Tw.ScreenPointOf(card.SceneObject));
            Assert.Same(card, run.Find<PuzzleItemTarotCardArea>("TarotCardPuzzleArea").Placements()[i].Card);
        }
    });

    /// <summary>The glass box's button pressed, beside the cards.</summary>
    public void PressTheGlassBoxButton() => Tw.Step("the glass box's button pressed", () =>
    {
        Reach("TarotCardsFace");
        run.Tap(run.Object("Seance_GlassBox_Button"));
    });

    /// <summary>The riddle's three cards laid and submitted; the step ends with the riddle's checkpoint.</summary>
    public void AnswerRiddle(int riddle)
    {
        LayTheCards(Answers[riddle - 1]);
        PressTheGlassBoxButton();
        AwaitCheckpoint("SEA_TarotCardPuzzle" + riddle, 30f);
    }

    /// <summary>The photograph's drawer pulled by its handle, seen from the whole desk, and the photograph picked up.</summary>
    public void TakeThePhotographFromTheDesk()
    {
        Tw.Step("the photo drawer's handle pulled from the desk's view", () =>
        {
            Reach("DeskFace");
            run.Tap(run.Object("Seance_Desk_Drawer02_handle"));
        });
        AwaitCheckpoint("SEA_OpenPhotoDrawer");
        Tw.Step("the photo picked up", () => run.PickUp("AS_photo_Pickup"));
    }

    /// <summary>The photograph placed in the cabinet's frame and looked at: the apparition appears and holds out the watch.</summary>
    public void RaiseTheApparition()
    {
        Tw.Step("the photograph dropped in the cabinet's frame", () =>
        {
            Reach("CabinetPhotoFace");
            run.DropFromStrip("AS_photo_Pickup", run.Object("AS_Photo_Placed"));
        });
        AwaitCheckpoint("SEA_PlaceASPhoto");
        Tw.Step("the living photograph touched", () => run.Tap(run.Object("Seance_Cabinet_Photo")));
        AwaitCheckpoint("SEA_RevealAS", 15f);
    }
}
