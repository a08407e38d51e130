using Corvel.Engine;
using Corvel.Game;
using Corvel.Levels.Frame;
using Corvel.Testing;

namespace Corvel.Levels.Tests.Seance;

/// <summary>
/// The seance as players play it who do not follow the playthrough: who quit to the menu and continue where the
/// playthrough goes straight on (a key in a lock not yet turned, an item just taken, a chain half done, a riddle's
/// cards half laid), or who do things in another order. Each plays the level's own script from boot, in pieces,
/// with a reload or the player's own steps between them, and finishes the level: every quiet point quiet, nothing
/// run again by a reload, and no error line but the level's own repeated checkpoints.
/// </summary>
public sealed class SeanceOtherOrdersTests : IDisposable
{
    private readonly ScriptedRun run = new(GameContent.Register, SeanceRun.Level, SeancePlaythroughTests.Script, SeancePlaythroughTests.Replayed);

    public SeanceOtherOrdersTests()
    {
        LevelGraph.StepTrace = run.Kit.Journal.Sample;
        run.Kit.ToleratedError = SeanceRun.RepeatedCheckpoint;
    }

    private Playthrough Kit => run.Kit;

    private LevelScript Script => run.Script;

    public void Dispose() => run.Dispose();

    /// <summary>The rest of the script to the lab; the typewriter's three words after the first and the two cards after the first repeat their checkpoints.</summary>
    private void Finish()
    {
        run.Finish("Lab");
        Assert.Equal(Enumerable.Repeat(SeanceRun.RepeatedCheckpoint, 5), Kit.Tw.Errors);
    }

    [Fact]
    public void Reloads_in_the_middle_of_the_desk_camera_and_table_chains_and_right_after_pickups_go_on_to_the_lab()
    {
        run.Boot();
        // The globe turned, its button not yet pressed.
        run.PlayThrough("wait-for active /Seance_Desk_Globe_Base_Button 5");
        run.ReloadHere();
        // The desk key revealed in the globe, not yet taken.
        run.PlayThrough("wait-for checkpoint SEA_FindKey 10");
        run.ReloadHere();
        // The key in the slider puzzle's lock, not yet turned.
        run.PlayThrough("wait-for active /Seance_Desk_Key03_Placed 3");
        run.ReloadHere();
        // The symbol just taken from the slider puzzle.
        run.PlayThrough("expect checkpoint SEA_PickupSymbolFromSliderPuzzle");
        run.ReloadHere();
        // The symbol placed, the hatches opened on the letter button.
        run.PlayThrough("wait-for active /Type_LetterButton_Pickup 5");
        run.ReloadHere();
        // The letter button just taken.
        run.PlayThrough("expect checkpoint SEA_GetTypewriterButton");
        run.ReloadHere();
        // The first word answered, and the view zoomed out while the ghost types its reply: the reply goes on, and
        // its end still shows the typed text. Then a reload: the second word must still be the second.
        run.PlayThrough("wait-for checkpoint SEA_TypewriterPuzzleWordEntered 20");
        Assert.True(Kit.Tw.RunUntil(() => Kit.Level.CurrentFace?.Name == "TypewriterGhostTypingFace" && Kit.Level.InputBlockCount == 0, 5f));
        run.Steps("a zoom out while the ghost types", "wait 1", "pinch 512 384 400 to 100", "wait 1");
        Assert.Equal("TypewriterFace", Kit.Level.CurrentFace?.Name);
        run.PlayThrough("wait 30");
        Assert.Equal("TypewriterTextFace", Kit.Level.CurrentFace?.Name);
        run.ReloadHere();
        // The second word answered and the game quit while the ghost types its reply: the reply is gone with the
        // quit, the word stays answered, and the third word is the third.
        run.PlayThrough("tap /Seance_Typewriter/Type_enter");
        Assert.True(Kit.Tw.RunUntil(() => Kit.Tw.Errors.Count == 1 && Kit.Level.CurrentFace?.Name == "TypewriterGhostTypingFace", 20f), "the ghost types");
        run.Reload();
        Script.Skip("wait 30");
        run.Reach("TypewriterTextFace");
        // The key in the drawers' lock, not yet turned.
        run.PlayThrough("wait-for active /Seance_Desk_Key01_Placed 3");
        run.ReloadHere();
        // The bulb just taken, the drawers pushed back in.
        run.PlayThrough("wait-for checkpoint SEA_SpinboxBallReleased 10");
        run.ReloadHere();
        // The key in the spin box's lock, not yet turned.
        run.PlayThrough("wait-for active /Seance_Desk_Key02_Placed 3");
        run.ReloadHere();
        // The spin box's drawer open, not yet reached into.
        run.PlayThrough("wait-for active /Seance_Spin_BoxDrawer 15");
        run.ReloadHere();
        // The Star shown in the spin box's open drawer, not yet taken.
        run.PlayThrough("wait-for checkpoint SEA_SpinboxSolved 5");
        run.ReloadHere();
        // The switches revealed, none thrown yet.
        run.PlayThrough("wait-for checkpoint SEA_RevealSwitches 5");
        run.ReloadHere();
        // The photo drawer open, the photograph not yet taken.
        run.PlayThrough("wait-for checkpoint SEA_OpenPhotoDrawer 3");
        run.ReloadHere();
        // The bulb fitted, the flash not yet pressed.
        run.PlayThrough("wait-for checkpoint SEA_PlaceBulb 3");
        run.ReloadHere();
        // The picture taken, the plate not yet pulled out.
        run.PlayThrough("wait-for checkpoint SEA_TakePicture 10");
        run.ReloadHere();
        // The plate out, the photograph not yet looked at.
        run.PlayThrough("wait-for checkpoint SEA_PullOutPicturePlate 3");
        run.ReloadHere();
        // Riddle 1 with two of its cards laid.
        run.PlayThrough("drag strip 0 to /TarotCardPuzzleArea/TarotCardPlace2");
        run.PlayThrough("wait 0.5");
        run.ReloadHere();
        // The bell's broken top just taken.
        run.PlayThrough("tap /Seance_Bell_Top_broken01");
        run.PlayThrough("wait 0.5");
        run.ReloadHere();
        // The clapper found and shown in its view: back from the menu, the player opens the view again.
        run.PlayThrough("wait-for checkpoint SEA_UnlockBellClapper 5");
        run.ReloadHere("BellFace");
        run.Steps("the clapper's view opened again", "tap strip <Seance_Bell_Clapper_Inventory>", "wait 1");
        // The safe revealed, after which the cabinet's views zoom out to the view of cabinet and safe: still so after a reload.
        run.PlayThrough("wait-for checkpoint SEA_RevealSafe 15");
        run.ReloadHere();
        run.Reach("LatchBookFace");
        run.Steps("a zoom out of the book's latch", "pinch 512 384 400 to 100", "wait 3");
        Assert.Equal("CabinetAndSafeFace", Kit.Level.CurrentFace?.Name);
        // The apparition risen, holding out the watch.
        run.PlayThrough("wait-for checkpoint SEA_RevealAS 15");
        run.ReloadHere();
        // The watch's face seen through the eyepiece, which is still on.
        run.PlayThrough("wait-for checkpoint SEA_LookAtWatchWithGoggles 10");
        run.ReloadHere();
        Finish();
    }

    /// <summary>
    /// The desk key's bit turned in its viewer by notches from where it stands: the bit has four positions, of
    /// which the drawers take the first, the spin box the second and the slider puzzle the third; it starts at the
    /// fourth. A notch back (a quarter turn clockwise) is one position down.
    /// </summary>
    private string[] ShapeTheKey(int notches) => Script.Steps(
    [
        "tap strip <Seance_Desk_Key_Pickup>", "wait 1",
        .. Enumerable.Repeat(new[] { $"arc /DeskKeyViewer/DeskKeyViewer Model/DeskKey Bit by {(notches < 0 ? -90 : 90)} radius 40", "wait 0.5" }, Math.Abs(notches)).SelectMany(s => s),
        "tap strip <Seance_Desk_Key_Pickup>", "wait 1",
    ]);

    /// <summary>
    /// The desk the other way round: the flash pressed before there is a bulb, the spin box's lock opened first
    /// (before the bulb is free), then the drawers, whose bulb slides the box out, the switch drawer and the photo
    /// drawer before the typewriter, and the slider puzzle's lock last, which keeps the key; then the typewriter's
    /// words and the rest as the script plays it. A reload with the spin box unlocked and its ball still held.
    /// </summary>
    [Fact]
    public void The_desk_played_the_other_way_round_with_the_flash_pressed_early_reaches_the_lab()
    {
        run.Boot();
        run.PlayThrough("wait-for checkpoint SEA_DeskUnlocked 10");
        run.Reach("CameraFlashButtonFace");
        var pressed = Kit.Journal.Mark();
        run.Play("the flash pressed without a bulb", Script.Steps("tap /Seance_Camera_FlashButton", "wait 0.5"));
        Kit.UntilOpeningOver();
        Kit.AssertQuiet();
        Assert.DoesNotContain("checkpoint SEA_TakePicture", Kit.Journal.Since(pressed));
        Assert.Contains(Kit.Journal.Since(pressed), e => e.StartsWith("block 1", StringComparison.Ordinal));

        run.Reach("DeskFace");
        run.Play("the globe", Script.Block("tap /GlobeFace", "wait-for checkpoint SEA_FindKey 10"));
        run.Play("the key taken", Script.Steps("wait 1", "tap /Seance_Desk_Key_Pickup", "wait 1.5", "tap 512 384", "wait 0.5"));
        run.Play("the key shaped for the spin box", ShapeTheKey(-2));
        run.Reach("SpinBoxLockFace");
        run.Play("the spin box's lock, first", Script.Steps("drag strip <Seance_Desk_Key_Pickup> to /Seance_Desk_Door01",
            "wait-for active /Seance_Desk_Key02_Placed 3", "arc /Seance_Desk_Key02_Placed by 100 radius 50", "wait-for checkpoint SEA_SpinboxUnlocked 10",
            "wait 1"));
        run.ReloadHere();

        run.Play("the key shaped for the drawers", ShapeTheKey(-1));
        run.Reach("DrawersLockFace");
        run.Play("the drawers' lock", Script.Steps("drag strip <Seance_Desk_Key_Pickup> to /DeskKey1Receiver", "wait-for active /Seance_Desk_Key01_Placed 3",
            "arc /Seance_Desk_Key01_Placed by 100 radius 50", "wait-for checkpoint SEA_UnlockDeskDrawers 10", "wait 2.5"));
        run.Play("the drawers and the bulb", Script.Block("drag /Drawers_Node/Seance_Desk_Drawer01 to 484 523", "tap 512 384"));
        run.Play("the spin box slides out", Script.Steps("wait-for checkpoint SEA_SpinboxActivated 10", "wait 2"));
        run.Reach("SpinBoxFace");
        // In this order the second block's turn used to end a hair off its detent, where the box never counted it at
        // rest, and the ball waited in the first block for good.
        run.Play("the spin box and the Star", Script.Block("arc /Seance_Spin_Box01/Seance_Spin_Box02 by 90 radius 50", "tap 512 384"));
        run.Play("", Script.Steps("wait 0.5"));
        run.Reach("SwitchFace");
        run.Play("the switch drawer, before any word is typed", Script.Block("tap /Seance_Desk_Drawer_ButtonA", "tap 512 384"));
        run.Reach("DeskLetterFace");
        run.Play("the photo drawer", Script.Block("tap /Seance_Desk_Drawer02_handle", "tap 512 384"));
        run.Play("the key shaped for the slider puzzle", ShapeTheKey(2));
        run.Reach("CodePuzzleLockFace");
        run.Play("the slider puzzle's lock, last", Script.Steps("drag strip <Seance_Desk_Key_Pickup> to /SliderPuzzleLock"));
        run.Play("the slider puzzle", Script.Block("wait-for active /Seance_Desk_Key03_Placed 3", "expect checkpoint SEA_PickupSymbolFromSliderPuzzle"));
        Assert.DoesNotContain(InventoryManager.Instance!.Items, i => i!.Name == "Seance_Desk_Key_Pickup");
        run.Reach("TypewriterFace");
        run.Play("the symbol placed", Script.Steps("drag strip <Seance_Desk_Code_Slider_Pickup> to /Seance_Desk_Code_Slider_Placed"));
        run.Play("the letter button", Script.Block("wait-for active /Type_LetterButton_Pickup 5", "expect checkpoint SEA_GetTypewriterButton"));
        run.Play("the typewriter repaired", Script.Steps("drag strip <Type_LetterButton_Pickup> to /LetterButtonReceiver", "wait-for checkpoint SEA_FixTypewriter 5"));
        run.Play("the four words", Script.Block("# The word HELLO", "wait 30", 4));
        Script.Before("# Over to the plate camera");
        Finish();
        Assert.Equal(["SEA_SpinboxUnlocked", "SEA_SpinboxActivated", "SEA_SwitchesSolved", "SEA_OpenPhotoDrawer", "SEA_UnlockSliderPuzzle"],
            Kit.Journal.Entries.Where(e => e is "checkpoint SEA_SpinboxUnlocked" or "checkpoint SEA_SpinboxActivated" or "checkpoint SEA_SwitchesSolved"
                or "checkpoint SEA_OpenPhotoDrawer" or "checkpoint SEA_UnlockSliderPuzzle").Select(e => e["checkpoint ".Length..]));
    }

    /// <summary>
    /// The photograph tried on the cabinet's frame as soon as it is found, long before the table readies the frame:
    /// it says why and stays in hand. The clapper turned in the cabinet's lock before the glass box's: it comes
    /// back, survives a reload in hand, opens the glass box's lock and is used up there. The eyepiece put on before
    /// the pocket watch is opened and kept on until its face is seen. The glass box's button pressed before the
    /// glass box is shown, and the first riddle answered wrong, with a reload before it is answered right.
    /// </summary>
    [Fact]
    public void The_photograph_tried_early_the_cabinet_opened_before_the_glass_box_and_the_eyepiece_worn_early_reach_the_lab()
    {
        run.Boot();
        run.PlayThrough("# Over to the plate camera");
        run.Reach("CabinetPhotoFace");
        run.Play("the photograph dropped on the frame too early", Script.Steps("drag strip <AS_photo_Pickup> to /AS_Photo_Placed", "wait 1.5"));
        Assert.Equal("PHOTO_TOUCH_MESSAGE", HudManager.Instance!.MessageBoxRoot!.Text);
        run.Play("its message closed", Script.Steps("tap 512 384", "wait 0.5"));
        Assert.True(ScriptedRun.Holds("AS_photo_Pickup"), "the photograph is still in hand");
        Kit.AssertQuiet();
        // The glass box's button pressed before the photograph has shown the glass box: a message, and the button back.
        run.Reach("TarotCardsFace");
        run.Steps("the glass box's button pressed too early", "tap /Seance_GlassBox_Button", "wait 1.5");
        Assert.Equal("BUTTON_PRESS_NO_GLASS_BOX_MESSAGE", HudManager.Instance.MessageBoxRoot.Text);
        run.Steps("its message closed", "tap 512 384", "wait 0.5");
        Kit.AssertQuiet();
        run.Reach("DeskLetterFace");

        // Riddle 1 answered wrong (Moon, Chariot, Stars): the cards drawn in and out, the button back, a reload; the
        // cards taken off their places and laid right.
        run.PlayThrough("wait-for checkpoint SEA_GlassBoxRevealed 15");
        run.PlayThrough("wait 2");
        run.Steps("riddle 1 answered wrong",
            "drag /TarotCardPuzzleArea/Seance_TarotCard_Moon to /TarotCardPuzzleArea/TarotCardPlace1", "wait 0.5",
            "drag /TarotCardPuzzleArea/Seance_TarotCard_Chariot to /TarotCardPuzzleArea/TarotCardPlace2", "wait 0.5",
            "drag strip <Seance_Tarot_Stars_Pickup> to /TarotCardPuzzleArea/TarotCardPlace3", "wait 0.5",
            "tap /Seance_GlassBox_Button", "wait 1");
        run.ReloadHere();
        Assert.DoesNotContain("checkpoint SEA_TarotCardPuzzle1", Kit.Journal.Entries);
        run.Steps("the cards taken off their places and laid right",
            "drag /TarotCardPuzzleArea/Seance_TarotCard_Moon to 900 100", "wait 0.5",
            "drag /TarotCardPuzzleArea/Seance_TarotCard_Chariot to 900 100", "wait 0.5",
            "drag /TarotCardPuzzleArea/Seance_TarotCard_Stars to 900 100", "wait 0.5",
            "drag /TarotCardPuzzleArea/Seance_TarotCard_Chariot to /TarotCardPuzzleArea/TarotCardPlace1", "wait 0.5",
            "drag /TarotCardPuzzleArea/Seance_TarotCard_Stars to /TarotCardPuzzleArea/TarotCardPlace2", "wait 0.5",
            "drag /TarotCardPuzzleArea/Seance_TarotCard_Moon to /TarotCardPuzzleArea/TarotCardPlace3", "wait 0.5",
            "tap /Seance_GlassBox_Button", "wait-for checkpoint SEA_TarotCardPuzzle1 30", "wait 1");
        Script.Skip("wait-for checkpoint SEA_TarotCardPuzzle1 30");

        run.PlayThrough("# The clapper turned in the glass box's lock");
        run.Reach("CabinetLockFace");
        run.Play("the clapper in the cabinet's lock, first", Script.Steps("drag strip <Seance_Bell_Clapper_Inventory> to /CabinetLockReceiver"));
        run.Play("turned, and the door opened", Script.Block("wait-for checkpoint SEA_PlaceCabinetKey 5", "wait 3"));
        Assert.True(ScriptedRun.Holds("Seance_Bell_Clapper_Inventory"), "the clapper came back");
        run.ReloadHere();
        Assert.True(ScriptedRun.Holds("Seance_Bell_Clapper_Inventory"), "the clapper is in hand after the reload");
        run.Reach("GlassBoxSafeSpinnerFace");
        run.Play("the clapper in the glass box's lock", Script.Steps("drag strip <Seance_Bell_Clapper_Inventory> to /ClapperKeyReceiver"));
        run.Play("turned, and the safe's spinner taken", Script.Block("wait-for active /Seance_Bell_Clapper_Key 3", "wait-for checkpoint SEA_PickUpSafeSpinner 3"));
        Assert.False(ScriptedRun.Holds("Seance_Bell_Clapper_Inventory"), "the clapper is used up");
        Script.Before("# The book's latch");
        run.Reach("CabinetFace");

        // The eyepiece on before the watch is opened, and kept on to its face.
        run.PlayBefore("tap /SEA_PocketWatch_Switch");
        run.Steps("the eyepiece put on early", "tap /HUD UI Root (2D)/GogglesButton", "wait 1");
        Assert.True(Goggles.Instance!.Active, "the eyepiece is on");
        run.PlayThrough("wait-for checkpoint SEA_OpenPocketWatch 3");
        Script.Skip("tap /HUD UI Root (2D)/GogglesButton");
        Finish();
    }
}
