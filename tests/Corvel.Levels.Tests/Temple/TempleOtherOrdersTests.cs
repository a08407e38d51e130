using Corvel.Game;
using Corvel.Levels.Frame;
using Corvel.Levels.Temple;
using Corvel.Testing;

namespace Corvel.Levels.Tests.Temple;

/// <summary>
/// The temple as players play it who do not follow the playthrough: who quit to the menu and continue where the
/// playthrough goes straight on (an item just taken or placed, a key in a lock not yet turned, a chain half done),
/// or who do things in another order. Each plays the level's own script from boot, in pieces, with a reload or the
/// player's own steps between them, and finishes the level: every quiet point quiet, nothing run again by a reload,
/// and no error line.
/// </summary>
public sealed class TempleOtherOrdersTests : IDisposable
{
    private readonly ScriptedRun run = new(GameContent.Register, TempleRun.SceneName, TemplePlaythroughTests.Script, Replayed);

    public TempleOtherOrdersTests() => LevelGraph.StepTrace = run.Kit.Journal.Sample;

    public void Dispose() => run.Dispose();

    /// <summary>What a chain run again by a reload shows: a checkpoint, or an animation played.</summary>
    private static bool Replayed(string entry) => entry.StartsWith("checkpoint ", StringComparison.Ordinal) || entry.Contains(" plays ", StringComparison.Ordinal);

    private void Finish()
    {
        var levels = TestLevelList.Shipped(run.Kit.Tw.World).Select(e => e.Filename).ToList();
        run.Finish(TempleRun.SceneName);
        run.Kit.ContinueFromLevelComplete(levels[levels.IndexOf(TempleRun.SceneName) + 1]);
        run.Kit.AssertNoErrors();
    }

    [Fact]
    public void Reloads_after_every_pickup_and_placing_and_in_the_middle_of_its_chains_go_on_to_the_next_level()
    {
        run.Boot();
        string[] reloadAfter =
        [
            "wait-for checkpoint TMP_PlaquePuzzleSolved 10",
            "wait-for checkpoint TMP_RotateChestDrawer 5",
            "expect checkpoint TMP_PickUpString",
            "tap /FirstCrossbow/TMP_OldBox_Peg_Hidden", "wait 0.5",
            "wait-for checkpoint TMP_PlacePeg 2",
            "expect checkpoint TMP_PickUpTrigger",
            "wait-for checkpoint TMP_PlaceCrossbowBar 2",
            "wait-for active /FirstCrossbow/TMP_Crossbow_Bolt_Hidden 5",
            "wait-for active /FirstCrossbow/TMP_Crossbow_Base/TMP_Crossbow_String_Hook 2",
            "expect checkpoint TMP_PickUpToken",
            "wait-for checkpoint TMP_PlaceToken 5",
            "wait-for active /BoardGameSection/TMP_RotWall_Drawer 20",
            "expect checkpoint TMP_PickUpChestKey",
            "wait-for checkpoint TMP_PlaceKeyInChestLock 2",
            "wait-for active /HammerSection/TMP_Chest_Lid 2",
            "expect checkpoint TMP_HammerPickedUp",
            "wait-for checkpoint TMP_PlaceHammer 2",
            "wait-for checkpoint TMP_SmashedPlynth 10",
            "expect checkpoint TMP_PickUpMirrorPiece",
            "expect active /NewBoxSection/TMP_NewBox_DoorSwitch",
            "wait-for active /NewBoxSection/TMP_NewBox_GOGDoorFrame_01 10",
            "wait-for active /NewBoxSection/TMP_NewBox_GOGDoorFrame_02 15",
            "expect checkpoint TMP_PickUpPillar",
            "wait-for active /NewBoxSection/TMP_Dagger_Hidden 10",
            "expect checkpoint TMP_PickUpDagger",
            "expect checkpoint TMP_PlaceDagger",
            "expect checkpoint TMP_PickUpEffigy",
            "expect checkpoint TMP_PickUpGem",
            "wait-for checkpoint TMP_PlaceGem 2",
            "expect checkpoint TMP_PickUpFireLighter",
            "wait-for checkpoint TMP_PlaceFlint 2",
            "wait-for checkpoint TMP_PlaceEffigy 2",
            "expect active /FirstCrossbow/TMP_Chest_Opener_Hidden",
            "wait-for checkpoint TMP_PlaceChestOpener 2",
            "wait-for checkpoint TMP_UseChestOpener 2",
            "wait-for checkpoint TMP_PlaceCompassPuzzlePiece 5",
            "wait-for checkpoint TMP_CompassUnlocked 5",
            "wait-for active /CompassSection/TMP_Skull_Hidden 2",
            "expect checkpoint TMP_PickUpSkull",
            "wait-for checkpoint TMP_PlaceSkull 2",
            "expect checkpoint TMP_SplitSkull",
        ];
        // Where the story's cutscene or focus left the camera on a view no player's move reaches, the one before it holds the same items.
        var comeBackTo = new Dictionary<string, string> { ["wait-for checkpoint TMP_SmashedPlynth 10"] = "MirrorShardFace" };
        foreach (var line in reloadAfter)
        {
            run.PlayThrough(line);
            // The peg's pickup is two lines: its tap, and the pause after its dialog.
            if (line.StartsWith("tap ", StringComparison.Ordinal)) continue;
            run.ReloadHere(comeBackTo.GetValueOrDefault(line));
        }
        Finish();
    }

    /// <summary>
    /// The crossbow's pieces in another order and through the receiver that takes all three: the string tried
    /// there before the bar (it says why and stays in hand), the bar, then the string as soon as they are found, a
    /// reload, and the trigger last, whose placing puts the crossbow together. The eyepiece put on before the new
    /// box's door switch is pressed, and left on: the first frame lines up without it being touched again. The
    /// effigy laid before the fire lighter, with a reload between them, and the game quit in the middle of the fire
    /// run's cutscene.
    /// </summary>
    [Fact]
    public void The_crossbow_built_string_first_the_eyepiece_worn_early_and_the_effigy_laid_first_reach_the_next_level()
    {
        run.Boot();
        run.PlayThrough("expect checkpoint TMP_PickUpString");
        run.Reach("CrossbowFace");
        run.Steps("the string on the crossbow before the bar", "drag strip <TMP_Crossbow_String_Hidden> to /FirstCrossbow/CrossbowPlacePieceReceiver", "wait 1");
        Assert.Equal(Temple_FirstCrossbowSection.StringBeforeBarMessage, HudManager.Instance!.MessageBoxRoot!.Text);
        run.Steps("its message closed", "wait 1", "tap 512 384", "wait 0.5");
        Assert.False(HudManager.Instance.MessageBoxRoot.IsShowing());
        Assert.True(ScriptedRun.Holds("TMP_Crossbow_String_Hidden"), "the string is still in hand");
        run.Kit.AssertQuiet();
        run.Steps("the bar, then the string, on the receiver that takes all three",
            "drag strip <TMP_Crossbow_Bar_Extra_Hidden> to /FirstCrossbow/CrossbowPlacePieceReceiver", "wait-for checkpoint TMP_PlaceCrossbowBar 2",
            "wait 0.5", "drag strip <TMP_Crossbow_String_Hidden> to /FirstCrossbow/CrossbowPlacePieceReceiver", "wait-for checkpoint TMP_PlaceCrossbowString 2");
        run.ReloadHere();
        Assert.Equal(["TMP_Crossbow_Trigger_Placed"], new[] { "TMP_Crossbow_Trigger_Placed", "TMP_Crossbow_String_Placed" }
            .Where(r => run.Kit.Tw.World.Find(r)?.GetComponent<PuzzleItemBase>()?.IsHidden() == false));

        // The old box, from the chamber; the peg is the only item in hand.
        run.Script.Through("wait 1.5", 2);
        run.Reach("RoomFace");
        run.Script.Rewrite("drag strip 2 to /FirstCrossbow/TMP_OldBox_Peg_Socket", "drag strip <TMP_OldBox_Peg_Hidden> to /FirstCrossbow/TMP_OldBox_Peg_Socket");
        run.PlayThrough("expect checkpoint TMP_PickUpTrigger");
        run.Script.Through("drag strip 0 to /FirstCrossbow/TMP_Crossbow_String_Placed");
        run.Reach("CrossbowFace");
        run.Steps("the trigger, last", "drag strip <TMP_Crossbow_Trigger_Hidden> to /FirstCrossbow/TMP_Crossbow_Trigger_Placed");

        // The first shot missed: the crossbow turned away from the eye and fired at nothing. Another bolt from the
        // drawer, the crossbow turned back, and the eye hit.
        run.PlayBefore("arc 1512 42 by 5 radius 1000 from 180 over 1");
        run.Steps("the crossbow turned away and fired", "drag 512 130 to 627 130", "wait 2", "arc 1383 -370 by 5.2 radius 1000 from 155.2 over 1",
            "wait 0.5", "drag 566 83 to 550 48", "wait 3");
        Assert.DoesNotContain("checkpoint " + Temple_CrossbowFired.EyeCheckpoint, run.Kit.Journal.Entries);
        run.Kit.AssertQuiet();
        run.Reach("CrossbowFace");
        run.Steps("another bolt", "tap /FirstCrossbow/TMP_Crossbow_Bolt_Hidden", "wait 1.5", "tap 512 384", "wait 0.5");
        run.Reach("CrossbowPlaceBoltFace");
        run.Steps("loaded", "drag strip <TMP_Crossbow_Bolt_Hidden> to /FirstCrossbow/TMP_Crossbow_Bolt_Placed",
            "wait-for active /FirstCrossbow/TMP_Crossbow_Base/TMP_Crossbow_String_Hook 2");
        run.Reach("CrossbowAimFace");
        // The body is dragged back as far as it was dragged away, from where it now stands on the screen.
        var body = run.Kit.Tw.ScreenPointOf(run.Kit.Tw.World.Find("TMP_Crossbow_Base")!);
        run.Steps("the crossbow turned back", FormattableString.Invariant($"drag {body.x:0} {body.y:0} to {body.x - 115f:0} {body.y:0}"), "wait 2");
        Assert.InRange(run.Kit.Tw.World.Find("TMP_Crossbow_Base")!.GetComponent<PuzzleItemCrossbow>()!.TotalRotation.x, -0.5f, 0.5f);

        // The eyepiece on at the door switch, before the switch is pressed.
        run.PlayBefore("tap /NewBoxSection/TMP_NewBox_DoorSwitch");
        run.Steps("the eyepiece put on", "tap /HUD UI Root (2D)/GogglesButton", "wait 1");
        Assert.True(Goggles.Instance!.Active, "the eyepiece is on");
        run.PlayThrough("wait 1");
        run.Script.Skip("tap /HUD UI Root (2D)/GogglesButton");

        // The effigy laid before the lighter.
        run.PlayThrough("tap /FireRunSection/FireRunFace", 2);
        run.PlayThrough("wait 4");
        run.Script.Through("wait-for checkpoint TMP_PlaceEffigy 2");
        run.Steps("the effigy laid first", "drag strip <TMP_Ground_Effigy_hidden> to /FireRunSection/TMP_Ground_Effigy_hidden001", "wait-for checkpoint TMP_PlaceEffigy 2");
        run.ReloadHere();
        run.Steps("the lighter set in its trough", "drag strip <TMP_Ground_FireLighter_hidden> to /FireRunSection/FirelighterReciever", "wait-for checkpoint TMP_PlaceFlint 2");

        // The lighter struck, and the game quit while the run's cutscene plays: back in, the lighter is struck again.
        run.PlayBefore("wait-for checkpoint TMP_LightFireRun 10");
        Assert.True(run.Kit.Tw.RunUntil(() => run.Kit.Level.CurrentCutscene is not null, 5f), "the run's cutscene plays");
        run.Reload();
        run.Reach("FireRunFace");
        run.Play("the lighter struck again", run.Script.Block("drag /FireRunSection/TMP_Groundm to 853 268", "wait-for checkpoint TMP_LightFireRun 10"));
        Finish();
    }
}
