using Corvel.Engine;
using Corvel.Engine.Scripting;
using Corvel.Game;
using Corvel.Game.Services.ScriptNodes;
using Corvel.Levels.Frame;

namespace Corvel.Levels.Lab;

/// <summary>
/// The kinetoscope corner: the film reel and its receiver, the second battery, the viewer face that plays the
/// arm film and the kinetoscope's laser mirror, which passes the third beam on as <see cref="LaserPuzzleSolved"/>
/// (its first target) or <see cref="LaserPuzzle2Solved"/> (any other). It binds the corner's items and hears their
/// events, and saves <see cref="HasSeenCode"/> and <see cref="WatchingArmVideo"/>.
/// </summary>
public sealed class LAB_Kinet : LevelGraph<LAB_Kinet>
{
    public bool HasSeenCode;
    public bool WatchingArmVideo;

    private readonly SceneVariable mirror, reelReceiver, batteryReceiver, placedBattery, reelPickup, viewerFace, videos, droppedReel, droppedBattery;
    private readonly GraphInput beam3;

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
        HearTheKinetoscope();
        Chain(beam3, Node(20, new LogMessage(), n => n.In("LAB_Kinet: the beam-arrives beat of Beam_3_Active is not built yet", [], "")));
    }

    // Declared in the order the root subscribes to them; the mirror's beat that raises them is not built yet.
#pragma warning disable CS0067
    public event GraphEventHandler? LaserPuzzle2Solved;

    public event GraphEventHandler? LaserPuzzleSolved;
#pragma warning restore CS0067

    public void Beam_3_Active() => beam3.Run();

    // Event nodes 10 to 16: every drop, inactive or not, records what was dropped. The face and the film player
    // are only looked up: without them nothing is heard.
    private void HearTheKinetoscope()
    {
        On<PuzzleItemSolvedEvent>(10, mirror);
        On<InventoryDroppedOnReceiverEvent>(11, reelReceiver)
            .Store<InventoryDroppedOnReceiverEvent.ItemDroppedEventArgs>(e => droppedReel.Set(e.Item));
        On<InventoryDroppedOnReceiverEvent>(12, batteryReceiver)
            .Store<InventoryDroppedOnReceiverEvent.ItemDroppedEventArgs>(e => droppedBattery.Set(e.Item));
        On<PuzzleItemSolvedEvent>(13, placedBattery);
        On<PuzzleItemSolvedEvent>(14, reelPickup);
        On<Face>(15, viewerFace);
        On<iOSVideoManager>(16, videos);
    }
}

/// <summary>Hosts the kinetoscope on its own; it passes the GUI pass on, and has no physics step.</summary>
public sealed partial class LAB_Kinet_Component : GraphComponent<LAB_Kinet>
{
    protected override void OnGui() => ForwardGui();
}
