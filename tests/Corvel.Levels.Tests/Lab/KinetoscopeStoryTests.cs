/*
 * Plays the lab's kinetoscope through a LabRun, acting by drags, taps and camera moves, and checks
 * both the resulting state and the order of effects in the journal. A typical step takes a journal
 * mark, acts, waits until input is free again and compares the entries since that mark. Steps
 * within a test build on each other, since each starts from the state the one before left. The
 * third test carries a save made in mid-film across a reload.
 */
using Corvel.Engine;
using Corvel.Game;
using Corvel.Game.Services.ScriptNodes;
using Corvel.Levels.Lab;
using Corvel.Testing;

namespace Corvel.Levels.Tests.Lab;

/// <summary>
/// The kinetoscope played in the lab from boot: the reel and the second battery, handed over as the cabinet does,
/// go into the machine; the battery flat, taken back, then charged (as the power station leaves it); the viewer plays
/// the arm film that the eyepiece chooses and reveals the bug when the film ends with the eyepiece on; the third beam,
/// passed on as the table does, powers the mirror, whose two targets reach the cabinet.
/// </summary>
public sealed class KinetoscopeStoryTests : IDisposable
{
    private const string Reel = "Lab_KinetReel_Pickup";
    private const string ReelIn = "Lab_KinetReel_Placed";
    private const string Battery = "LAB_Battery_02_Hidden";
    /// <summary>
    /// The receiver and the placed battery are two scene objects that trade places: a drop hides
    /// the receiver and shows the placed one, and taking the battery back makes the receiver active
    /// again.
    /// </summary>
    private const string Receiver = "LAB_Battery_Receiver_Kinet";
    private const string Placed = "LAB_Battery_Placed_Kinet";
    private const string Mirror = "LAB_Kinet_LaserMirror_frame";
    private const string StripWarning = "warning: InventoryPanel::SetShown - Ignoring legacy animation for tutorial prototype. Refactor.";

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no test sees another's run;
    /// Dispose ends it afterwards.
    /// </summary>
    private readonly LabRun run = new();

    public void Dispose() => run.Dispose();

    private TestWorld Tw => run.Tw;

    private EffectsJournal Journal => run.Journal;

    /// <summary>
    /// Looked up through the root at each use, so no reference is held across the reload in the
    /// last test.
    /// </summary>
    private LAB_Kinet Kinet => run.Root.Kinet;

    private T Get<T>(string name) where T : class => run.Find<T>(name);

    /// <summary>
    /// Reads the needle's target, so the checks need not wait for the needle to get there. The
    /// story gives (0.1, false, true) uncharged, (0, false, true) once taken back and (1, true,
    /// false) charged.
    /// </summary>
    private (float Needle, bool Green, bool Red) Gauge() => (Get<GuageNeedle>("LAB_Kinet_Arrow").CurrentTarget,
        Get<LabBatteryLED>("LAB_Battery_Placed_Kinet_LED_Green").IsOn, Get<LabBatteryLED>("LAB_Battery_Placed_Kinet_LED_Red").IsOn);

    private bool Held(string item) => InventoryManager.Instance!.IsHeld(Get<InventoryItem>(item));

    /// <summary>
    /// The whole list of films played, not cut at a journal mark, so expected lists grow from one
    /// viewing to the next.
    /// </summary>
    private string[] Films() => Tw.World.Movies.Played.Select(m => m.Path).ToArray();

    /// <summary>The HUD's eyepiece button, through the HUD camera.</summary>
    private void ToggleEyepiece() => Tw.TapObject(Tw.World.FindByPath("/HUD UI Root (2D)/GogglesButton")!, run.HudCamera, pointer: PointerKind.Mouse);

    /// <summary>Into the viewer, through the whole film and out again, as the film player hands the camera back.</summary>
    private void WatchTheFilm()
    {
        run.Pick("KinetViewerFace");
        // The camera's return alone is not enough: input must be unblocked and the hijack over
        // before the next step acts. A missing control manager gives null, which is not equal to
        // false, so the wait goes on.
        Tw.Until("the film has run and the camera is back on the machine",
            () => run.Controller.CurrentFace?.Name == "KinetKinetFace" && !run.Controller.IsInputBlocked() && ControlManagerBase.Instance?.IsHijacked() == false, 10f);
    }

    [Fact]
    public void The_kinetoscope_takes_the_reel_and_the_battery_plays_the_film_the_eyepiece_chooses_and_reveals_the_bug_with_it_on()
    {
        run.Enter();
        run.Give(Reel);
        var mark = Journal.Mark();
        Tw.Step("the reel collected from the cabinet", () =>
        {
            run.Take("CabinetDrawerFace", Reel);
            Journal.Expect(mark, "focus CabinetFace", "focus CabinetDrawerFace", $"{Reel} Hidden", $"{Reel} solved", $"{Reel} hidden", "checkpoint LAB_CollectKinetReel", "save requested slot 0");
            run.Kit.AssertQuiet();
        });
        run.Give(Battery);
        // This pickup has no journal check of its own; its checkpoint, LAB_CollectCabinetBattery,
        // is checked in the list at the end.
        run.Take("CabinetRightDoorBottomFace", Battery);
        run.Kit.Story.Focus("/RoomFace");
        run.GoTo("KinetKinetFace");
        // Marked after the battery pickup and the walk to the machine, so their focus entries stay
        // out of the expected list.
        mark = Journal.Mark();
        Tw.Step("the battery before the reel is turned away; the reel goes in behind the opening door and the battery's place opens", () =>
        {
            // The receiver is not active until the reel is in, so the battery stays held, and the
            // expected list below starts with the reel and has no entry for this drag.
            run.DragFromStrip(Battery, Receiver);
            Assert.True(Held(Battery));
            run.DragFromStrip(Reel, ReelIn);
            Tw.Until("the door is open", () => Get<PuzzleItemBase>(Receiver).IsActive() && !run.Controller.IsInputBlocked(), 3f);
            Journal.Expect(mark, $"{ReelIn} shown", "block 1", "LAB_Kinet_Door plays LAB_Kinet_Door_Open", "LAB_Kinet_Door still", "block 0",
                $"{Receiver} Active", $"{ReelIn} Hidden", "checkpoint LAB_PlaceKinetReel", "save requested slot 0");
            Assert.False(Held(Reel));
            run.Kit.AssertQuiet();
        });
        mark = Journal.Mark();
        Tw.Step("the battery uncharged moves the gauge a little, lights the red lamp and is taken back, the lamp left lit", () =>
        {
            run.DragFromStrip(Battery, Receiver);
            // An uncharged battery is accepted, not refused: the drop succeeds and only the gauge
            // and lamp tell it apart.
            Assert.Equal((0.1f, false, true), Gauge());
            run.Click(Placed);
            run.Kit.Story.Dismiss();
            Journal.Expect(mark, $"{Receiver} Hidden", $"{Placed} shown", $"{Placed} Active", "save requested slot 0",
                $"{Placed} solved", $"{Receiver} Active", $"{Placed} Hidden", $"{Placed} hidden", "save requested slot 0");
            // The needle falls back to 0 but red stays true; it goes out only when the charged
            // battery is placed.
            Assert.Equal((0f, false, true), Gauge());
            Assert.True(Held(Battery));
            run.Kit.AssertQuiet();
        });
        // Sets the state directly instead of playing the power station. The same drag onto the
        // same receiver now takes the other course. It runs before the mark, so its own effects
        // are not counted.
        new SetInventoryItemStateAction().In([run.Object(Battery)], "Charged");
        mark = Journal.Mark();
        Tw.Step("charged, it lights the green lamp and the sparks, closes the door, draws the reel in and readies the viewer", () =>
        {
            run.DragFromStrip(Battery, Receiver);
            Assert.True(Get<ParticleSystem>("Electrical Sparks Battery Contacts Kinet").IsPlaying);
            // Input is blocked twice, for the door and then for the reel, with a release between.
            // Waiting for unblocked input alone could stop in that gap, so the viewer's unlocking
            // is awaited too.
            Tw.Until("the viewer is ready", () => !Get<Face>("KinetViewerFace").Locked && !run.Controller.IsInputBlocked(), 3f);
            // The wait can be met before the flicker, the last entry expected; one more step lets
            // it reach the journal.
            Tw.Step();
            // The door closes by its opening clip played backwards; the flicker starts after the save.
            Journal.Expect(mark, $"{Receiver} Hidden", $"{Placed} shown", "block 1", "LAB_Kinet_Door plays LAB_Kinet_Door_Open", "LAB_Kinet_Door still",
                "block 0", "block 1", "LAB_Kinet_Rot plays LAB_Kinet_Reel_Insert", "LAB_Kinet_Rot still", "block 0", $"{ReelIn} hidden",
                "KinetViewerFace unlocked", "checkpoint LAB_PlacedKinetBatteryCharged", "save requested slot 0", "LAB_Kinet_Base plays Lab_Kinet_Screen_Flicker");
            Assert.Equal((1f, true, false), Gauge());
            run.Kit.AssertQuiet();
        });
        mark = Journal.Mark();
        Tw.Step("the viewer with the eyepiece off plays the plain film; at its end the camera goes back to the machine and nothing is revealed", () =>
        {
            WatchTheFilm();
            Assert.Equal(["4-3/ArmTwitch.mp4"], Films());
            Assert.False(Kinet.WatchingArmVideo || Kinet.HasSeenCode);
            Journal.Expect(mark, "focus KinetViewerFace", "block 1", "focus KinetKinetFace", "block 0");
            run.Kit.AssertQuiet();
        });
        mark = Journal.Mark();
        Tw.Step("with the eyepiece on it plays the eyepiece's film and reveals the bug, the reel's bug and the symbols, and winds the reel out", () =>
        {
            // The eyepiece must be on before the viewer is entered, because it chooses the film,
            // and still on when the film ends, because that decides the reveal.
            ToggleEyepiece();
            WatchTheFilm();
            // WatchTheFilm returns once the camera is back, but the reel then winds out under a
            // second block. The journal names the insert clip for this as well, so it does not
            // tell the direction.
            Tw.Until("the reel is out", () => Kinet.HasSeenCode && !run.Controller.IsInputBlocked(), 3f);
            Assert.Equal(["4-3/ArmTwitch.mp4", "4-3/ArmTwitch Goggles.mp4"], Films());
            Assert.False(Kinet.WatchingArmVideo);
            // One node's changes are journalled in the scene's order.
            Journal.Expect(mark, "focus KinetViewerFace", "Lab_KinetReel_Bug shown", "LAB_Kinet_Symbols shown", "LAB_Cab_Kinet_Bug_Hidden shown",
                "block 1", "focus KinetKinetFace", "LAB_Kinet_Base still", "block 0", "block 1", "LAB_Kinet_Rot plays LAB_Kinet_Reel_Insert",
                "LAB_Kinet_Rot still", "block 0", "LAB_Cab_Kinet_Bug_Hidden Active", "checkpoint LAB_ViewKinetVideoGoggles", "save requested slot 0");
            run.Kit.AssertQuiet();
        });
        Tw.Step("once the code is seen, the viewer plays nothing more", () =>
        {
            run.GoTo("KinetViewerFace");
            // Nothing happening cannot be waited for, so a fixed two seconds pass and the count
            // must still be 2.
            Tw.StepSeconds(2f);
            Assert.Equal(2, Films().Length);
            run.Kit.AssertQuiet();
        });
        string[] checkpoints = ["LAB_CollectKinetReel", "LAB_CollectCabinetBattery", "LAB_PlaceKinetReel", "LAB_PlacedKinetBatteryCharged", "LAB_ViewKinetVideoGoggles"];
        Assert.Equal(checkpoints, run.Kit.SlotCheckpoints(checkpoints));
    }

    [Fact]
    public void The_third_beam_powers_the_mirror_whose_first_target_reaches_the_beetle_and_whose_second_the_cabinets_mirror()
    {
        run.Enter();
        var mirror = Get<PuzzleItemLaserMirror>(Mirror);
        var mark = Journal.Mark();
        Tw.Step("the beam arrives from the table: the mirror is powered and its bowl glows", () =>
        {
            // Raises the table's output directly, so the beam arrives without the table's puzzle
            // being played.
            LabRun.RaiseSocket(run.Root.Table, nameof(LAB_Table.Beam_3_Active));
            Tw.Step();
            Journal.Expect(mark, "hint LAB_Kinet_LaserMirror_frame", "LAB_Kinet_LaserMirror_Bowl_Glow shown", "checkpoint LAB_PoweredKinetBeam", "save requested slot 0");
            Assert.True(mirror.Powered);
            run.Kit.AssertQuiet();
        });
        Tw.Step("aimed at its first target and left, it tells the cabinet the beetle is lit, whose charge opens the cabinet's second door", () =>
        {
            run.GoTo("KinetKinetFace");
            run.GoTo("KinetMirrorFace");
            run.Aim(mirror, 2f);
            run.Back();
            // The door belongs to the cabinet, so its becoming active shows that the mirror's
            // result got there, not just that the mirror counts itself solved.
            Tw.Until("the beetle's locks are open", () => mirror.IsSolved() && run.Find<PuzzleItemBase>("LAB_Cab_Door_02").IsActive()
                && !run.Controller.IsInputBlocked(), 10f);
            Assert.Contains("LAB_AimLaserAtBeetle", run.Kit.SlotCheckpoints("LAB_AimLaserAtBeetle"));
            run.Kit.AssertQuiet();
        });
        Tw.Step("retargeted by the cabinet, aimed at the cabinet's mirror and left, it hands the beam on", () =>
        {
            // Targets count from zero, so 1 is the second. Retargeting clears the solved state;
            // otherwise the wait below would pass at once on the first target's result.
            mirror.SetTarget(1);
            Assert.False(mirror.IsSolved());
            run.Reach("KinetMirrorFace");
            run.Aim(mirror, -2f);
            run.Back();
            Tw.Until("the mirror is solved", () => mirror.IsSolved() && !run.Controller.IsInputBlocked(), 3f);
            Assert.True(run.Find<PuzzleItemLaserMirror>("LAB_Cab_LaserMirror_frame").Powered);
            run.Kit.AssertQuiet();
        });
    }

    [Fact]
    public void A_save_taken_while_the_arm_film_runs_makes_the_next_film_after_a_reload_run_the_reveal_whatever_film_it_is()
    {
        run.Enter();
        Tw.Step("the viewer is made ready as the charged battery leaves it, and the film starts with the eyepiece off", () =>
        {
            // Unlocks the viewer directly, skipping the reel and the battery, which this test does
            // not need.
            new UnlockFaceAction().In([run.Object("KinetViewerFace")]);
            run.GoTo("KinetKinetFace");
            run.Pick("KinetViewerFace");
            // WatchTheFilm would run past the end, but the save must fall while WatchingArmVideo
            // is true, so the test stops here first.
            Tw.Until("the film runs", () => Kinet.WatchingArmVideo, 3f);
        });
        Tw.Step("a save while it runs, then its end", () =>
        {
            new SaveProgressAction().In();
            // The film's end clears the flag in the running game only; the save made above still
            // holds it as true.
            Tw.Until("the camera is back on the machine", () => !Kinet.WatchingArmVideo && run.Controller.CurrentFace?.Name == "KinetKinetFace"
                && !run.Controller.IsInputBlocked() && ControlManagerBase.Instance?.IsHijacked() == false, 10f);
            Assert.False(Kinet.HasSeenCode);
        });
        run.Reload();
        // The flag comes back true from the save though no film is running, so the next film to
        // end is taken for the arm film.
        Assert.True(Kinet.WatchingArmVideo);
        var mark = Journal.Mark();
        Tw.Step("after the reload any film that ends with the eyepiece on, here one the level plays elsewhere, runs the reveal", () =>
        {
            ToggleEyepiece();
            // Played straight through the video manager, without the viewer, to show that the
            // reveal depends on the restored flag and the eyepiece and not on the film's path.
            Get<iOSVideoManager>("VideoManager").PlayMovie("4-3/End_Sequence.mp4", false, MovieScaling.AspectFill);
            Tw.Until("the reveal is done", () => Kinet.HasSeenCode && !run.Controller.IsInputBlocked() && ControlManagerBase.Instance?.IsHijacked() == false, 10f);
            Assert.Contains("checkpoint LAB_ViewKinetVideoGoggles", Journal.Since(mark));
            Assert.False(Kinet.WatchingArmVideo);
            run.Kit.AssertQuiet();
        });
    }
}
