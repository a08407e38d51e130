/*
 * Plays the lab's bug cabinet through a LabRun with simulated mouse input and checks the flags,
 * the slot's checkpoints and the exact order of events. Each test enters the lab and then runs a
 * chain of steps that depend on the state left by the steps before, so their order matters. The
 * usual pattern is to take a journal mark, act, wait until the effect is complete and input is
 * unblocked, compare the entries since the mark, and call AssertQuiet. Pieces that other puzzles
 * would supply are handed over with Give or raised as socket events, so only the cabinet's own
 * part is played. A frame watcher samples the spinner's swap, where the timing between camera and
 * drawer matters as well as the result.
 */
using Corvel.Engine;
using Corvel.Game;
using Corvel.Levels.Lab;
using Corvel.Testing;

namespace Corvel.Levels.Tests.Lab;

/// <summary>
/// The bug cabinet played in the lab from boot, with the mouse: the drawer pulled by its handle at each position and
/// swapped by the spinner key in its socket, both ways; the bar switches in either order, door 1 and its hatches;
/// the beetle's charge, however often the kinetoscope's mirror reports it, opening door 2, whose jar and plaque
/// free the fuse. Items the cabinet's neighbours hand over are given as they leave them.
/// </summary>
public sealed class CabinetStoryTests : IDisposable
{
    private const string Handle = "LAB_Cab_DrawerHandle";
    private const string Socket = "LAB_Cab_DrawerSpinner_Socket";
    private const string Key = "LAB_Cab_DrawerSpinner_KeyHidden";
    private const string Receiver = "DrawerSpinnerReceiver";
    /// <summary>
    /// This text is matched whole in the last test's journal, where it is expected twice: once as
    /// the aiming view opens and once as it is left.
    /// </summary>
    private const string StripWarning = "InventoryPanel::SetShown - Ignoring legacy animation for tutorial prototype. Refactor.";

    /// <summary>
    /// xUnit builds a new instance of the class for each test and each data row, so each gets its
    /// own run, which Dispose ends.
    /// </summary>
    private readonly LabRun run = new();

    public void Dispose() => run.Dispose();

    private TestWorld Tw => run.Tw;

    private EffectsJournal Journal => run.Journal;

    private LAB_Cabinet Cabinet => run.Root.Cabinet;

    /// <summary>
    /// The object is looked up by name on each call, and Cabinet likewise goes through the run each
    /// time, so the assertions made after a Reload don't rest on references taken before it.
    /// </summary>
    private T Get<T>(string name) where T : class => run.Find<T>(name);

    /// <summary>
    /// Gives the layers of both compartments as one text, so a single comparison proves which is in
    /// front and that the other is hidden. With A in front it reads "A MainObject, B LabHidden".
    /// </summary>
    private string Layers() => $"A {Tw.World.Layers.LayerToName(run.Object("LAB_Cab_Drawer_Int_A").Layer)}, B {Tw.World.Layers.LayerToName(run.Object("LAB_Cab_Drawer_Int_B").Layer)}";

    /// <summary>On the drawer's face: the mouse grabs the handle's bar and draws it straight towards the camera, across the level of the grab.</summary>
    private void PullTheDrawer(float distance = 0.9f)
    {
        // The face has to be reached first, because the start pixel and the grab ray below are
        // both worked out from the camera's present view.
        run.Reach("CabinetDrawerFace");
        var handle = Get<PuzzleItemHingedDrawerHandle>(Handle);
        var camera = Tw.World.Cameras.Main!;
        var start = Tw.ScreenPointOf(handle.SceneObject);
        // The ray through the start pixel must strike the handle's own collider. The world point
        // it hits is the anchor from which the whole drag is measured.
        Assert.True(handle.GetComponent<Collider>()!.Raycast(camera.ScreenPointToRay(start), out var hit));
        // Projects a world point to a screen position and drops the depth, since the pointer takes
        // only two coordinates.
        Vector2 Pixel(Vector3 world)
        {
            var p = camera.WorldToScreenPoint(world);
            return new Vector2(p.x, p.y);
        }
        Tw.PointerDown(start, PointerKind.Mouse);
        Tw.Step(2);
        var at = start;
        // The pull is spread over twelve frames so that the handle sees a continuous drag. At the
        // default 0.9 each move advances 0.075, and the twelfth reaches the full 0.9.
        for (var i = 1; i <= 12; i++)
        {
            // Each position is computed from the grab point and not from the previous pixel, so
            // rounding can't build up. Only z changes in the world, and the projection turns that
            // into the matching path on screen.
            at = Pixel(hit.Point + new Vector3(0f, 0f, -distance * i / 12f));
            Tw.PointerMove(at, PointerKind.Mouse);
            Tw.Step();
        }
        // The pointer rests for five frames before it is released at the last pixel reached, so
        // the release comes from a hand at rest.
        Tw.Step(5);
        Tw.PointerUp(at, PointerKind.Mouse);
        Tw.Step();
    }

    /// <summary>The spinner turned by the mouse, and the swap it sets off played out until the drawer is free again.</summary>
    /// <summary>
    /// The spinner turned to a limit and on past it, as a hand does until the spinner lets go of it there: seen
    /// from the face's camera the socket stands off its axis, and its quarter turn takes more than a quarter
    /// turn of the hand on screen.
    /// </summary>
    private List<(int Position, bool Back)> TurnTheSpinner(float degrees)
    {
        // The face the camera must return to. A frame counts as Back only when this is the current
        // face and its focus has also finished; a camera still on its way doesn't count.
        var back = Get<Face>("CabinetDrawerFace");
        var frames = new List<(int Position, bool Back)>();
        // The watch has to exist before the turn, because the swap starts during it. It adds one
        // entry per frame, pairing the drawer's position with the camera's state at that same
        // moment.
        var probe = Tw.Create<FrameWatch>("Watch");
        probe.Check = () => frames.Add((Cabinet.CurrentDrawerPosition, ReferenceEquals(run.Controller.CurrentFace, back) && back.FocusHasFinished));
        run.Turn(Socket, degrees);
        // Both conditions are needed. The journals below show the block count falling to 0 several
        // times while the socket is still Hidden, so unblocked input alone could end the wait in
        // the middle of the swap.
        Tw.Until("the swap is over", () => Get<PuzzleItemBase>(Socket).IsActive() && !run.Controller.IsInputBlocked(), 20f);
        // The watch is removed so that it stops adding frames to a list the caller is about to
        // examine.
        Tw.World.Destroy(probe.SceneObject);
        return frames;
    }


    /// <summary>
    /// One long story in which each step needs the last: key, first pull, key placed, swap to
    /// position 2, reload, first pull there, and swap back. The spinner's position and the opened
    /// flags are carried across the reload.
    /// </summary>
    [Fact]
    public void The_spinner_swaps_the_drawers_both_ways_the_position_flipping_once_the_camera_is_back_and_a_reload_keeps_each_side()
    {
        run.Enter();
        run.Give(Key);
        // Taken after Give, so what handing over the key writes to the journal is not part of the
        // first comparison.
        var mark = Journal.Mark();
        Tw.Step("the spinner key taken from the cabinet's top hints its receiver", () =>
        {
            run.Take("CabinetFace", Key);
            Journal.Expect(mark, "focus CabinetFace", "LAB_Cab_DrawerSpinner_KeyHidden Hidden", "LAB_Cab_DrawerSpinner_KeyHidden solved",
                "LAB_Cab_DrawerSpinner_KeyHidden hidden", "hint DrawerSpinnerReceiver",
                "checkpoint LAB_CollectDrawerSpinner", "save requested slot 0");
            run.Kit.AssertQuiet();
        });
        mark = Journal.Mark();
        Tw.Step("the drawer pulled open the first time at position 1 frees compartment B's four items", () =>
        {
            PullTheDrawer();
            Journal.Expect(mark, "focus CabinetDrawerFace", "LAB_Cab_DrawerHandle solved", "LAB_Screwdriver_placed_002 Active",
                "LAB_Cab_Door_01_Bar_02Switch Active", "LAB_Cab_Drawer_Int_B_Plaque_placed Active",
                "LAB_NotePlaced_2 Active");
            // Each position has its own opened flag. Only the first is set here, which shows that
            // position 2 keeps its four items back until the drawer is pulled there.
            Assert.True(Cabinet.OpenedDrawer1 && !Cabinet.OpenedDrawer2);
            run.Kit.AssertQuiet();
        });
        mark = Journal.Mark();
        Tw.Step("the key dropped on its receiver wakes the spinner", () =>
        {
            run.DragFromStrip(Key, Receiver);
            Journal.Expect(mark, "LAB_Cab_DrawerSpinner_KeyPlaced shown", "DrawerSpinnerReceiver Hidden", "no hint",
                "LAB_Cab_DrawerSpinner_Socket Active", "hint LAB_Cab_DrawerSpinner_Socket",
                "checkpoint LAB_PlaceDrawerSpinner", "save requested slot 0");
            run.Kit.AssertQuiet();
        });
        mark = Journal.Mark();
        Tw.Step("the spinner at its upper limit closes the drawer by itself and swaps it to position 2 once the camera is back", () =>
        {
            // The upper limit is 90 degrees, as the check after the reload shows, so a turn of 120
            // carries the hand well past it.
            var frames = TurnTheSpinner(120f);
            Journal.Expect(mark, "block 1", "focus CabinetDrawerAnimationFace", "block 2", "LAB_Cab_DrawerHandle Hidden",
                "LAB_Cab_DrawerSpinner_Socket Hidden", "no hint", "hint LAB_Cab_Door_01Handle",
                "LAB_Cab_DrawerHandle unsolved", "block 1", "block 0", "block 1",
                "LAB_Cab_Drawer plays LAB_Cab_Drawer_Slide", "LAB_Cab_Drawer still", "block 0", "block 1",
                "focus CabinetDrawerFace", "block 0", "LAB_Cab_DrawerHandle Active", "LAB_Cab_DrawerSpinner_Socket Active",
                "checkpoint LAB_SwitchDrawers", "save requested slot 0");
            // Finds the first frame at position 2. An index above 0 rules out both "never flipped"
            // (-1) and a flip already present in the first sample. For frames (1, false), (1,
            // true), (2, true) the index is 2, that frame has the camera back, and both earlier
            // ones are at 1, so it passes. A flip while the camera was still away would fail, and
            // the frames are printed.
            var flip = frames.FindIndex(f => f.Position == 2);
            Assert.True(flip > 0 && frames[flip].Back && frames.Take(flip).All(f => f.Position == 1), string.Join(", ", frames));
            Assert.Equal("A MainObject, B LabHidden", Layers());
            // The gears' direction follows the swap: 1 after going to position 2, and -1 after the
            // return.
            Assert.Equal(1f, Get<LabCabinetGears>("LAB_Cab_Cogs_group").Direction);
            run.Kit.AssertQuiet();
        });

        mark = Journal.Mark();
        Tw.Step("a reload keeps position 2 with compartment A in front, the spinner at its upper limit and the drawer shut", () =>
        {
            run.Reload();
            // Restoring the state must not count as progress, so loading may reach no checkpoint
            // and request no save.
            Assert.DoesNotContain(Journal.Since(mark), e => e.StartsWith("checkpoint", StringComparison.Ordinal) || e.StartsWith("save requested", StringComparison.Ordinal));
            Assert.Equal(2, Cabinet.CurrentDrawerPosition);
            Assert.Equal("A MainObject, B LabHidden", Layers());
            // Compared to one decimal place, because the angle is a restored float.
            Assert.Equal(90f, Get<PuzzleItemRotateBetweenPoints>(Socket).GetAbsoluteRotation(), 1);
            Assert.Equal(0f, Get<PuzzleItemHingedDrawerHandle>(Handle).TotalLinearMovement);
            run.Kit.AssertQuiet();
        });
        // The face is reached before the mark is taken. Otherwise its own focus entry would break
        // the check below that no focus event occurred.
        run.Reach("CabinetDrawerFace");
        mark = Journal.Mark();
        Tw.Step("at position 2 the upper limit, reached again, starts nothing", () =>
        {
            // From 90 the spinner goes back to about 60, and the next 40 would take it to 100, so
            // it meets the upper limit again. The second of stepping then gives a swap time to
            // show itself if one had been started.
            run.Turn(Socket, -30f);
            run.Turn(Socket, 40f);
            Tw.StepSeconds(1f);
            Assert.Equal(2, Cabinet.CurrentDrawerPosition);
            Assert.DoesNotContain(Journal.Since(mark), e => e.StartsWith("focus", StringComparison.Ordinal) || e.StartsWith("block", StringComparison.Ordinal));
            run.Kit.AssertQuiet();
        });
        mark = Journal.Mark();
        Tw.Step("the drawer pulled open the first time at position 2 frees compartment A's four items", () =>
        {
            PullTheDrawer();
            Journal.Expect(mark, "LAB_Cab_DrawerHandle solved", "LAB_Cab_Door_01_Bar_01Switch Active", "Lab_KinetReel_Pickup Active",
                "LAB_Cab_Drawer_Bug_Hidden Active", "LAB_LetterPlaced Active");
            // The flag for position 1 was set before the reload and is still true, so this also
            // shows that it was saved.
            Assert.True(Cabinet.OpenedDrawer1 && Cabinet.OpenedDrawer2);
            run.Kit.AssertQuiet();
        });
        mark = Journal.Mark();
        Tw.Step("the spinner at its lower limit swaps the drawer back to position 1, saving the same checkpoint again", () =>
        {
            // Starting from the upper limit, 120 degrees the other way overshoots the quarter turn
            // down to the lower limit.
            var frames = TurnTheSpinner(-120f);
            // This is the same sequence as the first swap but without the hint entries, and
            // reaching LAB_SwitchDrawers again logs an error between the checkpoint and the save
            // request.
            Journal.Expect(mark, "block 1", "focus CabinetDrawerAnimationFace", "block 2", "LAB_Cab_DrawerHandle Hidden",
                "LAB_Cab_DrawerSpinner_Socket Hidden", "LAB_Cab_DrawerHandle unsolved", "block 1", "block 0", "block 1",
                "LAB_Cab_Drawer plays LAB_Cab_Drawer_Slide", "LAB_Cab_Drawer still", "block 0", "block 1",
                "focus CabinetDrawerFace", "block 0", "LAB_Cab_DrawerHandle Active", "LAB_Cab_DrawerSpinner_Socket Active",
                "checkpoint LAB_SwitchDrawers", "error: Checkpoint already reached", "save requested slot 0");
            var flip = frames.FindIndex(f => f.Position == 1);
            Assert.True(flip > 0 && frames[flip].Back && frames.Take(flip).All(f => f.Position == 2), string.Join(", ", frames));
            Assert.Equal("A LabHidden, B MainObject", Layers());
            Assert.Equal(-1f, Get<LabCabinetGears>("LAB_Cab_Cogs_group").Direction);
            // The repeated checkpoint's error is expected here, so it has to be acknowledged
            // before AssertQuiet looks at the log.
            run.AcknowledgeRepeatedCheckpoint();
            run.Kit.AssertQuiet();
        });
        string[] checkpoints = ["LAB_CollectDrawerSpinner", "LAB_PlaceDrawerSpinner", "LAB_SwitchDrawers"];
        // LAB_SwitchDrawers appears once in the slot although the story reached it twice.
        Assert.Equal(checkpoints, run.Kit.SlotCheckpoints(checkpoints));
    }

    /// <summary>
    /// The two rows swap the order of the switches. The expected bar and clip names are derived
    /// from the row, so one body covers both orders.
    /// </summary>
    [Theory]
    [InlineData("LAB_Cab_Door_01_Bar_02Switch", "LAB_Cab_Door_01_Bar_01Switch")]
    [InlineData("LAB_Cab_Door_01_Bar_01Switch", "LAB_Cab_Door_01_Bar_02Switch")]
    public void Each_bar_switch_releases_the_other_bar_and_the_second_release_either_way_frees_door_1_whose_hatches_free_the_table_handle(
        string first, string second)
    {
        run.Enter();
        // The numbers cross over: Bar_02Switch releases Bar_01 and Bar_01Switch releases Bar_02.
        // Pairing a switch with the bar of its own number would make both rows fail.
        static string Bar(string @switch) => @switch == "LAB_Cab_Door_01_Bar_02Switch" ? "LAB_Cab_Door_01_Bar_01" : "LAB_Cab_Door_01_Bar_02";
        static string Clip(string bar) => bar == "LAB_Cab_Door_01_Bar_01" ? "LAB_CabDoorBar1" : "LAB_CabDoorBar2";
        run.Give(first);
        var mark = Journal.Mark();
        Tw.Step("the first switch tapped shows the door and releases its bar; the door stays barred", () =>
        {
            run.Reach("CabinetDrawerFace");
            // Marked again after the face is reached, so the comparison starts with the tap and
            // not with the camera's journey.
            mark = Journal.Mark();
            run.Click(first);
            // Which flag gets set depends on the row, so either one ends the wait. At this point
            // only one switch has been tapped.
            Tw.Until("the bar is released", () => (Cabinet.Bar1Unlocked || Cabinet.Bar2Unlocked) && !run.Controller.IsInputBlocked(), 5f);
            Journal.Expect(mark, $"{first} solved", "block 1", "block 0", "block 1", "focus CabinetLeftDoorFace", "block 0", "block 1",
                $"{Bar(first)} plays {Clip(Bar(first))}", $"{Bar(first)} still", "block 0");
            // With one bar gone the door must still be Inactive; it needs both flags.
            Assert.Equal(PuzzleItemBase.PuzzleStates.Inactive, Get<PuzzleItemBase>("LAB_Cab_Door_01").PuzzleState);
            run.Kit.AssertQuiet();
        });
        run.Give(second);
        Tw.Step("the second switch releases the other bar, and with both gone door 1 opens up", () =>
        {
            run.Reach("CabinetDrawerFace");
            mark = Journal.Mark();
            run.Click(second);
            // The door becoming active is the last effect of the second release, so waiting for it
            // covers the bar's animation as well.
            Tw.Until("door 1 is free", () => Get<PuzzleItemBase>("LAB_Cab_Door_01").IsActive() && !run.Controller.IsInputBlocked(), 5f);
            Journal.Expect(mark, $"{second} solved", "block 1", "block 0", "block 1", "focus CabinetLeftDoorFace", "block 0", "block 1",
                $"{Bar(second)} plays {Clip(Bar(second))}", $"{Bar(second)} still", "block 0", "LAB_Cab_Door_01 Active", "LAB_Cab_Door_01Handle Hidden",
                "checkpoint LAB_DrawerSwitch", "save requested slot 0");
            Assert.True(Cabinet.Bar1Unlocked && Cabinet.Bar2Unlocked);
            run.Kit.AssertQuiet();
        });
        mark = Journal.Mark();
        Tw.Step("door 1 swung open trades its closed face for its two open ones and wakes what it kept", () =>
        {
            // The door itself turns Hidden only after the checkpoint and the save request, which
            // is why that entry closes the list.
            run.Swipe("LAB_Cab_Door_01", -350f);
            Journal.Expect(mark, "LAB_Cab_Door_01 solved", "CabinetLeftDoorOpenTopFace unlocked", "CabinetLeftDoorOpenBottomFace unlocked",
                "CabinetLeftDoorFace locked", "LAB_Cab_BeetleShell_Combo Active", "LAB_Cab_HatchSwitch Active",
                "BugCollectionReceiver Active", "LAB_Cab_Heart_Bug_Placed Active", "LAB_NotePlaced_3 Active",
                "checkpoint LAB_OpenLeftDrawer", "save requested slot 0", "LAB_Cab_Door_01 Hidden");
            run.Kit.AssertQuiet();
        });
        mark = Journal.Mark();
        Tw.Step("the hatch switch opens both hatches together, which frees the table's handle", () =>
        {
            run.Reach("CabinetLeftDoorOpenTopFace");
            mark = Journal.Mark();
            run.Click("LAB_Cab_HatchSwitch");
            Tw.Until("the handle is free", () => Get<PuzzleItemBase>("LAB_Table_Lever_Hidden").IsActive() && !run.Controller.IsInputBlocked(), 5f);
            // The hatches overlap: the second starts while the first still moves, so the block
            // count rises to 2, falls to 1 when the first is still, and to 0 when the second is.
            // The handle is freed only after that.
            Journal.Expect(mark, "LAB_Cab_HatchSwitch solved", "block 1", "block 0", "block 1", "LAB_Cab_Hatch_01 plays LAB_CabHatch1",
                "block 2", "LAB_Cab_Hatch_02 plays LAB_CabHatch2", "LAB_Cab_Hatch_01 still", "block 1",
                "LAB_Cab_Hatch_02 still", "block 0", "LAB_Table_Lever_Hidden Active", "checkpoint LAB_MirrorBugSwitch",
                "save requested slot 0");
            run.Kit.AssertQuiet();
        });
        string[] checkpoints = ["LAB_DrawerSwitch", "LAB_OpenLeftDrawer", "LAB_MirrorBugSwitch"];
        Assert.Equal(checkpoints, run.Kit.SlotCheckpoints(checkpoints));
    }

    /// <summary>What the kinetoscope's mirror does when it is solved on its first target (<see cref="KinetoscopeStoryTests"/> aims it there).</summary>
    private void LightTheBeetle() => LabRun.RaiseSocket(run.Root.Kinet, nameof(LAB_Kinet.LaserPuzzleSolved));

    /// <summary>
    /// An active door is not enough on its own, since input could still be held by the end of the
    /// chain.
    /// </summary>
    private bool DoorTwoFree() => Get<PuzzleItemBase>("LAB_Cab_Door_02").IsActive() && !run.Controller.IsInputBlocked();

    /// <summary>
    /// Zero lights the beetle once. The other rows light it a second time after that many seconds,
    /// so that the repeat falls at different points of the charge and the opening of the locks.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.25f)]
    [InlineData(0.8f)]
    [InlineData(8f)]
    public void The_beetle_lit_charges_and_opens_door_2s_locks_in_turn_and_lit_again_at_any_moment_holds_the_input_once(float againAfter)
    {
        run.Enter();
        var mark = Journal.Mark();
        Tw.Step("the beetle lit jumps to the beetle, charges it and opens the locks in turn, and the door's handle turns", () =>
        {
            LightTheBeetle();
            if (againAfter > 0f)
            {
                Tw.StepSeconds(againAfter);
                LightTheBeetle();
            }
            // Door and input must both come free however the two reports overlap. A block taken
            // twice and released once would leave the input held, and this wait would not be met.
            Tw.Until("door 2 is free", DoorTwoFree, 15f);
            // The exact order is compared only when the beetle is lit once, since a second report
            // adds entries at a point that depends on the row. For the other rows the sole rule is
            // that any error logged is the repeated checkpoint's; having no errors passes too.
            if (againAfter == 0f) Journal.Expect(mark, "focus CabinetLeftDoorOpenTopFace", "block 1", "block 0", "block 1",
                "LAB_Cab_BeetleLens plays LAB_LaserDiscBeetle_Charge", "LAB_Cab_BeetleLens still", "block 0", "block 1",
                "focus CabinetRightDoorFace", "block 0", "block 1", "LAB_Cab_Door_02_Lock01Gem plays LAB_CabDoorLock_Glow",
                "LAB_Cab_Door_02_Lock01Gem still", "block 0", "block 1",
                "LAB_Cab_Door_02_Lock01_Disk plays LAB_Cab_Door_02_Lock01_Disk_Open", "LAB_Cab_Door_02_Lock01_Disk still",
                "block 0", "block 1", "LAB_Cab_Door_02_Lock02Gem plays LAB_CabDoorLock_Glow",
                "LAB_Cab_Door_02_Lock02Gem still", "block 0", "block 1",
                "LAB_Cab_Door_02_Lock02_Disk plays LAB_Cab_Door_02_Lock02_Disk_Open", "LAB_Cab_Door_02_Lock02_Disk still",
                "block 0", "block 1", "LAB_Cab_Door_02_handle plays LAB_Cab_Door_02_handle", "LAB_Cab_Door_02_handle still",
                "block 0", "LAB_Cab_Door_02 Active", "checkpoint LAB_AimLaserAtBeetle", "save requested slot 0");
            else Assert.All(Tw.Errors, e => Assert.Equal(LabRun.RepeatedCheckpoint, e));
            // Removes the errors just accepted, so that AssertQuiet judges only what remains.
            Tw.World.Log.Clear();
            run.Kit.AssertQuiet();
        });
        // However often the beetle was lit, the slot holds the checkpoint once.
        Assert.Equal(["LAB_AimLaserAtBeetle"], run.Kit.SlotCheckpoints("LAB_AimLaserAtBeetle"));
    }

    /// <summary>
    /// The sound is optional to the chain: with its source gone, the door must still come free and
    /// its checkpoint must still be saved.
    /// </summary>
    [Fact]
    public void Without_its_sound_door_2_still_opens_to_the_beetle_saying_once_that_it_had_none()
    {
        run.Enter();
        // Only the AudioSource is destroyed, not the object that bears it, so the door is still
        // there to be opened. A frame runs before the beetle is lit.
        Tw.World.Destroy(Get<AudioSource>("LAB_Cab_Door_02"));
        Tw.Step();
        LightTheBeetle();
        Tw.Until("door 2 is free", DoorTwoFree, 15f);
        // The whole list is compared, so a second warning from anywhere would fail the test as
        // well.
        Assert.Equal(["ControlAudioSource: no Source given, so nothing was done"], Tw.Warnings);
        Assert.Equal(["LAB_AimLaserAtBeetle"], run.Kit.SlotCheckpoints("LAB_AimLaserAtBeetle"));
        Tw.World.Log.Clear();
        run.Kit.AssertQuiet();
    }

    [Fact]
    public void Door_2_opened_frees_the_battery_and_jar_and_turns_the_charger_red_the_jar_gives_the_plaque_and_the_plaque_folds_out_the_fuse()
    {
        const string Green = "LAB_Power_Battery_Placed_LED_Green_Inv", Red = "LAB_Power_Battery_Placed_LED_Red_Inv";
        const string Plaque = "LAB_Cab_Plaque_hidden", PlaquePlaced = "LAB_Cab_Drawer_Int_B_Plaque_placed";
        run.Enter();
        // The plaque's place lies in compartment B, which the first pull at position 1 frees. The
        // drawer is then left open for the last step, across the reload in between.
        PullTheDrawer();
        LightTheBeetle();
        Tw.Until("door 2 is free", DoorTwoFree, 15f);
        // The charger's lamps, told apart between the chain's steps.
        Journal.Watch(report =>
        {
            foreach (var lamp in new[] { Green, Red })
            {
                // Adds the lamp's present state to the journal in the form "name on" or "name
                // off". A lamp that isn't found, or has no LabBatteryLED, is passed over.
                if (Tw.World.Find(lamp)?.GetComponent<LabBatteryLED>() is { } led) report(led, "on", lamp + (led.IsOn ? " on" : " off"));
            }
        });
        // The first battery's charge leaves the second pair's green lamp lit.
        Get<LabBatteryLED>(Green).SetOn(true);
        // Marked after the green lamp is lit by hand, so that change stays out of the comparison
        // and the lamp's next entry is its going off.
        var mark = Journal.Mark();
        Tw.Step("door 2 swung open trades its faces, frees what it keeps and turns the charger's green lamp off before its red one on", () =>
        {
            run.Swipe("LAB_Cab_Door_02", -350f);
            Journal.Expect(mark, "LAB_Cab_Door_02 solved", "LAB_Cab_Heart_Bug_Placed Active", "LAB_Cab_Jar_Rot Active",
                "LAB_NotePlaced_4 Active", "LAB_Battery_02_Hidden Active", "CabinetRightDoorTopFace unlocked",
                "CabinetRightDoorBottomFace unlocked", "CabinetRightDoorFace locked",
                "LAB_Power_Battery_Placed_LED_Green_Inv off", "LAB_Power_Battery_Placed_LED_Red_Inv on",
                "checkpoint LAB_OpenRightDrawer", "save requested slot 0", "LAB_Cab_Door_02 Hidden");
            run.Kit.AssertQuiet();
        });
        // Loads the state saved by LAB_OpenRightDrawer, so the jar has to work from what the slot
        // kept. The face is then reached anew.
        run.Reload();
        run.Reach("CabinetRightDoorTopFace");
        mark = Journal.Mark();
        Tw.Step("after a reload at the door's checkpoint, the jar twisted open disappears and frees the plaque", () =>
        {
            run.Swipe("LAB_Cab_Jar_Rot", -200f);
            Journal.Expect(mark, "LAB_Cab_Jar_Rot solved", "LAB_Cab_Jar_Rot hidden", "LAB_Cab_Plaque_hidden Active", "checkpoint LAB_OpenJar",
                "save requested slot 0", "LAB_Cab_Jar_Rot Hidden");
            run.Kit.AssertQuiet();
        });
        mark = Journal.Mark();
        Tw.Step("the plaque taken hints its place in the drawer", () =>
        {
            run.Click(Plaque);
            // The plaque's dialog is dismissed before the journal is compared, as it is for the
            // bugs.
            run.Kit.Story.Dismiss();
            Journal.Expect(mark, "LAB_Cab_Plaque_hidden Hidden", "LAB_Cab_Plaque_hidden solved", "LAB_Cab_Plaque_hidden hidden",
                "hint LAB_Cab_Drawer_Int_B_Plaque_placed", "checkpoint LAB_CollectPlaque", "save requested slot 0");
            run.Kit.AssertQuiet();
        });
        // The drawer stands open as it was saved.
        run.Reach("CabinetDrawerFace");
        mark = Journal.Mark();
        Tw.Step("the plaque dropped in its place folds compartment B out, which frees the repaired fuse", () =>
        {
            run.DragFromStrip(Plaque, PlaquePlaced);
            // The fuse becomes active only after compartment B has finished folding, so this wait
            // spans the animation.
            Tw.Until("the fuse is free", () => Get<PuzzleItemBase>("LAB_fuse_fixed").IsActive() && !run.Controller.IsInputBlocked(), 3f);
            Journal.Expect(mark, "LAB_Cab_Drawer_Int_B_Plaque_placed shown", "block 1", "LAB_Cab_Drawer_Int_B plays LAB_Drawer_Fold",
                "LAB_Cab_Drawer_Int_B still", "block 0", "LAB_fuse_fixed Active",
                "LAB_Cab_Drawer_Int_B_Plaque_placed Hidden", "no hint", "checkpoint LAB_PlacePlaque",
                "save requested slot 0");
            run.Kit.AssertQuiet();
        });
        string[] checkpoints = ["LAB_AimLaserAtBeetle", "LAB_OpenRightDrawer", "LAB_OpenJar", "LAB_CollectPlaque", "LAB_PlacePlaque"];
        Assert.Equal(checkpoints, run.Kit.SlotCheckpoints(checkpoints));
    }

    /// <summary>The bug pickups by the name each row gives them, with the face each is taken on.</summary>
    private static readonly Dictionary<string, (string Pickup, string Face)> Bugs = new()
    {
        ["spot"] = ("LAB_Cab_Shelf_Bug_Hidden", "CabinetRightDoorTopFace"),
        ["pink"] = ("LAB_Cab_Drawer_Bug_Hidden", "CabinetDrawerFace"),
        ["green"] = ("LAB_Cab_Kinet_Bug_Hidden", "CabinetFace"),
    };

    /// <summary>
    /// The order is fixed: spot, pink and green as taken, then the same three as placed. The flag
    /// for placing a bug is therefore three places after the one for taking it, and the drop's
    /// check relies on that.
    /// </summary>
    private bool[] BugFlags() => [Cabinet.GotSpotBug, Cabinet.GotPinkBug, Cabinet.GotGreenBug, Cabinet.PlacedSpotBug, Cabinet.PlacedPinkBug, Cabinet.PlacedGreenBug];

    /// <summary>
    /// A comma ends a drop, and a space separates the bugs carried in it. "green pink, spot"
    /// therefore takes two bugs, drops them, takes the third and drops it alone. The rows cover
    /// one, two and three drops.
    /// </summary>
    [Theory]
    [InlineData("spot pink green")]
    [InlineData("spot, pink, green")]
    [InlineData("green pink, spot")]
    [InlineData("pink, green spot")]
    public void The_bugs_go_on_the_board_over_any_drops_each_once_and_the_magnet_hatch_opens_at_the_drop_of_the_last(string drops)
    {
        const string Collection = "BugsInvItem", Board = "BugCollectionReceiver", Hatch = "LAB_Cab_Magnet_Hatch plays LAB_CabMagnetHatchSpin";
        run.Enter();
        run.Give(Board);
        // This mark spans all the drops and is used at the end to count the hatch's opening. Each
        // drop takes its own mark for its own comparison.
        var mark = Journal.Mark();
        foreach (var drop in drops.Split(", "))
        {
            // The bugs in the collection are those taken since the last drop.
            var held = 0;
            foreach (var name in drop.Split(' '))
            {
                Tw.Step($"the {name} bug taken lays out the collection, whose description follows when its dialog closes", () =>
                {
                    var (pickup, face) = Bugs[name];
                    run.Give(pickup);
                    run.Reach(face);
                    run.Click(pickup);
                    var item = Get<InventoryItem>(Collection);
                    // While the dialog is open, the collection's description is the message of the
                    // bug just taken. The general text replaces it only after Dismiss.
                    Assert.Equal(Get<InventoryCollectionPickup>(pickup).CollectMessage, item.TextDescription);
                    run.Kit.Story.Dismiss();
                    // The count starts again after each drop. In "green pink, spot", green gives
                    // ONE, pink gives MANY, and spot gives ONE again because the first two have
                    // left the collection.
                    Assert.Equal(++held == 1 ? "LAB_ITEM_BUGS_ONE" : "LAB_ITEM_BUGS_MANY", item.TextDescription);
                    run.Kit.AssertQuiet();
                });
            }
            Tw.Step("the collection dropped on the board places the bugs it holds", () =>
            {
                var before = BugFlags();
                run.Reach("CabinetLeftDoorOpenBottomFace");
                var dropped = Journal.Mark();
                run.DragFromStrip(Collection, Board);
                Tw.Until("the drop has played out", () => !run.Controller.IsInputBlocked(), 5f);
                // Only the row that drops all three together has its full journal compared; the
                // others are covered by the flags below and by the hatch count at the end.
                if (drops == "spot pink green")
                {
                    // Each branch runs to its end before the next; only the third finds all three placed.
                    Journal.Expect(dropped, "LAB_Cab_Shelf_Bug_Placed shown", "BugSpotsInvMesh hidden", "LAB_Cab_Drawer_Bug_Placed shown",
                        "BugPinkInvMesh hidden", "LAB_Cab_Kinet_Bug_Placed shown", "BugGreenInvMesh hidden", "BugCollectionReceiver Hidden", "block 1",
                        "focus CanDoorMagnetFace", "block 0", "CanDoorMagnetFace unlocked", "block 1", Hatch, "LAB_Cab_Magnet_Hatch still", "block 0",
                        "LAB_Power_Ferro_Magnet_02_Hidden Active", "checkpoint LAB_PlaceBugCollection", "save requested slot 0");
                }
                var names = drop.Split(' ');
                // Works out the expected flags from those before the drop: a dropped bug loses its
                // taken flag and gains its placed flag, and the rest stay as they were. With only
                // pink taken, [F, T, F, F, F, F] becomes [F, F, F, F, T, F].
                Assert.Equal(before.Select((f, i) => i < 3 ? f && !names.Contains(new[] { "spot", "pink", "green" }[i]) : f || names.Contains(new[] { "spot", "pink", "green" }[i - 3])),
                    BugFlags());
                // The collection leaves the strip after each drop, even when bugs are still to be
                // found; the next pickup brings it back.
                Assert.False(InventoryManager.Instance!.IsHeld(Get<InventoryItem>(Collection)));
                run.Kit.AssertQuiet();
            });
        }
        // However the bugs were divided, the hatch must have been set going exactly once over all
        // the drops.
        Assert.Single(Journal.Since(mark), e => e == Hatch);
        Assert.Equal([false, false, false, true, true, true], BugFlags());
        Assert.True(Get<PuzzleItemBase>("LAB_Power_Ferro_Magnet_02_Hidden").IsActive() && Get<PuzzleItemBase>(Board).IsHidden());
        Assert.False(Get<Face>("CanDoorMagnetFace").Locked);
        Assert.Contains("LAB_PlaceBugCollection", run.Kit.SlotCheckpoints("LAB_PlaceBugCollection"));
    }

    /// <summary>
    /// Follows one chain across three puzzles: the heart bug moves the board, the kinetoscope's
    /// mirror gets the cabinet as its target, and the cabinet's mirror passes the beam on to the
    /// table. Each mirror takes effect once its view has been left.
    /// </summary>
    [Fact]
    public void The_heart_bug_on_the_board_brings_both_mirrors_in_and_retargets_the_kinetoscopes_whose_beam_the_cabinets_sends_to_the_table()
    {
        const string HeartBug = "LAB_Cab_Heart_Bug_Hidden", Slot = "LAB_Cab_Heart_Bug_Placed";
        const string KinetMirror = "LAB_Kinet_LaserMirror_frame", CabMirror = "LAB_Cab_LaserMirror_frame";
        run.Enter();
        run.Give(HeartBug);
        var mark = Journal.Mark();
        Tw.Step("the heart bug taken from the opened heart box hints its place on the board", () =>
        {
            run.Take("HandleFace", HeartBug);
            Journal.Expect(mark, "focus HandleFace", "LAB_Cab_Heart_Bug_Hidden Hidden", "LAB_Cab_Heart_Bug_Hidden solved",
                "LAB_Cab_Heart_Bug_Hidden hidden", "checkpoint LAB_CollectHeartBug", "save requested slot 0");
            run.Kit.AssertQuiet();
        });
        run.Give(Slot);
        run.Reach("CabinetLeftDoorOpenBottomFace");
        mark = Journal.Mark();
        Tw.Step("the heart bug dropped in the board's middle slides the board, brings both mirrors in and sends the kinetoscope's beam to the cabinet", () =>
        {
            run.DragFromStrip(HeartBug, Slot);
            // The slot hides and the save is requested while the board is still sliding, so the
            // wait is for the input and not for either of those.
            Tw.Until("the board has slid", () => !run.Controller.IsInputBlocked(), 3f);
            Journal.Expect(mark, "LAB_Cab_Heart_Bug_Placed shown", "block 1", "LAB_Cab_BugBoard plays LAB_BugBoardSlide",
                "LAB_Cab_Heart_Bug_Placed Hidden", "hint LAB_Cab_DrawerHandle", "hint LAB_Kinet_LaserMirror_frame",
                "LAB_Cab_LaserMirror_frame Active", "CabMirrorFace unlocked", "checkpoint LAB_PlaceMiddleBeetle",
                "save requested slot 0", "LAB_Cab_BugBoard still", "block 0");
            // The new target is checked in two ways: by its index, and by the hint the mirror
            // gives. GetHintInfo fills the query passed to it, and the cabinet's hint must be the
            // only one there.
            var kinet = Get<PuzzleItemLaserMirror>(KinetMirror);
            Assert.Equal(1, kinet.CurrentTarget);
            var hints = new HintManager.HintInfoQuery();
            kinet.GetHintInfo(hints);
            Assert.Equal(["HINT_LAB_KINET_MIRROR_CABINET"], hints.Hints);
            run.Kit.AssertQuiet();
        });
        Tw.Step("the third beam on the kinetoscope's mirror, aimed at the cabinet's mirror and left, powers it", () =>
        {
            // Raises the table's event directly, so the third beam is present without the table's
            // puzzle being played.
            LabRun.RaiseSocket(run.Root.Table, nameof(LAB_Table.Beam_3_Active));
            Tw.Step();
            run.Reach("KinetMirrorFace");
            run.Aim(Get<PuzzleItemLaserMirror>(KinetMirror), -2f);
            // Aiming alone doesn't complete the mirror. The view has to be left before the
            // cabinet's mirror is expected to be powered.
            run.Back();
            Tw.Until("the cabinet's mirror is powered", () => Get<PuzzleItemLaserMirror>(CabMirror).Powered && !run.Controller.IsInputBlocked(), 3f);
            run.Kit.AssertQuiet();
        });
        run.Reach("CabMirrorFace");
        mark = Journal.Mark();
        Tw.Step("the cabinet's mirror aimed at the table and left lights the table's third disc", () =>
        {
            // The journal shows the order: the mirror counts as solved only after the camera has
            // gone back to CabinetFace, and the table's disc and hatch follow from that.
            run.Aim(Get<PuzzleItemLaserMirror>(CabMirror), 2f);
            run.Back();
            Tw.Until("the new lens is out", () => Get<PuzzleItemBase>("LAB_Gog_Lens_New").IsActive() && !run.Controller.IsInputBlocked(), 5f);
            // The aiming view opened as the camera arrived; leaving it puts the strip back, which the strip always remarks on.
            Journal.Expect(mark, "warning: " + StripWarning, "block 0",
                "block 1", "focus CabinetFace",
                "warning: " + StripWarning,
                "LAB_Cab_LaserMirror_frame solved", "LAB_Table_HeartBox_Laser3Disc_Glow shown", "LAB_Gog_Lens_New shown",
                "focus HeartLensHatchFace", "block 2", "block 1", "block 2",
                "LAB_Table_HeartBox_Laser3Disc plays LAB_LaserDisc_Charge", "block 1", "LAB_Table_HeartBox_Laser3Disc still",
                "block 0", "block 1", "LAB_Table_HeartBox_Laser3Hatch plays Lab_Laser3Hatch_Open",
                "LAB_Table_HeartBox_Laser3Hatch still", "block 0", "LAB_Gog_Lens_New Active", "LABLetter_InGameAS2 Active",
                "checkpoint LAB_AimCabinetBeam", "save requested slot 0");
            run.Kit.AssertQuiet();
        });
        string[] checkpoints = ["LAB_CollectHeartBug", "LAB_PlaceMiddleBeetle", "LAB_PoweredKinetBeam", "LAB_AimCabinetBeam"];
        // LAB_PoweredKinetBeam belongs to the step that powers the cabinet's mirror. That step
        // compares no journal, so this is where its checkpoint is proved.
        Assert.Equal(checkpoints, run.Kit.SlotCheckpoints(checkpoints));
    }

    /// <summary>Calls its check at the end of every frame's updates.</summary>
    private sealed class FrameWatch : SceneComponent
    {
        /// <summary>
        /// Assigned after the component is created, so it may still be null when a frame ends; the
        /// call is then skipped.
        /// </summary>
        public Action? Check;

        protected override void LateUpdate() => Check?.Invoke();
    }
}
