using Corvel.Engine;
using Corvel.Engine.Scripting;
using Corvel.Game;
using Corvel.Game.Services.Cutscenes;
using Corvel.Game.Services.ScriptNodes;
using Corvel.Levels.Frame;
using static Corvel.Game.PuzzleItemBase.PuzzleStates;

namespace Corvel.Levels.Lab;

/// <summary>
/// The central table and its heart box. The bench's beam (<see cref="Beam1Active"/>) lights the first disc and
/// plays the first mirror's cutscene, which frees the cabinet's spinner key. The handle, placed and turned until the
/// table rests at its final position with the mirror up, lights the second disc, opens its hatch and sends the third
/// beam on (<see cref="Beam_3_Active"/>). The padlock's drum sets <see cref="IsPadlockSolved"/> both ways; the key
/// fits only while it is set, and turned it opens the padlock and the heart box. The cabinet's beam
/// (<see cref="Cab_Beam_Solved"/>) lights the third disc, opens its hatch and brings out the new lens.
/// The graph binds and hears every object of the heart box's later steps (the lens fitted, the disc lock, the
/// switches, the gyros, the heart and the move to the hub); those events lead nowhere yet, and
/// <see cref="MovedToHub"/> is not raised. <see cref="IsPadlockSolved"/> and <see cref="PlayNewGogglesNoise"/> are saved.
/// </summary>
public sealed class LAB_Table : LabSection<LAB_Table>
{
    private const string LeverReceiver = "LAB_Table_Lever_Placed_Receiver", Lever = "LAB_Table_Lever_Placed", Drum = "LAB_Cab_PadlockDrum_Combo";
    private const string Key = "LAB_Cab_PadKey_Hidden", Disc2 = "LAB_Table_HeartBox_Laser2Disc", Disc3 = "LAB_Table_HeartBox_Laser3Disc";
    private const string Lens = "LAB_Gog_Lens_New", Clips = "RandomAudio", Charge = "LAB_LaserDisc_Charge";

    // The variables the start pass finds, numbered from 301, in the order of the designer's graph; a row heard by
    // an event node names the node. After them: the two dropped items, the six cameras and the three sounds.
    private static readonly (string? Name, int HeardBy)[] Bindings =
    [
        ("Cutscene_AimFirstMirror", 0), ("LAB_Cab_DrawerSpinner_KeyHidden", 0), ("LAB_Table_Lever_Placed_Receiver", 5),
        ("LAB_Table_Lever_Hidden", 0), ("LAB_Table_Lever_Placed", 14), ("LAB_Table_HeartBox_Laser2", 0),
        ("LAB_Lasers_LaserMirror_beam3", 0), ("Beam1Face", 0), ("LAB_Cab_PadlockDrum_Combo", 23), ("PadLock_Receiver", 26),
        ("LAB_Cab_PadKey_Hidden", 0), ("LAB_Cab_PadKey_Placed", 0), ("LAB_Cab_PadKey_Turn", 34), ("LAB_Cab_PadlockBar", 0),
        ("LAB_Table_HeartBox", 0), ("LAB_Cab_Heart_Bug_Hidden", 0), ("LAB_Table_HeartBox_Switch_1", 0),
        ("LAB_Table_HeartBox_Switch_3", 60), ("LAB_Table_HeartBox_Switch_2", 59), ("LAB_Table_HeartBox_Switch_1", 55),
        ("LAB_Gog_Lens_New", 62), ("GogglesCutsceneFace", 0), ("TUT_Goggles_Viewer", 0), ("CutsceneCamera", 0), ("HeartLensHatchFace", 0),
        ("LAB_Table_Heartbox_Lock_Disc_Combo", 95), ("LAB_Heartbox_Lock_Disc_Dot3", 0), ("LAB_Heartbox_Lock_Disc_Dot1", 0),
        ("LAB_Heartbox_Lock_Disc_Dot2", 0), ("Beam1FaceCamera", 0), ("LAB_Table_HeartBox_Laser3Disc", 0), ("Beam2CutsceneFace", 0),
        ("LAB_Table_HeartBox_Laser2Disc", 0), ("LAB_Table_HeartBox_Switch_1_Light", 0), ("LAB_Table_HeartBox_Switch_2_Light", 0),
        ("LAB_Table_HeartBox_Switch_3_Light", 0), ("LAB_Cab_Lock_symbols2", 0), ("LAB_Room_Lock_symbols1", 0),
        ("LAB_Table_Lock_symbols3", 0), ("LAB_Table_HeartBox_Laser3Hatch", 0), ("LAB_Heartbox_Lock_symbols1", 0),
        ("LAB_Heartbox_Lock_symbols2", 0), ("BlackboardFace", 0), ("TableSymbolFace", 0), ("LAB_Table_HeartBox_Gyro_01", 129),
        ("LAB_Table_Lever_Hidden", 133), ("LAB_Cab_PadKey_Hidden", 136), ("LAB_Gog_Lens_New", 141), ("LAB_Table_HeartBox_Gyro_01", 148),
        ("LAB_Room_Green_Decals", 0), ("LAB_Table_Heartbox_Switch_HintHelper", 0), ("LAB_Table_HeartBox_Laser1Disc_Glow", 0),
        ("LAB_Table_HeartBox_Laser2Disc_Glow", 0), ("LAB_Table_HeartBox_Laser3Disc_Glow", 0), ("LAB_Table_Crystal_02", 0),
        ("LAB_Table_Crystal_01", 0), ("LAB_Table_Crystal_03", 0), ("LAB_Lasers_LaserMirror_beam2_end", 0),
        ("LAB_Kinet_LaserMirror_Bowl_Glow", 0), ("LAB_Lasers_HeartBox_Laser1Glow", 0), ("LAB_Lasers_HeartBox_Laser1Beam", 0),
        ("LAB_Lasers_LaserMirror_beam", 0), ("LAB_Lasers_LaserMirror_beam2", 0), ("LAB_Lasers_HeartBox_Laser2Glow", 0),
        ("LAB_Lasers_LaserMirror_beam2_reflect", 0), ("LAB_Wall_LaserMirror_Bowl_Glow", 0), ("LAB_Table_HeartBox_Laser1", 0),
        ("Bench_ReflectBeamMesh", 0), ("Cab_ReflectBeamMesh", 0), ("Kinet_ReflectBeamMesh", 0), ("GogglesManager", 0),
        ("Cutscene_DoorAndLightning", 217), ("GogglesManager", 271), ("EndCutsceneFace", 0), ("RandomAudio", 0), ("LAB_Heart", 0),
        ("HUBCinemtaticFace", 0), ("LABLetter_InGameAS2", 0), ("HandleFace", 0), ("HUD UI Root (2D)", 0), ("LAB_Cab_Imposter", 0),
        ("LAB_Bench_lod", 0), ("CabinetBookFace", 0),
    ];

    public bool IsPadlockSolved;
    public bool PlayNewGogglesNoise;

    private readonly SceneVariable droppedHandle, droppedKey;
    private readonly ComponentVariable<AudioSource> keySound;
    private readonly GraphInput beam1Active, cabBeamSolved;

    public LAB_Table()
    {
        Bind(301, Bindings);
        droppedHandle = Obj(384);
        droppedKey = Obj(385);
        for (var id = 386; id <= 391; id++) Component<Camera>(id, "Main Camera");
        Component<AudioSource>(392, "LAB_Heart");
        keySound = Component<AudioSource>(393, Key);
        Component<AudioSource>(394, Lens);
        beam1Active = Input(nameof(Beam1Active));
        cabBeamSolved = Input(nameof(Cab_Beam_Solved));
        LightTheFirstDisc();
        PlaceTheHandle();
        TurnTheHandle();
        OpenThePadlock();
        LightTheThirdDisc();
        HearTheHeartBox();
    }

    // Declared in the order the root subscribes to them; the move to the hub is a later step of the heart box.
#pragma warning disable CS0067
    public event GraphEventHandler? MovedToHub;
#pragma warning restore CS0067

    public event GraphEventHandler? Beam_3_Active;

    public void Beam1Active() => beam1Active.Run();

    public void Cab_Beam_Solved() => cabBeamSolved.Run();

    // Chain 1: the controller and the cutscene camera are the cutscene node's own inputs, found by name.
    private void LightTheFirstDisc() => Chain(beam1Active,
        Show(151, "LAB_Table_HeartBox_Laser1Disc_Glow"),
        Node(79, new CopyTransformAction(), (n, o) => n.In(o[0], o[1], false), At("Beam1FaceCamera"), At("CutsceneCamera")),
        Node(1, new TriggerCutsceneAction(), (n, o) => n.In(o[0], o[1], o[2], o[3], false, 0f, 0.065f, 1f),
            "GameController", At("Cutscene_AimFirstMirror"), "CutsceneCamera", At("Beam1Face")),
        When(nameof(TriggerCutsceneAction.Finished)),
        State(3, Active, "LAB_Cab_DrawerSpinner_KeyHidden").Then(Mood(209, "LabLevel3"), Chain(ClipLevel(1), Checkpoint(230, "LAB_AimBenchBeam"))));

    // Chains 2 and 3: the handle taken hints its receiver; dropped there, it is placed once the camera has arrived.
    private void PlaceTheHandle()
    {
        Chain(On<PuzzleItemSolvedEvent>(133, Heard(133)), Hint(132, true, LeverReceiver), Node(163, new SaveProgressAction(), n => n.In()));
        Chain(Dropped(5, Heard(5), droppedHandle), Place(8, droppedHandle, "LAB_Table_Lever_Hidden", Lever),
            When(nameof(PlaceInventoryItemIfCorrectAction.Correct)), Focus(244, "HandleFace"), When(nameof(FocusOnFaceAction.Finished)),
            State(11, Active, Lever), State(12, Hidden, LeverReceiver), Checkpoint(231, "LAB_PlaceTableHandle"));
    }

    // Chain 4: the handle turned home with the mirror up; disc 2's clip starts while the camera is still on its way.
    private void TurnTheHandle() => Chain(On<PuzzleItemSolvedEvent>(14, Heard(14)), Show(153, "LAB_Table_HeartBox_Laser2Disc_Glow").Then(
        Chain(Focus(107, "Beam2CutsceneFace"), When(nameof(FocusOnFaceAction.Finished)),
            Animation(109, Disc2, Charge), When(nameof(PlaySavedAnimationAction.Finished)),
            Animation(16, "LAB_Table_HeartBox_Laser2", "LAB_LaserHatch2"), When(nameof(PlaySavedAnimationAction.Finished)),
            Show(18, "LAB_Lasers_LaserMirror_beam3").Then(Mood(212, "LabLevel4"), Chain(ClipLevel(2), Raise(() => Beam_3_Active)))),
        PlayClip(Disc2)));

    // Chains 5 to 8: the drum follows its combination both ways; the key dropped on the padlock fits only while it is solved.
    private void OpenThePadlock()
    {
        var drum = On<PuzzleItemCombo>(23, Heard(23));
        var padlockSolved = Node(238, new SetBool(), n => n.True(out IsPadlockSolved));
        Chain(drum.Event(nameof(PuzzleItemBase.SolvedEventHandler)), padlockSolved);
        Chain(drum.Event(nameof(PuzzleItemBase.UnSolvedEventHandler)), padlockSolved.Input(n => n.False(out IsPadlockSolved)));
        Chain(On<PuzzleItemSolvedEvent>(136, Heard(136)), Hint(137, true, Drum));

        var fits = Node(239, new CompareBool(), n => n.In(IsPadlockSolved));
        Chain(Dropped(26, Heard(26), droppedKey),
            Node(242, new CompareObjects(), (n, o) => n.In(o[0], o[1], false, false, true), droppedKey, At(Key)).On(n => n.Same, fits));
        fits.On(n => n.True, Chain(Show(243, "LAB_Cab_PadKey_Placed"), State(27, Active, "LAB_Cab_PadKey_Turn"), State(25, Hidden, Drum, "PadLock_Receiver"),
            Node(246, new RemoveFromInventoryAction(), (n, o) => n.In(o), At(Key)), Node(254, new ControlAudioSource(), n => n.Play(keySound.Value)),
            Checkpoint(232, "LAB_PlacePadlockKey")));
        fits.On(n => n.False, Message(241, "PADLOCK_WRONG_SHAPE"));

        Chain(On<PuzzleItemSolvedEvent>(34, Heard(34)), Animation(36, "LAB_Cab_PadlockBar", "LAB_PadlockOpen"),
            When(nameof(PlaySavedAnimationAction.Finished)), Hide(38, "LAB_Cab_PadlockBar", "LAB_Cab_PadKey_Placed"),
            Animation(40, "LAB_Table_HeartBox", "LAB_Heartbox_Open"), When(nameof(PlaySavedAnimationAction.Finished)),
            State(43, Active, "LAB_Cab_Heart_Bug_Hidden", "LAB_Table_Heartbox_Lock_Disc_Combo"), Checkpoint(233, "LAB_UnlockPadlock"));
    }

    // Chain 9: the camera is put at the hatch at once; disc 3's clip starts while the half-second delay runs.
    private void LightTheThirdDisc() => Chain(cabBeamSolved, Show(87, Lens, "LAB_Table_HeartBox_Laser3Disc_Glow"),
        Node(103, new FocusOnFaceInstantAction(), (n, o) => n.In(o[0]), At("HeartLensHatchFace")).Then(
            Chain(Delay(104, 0.5f, blockInput: true), Animation(105, Disc3, Charge), When(nameof(PlaySavedAnimationAction.Finished)),
                Animation(83, "LAB_Table_HeartBox_Laser3Hatch", "Lab_Laser3Hatch_Open"), When(nameof(PlaySavedAnimationAction.Finished)),
                State(84, Active, Lens, "LABLetter_InGameAS2"), Checkpoint(234, "LAB_AimCabinetBeam")),
            PlayClip(Disc3)));

    // The heart box's later steps are heard already, so that each listener stands where the start pass puts it.
    private void HearTheHeartBox()
    {
        On<PuzzleItemSolvedEvent>(55, Heard(55));
        On<PuzzleItemSolvedEvent>(59, Heard(59));
        On<PuzzleItemSolvedEvent>(60, Heard(60));
        On<InventoryItemPickup>(62, Heard(62));
        On<PuzzleItemSolvedEvent>(95, Heard(95));
        On<LabNestedGyroController>(129, Heard(129));
        On<PuzzleItemSolvedEvent>(141, Heard(141));
        On<LabNestedGyroController>(148, Heard(148));
        On<CutsceneTriggerGraphEvent>(217, Heard(217));
        On<Goggles>(271, Heard(271));
    }

    private GraphNode<SwitchAmbientMoodAction> Mood(int id, string ambience) => Node(id, new SwitchAmbientMoodAction(), n => n.In(ambience));

    private ComponentCall<RandomClipPlayer> ClipLevel(int level) => Call<RandomClipPlayer>(At(Clips), c => c.SetClipLevel(level));

    private ComponentCall<AnimEventPlayClip> PlayClip(string disc) => Call<AnimEventPlayClip>(At(disc), c => c.PlayClip());
}

/// <summary>Hosts the table on its own; it passes the physics step on, and has no GUI pass.</summary>
public sealed partial class LAB_Table_Component : GraphComponent<LAB_Table>
{
    protected override void FixedUpdate() => ForwardPhysicsStep();
}
