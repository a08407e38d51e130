/*
 * Plays the opening section of the ship miniature in a started level and compares the journal
 * written during a player's step with a fixed list of entries. Expect is the common path: mark the
 * journal, act, wait for the input to be released, compare from the mark. The Play helpers build
 * on it and must run in order, PlayToTheReceiver, PlayToTheSidePanel, PlayTheLightSlider, because
 * the earlier ones wake the objects the later ones use. The three tests cover the whole section, a
 * key dropped too early, and a game continued from a save.
 */
using Corvel.Engine;
using Corvel.Game;
using Corvel.Testing;

namespace Corvel.Levels.Tests.Ship;

/// <summary>
/// The first section played on a new game, chain by chain, with taps, pickups and drags through the real input;
/// each step's effects compared with the journal its chain's steps give.
/// </summary>
public sealed class MiniShipFirstSectionTests() : WorldTest(ShipRun.Options)
{
    /// <summary>
    /// Prefix for object paths only. Journal entries, and the item name given to DragFromStrip, use
    /// the bare object name without it.
    /// </summary>
    public const string M = "/MiniShip/";

    /// <summary>
    /// Runs a player's step, waits until the chain lets go of the input, and compares what it did; in free play,
    /// where nothing is saved, without the save requests.
    /// </summary>
    internal static void Expect(ShipRun run, ShipPlay play, string step, Action act, params string[] expected) => run.Tw.Step(step, () =>
    {
        // The mark must be taken before the action, since only entries written after it are
        // compared. Effects of an earlier step that arrive late would be counted against this one.
        var mark = run.Journal.Mark();
        act();
        play.WaitSettled();
        // Two more steps run after the input is released, so entries written just behind the last
        // "block 0" still fall inside the comparison.
        run.Tw.Step(2);
        // Only the exact save entry is dropped. A list ending in a checkpoint and a save still
        // expects the checkpoint in free play.
        if (run.Flow.GameMode == Game.CorvelStateManager.eGameMode.GameModeFreeplay) expected = expected.Where(e => e != "save requested slot 0").ToArray();
        run.Journal.Expect(mark, expected);
    });

    /// <summary>The crow's nest, the key and the two cannons, up to the cannon-deck cutscene's checkpoint.</summary>
    internal static void PlayToTheReceiver(ShipRun run, ShipPlay play)
    {
        // The two "block 1", "block 0" pairs are separate holds on the input: the first is the
        // wait, the second encloses the animation. The key becomes Active only after the second,
        // so it cannot be picked up earlier in the chain.
        Expect(run, play, "the crow's nest solved: a half-second wait, its opening, the key woken, a save",
            () => play.Tap(M + "Ship_Crow_FrontCombo"),
            "Ship_Crow_FrontCombo solved", "block 1", "block 0", "block 1", "Ship_Miniature plays SHIP_Minature_Front_CrowsNest_Open",
            "Ship_Miniature still", "block 0", "Ship_Key01_Pickup Active", "save requested slot 0");
        Expect(run, play, "the key picked up: two hints, a checkpoint", () => play.PickUp(M + "Ship_Key01_Pickup"),
            "Ship_Key01_Pickup Hidden", "Ship_Key01_Pickup solved", "Ship_Key01_Pickup hidden", "hint CannonDeckCombo",
            "checkpoint SHIP_MINISHIP_CROWSNEST_KEY_FOUND", "save requested slot 0");
        // Stages a and b are the ones that give way to a successor, so "ab" makes two taps per
        // cannon and leaves stage c showing. Stage c is tapped separately because its effect
        // differs between the cannons.
        foreach (var (cannon, stages) in new[] { ("01", "ab"), ("02", "ab") })
        {
            foreach (var stage in stages)
            {
                // Adding 1 to a char gives an int, so without the cast the name would end in a
                // number. With it, stage 'a' gives 'b', and tapping Ship_Cannon01a expects
                // Ship_Cannon01b shown and Active.
                var next = (char)(stage + 1);
                Expect(run, play, $"cannon {cannon} stage {stage} gives way to {next}", () => play.Tap($"{M}Ship_Cannon{cannon}{stage}"),
                    $"Ship_Cannon{cannon}{stage} solved", $"Ship_Cannon{cannon}{stage} hidden", $"Ship_Cannon{cannon}{next} shown", $"Ship_Cannon{cannon}{next} Active");
            }
            if (cannon == "01")
                Expect(run, play, "the first cannon's last stage is heard by no chain", () => play.Tap(M + "Ship_Cannon01c"), "Ship_Cannon01c solved");
        }
        // This tap completes CannonDeckCombo because the first cannon's stage c is already solved.
        // It also turns the receiver Active, which the key drop in PlayToTheSidePanel relies on.
        Expect(run, play, "both cannons ready: the cutscene to the portholes, the receiver woken, a checkpoint", () => play.Tap(M + "Ship_Cannon02c"),
            "Ship_Cannon02c solved", "CannonDeckCombo solved", "block 1", "block 0", "focus PortholesFace", "Ship_Key01_Receiver Active",
            "hint Ship_Key01_Receiver", "checkpoint SHIP_MINISHIP_CANNONS_SOLVED", "save requested slot 0");
    }

    /// <summary>From the placed key to the side panel's checkpoint.</summary>
    internal static void PlayToTheSidePanel(ShipRun run, ShipPlay play)
    {
        Expect(run, play, "the key dropped on the receiver is placed, the receiver solved, a save",
            () => play.DragFromStrip("Ship_Key01_Pickup", M + "PortholesFace/Ship_Key01_Receiver"),
            "Ship_Key01_Placed shown", "Ship_Key01_Placed Active", "Ship_Key01_Receiver solved", "save requested slot 0");
        Expect(run, play, "the placed key turned: the portholes locked, the camera to the side, the side opens and wakes",
            () => play.Tap(M + "PortholesFace/Ship_Key01_Placed"),
            "Ship_Key01_Placed solved", "PortholesFace locked", "ShipSideOpenFace unlocked", "block 1", "focus ShipSideOpenFace", "block 0",
            "block 1", "Ship_MiniatureSide plays SHIP_MiniatureSide_Open", "Ship_MiniatureSide still", "block 0", "Ship_MiniatureSide Active");
        // The checkpoint and save are written between "block 1" and "block 0", while the camera is
        // still moving. Waiting for the input to be released therefore covers them too.
        Expect(run, play, "the side panel solved: three faces, five items, the camera set off and the checkpoint saved before it lands",
            () => play.Tap(M + "ShipSideOpenFace/Ship_MiniatureSide"),
            "Ship_MiniatureSide solved", "ShipSideFace unlocked", "ShipWheelArmFace unlocked", "ShipLetterFace unlocked",
            "Ship_MiniatureSpinner Active", "Ship_Miniature_LightSlider Active", "Ship_Section2Key Active", "Ship_Gem_Placed_Receiver Active",
            "ShipLetter_InGameAS01 Active", "block 1", "focus ShipSideFace", "checkpoint SHIP_MINISHIP_SIDE_UNLOCKED", "save requested slot 0", "block 0");
    }

    /// <summary>The light slider, the chest lighting up and the left-medallion cutscene, to the section's end.</summary>
    internal static void PlayTheLightSlider(ShipRun run, ShipPlay play, params string[] chestOpening)
    {
        string[] lightUp =
        [
            "Ship_Miniature_LightSlider solved", "block 1", "block 0", "Ship_ChestParent shown", "Ship_Chest_MLockSocket shown",
            "Ship_Chest_HandlePanel shown", "SHIP_Lantern02 shown", "block 1", "Ship_Miniature_LightSlider plays SHIP_Minature_Gem_LightUp",
            "Ship_Miniature_LightSlider still", "block 0", "block 1", "Ship_MiniatureChest plays SHIP_MinatureChest_LightUp",
            "Ship_MiniatureChest still", "block 0", "block 1", "block 0", "focus ChestFace", "block 1", "block 0",
        ];
        // The chest's entries follow in the same uninterrupted stretch, so both lists are joined
        // into one comparison. A caller that passes no chestOpening expects the journal to stop at
        // the section's last "block 0".
        Expect(run, play, "the light slider lights the chest, plays the medallion cutscene, ends, and the chest begins a tenth later",
            () => play.Tap(M + "ShipSideFace/Ship_Miniature_LightSlider"), [.. lightUp, .. chestOpening]);
    }

    /// <summary>
    /// What the chest exterior writes when it begins, right after the light slider's own entries.
    /// It ends with a checkpoint of its own, the fourth in the continued game.
    /// </summary>
    internal static readonly string[] ChestOpening =
    [
        "ChestFace unlocked", "ChestFrontKeyholeFace unlocked", "ChestLiftSideSymbolFace unlocked", "WallRightSideSymbolFace unlocked",
        "ChestGogglePanelFace unlocked", "ChestSideHandleFace unlocked", "ChestLetterFace unlocked", "Ship_Chest_Door Active",
        "Ship_Chest_Code1_Button Active", "Ship_Chest_Code2_Button Active", "Ship_Othertext_01Placed Active", "Ship_Chest_CoverL Active",
        "Ship_Chest_CoverR Active", "Ship_Chest_Cover_Combo Active", "Ship_Chest_HandleA1 Active", "Ship_Chest_BeamSpinnerL Active",
        "Ship_Chest_BeamSpinnerR Active", "Ship_Chest_BeamSpinnerCombo Active", "hint Ship_Chest_Door", "checkpoint SHIP_CHESTEXTERIOR_STARTED",
        "save requested slot 0",
    ];

    [Fact]
    public void The_first_section_plays_its_chains_from_the_crows_nest_to_the_left_medallion_and_saves_its_two_variables()
    {
        var run = ShipRun.Start(Tw, newGame: true);
        var play = new ShipPlay(run);
        play.WaitSettled();
        var section = run.MiniShip;
        var keyHeard = new List<bool>();
        // Records the chest's flag at the moment the event is raised. The later comparison with
        // [true] checks two things: the event came once, and the chest already knew of the key by
        // then.
        section.ChestKeyPickedUp += (_, _) => keyHeard.Add(run.Chest.ChestKeyPickedUp);
        Tw.Step("quiet: the intro is over, and Begin has changed nothing", () => run.AssertQuiet());

        PlayToTheReceiver(run, play);
        Tw.Step("quiet: the receiver waits for the key", () => run.AssertQuiet());
        PlayToTheSidePanel(run, play);
        var crow = run.Find<PuzzleItemBase>(M + "Ship_Crow_FrontCombo");
        Expect(run, play, "the riddle read the first time gives the crow's nest hint; the flag is set", () => play.Look(M + "RiddleFace"),
            "hint Ship_Crow_FrontCombo", "focus RiddleFace");
        Assert.True(section.ReadNote);
        Assert.True(crow.HintAvailable);
        Assert.False(run.Find<Face>(M + "RiddleFace").HintAvailable);
        // Both looks are one action, so the list holds just the two focus entries. A repeated
        // crow's nest hint would appear between them and fail the step.
        Expect(run, play, "a second look at the riddle changes no hint", () =>
        {
            play.Look(M + "ShipSideFace");
            play.Look(M + "RiddleFace");
        }, "focus ShipSideFace", "focus RiddleFace");
        // The section-2 key lies under ShipSideFace, so the camera goes back there before the
        // pickup.
        play.Look(M + "ShipSideFace");

        Expect(run, play, "the section-2 key picked up before the keyhole is known: the chest face's hint, the checkpoint, then the root's hand-off",
            () => play.PickUp(M + "ShipSideFace/Ship_Section2Key"),
            "Ship_Section2Key Hidden", "Ship_Section2Key solved", "Ship_Section2Key hidden", "checkpoint SHIP_MINISHIP_CHESTKEY_PICKEDUP",
            "save requested slot 0");
        // The hint given by this pickup has no entry in the expected list, so it is checked on the
        // faces themselves: the chest face has it, the key viewer's does not.
        Assert.True(run.Find<Face>("/ChestExterior/ChestFace").HintAvailable);
        Assert.False(run.Find<Face>("/Ship_Section2Key_Viewer/ShipChestKeyInventoryCamController").HintAvailable);
        Assert.Equal([true], keyHeard);
        Tw.Step("quiet: the key is in the strip", () => run.AssertQuiet());

        PlayTheLightSlider(run, play, ChestOpening);
        Tw.Step("the slot file holds the section's variables under its owner name", () =>
        {
            // True because the riddle was read earlier in this run, before the save that closes
            // ChestOpening.
            Assert.Equal(true, run.SavedBool("logic_Ship_MiniShipFirstSection_Ship_MiniShipFirstSection_0", "ReadNote"));
            Assert.Equal(false, run.SavedBool("logic_Ship_MiniShipFirstSection_Ship_MiniShipFirstSection_0", "ChestFrontKeyUncovered"));
            Assert.True(run.Find<Light>(M + "MiniatureChest/Lantern02FlickerLight").Enabled);
        });
        Tw.Step("quiet: the chest exterior has begun", () => run.AssertQuiet());
    }

    [Fact]
    public void The_key_dropped_before_the_cannon_deck_cutscene_stays_in_the_inventory_and_any_other_item_on_the_active_receiver_changes_nothing()
    {
        var run = ShipRun.Start(Tw, newGame: true);
        var play = new ShipPlay(run);
        play.WaitSettled();
        play.Tap(M + "Ship_Crow_FrontCombo");
        play.WaitSettled();
        play.PickUp(M + "Ship_Key01_Pickup");
        var strip = run.Find<InventoryPanel>("/HUD UI Root (2D)/InventoryStrip");
        // The cannons were not played, so no cutscene has moved the camera to the portholes. The
        // test has to look there itself before it can drop anything on the receiver.
        play.Look(M + "PortholesFace");
        // No expected entries are passed, so the drop must leave the journal empty. The strip is
        // checked next to show that the key was not used up.
        Expect(run, play, "the key dropped on the sleeping receiver", () => play.DragFromStrip("Ship_Key01_Pickup", M + "PortholesFace/Ship_Key01_Receiver"));
        Assert.Equal(["Ship_Key01_Pickup"], strip.Items.Select(i => i.name));

        // Wakes the receiver directly instead of playing the cannons, so that the next drop tests
        // the item alone and not the receiver's state.
        run.Find<PuzzleItemBase>(M + "PortholesFace/Ship_Key01_Receiver").SetState(PuzzleItemBase.PuzzleStates.Active);
        run.Find<InventoryItem>("/ChestExterior/BeamFace/Ship_TideHandle_Pickup").AddToInventory(null, true);
        Tw.Step();
        Expect(run, play, "another item dropped on the woken receiver", () => play.DragFromStrip("Ship_TideHandle_Pickup", M + "PortholesFace/Ship_Key01_Receiver"));
        // The untouched key and the rejected handle make two.
        Assert.Equal(2, strip.Items.Count);
        run.AssertQuiet();
    }

    [Fact]
    public void A_game_continued_from_the_side_panel_checkpoint_runs_no_chain_again_and_the_section_is_finished_from_there()
    {
        var run = ShipRun.Start(Tw, newGame: true);
        var play = new ShipPlay(run);
        play.WaitSettled();
        PlayToTheReceiver(run, play);
        PlayToTheSidePanel(run, play);
        play.Look(M + "RiddleFace");
        play.Look(M + "ShipSideFace");
        // The riddle was read after the last checkpoint's save, so ReadNote reaches the slot file
        // only through this request. The wait below lets the write finish before the game is
        // continued from that file.
        run.Saves.RequestSave(0);
        Tw.Step();
        run.Saves.Saver.WaitForSaveComplete();

        var mark = run.Journal.Mark();
        Tw.Step("continue from the slot file", () =>
        {
            run.Flow.ContinueGame();
            run.WaitForLevel();
            play.WaitSettled();
            Tw.Step(5);
        });
        Tw.Step("the played animations and the states are back; no cutscene, checkpoint or save ran again", () =>
        {
            var since = run.Journal.Since(mark);
            // Other entries are allowed, since restoring states may write some of its own. The
            // spaces in " plays " match the form of an animation entry, such as "Ship_Miniature
            // plays SHIP_Minature_Front_CrowsNest_Open".
            Assert.DoesNotContain(since, e => e.StartsWith("checkpoint", StringComparison.Ordinal) || e.Contains(" plays ") || e == "save requested slot 0");
            Assert.True(run.MiniShip.ReadNote);
            Assert.Equal(PuzzleItemBase.PuzzleStates.Active, run.Find<PuzzleItemBase>(M + "ShipSideFace/Ship_Section2Key").PuzzleState);
            Assert.True(run.Find<VisibilitySaver>(M + "PortholesFace/Ship_Key01_Placed").Visible);
            var crowsNest = run.Find<Engine.Animation>(M + "Ship_Miniature");
            // The opened pose must be back although no animation was played after the mark. The
            // angle is compared to two decimals, so 30.004 would pass.
            Assert.Equal(30f, crowsNest.Transform.LocalEulerAngles.y, 2);
            // The crow's nest key, the cannons and the side panel gave one checkpoint each. The
            // section-2 key was left alone in this run, so its checkpoint is not among them.
            Assert.Equal(3, run.Slots.GetActiveSlot()!.CheckpointsReached.Count);
            run.AssertQuiet();
        });
        play.Look(M + "ShipSideFace");
        PlayTheLightSlider(run, play, ChestOpening);
        // Beginning the chest exterior adds the fourth, which shows that the chains still run and
        // record progress after the load.
        Assert.Equal(4, run.Slots.GetActiveSlot()!.CheckpointsReached.Count);
        run.AssertQuiet();
    }
}
