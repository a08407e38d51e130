using Corvel.Game;
using Corvel.Levels.Frame;
using Corvel.Testing;

namespace Corvel.Levels.Tests.Ship;

/// <summary>
/// The ship as players play it who do not follow the playthrough: who quit to the menu and continue where the
/// playthrough goes straight on, or who do things in another order. Each plays the level's own script from boot, in
/// pieces, with a reload or the player's own steps between them, and finishes the level: every quiet point quiet,
/// nothing run again by a reload, and no error line.
/// </summary>
public sealed class ShipOtherOrdersTests : IDisposable
{
    private const string Pinch = "pinch 512 740 300 to 60";

    private readonly ScriptedRun run = new(GameContent.Register, ShipRun.SceneName, ShipPlaythroughTests.Script, ShipPlaythroughTests.Replayed, Pinch);

    public ShipOtherOrdersTests() => LevelGraph.StepTrace = run.Kit.Journal.Sample;

    public void Dispose() => run.Dispose();

    private void Finish()
    {
        var levels = TestLevelList.Shipped(run.Kit.Tw.World).Select(e => e.Filename).ToList();
        run.Finish(ShipRun.SceneName);
        run.Kit.ContinueFromLevelComplete(levels[levels.IndexOf(ShipRun.SceneName) + 1]);
        run.Kit.AssertNoErrors();
    }

    /// <summary>A reload after every checkpoint the script waits for, but the last, whose null element ends the level.</summary>
    [Fact]
    public void A_reload_after_every_checkpoint_goes_on_to_the_next_level()
    {
        run.Boot();
        var checkpoints = File.ReadLines(ShipPlaythroughTests.Script).Select(l => l.Trim())
            .Where(l => l.StartsWith("wait-for checkpoint ", StringComparison.Ordinal) || l.StartsWith("expect checkpoint ", StringComparison.Ordinal))
            .SkipLast(1).ToList();
        foreach (var line in checkpoints)
        {
            run.PlayThrough(line);
            run.ReloadHere();
        }
        Finish();
    }

    /// <summary>
    /// The miniature ship's cannons before its crow's nest; the light slider before the section-2 key, so that the
    /// chest's outside has begun when the key is taken; the chest lock's corners in another order (the bolts' corner
    /// first, the goggle panels', then the one behind the hidden wheel's hatch, which the second panel frees), with
    /// a reload after each; the round table's last two weights the other way round; the eyepiece put on before the
    /// chronometer's second lid is opened.
    /// </summary>
    [Fact]
    public void The_cannons_before_the_crows_nest_the_light_before_the_key_the_lock_corners_and_last_weights_reordered_and_the_eyepiece_worn_early_reach_the_next_level()
    {
        run.Boot();
        run.PlayThrough("wait 9");
        run.Play("the cannons first", run.Script.Block("tap /MiniShip/Ship_Cannon01a", "wait 2"));
        run.Reach("RoomMainFace");
        run.Play("then the crow's nest and its key", run.Script.Block("tap /MiniShip/Ship_Crow_FrontCombo", "wait 0.5"));
        run.Script.Before("drag strip 0 to /MiniShip/PortholesFace/Ship_Key01_Receiver");
        run.Reach("PortholesFace");
        run.PlayThrough("wait-for checkpoint SHIP_MINISHIP_SIDE_UNLOCKED 10");
        run.PlayThrough("wait 4");

        run.Script.Skip("wait 0.5");
        run.PlayThrough("wait-for checkpoint SHIP_CHESTEXTERIOR_STARTED 20");
        run.Kit.UntilOpeningOver();
        Assert.False(ScriptedRun.Holds("Ship_Section2Key"));
        run.Reach("ShipSideFace");
        run.Steps("the section-2 key, after the chest's outside has begun", "tap /MiniShip/ShipSideFace/Ship_Section2Key", "wait 1.5", "tap 512 740",
            "wait 0.5", "wait-for checkpoint SHIP_MINISHIP_CHESTKEY_PICKEDUP 5");
        run.ReloadHere();
        run.Reach("ChestFace");

        run.PlayThrough("tap /ChestExterior/ChestOpenTopFace", 2);
        run.PlayThrough("wait 7");
        (string First, string Last, int Occurrence)[] corners =
        [
            ("tap /ChestVirelle/VirelleGogglePanelCFaceButton", "drag /ChestVirelle/VirelleGogglePanelCFace/Ship_Chest_Puz04a_Rig/Ship_Chest_Puz04a_Bolt2 to 455 289", 1),
            ("tap /ChestVirelle/VirelleGogglePanelAFace", "wait 6", 1),
            ("tap /ChestVirelle/VirelleGogglePanelBFace", "wait 6", 1),
            ("tap /ChestVirelle/VirelleHiddenWheelButtonFace", "wait 7", 2),
            ("tap /ChestVirelle/VirelleGogglePanelDFace", "wait 6", 1),
        ];
        foreach (var (first, last, occurrence) in corners)
        {
            run.Reach("ChestOpenTopFace");
            run.Play(first, run.Script.Block(first, last, occurrence));
            if (first != corners[^1].First) run.ReloadHere();
        }
        run.Steps("the lock's corners all open", "wait-for checkpoint SHIP_CHEST_MLOCK_ALL_PUZZLES_SOLVED 20", "wait 3");
        run.Script.Before("# The opened side key in the lock's centre");
        run.Reach("ChestOpenTopFace");

        // The last two weights the other way round: the 1 kg top first, a reload, then the 24 kg weight.
        run.PlayBefore("drag strip 0 to /RoundTable/WeightScalesFace/Ship_24_Placed_Receiver");
        run.Steps("the 1 kg weight first", "drag strip <Ship_25_Top_Inventory> to /RoundTable/WeightScalesFace/Ship_1_Placed_Receiver",
            "wait-for checkpoint SHIP_WEIGHTS_1KG_WEIGHT_PLACED 20");
        run.ReloadHere("WeightScalesFace");
        run.Steps("then the 24 kg weight", "drag strip <Ship_25_Pickup> to /RoundTable/WeightScalesFace/Ship_24_Placed_Receiver",
            "wait-for checkpoint SHIP_WEIGHTS_BOX_SOLVED 30", "wait 3");
        run.Script.Skip("wait-for checkpoint SHIP_WEIGHTS_BOX_SOLVED 30");

        // The eyepiece on before the second lid's key goes in; the disks are turned with it on, as its flash leaves it.
        run.PlayBefore("drag strip 0 to /Chronograph/ChronometerLidKeyholeFace/Ship_Chrono_Lid01Key_Receiver");
        run.Steps("the eyepiece put on early", "tap /HUD UI Root (2D)/GogglesButton", "wait 1");
        Assert.True(Goggles.Instance!.Active, "the eyepiece is on");
        run.PlayThrough("wait-for checkpoint SHIP_CHRONOMETER_SECOND_LID_OPENED 15");
        run.PlayThrough("wait 1");
        run.Script.Skip("tap /HUD UI Root (2D)/GogglesButton");
        if (!Goggles.Instance.Active) run.Steps("the eyepiece on again", "tap /HUD UI Root (2D)/GogglesButton", "wait 1");
        Finish();
    }
}
