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
/// The lens, taken, is fitted to the eyepiece behind two fades; from then on the heart box's dials stay where they
/// are turned, the lock symbols show and the eyepiece's next wearing plays the lens's sound once
/// (<see cref="PlayNewGogglesNoise"/>). The dials open the inner box; each of its switches lights, charges a crystal,
/// starts the next gyro and quickens the heart; the last gyro takes the player out of the lab through the door
/// and lightning cutscene, whose events swap the lab and the hub's hologram in the camera, and ends with
/// <see cref="MovedToHub"/>. <see cref="IsPadlockSolved"/> and <see cref="PlayNewGogglesNoise"/> are saved.
/// </summary>
public sealed class LAB_Table : LabSection<LAB_Table>
{
    private const string LeverReceiver = "LAB_Table_Lever_Placed_Receiver", Lever = "LAB_Table_Lever_Placed", Drum = "LAB_Cab_PadlockDrum_Combo";
    private const string Key = "LAB_Cab_PadKey_Hidden", Disc2 = "LAB_Table_HeartBox_Laser2Disc", Disc3 = "LAB_Table_HeartBox_Laser3Disc";
    private const string Lens = "LAB_Gog_Lens_New", Clips = "RandomAudio", Charge = "LAB_LaserDisc_Charge";
    private const string Gyros = "LAB_Table_HeartBox_Gyro_01", Heart = "LAB_Heart", Goggles = "GogglesManager", Hud = "HUD UI Root (2D)";
    private const string DoorAndLightning = "Cutscene_DoorAndLightning", HintHelper = "LAB_Table_Heartbox_Switch_HintHelper";
    private static readonly Color Black = new(0f, 0f, 0f, 1f);

    // The lasers that go out as the player leaves the lab.
    private static readonly string[] Lasers =
    [
        "LAB_Lasers_HeartBox_Laser1Beam", "LAB_Lasers_HeartBox_Laser1Glow", "LAB_Table_HeartBox_Laser1Disc_Glow", "LAB_Lasers_LaserMirror_beam2_end",
        "LAB_Kinet_LaserMirror_Bowl_Glow", "LAB_Lasers_LaserMirror_beam2", "LAB_Lasers_LaserMirror_beam", "LAB_Wall_LaserMirror_Bowl_Glow",
        "LAB_Lasers_LaserMirror_beam2_reflect", "LAB_Lasers_LaserMirror_beam3", "LAB_Lasers_HeartBox_Laser2Glow", "LAB_Table_HeartBox_Laser2Disc_Glow",
        "LAB_Table_HeartBox_Laser3Disc_Glow", "Bench_ReflectBeamMesh", "Cab_ReflectBeamMesh", "Kinet_ReflectBeamMesh",
    ];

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
    private readonly ComponentVariable<Camera>[] cameras = new ComponentVariable<Camera>[6];
    private readonly ComponentVariable<AudioSource> heartSound, keySound, lensSound;
    private string cutsceneEvent = "";
    private readonly GraphInput beam1Active, cabBeamSolved;

    public LAB_Table()
    {
        Bind(301, Bindings);
        droppedHandle = Obj(384);
        droppedKey = Obj(385);
        for (var i = 0; i < cameras.Length; i++) cameras[i] = Component<Camera>(386 + i, "Main Camera");
        heartSound = Component<AudioSource>(392, Heart);
        keySound = Component<AudioSource>(393, Key);
        lensSound = Component<AudioSource>(394, Lens);
        beam1Active = Input(nameof(Beam1Active));
        cabBeamSolved = Input(nameof(Cab_Beam_Solved));
        LightTheFirstDisc();
        PlaceTheHandle();
        TurnTheHandle();
        OpenThePadlock();
        LightTheThirdDisc();
        FitTheLens();
        OpenTheInnerBox();
        StartTheGyros();
        LeaveTheLab();
        SwapTheWorlds();
    }

    // Declared in the order the root subscribes to them.
    public event GraphEventHandler? MovedToHub;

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

    // Chains 1 to 3 of the lens: taken, it hints the disc lock and shows the green decals; its dialog closed, it is
    // fitted in a faded scene, with the eyepiece off and its button hidden from the first fade to the second; the
    // first wearing after that plays the lens's sound.
    private void FitTheLens()
    {
        Chain(On<PuzzleItemSolvedEvent>(141, Heard(141)), Hint(142, true, "LAB_Table_Heartbox_Lock_Disc_Combo"), Show(144, "LAB_Room_Green_Decals"));

        var pickup = On<InventoryItemPickup>(62, Heard(62));
        var intoTheView = Fade(64, fadeOut: true, 0.5f);
        Chain(pickup.Event(nameof(InventoryItemPickup.MessageDismissed)), Node(81, new RemoveFromInventoryAction(), (n, o) => n.In(o), At(Lens)),
            Delay(73, 0.5f, blockInput: true), intoTheView);
        var backToTheHatch = Fade(70, fadeOut: true, 0.5f);
        intoTheView.After(nameof(FadeScreenAction.FadeOutFinished)).Then(
            Chain(InstantFocus(65, "GogglesCutsceneFace"), Show(74, "TUT_Goggles_Viewer"), Fade(68, fadeOut: false, 0.5f),
                When(nameof(FadeScreenAction.FadeInFinished)), Animation(67, "TUT_Goggles_Viewer", "LAB_Goggles_Attach_Lens"),
                When(nameof(PlaySavedAnimationAction.Finished)), backToTheHatch),
            Call<Goggles>(At(Goggles), c => c.Deactivate()).Then(GogglesButton(false)));
        backToTheHatch.After(nameof(FadeScreenAction.FadeOutFinished)).Then(
            Chain(InstantFocus(71, "HeartLensHatchFace"), Hide(76, "TUT_Goggles_Viewer"), Fade(72, fadeOut: false, 0.5f),
                When(nameof(FadeScreenAction.FadeInFinished)), KeepTurned("LAB_Heartbox_Lock_Disc_Dot3"), KeepTurned("LAB_Heartbox_Lock_Disc_Dot1"),
                KeepTurned("LAB_Heartbox_Lock_Disc_Dot2"),
                Show(117, "LAB_Cab_Lock_symbols2", "LAB_Room_Lock_symbols1", "LAB_Table_Lock_symbols3", "LAB_Heartbox_Lock_symbols1", "LAB_Heartbox_Lock_symbols2"),
                Node(124, new UnlockFaceAction(), (n, o) => n.In(o), At("BlackboardFace"), At("TableSymbolFace"), At("CabinetBookFace")),
                Checkpoint(235, "LAB_CollectLens")),
            Chain(Call<Goggles>(At(Goggles), c => c.ChangeLens(0)), GogglesButton(true), Node(269, new SetBool(), n => n.True(out PlayNewGogglesNoise))));

        Chain(On<Goggles>(271, Heard(271)).Event(nameof(Corvel.Game.Goggles.OnActivated)), Node(273, new CompareBool(), n => n.In(PlayNewGogglesNoise)).On(n => n.True,
            Chain(Node(274, new ControlAudioSource(), n => n.Play(lensSound.Value)), Node(275, new SetBool(), n => n.False(out PlayNewGogglesNoise)))));
    }

    // Chain 4: the disc lock solved opens the inner box, whose switches wake.
    private void OpenTheInnerBox() => Chain(On<PuzzleItemSolvedEvent>(95, Heard(95)), Delay(97, 0.5f, blockInput: true),
        Animation(98, "LAB_Table_HeartBox", "LAB_Heartbox_Inner_Open"), When(nameof(PlaySavedAnimationAction.Finished)),
        State(100, Active, "LAB_Table_HeartBox_Switch_3", "LAB_Table_HeartBox_Switch_1", "LAB_Table_HeartBox_Switch_2", HintHelper, "LABLetter_InGameAS2"),
        Checkpoint(236, "LAB_HeartboxDiscs"));

    // Chain 5: each switch lights, charges its own crystal and starts the next gyro, whichever it is; the third start
    // says all spin inside the call, before the heart quickens.
    private void StartTheGyros()
    {
        var nextGyro = Call<LabNestedGyroController>(At(Gyros), c => c.ActivateNextGyro()).Then(Call<LabHeart>(At(Heart), c => c.SetNextBeatSpeed()));
        foreach (var (listener, light, lightNode, crystal, crystalNode) in new[]
        {
            (55, "LAB_Table_HeartBox_Switch_1_Light", 111, "LAB_Table_Crystal_02", 157),
            (59, "LAB_Table_HeartBox_Switch_2_Light", 113, "LAB_Table_Crystal_03", 158),
            (60, "LAB_Table_HeartBox_Switch_3_Light", 115, "LAB_Table_Crystal_01", 159),
        })
        {
            Chain(On<PuzzleItemSolvedEvent>(listener, Heard(listener)), Animation(lightNode, light, "LAB_HeartSwitchLight"),
                Animation(crystalNode, crystal, "LAB_HeartCrystal_Charge"), nextGyro);
        }
    }

    // Chains 6, 7 and 9: all gyros spinning hide the hint helper and start the heart's sound at once; four seconds
    // later, behind a short fade, the lasers go out, hatches 1 and 2 snap shut and the door and lightning cutscene
    // plays; at its end the heart and gyros stop, the cabinet's imposter and the bench's level of detail are off, two
    // layers leave the camera and the hub begins.
    private void LeaveTheLab()
    {
        var intoTheDark = Fade(201, fadeOut: true, 0.3f);
        Chain(On<LabNestedGyroController>(129, Heard(129)), Delay(61, 1f, blockInput: true), Delay(192, 3f, blockInput: true), intoTheDark);
        var cutscene = Node(199, new TriggerCutsceneAction(), (n, o) => n.In(o[0], o[1], o[2], o[3], true, 0f, 0.065f, 1f),
            "GameController", At(DoorAndLightning), At("CutsceneCamera"), At("HUBCinemtaticFace"));
        intoTheDark.After(nameof(FadeScreenAction.FadeOutFinished)).Then(
            Chain(Hide(174, Lasers), SnapShut(189, "LAB_Table_HeartBox_Laser1", "LAB_LaserHatch1"), SnapShut(190, "LAB_Table_HeartBox_Laser2", "LAB_LaserHatch2"),
                InstantFocus(204, "EndCutsceneFace"), Delay(203, 0.2f, blockInput: true).Immediate(cutscene), Fade(202, fadeOut: false, 0.3f)),
            GogglesButton(false));
        Chain(On<LabNestedGyroController>(148, Heard(148)), State(149, Hidden, HintHelper), Node(252, new ControlAudioSource(), n => n.Play(heartSound.Value)));

        Chain(cutscene, When(nameof(TriggerCutsceneAction.Finished)), Call<LabHeart>(At(Heart), c => c.Stop()),
            Call<LabNestedGyroController>(At(Gyros), c => c.Stop()), Call<GeometryImposter>(At("LAB_Cab_Imposter"), c => c.Disable()),
            Cull(264, 4, "Hologram_1", false), Call<GeometryLod>(At("LAB_Bench_lod"), c => c.Disable()), Cull(280, 5, "Lab_Bench", false),
            Raise(() => MovedToHub));
    }

    // Chain 8: the cutscene's named events show the hub's hologram in place of the lab, or the lab again, with the
    // eyepiece's noise first where the name says so; each plays one of the cutscene's clips.
    private void SwapTheWorlds()
    {
        var thunder = Call<AnimEventPlayRandomClip>(At(DoorAndLightning), c => c.PlayRandomClip());
        var toHub = Chain(Cull(166, 0, "Hologram_0", true), Cull(167, 1, "MainObject", false), thunder);
        var toLab = Chain(Cull(170, 2, "Hologram_0", false), Cull(172, 3, "MainObject", true), thunder);
        On<CutsceneTriggerGraphEvent>(217, Heard(217)).Store<CutsceneTriggerGraphEvent.GraphEventArgs>(e => cutsceneEvent = e.EventName).Then(
            Named(220, "SwitchToHub").On(n => n.Same, toHub),
            Named(221, "SwitchToHubWithNoise").On(n => n.Same, Noise().Then(toHub)),
            Named(222, "SwitchToLab").On(n => n.Same, toLab),
            Named(223, "SwitchToLabWithNoise").On(n => n.Same, Noise().Then(toLab)));
    }

    private GraphNode<CompareString> Named(int id, string name) => Node(id, new CompareString(), n => n.In(cutsceneEvent, name));

    private ComponentCall<Goggles> Noise() => Call<Goggles>(At(Goggles), c => c.TriggerGogglesNoise(3));

    private GraphNode<SetCameraCullingMask> Cull(int id, int camera, string layer, bool drawn) =>
        Node(id, new SetCameraCullingMask(), n => n.In(cameras[camera].Value, layer, drawn));

    private GraphNode<FadeScreenAction> Fade(int id, bool fadeOut, float time) =>
        Node(id, new FadeScreenAction(), fadeOut ? n => n.FadeOut(time, Black) : n => n.FadeIn(time, Black));

    private GraphNode<FocusOnFaceInstantAction> InstantFocus(int id, string face) => Node(id, new FocusOnFaceInstantAction(), (n, o) => n.In(o[0]), At(face));

    // Played backwards from its end, fifty times as fast, so the hatch is shut almost at once; not saved.
    private GraphNode<PlayAnimation> SnapShut(int id, string hatch, string clip) =>
        Node(id, new PlayAnimation(), (n, o) => n.In(o, clip, -50f, WrapMode.Default, true), At(hatch));

    private ComponentCall<HudManager> GogglesButton(bool shown) => Call<HudManager>(At(Hud), c => c.SetGogglesButtonEnabled(shown));

    private ComponentCall<PuzzleItemRotateSegments> KeepTurned(string dial) => Call<PuzzleItemRotateSegments>(At(dial), c => c.SetReturnToStart(false));

    private GraphNode<SwitchAmbientMoodAction> Mood(int id, string ambience) => Node(id, new SwitchAmbientMoodAction(), n => n.In(ambience));

    private ComponentCall<RandomClipPlayer> ClipLevel(int level) => Call<RandomClipPlayer>(At(Clips), c => c.SetClipLevel(level));

    private ComponentCall<AnimEventPlayClip> PlayClip(string disc) => Call<AnimEventPlayClip>(At(disc), c => c.PlayClip());
}

/// <summary>Hosts the table on its own; it passes the physics step on, and has no GUI pass.</summary>
public sealed partial class LAB_Table_Component : GraphComponent<LAB_Table>
{
    protected override void FixedUpdate() => ForwardPhysicsStep();
}
