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
    private readonly Playthrough kit = new(GameContent.Register, o => o.Platform = RuntimePlatform.Android);
    private readonly LevelScript script = new(SeancePlaythroughTests.Script);
    private readonly QuietPoints quiet;

    public SeanceOtherOrdersTests()
    {
        LevelGraph.StepTrace = kit.Journal.Sample;
        kit.ToleratedError = SeanceRun.RepeatedCheckpoint;
        quiet = new QuietPoints(kit, SeancePlaythroughTests.Replayed);
    }

    public void Dispose()
    {
        File.WriteAllLines("/tmp/rev/seance-log.txt", kit.Tw.LogLines);
        File.WriteAllLines("/tmp/rev/seance-journal.txt", kit.Journal.Entries);
        kit.Dispose();
    }

    private void Boot()
    {
        var levels = TestLevelList.Shipped(kit.Tw.World).Select(e => e.Filename).ToList();
        Playthrough.SeedStorySlot(0, "Ada", levels.IndexOf(SeanceRun.Level));
        kit.Boot();
        kit.SelectSlot(0);
    }

    private void PlayThrough(string line, int occurrence = 1) => kit.PlayLines("Seance.txt to " + line, script.Through(line, occurrence));

    private void ReloadHere() => quiet.ReloadAndComeBack(SeanceRun.Level, script.OnPhone);

    private void Finish()
    {
        kit.PlayLines("the rest of Seance.txt", script.Rest());
        Assert.Equal("Lab", kit.Level.SceneName);
        quiet.AssertNone();
        Assert.Equal(Enumerable.Repeat(SeanceRun.RepeatedCheckpoint, 5), kit.Tw.Errors);
    }

    [Fact]
    public void Reloads_in_the_middle_of_the_desk_camera_and_table_chains_and_right_after_pickups_go_on_to_the_lab()
    {
        Boot();
        // The key in the slider puzzle's lock, not yet turned.
        PlayThrough("wait-for active /Seance_Desk_Key03_Placed 3");
        ReloadHere();
        // The symbol just taken from the slider puzzle.
        PlayThrough("expect checkpoint SEA_PickupSymbolFromSliderPuzzle");
        ReloadHere();
        // The symbol placed, the hatches opened on the letter button.
        PlayThrough("wait-for active /Type_LetterButton_Pickup 5");
        ReloadHere();
        // The letter button just taken.
        PlayThrough("expect checkpoint SEA_GetTypewriterButton");
        ReloadHere();
        // The first word answered: the second must still be the second.
        PlayThrough("wait 30");
        ReloadHere();
        // The key in the drawers' lock, not yet turned.
        PlayThrough("wait-for active /Seance_Desk_Key01_Placed 3");
        ReloadHere();
        // The bulb just taken, the drawers pushed back in.
        PlayThrough("wait-for checkpoint SEA_SpinboxBallReleased 10");
        ReloadHere();
        // The key in the spin box's lock, not yet turned.
        PlayThrough("wait-for active /Seance_Desk_Key02_Placed 3");
        ReloadHere();
        // The spin box's drawer open, not yet reached into.
        PlayThrough("wait-for active /Seance_Spin_BoxDrawer 15");
        ReloadHere();
        // The Star shown in the spin box's open drawer, not yet taken.
        PlayThrough("wait-for checkpoint SEA_SpinboxSolved 5");
        ReloadHere();
        // The switches revealed, none thrown yet.
        PlayThrough("wait-for checkpoint SEA_RevealSwitches 5");
        ReloadHere();
        // The photo drawer open, the photograph not yet taken.
        PlayThrough("wait-for checkpoint SEA_OpenPhotoDrawer 3");
        ReloadHere();
        // The bulb fitted, the flash not yet pressed.
        PlayThrough("wait-for checkpoint SEA_PlaceBulb 3");
        ReloadHere();
        // The picture taken, the plate not yet pulled out.
        PlayThrough("wait-for checkpoint SEA_TakePicture 10");
        ReloadHere();
        // The plate out, the photograph not yet looked at.
        PlayThrough("wait-for checkpoint SEA_PullOutPicturePlate 3");
        ReloadHere();
        // Riddle 1 with two of its cards laid.
        PlayThrough("drag strip 0 to /TarotCardPuzzleArea/TarotCardPlace2");
        PlayThrough("wait 0.5");
        ReloadHere();
        Finish();
    }

    /// <summary>
    /// The desk key's bit turned in its viewer by notches from where it stands: the bit has four positions, of
    /// which the drawers take the first, the spin box the second and the slider puzzle the third; it starts at the
    /// fourth. A notch back (a quarter turn clockwise) is one position down.
    /// </summary>
    private string[] ShapeTheKey(int notches) => script.Steps(
    [
        "tap strip <Seance_Desk_Key_Pickup>", "wait 1",
        .. Enumerable.Repeat(new[] { $"arc /DeskKeyViewer/DeskKeyViewer Model/DeskKey Bit by {(notches < 0 ? -90 : 90)} radius 40", "wait 0.5" }, Math.Abs(notches)).SelectMany(s => s),
        "tap strip <Seance_Desk_Key_Pickup>", "wait 1",
    ]);

    private void Reach(string face) => kit.ReachFace(face, script.OnPhone);

    private void Play(string what, string[] lines) => kit.PlayLines(what, lines);

    /// <summary>
    /// The desk the other way round: the flash pressed before there is a bulb, the spin box's lock opened first
    /// (before the bulb is free), then the drawers, whose bulb slides the box out, the switch drawer and the photo
    /// drawer before the typewriter, and the slider puzzle's lock last, which keeps the key; then the typewriter's
    /// words and the rest as the script plays it. A reload with the spin box unlocked and its ball still held.
    /// </summary>
    [Fact]
    public void The_desk_played_the_other_way_round_with_the_flash_pressed_early_reaches_the_lab()
    {
        Boot();
        PlayThrough("wait-for checkpoint SEA_DeskUnlocked 10");
        Reach("CameraFlashButtonFace");
        var pressed = kit.Journal.Mark();
        Play("the flash pressed without a bulb", script.Steps("tap /Seance_Camera_FlashButton", "wait 0.5"));
        kit.UntilOpeningOver();
        kit.AssertQuiet();
        Assert.DoesNotContain("checkpoint SEA_TakePicture", kit.Journal.Since(pressed));
        Assert.Contains(kit.Journal.Since(pressed), e => e.StartsWith("block 1", StringComparison.Ordinal));

        Reach("DeskFace");
        Play("the globe", script.Block("tap /GlobeFace", "wait-for checkpoint SEA_FindKey 10"));
        Play("the key taken", script.Steps("wait 1", "tap /Seance_Desk_Key_Pickup", "wait 1.5", "tap 512 384", "wait 0.5"));
        Play("the key shaped for the spin box", ShapeTheKey(-2));
        Reach("SpinBoxLockFace");
        Play("the spin box's lock, first", script.Steps("drag strip <Seance_Desk_Key_Pickup> to /Seance_Desk_Door01",
            "wait-for active /Seance_Desk_Key02_Placed 3", "arc /Seance_Desk_Key02_Placed by 100 radius 50", "wait-for checkpoint SEA_SpinboxUnlocked 10",
            "wait 1"));
        ReloadHere();

        Play("the key shaped for the drawers", ShapeTheKey(-1));
        Reach("DrawersLockFace");
        Play("the drawers' lock", script.Steps("drag strip <Seance_Desk_Key_Pickup> to /DeskKey1Receiver", "wait-for active /Seance_Desk_Key01_Placed 3",
            "arc /Seance_Desk_Key01_Placed by 100 radius 50", "wait-for checkpoint SEA_UnlockDeskDrawers 10", "wait 2.5"));
        Play("the drawers and the bulb", script.Block("drag /Drawers_Node/Seance_Desk_Drawer01 to 484 523", "tap 512 384"));
        Play("the spin box slides out", script.Steps("wait-for checkpoint SEA_SpinboxActivated 10", "wait 2"));
        Reach("SpinBoxFace");
        Play("the spin box and the Star", script.Block("arc /Seance_Spin_Box01/Seance_Spin_Box02 by 90 radius 50", "tap 512 384"));
        Play("", script.Steps("wait 0.5"));
        Reach("SwitchFace");
        Play("the switch drawer, before any word is typed", script.Block("tap /Seance_Desk_Drawer_ButtonA", "tap 512 384"));
        Reach("DeskLetterFace");
        Play("the photo drawer", script.Block("tap /Seance_Desk_Drawer02_handle", "tap 512 384"));
        Play("the key shaped for the slider puzzle", ShapeTheKey(2));
        Reach("CodePuzzleLockFace");
        Play("the slider puzzle's lock, last", script.Steps("drag strip <Seance_Desk_Key_Pickup> to /SliderPuzzleLock"));
        Play("the slider puzzle", script.Block("wait-for active /Seance_Desk_Key03_Placed 3", "expect checkpoint SEA_PickupSymbolFromSliderPuzzle"));
        Assert.DoesNotContain(InventoryManager.Instance!.Items, i => i!.Name == "Seance_Desk_Key_Pickup");
        Reach("TypewriterFace");
        Play("the symbol placed", script.Steps("drag strip <Seance_Desk_Code_Slider_Pickup> to /Seance_Desk_Code_Slider_Placed"));
        Play("the letter button", script.Block("wait-for active /Type_LetterButton_Pickup 5", "expect checkpoint SEA_GetTypewriterButton"));
        Play("the typewriter repaired", script.Steps("drag strip <Type_LetterButton_Pickup> to /LetterButtonReceiver", "wait-for checkpoint SEA_FixTypewriter 5"));
        Play("the four words", script.Block("# The word HELLO", "wait 30", 4));
        script.Before("# Over to the plate camera");
        Finish();
        Assert.Equal(["SEA_SpinboxUnlocked", "SEA_SpinboxActivated", "SEA_SwitchesSolved", "SEA_OpenPhotoDrawer", "SEA_UnlockSliderPuzzle"],
            kit.Journal.Entries.Where(e => e is "checkpoint SEA_SpinboxUnlocked" or "checkpoint SEA_SpinboxActivated" or "checkpoint SEA_SwitchesSolved"
                or "checkpoint SEA_OpenPhotoDrawer" or "checkpoint SEA_UnlockSliderPuzzle").Select(e => e["checkpoint ".Length..]));
    }

    private static bool Holds(string item) => InventoryManager.Instance!.Items.Any(i => i.Live()?.Name == item);

    /// <summary>
    /// The photograph tried on the cabinet's frame as soon as it is found, long before the table readies the frame:
    /// it says why and stays in hand. The clapper turned in the cabinet's lock before the glass box's: it comes
    /// back, survives a reload in hand, opens the glass box's lock and is used up there.
    /// </summary>
    [Fact]
    public void The_photograph_tried_early_and_the_cabinet_opened_before_the_glass_box_reach_the_lab()
    {
        Boot();
        PlayThrough("# Over to the plate camera");
        Reach("CabinetPhotoFace");
        Play("the photograph dropped on the frame too early", script.Steps("drag strip <AS_photo_Pickup> to /AS_Photo_Placed", "wait 1.5"));
        Assert.Equal("PHOTO_TOUCH_MESSAGE", HudManager.Instance!.MessageBoxRoot!.Text);
        Play("its message closed", script.Steps("tap 512 384", "wait 0.5"));
        Assert.True(Holds("AS_photo_Pickup"), "the photograph is still in hand");
        kit.AssertQuiet();
        Reach("DeskLetterFace");

        PlayThrough("# The clapper turned in the glass box's lock");
        Reach("CabinetLockFace");
        Play("the clapper in the cabinet's lock, first", script.Steps("drag strip <Seance_Bell_Clapper_Inventory> to /CabinetLockReceiver"));
        Play("turned, and the door opened", script.Block("wait-for checkpoint SEA_PlaceCabinetKey 5", "wait 3"));
        Assert.True(Holds("Seance_Bell_Clapper_Inventory"), "the clapper came back");
        ReloadHere();
        Assert.True(Holds("Seance_Bell_Clapper_Inventory"), "the clapper is in hand after the reload");
        Reach("GlassBoxSafeSpinnerFace");
        Play("the clapper in the glass box's lock", script.Steps("drag strip <Seance_Bell_Clapper_Inventory> to /ClapperKeyReceiver"));
        Play("turned, and the safe's spinner taken", script.Block("wait-for active /Seance_Bell_Clapper_Key 3", "wait-for checkpoint SEA_PickUpSafeSpinner 3"));
        Assert.False(Holds("Seance_Bell_Clapper_Inventory"), "the clapper is used up");
        script.Before("# The book's latch");
        Reach("CabinetFace");
        Finish();
    }
}
