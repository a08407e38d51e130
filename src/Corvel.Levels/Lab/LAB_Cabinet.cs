using Corvel.Engine;
using Corvel.Engine.Scripting;
using Corvel.Game;
using Corvel.Game.Services.ScriptNodes;
using Corvel.Levels.Frame;
using static Corvel.Game.PuzzleItemBase.PuzzleStates;

namespace Corvel.Levels.Lab;

/// <summary>
/// The bug cabinet. Its drawer, pulled open once at each of its two positions, frees what each compartment holds;
/// the spinner key in the drawer's socket, turned to a limit, closes the drawer by itself and swaps the
/// compartments while the gears turn. The two bar switches release door 1's bars in either order; door 1 opened
/// frees the hatch switch, whose hatches free the table's handle. The kinetoscope's beam on the beetle
/// (<see cref="LaserAimedAtBeetle"/>) opens door 2's disc locks; door 2 frees the battery and the jar, the jar the
/// plaque, and the plaque in its compartment the repaired fuse. The three bugs, collected in one item and laid on
/// the bug board over any number of drops, open the magnet hatch once the last is on; the heart bug slides the
/// board, brings both mirrors into play and retargets the kinetoscope's mirror onto the cabinet's, which, powered
/// (<see cref="LaserBeamActive"/>) and solved, raises <see cref="Cab_Beam_Solved"/>. <see cref="_Start"/> runs a
/// start delay of no length. The eleven public variables are the section's saved state.
/// </summary>
public sealed class LAB_Cabinet : LabSection<LAB_Cabinet>
{
    private const string Handle = "LAB_Cab_DrawerHandle", Socket = "LAB_Cab_DrawerSpinner_Socket", Drawer = "LAB_Cab_Drawer";
    private const string IntA = "LAB_Cab_Drawer_Int_A", IntB = "LAB_Cab_Drawer_Int_B", PlaquePlaced = "LAB_Cab_Drawer_Int_B_Plaque_placed";
    private const string Door1 = "LAB_Cab_Door_01", Door1Handle = "LAB_Cab_Door_01Handle", Door2 = "LAB_Cab_Door_02", Cogs = "LAB_Cab_Cogs_group";
    private const string HeartBugPlaced = "LAB_Cab_Heart_Bug_Placed", BugReceiver = "BugCollectionReceiver", Bugs = "BugCollection";
    private const string CabMirror = "LAB_Cab_LaserMirror_frame", KinetMirror = "LAB_Kinet_LaserMirror_frame";
    private const string DrawerFace = "CabinetDrawerFace", LeftDoorFace = "CabinetLeftDoorFace", Slide = "LAB_Cab_Drawer_Slide";

    // The 124 variables the start pass finds, numbered from 401, each name bound as often as the designer's graph
    // binds it; a row heard by an event node names the node. After them: the four items dropped on receivers and
    // the two sounds.
    private static readonly (string? Name, int HeardBy)[] Bindings =
    [
        ("LAB_Cab_DrawerHandle", 2), .. Also("LAB_Cab_DrawerHandle", 4), ("LAB_Screwdriver_placed_002", 0), ("DrawerSpinnerReceiver", 8),
        .. Also("DrawerSpinnerReceiver", 2), ("LAB_Cab_DrawerHandle", 21), ("LAB_Cab_DrawerSpinner_KeyHidden", 0),
        ("LAB_Cab_DrawerSpinner_KeyPlaced", 0), ("LAB_Cab_Drawer", 0), .. Also("LAB_Cab_Drawer", 1), ("LAB_Cab_Drawer_Int_A", 0),
        .. Also("LAB_Cab_Drawer_Int_A", 1), ("LAB_Cab_Drawer_Int_B", 0), .. Also("LAB_Cab_Drawer_Int_B", 2),
        ("CabinetDrawerAnimationFace", 0), ("CabinetDrawerFace", 0), .. Also("CabinetDrawerFace", 1), ("LAB_Cab_Door_01_Bar_02Switch", 0),
        ("LAB_Cab_Door_01_Bar_01Switch", 62), .. Also("LAB_Cab_Door_01_Bar_01Switch", 1), ("LAB_Cab_Door_01_Bar_02Switch", 57),
        ("LAB_Cab_Door_01_Bar_01", 0), ("LAB_Cab_Door_01_Bar_02", 0), ("CabinetLeftDoorFace", 0), .. Also("CabinetLeftDoorFace", 2),
        ("LAB_Cab_Door_01", 79), .. Also("LAB_Cab_Door_01", 1), ("LAB_Cab_HatchSwitch", 86), .. Also("LAB_Cab_HatchSwitch", 1),
        ("LAB_Cab_Hatch_01", 0), ("LAB_Table_Lever_Hidden", 0), ("LAB_Cab_BeetleShell_Combo", 0), ("CabinetRightDoorFace", 0),
        .. Also("CabinetRightDoorFace", 1), ("LAB_Cab_Door_02_Lock01_Disk", 0), ("LAB_Cab_Door_02_Lock02_Disk", 0),
        ("LAB_Cab_Door_02_handle", 0), ("LAB_Cab_Door_02", 106), .. Also("LAB_Cab_Door_02", 1), ("LAB_Battery_02_Hidden", 0),
        ("Lab_KinetReel_Pickup", 0), ("LAB_Cab_Jar_Rot", 112), .. Also("LAB_Cab_Jar_Rot", 2), ("LAB_Cab_Plaque_hidden", 0),
        .. Also("LAB_Cab_Plaque_hidden", 1), ("LAB_Cab_Drawer_Int_B_Plaque_placed", 120), .. Also("LAB_Cab_Drawer_Int_B_Plaque_placed", 4),
        ("LAB_fuse_fixed", 0), ("LAB_Cab_Heart_Bug_Placed", 140), .. Also("LAB_Cab_Heart_Bug_Placed", 5), ("LAB_Cab_Heart_Bug_Hidden", 0),
        ("LAB_Cab_BugBoard", 0), ("LAB_Cab_LaserMirror_frame", 166), .. Also("LAB_Cab_LaserMirror_frame", 2), ("LAB_Battery_02_Hidden", 170),
        ("CabMirrorFace", 0), ("LAB_Kinet_LaserMirror_frame", 0), .. Also("LAB_Kinet_LaserMirror_frame", 2),
        ("LAB_Cab_Shelf_Bug_Hidden", 303), .. Also("LAB_Cab_Shelf_Bug_Hidden", 1), ("LAB_Cab_Drawer_Bug_Hidden", 304),
        .. Also("LAB_Cab_Drawer_Bug_Hidden", 1), ("LAB_Cab_Kinet_Bug_Hidden", 305), ("BugsInvItem", 0), ("BugCollectionReceiver", 186),
        .. Also("BugCollectionReceiver", 2), ("LAB_Screwdriver_placed_002", 235), ("LAB_Cab_Shelf_Bug_Placed", 0), ("BugSpotsInvMesh", 0),
        ("LAB_Cab_Drawer_Bug_Placed", 0), ("BugPinkInvMesh", 0), ("LAB_Cab_Kinet_Bug_Placed", 0), ("BugGreenInvMesh", 0),
        ("LAB_Cab_Magnet_Hatch", 0), ("LAB_Power_Ferro_Magnet_02_Hidden", 0), ("CanDoorMagnetFace", 0), ("ScrewdriverReceiver", 0),
        ("LAB_Cab_Hatch_02", 0), ("CabinetLeftDoorOpenBottomFace", 0), ("CabinetLeftDoorOpenTopFace", 0),
        .. Also("CabinetLeftDoorOpenTopFace", 1), ("CabinetRightDoorTopFace", 0), ("CabinetRightDoorBottomFace", 0),
        ("LAB_Cab_BeetleLens", 0), ("LAB_Cab_DrawerSpinner_Socket", 17), .. Also("LAB_Cab_DrawerSpinner_Socket", 5),
        ("LAB_Cab_DrawerSpinner_KeyHidden", 269), ("LAB_Cab_Plaque_hidden", 278), ("LAB_Power_Ferro_Magnet_02_Hidden", 284),
        ("LAB_Cab_Heart_Bug_Hidden", 289), ("LAB_Cab_Door_01Handle", 0), .. Also("LAB_Cab_Door_01Handle", 1), ("FerroMagnetReceiver_2", 0),
        ("LAB_Power_Battery_Placed_LED_Green_Inv", 0), ("LAB_Power_Battery_Placed_LED_Red_Inv", 0), ("LAB_Cab_Door_02_Lock01Gem", 0),
        ("LAB_Cab_Door_02_Lock02Gem", 0), ("BugCollection", 0), .. Also("BugCollection", 1), ("LAB_NotePlaced_2", 0),
        ("LAB_LetterPlaced", 0), ("LAB_NotePlaced_3", 0), ("LAB_NotePlaced_4", 0),
    ];

    public bool Bar1Unlocked;
    public bool Bar2Unlocked;
    public int CurrentDrawerPosition = 1;
    public bool GotGreenBug;
    public bool GotPinkBug;
    public bool GotSpotBug;
    public bool OpenedDrawer1;
    public bool OpenedDrawer2;
    public bool PlacedGreenBug;
    public bool PlacedPinkBug;
    public bool PlacedSpotBug;

    private readonly SceneVariable droppedKey, droppedPlaque, droppedHeartBug, droppedBugs;
    private readonly ComponentVariable<AudioSource> hatchSound, doorSound;
    private readonly GraphInput start, laserAimedAtBeetle, laserBeamActive;

    public LAB_Cabinet()
    {
        Bind(401, Bindings);
        droppedKey = Obj(525);
        droppedPlaque = Obj(526);
        droppedHeartBug = Obj(527);
        droppedBugs = Obj(528);
        hatchSound = Component<AudioSource>(529, "LAB_Cab_Magnet_Hatch");
        doorSound = Component<AudioSource>(530, Door2);
        start = Input(nameof(_Start));
        laserAimedAtBeetle = Input(nameof(LaserAimedAtBeetle));
        laserBeamActive = Input(nameof(LaserBeamActive));
        Chain(start, Delay(1, 0f, blockInput: true));
        TakeTheKeyAndTheScrewdriver();
        OpenTheDrawer();
        SwapTheDrawers();
        ReleaseTheBars();
        OpenDoorOne();
        OpenDoorTwo();
        FreeTheFuse();
        ChargeTheBeetle();
        CollectTheBugs();
        PlaceTheBugs();
        PlaceTheHeartBug();
        Chain(laserBeamActive, Call<PuzzleItemLaserMirror>(At(CabMirror), c => c.SetPowered()));
        Chain(On<PuzzleItemSolvedEvent>(166, Heard(166)), Raise(() => Cab_Beam_Solved));
    }

    public event GraphEventHandler? Cab_Beam_Solved;

    public void _Start() => start.Run();

    public void LaserAimedAtBeetle() => laserAimedAtBeetle.Run();

    public void LaserBeamActive() => laserBeamActive.Run();

    // Chains 2 to 4: the screwdriver and the spinner key taken, and the key in the drawer's receiver.
    private void TakeTheKeyAndTheScrewdriver()
    {
        Chain(On<PuzzleItemSolvedEvent>(235, Heard(235)), Hint(237, true, "ScrewdriverReceiver"), Checkpoint(317, "LAB_CollectScrewdriver"));
        Chain(On<PuzzleItemSolvedEvent>(269, Heard(269)), Hint(270, true, "DrawerSpinnerReceiver"), Checkpoint(319, "LAB_CollectDrawerSpinner"));
        Chain(Dropped(8, Heard(8), droppedKey), Place(11, droppedKey, "LAB_Cab_DrawerSpinner_KeyHidden", "LAB_Cab_DrawerSpinner_KeyPlaced"),
            When(nameof(PlaceInventoryItemIfCorrectAction.Correct)),
            State(14, Hidden, "DrawerSpinnerReceiver"), State(16, Active, Socket), Checkpoint(318, "LAB_PlaceDrawerSpinner"));
    }

    // Chain 5: the first opening at each position frees what that position's compartment holds.
    private void OpenTheDrawer()
    {
        var position = Node(5, new CompareInt(), n => n.In(CurrentDrawerPosition, 1));
        var first = Node(249, new CompareBool(), n => n.In(OpenedDrawer1));
        var second = Node(253, new CompareBool(), n => n.In(OpenedDrawer2));
        var noHint = Hint(233, false, Handle);
        Chain(On<PuzzleItemSolvedEvent>(2, Heard(2)), position.On(n => n.EqualTo, first).On(n => n.NotEqualTo, second));
        first.On(n => n.False, Chain(Node(250, new SetBool(), n => n.True(out OpenedDrawer1)),
            State(6, Active, "LAB_Screwdriver_placed_002", "LAB_Cab_Door_01_Bar_02Switch", PlaquePlaced, "LAB_NotePlaced_2"), noHint));
        second.On(n => n.False, Chain(Node(252, new SetBool(), n => n.True(out OpenedDrawer2)),
            State(55, Active, "LAB_Cab_Door_01_Bar_01Switch", "Lab_KinetReel_Pickup", "LAB_Cab_Drawer_Bug_Hidden", "LAB_LetterPlaced"), noHint));
    }

    // Chains 6 and 7: the socket at its upper limit at position 1, or its lower limit at position 2, closes the
    // drawer by itself; once it is shut, the compartments slide past each other while the gears turn, and the
    // position flips only when the camera is back on the drawer.
    private void SwapTheDrawers()
    {
        var swap = Chain(Focus(31, "CabinetDrawerAnimationFace"), Call<PuzzleItemHingedDrawerHandle>(At(Handle), c => c.StartAutoClose()),
            State(20, Hidden, Handle, Socket), Hint(272, false, Socket), Hint(274, true, Door1Handle));
        var limits = On<PuzzleItemRotateBetweenPoints>(17, Heard(17));
        Chain(limits.Event(nameof(PuzzleItemRotateBetweenPoints.OnHitUpperLimit)),
            Node(51, new CompareInt(), n => n.In(CurrentDrawerPosition, 1)).On(n => n.EqualTo, swap));
        Chain(limits.Event(nameof(PuzzleItemRotateBetweenPoints.OnHitLowerLimit)),
            Node(53, new CompareInt(), n => n.In(CurrentDrawerPosition, 1)).On(n => n.NotEqualTo, swap));

        var forwards = Animation(26, Drawer, Slide);
        var backwards = Animation(42, Drawer, Slide, -1f);
        var saved = Checkpoint(320, "LAB_SwitchDrawers");
        Chain(On<PuzzleItemHingedDrawerHandle>(21, Heard(21)).Event(nameof(PuzzleItemHingedDrawerHandle.OnAutoCloseFinished)),
            Layer(33, "MainObject", IntA, IntB),
            Node(23, new CompareInt(), n => n.In(CurrentDrawerPosition, 1))
                .On(n => n.EqualTo, forwards, Call<LabCabinetGears>(Cogs, c => c.Animate(true)))
                .On(n => n.NotEqualTo, backwards, Call<LabCabinetGears>(Cogs, c => c.Animate(false))));
        Chain(forwards, When(nameof(PlaySavedAnimationAction.Finished)), Layer(35, "LabHidden", IntB), Focus(36, DrawerFace),
            When(nameof(FocusOnFaceAction.Finished)), State(30, Active, Handle, Socket), Node(47, new SetInt(), n => n.In(2, out CurrentDrawerPosition)), saved);
        Chain(backwards, When(nameof(PlaySavedAnimationAction.Finished)), Layer(44, "LabHidden", IntA), Focus(38, DrawerFace),
            When(nameof(FocusOnFaceAction.Finished)), State(41, Active, Handle, Socket), Node(49, new SetInt(), n => n.In(1, out CurrentDrawerPosition)), saved);
    }

    // Chains 8 and 9: each switch releases the other-numbered bar; whichever bar goes second lets door 1 open.
    private void ReleaseTheBars()
    {
        var doorFree = Chain(State(77, Active, Door1), State(277, Hidden, Door1Handle), Checkpoint(321, "LAB_DrawerSwitch"));
        Chain(On<PuzzleItemSolvedEvent>(57, Heard(57)), Delay(92, 0.5f, blockInput: true), Focus(65, LeftDoorFace),
            When(nameof(FocusOnFaceAction.Finished)), Animation(59, "LAB_Cab_Door_01_Bar_01", "LAB_CabDoorBar1"),
            When(nameof(PlaySavedAnimationAction.Finished)), Node(71, new SetBool(), n => n.True(out Bar1Unlocked)),
            Node(73, new CompareBool(), n => n.In(Bar2Unlocked)).On(n => n.True, doorFree));
        Chain(On<PuzzleItemSolvedEvent>(62, Heard(62)), Delay(93, 0.5f, blockInput: true), Focus(67, LeftDoorFace),
            When(nameof(FocusOnFaceAction.Finished)), Animation(61, "LAB_Cab_Door_01_Bar_02", "LAB_CabDoorBar2"),
            When(nameof(PlaySavedAnimationAction.Finished)), Node(72, new SetBool(), n => n.True(out Bar2Unlocked)),
            Node(75, new CompareBool(), n => n.In(Bar1Unlocked)).On(n => n.True, doorFree));
    }

    // Chains 10 and 11: door 1 opened; its hatch switch opens both hatches together, which frees the table's handle.
    private void OpenDoorOne()
    {
        Chain(On<PuzzleItemSolvedEvent>(79, Heard(79)),
            Node(82, new UnlockFaceAction(), (n, o) => n.In(o), At("CabinetLeftDoorOpenBottomFace"), At("CabinetLeftDoorOpenTopFace")),
            Node(81, new LockFaceAction(), (n, o) => n.In(o), At(LeftDoorFace)),
            State(84, Active, "LAB_Cab_HatchSwitch", "LAB_Cab_BeetleShell_Combo", HeartBugPlaced, BugReceiver, "LAB_NotePlaced_3"),
            Checkpoint(322, "LAB_OpenLeftDrawer"));
        Chain(On<PuzzleItemSolvedEvent>(86, Heard(86)), Delay(94, 0.5f, blockInput: true),
            Animation(88, "LAB_Cab_Hatch_01", "LAB_CabHatch1"), Animation(239, "LAB_Cab_Hatch_02", "LAB_CabHatch2"),
            When(nameof(PlaySavedAnimationAction.Finished)), State(90, Active, "LAB_Table_Lever_Hidden"), Checkpoint(323, "LAB_MirrorBugSwitch"));
    }

    // Chain 12: door 2 opened; the charger's lamps change from green to red.
    private void OpenDoorTwo() => Chain(On<PuzzleItemSolvedEvent>(106, Heard(106)),
        State(108, Active, "LAB_Battery_02_Hidden", "LAB_Cab_Jar_Rot", HeartBugPlaced, "LAB_NotePlaced_4"),
        Node(244, new UnlockFaceAction(), (n, o) => n.In(o), At("CabinetRightDoorBottomFace"), At("CabinetRightDoorTopFace")),
        Node(243, new LockFaceAction(), (n, o) => n.In(o), At("CabinetRightDoorFace")),
        Lamp("LAB_Power_Battery_Placed_LED_Green_Inv", false),
        Lamp("LAB_Power_Battery_Placed_LED_Red_Inv", true),
        Checkpoint(325, "LAB_OpenRightDrawer"));

    // Chains 13 to 15: the jar gives the plaque, and the plaque in its compartment folds it out to the fuse.
    private void FreeTheFuse()
    {
        Chain(On<PuzzleItemSolvedEvent>(112, Heard(112)), Hide(114, "LAB_Cab_Jar_Rot"), State(116, Active, "LAB_Cab_Plaque_hidden"),
            Checkpoint(326, "LAB_OpenJar"));
        Chain(On<PuzzleItemSolvedEvent>(278, Heard(278)), Hint(280, true, PlaquePlaced), Checkpoint(327, "LAB_CollectPlaque"));
        Chain(Dropped(120, Heard(120), droppedPlaque), Place(121, droppedPlaque, "LAB_Cab_Plaque_hidden", PlaquePlaced),
            When(nameof(PlaceInventoryItemIfCorrectAction.Correct)), Animation(126, IntB, "LAB_Drawer_Fold"),
            When(nameof(PlaySavedAnimationAction.Finished)), State(125, Active, "LAB_fuse_fixed"), State(151, Hidden, PlaquePlaced),
            Checkpoint(328, "LAB_PlacePlaque"));
    }

    // Chain 1 of the beetle: every call charges the lens and opens door 2's locks again, from the jump to the checkpoint.
    private void ChargeTheBeetle() => Chain(laserAimedAtBeetle,
        Node(254, new FocusOnFaceInstantAction(), (n, o) => n.In(o[0]), At("CabinetLeftDoorOpenTopFace")),
        Delay(256, 0.5f, blockInput: true),
        Node(338, new ControlAudioSource(), n => n.Play(doorSound.Value)),
        Animation(258, "LAB_Cab_BeetleLens", "LAB_LaserDiscBeetle_Charge"),
        When(nameof(PlaySavedAnimationAction.Finished)), Focus(257, "CabinetRightDoorFace"),
        When(nameof(FocusOnFaceAction.Finished)), Animation(297, "LAB_Cab_Door_02_Lock01Gem", "LAB_CabDoorLock_Glow"),
        When(nameof(PlaySavedAnimationAction.Finished)), Animation(98, "LAB_Cab_Door_02_Lock01_Disk", "LAB_Cab_Door_02_Lock01_Disk_Open"),
        When(nameof(PlaySavedAnimationAction.Finished)), Animation(299, "LAB_Cab_Door_02_Lock02Gem", "LAB_CabDoorLock_Glow"),
        When(nameof(PlaySavedAnimationAction.Finished)), Animation(100, "LAB_Cab_Door_02_Lock02_Disk", "LAB_Cab_Door_02_Lock02_Disk_Open"),
        When(nameof(PlaySavedAnimationAction.Finished)), Animation(103, "LAB_Cab_Door_02_handle", "LAB_Cab_Door_02_handle"),
        When(nameof(PlaySavedAnimationAction.Finished)), State(104, Active, Door2), Checkpoint(324, "LAB_AimLaserAtBeetle"));

    // Chains 2 to 4: the battery frees the shelf bug; each bug taken lays the collection out before its checkpoint,
    // and the collection's description follows only when the found dialog is closed.
    private void CollectTheBugs()
    {
        Chain(On<PuzzleItemSolvedEvent>(170, Heard(170)), State(171, Active, "LAB_Cab_Shelf_Bug_Hidden"), Checkpoint(331, "LAB_CollectCabinetBattery"));
        var arrange = Call<LabBugArranger>(At(Bugs), c => c.ArrangeBugs());
        var describe = Call<LabBugArranger>(At(Bugs), c => c.UpdateBugDescription());
        void Bug(int eventNode, GraphStep got, int saveNode, string checkpoint)
        {
            var pickup = On<InventoryCollectionPickup>(eventNode, Heard(eventNode));
            pickup.Event(nameof(PuzzleItemBase.SolvedEventHandler)).Then(Chain(got, arrange), Checkpoint(saveNode, checkpoint));
            pickup.Event(nameof(InventoryCollectionPickup.MessageDismissed)).Then(describe);
        }
        Bug(303, Node(176, new SetBool(), n => n.True(out GotSpotBug)), 334, "LAB_CollectShelfBug");
        Bug(304, Node(178, new SetBool(), n => n.True(out GotPinkBug)), 333, "LAB_CollectDrawerBug");
        Bug(305, Node(181, new SetBool(), n => n.True(out GotGreenBug)), 332, "LAB_CollectKinetBug");
        Chain(On<PuzzleItemSolvedEvent>(284, Heard(284)), Hint(285, true, "FerroMagnetReceiver_2"), Checkpoint(336, "LAB_CollectFerroHandle"));
    }

    // Chain 5: each drop places the bugs the collection holds, each branch to its end; the drop that places the
    // last of the three opens the magnet hatch.
    private void PlaceTheBugs()
    {
        var allPlaced = Node(216, new CompareBool(), n => n.In(PlacedSpotBug)).On(n => n.True,
            Node(218, new CompareBool(), n => n.In(PlacedPinkBug)).On(n => n.True,
                Node(219, new CompareBool(), n => n.In(PlacedGreenBug)).On(n => n.True, Chain(
                    State(222, Hidden, BugReceiver),
                    Node(308, new ControlAudioSource(), n => n.Play(hatchSound.Value)),
                    Focus(230, "CanDoorMagnetFace"),
                    When(nameof(FocusOnFaceAction.Finished)),
                    Node(232, new UnlockFaceAction(), (n, o) => n.In(o), At("CanDoorMagnetFace")),
                    Animation(224, "LAB_Cab_Magnet_Hatch", "LAB_CabMagnetHatchSpin"),
                    When(nameof(PlaySavedAnimationAction.Finished)),
                    State(227, Active, "LAB_Power_Ferro_Magnet_02_Hidden"),
                    Checkpoint(335, "LAB_PlaceBugCollection")))));
        var place = Place(184, droppedBugs, "BugsInvItem", null);
        Chain(Dropped(186, Heard(186), droppedBugs), place);
        place.After(nameof(PlaceInventoryItemIfCorrectAction.Correct)).Then(
            Node(190, new CompareBool(), n => n.In(GotSpotBug)).On(n => n.True, Chain(Node(195, new SetBool(), n => n.False(out GotSpotBug)),
                Show(191, "LAB_Cab_Shelf_Bug_Placed"), Hide(196, "BugSpotsInvMesh"), Node(194, new SetBool(), n => n.True(out PlacedSpotBug)), allPlaced)),
            Node(200, new CompareBool(), n => n.In(GotPinkBug)).On(n => n.True, Chain(Node(198, new SetBool(), n => n.False(out GotPinkBug)),
                Show(203, "LAB_Cab_Drawer_Bug_Placed"), Hide(201, "BugPinkInvMesh"), Node(202, new SetBool(), n => n.True(out PlacedPinkBug)), allPlaced)),
            Node(209, new CompareBool(), n => n.In(GotGreenBug)).On(n => n.True, Chain(Node(208, new SetBool(), n => n.False(out GotGreenBug)),
                Show(211, "LAB_Cab_Kinet_Bug_Placed"), Hide(212, "BugGreenInvMesh"), Node(210, new SetBool(), n => n.True(out PlacedGreenBug)), allPlaced)));
    }

    // Chains 7 and 8: the heart bug in the middle of the board brings both mirrors into play and sends the
    // kinetoscope's beam on to the cabinet's mirror.
    private void PlaceTheHeartBug()
    {
        Chain(On<PuzzleItemSolvedEvent>(289, Heard(289)), Hint(288, true, HeartBugPlaced), Checkpoint(337, "LAB_CollectHeartBug"));
        Chain(Dropped(140, Heard(140), droppedHeartBug), Place(145, droppedHeartBug, "LAB_Cab_Heart_Bug_Hidden", HeartBugPlaced),
            When(nameof(PlaceInventoryItemIfCorrectAction.Correct)),
            Animation(144, "LAB_Cab_BugBoard", "LAB_BugBoardSlide"),
            State(142, Hidden, HeartBugPlaced),
            HintSet(311, 0, KinetMirror),
            Hint(310, true, KinetMirror),
            State(155, Active, CabMirror, KinetMirror),
            Node(156, new UnlockFaceAction(), (n, o) => n.In(o), At("CabMirrorFace")),
            Call<PuzzleItemLaserMirror>(At(KinetMirror), c => c.SetTarget(1)),
            Checkpoint(329, "LAB_PlaceMiddleBeetle"));
    }

    private GraphNode<MoveHeirarchyToLayerAction> Layer(int id, string layer, params string[] targets) =>
        Node(id, new MoveHeirarchyToLayerAction(), (n, o) => n.In(o, layer), At(targets));
}

/// <summary>Hosts the cabinet on its own; it passes the physics step and the GUI pass on.</summary>
public sealed partial class LAB_Cabinet_Component : GraphComponent<LAB_Cabinet>
{
    protected override void FixedUpdate() => ForwardPhysicsStep();

    protected override void OnGui() => ForwardGui();
}
