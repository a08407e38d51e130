using Corvel.Engine;
using Corvel.Engine.Scripting;
using Corvel.Game;
using Corvel.Game.Services.ScriptNodes;
using Corvel.Levels.Frame;
using static Corvel.Game.PuzzleItemBase.PuzzleStates;

namespace Corvel.Levels.Lab;

/// <summary>
/// The kinetoscope corner: the film reel dropped on the machine opens its door; the second battery, flat, only
/// lights the red lamp and can be taken back, and charged, lights the green lamp, closes the door, draws the reel in
/// and readies the viewer. Looking into the viewer plays the arm film, with or without the eyepiece; a film that
/// ends with the eyepiece on reveals the hidden bug and the symbols and winds the reel out. The kinetoscope's laser
/// mirror passes the third beam on as <see cref="LaserPuzzleSolved"/> (its first target) or
/// <see cref="LaserPuzzle2Solved"/> (any other). It saves <see cref="HasSeenCode"/> and <see cref="WatchingArmVideo"/>.
/// </summary>
public sealed class LAB_Kinet : LabSection<LAB_Kinet>
{
    private const string Charged = "Charged";
    private const string Battery = "LAB_Battery_02_Hidden";
    private const string Gauge = "LAB_Kinet_Arrow";
    private const string GreenLamp = "LAB_Battery_Placed_Kinet_LED_Green";
    private const string RedLamp = "LAB_Battery_Placed_Kinet_LED_Red";
    private const string Screen = "LAB_Kinet_Base";
    private const string Flicker = "Lab_Kinet_Screen_Flicker";
    private const string HiddenBug = "LAB_Cab_Kinet_Bug_Hidden";

    public bool HasSeenCode;
    public bool WatchingArmVideo;

    private readonly SceneVariable mirror, reelReceiver, batteryReceiver, placedBattery, reelPickup, viewerFace, videos, droppedReel, droppedBattery;
    private readonly GraphInput beam3;
    private int mirrorTarget;
    private string batteryState = "";

    public LAB_Kinet()
    {
        mirror = Obj(1, "LAB_Kinet_LaserMirror_frame");
        reelReceiver = Obj(2, "Lab_KinetReel_Placed");
        batteryReceiver = Obj(3, "LAB_Battery_Receiver_Kinet");
        placedBattery = Obj(4, "LAB_Battery_Placed_Kinet");
        reelPickup = Obj(5, "Lab_KinetReel_Pickup");
        viewerFace = Obj(6, "KinetViewerFace");
        videos = Obj(7, "VideoManager");
        droppedReel = Obj(8);
        droppedBattery = Obj(9);
        beam3 = Input(nameof(Beam_3_Active));
        PowerTheMirror();
        AimTheMirror();
        LoadTheReel();
        PlaceTheBattery();
        TakeTheBatteryBack();
        LookIntoTheViewer();
        FinishTheFilm();
    }

    // Declared in the order the root subscribes to them.
    public event GraphEventHandler? LaserPuzzle2Solved;

    public event GraphEventHandler? LaserPuzzleSolved;

    public void Beam_3_Active() => beam3.Run();

    private void PowerTheMirror() => Chain(beam3,
        Call<PuzzleItemLaserMirror>(mirror, c => c.SetPowered()),
        Hint(20, true, mirror),
        Node(21, new ToggleVisibility(), (n, o) => n.TurnOn(o), "LAB_Kinet_LaserMirror_Bowl_Glow"),
        Checkpoint(22, "LAB_PoweredKinetBeam"));

    // The first target is the beetle; any other hands the beam on to the cabinet's mirror.
    private void AimTheMirror()
    {
        var target = Node(23, new CompareInt(), n => n.In(mirrorTarget, 0));
        Chain(On<PuzzleItemSolvedEvent>(10, mirror), Call<PuzzleItemLaserMirror, int>(mirror, c => c.GetCurrentTarget(), t => mirrorTarget = t), target);
        target.On(n => n.EqualTo, Chain(Hint(24, false, mirror), Raise(() => LaserPuzzleSolved)));
        target.On(n => n.NotEqualTo, Chain(Hint(25, false, mirror), Hint(26, true, "LAB_Cab_LaserMirror_frame"), Raise(() => LaserPuzzle2Solved)));
    }

    // Event node 11 hears both drops on the reel's receiver; every drop records what was dropped. The animation
    // nodes' ids (70 to 74) are the order the frame steps them in: door opening and closing, reel in and out, flicker.
    private void LoadTheReel()
    {
        Chain(On<PuzzleItemSolvedEvent>(14, reelPickup), Hint(27, true, reelReceiver), Checkpoint(28, "LAB_CollectKinetReel"));
        Chain(On<InventoryDroppedOnReceiverEvent>(11, reelReceiver).Store<InventoryDroppedOnReceiverEvent.ItemDroppedEventArgs>(e => droppedReel.Set(e.Item))
                .Event(nameof(InventoryDroppedOnReceiverEvent.ItemDroppedEventList)),
            Node(29, new PlaceInventoryItemIfCorrectAction(), (n, o) => n.In(o[0], o[1], true, o[2], ""), droppedReel, reelPickup, reelReceiver),
            When(nameof(PlaceInventoryItemIfCorrectAction.Correct)),
            Animation(70, "LAB_Kinet_Door", "LAB_Kinet_Door_Open", 1f),
            When(nameof(PlaySavedAnimationAction.Finished)),
            State(30, Active, batteryReceiver),
            State(31, Hidden, reelReceiver),
            Checkpoint(32, "LAB_PlaceKinetReel"));
    }

    // A charged battery closes the door at once, and the rest of its beat waits for the door and then the reel.
    private void PlaceTheBattery()
    {
        var isBattery = Node(33, new CompareObjects(), (n, o) => n.In(o[0], o[1], false, false, true), droppedBattery, Battery);
        Chain(On<InventoryDroppedOnReceiverEvent>(12, batteryReceiver).Store<InventoryDroppedOnReceiverEvent.ItemDroppedEventArgs>(e => droppedBattery.Set(e.Item))
            .Event(nameof(InventoryDroppedOnReceiverEvent.ItemDroppedEventList)), isBattery);
        var isCharged = Node(37, new CompareString(), n => n.In(batteryState, Charged));
        isBattery.On(n => n.Same, Chain(State(34, Hidden, batteryReceiver),
            Node(35, new ToggleVisibility(), (n, o) => n.TurnOn(o), placedBattery),
            Node(36, new RemoveFromInventoryAction(), (n, o) => n.In(o), Battery),
            Read<InventoryItem, string>(Battery, i => i.CurrentState, s => batteryState = s),
            isCharged));
        var doorCloses = Animation(71, "LAB_Kinet_Door", "LAB_Kinet_Door_Open", -1f);
        isCharged.On(n => n.Same, Chain(Needle(Gauge, 1f), doorCloses, Lamp(GreenLamp, true), Lamp(RedLamp, false),
            Node(38, new ParticleSystemControl(), (n, o) => n.StartEmitting(o, false), "Electrical Sparks Battery Contacts Kinet")));
        Chain(doorCloses.After(nameof(PlaySavedAnimationAction.Finished)),
            Animation(72, "LAB_Kinet_Rot", "LAB_Kinet_Reel_Insert", 1f),
            When(nameof(PlaySavedAnimationAction.Finished)),
            Node(39, new ToggleVisibility(), (n, o) => n.TurnOff(o), reelReceiver),
            Node(40, new UnlockFaceAction(), (n, o) => n.In(o), viewerFace),
            Hint(41, true, viewerFace),
            Checkpoint(42, "LAB_PlacedKinetBatteryCharged"),
            Node(74, new PlaySavedAnimationAction(), (n, o) => n.In(o, Flicker, 1f, WrapMode.Loop, true, false, true), Screen));
        isCharged.On(n => n.Different, Chain(Needle(Gauge, 0.1f),
            State(43, Active, placedBattery),
            Node(44, new SetItemUnsolved(), (n, o) => n.In(o), placedBattery),
            Lamp(GreenLamp, false), Lamp(RedLamp, true),
            Node(45, new SaveProgressAction(), n => n.In())));
    }

    // The lamps stay as they are.
    private void TakeTheBatteryBack() => Chain(
        On<PuzzleItemSolvedEvent>(13, placedBattery),
        State(46, Active, batteryReceiver),
        State(47, Hidden, placedBattery),
        Node(48, new ToggleVisibility(), (n, o) => n.TurnOff(o), placedBattery),
        Node(49, new AddToInventoryAction(), (n, o) => n.In(o, false), Battery),
        Needle(Gauge, 0f),
        Node(50, new SaveProgressAction(), n => n.In()));

    // The eyepiece at the focus chooses the film; the film is counted as watched even when no player shows it.
    private void LookIntoTheViewer()
    {
        var seen = Node(51, new CompareBool(), n => n.In(HasSeenCode));
        var eyepiece = Node(52, new GogglesState(), n => n.In());
        var watching = Node(53, new SetBool(), n => n.True(out WatchingArmVideo));
        Chain(On<Face>(15, viewerFace).Event(nameof(Face.OnFocussed)), seen);
        seen.On(n => n.False, eyepiece);
        eyepiece.On(n => n.GogglesOn, Chain(Film("4-3/ArmTwitch Goggles.mp4", false, MovieScaling.AspectFill), watching));
        eyepiece.On(n => n.GogglesOff, Chain(Film("4-3/ArmTwitch.mp4", true, MovieScaling.AspectFit), watching));
    }

    // The eyepiece at the film's end decides on the reveal, whichever film played.
    private void FinishTheFilm()
    {
        var watching = Node(54, new CompareBool(), n => n.In(WatchingArmVideo));
        var eyepiece = Node(55, new GogglesState(), n => n.In());
        var watched = Node(56, new SetBool(), n => n.False(out WatchingArmVideo));
        var toTheMachine = Node(58, new FocusOnFaceAction(), (n, o) => n.In(o[0]), "KinetKinetFace");
        Chain(On<iOSVideoManager>(16, videos), watching);
        watching.On(n => n.True, eyepiece);
        eyepiece.On(n => n.GogglesOn, Chain(
            Node(57, new ToggleVisibility(), (n, o) => n.TurnOn(o), HiddenBug, "Lab_KinetReel_Bug", "LAB_Kinet_Symbols"),
            toTheMachine,
            Node(59, new StopSavedAnimationAction(), (n, o) => n.In(o, Flicker), Screen),
            Call<AnimateMaterialProperty>(Screen, c => c.SetFloat(0f)),
            watched));
        eyepiece.On(n => n.GogglesOff, Chain(Node(60, new FocusOnFaceAction(), (n, o) => n.In(o[0]), "KinetKinetFace"), watched));
        Chain(toTheMachine.After(nameof(FocusOnFaceAction.Finished)),
            Animation(73, "LAB_Kinet_Rot", "LAB_Kinet_Reel_Insert", -1f),
            When(nameof(PlaySavedAnimationAction.Finished)),
            State(61, Active, HiddenBug),
            Hint(62, true, "LAB_Cab_Drawer_Bug_Hidden", HiddenBug, "LAB_Cab_Shelf_Bug_Hidden", "BugCollectionReceiver"),
            Node(63, new SetBool(), n => n.True(out HasSeenCode)),
            Hint(64, false, viewerFace),
            Checkpoint(65, "LAB_ViewKinetVideoGoggles"));
    }

    private ComponentCall<iOSVideoManager> Film(string name, bool touchEnds, MovieScaling scaling) =>
        Call<iOSVideoManager>(videos, c => c.PlayMovie(name, touchEnds, scaling));
}

/// <summary>Hosts the kinetoscope on its own; it passes the GUI pass on, and has no physics step.</summary>
public sealed partial class LAB_Kinet_Component : GraphComponent<LAB_Kinet>
{
    protected override void OnGui() => ForwardGui();
}
