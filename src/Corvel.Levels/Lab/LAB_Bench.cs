using Corvel.Engine;
using Corvel.Engine.Scripting;
using Corvel.Game;
using Corvel.Game.Services.ScriptNodes;
using Corvel.Levels.Frame;
using static Corvel.Game.PuzzleItemBase.PuzzleStates;

namespace Corvel.Levels.Lab;

/// <summary>
/// The workbench laser: the screwdriver opens the containment, whose tray brings out the battery case; closing the
/// case's found dialog pulls the tentacles' plug; the case gives the first battery, which the holder takes flat (to
/// be taken back) or charged (raising its cover and powering the switch); the thrown switch powers the lens dial,
/// the dial in line powers the mirror, and each solve of the mirror raises <see cref="LaserSolved"/>. Its input
/// <see cref="_Start"/> runs a start delay of no length, which holds nothing and leads nowhere. It saves no
/// variable: the items keep their own states.
/// </summary>
public sealed class LAB_Bench : LabSection<LAB_Bench>
{
    private const string Charged = "Charged";
    private const string Tentacles = "LAB_Bench_Containment_Tentacle";
    private const string BatteryNeedle = "LAB_Bench_PowerSupply_MeterNeedle";
    private const string GreenLamp = "LAB_Battery_Placed_Laser_LED_Green";
    private const string RedLamp = "LAB_Battery_Placed_Laser_LED_Red";

    private readonly SceneVariable screwdriverReceiver, screwdriverInScrew, batteryCase, caseLid, battery, batteryHolder, placedBattery;
    private readonly SceneVariable powerSwitch, lensDial, mirror, droppedScrewdriver, droppedBattery;
    private readonly ComponentVariable<AudioSource> openingSound, containmentSound, housingSound;
    private readonly GraphInput start;
    private string batteryState = "";

    public LAB_Bench()
    {
        screwdriverReceiver = Obj(1, "ScrewdriverReceiver");
        screwdriverInScrew = Obj(2, "LAB_Screwdriver_placed_01");
        batteryCase = Obj(3, "LAB_BatteryCase_Hidden");
        caseLid = Obj(4, "LAB_BatteryCase_right");
        battery = Obj(5, "LAB_Battery_Inv");
        batteryHolder = Obj(6, "LAB_Battery_Placed_Laser_Receiver");
        placedBattery = Obj(7, "LAB_Battery_Placed_Laser");
        powerSwitch = Obj(8, "LAB_Bench_Switch_Arm");
        lensDial = Obj(9, "LAB_Bench_LaserDial");
        mirror = Obj(10, "LAB_Bench_LaserMirror_frame");
        droppedScrewdriver = Obj(11);
        droppedBattery = Obj(12);
        openingSound = Component<AudioSource>(13, "LAB_Bench_Containment_Open_Audio");
        containmentSound = Component<AudioSource>(14, "LAB_Bench_Containment");
        housingSound = Component<AudioSource>(15, "LAB_Bench_LaserHousing");
        start = Input(nameof(_Start));
        Chain(start, Delay(30, 0f, blockInput: true));
        PlaceTheScrewdriver();
        OpenTheContainment();
        TakeTheCase();
        TakeTheBattery();
        PlaceABattery();
        ThrowTheSwitch();
        LineUpTheLens();
        Chain(On<PuzzleItemSolvedEvent>(26, mirror), Raise(() => LaserSolved));
    }

    public event GraphEventHandler? LaserSolved;

    public void _Start() => start.Run();

    // Event node 16 hears both drops; every drop records what was dropped, only one on the Active receiver leads on.
    private void PlaceTheScrewdriver() => Chain(
        On<InventoryDroppedOnReceiverEvent>(16, screwdriverReceiver).Store<InventoryDroppedOnReceiverEvent.ItemDroppedEventArgs>(e => droppedScrewdriver.Set(e.Item))
            .Event(nameof(InventoryDroppedOnReceiverEvent.ItemDroppedEventList)),
        Node(31, new PlaceInventoryItemIfCorrectAction(), (n, o) => n.In(o[0], o[1], true, o[2], ""), droppedScrewdriver, "LAB_Screwdriver_placed_002", screwdriverInScrew),
        When(nameof(PlaceInventoryItemIfCorrectAction.Correct)),
        State(32, Active, screwdriverInScrew),
        State(33, Hidden, screwdriverReceiver),
        Checkpoint(34, "LAB_PlaceScrewdriver_1"));

    // The animation nodes' ids (37 to 41) are the order the frame steps them in: hatch, switch lock, cover, tray, case.
    private void OpenTheContainment() => Chain(
        On<PuzzleItemSolvedEvent>(17, screwdriverInScrew),
        Node(35, new ToggleVisibility(), (n, o) => n.TurnOff(o), screwdriverInScrew, "LAB_Bench_Containment_Screw"),
        Node(36, new ControlAudioSource(), n => n.Play(openingSound.Value)),
        Animation(37, "LAB_Bench_Containment_Hatch", "LAB_ContainerFlap"),
        When(nameof(PlaySavedAnimationAction.Finished)),
        Animation(40, "LAB_Bench_Containment_Tray", "LAB_BatteryCase_SlideOut"),
        When(nameof(PlaySavedAnimationAction.Finished)),
        Node(42, new AddToInventoryAction(), (n, o) => n.In(o, true), "LAB_Screwdriver_placed_002"),
        State(43, Active, batteryCase),
        Checkpoint(44, "LAB_UnscrewBatteryCase"));

    // The case's pickup (event node 19) is heard for its found dialog; closing it pulls the tentacles' plug.
    private void TakeTheCase()
    {
        Chain(On<PuzzleItemSolvedEvent>(18, batteryCase), State(45, Active, caseLid));
        Chain(On<InventoryItemPickup>(19, batteryCase).Event(nameof(InventoryItemPickup.MessageDismissed)),
            Call<LabTentaclesAnimator>(Tentacles, c => c.OnPlugPulled()),
            Node(46, new ControlAudioSource(), n => n.Stop(openingSound.Value)),
            Node(47, new ControlAudioSource(), n => n.Stop(containmentSound.Value)),
            Checkpoint(48, "LAB_GotBatteryCase"));
        Chain(On<PuzzleItemSolvedEvent>(20, caseLid),
            Animation(41, "LAB_Battery_Case", "LAB_BatteryCase_Open"),
            When(nameof(PlaySavedAnimationAction.Finished)),
            State(49, Active, battery),
            Checkpoint(50, "LAB_UnlockBatteryCase"));
    }

    private void TakeTheBattery() => Chain(
        On<PuzzleItemSolvedEvent>(21, battery),
        Node(51, new RemoveFromInventoryAction(), (n, o) => n.In(o), batteryCase),
        Hint(52, true, "LAB_Power_Battery_Receiver"),
        Checkpoint(53, "LAB_CollectFirstBattery"));

    // A charged battery raises the cover, and the cover's end powers the switch; a flat one can be taken back.
    private void PlaceABattery()
    {
        var isBattery = Node(54, new CompareObjects(), (n, o) => n.In(o[0], o[1], false, false, true), droppedBattery, battery);
        Chain(On<InventoryDroppedOnReceiverEvent>(22, batteryHolder).Store<InventoryDroppedOnReceiverEvent.ItemDroppedEventArgs>(e => droppedBattery.Set(e.Item))
            .Event(nameof(InventoryDroppedOnReceiverEvent.ItemDroppedEventList)), isBattery);
        var isCharged = Node(58, new CompareString(), n => n.In(batteryState, Charged));
        isBattery.On(n => n.Same, Chain(State(55, Hidden, batteryHolder),
            Node(56, new ToggleVisibility(), (n, o) => n.TurnOn(o), placedBattery),
            Node(57, new RemoveFromInventoryAction(), (n, o) => n.In(o), battery),
            Read<InventoryItem, string>(battery, i => i.CurrentState, s => batteryState = s),
            isCharged));
        var cover = Animation(39, "LAB_Bench_BatCover", "LAB_Bench_BatCover_Raise");
        isCharged.On(n => n.Same, Chain(Needle(BatteryNeedle, 1f), Lamp(GreenLamp, true), Lamp(RedLamp, false), cover,
            Node(59, new ParticleSystemControl(), (n, o) => n.StartEmitting(o, false), "Electrical Sparks Battery Contacts Bench")));
        isCharged.On(n => n.Different, Chain(Needle(BatteryNeedle, 0.1f),
            State(60, Active, placedBattery),
            Node(61, new SetItemUnsolved(), (n, o) => n.In(o), placedBattery),
            Lamp(GreenLamp, false), Lamp(RedLamp, true),
            Node(62, new SaveProgressAction(), n => n.In())));
        Chain(cover.After(nameof(PlaySavedAnimationAction.Finished)),
            Call<PuzzleItemLabPowerSwitch>(powerSwitch, c => c.SetPowered(true)),
            Hint(63, true, powerSwitch),
            Checkpoint(64, "LAB_PlaceFirstChargedBattery"));
        // The lamps stay as they are: red until a charged battery goes in.
        Chain(On<PuzzleItemSolvedEvent>(23, placedBattery),
            State(65, Active, batteryHolder),
            State(66, Hidden, placedBattery),
            Node(67, new ToggleVisibility(), (n, o) => n.TurnOff(o), placedBattery),
            Node(68, new AddToInventoryAction(), (n, o) => n.In(o, false), battery),
            Needle(BatteryNeedle, 0f),
            Node(69, new SaveProgressAction(), n => n.In()));
    }

    // The lock's branch runs to its first wait before the sound and the sparks start.
    private void ThrowTheSwitch()
    {
        var locking = Chain(Animation(38, "LAB_Bench_Switch_Lock", "LAB_BenchSwitchLock"), When(nameof(PlaySavedAnimationAction.Finished)),
            Delay(70, 0.5f, blockInput: true),
            Node(71, new FocusOnFaceAction(), (n, o) => n.In(o[0]), "BenchLaserFace"),
            When(nameof(FocusOnFaceAction.Finished)),
            Needle("LAB_Bench_LaserHousing_MeterNeedle", 1f),
            Call<PuzzleItemLabLaserLens>(lensDial, c => c.SetPowered(true)),
            Hint(72, true, lensDial),
            Checkpoint(73, "LAB_FlickLaserSwitch"));
        var sparks = Chain(Node(74, new ControlAudioSource(), n => n.Play(housingSound.Value)),
            Node(75, new ParticleSystemControl(), (n, o) => n.StartEmitting(o, false), "Electrical Sparks Battery Contacts Bench Switch"));
        On<PuzzleItemSolvedEvent>(24, powerSwitch).Then(locking, sparks);
    }

    private void LineUpTheLens() => Chain(
        On<PuzzleItemSolvedEvent>(25, lensDial),
        Delay(76, 0.5f, blockInput: true),
        Call<PuzzleItemLaserMirror>(mirror, c => c.SetPowered()),
        Node(77, new FocusOnFaceAction(), (n, o) => n.In(o[0]), "BenchMirrorCutesceneFace"),
        When(nameof(FocusOnFaceAction.Finished)),
        Hint(78, true, mirror),
        Checkpoint(79, "LAB_FocusBenchLaser"));
}

/// <summary>Hosts the bench on its own, without the root; then nothing hears <see cref="LAB_Bench.LaserSolved"/>.</summary>
public sealed partial class LAB_Bench_Component : GraphComponent<LAB_Bench>
{
    protected override void FixedUpdate() => ForwardPhysicsStep();

    protected override void OnGui() => ForwardGui();
}
