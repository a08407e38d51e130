/*
 * Plays a fixed sequence of player actions in one long test and compares the journal of game
 * events after each action with an exact, ordered list. Expect hands that comparison to
 * MiniShipFirstSectionTests and then waits for the save thread, so the slot file is complete
 * before the next action. The steps depend on one another: an item picked up, woken or unlocked by
 * one is what a later one uses, so they cannot be reordered. Direct assertions between steps cover
 * state that the lists do not show, such as fade timing, hint flags and what a reload restores.
 */
using Corvel.Engine;
using Corvel.Game;
using Corvel.Testing;
using static Corvel.Levels.Tests.Ship.ShipTable;

namespace Corvel.Levels.Tests.Ship;

/// <summary>The miniature ship's second part, played by hand after the sea-route map on a new game, chain by chain.</summary>
public sealed class MiniShipSecondSectionTests() : WorldTest(ShipRun.Options)
{
    /// <summary>
    /// Ends in a slash so that object names can be appended directly. Where the face itself is
    /// wanted, the slash is cut off: Side[..^1] gives "/MiniShip/ShipSideFace".
    /// </summary>
    private const string Side = "/MiniShip/ShipSideFace/";

    /// <summary>A player's step against its journal; the save thread, in real time, then finishes what the step asked of it.</summary>
    private static void Expect(ShipRun run, ShipPlay play, string step, Action act, params string[] expected)
    {
        // The comparison comes before the wait, so a wrong chain fails here with its step name.
        // With no expected entries the params array is empty, and the step then claims that the
        // journal stays empty.
        MiniShipFirstSectionTests.Expect(run, play, step, act, expected);
        run.Saves.Saver.WaitForSaveComplete();
    }

    /// <summary>
    /// One test rather than many, because each stage is reached by playing the stages before it. A
    /// failure in an early step therefore hides the later ones.
    /// </summary>
    [Fact]
    public void The_eleven_chains_run_in_the_order_the_stages_open_each_other_the_sails_drop_behind_a_black_screen_and_the_medallion_begins_the_round_table()
    {
        var run = ShipRun.Start(Tw, newGame: true);
        var play = new ShipPlay(run);
        PlayToTheSecondSection(run, play);
        // Checked before the first step as well as at the end, so that trouble left by the lead-in
        // is not blamed on this section.
        run.AssertQuiet();
        var fader = FadeManager.Instance!;

        play.Look(Side[..^1]);
        Expect(run, play, "the figurehead placed: shown, the lower room opened, the receiver solved, the cutscene, the extension and the mast woken",
            () => play.DragFromStrip("Ship_Figurehead_Hidden", Side + "Ship_Figurehead_Receiver"),
            "Ship_Figurehead_Placed shown", "HiddenLowerRoomFace unlocked", "Ship_Figurehead_Receiver solved", "block 1", "block 0",
            "focus HiddenLowerRoomFace", "Ship_WheelExtend_Pickup Active", "Ship_LowerMast Active",
            "checkpoint SHIP_MINISHIP_PART2_FIGUREHEAD_PLACED", "save requested slot 0");
        // No Look comes first, because the cutscene of the step before ended with the focus on
        // HiddenLowerRoomFace. Several later steps rely on the previous chain's camera move in the
        // same way.
        Expect(run, play, "the wheel extension picked up: its receiver's hint, a checkpoint", () => play.PickUp(Lower + "Ship_WheelExtend_Pickup"),
            "Ship_WheelExtend_Pickup Hidden", "Ship_WheelExtend_Pickup solved", "Ship_WheelExtend_Pickup hidden",
            "hint Ship_Wheel_Placed02_Receiver", "checkpoint SHIP_MINISHIP_PART2_WHEEL_PICKEDUP", "save requested slot 0");
        play.Look(Side[..^1]);
        // The list is left out on purpose: the refused drop must add nothing to the journal, not
        // even a save request.
        Expect(run, play, "the extension dropped on the figurehead's receiver, which is still in play: the wrong item, nothing",
            () => play.DragFromStrip("Ship_WheelExtend_Pickup", Side + "Ship_Figurehead_Receiver"));
        // The empty journal does not show where the item went. It must be back in the strip, since
        // the extension is dragged from there again two steps on.
        Assert.Contains("Ship_WheelExtend_Pickup", run.Find<InventoryPanel>("/HUD UI Root (2D)/InventoryStrip").Items.Select(i => i.name));
        play.Look(Lower[..^1]);
        Expect(run, play, "the extension placed: the wheel shown and woken, the receiver out of play, a save without a checkpoint",
            () => play.DragFromStrip("Ship_WheelExtend_Pickup", Lower + "Ship_Wheel_Placed02_Receiver"),
            "Ship_Wheel_Placed02 shown", "Ship_Wheel_Placed02 Active", "hint Ship_Wheel_Placed02", "Ship_Wheel_Placed02_Receiver Hidden",
            "save requested slot 0");
        // Placing the extension puts the receiver out of play without solving it. The solve
        // belongs to the next step, whose list has "Ship_Wheel_Placed02_Receiver solved" once the
        // wheel is turned.
        Assert.False(run.Find<PuzzleItemBase>(Lower + "Ship_Wheel_Placed02_Receiver").IsSolved());
        Expect(run, play, "the wheel turned: the rudder's face, the receiver solved now, the rudder cutscene, the button woken, the code's hint",
            () => play.Tap(Lower + "Ship_Wheel_Placed02"),
            "Ship_Wheel_Placed02 solved", "RudderButtonFace unlocked", "Ship_Wheel_Placed02_Receiver solved", "hint Ship_Figurehead_Receiver",
            "block 1", "block 0", "focus RudderButtonFace", "Ship_RudderButton Active", "checkpoint SHIP_MINISHIP_PART2_WHEEL_TURNED",
            "save requested slot 0");
        // The journal's hint line for this step names Ship_Figurehead_Receiver, so the hints of
        // the code and the wheel are read directly: the first has come on and the second has gone
        // off.
        Assert.True(run.Find<PuzzleItemBase>(Lower + "Ship_Code_Combo").HintAvailable);
        Assert.False(run.Find<PuzzleItemBase>(Lower + "Ship_Wheel_Placed02").HintAvailable);

        Expect(run, play, "the rudder button: black over half a second, then the sail code shown and the cut cutscene, the screen clearing as it plays", () =>
        {
            var sail = run.Find<VisibilitySaver>(Lower + "Ship_MainSail_Code");
            // The tap itself may take game time, so the fade's start is known just to lie between
            // pressed and released. Both ends are kept to bound it.
            var pressed = Tw.Time.Time;
            play.Tap(S + "RudderButtonFace/Ship_RudderButton");
            var released = Tw.Time.Time;
            // The limit of 2 seconds is well above the half second expected, so a fade that never
            // finishes fails here instead of hanging.
            Tw.Until("the sail code shows", () => sail.Visible, 2f);
            // Shown in the step that ends the half-second fade-out, with the cutscene and the fade-in begun there too.
            var shown = Tw.Time.Time;
            // The earliest moment counts from the press and the latest from the release plus one
            // frame, with a millisecond for rounding. A tap from 10.0 to 10.1 with frames of 0.02
            // would allow 10.499 to 10.621.
            Assert.InRange(shown, pressed + 0.5f - 1e-3f, released + 0.5f + Tw.Time.DeltaTime + 1e-3f);
            // Alpha is still 1 although the state is already FadingIn: the fade-in has been
            // started in this frame but has not yet advanced. This must be read before time is
            // stepped again.
            Assert.Equal((1f, FadeManager.eState.FadingIn), (fader.CurrentAlpha, fader.State));
            Tw.Until("the screen is clear", () => fader.State == FadeManager.eState.FadedIn, 2f);
            // The fade-in is also half a second, allowed one frame either way because both ends
            // are seen at frame boundaries.
            Assert.InRange(Tw.Time.Time - shown, 0.5f - Tw.Time.DeltaTime - 1e-3f, 0.5f + Tw.Time.DeltaTime + 1e-3f);
            // The screen clears while the cutscene is still running, so the player sees part of
            // it. A null here would mean the cutscene had ended behind the black.
            Assert.NotNull(run.Controller.CurrentCutscene);
        },
            "Ship_RudderButton solved", "block 1", "Ship_MainSail_Code shown", "block 2", "block 3", "block 2", "block 1", "block 0",
            "focus WheelMiddleFace", "WheelMiddleFace unlocked", "Ship_WheelMount02 Active", "checkpoint SHIP_MINISHIP_PART2_SAILS_DROPPED",
            "save requested slot 0");
        Assert.Equal((0f, FadeManager.eState.FadedIn), (fader.CurrentAlpha, fader.State));

        // The reload reads what the last step saved, which is why Expect waits for the save
        // thread. The two assertions after it show that the sail code's visibility and the mount's
        // activity came back from the slot.
        play.ContinueFromTheSlotFile();
        Assert.True(run.Find<VisibilitySaver>(Lower + "Ship_MainSail_Code").Visible);
        Assert.True(run.Find<PuzzleItemBase>(S + "WheelMiddleFace/Ship_WheelMount02").IsActive());

        play.Look(S + "WheelMiddleFace");
        Expect(run, play, "the wheel mount: the spinners revealed, the code woken", () => play.Tap(S + "WheelMiddleFace/Ship_WheelMount02"),
            "Ship_WheelMount02 solved", "block 1", "block 0", "focus HiddenLowerRoomFace", "Ship_Code_Combo Active", "Ship_Code_Spinner01 Active",
            "Ship_Code_Spinner02 Active", "Ship_Code_Spinner03 Active", "hint Ship_Code_Combo", "checkpoint SHIP_MINISHIP_PART2_SPINNERS_REVEALED",
            "save requested slot 0");
        // The combination is reported solved before Ship_Code_Spinner03, whose change completes
        // it. The list follows the order in which the events arrive, so these two entries must not
        // be swapped to look tidier.
        Expect(run, play, "the sail code: the room swapped for the gem's face, the code and mast out, the medal piece revealed, the camera to the gem",
            () => EnterTheSailCode(play),
            "Ship_Code_Spinner01 solved", "Ship_Code_Spinner02 solved", "Ship_Code_Combo solved", "Ship_Code_Spinner03 solved",
            "HiddenLowerRoomFace locked", "HiddenLowerRoomGemPickupFace unlocked", "Ship_Code_Combo Hidden", "Ship_Code_Spinner01 Hidden",
            "Ship_Code_Spinner02 Hidden", "Ship_Code_Spinner03 Hidden", "Ship_LowerMast Hidden", "hint Ship_Figurehead_Receiver", "block 1",
            "Ship_Miniature plays SHIP_ShipBase_CodeSolved_RevealMedalPiece", "Ship_Miniature still", "block 0", "block 1",
            "focus HiddenLowerRoomGemPickupFace", "block 0", "Ship_Gem_Placed001 Active", "hint Ship_Gem_Placed001",
            "checkpoint SHIP_MINISHIP_PART2_SPINNERS_CORRECT_CODE_ENTERED", "save requested slot 0");
        // This undoes the swap of faces made by the sail code: HiddenLowerRoomFace was locked
        // there and has to be unlocked again before the light slider's step.
        Expect(run, play, "the gem picked up: its receiver's hint, the faces swapped back, a checkpoint",
            () => play.PickUp(S + "HiddenLowerRoomGemPickupFace/Ship_Gem_Placed001"),
            "Ship_Gem_Placed001 Hidden", "Ship_Gem_Placed001 solved", "hint Ship_Figurehead_Receiver", "Ship_Gem_Placed001 hidden",
            "HiddenLowerRoomGemPickupFace locked", "HiddenLowerRoomFace unlocked", "checkpoint SHIP_MINISHIP_PART2_GEM_PICKED_UP",
            "save requested slot 0");
        play.Look(Side[..^1]);
        Expect(run, play, "the gem placed: the light slider woken, the receiver solved, a checkpoint",
            () => play.DragFromStrip("Ship_Gem_Placed001", Side + "Ship_Gem_Placed_Receiver"),
            "Ship_Gem_Placed shown", "Ship_Miniature_LightSlider02 Active", "Ship_Gem_Placed_Receiver solved",
            "checkpoint SHIP_MINISHIP_PART2_RIGHT_GEM_PLACED", "save requested slot 0");
        play.Look(Lower[..^1]);
        Expect(run, play, "the light slider: half a second, the round table shown, the lantern lit, the gem and table light up, the medallion, End",
            () => play.Tap(Lower + "Ship_Miniature_LightSlider02"),
            "Ship_Miniature_LightSlider02 solved", "block 1", "block 0", "Lantern03 shown", "Ship_RoundTableParent shown", "Ship_Scales_Base shown",
            "Ship_Weight_Base shown", "Ship_Chronometer_FalseLid shown", "Ship_Chronometer_Starsocket shown",
            "Ship_Reflector_01_Start_Dummy shown", "Ship_Reflector_02_Start_Dummy shown", "Ship_Chrono_Screw01 shown", "block 1",
            "Ship_Gem_Placed plays SHIP_Minature_Gem_LightUp", "Ship_Gem_Placed still", "block 0", "block 1",
            "Ship_MiniatureTable plays SHIP_MinatureTable_LightUp", "Ship_MiniatureTable still", "block 0", "block 1", "block 0",
            "focus RoundTableFace", "Ship_Medallion02_Placed_Receiver Hidden", "block 1", "block 0", "RoundTableFace unlocked",
            "WeightPickupFace unlocked", "WeightScalesFace unlocked", "OrbitWeightBoxFace unlocked", "RoundTableLetterFace unlocked",
            "CubbyLetterFace unlocked", "Ship_10_Pickup Active", "Ship_Scales_Combo Active", "Ship_Scales_Touch Active",
            "Ship_10_PlacedReceiver Active", "Ship_15_Placed_Receiver Active", "Ship_17.5_Receiver Active", "Ship_7.5_PlacedReceiver Active",
            "ShipLetter_InGameAS02 Active", "Ship_Othertext_02placed Active", "checkpoint SHIP_ROUNDTABLE_REVEALED", "save requested slot 0");
        // The journal reports that Lantern03 is shown, but has no entry for its light, so the
        // component is read directly.
        Assert.True(run.Find<Light>(Lower + "Lantern03FlickerLight").Enabled);
        // The list starts one checkpoint before this section, tying it to the lead-in. Placing the
        // extension adds no entry between WHEEL_PICKEDUP and WHEEL_TURNED, because that step saves
        // without a checkpoint.
        run.AssertLastCheckpoints("SHIP_CHEST_FIGUREHEAD_COLLECTED", "SHIP_MINISHIP_PART2_FIGUREHEAD_PLACED", "SHIP_MINISHIP_PART2_WHEEL_PICKEDUP",
            "SHIP_MINISHIP_PART2_WHEEL_TURNED", "SHIP_MINISHIP_PART2_SAILS_DROPPED", "SHIP_MINISHIP_PART2_SPINNERS_REVEALED",
            "SHIP_MINISHIP_PART2_SPINNERS_CORRECT_CODE_ENTERED", "SHIP_MINISHIP_PART2_GEM_PICKED_UP", "SHIP_MINISHIP_PART2_RIGHT_GEM_PLACED",
            "SHIP_ROUNDTABLE_REVEALED");
        run.AssertQuiet();
    }
}
