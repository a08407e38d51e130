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
}
