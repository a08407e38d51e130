/*
 * Plays the laser bench in the lab's scene and checks each action by the entries it adds to the
 * effects journal and by the state of the components. The long test is one chain: each step starts
 * from the inventory, camera view and puzzle states the step before left, so steps can't be
 * reordered or run alone. A step takes a mark, acts, waits until input is free again and then
 * compares the entries since the mark. The short test enters the lab afresh and goes straight to
 * the battery case, with two sounds removed.
 */
using Corvel.Engine;
using Corvel.Game;
using Corvel.Game.Services.ScriptNodes;
using Corvel.Testing;

namespace Corvel.Levels.Tests.Lab;

/// <summary>
/// The workbench laser played in the lab from boot: the screwdriver, handed over as the cabinet does, opens the
/// containment; the battery case, opened in its examine view, gives the first battery; the battery goes into the
/// holder flat and comes back, then charged (as the power station leaves it); the switch, the lens dial and the
/// mirror follow, and the mirror's solve reaches the table, whose checkpoint a reload starts from.
/// </summary>
public sealed class BenchStoryTests : IDisposable
{
    /// <summary>
    /// These names serve twice, to look objects up in the scene and to build the expected journal
    /// entries, so a rename in the scene has to be followed here.
    /// </summary>
    private const string Screwdriver = "LAB_Screwdriver_placed_002";
    private const string InScrew = "LAB_Screwdriver_placed_01";
    private const string Case = "LAB_BatteryCase_Hidden";
    private const string Lid = "LAB_BatteryCase_right";
    private const string Battery = "LAB_Battery_Inv";
    private const string Holder = "LAB_Battery_Placed_Laser_Receiver";
    private const string Placed = "LAB_Battery_Placed_Laser";
    private const string Switch = "LAB_Bench_Switch_Arm";
    private const string Dial = "LAB_Bench_LaserDial";
    private const string Mirror = "LAB_Bench_LaserMirror_frame";
    private const string Glow = "LAB_Table_HeartBox_Laser1Disc_Glow";
    private const string Key = "LAB_Cab_DrawerSpinner_KeyHidden";
    /// <summary>
    /// Matched as whole text in the mirror step, so rewording the panel's warning breaks that step.
    /// </summary>
    private const string StripWarning = "InventoryPanel::SetShown - Ignoring legacy animation for tutorial prototype. Refactor.";

    /// <summary>
    /// Made anew for each test, as xUnit creates an instance per test; Dispose ends it.
    /// </summary>
    private readonly LabRun run = new();

    public void Dispose() => run.Dispose();

    private TestWorld Tw => run.Tw;

    private EffectsJournal Journal => run.Journal;

    private T Get<T>(string name) where T : class => run.Find<T>(name);

    private float Needle(string name) => Get<GuageNeedle>(name).CurrentTarget;

    /// <summary>
    /// Both lamps are read together so that one comparison also catches two lit or two dark:
    /// (false, true) is a flat battery, (true, false) a charged one.
    /// </summary>
    private (bool Green, bool Red) Lamps() =>
        (Get<LabBatteryLED>("LAB_Battery_Placed_Laser_LED_Green").IsOn, Get<LabBatteryLED>("LAB_Battery_Placed_Laser_LED_Red").IsOn);

    private bool Held(string item) => InventoryManager.Instance!.IsHeld(Get<InventoryItem>(item));

    [Fact]
    public void The_bench_runs_from_the_screwdriver_to_the_mirror_and_lights_the_tables_first_beam_once_across_a_reload()
    {
        run.Enter();
        run.Give(Screwdriver);
        // Happens before the first mark, so LAB_CollectScrewdriver is in none of the expected
        // entries below and is checked only in the slot's list at the end.
        run.Take("CabinetDrawerFace", Screwdriver);
        run.Kit.Story.Focus("/RoomFace");
        run.GoTo("BenchFace");

        var mark = Journal.Mark();
        Tw.Step("the screwdriver dropped on the screw stands in it", () =>
        {
            run.DragFromStrip(Screwdriver, "ScrewdriverReceiver");
            Journal.Expect(mark, $"{InScrew} shown", $"{InScrew} Active", "ScrewdriverReceiver Hidden", "checkpoint LAB_PlaceScrewdriver_1", "save requested slot 0");
            Assert.False(Held(Screwdriver));
            run.Kit.AssertQuiet();
        });
        mark = Journal.Mark();
        Tw.Step("turned out, it opens the hatch and the tray brings the case; the screwdriver comes back silently", () =>
        {
            // Ten degrees more than a full turn, in the negative direction.
            run.Turn(InScrew, -370f);
            // Waits for free input as well as for the case, since the next step clicks it and a
            // click during a block could be lost.
            Tw.Until("the case is on the tray", () => Get<PuzzleItemBase>(Case).IsActive() && !run.Controller.IsInputBlocked(), 5f);
            // The hatch and the tray each hold input for their own animation, which gives two
            // separate pairs of block 1 and block 0.
            Journal.Expect(mark, $"{InScrew} solved", $"{InScrew} hidden", "LAB_Bench_Containment_Screw hidden", "block 1",
                "LAB_Bench_Containment_Hatch plays LAB_ContainerFlap", $"{InScrew} Hidden", "LAB_Bench_Containment_Hatch still", "block 0", "block 1",
                "LAB_Bench_Containment_Tray plays LAB_BatteryCase_SlideOut", "LAB_Bench_Containment_Tray still", "block 0",
                $"{Case} Active", "checkpoint LAB_UnscrewBatteryCase", "save requested slot 0");
            Assert.True(Held(Screwdriver));
            // Playing at this point, so that its silence in the next step proves it was stopped
            // and not that it never started.
            Assert.True(Get<AudioSource>("LAB_Bench_Containment_Open_Audio").IsPlaying);
            run.Kit.AssertQuiet();
        });
        mark = Journal.Mark();
        Tw.Step("the case picked up makes its lid openable; closing its dialog pulls the tentacles' plug and silences the containment", () =>
        {
            run.Click(Case);
            // Checked between the click and the dismissal, to show that closing the dialog pulls
            // the plug and the pickup alone does not.
            Assert.False(Get<LabTentaclesAnimator>("LAB_Bench_Containment_Tentacle").PlugPulled);
            run.Kit.Story.Dismiss();
            Journal.Expect(mark, $"{Case} Hidden", $"{Case} solved", $"{Case} hidden", $"{Lid} Active", "checkpoint LAB_GotBatteryCase", "save requested slot 0");
            Assert.True(Get<LabTentaclesAnimator>("LAB_Bench_Containment_Tentacle").PlugPulled);
            Assert.False(Get<AudioSource>("LAB_Bench_Containment_Open_Audio").IsPlaying || Get<AudioSource>("LAB_Bench_Containment").IsPlaying);
            run.Kit.AssertQuiet();
        });
        mark = Journal.Mark();
        Tw.Step("the case opened in its examine view gives the battery, and the empty case goes", () =>
        {
            run.Examine(Case);
            run.Click(Lid);
            // The lid's animation blocks input and the battery only becomes active after it, so
            // clicking at once would find nothing to take.
            Tw.Until("the battery lies in the open case", () => Get<PuzzleItemBase>(Battery).IsActive() && !run.Controller.IsInputBlocked(), 5f);
            run.Click(Battery);
            run.Kit.Story.Dismiss();
            run.Back();
            // Gives the return to the bench time to finish before the focus entry and the case's
            // absence from the inventory are checked.
            Tw.StepSeconds(1f);
            Journal.Expect(mark, $"focus {Case}Viewer Rig", $"{Lid} solved", "block 1", "LAB_Battery_Case plays LAB_BatteryCase_Open", "LAB_Battery_Case still",
                "block 0", $"{Battery} Active", "checkpoint LAB_UnlockBatteryCase", "save requested slot 0",
                $"{Battery} Hidden", $"{Battery} solved", $"{Battery} hidden", "hint LAB_Power_Battery_Receiver", "checkpoint LAB_CollectFirstBattery", "save requested slot 0", "focus BenchFace");
            Assert.True(Held(Battery));
            Assert.False(Held(Case));
            run.Kit.AssertQuiet();
        });
        // Twice flat: each placing clears the placed battery's solved flag, so it can be taken back again.
        for (var round = 1; round <= 2; round++)
        {
            mark = Journal.Mark();
            Tw.Step($"flat battery {round}: the red lamp, a needle at a tenth, and the battery can be taken back", () =>
            {
                run.DragFromStrip(Battery, Holder);
                // Round 1 has no "unsolved" entry because the placed battery has not been solved
                // yet. Taking it back below solves it, so the placing in round 2 has a flag to
                // clear. A flat battery requests a save but reaches no checkpoint.
                Journal.Expect(mark, [$"{Holder} Hidden", $"{Placed} shown", $"{Placed} Active", .. round == 1 ? (string[])[] : [$"{Placed} unsolved"], "save requested slot 0"]);
                // Round 1 sees the state the battery came with, round 2 the one set at the end of
                // round 1, so two different uncharged states are tried.
                Assert.Equal(round == 1 ? "NOT_CHARGED" : "", Get<InventoryItem>(Battery).CurrentState);
                Assert.Equal((0.1f, (false, true)), (Needle("LAB_Bench_PowerSupply_MeterNeedle"), Lamps()));
                run.Click(Placed);
                run.Kit.Story.Dismiss();
                Assert.True(Held(Battery));
                // Without the battery the needle falls from 0.1 to 0, while the red lamp stays
                // lit.
                Assert.Equal((0f, (false, true)), (Needle("LAB_Bench_PowerSupply_MeterNeedle"), Lamps()));
                // The holder was hidden by the drop and has to be active again, or the next
                // battery could not be placed.
                Assert.Equal(PuzzleItemBase.PuzzleStates.Active, Get<PuzzleItemBase>(Holder).PuzzleState);
                run.Kit.AssertQuiet();
            });
            // A state other than exactly "Charged" is flat.
            new SetInventoryItemStateAction().In([run.Object(Battery)], "");
        }
        // Done while the battery is in the inventory after round 2, because the drop below is what
        // responds to the state.
        new SetInventoryItemStateAction().In([run.Object(Battery)], "Charged");
        mark = Journal.Mark();
        Tw.Step("charged, it lights the green lamp and starts the sparks with the cover, and the risen cover powers the switch", () =>
        {
            run.DragFromStrip(Battery, Holder);
            Assert.True(Get<ParticleSystem>("Electrical Sparks Battery Contacts Bench").IsPlaying);
            // Checked before waiting: the sparks start with the drop, but the switch gets power
            // only once the cover has risen.
            Assert.False(Get<PuzzleItemLabPowerSwitch>(Switch).Powered);
            Tw.Until("the switch is powered", () => Get<PuzzleItemLabPowerSwitch>(Switch).Powered && !run.Controller.IsInputBlocked(), 3f);
            Journal.Expect(mark, $"{Holder} Hidden", $"{Placed} shown", "block 1", "LAB_Bench_BatCover plays LAB_Bench_BatCover_Raise",
                "LAB_Bench_BatCover still", "block 0", "checkpoint LAB_PlaceFirstChargedBattery", "save requested slot 0");
            Assert.Equal((1f, (true, false)), (Needle("LAB_Bench_PowerSupply_MeterNeedle"), Lamps()));
            run.Kit.AssertQuiet();
        });
        mark = Journal.Mark();
        Tw.Step("the switch thrown locks, starts the housing's sound and sparks, and half a second after its lock the camera goes to the laser", () =>
        {
            // With no still frames after the turn, the sound and the sparks are checked at the
            // start of the sequence, before the wait for the lens.
            run.Turn(Switch, 200f, stillFrames: 0);
            Assert.True(Get<AudioSource>("LAB_Bench_LaserHousing").IsPlaying);
            Assert.True(Get<ParticleSystem>("Electrical Sparks Battery Contacts Bench Switch").IsPlaying);
            Tw.Until("the lens is powered", () => Get<PuzzleItemLabLaserLens>(Dial).IsPowered && !run.Controller.IsInputBlocked(), 5f);
            // The lock's block, the delay's (taken in the frame the lock stops), the camera move's.
            Journal.Expect(mark, $"{Switch} solved", "block 1", "LAB_Bench_Switch_Lock plays LAB_BenchSwitchLock", "LAB_Bench_Switch_Lock still",
                "block 0", "block 1", "block 0", "block 1", "focus BenchLaserFace", "block 0", "checkpoint LAB_FlickLaserSwitch", "save requested slot 0");
            Assert.Equal(1f, Needle("LAB_Bench_LaserHousing_MeterNeedle"));
            run.Kit.AssertQuiet();
        });
        mark = Journal.Mark();
        Tw.Step("the dial turned half a turn into line powers the mirror half a second later, and the camera shows the mirror", () =>
        {
            var lens = Get<PuzzleItemLabLaserLens>(Dial);
            // Makes sure the dial starts exactly half a turn away, so the turning below is real
            // work. The sum is not wrapped: a dial at 200 would need a solution at 380.
            Assert.Equal(lens.GetAbsoluteRotation() + 180f, lens.SolutionPosition);
            // The player turns until the beams are at their brightest, then lets go.
            run.TurnUntil(Dial, 2f, () => MathF.Abs(lens.AngleFromSolution()) < 2f);
            // The face may be null while the camera is between views, hence the conditional
            // access; waiting on its name alone would end before the camera move's block is
            // released.
            Tw.Until("the camera shows the mirror", () => run.Controller.CurrentFace?.Name == "BenchMirrorCutesceneFace" && !run.Controller.IsInputBlocked(), 5f);
            Journal.Expect(mark, $"{Dial} solved", "block 1", "block 0", "block 1", "focus BenchMirrorCutesceneFace", "block 0",
                "checkpoint LAB_FocusBenchLaser", "save requested slot 0");
            // Power comes from the lens; the mirror still has to be aimed, which the next step
            // does.
            Assert.True(Get<PuzzleItemLaserMirror>(Mirror).Powered);
            run.Kit.AssertQuiet();
        });
        mark = Journal.Mark();
        Tw.Step("the mirror aimed at the table in its view and left by the back button lights the table's first beam, which frees the spinner key", () =>
        {
            run.GoTo("BenchMirrorFace");
            run.Aim(Get<PuzzleItemLaserMirror>(Mirror), 2f);
            // Leaving the view is what counts the aim: the mirror's solved entry comes after the
            // camera has gone to the cutscene face.
            run.Back();
            // Waits for the solve, the table's face and free input together. The "block 2" below
            // is two blocks held at once, and the count has to come down through 1 to 0 before the
            // sequence is over.
            Tw.Until("the table's cutscene is over", () => Get<PuzzleItemBase>(Mirror).IsSolved() && run.Controller.CurrentFace?.Name == "Beam1Face"
                && !run.Controller.IsInputBlocked(), 5f);
            // The aiming view puts the strip away and brings it back, which the strip always remarks on.
            Journal.Expect(mark, "focus BenchMirrorFace", "block 1", "warning: " + StripWarning, "block 0",
                "block 1", "focus BenchMirrorCutesceneFace", "warning: " + StripWarning, $"{Mirror} solved", $"{Glow} shown", "block 2", "block 1",
                "block 0", "focus Beam1Face", $"{Key} Active", "checkpoint LAB_AimBenchBeam", "save requested slot 0");
            run.Kit.AssertQuiet();
        });
        // The same names go in as the question and as the expected answer, so a checkpoint missing
        // from the slot file makes the two lists differ.
        Assert.Equal([.. BenchCheckpoints, "LAB_AimBenchBeam"], run.Kit.SlotCheckpoints([.. BenchCheckpoints, "LAB_AimBenchBeam"]));

        mark = Journal.Mark();
        Tw.Step("a reload at the table's checkpoint shows the bench and the lit disc as they were, with the whole view, and tells the table nothing", () =>
        {
            // Kept from before the reload, since the camera is looked up again afterwards and must
            // draw the same layers.
            var mask = Tw.World.Cameras.Main!.CullingMask;
            run.Reload();
            Assert.Equal(mask, Tw.World.Cameras.Main!.CullingMask);
            // Restoring solved puzzles must not replay what solving them set off: a second
            // checkpoint, a save or the camera's trip to the table would mean the table had heard
            // the mirror again.
            Assert.DoesNotContain(Journal.Since(mark), e => e.StartsWith("checkpoint", StringComparison.Ordinal) || e.StartsWith("save requested", StringComparison.Ordinal)
                || e == "focus Beam1Face");
            var tentacles = Get<LabTentaclesAnimator>("LAB_Bench_Containment_Tentacle");
            // A pulled plug is restored as an end state, with the animator switched off.
            Assert.True(tentacles.PlugPulled && !tentacles.Enabled);
            var lever = Get<PuzzleItemLabPowerSwitch>(Switch);
            Assert.True(lever.Powered && lever.IsLocked && lever.IsSolved());
            var lens = Get<PuzzleItemLabLaserLens>(Dial);
            Assert.True(lens.IsPowered && lens.IsSolved());
            Assert.Equal((1f, (true, false)), (Needle("LAB_Bench_PowerSupply_MeterNeedle"), Lamps()));
            // The screwdriver was given back and stays held; the battery is in the holder and the
            // emptied case is gone.
            Assert.True(Held(Screwdriver) && !Held(Battery) && !Held(Case));
            // The two placed objects end differently: the battery stays in its holder, while the
            // screwdriver was hidden once the screw was out.
            Assert.True(Get<VisibilitySaver>(Placed).Visible && !Get<VisibilitySaver>(InScrew).Visible);
            var mirror = Get<PuzzleItemLaserMirror>(Mirror);
            Assert.True(mirror.Powered && mirror.IsSolved());
            Assert.True(Get<VisibilitySaver>(Glow).Visible && Get<PuzzleItemBase>(Key).IsActive());
            run.Kit.AssertQuiet();
        });
    }

    [Fact]
    public void A_containment_whose_sounds_are_gone_still_pulls_the_plug_and_saves_saying_what_it_could_not_stop()
    {
        run.Enter();
        Tw.Step("the containment's two sounds are taken from the scene", () =>
        {
            Tw.World.Destroy(Get<AudioSource>("LAB_Bench_Containment_Open_Audio"));
            Tw.World.Destroy(Get<AudioSource>("LAB_Bench_Containment"));
            // Lets a frame pass so that the two sources are gone before the mark is taken.
            Tw.Step();
        });
        var mark = Journal.Mark();
        Tw.Step("the case's dialog closed", () =>
        {
            // Picks the case up by its path in the tray, without the screwdriver and the hatch,
            // because only what follows the dialog matters here.
            run.Kit.Story.PickUp("/Sections/Bench/LAB_Bench_Containment_Tray/" + Case);
            run.Kit.Story.Dismiss();
            // Expected twice, once for each sound removed above; the entries after them show that
            // the chain carries on to its checkpoint.
            const string NoSource = "warning: ControlAudioSource: no Source given, so nothing was done";
            // The case was never Active here: its pickup is what the tap would have run.
            Journal.Expect(mark, $"{Case} solved", $"{Case} hidden", $"{Lid} Active", NoSource, NoSource,
                "checkpoint LAB_GotBatteryCase", "save requested slot 0");
            Assert.True(Get<LabTentaclesAnimator>("LAB_Bench_Containment_Tentacle").PlugPulled);
            run.Kit.AssertQuiet();
        });
    }

    /// <summary>
    /// In the order they are reached. LAB_AimBenchBeam is left out because it is recorded by the
    /// table and not the bench; the test appends it.
    /// </summary>
    private static readonly string[] BenchCheckpoints = ["LAB_CollectScrewdriver", "LAB_PlaceScrewdriver_1", "LAB_UnscrewBatteryCase", "LAB_GotBatteryCase", "LAB_UnlockBatteryCase",
        "LAB_CollectFirstBattery", "LAB_PlaceFirstChargedBattery", "LAB_FlickLaserSwitch", "LAB_FocusBenchLaser"];
}
