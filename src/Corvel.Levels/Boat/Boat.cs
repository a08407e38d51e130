using Corvel.Engine;
using Corvel.Engine.Scripting;
using Corvel.Game;
using Corvel.Game.Services.ScriptNodes;
using Corvel.Levels.Frame;
using static Corvel.Game.PuzzleItemBase;
using Dropped = Corvel.Game.Services.ScriptNodes.InventoryDroppedOnReceiverEvent;

namespace Corvel.Levels.Boat;

/// <summary>
/// The boat level's whole story. At the start both handle faces open and the plank and the hidden handle become
/// touchable. Touching the plank sends a wake over the water; picking the handle up readies its receiver on the
/// boat. The first time the camera reaches the pickup face a creature swims by, and 1.1 s later the plank is
/// kicked; once the swim-by has finished it never plays again. The handle dropped on its receiver shows on the
/// boat; wound, it pulls the island in, and then the bendy rope goes, the screen flashes white, the island stops
/// rocking and three island-door cutscenes play, each after the one before has ended, before the level completes.
/// Saves after the start, the pickup, the placing and the swim-by.
/// </summary>
public sealed class Boat : LevelGraph<Boat>
{
    private const string Creature = "BOAT_Boat_Creature", Plank = "BOAT_Water_Plank", HiddenHandle = "BOAT_Water_Handle_Hidden";
    private const string Placed = "BOAT_Boat_Handle_Placed", Receiver = "BOAT_Boat_Handle_Placed_Receiver", Controller = "GameController";
    private static readonly Color White = new(1f, 1f, 1f, 1f);

    /// <summary>The creature has swum by once.</summary>
    public bool CreatureAppeared;

    private readonly SceneVariable hiddenHandle, receiver, dropped, pickupFace, placedHandle, plank;

    public Boat()
    {
        hiddenHandle = Obj(7, HiddenHandle);
        receiver = Obj(13, Receiver);
        dropped = Obj(14);
        pickupFace = Obj(20, "HandlePickupFace");
        placedHandle = Obj(32, Placed);
        plank = Obj(66, Plank);
        StartTheLevel();
        DipThePlank();
        PickUpTheHandle();
        SwimBy();
        PlaceTheHandle();
        PullTheIslandIn();
    }

    private void StartTheLevel() => Chain(MasterEvents(0).Start,
        Node(3, new UnlockFaceAction(), (n, o) => n.In(o), "HandlePickupFace", "HandleWindFace"),
        Node(40, new SetPuzzleStateAction(), (n, o) => n.In(o, PuzzleStates.Active), Plank, HiddenHandle),
        Node(5, new SaveProgressAction(), n => n.In()));

    // Event node 63 hears the plank's solved, unsolved and locked-touch events too; they lead nowhere.
    private void DipThePlank() => Chain(On<PuzzleItemPlank>(63, plank).Event(nameof(PuzzleItemPlank.OnPlankTouched)),
        Node(64, new ParticleSystemControl(), (n, o) => n.StartEmitting(o, false), "Water Wake"));

    private void PickUpTheHandle() => Chain(On<PuzzleItemSolvedEvent>(6, hiddenHandle),
        Node(8, new SetPuzzleStateAction(), (n, o) => n.In(o, PuzzleStates.Active), Receiver),
        Node(41, new ReassignTouchAction(), (n, o) => n.In(o[0], o[1]), HiddenHandle, Plank),
        Node(10, new SaveProgressAction(), n => n.In()));

    // Until a swim-by has finished, every arrival on the pickup face starts it again.
    private void SwimBy()
    {
        var swim = Node(21, new PlaySavedAnimationAction(), (n, o) => n.In(o, "BOAT_BoatCreature_SwimBy", 1f, WrapMode.Default, true, false, true), Creature);
        var show = Node(38, new ToggleVisibility(), (n, o) => n.TurnOn(o), Creature).Then(swim,
            Chain(Delay(52, 1.1f, blockInput: true), Call<PuzzleItemPlank>(Plank, p => p.Scare())),
            Node(59, new ParticleSystemControl(), (n, o) => n.StartEmitting(o, false), "Water Monster Wake", "Water Monster Wake Verticle"));
        Chain(On<Face>(19, pickupFace).Event(nameof(Face.OnFocussed)), Node(24, new CompareBool(), n => n.In(CreatureAppeared)).On(n => n.False, show));
        Chain(swim.After(nameof(PlaySavedAnimationAction.Finished)),
            Node(39, new ToggleVisibility(), (n, o) => n.TurnOff(o), Creature),
            Node(26, new SetBool(), n => n.True(out CreatureAppeared)),
            Node(46, new SaveProgressAction(), n => n.In()));
    }

    // Event node 12 hears drops on the active and on the inactive receiver; both keep the item, only the first leads on.
    private void PlaceTheHandle()
    {
        var drop = On<Dropped>(12, receiver).Store<Dropped.ItemDroppedEventArgs>(e => dropped.Set(e.Item));
        Chain(drop.Event(nameof(Dropped.ItemDroppedEventList)),
            Node(43, new PlaceInventoryItemIfCorrectAction(), (n, item, wanted) => n.In(item[0], wanted[0], true, wanted[1], ""), [dropped], [HiddenHandle, Placed]),
            When(nameof(PlaceInventoryItemIfCorrectAction.Correct)),
            Call<PuzzleItemReceiveInventory>(Receiver, r => r.SetSolved()),
            Node(17, new SetPuzzleStateAction(), (n, o) => n.In(o, PuzzleStates.Active), Placed),
            Node(48, new LockFaceAction(), (n, o) => n.In(o), "HandlePickupFace"),
            Node(45, new SaveProgressAction(), n => n.In()));
    }

    // Each cutscene after the first starts a frame after the one before has ended: the controller takes no new
    // cutscene while it is still telling the last one's end.
    private void PullTheIslandIn()
    {
        var fadeOut = Node(55, new FadeScreenAction(), n => n.FadeOut(0.25f, White));
        Chain(On<PuzzleItemSolvedEvent>(31, placedHandle), Call<VisibilitySaver>("BOAT_Boat_RopeBendy", s => s.SetVisibility(false)), fadeOut);
        var doorway = Cutscene(44, "Cutscene_IslandDoor", true, 2f, 1f, 0.065f);
        Chain(fadeOut, When(nameof(FadeScreenAction.FadeOutFinished)), Call<BoatIsland>("BOAT_Island", i => i.StopIslandRocking()), doorway, FadeIn(56));
        var closer = Cutscene(67, "Cutscene_IslandDoorC", false, 0f, 1f, 1f);
        Chain(doorway, When(nameof(TriggerCutsceneAction.Finished)), Delay(82, 0f, singleFrame: true, blockInput: true), closer, FadeIn(73));
        var open = Cutscene(68, "Cutscene_IslandDoorOpen", false, 0f, 0.065f, 1f);
        Chain(closer, When(nameof(TriggerCutsceneAction.Finished)),
            Node(81, new ToggleVisibility(), (n, o) => n.TurnOn(o), "BOAT_Island_Doorway"),
            Node(78, new ToggleVisibility(), (n, o) => n.TurnOff(o), "BOAT_folly"),
            Delay(83, 0f, singleFrame: true, blockInput: true), open, FadeIn(76));
        Chain(open, When(nameof(TriggerCutsceneAction.Finished)), Node(35, new LevelCompleteAction(), n => n.In()));
    }

    private GraphNode<TriggerCutsceneAction> Cutscene(int id, string cutscene, bool cut, float smoothInTime, float smoothOut, float smoothIn) =>
        Node(id, new TriggerCutsceneAction(), (n, o) => n.In(o[0], o[1], o[2], o[3], cut, smoothInTime, smoothOut, smoothIn),
            Controller, cutscene, "CutsceneCamera", "EndFace");

    private GraphNode<FadeScreenAction> FadeIn(int id) => Node(id, new FadeScreenAction(), n => n.FadeIn(0.25f, White));
}

// The host's one property, CreatureAppeared, is generated.
public sealed partial class Boat_Component : GraphComponent<Boat>
{
}
