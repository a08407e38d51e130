/*
 * Wires the ship's chronometer story as an event graph: the constructor binds scene objects to
 * slots, then its helper methods register chains that start from solved, dropped, dismissed and
 * focus events. Control passes from puzzle to puzzle because an Active step in one chain wakes the
 * object whose solve starts another, often in a different method, so follow a puzzle by searching
 * for its field. Each item dropped on a receiver is held in a slot of its own until the place step
 * reads it. The winder flags let the spring and the winder key come in either order. Begin runs
 * the opening chain, which must come first because it wakes the items the rest depends on.
 */
using Corvel.Engine;
using Corvel.Engine.Scripting;
using Corvel.Game;
using Corvel.Game.Services.ScriptNodes;
using Corvel.Levels.Frame;
using States = Corvel.Game.PuzzleItemBase.PuzzleStates;

namespace Corvel.Levels.Ship;

/// <summary>
/// The ship's last section: the chronometer on the round table, the anchor of the miniature ship, the null pyramid,
/// the null element and the crystal. <see cref="Begin"/> wakes the chronometer's first puzzles and raises
/// <see cref="End"/> before it returns; everything after is a reaction to the chronometer's items: the anchor
/// leads to the star key, the star opens the lid, the bezel flips the clock onto its back, the screwdriver opens
/// the spring panel, spring and winder key (either first) let the clock be wound, the right time frees the second
/// lid's key, the goggle disks give the pyramid cap, the cap raises the null element, and the crystal ends the level.
/// </summary>
public sealed class Ship_Chronograph : ShipGraph<Ship_Chronograph>
{
    /// <summary>
    /// Given to all four cutscene steps; the anchor and null-pickup cutscenes take 1 instead of
    /// this value in their last argument.
    /// </summary>
    private const float Smooth = 0.065f;
    /// <summary>
    /// The output that place nodes continue from when the dropped item is the expected one. No
    /// chain here is linked to another output of those nodes, so a wrong item leads to no further
    /// step.
    /// </summary>
    private const string Correct = nameof(PlaceInventoryItemIfCorrectAction.Correct);
    /// <summary>
    /// The view the chains return to between puzzles. It is unlocked in Opening and locked in
    /// NullPyramid once the chronometer is finished, so those steps must name the same face.
    /// </summary>
    private const string Orbit = "OrbitChronometerFace";
    /// <summary>
    /// Changes hands four times: unlocked when the lid opens, locked when the clock is flipped onto
    /// its back, unlocked when the wound chronometer has closed, and locked again when the second
    /// lid's key is used.
    /// </summary>
    private const string ClockTimeFace = "ChronometerClockTimeFace";
    private const string KeyButtonFace = "ChronometerClockTimeKeyButtonFace";
    private const string CoilFace = "ChronometerSideHiddenCoilFace";
    /// <summary>
    /// The flip, the close and the pyramid's opening are all played on this parent object, not on
    /// the chronometer itself.
    /// </summary>
    private const string RoundTable = "Ship_RoundTableParent";
    /// <summary>
    /// White covers the moments when the eyepiece is taken off or put on; black is for the level's
    /// end. Color is a struct, so these cannot be const.
    /// </summary>
    private static readonly Color White = new(1f, 1f, 1f, 1f);
    private static readonly Color Black = new(0f, 0f, 0f, 1f);

    /// <summary>
    /// Set by the first activation of the eyepiece wherever the player is looking; no puzzle is
    /// tested for it, whatever the name suggests.
    /// </summary>
    public bool ChronometerGogglePuzzleFound;
    /// <summary>
    /// GotWinder is set when the winder key is picked up, UsedCoil when the spring is in place and
    /// UsedWinder when the key is in place. They choose which hint to turn on; they do not gate the
    /// winding, which is left to the winder object itself. No step here clears them.
    /// </summary>
    public bool GotWinder;
    public bool UsedCoil;
    public bool UsedWinder;

    // True while the second lid's face has the focus; nothing reads it.
    private bool secondLidFocussed;

    /// <summary>
    /// Slots for scene objects. Those with a name are bound in the constructor; the seven whose
    /// names start with dropped have none and are filled when an item is dropped.
    /// </summary>
    private readonly SceneVariable starPickup, lid02, bezel, bolt, body, sliderCombo, screwdriverPlaced, panel, cogTurner, clock, buttonCombo,
        lidKeyPickup, lidKeyPlaced, disks, slideButton, anchorPickup, spinnerSwitch, keyBase, crystal, starPlaced, spring, winderKey,
        screwdriver, panelTouch, starReceiver, screw, coilReceiver, keyReceiver, lidKeyReceiver, anchorReceiver, pyramidTop, pyramidCap,
        secondLidFace, goggles, droppedStar, droppedScrewdriver, droppedSpring, droppedKey, droppedLidKey, droppedAnchor, droppedCap;
    private readonly GraphInput begin;

    /// <summary>
    /// The slots and the begin input must be assigned before the helper methods run, because those
    /// pass the fields straight into the nodes they build. No id is used twice: 1 to 41 are
    /// objects, 42 to 75 event listeners, and the nodes lie between 100 and 284. A new node needs
    /// an unused id.
    /// </summary>
    public Ship_Chronograph()
    {
        starPickup = Obj(1, "Ship_Chronometer_StarPickup");
        lid02 = Obj(2, "Ship_ChronometerLid02");
        bezel = Obj(3, "Ship_Chronometer_Bezel");
        bolt = Obj(4, "Ship_Chrono_Bolt");
        body = Obj(5, "Ship_Chrono_Body");
        sliderCombo = Obj(6, "Ship_Chrono_Slider_Combo");
        screwdriverPlaced = Obj(7, "Ship_Chrono_Screwdrive_Placed01");
        panel = Obj(8, "Ship_Chrono_Panel");
        cogTurner = Obj(9, "Ship_Chrono_CogTurner");
        clock = Obj(10, "Ship_Chrono_Clockface_Spinner");
        buttonCombo = Obj(11, "Ship_Chrono_Clockface_ButtonCombo");
        lidKeyPickup = Obj(12, "Ship_Chrono_Lid01Key_Pickup");
        lidKeyPlaced = Obj(13, "Ship_Chrono_Lid01Key_Placed");
        disks = Obj(14, "Ship_ChronometerLid01_Combo");
        slideButton = Obj(15, "Ship_Chronometer_SlideButton02");
        anchorPickup = Obj(16, "Ship_Anchor_Pickup");
        spinnerSwitch = Obj(17, "Ship_Chronometer_Spinner_switch");
        keyBase = Obj(18, "Null_KeyBase_02");
        crystal = Obj(19, "SHIP_Crystal");
        starPlaced = Obj(20, "Ship_Chronometer_StarPlaced");
        spring = Obj(21, "Ship_Chrono_Spring_hidden");
        winderKey = Obj(22, "Ship_Chronometer_Key_Pickup");
        screwdriver = Obj(23, "Ship_Chrono_Screwdriver_Pickup");
        panelTouch = Obj(24, "Chrono_Panel_Touch");
        starReceiver = Obj(25, "Ship_Chronometer_StarReceiver");
        screw = Obj(26, "Ship_Chrono_Screw01");
        coilReceiver = Obj(27, "Ship_Chrono_Coil_Receiver");
        keyReceiver = Obj(28, "Ship_Chronometer_Key_Receiver");
        lidKeyReceiver = Obj(29, "Ship_Chrono_Lid01Key_Receiver");
        anchorReceiver = Obj(30, "Ship_Anchor_Receiver");
        pyramidTop = Obj(31, "Ship_Pyramid_Top_Receiver");
        pyramidCap = Obj(32, "Ship_Pyramid_Cap");
        secondLidFace = Obj(33, "ChronometerSecondLidFace");
        goggles = Obj(34, "GogglesManager");
        // One slot for each of the seven receivers, so a drop on one receiver cannot replace the
        // item that another receiver's place step is about to read.
        droppedStar = Obj(35);
        droppedScrewdriver = Obj(36);
        droppedSpring = Obj(37);
        droppedKey = Obj(38);
        droppedLidKey = Obj(39);
        droppedAnchor = Obj(40);
        droppedCap = Obj(41);
        begin = Input(nameof(Begin));
        Unlinked();
        Opening();
        StarKey();
        LidBezelAndFlip();
        ScrewdriverAndPanel();
        SpringKeyAndWinding();
        ClockTimeAndLidKey();
        AnchorAndStar();
        Pickups();
        SecondLidAndDisks();
        NullPyramid();
        NullElementAndCrystal();
    }

    /// <summary>
    /// Raised through a lambda in Opening, so the handlers are looked up when the step runs.
    /// Passing the event's value while the graph is being built would capture null, since nobody
    /// can subscribe before the constructor returns.
    /// </summary>
    public event GraphEventHandler? End;

    public void Begin() => begin.Run();

    // Nodes the designer left without an incoming link: only their per-frame steps run.
    private void Unlinked()
    {
        // These three nodes occupy ids 102, 122 and 245, which are therefore not free for new
        // nodes.
        Node(102, new PlaySavedAnimationAction());
        Sound(122, secondLidFace);
        Show(245, "Ship_Chrono_Cog_Hidden");
    }

    // End does not wait for any of the chronometer's puzzles.
    private void Opening() => Chain(begin,
        Unlock(140, "UnderBoxFace", Orbit, "ChronometerUnlockLidFace", "ChronometerSideHiddenScrewdriverSliderFaceA",
            "ChronometerSideHiddenScrewdriverSliderFaceB", "ChronometerSideHiddenCogPanelFace"),
        Lock(141, "WeightPickupFace", "WeightScalesFace", "WeightKeyBFace", "WeightKeyHiddenFace", "WeightBoxLidBFace", "WeightBoxLidAFace",
            "WeightKeyCFace", "WeightKeyDFace", "PickUpWeightFace", "OrbitWeightBoxFace", "OpposingSpinnersFace", "PickupFirstWeightKeyLock"),
        Active(142, sliderCombo, slideButton, anchorPickup, spring),
        Checkpoint(143, "SHIP_WEIGHTS_BOX_SOLVED"),
        Raise(() => End));

    /// <summary>
    /// The middle of the star's path. AnchorAndStar wakes the pickup, taking it opens the receiver
    /// here, and the placed star's solve goes back to AnchorAndStar to open the lid.
    /// </summary>
    private void StarKey()
    {
        Chain(On<PuzzleItemSolvedEvent>(42, starPickup), Active(144, starReceiver), Checkpoint(145, "SHIP_MINISHIP_PART3_CHRONOMETER_FRONT_KEY_PICKDUP"));
        // The drop fills droppedStar before the place step compares it with starPickup. The placed
        // star becomes active after a correct match, so it cannot be solved while the receiver is
        // still empty.
        Chain(Dropped(43, starReceiver, droppedStar), Place(146, droppedStar, starPickup, starPlaced), When(Correct),
            Active(147, starPlaced), Hint(148, false, starReceiver), Save(149));
    }

    // The camera moves on while the chains go on; the pop-open is not recorded, so a reload shows the body closed.
    private void LidBezelAndFlip()
    {
        // lid02 is woken by the placed star's chain. The clock becomes active here, well before it
        // is wound; its solution is switched on later, when the wound chronometer has closed.
        Chain(On<PuzzleItemSolvedEvent>(44, lid02), Focus(150, Orbit),
            Unlock(151, "ChronometerLampBezelFace", "ChronometerKeyPickupFace", ClockTimeFace, "ChronometerLidKeyholeFace"),
            Active(152, bezel, clock, spinnerSwitch), Checkpoint(153, "SHIP_CHRONOMETER_LID_OPENED"));
        // The flip turns the clock away from the player, so its face is locked and its state set
        // to hidden. SpringKeyAndWinding undoes both after the close; a change to one side needs
        // the matching change on the other.
        Chain(On<PuzzleItemSolvedEvent>(45, bezel), Focus(154, Orbit), Delay(130, 1f, blockInput: true),
            Animation(121, "SHIP_Chronometer_Center_Flip", RoundTable, record: true), When(nameof(PlaySavedAnimationAction.Finished)),
            Unlock(155, "ChronometerUnlockBackOfClockFace"), Active(156, bolt), Lock(157, ClockTimeFace), State(158, States.Hidden, clock),
            Checkpoint(159, "SHIP_CHRONOMETER_CLOCKFACE_UNLOCKED"));
        // This chain has no save or checkpoint step of its own. The next one comes with the body's
        // solve, which fits the body being shown closed after a reload.
        Chain(On<PuzzleItemSolvedEvent>(46, bolt), Focus(160, "ChronometerOpenClockBackFace"), Delay(131, 1f, blockInput: true),
            Animation(100, "SHIP_Chrono_Body_PopOpen", body, record: false), When(nameof(PlaySavedAnimationAction.Finished)),
            Active(161, body), Lock(162, "ChronometerUnlockBackOfClockFace"));
        // The key receiver wakes here, before the spring panel is open, so the winder key may be
        // placed before the spring. The slider combo has been active since the opening and gets
        // its hint now.
        Chain(On<PuzzleItemSolvedEvent>(47, body), Focus(163, Orbit), Unlock(164, "ClockRearScrewsFace"),
            Active(165, screw, keyReceiver, panelTouch), Hint(166, true, sliderCombo), Checkpoint(167, "SHIP_CHRONOMETER_CLOCK_FLIPPED_ONTO_BACK"));
    }

    /// <summary>
    /// The slider combo can be solved as soon as the section begins, so the player may hold the
    /// screwdriver long before it is of use: the screw that receives it wakes once the body is
    /// solved.
    /// </summary>
    private void ScrewdriverAndPanel()
    {
        const string face = "ChronometerSideHiddenScrewdriverFace";
        Chain(On<PuzzleItemSolvedEvent>(48, sliderCombo), Unlock(168, face), Focus(169, face), Delay(132, 1f, blockInput: true),
            Animation(101, "SHIP_Chronometer_HiddenScrewdriverPanel_Open", "Ship_Chronometer", record: true),
            When(nameof(PlaySavedAnimationAction.Finished)), Active(170, screwdriver), Save(171));
        Chain(Dropped(49, screw, droppedScrewdriver), Place(172, droppedScrewdriver, screwdriver, screwdriverPlaced), When(Correct),
            Active(173, screwdriverPlaced), Hint(174, false, screw),
            State(175, States.Hidden, panelTouch, screw), Checkpoint(176, "SHIP_CHRONOMETER_SCREWDRIVER_PLACED"));
        // The unscrewing clip is not recorded and no save follows it. The panel wakes when the
        // clip ends, and its own solve wakes the spring's receiver and makes the checkpoint.
        Chain(On<PuzzleItemSolvedEvent>(50, screwdriverPlaced), Hide(177, screwdriverPlaced, screw),
            Animation(115, "SHIP_Chrono_Panel_Unscrew", panel, record: false), When(nameof(PlaySavedAnimationAction.Finished)),
            Hint(178, false, screwdriverPlaced), Active(179, panel));
        Chain(On<PuzzleItemSolvedEvent>(51, panel), Active(180, coilReceiver), Checkpoint(181, "SHIP_CHRONOMETER_SPRING_PANEL_OPENED"));
    }

    // The spring and the winder key go in either order; the hint points at whichever step is still missing.
    private void SpringKeyAndWinding()
    {
        // One checkpoint shared by the three endings of the tests below, of which exactly one
        // runs. No winder key yet puts the hint on the spinner switch; key held but not placed, on
        // the key receiver; key already placed, on the cog turner, which is then ready to wind.
        var springPlaced = Checkpoint(182, "SHIP_CHRONOMETER_SPRING_PLACED");
        // The winder is told of the spring directly, even if it is still asleep because the key
        // has not been placed. UsedCoil is set before the tests and the checkpoint, so both come
        // after the change.
        Chain(Dropped(52, coilReceiver, droppedSpring), Place(183, droppedSpring, spring, "Ship_Chrono_Spring_Placed"),
            When(Correct),
            Call<PuzzleItemChronometerWinder>(cogTurner, w => w.AttachSpring()),
            State(184, States.Hidden, coilReceiver), Hint(185, false, coilReceiver), Node(186, new SetBool(), n => n.True(out UsedCoil)),
            Test(187, () => GotWinder)
                .On(n => n.True, Test(188, () => UsedWinder)
                    .On(n => n.True, Chain(Hint(189, true, cogTurner), springPlaced))
                    .On(n => n.False, Chain(Hint(190, true, keyReceiver), springPlaced)))
                .On(n => n.False, Chain(Hint(191, true, spinnerSwitch), springPlaced)));

        // Shared by both outcomes of the UsedCoil test, so the key's placing is saved with or
        // without the spring.
        var keyPlaced = Checkpoint(192, "SHIP_CHRONOMETER_WINDER_KEY_PLACED");
        // The mirror of the spring's chain. Placing the key wakes the cog turner in both cases,
        // but its hint is turned on here when the spring is already in. With the spring missing no
        // new hint is given, and the spring's chain turns it on later.
        Chain(Dropped(53, keyReceiver, droppedKey), Place(193, droppedKey, winderKey, "Ship_Chronometer_Key_Placed"),
            When(Correct),
            Call<PuzzleItemReceiveInventory>(keyReceiver, r => r.SetSolved()),
            Active(194, cogTurner), Hint(195, false, keyReceiver), Node(196, new SetBool(), n => n.True(out UsedWinder)),
            Test(197, () => UsedCoil).On(n => n.True, Chain(Hint(198, true, cogTurner), keyPlaced)).On(n => n.False, keyPlaced));

        // The chronometer closes while the key locks spin and the camera waits a second; the clock wakes once it is shut.
        var close = Animation(103, "ChronometerClose", RoundTable, record: true);
        // The close is one node used in two chains. Steps written after it here go on at once, so
        // the key locks, the delay and the camera overlap with the closing; the next chain takes
        // its Finished output for what must wait.
        Chain(On<PuzzleItemSolvedEvent>(54, cogTurner), Lock(199, "ClockRearScrewsFace"), close, Active(200, buttonCombo),
            KeyLock(105, "SHIP_Chrono_Clockface_KeyLock_01_Spin", "Ship_Chrono_Clockface_KeyLock01"),
            KeyLock(106, "SHIP_Chrono_Clockface_KeyLock_02_Spin", "Ship_Chrono_Clockface_KeyLock02"),
            Delay(133, 1f, blockInput: true), Focus(201, Orbit));
        // Runs once the chronometer is shut. The slide button has been active since the opening
        // but becomes solvable here, and the clock gets its solution. Cog A's turning does not
        // block input and goes on until the slide button's chain in Pickups stops it by the same
        // clip name. The body's rotation is reset while the case is closed.
        Chain(close, When(nameof(PlaySavedAnimationAction.Finished)), Unlock(202, ClockTimeFace), Active(203, clock),
            Call<PuzzleItemClock>(clock, c => c.SetHasSolution(true)),
            Call<ChronometerSpringSlider>(slideButton, s => s.SetIsSolveable(true)),
            Animation(110, "SHIP_Chrono_CogA_Rotate", "Ship_Chrono_CogA", record: true, blockInput: false),
            Hint(204, true, clock),
            Call<PuzzleItemRotateBetweenPoints>(body, r => r.ResetRotation()),
            Checkpoint(205, "SHIP_CHRONOMETER_CLOCK_WOUND_UP"));
    }

    /// <summary>
    /// Plays a clip with PlayAnimation instead of the saved kind. The winding chain links two of
    /// these without waiting on either, so both locks spin together during the one-second delay.
    /// </summary>
    private GraphNode<PlayAnimation> KeyLock(int id, string clip, string target) =>
        Node(id, new PlayAnimation(), (n, o) => n.In(o, clip, 1f, WrapMode.Default, true), target);

    // Every solved report of the clock runs the time chain again.
    private void ClockTimeAndLidKey()
    {
        // The button combo was woken during winding but sits under this cover, so its hint is held
        // back until the cover has opened.
        Chain(On<PuzzleItemSolvedEvent>(55, clock), Unlock(206, KeyButtonFace), Focus(207, KeyButtonFace), Delay(134, 1f, blockInput: true),
            Animation(104, "SHIP_Chrono_Clockface_ButtonCover_Open", "Ship_Chrono_Clockface_ButtonCover", record: true),
            When(nameof(PlaySavedAnimationAction.Finished)), Hint(208, true, buttonCombo), Checkpoint(209, "SHIP_CHRONOMETER_CORRECT_TIME_SET"));
        // The key becomes active after its pop-up clip has finished, so it cannot be picked up
        // while still rising.
        Chain(On<PuzzleItemSolvedEvent>(56, buttonCombo), Animation(107, "SHIP_Chrono_Lid01Key_PopUp", lidKeyPickup, record: true),
            When(nameof(PlaySavedAnimationAction.Finished)), Active(210, lidKeyPickup), Save(211));
        Chain(On<PuzzleItemSolvedEvent>(57, lidKeyPickup), Active(212, lidKeyReceiver), Checkpoint(213, "SHIP_CHRONOMETER_SECOND_LID_KEY_PICKEDUP"));
        // Ends with the placed key awake; its solve is handled in SecondLidAndDisks.
        Chain(Dropped(58, lidKeyReceiver, droppedLidKey), Place(214, droppedLidKey, lidKeyPickup, lidKeyPlaced), When(Correct),
            Active(215, lidKeyPlaced), Hint(216, false, lidKeyReceiver),
            Save(217));
    }

    // The star becomes free only once the anchor's cutscene has ended on the hidden face.
    private void AnchorAndStar()
    {
        // The anchor can be taken from the opening on, and its receiver wakes with the pickup.
        // This branch has to be finished before the lid can open, because it is what frees the
        // star.
        Chain(On<PuzzleItemSolvedEvent>(59, anchorPickup), Active(218, anchorReceiver), Checkpoint(219, "SHIP_ANCHOR_PICKEDUP"));
        // Kept in a local because the drop chain ends with it and the following chain continues
        // from its Finished output.
        var cutscene = Cutscene(220, "Cutscene_AnchorDrop", "ShipHiddenStarFace", false, 2f, Smooth, 1f);
        Chain(Dropped(60, anchorReceiver, droppedAnchor), Place(221, droppedAnchor, anchorPickup, "Ship_Anchor_Placed"),
            When(Correct),
            State(222, States.Hidden, anchorReceiver), Unlock(223, "ShipHiddenStarFace"), cutscene);
        Chain(cutscene, When(nameof(TriggerCutsceneAction.Finished)), Active(224, starPickup), Checkpoint(225, "SHIP_MINISHIP_PART3_ANCHOR_PLACED"));
        // The lid wakes after its clip ends. Neither the clip nor this chain is saved; the first
        // checkpoint comes with the lid's own solve. The ring shown here is hidden again in
        // NullPyramid.
        Chain(On<PuzzleItemSolvedEvent>(61, starPlaced), Focus(226, "ChronometerOpenLidFace"), When(nameof(FocusOnFaceAction.Finished)),
            Show(227, "Ship_Chrono_MainRing"), Animation(120, "SHIP_Chronometer_Lid_Open", lid02, record: false),
            When(nameof(PlaySavedAnimationAction.Finished)), Active(228, lid02), Hint(229, false, starPlaced));
    }

    private void Pickups()
    {
        // Despite the face's name, what wakes here is the winder key. The spring has been active
        // since the opening.
        Chain(On<PuzzleItemSolvedEvent>(62, spinnerSwitch), Focus(230, CoilFace), When(nameof(FocusOnFaceAction.Finished)),
            Animation(114, "SHIP_Chronometer_Spinner_Open", "Ship_Chronometer_Spinner", record: true), When(nameof(PlaySavedAnimationAction.Finished)),
            Unlock(231, CoilFace), Active(232, winderKey), Save(233));
        Chain(On<PuzzleItemSolvedEvent>(63, spring), Hint(234, true, coilReceiver), Checkpoint(235, "SHIP_COIL_PICKEDUP"));
        // Shared by both outcomes of the test below, so picking up the key is saved either way.
        var keyPicked = Checkpoint(236, "SHIP_CHRONOMETER_WINDERKEY_PICKEDUP");
        // With the spring already placed, the hint moves to the key receiver. Otherwise nothing is
        // hinted here, and the spring's chain reads GotWinder when its turn comes. The flag is set
        // before the checkpoint.
        Chain(On<PuzzleItemSolvedEvent>(64, winderKey), Node(237, new SetBool(), n => n.True(out GotWinder)),
            Test(238, () => UsedCoil).On(n => n.True, Chain(Hint(239, true, keyReceiver), keyPicked)).On(n => n.False, keyPicked));
        Chain(On<PuzzleItemSolvedEvent>(65, screwdriver), Hint(240, true, screw), Checkpoint(241, "SHIP_CHRONOMETER_SCREWDRIVER_PICKEDUP"));
        Chain(On<PuzzleItemSolvedEvent>(66, panelTouch), Message(242, "SHIP_CHRONOMETER_WINDER_PANEL_TOUCH"));
        // The cogs turn while the player goes on; cog A's turning stops, recorded, once they are in place.
        Chain(On<PuzzleItemSolvedEvent>(67, slideButton),
            Animation(111, "CogsRotateIntoPosition", "Ship_Chrono_Cogs", record: true, blockInput: false), When(nameof(PlaySavedAnimationAction.Finished)),
            Node(243, new StopSavedAnimationAction(), (n, o) => n.In(o, "SHIP_Chrono_CogA_Rotate"), "Ship_Chrono_CogA"), Save(244));
    }

    // The eyepiece comes off behind a white flash; any first putting-on of the eyepiece is noted.
    private void SecondLidAndDisks()
    {
        // The clock's faces are locked after the half lid has closed over them, and the disks wake
        // after their own face is unlocked, so the player is not left with both sets of puzzles
        // open.
        Chain(On<PuzzleItemSolvedEvent>(68, lidKeyPlaced), Hide(246, lidKeyPlaced), Focus(247, Orbit), When(nameof(FocusOnFaceAction.Finished)),
            Animation(108, "SHIP_Chronometer_HalfLid_Close", "Ship_ChronometerLid01", record: true), When(nameof(PlaySavedAnimationAction.Finished)),
            Lock(248, KeyButtonFace, ClockTimeFace, "ChronometerLampBezelFace"), Unlock(249, secondLidFace, "ChronometerLidMirrorFace"),
            Active(250, disks), Hint(251, true, clock), Checkpoint(252, "SHIP_CHRONOMETER_SECOND_LID_OPENED"));
        // The eyepiece is taken off after the fade-out has finished and before the fade-in starts;
        // moved to either side, the change would be seen. The cap wakes when the hidden panel's
        // clip has ended.
        Chain(On<PuzzleItemSolvedEvent>(69, disks),
            Node(253, new FadeScreenAction(), n => n.FadeOut(0.5f, White)), When(nameof(FadeScreenAction.FadeOutFinished)),
            Call<Goggles>(goggles, g => g.Deactivate()),
            Node(254, new FadeScreenAction(), n => n.FadeIn(0.5f, White)), When(nameof(FadeScreenAction.FadeInFinished)),
            Delay(138, 0.5f, blockInput: true), Focus(255, Orbit), When(nameof(FocusOnFaceAction.Finished)),
            Animation(109, "SHIP_Chronometer_Lid_HiddenPanel_Open", lid02, record: true), When(nameof(PlaySavedAnimationAction.Finished)),
            Active(256, pyramidCap), Checkpoint(257, "SHIP_CHRONOMETER_GOGGLE_DISKS_SOLVED"));
        // The test has no link for true, so later activations of the eyepiece stop there.
        Chain(On<Goggles>(70, goggles).Event(nameof(Goggles.OnActivated)),
            Test(258, () => ChronometerGogglePuzzleFound).On(n => n.False, Node(259, new SetBool(), n => n.True(out ChronometerGogglePuzzleFound))));
        var focus = Node(260, new SetBool(), n => n.True(out secondLidFocussed));
        var lidFace = On<Face>(71, secondLidFace);
        Chain(lidFace.Event(nameof(Face.OnFocussed)), focus);
        Chain(lidFace.Event(nameof(Face.OnUnfocussed)), focus.Input(n => n.False(out secondLidFocussed)));
    }

    // The chronometer-solved cutscene runs on by itself; the five seconds count from its start.
    private void NullPyramid()
    {
        // Starts when the found message is dismissed, not at the pickup, so the cutscene does not
        // run under an open message. The two clips follow each other, and the chronometer's faces
        // are locked after both, when the null table takes over.
        Chain(On<InventoryItemPickup>(72, pyramidCap).Event(nameof(InventoryItemPickup.MessageDismissed)),
            Cutscene(261, "Cutscene_ChronometerSolved", "NullCenterTableFace", false, 2f, Smooth, Smooth), Delay(135, 5f, blockInput: true),
            Animation(112, "SHIP_Chronometer_Solved", "Ship_Chronometer", record: true), When(nameof(PlaySavedAnimationAction.Finished)),
            Animation(113, "SHIP_Slide04_Slide", "Ship_Slide04", record: true), When(nameof(PlaySavedAnimationAction.Finished)),
            Lock(262, Orbit, "ChronometerLidKeyholeFace"), Unlock(263, "NullCenterTableFace"), Hide(264, "Ship_Chrono_MainRing"),
            Active(265, pyramidTop), Checkpoint(266, "SHIP_CHRONOMETER_NULLPYRAMID_COLLECTED"));
        // The cap shows nothing of its own when it is placed.
        Chain(Dropped(73, pyramidTop, droppedCap),
            Node(267, new PlaceInventoryItemIfCorrectAction(), (n, o) => n.In(o[0], o[1], true, null, ""), droppedCap, pyramidCap),
            When(Correct),
            Show(268, "Ship_SlideWhole", "Ship_Pyraid_NodeMain", "Ship_Null"),
            Hide(269, "Ship_Slide01", "Ship_Slide02", "Ship_Slide04", "Ship_Slide03", "Ship_RoundTable_NullHole"),
            Animation(116, "NullPyramidOpen", RoundTable, record: true), When(nameof(PlaySavedAnimationAction.Finished)),
            Animation(117, "SHIP_Null_Raise", "Ship_Null", record: true), When(nameof(PlaySavedAnimationAction.Finished)),
            Active(270, keyBase),
            // The mood node has no output: the hint step leads to it and then to the checkpoint.
            Hint(271, false, pyramidTop).Then(Node(272, new SwitchAmbientMoodAction(), n => n.In("ShipLevel4")),
                Checkpoint(273, "SHIP_CHRONOMETER_NULLPYRAMIDPLACED")));
    }

    // The crystal shows as the null-pickup cutscene starts and wakes when it ends; its solve ends the level.
    private void NullElementAndCrystal()
    {
        // Made ahead of its chain because it ends that chain and then leads to two steps of its
        // own.
        var fadeIn = Node(277, new FadeScreenAction(), n => n.FadeIn(0.3f, White));
        var pickedUp = Cutscene(278, "Cutscene_NullPickedUp", "NullSymbolAlignFace", false, 0f, Smooth, 1f);
        // The gem's spin is not waited for, so the two-second delay, which does block input,
        // covers its start. The eyepiece goes on and the null element is enabled while the screen
        // is white.
        Chain(On<PuzzleItemSolvedEvent>(74, keyBase), Show(274, "Null_Glow_01", "Null_Glow_02", "Null_Glow_03"),
            Animation(118, "TUT_NULL_Open", "Ship_Null", record: true), When(nameof(PlaySavedAnimationAction.Finished)),
            Animation(119, "TUT_NULL_Gem_Spin", "Ship_Null", record: true, blockInput: false), Delay(136, 2f, blockInput: true),
            Node(275, new FadeScreenAction(), n => n.FadeOut(0.3f, White)), When(nameof(FadeScreenAction.FadeOutFinished)),
            Call<Goggles>(goggles, g => g.Activate()), Call<NullElement>("NullElement", e => e.EnableNULL(true)), fadeIn);
        // Both steps hang on the fade-in's plain output, not on its finished one, so the cutscene
        // begins while the white is still clearing.
        fadeIn.Then(pickedUp, Show(276, crystal));
        // The flicker started here lasts until the crystal's solve turns it off.
        Chain(pickedUp, When(nameof(TriggerCutsceneAction.Finished)), Call<NullElement>("NullElement", e => e.EnableHUBWorldFlicker(true)),
            Active(279, crystal));
        // The fifteen seconds count from the cutscene's start, since nothing waits for its end.
        // The one-second fade follows, so the level completes about sixteen seconds after the
        // cutscene begins, with the screen already black.
        On<PuzzleItemSolvedEvent>(75, crystal).Then(
            Call<NullElement>("NullElement", e => e.EnableHUBWorldFlicker(false)),
            Chain(Hide(280, "TUT_FinalSymbol02", crystal), Show(281, "HUB_Doorway"),
                Cutscene(282, "Cutscene_HUBSymbolsAligned", "LevelCompleteFace", false, 2f, Smooth, Smooth), Delay(137, 15f, blockInput: true),
                Node(283, new FadeScreenAction(), n => n.FadeOut(1f, Black)), When(nameof(FadeScreenAction.FadeOutFinished)),
                Node(284, new LevelCompleteAction(), n => n.In())));
    }
}

// The chronometer's host, like the root's, passes the physics step on.
public sealed partial class Ship_Chronograph_Component : GraphComponent<Ship_Chronograph>
{
    /// <summary>
    /// Replaces the inherited step instead of adding to it: the base version is not called, so
    /// whatever this host needs on a physics step has to go through ForwardPhysicsStep.
    /// </summary>
    protected override void FixedUpdate() => ForwardPhysicsStep();
}
