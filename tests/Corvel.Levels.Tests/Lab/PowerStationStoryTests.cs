/*
 * Plays the lab's power station from start to finish in a single long test and checks what each
 * step does to the scene. The steps depend on each other and on the one LabRun they share, so none
 * can be moved or run alone. Most follow one pattern: mark the journal, act through the helpers,
 * wait until the station has settled, then compare the entries since the mark and the lamps, flags
 * or inventory. Insert, WindTheCrank and PullTheSwitch hold the moves that come up more than once.
 * Two reloads in between show that the saved flags, not the running session, choose what the
 * switch does.
 */
using Corvel.Engine;
using Corvel.Game;
using Corvel.Testing;

namespace Corvel.Levels.Tests.Lab;

/// <summary>
/// The power station's fourteen steps played in the lab from boot: the first battery (taken from its case's view)
/// charged by the crank and the big switch and taken back; the second battery, handed over as the cabinet does,
/// blowing the fuse; the fuse box opened with the screwdriver, the broken fuse taken out and the repaired one fitted;
/// the second charge and the second battery taken back. Reloads through the slot file at the two wound cranks show
/// the saved fuse deciding between the blow and the charge.
/// </summary>
public sealed class PowerStationStoryTests : IDisposable
{
    private const string Battery = "LAB_Battery_Inv";
    private const string Battery2 = "LAB_Battery_02_Hidden";
    /// <summary>
    /// The receiver and the placed battery take turns: inserting a battery shows the second and
    /// hides the first.
    /// </summary>
    private const string Receiver = "LAB_Power_Battery_Receiver";
    private const string Placed = "LAB_Power_Battery_Placed";
    private const string Crank = "LAB_Power_Turner";
    private const string Switch = "LAB_Power_BigSwitch";

    /// <summary>
    /// Listed in the order in which they are first recorded. LAB_ChargeCrank stands here once
    /// although the crank is wound three times.
    /// </summary>
    private static readonly string[] Checkpoints =
    [
        "LAB_CollectFirstBattery", "LAB_PlaceFirstBatteryInCharger", "LAB_ChargeCrank", "LAB_PullPowerLever", "LAB_CollectFirstChargedBattery",
        "LAB_CollectCabinetBattery", "LAB_PlaceSecondBatteryInCharger", "LAB_BlowFuse", "LAB_CollectScrewdriver", "LAB_PlaceScrewdriverForFuse", "LAB_UnscrewFuse", "LAB_CollectBrokenFuse",
        "LAB_PlaceFixedFuse", "LAB_PullHandleChargeSecondBattery", "LAB_CollectSecondChargedBattery",
    ];

    /// <summary>
    /// Lit from the second insertion until the charge, the blown fuse included. The order follows
    /// the list in LampsOn, because the comparison is by sequence.
    /// </summary>
    private static readonly string[] SecondInLamps =
        ["LAB_no_power_light_red", "LAB_Power_Battery_Placed_LED_Red", "LAB_Power_Battery_Placed_LED_Green_Inv"];

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the run starts fresh and Dispose
    /// ends it.
    /// </summary>
    private readonly LabRun run = new();

    public void Dispose() => run.Dispose();

    /// <summary>
    /// This and the properties below ask the run each time instead of keeping a copy, so after a
    /// reload the helpers work on what the run holds then.
    /// </summary>
    private TestWorld Tw => run.Tw;

    private EffectsJournal Journal => run.Journal;

    private Levels.Lab.LAB_Power Power => run.Root.Power;

    private T Get<T>(string name) where T : class => run.Find<T>(name);

    private bool Held(string item) => InventoryManager.Instance!.IsHeld(Get<InventoryItem>(item));

    /// <summary>The lamps that are lit, of the two no-power lights, the placed battery's pair and the second pair.</summary>
    private string[] LampsOn() => new[]
    {
        "LAB_no_power_light_red", "LAB_no_power_light_red001", "LAB_Power_Battery_Placed_LED_Green", "LAB_Power_Battery_Placed_LED_Red",
        "LAB_Power_Battery_Placed_LED_Green_Inv", "LAB_Power_Battery_Placed_LED_Red_Inv",
    }.Where(l => Get<LabBatteryLED>(l).IsOn).ToArray();

    /// <summary>
    /// Ends each numbered step. An error that a step provokes on purpose has to be acknowledged
    /// before it.
    /// </summary>
    private void Quiet() => run.Kit.AssertQuiet();

    /// <summary>Drops the battery on the charger from the strip and lets the insertion cutscene play out.</summary>
    private void Insert(string battery)
    {
        // The charger has to be in view before the drop, which is why "focus PowerUpperFace" heads
        // the journal of both insertions.
        run.GoTo("PowerUpperFace");
        run.DragFromStrip(battery, Receiver);
        run.Kit.Story.FinishCutscene();
        // The end of the cutscene is not enough. The crank must have lost its restriction and
        // input must be free, or the next move would come too early.
        Tw.Until("the crank is free", () => !Get<PuzzleItemCrank>(Crank).Restricted && !run.Controller.IsInputBlocked(), 3f);
    }

    /// <summary>The crank wound fast until its gauge is full and let go; the camera goes to the switch, whose locks open.</summary>
    private void WindTheCrank()
    {
        var crank = Get<PuzzleItemCrank>(Crank);
        // The gauge is full at an output of 1. The limit of 20000 degrees, about 55 full turns,
        // makes a gauge that never fills end in a failure instead of endless turning.
        run.TurnUntil(Crank, 48f, () => crank.CurrentOutput >= 1f, maxDegrees: 20000f);
        // The switch turns active only after both lock animations, so a caller may pull it as soon
        // as this returns.
        Tw.Until("the switch may be pulled", () => Get<PuzzleItemBase>(Switch).IsActive() && !run.Controller.IsInputBlocked(), 5f);
    }

    /// <summary>The big switch pulled over and let go; it is solved when it rests on its switched side.</summary>
    private void PullTheSwitch()
    {
        run.Turn(Switch, 70f, stillFrames: 0);
        // Letting go does not solve the switch at once, so the wait is for the solved state and
        // not for the end of the gesture.
        Tw.Until("the switch is pulled", () => Get<PuzzleItemBase>(Switch).IsSolved(), 5f);
    }


    [Fact]
    public void The_station_charges_both_batteries_blowing_the_fuse_until_it_is_repaired_and_a_reload_at_each_wound_crank_shows_the_fuse_deciding()
    {
        run.Enter();
        Tw.Step("the first battery taken out of its case, as its view gives it", () =>
        {
            // The battery is picked up by its path inside the case's viewer, not from the room.
            // This step compares no journal; its checkpoint is covered by the slot's list at the
            // end.
            run.Kit.Story.PickUp("/Viewers/LAB_BatteryCase_HiddenViewer/" + Battery);
            run.Kit.Story.Dismiss();
            Assert.True(Held(Battery));
        });
        // The move to the room comes before the mark, so "focus RoomFace" stays out of the entries
        // compared for this step. The later steps that start from the room do the same.
        run.Kit.Story.Focus("/RoomFace");
        var mark = Journal.Mark();
        Tw.Step("1: the first battery in the charger plays the insertion; its end frees the crank and changes the mood", () =>
        {
            Insert(Battery);
            // Block entries carry a number that goes up by one when a block begins and down by one
            // when it ends. Overlapping animations therefore give 2 or 3, and a step has settled
            // when the last number is 0.
            Journal.Expect(mark, "focus PowerUpperFace", $"{Placed} shown", $"{Receiver} Hidden", "hint LAB_Cab_DrawerHandle", "block 1", "block 0",
                "hint LAB_Power_Turner", "checkpoint LAB_PlaceFirstBatteryInCharger", "save requested slot 0");
            Assert.Equal(["LAB_no_power_light_red"], LampsOn());
            // CurrentAmbient is an index into Ambiences, so the name is looked up through it.
            Assert.Equal("LabLevel2", MusicManager.Instance!.Ambiences[MusicManager.Instance.CurrentAmbient].Name);
            Quiet();
        });
        mark = Journal.Mark();
        Tw.Step("2: the crank wound full opens the switch's locks", () =>
        {
            WindTheCrank();
            // The second lock starts while the first is still moving, hence "block 2". The switch
            // becomes active only once both are still and the count is back at 0, and the
            // checkpoint and save come last, so a reload finds the switch ready to pull.
            Journal.Expect(mark, "LAB_Power_Turner solved", "block 1", "focus PowerSwitchFace", "block 0", "block 1",
                "LAB_Power_BigSwitchLock_01 plays LAB_SwitchLockLeft", "block 2", "LAB_Power_BigSwitchLock_02 plays LAB_SwitchLockRight",
                "LAB_Power_BigSwitchLock_01 still", "LAB_Power_BigSwitchLock_02 still", "block 1", "block 0", "LAB_Power_BigSwitch Active", "hint LAB_Cab_DrawerHandle",
                "checkpoint LAB_ChargeCrank", "save requested slot 0");
            Quiet();
        });
        mark = Journal.Mark();
        Tw.Step("3: the switch on the first battery charges it: the gauge and lamps at the charger, and a second later the cover opens", () =>
        {
            PullTheSwitch();
            // The "state Charged" entry comes while the block number is 0 and before the station
            // resets itself, so this wait can end ahead of the reset.
            Tw.Until("the battery is charged", () => Get<InventoryItem>(Battery).CurrentState == "Charged" && !run.Controller.IsInputBlocked(), 5f);
            // Half a second more lets the reset play out: the locks, the crank's lock and the
            // block number going from 3 back to 0 belong to the entries compared next.
            Tw.StepSeconds(0.5f);
            // Two parts follow each other here. Up to "state Charged" the camera moves to the
            // charger, the cover opens and the battery changes. After that the crank and the
            // switch are unsolved and the locks run again, which makes the station ready for
            // another battery.
            Journal.Expect(mark, "LAB_Power_BigSwitch solved", "block 1", "focus PowerLowerFace", "block 0", "block 1", "block 0", "block 1",
                "LAB_Power_BatCover plays LAB_BatteryLock", "LAB_Power_BatCover still", "block 0", "LAB_Power_Battery_Placed Active",
                "LAB_Battery_Inv state Charged", "LAB_Power_Turner unsolved", "block 1", "LAB_Power_BigSwitchLock_01 plays LAB_SwitchLockLeft",
                "block 2", "LAB_Power_BigSwitchLock_02 plays LAB_SwitchLockRight", "block 3",
                "LAB_Power_Turner_LOCK plays LAB_PowerTurnerLock_Retract", "LAB_Power_BigSwitch unsolved", "LAB_Power_BigSwitch Hidden",
                "checkpoint LAB_PullPowerLever", "save requested slot 0", "LAB_Power_BigSwitchLock_01 still", "LAB_Power_BigSwitchLock_02 still",
                "block 2", "block 1", "LAB_Power_Turner_LOCK still", "block 0");
            // Compared with step 1, the first red no-power light has given way to the second one,
            // and both green battery lamps are on.
            Assert.Equal(["LAB_no_power_light_red001", "LAB_Power_Battery_Placed_LED_Green", "LAB_Power_Battery_Placed_LED_Green_Inv"], LampsOn());
            Quiet();
        });
        mark = Journal.Mark();
        Tw.Step("4: the charged battery taken back", () =>
        {
            run.Click(Placed);
            run.Kit.Story.Dismiss();
            // Making the receiver active again is what lets the second battery be dropped on the
            // charger in step 5.
            Journal.Expect(mark, "LAB_Power_Battery_Placed solved", "LAB_Power_Battery_Placed hidden", "LAB_Power_Battery_Receiver Active",
                "hint LAB_Power_Battery_Receiver", "hint LAB_Cab_DrawerHandle", "checkpoint LAB_CollectFirstChargedBattery", "save requested slot 0");
            Assert.True(Held(Battery));
            // Only the no-power light goes out when the battery leaves; the two green lamps stay
            // lit.
            Assert.Equal(["LAB_Power_Battery_Placed_LED_Green", "LAB_Power_Battery_Placed_LED_Green_Inv"], LampsOn());
            Quiet();
        });
        mark = Journal.Mark();
        // Here the mark was taken before the walk through the room, so the camera moves belong to
        // the expected entries. The station's own answer is the hint at the very end.
        Tw.Step("the second battery, taken from the cabinet, offers the charger's next hints", () =>
        {
            run.Give(Battery2);
            run.Kit.Story.Focus("/RoomFace");
            run.Take("CabinetRightDoorBottomFace", Battery2);
            // The cabinet's own chain for its battery frees the shelf bug and saves.
            Journal.Expect(mark, "focus RoomFace", "LAB_Battery_02_Hidden Active", "CabinetRightDoorBottomFace unlocked", "focus CabinetFace",
                "focus CabinetRightDoorBottomFace", "LAB_Battery_02_Hidden Hidden", "LAB_Battery_02_Hidden solved", "LAB_Battery_02_Hidden hidden",
                "LAB_Cab_Shelf_Bug_Hidden Active", "checkpoint LAB_CollectCabinetBattery", "save requested slot 0", "hint LAB_Power_Battery_Receiver");
            Quiet();
        });
        run.Kit.Story.Focus("/RoomFace");
        mark = Journal.Mark();
        Tw.Step("5: the second battery in the charger plays the insertion; at its end the station knows it is on the second", () =>
        {
            Insert(Battery2);
            Journal.Expect(mark, "focus PowerUpperFace", "LAB_Power_Battery_Placed shown", "LAB_Power_Battery_Receiver Hidden", "hint LAB_Cab_DrawerHandle",
                "block 1", "block 0", "hint LAB_Power_Turner", "checkpoint LAB_PlaceSecondBatteryInCharger", "save requested slot 0");
            // The flag turns false with this insertion. Together with FixedFuse it decides what
            // the switch does in steps 7 and 13.
            Assert.False(Power.FirstBattery);
            // The second insertion also turns the placed battery's green lamp off and its red one on.
            Assert.Equal(SecondInLamps, LampsOn());
            Quiet();
        });
        mark = Journal.Mark();
        Tw.Step("6: the crank wound again records its checkpoint again, which the slot keeps once", () =>
        {
            WindTheCrank();
            // Recording a checkpoint that the slot already has logs an error. It is expected here,
            // so it is acknowledged before Quiet.
            run.AcknowledgeRepeatedCheckpoint();
            // The same entries as in step 2, with the error between the checkpoint and the save.
            // The save is still requested.
            Journal.Expect(mark, "LAB_Power_Turner solved", "block 1", "focus PowerSwitchFace", "block 0", "block 1",
                "LAB_Power_BigSwitchLock_01 plays LAB_SwitchLockLeft", "block 2", "LAB_Power_BigSwitchLock_02 plays LAB_SwitchLockRight",
                "LAB_Power_BigSwitchLock_01 still", "LAB_Power_BigSwitchLock_02 still", "block 1", "block 0", "LAB_Power_BigSwitch Active", "hint LAB_Cab_DrawerHandle",
                "checkpoint LAB_ChargeCrank", "error: " + LabRun.RepeatedCheckpoint, "save requested slot 0");
            Quiet();
        });
        Tw.Step("a reload at the wound crank: the station knows it holds the second battery and an unmended fuse", () =>
        {
            run.Reload();
            // Both flags false means the second battery with an unmended fuse, the case in which
            // the switch blows the fuse.
            Assert.False(Power.FirstBattery || Power.FixedFuse);
            // The full gauge and the active switch come back from the slot, so step 7 goes
            // straight to the switch without winding again.
            Assert.Equal(1f, Get<PuzzleItemCrank>(Crank).CurrentOutput);
            Assert.True(Get<PuzzleItemBase>(Switch).IsActive());
            Quiet();
        });
        // Marked after the reload, so whatever the loading writes to the journal is not compared.
        mark = Journal.Mark();
        Tw.Step("7: so the switch blows the fuse: the camera goes to the fuse box, the vent blows and the screwdriver's place opens", () =>
        {
            run.GoTo("PowerSwitchFace");
            PullTheSwitch();
            // As in step 3, the awaited state is reached before the reset of crank and locks
            // begins, so the extra half second below is needed for the remaining entries.
            Tw.Until("the fuse has blown", () => Get<PuzzleItemBase>("PowerScrewdriverReceiver").IsActive() && !run.Controller.IsInputBlocked(), 5f);
            Tw.StepSeconds(0.5f);
            // The reset is like that of step 3, but there is no "state Charged" and the camera
            // goes to the fuse box instead of the charger. The switch is hidden before the crank
            // is unsolved, whereas after a charge it is hidden last.
            Journal.Expect(mark, "focus PowerSwitchFace", "LAB_Power_BigSwitch solved", "block 1", "focus PowerFuseFace", "block 0",
                "PowerFuseFace unlocked", "block 1", "LAB_Power_Vent plays LAB_Power_Vent_Blow", "LAB_Power_Vent still", "block 0",
                "LAB_Power_Vent hidden", "PowerScrewdriverReceiver Active", "LAB_Power_BigSwitch Hidden", "LAB_Power_Turner unsolved", "block 1",
                "LAB_Power_BigSwitchLock_01 plays LAB_SwitchLockLeft", "block 2", "LAB_Power_BigSwitchLock_02 plays LAB_SwitchLockRight", "block 3",
                "LAB_Power_Turner_LOCK plays LAB_PowerTurnerLock_Retract", "LAB_Power_BigSwitch unsolved", "checkpoint LAB_BlowFuse",
                "save requested slot 0", "LAB_Power_BigSwitchLock_01 still", "LAB_Power_BigSwitchLock_02 still", "block 2", "block 1",
                "LAB_Power_Turner_LOCK still", "block 0");
            // The blow leaves the battery uncharged in the charger and every lamp as it was.
            Assert.Equal("NOT_CHARGED", Get<InventoryItem>(Battery2).CurrentState);
            Assert.Equal(SecondInLamps, LampsOn());
            // The receiver stays hidden because the battery has not left the charger.
            Assert.Equal(PuzzleItemBase.PuzzleStates.Hidden, Get<PuzzleItemBase>(Receiver).PuzzleState);
            // The sound and the smoke do not show in the entries above, so they are looked up in
            // the audio log and on the emitter itself.
            Assert.Contains(Tw.World.Audio.Log, e => e.Kind == AudioLogKind.Play && e.Clip?.Name == "VentBlow");
            Assert.True(Get<ParticleSystem>("Electrical Explosion Smoke").IsPlaying);
            Quiet();
        });
        // Fetching the screwdriver happens before the next mark, so it is not compared as a step.
        // Its checkpoint, LAB_CollectScrewdriver, is checked only in the slot's list at the end.
        run.Give("LAB_Screwdriver_placed_002");
        run.Kit.Story.Focus("/RoomFace");
        run.Take("CabinetDrawerFace", "LAB_Screwdriver_placed_002");
        run.Kit.Story.Focus("/RoomFace");
        run.GoTo("PowerFuseFace");
        mark = Journal.Mark();
        Tw.Step("8 to 10: the screwdriver turns out the cover's screw, the cover opens, and the broken fuse is taken out", () =>
        {
            run.DragFromStrip("LAB_Screwdriver_placed_002", "PowerScrewdriverReceiver");
            // A full turn and 10 degrees more, against the direction in which the switch is
            // pulled. The object turned is the placed screwdriver, which the drop has just shown,
            // not the one from the strip.
            run.Turn("LAB_Screwdriver_placed", -370f);
            // The fuse becomes active only when the cover has finished opening; a click before
            // that would come too early.
            Tw.Until("the broken fuse can be taken", () => Get<PuzzleItemBase>("LAB_Power_Fuse_Broken").IsActive() && !run.Controller.IsInputBlocked(), 5f);
            run.Click("LAB_Power_Fuse_Broken");
            run.Kit.Story.Dismiss();
            Journal.Expect(mark, "LAB_Screwdriver_placed shown", "PowerScrewdriverReceiver Hidden", "LAB_Screwdriver_placed Active",
                "checkpoint LAB_PlaceScrewdriverForFuse", "save requested slot 0", "LAB_Screwdriver_placed solved", "LAB_Screwdriver_placed hidden",
                "block 1", "LAB_Power_FuseCover_02 plays LAB_Power_Fusecover_Open", "LAB_Screwdriver_placed Hidden", "LAB_Power_FuseCover_02 still",
                "block 0", "LAB_Power_Fuse_Broken Active", "checkpoint LAB_UnscrewFuse", "save requested slot 0", "LAB_Power_Fuse_Broken Hidden",
                "LAB_Power_Fuse_Broken solved", "LAB_Power_Fuse_Broken hidden", "LAB_fuse_Placed Active", "checkpoint LAB_CollectBrokenFuse",
                "save requested slot 0");
            // The broken fuse can be taken out but does not stay in the inventory, unlike the
            // batteries.
            Assert.False(Held("LAB_Power_Fuse_Broken"));
            Quiet();
        });
        mark = Journal.Mark();
        Tw.Step("the repaired fuse, taken from the cabinet, offers the repair's hints", () =>
        {
            run.Give("LAB_fuse_fixed");
            run.Kit.Story.Focus("/RoomFace");
            run.Take("CabinetDrawerFace", "LAB_fuse_fixed");
            // Taking the repaired fuse requests a save but records no checkpoint, so the slot's
            // list has no entry for it.
            Journal.Expect(mark, "focus RoomFace", "LAB_fuse_fixed Active", "focus CabinetFace", "focus CabinetDrawerFace", "LAB_fuse_fixed Hidden", "LAB_fuse_fixed solved",
                "LAB_fuse_fixed hidden", "save requested slot 0");
            Quiet();
        });
        run.Kit.Story.Focus("/RoomFace");
        run.GoTo("PowerFuseFace");
        mark = Journal.Mark();
        Tw.Step("11: the repaired fuse fitted, the cover closes, the fuse is mended and the crank is free again", () =>
        {
            run.DragFromStrip("LAB_fuse_fixed", "LAB_fuse_Placed");
            // FixedFuse is the flag the switch will go by, so the wait is for the flag itself and
            // not only for the cover.
            Tw.Until("the fuse is mended", () => Power.FixedFuse && !run.Controller.IsInputBlocked(), 5f);
            // The cover closes under the same animation name with which it opened in step 9, so
            // the two cannot be told apart by their entries.
            Journal.Expect(mark, "LAB_fuse_Placed shown", "block 1", "LAB_Power_FuseCover_02 plays LAB_Power_Fusecover_Open",
                "LAB_Power_FuseCover_02 still", "block 0", "LAB_fuse_Placed Hidden", "block 1",
                "LAB_Power_Turner_LOCK plays LAB_PowerTurnerLock_Retract", "hint LAB_Power_Turner", "checkpoint LAB_PlaceFixedFuse",
                "save requested slot 0", "LAB_Power_Turner_LOCK still", "block 0");
            // Step 12 depends on this: the crank has to be free before it can be wound again.
            Assert.False(Get<PuzzleItemCrank>(Crank).Restricted);
            Quiet();
        });
        run.Kit.Story.Focus("/RoomFace");
        mark = Journal.Mark();
        Tw.Step("12: the crank wound a third time", () =>
        {
            // No battery is inserted this time, so the step makes the move to the crank itself and
            // its focus entry comes first.
            run.GoTo("PowerUpperFace");
            WindTheCrank();
            run.AcknowledgeRepeatedCheckpoint();
            Journal.Expect(mark, "focus PowerUpperFace", "LAB_Power_Turner solved", "block 1", "focus PowerSwitchFace", "block 0", "block 1",
                "LAB_Power_BigSwitchLock_01 plays LAB_SwitchLockLeft", "block 2", "LAB_Power_BigSwitchLock_02 plays LAB_SwitchLockRight",
                "LAB_Power_BigSwitchLock_01 still", "LAB_Power_BigSwitchLock_02 still", "block 1", "block 0", "LAB_Power_BigSwitch Active", "hint LAB_Cab_DrawerHandle",
                "checkpoint LAB_ChargeCrank", "error: " + LabRun.RepeatedCheckpoint, "save requested slot 0");
            Quiet();
        });
        Tw.Step("a reload at the wound crank: the station knows the fuse is mended", () =>
        {
            run.Reload();
            // The battery flag is as it was at the first reload; only the fuse flag differs. The
            // other outcome of the switch in step 13 therefore comes from the fuse.
            Assert.False(Power.FirstBattery);
            Assert.True(Power.FixedFuse);
            Quiet();
        });
        mark = Journal.Mark();
        Tw.Step("13: so the switch charges the second battery at the charger", () =>
        {
            run.GoTo("PowerSwitchFace");
            PullTheSwitch();
            Tw.Until("the battery is charged", () => Get<InventoryItem>(Battery2).CurrentState == "Charged" && !run.Controller.IsInputBlocked(), 5f);
            Tw.StepSeconds(0.5f);
            Assert.Equal(["LAB_no_power_light_red001", "LAB_Power_Battery_Placed_LED_Green", "LAB_Power_Battery_Placed_LED_Green_Inv"], LampsOn());
            // Unlike step 3, the placed battery is set back to unsolved near the end. It was
            // solved when the first battery was taken in step 4, and step 14 solves it a second
            // time. The checkpoint differs as well.
            Journal.Expect(mark, "focus PowerSwitchFace", "LAB_Power_BigSwitch solved", "block 1", "focus PowerLowerFace", "block 0", "block 1",
                "block 0", "block 1", "LAB_Power_BatCover plays LAB_BatteryLock", "LAB_Power_BatCover still", "block 0",
                "LAB_Battery_02_Hidden state Charged", "LAB_Power_Turner unsolved", "block 1", "LAB_Power_BigSwitchLock_01 plays LAB_SwitchLockLeft",
                "block 2", "LAB_Power_BigSwitchLock_02 plays LAB_SwitchLockRight", "block 3",
                "LAB_Power_Turner_LOCK plays LAB_PowerTurnerLock_Retract", "LAB_Power_BigSwitch unsolved", "LAB_Power_BigSwitch Hidden",
                "LAB_Power_Battery_Placed unsolved", "checkpoint LAB_PullHandleChargeSecondBattery", "save requested slot 0",
                "LAB_Power_BigSwitchLock_01 still", "LAB_Power_BigSwitchLock_02 still", "block 2", "block 1", "LAB_Power_Turner_LOCK still", "block 0");
            Quiet();
        });
        mark = Journal.Mark();
        Tw.Step("14: the second battery taken back", () =>
        {
            run.Click(Placed);
            run.Kit.Story.Dismiss();
            // Unlike step 4, the receiver does not become active again and no hints follow, since
            // there is no further battery to charge.
            Journal.Expect(mark, "LAB_Power_Battery_Placed solved", "LAB_Power_Battery_Placed hidden",
                "checkpoint LAB_CollectSecondChargedBattery", "save requested slot 0");
            Assert.True(Held(Battery2));
            Assert.Equal(["LAB_Power_Battery_Placed_LED_Green", "LAB_Power_Battery_Placed_LED_Green_Inv"], LampsOn());
            Quiet();
        });
        // Each wound crank records its checkpoint; the slot keeps it once, in its first place.
        Assert.Equal(3, Journal.Entries.Count(e => e == "checkpoint LAB_ChargeCrank"));
        Assert.Equal(Checkpoints, run.Kit.SlotCheckpoints(Checkpoints));
    }
}
