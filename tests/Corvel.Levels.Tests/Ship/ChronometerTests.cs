/*
 * Plays the chronometer by simulated input from the anchor to the end of the level and checks the
 * journal, the hints and the saved progress. The Play helpers each take up the scene where the one
 * before left it and compare each step with its exact entries, through Expect. Steps holds bare
 * actions in a similar order, under names, for the reload and free-play tests, which look at
 * checkpoints and the ending instead. The run and play fields must be set, by Start or by the test
 * itself, before any helper is called.
 */
using Corvel.Engine;
using Corvel.Game;
using Corvel.Testing;
using static Corvel.Levels.Tests.Ship.ShipChronometer;

namespace Corvel.Levels.Tests.Ship;

/// <summary>
/// The chronometer, the ship's last section, played by hand after the chest on a new game, to the level's end.
/// The hints the chains offer are checked on the items themselves; which of them the hint manager shows next is
/// its own business, so the journal comparisons leave its lines out.
/// </summary>
public sealed class ChronometerTests() : WorldTest(ShipRun.Options)
{
    /// <summary>
    /// The four flags are looked up in the save under this text, so it has to match the section's
    /// saved identifier exactly.
    /// </summary>
    private const string Owner = "logic_Ship_Chronograph_Ship_Chronograph_14";

    private ShipRun run = null!;
    private ShipPlay play = null!;

    /// <summary>
    /// Brings a new game to the chronometer's opening. The test that counts End does this work
    /// itself, because it has to subscribe before PlayToTheChronometer runs and the event is
    /// raised.
    /// </summary>
    private void Start(bool freePlay = false)
    {
        run = ShipRun.Start(Tw, newGame: true, freePlay);
        play = new ShipPlay(run);
        PlayToTheChronometer(run, play);
        run.AssertQuiet();
    }

    private PuzzleItemBase Item(string path) => run.Find<PuzzleItemBase>(path);

    /// <summary>
    /// True while the HUD's strip has an object of exactly this name. Used after a placement to
    /// show the item was taken, and after a refused drop to show it was kept.
    /// </summary>
    private bool Holds(string item) => run.Find<InventoryPanel>("/HUD UI Root (2D)/InventoryStrip").Items.Any(i => i.name == item);

    private bool HintOn(string path) => Item(path).HintAvailable;

    /// <summary>
    /// Drops entries that begin with "hint " and the exact entry "no hint". For example, "hint
    /// Ship_Chest_DKeyReceiver" goes while "checkpoint SHIP_COIL_PICKEDUP" stays. The space in the
    /// prefix keeps other words that start the same way.
    /// </summary>
    private static bool NotHints(string entry) => !entry.StartsWith("hint ", StringComparison.Ordinal) && entry != "no hint";

    /// <summary>
    /// Marks the journal, acts, waits for the scene to settle and compares the entries since the
    /// mark, in order and with none left over. A clip that outlasts the wait reports its end in the
    /// next step's list, so steps that follow each other can't be swapped freely.
    /// </summary>
    private void Expect(string step, Action act, params string[] expected) => Tw.Step(step, () =>
    {
        var mark = run.Journal.Mark();
        act();
        play.WaitSettled();
        // Two more steps after settling let late entries count for this step instead of turning up
        // in the next one.
        Tw.Step(2);
        Assert.Equal(expected, run.Journal.Since(mark).Where(NotHints));
    });

    /// <summary>From the anchor to the clock turned onto its back, each reaction against its journal.</summary>
    private void PlayToTheRearPanel()
    {
        // The camera is already under the box, so looking there records no focus entry. Steps that
        // do move the camera list one, which makes these lists depend on where the previous step
        // left it.
        Expect("the anchor picked up under the box, where the round table's end left the camera: its receiver wakes, a checkpoint", () =>
        {
            play.Look(UnderBox);
            play.PickUp(UnderBox + "/Ship_Anchor_Pickup");
        },
            "Ship_Anchor_Pickup Hidden", "Ship_Anchor_Pickup solved", "Ship_Anchor_Pickup hidden",
            "Ship_Anchor_Receiver Active", "checkpoint SHIP_ANCHOR_PICKEDUP", "save requested slot 0");
        // The anchor's receiver takes its item once and then leaves play. The star becomes Active
        // only through this step, so the pickup below can't come earlier.
        Expect("the anchor hung on the miniature ship: its receiver leaves play, the star's face opens, the anchor's cutscene ends there and frees the star",
            () =>
            {
                play.Look("/RoomMainFace");
                play.DragFromStrip("Ship_Anchor_Pickup", R + "Ship_Anchor_Receiver");
            },
            "focus RoomMainFace", "Ship_Anchor_Placed shown", "Ship_Anchor_Receiver Hidden", "ShipHiddenStarFace unlocked", "block 1", "block 0",
            "focus ShipHiddenStarFace", "Ship_Chronometer_StarPickup Active", "checkpoint SHIP_MINISHIP_PART3_ANCHOR_PLACED", "save requested slot 0");
        // Hidden with a capital is the puzzle state, in line with Active, while lower-case hidden
        // is the object disappearing from view. A pickup records the state first, then solved,
        // then the disappearance.
        Expect("the star picked up: its receiver wakes, a checkpoint", () => PickUpTheStar(play),
            "Ship_Chronometer_StarPickup Hidden", "Ship_Chronometer_StarPickup solved", "Ship_Chronometer_StarPickup hidden",
            "Ship_Chronometer_StarReceiver Active", "checkpoint SHIP_MINISHIP_PART3_CHRONOMETER_FRONT_KEY_PICKDUP", "save requested slot 0");
        Expect("the star placed: shown and woken, the receiver's hint off, a save", () => PlaceTheStar(play),
            "focus ChronometerUnlockLidFace", "Ship_Chronometer_StarPlaced shown", "Ship_Chronometer_StarPlaced Active", "save requested slot 0");
        // Both halves must be false: the star has left the strip, and its receiver no longer
        // offers a hint.
        Assert.False(Holds("Ship_Chronometer_StarPickup") || HintOn(R + "ChronometerUnlockLidFace/Ship_Chronometer_StarReceiver"));
        // The input is held twice here, once for the camera and once for the lid's clip. The main
        // ring appears between the two, before the lid starts to move.
        Expect("the star turned: the camera to the open lid, then the main ring, the lid's opening, the lid woken; no save", () => TurnTheStar(play),
            "Ship_Chronometer_StarPlaced solved", "block 1", "focus ChronometerOpenLidFace", "block 0", "Ship_Chrono_MainRing shown", "block 1",
            "Ship_ChronometerLid02 plays SHIP_Chronometer_Lid_Open", "Ship_ChronometerLid02 still", "block 0", "Ship_ChronometerLid02 Active");
        Assert.False(HintOn(R + "ChronometerUnlockLidFace/Ship_Chronometer_StarPlaced"));
        // The block falls to 0 only at the very end, so the faces open, the items wake and the
        // save is requested before the player can act again.
        Expect("the lid lifted: the four faces open and the three items wake while the camera is still on its way", () => OpenTheLid(play),
            "Ship_ChronometerLid02 solved", "block 1", "focus OrbitChronometerFace", "ChronometerLampBezelFace unlocked", "ChronometerKeyPickupFace unlocked",
            "ChronometerClockTimeFace unlocked", "ChronometerLidKeyholeFace unlocked", "Ship_Chronometer_Bezel Active", "Ship_Chronometer_Spinner_switch Active",
            "Ship_Chrono_Clockface_Spinner Active", "checkpoint SHIP_CHRONOMETER_LID_OPENED", "save requested slot 0", "block 0");
        // One hold spans the whole reaction, and the wait and the flip each add another on top, so
        // the count runs 1, 2, 1, 2, 1 and reaches 0 only after the save. The clock face's
        // spinner, awake since the lid opened, is put out of play here and returns only when the
        // clock has been wound.
        Expect("the bezel turned: a second's wait, the centre flips, then the bolt wakes and the clock face is put away", () => TurnTheBezel(play),
            "focus ChronometerLampBezelFace", "Ship_Chronometer_Bezel solved", "block 1", "focus OrbitChronometerFace", "block 2", "block 1", "block 2",
            "Ship_RoundTableParent plays SHIP_Chronometer_Center_Flip", "Ship_RoundTableParent still", "block 1", "ChronometerUnlockBackOfClockFace unlocked",
            "Ship_Chrono_Bolt Active", "ChronometerClockTimeFace locked", "Ship_Chrono_Clockface_Spinner Hidden", "checkpoint SHIP_CHRONOMETER_CLOCKFACE_UNLOCKED",
            "save requested slot 0", "block 0");
        // The bolt's face locks only after the body is awake on the next face, so the way forward
        // is open before the way back closes.
        Expect("the bolt drawn: a second's wait, the body pops open and wakes; no checkpoint, no save", () => DrawTheBolt(play),
            "focus ChronometerUnlockBackOfClockFace", "Ship_Chrono_Bolt solved", "block 1", "focus ChronometerOpenClockBackFace", "block 2", "block 1", "block 2",
            "Ship_Chrono_Body plays SHIP_Chrono_Body_PopOpen", "Ship_Chrono_Body still", "block 1", "Ship_Chrono_Body Active",
            "ChronometerUnlockBackOfClockFace locked", "block 0");
        // The rear face's items wake here, and the checkpoint is one of the three from which the
        // reload theory plays on.
        Expect("the body turned onto its back: the rear face opens, its three items wake, the sliders' hint, a checkpoint", () => TurnTheBodyOver(play),
            "Ship_Chrono_Body solved", "block 1", "focus OrbitChronometerFace", "ClockRearScrewsFace unlocked", "Ship_Chrono_Screw01 Active",
            "Chrono_Panel_Touch Active", "Ship_Chronometer_Key_Receiver Active", "checkpoint SHIP_CHRONOMETER_CLOCK_FLIPPED_ONTO_BACK", "save requested slot 0",
            "block 0");
        Assert.True(HintOn(R + "Ship_Chrono_Slider_Combo"));
        Expect("the spring picked up: its receiver's hint, a checkpoint", () => PickUpTheSpring(play),
            "focus ChronometerSideHiddenCogPanelFace", "Ship_Chrono_Spring_hidden Hidden", "Ship_Chrono_Spring_hidden solved", "Ship_Chrono_Spring_hidden hidden",
            "checkpoint SHIP_COIL_PICKEDUP", "save requested slot 0");
        Assert.True(HintOn(Rear + "Ship_Chrono_Coil_Receiver"));
        // The two refusals have different causes. The spring's own receiver is still asleep and
        // wakes only when the panel opens, while the winder key's receiver is awake but expects
        // another item. Neither drop may record anything beyond the camera's move.
        Expect("the spring dropped on its receiver before the panel is open, and on the winder key's receiver: nothing is placed", () =>
        {
            PlaceTheSpring(play);
            play.DragFromStrip("Ship_Chrono_Spring_hidden", Rear + "Ship_Chronometer_Key_Receiver");
        },
            "focus ClockRearScrewsFace");
        // The spring has to stay in the strip, since later steps place it for real.
        Assert.True(Holds("Ship_Chrono_Spring_hidden"));
    }

    /// <summary>From the side sliders to the spring panel opened.</summary>
    private void PlayToTheOpenPanel()
    {
        // The combination is solved only with the second slider, and its panel opens after that.
        // The count runs 1, 2, 1, 2, 1, 0 as for the bezel, with the wait and the clip each adding
        // a hold.
        Expect("both sliders at their ends: the screwdriver's face opens, a second's wait, its panel opens, the screwdriver wakes, a save",
            () => PushTheSliders(play),
            "focus ChronometerSideHiddenScrewdriverSliderFaceA", "Ship_Chrono_SliderA solved", "focus ChronometerSideHiddenScrewdriverSliderFaceB",
            "Ship_Chrono_SliderB solved", "Ship_Chrono_Slider_Combo solved", "ChronometerSideHiddenScrewdriverFace unlocked", "block 1",
            "focus ChronometerSideHiddenScrewdriverFace", "block 2", "block 1", "block 2", "Ship_Chronometer plays SHIP_Chronometer_HiddenScrewdriverPanel_Open",
            "Ship_Chronometer still", "block 1", "Ship_Chrono_Screwdriver_Pickup Active", "save requested slot 0", "block 0");
        Expect("the screwdriver picked up: the screw's hint, a checkpoint", () => PickUpTheScrewdriver(play),
            "Ship_Chrono_Screwdriver_Pickup Hidden", "Ship_Chrono_Screwdriver_Pickup solved", "Ship_Chrono_Screwdriver_Pickup hidden",
            "checkpoint SHIP_CHRONOMETER_SCREWDRIVER_PICKEDUP", "save requested slot 0");
        Assert.True(HintOn(Rear + "Ship_Chrono_Screw01"));
        Expect("the panel over the winder touched before the screw is out: its message, and its dismissal changes nothing", () =>
        {
            // Rear ends with the slash that joins it to the names below it. The range drops that
            // one character, which leaves the path of the face itself.
            play.Look(Rear[..^1]);
            play.Tap(Rear + "Chrono_Panel_Touch");
            // The text is read while the message is up, before it is dismissed.
            Assert.Equal("SHIP_CHRONOMETER_WINDER_PANEL_TOUCH", run.Find<MessageBox>("/HUD UI Root (2D)/MessageBox").Text);
            play.DismissMessage();
        },
            "focus ClockRearScrewsFace", "Chrono_Panel_Touch solved", "AnimRoot plays MessageBoxAppear", "AnimRoot plays MessageBoxDisappear");
        // AnimRoot's entry is the closing clip of the message in the step before, which ends
        // during this one. The panel's touch item leaves play together with the screw, so the
        // message belongs only to the time before the screwdriver is in.
        Expect("the screwdriver in the screw: shown and woken, the screw and the panel touch Hidden, a checkpoint", () => UseTheScrewdriver(play),
            "AnimRoot still", "Ship_Chrono_Screwdrive_Placed01 shown", "Ship_Chrono_Screwdrive_Placed01 Active", "Ship_Chrono_Screw01 Hidden",
            "Chrono_Panel_Touch Hidden", "checkpoint SHIP_CHRONOMETER_SCREWDRIVER_PLACED", "save requested slot 0");
        Assert.False(HintOn(Rear + "Ship_Chrono_Screw01"));
        // Both objects vanish before the panel's clip starts, and the panel can be tapped only
        // once the clip is still and it has become Active.
        Expect("the screwdriver turned: it and the screw vanish at once, the panel unscrews, then wakes; no save",
            () => play.Tap(Rear + "Ship_Chrono_Screwdrive_Placed01"),
            "Ship_Chrono_Screwdrive_Placed01 solved", "Ship_Chrono_Screw01 hidden", "Ship_Chrono_Screwdrive_Placed01 hidden", "block 1",
            "Ship_Chrono_Panel plays SHIP_Chrono_Panel_Unscrew", "Ship_Chrono_Panel still", "block 0", "Ship_Chrono_Panel Active");
        // This wakes the receiver that refused the spring earlier. The save requested here is the
        // first since the screwdriver was placed, because turning it requests none.
        Expect("the panel opened: the spring's receiver wakes in the same call as the checkpoint", () => play.Tap(Rear + "Ship_Chrono_Panel"),
            "Ship_Chrono_Panel solved", "Ship_Chrono_Coil_Receiver Active", "checkpoint SHIP_CHRONOMETER_SPRING_PANEL_OPENED", "save requested slot 0");
    }

    /// <summary>
    /// Needs the spring attached and the winder key placed, in whichever order. It ends with the
    /// clock set and cog A at rest, and is shared by the full playthrough and the winder theory.
    /// </summary>
    private void WindAndSetTheTime()
    {
        // The buttons wake while the chronometer is still closing, but the clock face waits until
        // all three clips are still. Cog A starts to turn after that and has no end entry here,
        // because it keeps turning until the slide button is pushed home.
        Expect("the winder wound: the chronometer closes while the buttons wake and the key locks spin; once shut the clock wakes with a solution, the cog turns, the body's rotation is reset and a checkpoint; a second on the camera goes round",
            () => Wind(play),
            "Ship_Chrono_CogTurner solved", "ClockRearScrewsFace locked", "block 1", "Ship_RoundTableParent plays ChronometerClose",
            "Ship_Chrono_Clockface_ButtonCombo Active", "Ship_Chrono_Clockface_Button01 Active", "Ship_Chrono_Clockface_Button02 Active",
            "Ship_Chrono_Clockface_KeyLock01 plays SHIP_Chrono_Clockface_KeyLock_01_Spin", "Ship_Chrono_Clockface_KeyLock02 plays SHIP_Chrono_Clockface_KeyLock_02_Spin",
            "block 2", "Ship_RoundTableParent still", "Ship_Chrono_Clockface_KeyLock01 still", "Ship_Chrono_Clockface_KeyLock02 still", "block 1",
            "ChronometerClockTimeFace unlocked", "Ship_Chrono_Clockface_Spinner Active", "Ship_Chrono_CogA plays SHIP_Chrono_CogA_Rotate",
            "checkpoint SHIP_CHRONOMETER_CLOCK_WOUND_UP", "save requested slot 0", "block 0", "block 1", "focus OrbitChronometerFace", "block 0");
        // The journal does not show the reset of the body's rotation or the clock receiving its
        // solution, so both are read from the items themselves.
        var body = run.Find<PuzzleItemRotateBetweenPoints>(R + "ChronometerOpenClockBackFace/Ship_Chrono_Body");
        Assert.Equal(0f, body.GetAbsoluteRotation());
        Assert.True(run.Find<PuzzleItemClock>(R + "ChronometerClockTimeFace/Ship_Chrono_Clockface_Spinner").HasSolution);
        // The slide button has been Active since the opening. Being solveable is a separate
        // property, and it is checked here before the push further down relies on it.
        Assert.True(run.Find<ChronometerSpringSlider>(CogPanel + "Ship_Chronometer_SlideButton02").IsSolveable);
        Assert.True(HintOn(R + "ChronometerClockTimeFace/Ship_Chrono_Clockface_Spinner"));
        // The block count follows the same course as for the bezel: the outer hold lasts until
        // after the save, with the wait and the cover's clip on top of it.
        Expect("the clock set to the time: its buttons' face opens, a second's wait, the cover opens, the buttons' hint, a checkpoint", () => SetTheTime(play),
            "focus ChronometerClockTimeFace", "Ship_Chrono_Clockface_Spinner solved", "ChronometerClockTimeKeyButtonFace unlocked", "block 1",
            "focus ChronometerClockTimeKeyButtonFace", "block 2", "block 1", "block 2",
            "Ship_Chrono_Clockface_ButtonCover plays SHIP_Chrono_Clockface_ButtonCover_Open", "Ship_Chrono_Clockface_ButtonCover still", "block 1",
            "checkpoint SHIP_CHRONOMETER_CORRECT_TIME_SET", "save requested slot 0", "block 0");
        Assert.True(HintOn(KeyButtons + "Ship_Chrono_Clockface_ButtonCombo"));
        // There are no block entries, so the player keeps control while the cogs turn. The last
        // still entry ends cog A's clip, which was started by the winding several steps back.
        Expect("the side slide button pushed home: the cogs turn without holding the input, then cog A's turning stops, a save", () =>
        {
            play.Look(CogPanel[..^1]);
            // Steps repeats this drag with the same numbers, so a change to one has to be made to
            // the other.
            play.DragTo(CogPanel + "Ship_Chronometer_SlideButton02", CogPanel[..^1], new Vector3(0.8f, -0.8f, -0.5f));
        },
            "focus ChronometerSideHiddenCogPanelFace", "Ship_Chronometer_SlideButton02 solved", "Ship_Chrono_Cogs plays CogsRotateIntoPosition",
            "Ship_Chronometer_SlideButton02 Hidden", "Ship_Chrono_Cogs still", "Ship_Chrono_CogA still", "save requested slot 0");
    }

    /// <summary>
    /// Needs the clock set, since that opens the cover over the buttons. It runs from the buttons
    /// to the disks and leaves the cap Active for the finale.
    /// </summary>
    private void PlayTheSecondLid()
    {
        // The combination's solved entry comes between those of the two buttons: it is completed
        // by the second button before that button's own entry is written.
        Expect("the buttons pressed: the lid key pops up, then wakes, a save", () => PressTheButtons(play),
            "focus ChronometerClockTimeKeyButtonFace", "Ship_Chrono_Clockface_Button01 solved", "Ship_Chrono_Clockface_ButtonCombo solved",
            "Ship_Chrono_Clockface_Button02 solved", "block 1", "Ship_Chrono_Lid01Key_Pickup plays SHIP_Chrono_Lid01Key_PopUp", "Ship_Chrono_Lid01Key_Pickup still",
            "block 0", "Ship_Chrono_Lid01Key_Pickup Active", "save requested slot 0");
        Expect("the lid key picked up: its keyhole wakes, a checkpoint", () => PickUpTheLidKey(play),
            "Ship_Chrono_Lid01Key_Pickup Hidden", "Ship_Chrono_Lid01Key_Pickup solved", "Ship_Chrono_Lid01Key_Pickup hidden", "Ship_Chrono_Lid01Key_Receiver Active",
            "checkpoint SHIP_CHRONOMETER_SECOND_LID_KEY_PICKEDUP", "save requested slot 0");
        Expect("the lid key in its keyhole: shown and woken, the keyhole's hint off, a save", () => PlaceTheLidKey(play),
            "focus ChronometerLidKeyholeFace", "Ship_Chrono_Lid01Key_Placed shown", "Ship_Chrono_Lid01Key_Placed Active", "save requested slot 0");
        Assert.False(Holds("Ship_Chrono_Lid01Key_Pickup") || HintOn(R + "ChronometerLidKeyholeFace/Ship_Chrono_Lid01Key_Receiver"));
        // The key disappears at once, but the three clock faces lock only after the half lid is
        // still. The second lid and the mirror open in the same stretch, so the disks can be
        // reached as soon as the block is gone.
        Expect("the lid key turned: hidden, the camera round, the half lid closes, then the clock faces lock and the disks wake", () => TurnTheLidKey(play),
            "Ship_Chrono_Lid01Key_Placed solved", "Ship_Chrono_Lid01Key_Placed hidden", "block 1", "focus OrbitChronometerFace", "block 0", "block 1",
            "Ship_ChronometerLid01 plays SHIP_Chronometer_HalfLid_Close", "Ship_ChronometerLid01 still", "block 0", "ChronometerLampBezelFace locked",
            "ChronometerClockTimeFace locked", "ChronometerClockTimeKeyButtonFace locked", "ChronometerSecondLidFace unlocked", "ChronometerLidMirrorFace unlocked",
            "Ship_ChronometerLid01_Combo Active", "Ship_ChronometerLid01_Disks Active", "checkpoint SHIP_CHRONOMETER_SECOND_LID_OPENED", "save requested slot 0");
        // The eyepiece goes on by its button so that the disks' reaction has something to take
        // off. Without this, the check after that step would prove nothing.
        play.ClickHud("/HUD UI Root (2D)/GogglesButton");
        Assert.True(Goggles.Instance!.Active);
        // The input is held in three stretches. The first reaches 2 twice before falling to 0,
        // then one hold covers the camera and another the hidden panel's clip. The cap wakes only
        // after the third.
        Expect("the disks set: white, the eyepiece off, clear, half a second, the camera round, the hidden panel opens, the cap wakes, a checkpoint",
            () => SetTheDisks(play),
            "focus ChronometerSecondLidFace", "Ship_ChronometerLid01_Combo solved", "Ship_ChronometerLid01_Disks solved", "block 1", "block 2", "block 1",
            "block 2", "block 1", "block 0", "block 1", "focus OrbitChronometerFace", "block 0", "block 1",
            "Ship_ChronometerLid02 plays SHIP_Chronometer_Lid_HiddenPanel_Open", "Ship_ChronometerLid02 still", "block 0", "Ship_Pyramid_Cap Active",
            "checkpoint SHIP_CHRONOMETER_GOGGLE_DISKS_SOLVED", "save requested slot 0");
        Assert.False(Goggles.Instance.Active);
    }

    /// <summary>The cap, the pyramid, the null element and the crystal, to the level-complete menu 15 s and a 1 s fade after the closing cutscene.</summary>
    private void PlayTheFinale()
    {
        // Assigned inside the step's action and read once Expect has returned, which is why it is
        // declared out here.
        var solvedAfter = 0.0;
        Expect("the cap picked up and its message closed: the chronometer-solved cutscene, five seconds, the chronometer and the slide, then the faces change and the pyramid's top wakes",
            () =>
            {
                PickUpTheCap(play);
                // Picking up the cap also closes its message, so the cutscene is already current
                // when that call returns. With no cutscene the comparison meets null and fails as
                // an assertion, not with an exception.
                Assert.Equal("Cutscene_ChronometerSolved", run.Controller.CurrentCutscene?.cutsceneName);
                var started = Tw.World.Time.Time;
                var chronometer = run.Find<Corvel.Engine.Animation>("/RoundTable/UnderBoxFace/Ship_Chronometer");
                // The clip is expected after five seconds, so a limit of ten lets a late start be
                // measured and reported by the range check, while a missing one still ends the
                // wait.
                Tw.Until("the chronometer's solved clip starts", () => chronometer.IsPlaying("SHIP_Chronometer_Solved"), 10f);
                solvedAfter = Tw.World.Time.Time - started;
            },
            "focus ChronometerOpenLidFace", "Ship_Pyramid_Cap Hidden", "Ship_Pyramid_Cap solved", "Ship_Pyramid_Cap hidden", "block 1", "block 2", "block 1",
            "block 2", "Ship_Chronometer plays SHIP_Chronometer_Solved", "Ship_Chronometer still", "block 1", "block 2", "Ship_Slide04 plays SHIP_Slide04_Slide",
            "Ship_Slide04 still", "block 1", "OrbitChronometerFace locked", "ChronometerLidKeyholeFace locked", "NullCenterTableFace unlocked",
            "Ship_Chrono_MainRing hidden", "Ship_Pyramid_Top_Receiver Active", "checkpoint SHIP_CHRONOMETER_NULLPYRAMID_COLLECTED", "save requested slot 0",
            "block 0", "focus NullCenterTableFace");
        // The dialog's dismissal started the cutscene a frame before the count began.
        Assert.InRange(solvedAfter, 5f - 0.1f, 5f + 0.05f);
        // The music manager has to exist before the cap is placed, because the mood set by that
        // step is read back from its Instance afterwards.
        MusicManager.CreateSceneObject(Tw.World.Scenes.LoadTemplate("Templates/MusicManager")!);
        // The table is exchanged before anything moves: three objects are shown and five hidden
        // ahead of the first block. The key base wakes only after the null element has risen.
        Expect("the cap on the pyramid: the table opens, the null element rises, its key base wakes, the mood, a checkpoint", () => PlaceTheCap(play),
            "Ship_SlideWhole shown", "Ship_Pyraid_NodeMain shown", "Ship_Null shown", "Ship_Slide01 hidden", "Ship_Slide02 hidden", "Ship_Slide03 hidden",
            "Ship_RoundTable_NullHole hidden", "Ship_Slide04 hidden", "block 1", "Ship_RoundTableParent plays NullPyramidOpen", "Ship_RoundTableParent still",
            "block 0", "block 1", "Ship_Null plays SHIP_Null_Raise", "Ship_Null still", "block 0", "Null_KeyBase_02 Active",
            "checkpoint SHIP_CHRONOMETER_NULLPYRAMIDPLACED", "save requested slot 0");
        // CurrentAmbient is an index into Ambiences. Comparing the name it leads to keeps the
        // check independent of the order of that list.
        Assert.Equal("ShipLevel4", MusicManager.Instance!.Ambiences[MusicManager.Instance.CurrentAmbient].Name);
        Assert.False(Holds("Ship_Pyramid_Cap") || HintOn(NullTable + "Ship_Pyramid_Top_Receiver"));
        // The crystal is shown at a block count of 3 but becomes Active only after the count is
        // back at 0, so it can be seen well before it can be tapped. The gem's spin and the
        // flicker have no end entries because they go on past this step.
        Expect("the key base solved: the glows, the element opens and its gem spins, white, the eyepiece on in null mode, the crystal shown as the cutscene starts and woken as it ends",
            () => TapTheKeyBase(play),
            "Null_KeyBase_02 solved", "Null_Glow_01 shown", "Null_Glow_02 shown", "Null_Glow_03 shown", "block 1", "Ship_Null plays TUT_NULL_Open",
            "Ship_Null still", "block 0", "Ship_Null plays TUT_NULL_Gem_Spin", "block 1", "block 0", "block 1", "block 2", "block 3", "SHIP_Crystal shown",
            "block 2", "block 1", "block 0", "focus NullSymbolAlignFace", "NullElement plays HubworldFlicker", "SHIP_Crystal Active");
        var nullElement = run.Find<NullElement>(R + "NullElement");
        Assert.True(Goggles.Instance!.Active && nullElement.NullElementEnabled && Goggles.Instance.NullElementMode);
        // The flicker must be running here, so that finding it stopped right after the crystal's
        // tap shows a real change.
        Assert.True(nullElement.HubworldFlickerAnimation!.IsPlaying("HubworldFlicker"));

        // The search includes inactive objects so that the menu is found before it has been shown.
        var complete = Tw.World.FindObjectOfType<LevelCompleteMenu>(includeInactive: true)!;
        var solvedAt = 0.0;
        // Minus one stands for not seen yet, so that the first moment progress is recorded is kept
        // and later looks leave it alone.
        var recordedAt = -1.0;
        // Calls Tw.Step instead of Expect, because the moment of recording has to be caught while
        // the world runs, and Expect would look only after everything had settled.
        Tw.Step("the crystal solved: the flicker stops, the doorway shows, the closing cutscene; 15 s on a black fade of 1 s, then the level is complete", () =>
        {
            var mark = run.Journal.Mark();
            play.Tap(NullTable + "SHIP_Crystal");
            solvedAt = Tw.World.Time.Time;
            // Checked straight after the tap, before the wait below lets the world run on, so the
            // flicker has to stop at once and not at some point in the cutscene.
            Assert.False(nullElement.HubworldFlickerAnimation!.IsPlaying("HubworldFlicker"));
            Assert.Equal(NullElement.NullState.MainWorld, nullElement.CurrentNULLState);
            Tw.Until("the level-complete menu shows", () =>
            {
                // The wait asks this condition again and again, so it also serves as the watch on
                // the slot. The value is 0 once this level is recorded; the free-play test shows
                // it staying at -1 when nothing is.
                if (recordedAt < 0 && run.Slots.GetActiveSlot()!.MaxLevelCompleted == 0) recordedAt = Tw.World.Time.Time;
                return complete.Shown;
            }, 25f);
            Assert.Equal(["SHIP_Crystal solved", "NullElement still", "SHIP_Crystal hidden", "TUT_FinalSymbol02 hidden", "HUB_Doorway shown", "block 1", "block 2", "block 1",
                "focus LevelCompleteFace", "block 0", "block 1", "block 0"], run.Journal.Since(mark).Where(NotHints));
        });
        // The 15 s wait and the 1 s fade make 16 s from the tap. A tenth either way allows for
        // time advancing in whole steps.
        Assert.InRange(recordedAt - solvedAt, 16f - 0.1f, 16f + 0.1f);
        Tw.AssertNoErrors();
    }

    /// <summary>
    /// Takes the spring before the winder key is found, the one order the winder theory leaves out.
    /// Setup is written out instead of calling Start, because the End handler must be in place
    /// before the section opens.
    /// </summary>
    [Fact]
    public void The_chronometer_plays_from_its_opening_to_the_level_complete_menu_with_the_spring_first_and_saves_its_four_flags()
    {
        run = ShipRun.Start(Tw, newGame: true);
        play = new ShipPlay(run);
        var chronograph = run.Root.Chronograph;
        var ends = new List<bool>();
        // Each raise of End stores whether the checkpoint had been reached at that moment.
        // Comparing the list with a single true therefore proves two things: End came once, and
        // the checkpoint was already there.
        chronograph.End += (_, _) => ends.Add(run.Slots.GetActiveSlot()!.CheckpointsReached.Contains(SlotManager.GetCheckpointHash("SHIP_WEIGHTS_BOX_SOLVED")));
        PlayToTheChronometer(run, play);
        run.AssertQuiet();
        Tw.Step("the opening: six faces open, the weight box's twelve locked, four items awake, a checkpoint, End raised once in the same call", () =>
        {
            Assert.Equal([true], ends);
            string[] open = ["UnderBoxFace", "OrbitChronometerFace", "ChronometerUnlockLidFace", "ChronometerSideHiddenScrewdriverSliderFaceA",
                "ChronometerSideHiddenScrewdriverSliderFaceB", "ChronometerSideHiddenCogPanelFace"];
            string[] locked = ["WeightPickupFace", "WeightScalesFace", "WeightKeyBFace", "WeightKeyHiddenFace", "WeightBoxLidBFace", "WeightBoxLidAFace",
                "WeightKeyCFace", "WeightKeyDFace", "PickUpWeightFace", "OrbitWeightBoxFace", "OpposingSpinnersFace", "PickupFirstWeightKeyLock"];
            // The face's name goes along as the message, so a failure tells which of the faces is
            // in the wrong state.
            Assert.All(open, f => Assert.False(Tw.World.Find(f)!.GetComponent<Face>()!.Locked, f));
            Assert.All(locked, f => Assert.True(Tw.World.Find(f)!.GetComponent<Face>()!.Locked, f));
            // These can be used from the start, which is why the spring may be picked up long
            // before its receiver is awake.
            string[] awake = ["Ship_Chrono_Slider_Combo", "Ship_Chronometer_SlideButton02", "Ship_Anchor_Pickup", "Ship_Chrono_Spring_hidden"];
            Assert.All(awake, n => Assert.Equal(PuzzleItemBase.PuzzleStates.Active, Tw.World.Find(n)!.GetComponent<PuzzleItemBase>()!.PuzzleState));
            run.AssertLastCheckpoints("SHIP_WEIGHTS_BOX_SOLVED");
        });
        // The eyepiece was first put on at the map's portal, before this section began.
        Assert.True(chronograph.ChronometerGogglePuzzleFound);

        // The order is fixed: the first helper leaves the spring in the strip and the second opens
        // the panel, and the spring can be placed only when both are done.
        PlayToTheRearPanel();
        PlayToTheOpenPanel();
        // With the key not yet found, the hint moves to the spinner switch, since that is the way
        // to the key.
        Expect("the spring placed without the key found: attached, its receiver Hidden, the spinner switch's hint, a checkpoint", () => PlaceTheSpring(play),
            "Ship_Chrono_Spring_Placed shown", "Ship_Chrono_Coil_Receiver Hidden", "checkpoint SHIP_CHRONOMETER_SPRING_PLACED", "save requested slot 0");
        Assert.True(run.Find<PuzzleItemChronometerWinder>(Rear + "Ship_Chrono_CogTurner").SpringIsAttached);
        Assert.True(HintOn(R + "ChronometerKeyPickupFace/Ship_Chronometer_Spinner_switch") && !HintOn(Rear + "Ship_Chrono_Coil_Receiver"));
        Expect("the spinner switch: the camera to the coil face, then the spinner opens, the face opens, the winder key wakes, a save", () => OpenTheSpinner(play),
            "focus ChronometerKeyPickupFace", "Ship_Chronometer_Spinner_switch solved", "block 1", "focus ChronometerSideHiddenCoilFace", "block 0", "block 1",
            "Ship_Chronometer_Spinner plays SHIP_Chronometer_Spinner_Open", "Ship_Chronometer_Spinner still", "block 0", "ChronometerSideHiddenCoilFace unlocked",
            "Ship_Chronometer_Key_Pickup Active", "save requested slot 0");
        // The spring is already in, so picking up the key leads straight to its receiver. Before
        // the spring is placed the same pickup gives no such hint.
        Expect("the winder key picked up with the spring in: the key receiver's hint, a checkpoint once", () => PickUpTheWinderKey(play),
            "Ship_Chronometer_Key_Pickup Hidden", "Ship_Chronometer_Key_Pickup solved", "Ship_Chronometer_Key_Pickup hidden",
            "checkpoint SHIP_CHRONOMETER_WINDERKEY_PICKEDUP", "save requested slot 0");
        Assert.True(HintOn(Rear + "Ship_Chronometer_Key_Receiver"));
        Expect("the winder key placed after the spring: the receiver solved, the winder woken with its hint, a checkpoint", () => PlaceTheWinderKey(play),
            "focus ClockRearScrewsFace", "Ship_Chronometer_Key_Placed shown", "Ship_Chronometer_Key_Receiver solved", "Ship_Chrono_CogTurner Active",
            "checkpoint SHIP_CHRONOMETER_WINDER_KEY_PLACED", "save requested slot 0");
        Assert.True(HintOn(Rear + "Ship_Chrono_CogTurner") && !HintOn(Rear + "Ship_Chronometer_Key_Receiver"));
        // Read from the saved data by name, not from the live section, so this shows that the
        // flags were written as well as set.
        Assert.Equal([true, true, true, true],
            new[] { "ChronometerGogglePuzzleFound", "GotWinder", "UsedCoil", "UsedWinder" }.Select(n => run.SavedBool(Owner, n)));
        WindAndSetTheTime();
        PlayTheSecondLid();
        PlayTheFinale();

        var slot = run.Slots.GetActiveSlot()!;
        // One comparison of the pair shows both values when either is wrong.
        Assert.Equal((0, -1), (slot.MaxLevelCompleted, slot.CurrentLevel));
    }

    /// <summary>
    /// Both cases pick the key up before the spring is placed. They differ in which goes in first,
    /// so one has a winder that can turn without its spring and the other does not.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_the_winder_key_first_the_hint_points_at_what_is_still_missing_and_the_winder_winds_only_once_the_spring_is_in(bool placeTheKeyFirst)
    {
        Start();
        PlayToTheRearPanel();
        PlayToTheOpenPanel();
        OpenTheSpinner(play);
        // The spinner is opened outside Expect, so its reactions have to finish here or they would
        // appear in the next step's list.
        play.WaitSettled();
        Expect("the winder key picked up before the spring is placed: no hint changes, the checkpoint once", () => PickUpTheWinderKey(play),
            "Ship_Chronometer_Key_Pickup Hidden", "Ship_Chronometer_Key_Pickup solved", "Ship_Chronometer_Key_Pickup hidden",
            "checkpoint SHIP_CHRONOMETER_WINDERKEY_PICKEDUP", "save requested slot 0");
        // The spring is still missing, so the key's receiver must not be offered yet, even with
        // the key in hand.
        Assert.False(HintOn(Rear + "Ship_Chronometer_Key_Receiver"));
        // One reference serves both branches and the final check, which works because this test
        // does not reload.
        var winder = run.Find<PuzzleItemChronometerWinder>(Rear + "Ship_Chrono_CogTurner");
        if (placeTheKeyFirst)
        {
            // Placing the key is enough to wake the winder, but the hint is held back because
            // turning it would achieve nothing without the spring.
            Expect("the key placed before the spring: the winder wakes without its hint", () => PlaceTheWinderKey(play),
                "focus ClockRearScrewsFace", "Ship_Chronometer_Key_Placed shown", "Ship_Chronometer_Key_Receiver solved", "Ship_Chrono_CogTurner Active",
                "checkpoint SHIP_CHRONOMETER_WINDER_KEY_PLACED", "save requested slot 0");
            Assert.False(HintOn(Rear + "Ship_Chrono_CogTurner"));
            Tw.Step("the winder turned without the spring: it turns, says so when let go, and is not wound", () =>
            {
                play.Look(Rear[..^1]);
                play.Turn(Rear + "Ship_Chrono_CogTurner", 800f);
                Assert.Equal("SHIP_CHRONOMETER_WINDER_NO_SPRING", run.Find<MessageBox>("/HUD UI Root (2D)/MessageBox").Text);
                play.DismissMessage();
                Assert.False(winder.IsSolved());
                // A turn of 800 is asked for and more than 700 required, so the winder really
                // moved. Together with the unsolved state this shows that turning was allowed but
                // did not count.
                Assert.True(winder.GetAbsoluteRotation() > 700f);
            });
            // No focus entry is expected, because the camera is still on the rear face from the
            // turn. AnimRoot's entry is the end of the message dismissed there.
            Expect("the spring placed with the key in: the winder's hint", () => PlaceTheSpring(play),
                "AnimRoot still", "Ship_Chrono_Spring_Placed shown", "Ship_Chrono_Coil_Receiver Hidden", "checkpoint SHIP_CHRONOMETER_SPRING_PLACED", "save requested slot 0");
            Assert.True(HintOn(Rear + "Ship_Chrono_CogTurner"));
        }
        else
        {
            // The camera comes from the coil face here, so this list does have a focus entry, and
            // the key's placement below has none.
            Expect("the spring placed with the key held: the key receiver's hint", () => PlaceTheSpring(play),
                "focus ClockRearScrewsFace", "Ship_Chrono_Spring_Placed shown", "Ship_Chrono_Coil_Receiver Hidden", "checkpoint SHIP_CHRONOMETER_SPRING_PLACED",
                "save requested slot 0");
            // The hint skips the spinner switch because the key is already held; only the full
            // playthrough, where it was not, sends the player there.
            Assert.True(HintOn(Rear + "Ship_Chronometer_Key_Receiver") && !HintOn(R + "ChronometerKeyPickupFace/Ship_Chronometer_Spinner_switch"));
            Expect("the key placed after the spring: the winder wakes with its hint", () => PlaceTheWinderKey(play),
                "Ship_Chronometer_Key_Placed shown", "Ship_Chronometer_Key_Receiver solved", "Ship_Chrono_CogTurner Active",
                "checkpoint SHIP_CHRONOMETER_WINDER_KEY_PLACED", "save requested slot 0");
            Assert.True(HintOn(Rear + "Ship_Chrono_CogTurner"));
        }
        Assert.True(winder.SpringIsAttached);
        // In the key-first case the winder has already been turned about 800 without result, and
        // winding must still give the same entries as in the other order.
        WindAndSetTheTime();
        run.AssertQuiet();
    }

    /// <summary>The chronometer's steps as a player takes them, in order, each by the name of its last step.</summary>
    private (string Name, Action Act)[] Steps() =>
    [
        ("anchor picked up", () =>
        {
            // Building the list does nothing by itself. Each action reads the play field when it
            // is called, and the caller adds the wait for the scene to settle.
            play.Look(UnderBox);
            play.PickUp(UnderBox + "/Ship_Anchor_Pickup");
        }),
        ("anchor placed", () =>
        {
            play.Look("/RoomMainFace");
            play.DragFromStrip("Ship_Anchor_Pickup", R + "Ship_Anchor_Receiver");
        }),
        ("star picked up", () => PickUpTheStar(play)),
        ("star placed", () => PlaceTheStar(play)),
        ("star turned", () => TurnTheStar(play)),
        ("lid opened", () => OpenTheLid(play)),
        ("bezel turned", () => TurnTheBezel(play)),
        ("bolt drawn", () => DrawTheBolt(play)),
        ("body turned over", () => TurnTheBodyOver(play)),
        ("sliders pushed", () => PushTheSliders(play)),
        ("screwdriver picked up", () => PickUpTheScrewdriver(play)),
        ("screwdriver placed", () => UseTheScrewdriver(play)),
        ("screwdriver turned", () => play.Tap(Rear + "Ship_Chrono_Screwdrive_Placed01")),
        ("panel opened", () => play.Tap(Rear + "Ship_Chrono_Panel")),
        ("spring picked up", () => PickUpTheSpring(play)),
        ("spring placed", () => PlaceTheSpring(play)),
        ("spinner opened", () => OpenTheSpinner(play)),
        ("winder key picked up", () => PickUpTheWinderKey(play)),
        ("winder key placed", () => PlaceTheWinderKey(play)),
        ("wound", () => Wind(play)),
        ("time set", () => SetTheTime(play)),
        ("slide button pushed", () =>
        {
            // This has to come after the winding, by which time the slide button has become
            // solveable.
            play.Look(CogPanel[..^1]);
            play.DragTo(CogPanel + "Ship_Chronometer_SlideButton02", CogPanel[..^1], new Vector3(0.8f, -0.8f, -0.5f));
        }),
        ("buttons pressed", () => PressTheButtons(play)),
        ("lid key picked up", () => PickUpTheLidKey(play)),
        ("lid key placed", () => PlaceTheLidKey(play)),
        ("lid key turned", () => TurnTheLidKey(play)),
        ("disks set", () => SetTheDisks(play)),
        ("cap picked up", () => PickUpTheCap(play)),
        ("cap placed", () => PlaceTheCap(play)),
        ("key base tapped", () => TapTheKeyBase(play)),
    ];

    /// <summary>
    /// The three points lie before the spring is placed, right at its placing, and after the
    /// chronometer-solved cutscene, so each reload finds the section in a different stage.
    /// </summary>
    [Theory]
    [InlineData("body turned over", "SHIP_CHRONOMETER_CLOCK_FLIPPED_ONTO_BACK")]
    [InlineData("spring placed", "SHIP_CHRONOMETER_SPRING_PLACED")]
    [InlineData("cap picked up", "SHIP_CHRONOMETER_NULLPYRAMID_COLLECTED")]
    public void A_reload_at_a_checkpoint_raises_nothing_again_and_the_chronometer_plays_on_to_the_level_complete_menu(string reloadAfter, string checkpoint)
    {
        Start();
        var steps = Steps();
        // The names in the test data must match the list. A name that is not found gives -1, and
        // then nothing would be played before the reload.
        var at = Array.FindIndex(steps, s => s.Name == reloadAfter);
        // "spring placed" has index 15, so 16 actions run here, that one included, and the loop
        // after the reload starts with "spinner opened".
        foreach (var (name, act) in steps.Take(at + 1))
        {
            Tw.Step(name, () =>
            {
                act();
                play.WaitSettled();
            });
        }
        run.AssertLastCheckpoints(checkpoint);
        play.ContinueFromTheSlotFile();
        // The same checkpoint has to be last before and after the reload, so loading may not reach
        // another one by itself.
        run.AssertLastCheckpoints(checkpoint);
        // Taken from the run after the reload, so that the restored section is the one asked.
        var chronograph = run.Root.Chronograph;
        // Expected false for "body turned over", index 8 against 15, and true for the other two
        // points, 15 and 27.
        Assert.Equal(at >= Array.FindIndex(steps, s => s.Name == "spring placed"), chronograph.UsedCoil);
        foreach (var (name, act) in steps.Skip(at + 1))
        {
            Tw.Step(name, () =>
            {
                act();
                play.WaitSettled();
                run.AssertQuiet();
            });
            // The spring's placing, saved, leads the key's pickup to the key receiver.
            if (name == "winder key picked up") Assert.True(HintOn(Rear + "Ship_Chronometer_Key_Receiver"));
        }
        var complete = Tw.World.FindObjectOfType<LevelCompleteMenu>(includeInactive: true)!;
        Tw.Step("the crystal solved: the level-complete menu", () =>
        {
            TapTheCrystal(play);
            // The menu is due about 16 s after the tap, so 25 s leaves room without letting a
            // failed ending hang the test.
            Tw.Until("the level-complete menu shows", () => complete.Shown, 25f);
        });
        Assert.Equal(0, run.Slots.GetActiveSlot()!.MaxLevelCompleted);
        Tw.AssertNoErrors();
    }

    /// <summary>
    /// Plays every action in free play and then takes away the closing cutscene, so one run covers
    /// both the missing progress and the timing, which must not depend on that cutscene.
    /// </summary>
    [Fact]
    public void In_free_play_the_crystal_records_no_progress_and_leaves_for_the_menu_and_without_its_closing_cutscene_it_still_does_so_on_time()
    {
        Start(freePlay: true);
        var file = Path.Combine(Tw.World.App.PersistentDataPath, SaveManager.GetSlotFileName(0));
        // Taken once play has reached the chronometer and compared at the very end. For a missing
        // file .NET returns a fixed early date instead of throwing, so the comparison also catches
        // a file created in between.
        var written = File.GetLastWriteTimeUtc(file);
        foreach (var (name, act) in Steps())
        {
            Tw.Step(name, () =>
            {
                act();
                play.WaitSettled();
            });
        }
        // Free play still reaches checkpoints in the slot held in memory; what it leaves out is
        // the request to save, checked next over the whole journal.
        Assert.Contains(SlotManager.GetCheckpointHash("SHIP_CHRONOMETER_NULLPYRAMIDPLACED"), run.Slots.GetActiveSlot()!.CheckpointsReached);
        Assert.DoesNotContain("save requested slot 0", run.Journal.Entries);

        Tw.World.Destroy(Tw.World.Find("Cutscene_HUBSymbolsAligned"));
        // One step lets the removal take effect before the crystal asks for the cutscene.
        Tw.Step();
        var solvedAt = 0.0;
        var leftAt = 0.0;
        Tw.Step("the crystal solved with the cutscene gone: one warning; 15 s on, the black fade of 1 s, the level's own 1 s fade, and the way to the menu", () =>
        {
            TapTheCrystal(play);
            solvedAt = Tw.World.Time.Time;
            // Only warnings that mention the action are compared, so unrelated ones don't matter,
            // but the missing cutscene must be reported exactly once.
            Assert.Equal(["TriggerCutsceneAction - Failed - null element."], Tw.Warnings.Where(w => w.Contains("TriggerCutsceneAction", StringComparison.Ordinal)));
            Tw.Until("the level hands over to the front end", () => run.Flow.FeMode == CorvelStateManager.eFrontEndMode.ExitedFreePlay, 25f);
            leftAt = Tw.World.Time.Time;
        });
        // The 15 s wait, the 1 s black fade and the level's own 1 s fade add up to 17 s, one more
        // than until progress is recorded in the normal game.
        Assert.InRange(leftAt - solvedAt, 17f - 0.1f, 17f + 0.1f);
        Assert.False(Tw.World.FindObjectOfType<LevelCompleteMenu>(includeInactive: true)!.Shown);
        // The value stays at -1, where the normal game ends on 0 for the same crystal.
        Assert.Equal(-1, run.Slots.GetActiveSlot()!.MaxLevelCompleted);
        Assert.Equal(written, File.GetLastWriteTimeUtc(file));
        // The missing cutscene may warn, as checked above, but it must not cause an error.
        Tw.AssertNoErrors();
    }
}
