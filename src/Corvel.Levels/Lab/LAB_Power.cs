/*
 * Builds the power station's puzzle as a graph of event-driven chains in the LAB_Power
 * constructor, which first binds the scene objects and audio sources and then lets one method per
 * stage wire its nodes. After that the solve and drop events drive everything, and each stage
 * leaves the objects in the state the next one listens for. FirstBattery and FixedFuse are the
 * shared state that sends the same switch and the same placed battery down different branches. The
 * bindings must come before the stages, which index them by id, and PullTheSwitchOnTheSecond
 * before the two methods that continue from the nodes it returns.
 */
using Corvel.Engine;
using Corvel.Engine.Scripting;
using Corvel.Game;
using Corvel.Game.Services.ScriptNodes;
using Corvel.Levels.Frame;
using static Corvel.Game.PuzzleItemBase.PuzzleStates;

namespace Corvel.Levels.Lab;

/// <summary>
/// The power station: two batteries charged in turn in the charger. A battery dropped on the receiver plays the
/// insertion cutscene and frees the crank; the crank wound full unlocks the big switch; the switch on the first
/// battery charges it (the gauge, the lamps, the cover opening a second later), and the charged battery is taken
/// back. On the second battery the switch blows the fuse until the broken fuse has been unscrewed and the repaired
/// one fitted; then it charges the second battery too. <see cref="FirstBattery"/> and <see cref="FixedFuse"/> tell
/// the two runs and the repair apart, and are saved. Its input <see cref="_Start"/> runs a start delay of no length.
/// </summary>
public sealed class LAB_Power : LabSection<LAB_Power>
{
    /// <summary>
    /// Placed is one scene object that stands for whichever battery is in the charger, so the code
    /// tells the two apart by FirstBattery. Battery2 names the same object that LAB_Kinet expects
    /// on its own receiver.
    /// </summary>
    private const string Battery = "LAB_Battery_Inv", Battery2 = "LAB_Battery_02_Hidden", Placed = "LAB_Power_Battery_Placed";
    private const string Receiver = "LAB_Power_Battery_Receiver", Turner = "LAB_Power_Turner", BigSwitch = "LAB_Power_BigSwitch";
    private const string Lock1 = "LAB_Power_BigSwitchLock_01", Lock2 = "LAB_Power_BigSwitchLock_02", TurnerLock = "LAB_Power_Turner_LOCK";
    private const string BatteryNeedle = "LAB_Power_Dial_Bat_Needle", ChargeNeedle = "LAB_Power_Dial_Charge_Needle";
    /// <summary>
    /// These two lamps trade places: inserting a battery turns NoPower on and NoPower2 off, a
    /// charge swaps them, and taking the charged battery turns both off.
    /// </summary>
    private const string NoPower = "LAB_no_power_light_red", NoPower2 = "LAB_no_power_light_red001";
    private const string Green = "LAB_Power_Battery_Placed_LED_Green", Red = "LAB_Power_Battery_Placed_LED_Red";
    private const string GreenInv = "LAB_Power_Battery_Placed_LED_Green_Inv", RedInv = "LAB_Power_Battery_Placed_LED_Red_Inv";
    private const string ScrewdriverReceiver = "PowerScrewdriverReceiver", Screwdriver = "LAB_Screwdriver_placed";
    /// <summary>
    /// FuseSocket plays two parts: it is the receiver that hears the drop of the repaired fuse, and
    /// also the placed object handed to the Place node.
    /// </summary>
    private const string FuseBroken = "LAB_Power_Fuse_Broken", FuseSocket = "LAB_fuse_Placed", FuseFixed = "LAB_fuse_fixed";
    private const string FuseCover = "LAB_Power_FuseCover_02", Vent = "LAB_Power_Vent";
    private const string SwitchSparks = "Electrical Sparks Switch Contacts", BatterySparks = "Electrical Sparks Battery Contacts Power";

    // The 126 scene-object variables and 3 audio sources by id, in the order the start pass binds them; variables 4,
    // 76, 118 and 138 hold the items dropped on their receivers. Several variables of one name hold one object.
    private static readonly (int Id, string? Name)[] Bindings =
    [
        (4, null), (5, Battery), (6, Placed), (9, "Cutscene_InsertBattery"), (10, "PowerUpperFace"), (12, Turner), (14, Turner),
        (16, Lock1), (18, Lock2), (20, BigSwitch), (22, BigSwitch), (25, "LAB_Power_BatCover"), (27, "PowerLowerFace"), (29, Receiver),
        (30, Receiver), (32, Placed), (34, Placed), (36, Battery), (38, Placed), (40, Battery), (42, Turner), (43, Lock2), (46, Lock1),
        (48, ChargeNeedle), (50, TurnerLock), (53, BigSwitch), (56, TurnerLock), (58, "LAB_Power_BatCover"), (59, BigSwitch), (65, Receiver),
        (67, Lock2), (68, "PowerLowerFace"), (70, "PowerUpperFace"), (71, Turner), (72, Placed), (76, null), (77, Placed), (80, Turner),
        (81, Receiver), (84, BigSwitch), (85, "Cutscene_InsertBattery"), (87, Placed), (90, Placed), (92, Lock1), (95, ChargeNeedle),
        (98, Battery2), (112, Vent), (115, Receiver), (117, ScrewdriverReceiver), (118, null), (122, ScrewdriverReceiver),
        (123, "LAB_Screwdriver_placed_002"), (124, ScrewdriverReceiver), (129, FuseCover), (131, FuseBroken), (133, FuseBroken),
        (135, FuseSocket), (138, null), (139, FuseSocket), (140, FuseFixed), (141, FuseSocket), (145, FuseSocket), (146, Battery2),
        (147, Battery2), (149, FuseBroken), (150, Screwdriver), (151, Screwdriver), (152, Screwdriver), (153, Screwdriver), (155, BigSwitch),
        (156, Placed), (160, "LAB_Battery_Placed_Laser_Receiver"), (162, Turner), (165, "PowerFuseFace"), (168, "PowerSwitchFace"),
        (169, Lock1), (170, Lock2), (171, BigSwitch), (174, ChargeNeedle), (175, TurnerLock), (177, Turner), (183, Turner), (185, TurnerLock),
        (186, Battery2), (189, Receiver), (194, Turner), (196, BigSwitch), (199, FuseSocket), (201, FuseBroken), (202, ScrewdriverReceiver),
        (203, Screwdriver), (204, FuseFixed), (206, Turner), (208, "LAB_Battery_Receiver_Kinet"), (209, NoPower), (210, NoPower2),
        (213, NoPower), (214, NoPower2), (217, NoPower), (218, NoPower2), (221, NoPower), (222, NoPower2), (225, NoPower), (226, NoPower2),
        (231, GreenInv), (232, RedInv), (233, NoPower), (234, NoPower2), (239, Green), (240, Red), (244, Turner), (246, Turner),
        (248, BigSwitch), (250, Vent), (252, BigSwitch), (267, "Electrical Explosion Sparks"), (268, "Electrical Sparks Fuse"),
        (269, "Electrical Explosion Smoke"), (271, SwitchSparks), (273, SwitchSparks), (275, "Electrical Sparks Battery Contacts Power"),
        (277, "Electrical Sparks Battery Contacts Power"), (280, Green), (281, Red), (284, Green), (285, Red), (287, FuseCover),
        (574, GreenInv), (575, RedInv),
    ];

    /// <summary>
    /// Ids of the rows in Bindings that become audio sources. They go into audio and not into v, so
    /// looking one up in v throws.
    /// </summary>
    private static readonly HashSet<int> AudioSources = [248, 250, 252];
    /// <summary>
    /// The variables that event nodes listen on. Each id here is passed to an On or Dropped call
    /// below, so a new listener on a bound variable needs its id added here.
    /// </summary>
    private static readonly HashSet<int> Listened = [14, 22, 29, 34, 59, 72, 81, 122, 133, 139, 151, 186, 204];

    /// <summary>
    /// Stays true through the first battery's whole run, its removal included, and turns false only
    /// when the second battery's insertion cutscene has finished.
    /// </summary>
    public bool FirstBattery = true;
    /// <summary>
    /// Turns true once the repaired fuse is in and the cover has closed over it. Until then a pull
    /// of the switch on the second battery leads to the blown fuse.
    /// </summary>
    public bool FixedFuse;

    private readonly Dictionary<int, SceneVariable> v = new();
    private readonly Dictionary<int, ComponentVariable<AudioSource>> audio = new();
    private readonly GraphInput start;

    public LAB_Power()
    {
        foreach (var (id, name) in Bindings)
        {
            // Audio rows leave the loop early so that they are not bound as scene objects as well.
            // The name is never null here, because the rows without a name are 4, 76, 118 and 138,
            // none of them an audio id.
            if (AudioSources.Contains(id))
            {
                audio[id] = Component<AudioSource>(id, name!);
                continue;
            }
            v[id] = Bound(id, name, Listened.Contains(id));
        }
        start = Input(nameof(_Start));
        Chain(start, Delay(1, 0f, blockInput: true));
        InsertTheBatteries();
        WindTheCrank();
        ChargeTheFirstBattery();
        TakeTheBatteriesBack();
        // The two focus nodes are made here once and passed on, because the next two methods hang
        // their chains on the Finished event of these very nodes.
        var (toTheCharger, toTheFuse) = PullTheSwitchOnTheSecond();
        ChargeTheSecondBattery(toTheCharger);
        BlowTheFuse(toTheFuse);
        RepairTheFuse();
    }

    public void _Start() => start.Run();

    // Chains 2 to 5. Both listeners (2, then 88) hear every drop on the receiver; each takes only its own battery,
    // and only while it is not charged.
    private void InsertTheBatteries()
    {
        // The cutscene node is kept in a local because two chains need it: one starts it, the
        // other continues from its Finished event. The lamps are a second branch beside it and do
        // not wait for it to end.
        var first = Cutscene(8, v[9], v[10]);
        Chain(Dropped(2, v[29], v[4]), Place(3, v[4], Battery, Placed, "NOT_CHARGED"), When(nameof(PlaceInventoryItemIfCorrectAction.Correct)),
            State(7, Hidden, Receiver).Then(first, Chain(Lamp(NoPower2, false), Lamp(NoPower, true))));
        Chain(first.After(nameof(TriggerCutsceneAction.Finished)), Restrict(false),
            Hint(158, true, Turner).Then(Node(253, new SwitchAmbientMoodAction(), n => n.In("LabLevel2")), Checkpoint(254, "LAB_PlaceFirstBatteryInCharger")));

        var second = Cutscene(57, v[85], v[70]);
        // The second insertion also sets the Green and Red lamps, since the first charge left
        // green on and red off.
        Chain(Dropped(88, v[81], v[76]), Place(82, v[76], Battery2, Placed, "NOT_CHARGED"), When(nameof(PlaceInventoryItemIfCorrectAction.Correct)),
            State(61, Hidden, Receiver).Then(second, Chain(Lamp(NoPower2, false), Lamp(NoPower, true), Lamp(Green, false), Lamp(Red, true))));
        // FirstBattery changes after the cutscene and before the checkpoint, so the save holds the
        // new value. From here on a solved switch or placed battery takes the second battery's
        // branch.
        Chain(second.After(nameof(TriggerCutsceneAction.Finished)), Restrict(false),
            HintSet(193, 0, Turner),
            Hint(192, true, Turner),
            Node(107, new SetBool(), n => n.False(out FirstBattery)),
            Checkpoint(258, "LAB_PlaceSecondBatteryInCharger"));
    }

    // Chain 6, on every solve of the crank: the switch's locks open and the switch may be pulled.
    private void WindTheCrank() => Chain(
        On<PuzzleItemSolvedEvent>(13, v[14]),
        Focus(167, "PowerSwitchFace"),
        When(nameof(FocusOnFaceAction.Finished)),
        Animation(15, Lock1, "LAB_SwitchLockLeft", 1f),
        Animation(17, Lock2, "LAB_SwitchLockRight", 1f),
        When(nameof(PlaySavedAnimationAction.Finished)),
        State(19, Active, BigSwitch),
        Hint(161, false, Turner),
        Checkpoint(255, "LAB_ChargeCrank"));

    // Chains 7 to 9: the switch's first listener (21) acts only on the first battery.
    private void ChargeTheFirstBattery()
    {
        // The lambda reads the flag each time the node runs. Nodes 21 and 79 both hear every solve
        // of the switch and test the same flag for opposite values, so one pull goes on in one of
        // them: with FirstBattery true, 21 continues and 79 stops.
        var firstBattery = Node(100, new CompareBool(), n => n.In(FirstBattery));
        var toTheCharger = Focus(26, "PowerLowerFace");
        Chain(On<PuzzleItemSolvedEvent>(21, v[22]), firstBattery);
        firstBattery.On(n => n.True,
            Chain(Node(247, new ControlAudioSource(), n => n.Play(audio[248].Value)), Call<PuzzleItemCrank>(At(Turner), c => c.Discharge()), toTheCharger),
            Sparks(272, SwitchSparks));
        var coverOpens = Animation(24, "LAB_Power_BatCover", "LAB_BatteryLock", -1f);
        // The gauge and lamps change as soon as the camera has arrived, while the cover and its
        // sparks wait one more second. A speed of -1 plays the cover's animation backwards.
        Chain(toTheCharger.After(nameof(FocusOnFaceAction.Finished)), BatteryGauge(1f), Lamp(NoPower2, true),
            Lamp(NoPower, false).Then(
                Chain(Lamp(Green, true), Lamp(Red, false), Delay(28, 1f, blockInput: true).AfterDelay(coverOpens, Sparks(274, BatterySparks))),
                Chain(Lamp(RedInv, false), Lamp(GreenInv, true))));
        // The battery becomes takeable only when the cover has finished opening. Its state becomes
        // Charged, which no longer matches the NOT_CHARGED that the insertion asks for. The switch
        // is hidden after RunEnds has reset it, so it stays Hidden until the crank is wound again
        // and node 19 makes it Active.
        Chain(coverOpens.After(nameof(PlaySavedAnimationAction.Finished)),
            [State(31, Active, Placed),
            Node(39, new SetInventoryItemStateAction(), (n, o) => n.In(o, "Charged"), At(Battery)),
            .. RunEnds(44, 45, 49),
            State(54, Hidden, BigSwitch),
            Checkpoint(256, "LAB_PullPowerLever")]);
    }

    // Chains 10 to 12: the placed battery's two listeners (33, then 69) tell the batteries apart by FirstBattery.
    private void TakeTheBatteriesBack()
    {
        var first = Node(102, new CompareBool(), n => n.In(FirstBattery));
        Chain(On<PuzzleItemSolvedEvent>(33, v[34]), first);
        // Taking the first battery makes the receiver Active again, undoing node 7, so that the
        // second battery can be dropped there.
        first.On(n => n.True, Chain(Node(35, new AddToInventoryAction(), (n, o) => n.In(o, false), At(Battery)),
            Node(37, new ToggleVisibility(), (n, o) => n.TurnOff(o), At(Placed)),
            BatteryGauge(0f),
            State(114, Active, Receiver),
            Hint(163, false, Receiver),
            Hint(159, true, "LAB_Battery_Placed_Laser_Receiver"),
            Lamp(NoPower2, false), Lamp(NoPower, false),
            Checkpoint(257, "LAB_CollectFirstChargedBattery")));
        var second = Node(104, new CompareBool(), n => n.In(FirstBattery));
        Chain(On<PuzzleItemSolvedEvent>(69, v[72]), second);
        // Unlike the first take, this one leaves the receiver Hidden, as node 61 set it, and
        // points the hint at the kinetoscope's receiver instead.
        second.On(n => n.False, Chain(Node(73, new AddToInventoryAction(), (n, o) => n.In(o, false), At(Battery2)),
            Node(89, new ToggleVisibility(), (n, o) => n.TurnOff(o), At(Placed)),
            BatteryGauge(0f),
            Hint(207, true, "LAB_Battery_Receiver_Kinet"),
            Lamp(NoPower, false), Lamp(NoPower2, false),
            Checkpoint(261, "LAB_CollectSecondChargedBattery")));
        // Listens to the second battery's own object, not to the placed one. It turns the
        // receiver's hint back on, which taking the first charged battery had turned off.
        Chain(On<PuzzleItemSolvedEvent>(187, v[186]),
            HintSet(188, 0, Receiver),
            Hint(190, true, Receiver),
            HintSet(195, 0, BigSwitch),
            Node(241, new SaveProgressAction(), n => n.In()));
    }

    // Chain 13: the switch's second listener (79) acts only on the second battery; the repaired fuse decides what follows.
    private (GraphNode<FocusOnFaceAction> ToTheCharger, GraphNode<FocusOnFaceAction> ToTheFuse) PullTheSwitchOnTheSecond()
    {
        var secondBattery = Node(106, new CompareBool(), n => n.In(FirstBattery));
        var fixedFuse = Node(110, new CompareBool(), n => n.In(FixedFuse));
        var toTheCharger = Focus(93, "PowerLowerFace");
        var toTheFuse = Focus(164, "PowerFuseFace");
        Chain(On<PuzzleItemSolvedEvent>(79, v[59]), secondBattery);
        // The crank is discharged before the fuse is tested, so a pull spends its charge even when
        // the fuse blows. With FixedFuse false the player must repair the fuse and wind the crank
        // again before the next pull.
        secondBattery.On(n => n.False, Chain(Call<PuzzleItemCrank>(At(Turner), c => c.Discharge()), fixedFuse), Sparks(270, SwitchSparks));
        fixedFuse.On(n => n.True, Chain(Node(249, new ControlAudioSource(), n => n.Play(audio[252].Value)), toTheCharger));
        fixedFuse.On(n => n.False, Chain(toTheFuse, Node(251, new ControlAudioSource(), n => n.Play(audio[250].Value))));
        return (toTheCharger, toTheFuse);
    }

    // Chains 14 and 15.
    private void ChargeTheSecondBattery(GraphNode<FocusOnFaceAction> toTheCharger)
    {
        var coverOpens = Animation(63, "LAB_Power_BatCover", "LAB_BatteryLock", -1f);
        Chain(toTheCharger.After(nameof(FocusOnFaceAction.Finished)), BatteryGauge(1f).Then(
            Chain(Lamp(NoPower2, true), Lamp(NoPower, false), Delay(83, 1f, blockInput: true).AfterDelay(coverOpens, Sparks(276, BatterySparks))),
            Chain(Lamp(Green, true), Lamp(Red, false), Lamp(RedInv, false), Lamp(GreenInv, true))));
        // The Charged state set here is the one LAB_Kinet compares against when this battery
        // reaches the kinetoscope. The placed object was already solved when the first battery was
        // taken, so node 157 marks it unsolved for the second take.
        Chain(coverOpens.After(nameof(PlaySavedAnimationAction.Finished)),
            [State(60, Active, Placed),
            Node(78, new SetInventoryItemStateAction(), (n, o) => n.In(o, "Charged"), At(Battery2)),
            .. RunEnds(96, 86, 75),
            State(62, Hidden, BigSwitch),
            Node(157, new SetItemUnsolved(), (n, o) => n.In(o), At(Placed)),
            Checkpoint(259, "LAB_PullHandleChargeSecondBattery")]);
    }

    // Chains 16 and 17: the vent blows, and the screwdriver receiver by the fuse opens.
    private void BlowTheFuse(GraphNode<FocusOnFaceAction> toTheFuse)
    {
        var blow = Animation(111, Vent, "LAB_Power_Vent_Blow", 1f);
        toTheFuse.After(nameof(FocusOnFaceAction.Finished)).Then(
            Chain(Node(166, new UnlockFaceAction(), (n, o) => n.In(o), At("PowerFuseFace")), blow),
            Node(266, new ParticleSystemControl(), (n, o) => n.StartEmitting(o, false),
                At("Electrical Explosion Smoke"), At("Electrical Explosion Sparks"), At("Electrical Sparks Fuse")));
        // The vent is hidden only after its animation has ended. Nothing here charges or releases
        // the battery: it stays in the charger, and RunEnds holds the crank until RepairTheFuse
        // frees it.
        Chain(blow.After(nameof(PlaySavedAnimationAction.Finished)),
            [Node(113, new ToggleVisibility(), (n, o) => n.TurnOff(o), At(Vent)),
            State(116, Active, ScrewdriverReceiver),
            State(154, Hidden, BigSwitch),
            .. RunEnds(181, 176, 179),
            State(173, Hidden, BigSwitch),
            Checkpoint(260, "LAB_BlowFuse")]);
    }

    // Chains 18 to 24.
    private void RepairTheFuse()
    {
        Chain(Dropped(121, v[122], v[118]), Place(119, v[118], "LAB_Screwdriver_placed_002", Screwdriver, ""), When(nameof(PlaceInventoryItemIfCorrectAction.Correct)),
            State(120, Hidden, ScrewdriverReceiver), State(125, Active, Screwdriver), Checkpoint(264, "LAB_PlaceScrewdriverForFuse"));
        // Each step of the repair activates the object that the next one listens to: the
        // screwdriver, then the broken fuse, then the socket. The broken fuse waits for the cover
        // to finish opening.
        Chain(On<PuzzleItemSolvedEvent>(126, v[151]),
            Node(127, new ToggleVisibility(), (n, o) => n.TurnOff(o), At(Screwdriver)),
            Animation(128, FuseCover, "LAB_Power_Fusecover_Open", 1f),
            When(nameof(PlaySavedAnimationAction.Finished)),
            State(130, Active, FuseBroken),
            Checkpoint(262, "LAB_UnscrewFuse"));
        Chain(On<PuzzleItemSolvedEvent>(132, v[133]),
            State(134, Active, FuseSocket),
            Node(148, new RemoveFromInventoryAction(), (n, o) => n.In(o), At(FuseBroken)),
            Checkpoint(263, "LAB_CollectBrokenFuse"));
        // Hears the repaired fuse's own solve, separately from the steps above, and only switches
        // hints on and saves.
        Chain(On<PuzzleItemSolvedEvent>(205, v[204]),
            Hint(200, true, FuseSocket, Screwdriver, FuseBroken, ScrewdriverReceiver),
            Node(242, new SaveProgressAction(), n => n.In()));
        // Undoes what RunEnds did after the blow: the crank is unrestricted and its lock retracts.
        // FixedFuse is set before the checkpoint so that it is saved. Winding the crank then
        // reactivates the switch, and the next pull takes node 110's true branch to the charger.
        Chain(Dropped(137, v[139], v[138]), Place(136, v[138], FuseFixed, FuseSocket, ""), When(nameof(PlaceInventoryItemIfCorrectAction.Correct)),
            Animation(286, FuseCover, "LAB_Power_Fusecover_Open", -1f),
            When(nameof(PlaySavedAnimationAction.Finished)),
            Node(143, new SetBool(), n => n.True(out FixedFuse)),
            State(144, Hidden, FuseSocket),
            Restrict(false),
            Animation(184, TurnerLock, "LAB_PowerTurnerLock_Retract", 1f),
            HintSet(198, 1, Turner),
            Hint(197, true, Turner),
            Checkpoint(265, "LAB_PlaceFixedFuse"));
    }

    /// <summary>How every charge and the blow end: the crank held, the switch's and the crank's locks played back, the charge gauge emptied, the switch reset.</summary>
    private GraphLink[] RunEnds(int lock1, int lock2, int turnerLock) =>
    [
        Restrict(true),
        Animation(lock1, Lock1, "LAB_SwitchLockLeft", -1f),
        Animation(lock2, Lock2, "LAB_SwitchLockRight", -1f),
        Needle(At(ChargeNeedle), 0f),
        Animation(turnerLock, TurnerLock, "LAB_PowerTurnerLock_Retract", -1f),
        Call<PuzzleItemSwitch>(At(BigSwitch), c => c.Reset()),
    ];

    // The controller and the cutscene camera are the node's own inputs, found by name.
    private GraphNode<TriggerCutsceneAction> Cutscene(int id, SceneVariable cutscene, SceneVariable endFace) =>
        Node(id, new TriggerCutsceneAction(), (n, o) => n.In(o[0], o[1], o[2], o[3], false, 2f, 0.065f, 0.065f), "GameController", cutscene, "CutsceneCamera", endFace);

    // The battery gauge is the calls' own input, found by name; the charge gauge is a variable's.
    private ComponentCall<GuageNeedle> BatteryGauge(float value) => Needle(BatteryNeedle, value);

    /// <summary>
    /// True holds the crank after a charge or a blown fuse; false frees it after an insertion or
    /// the repair.
    /// </summary>
    private ComponentCall<PuzzleItemCrank> Restrict(bool restrict) => Call<PuzzleItemCrank>(At(Turner), c => c.SetRestricted(restrict));

    private GraphNode<ParticleSystemControl> Sparks(int id, string emitter) =>
        Node(id, new ParticleSystemControl(), (n, o) => n.StartEmitting(o, false), At(emitter));
}

public sealed partial class LAB_Power_Component : GraphComponent<LAB_Power>
{
    protected override void FixedUpdate() => ForwardPhysicsStep();
}
