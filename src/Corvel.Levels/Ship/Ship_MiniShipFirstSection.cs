/*
 * Builds an event-driven graph once, in the constructor: scene objects are bound to fields, the
 * two inputs are created, and each private method then wires one chain from an event or input to
 * its steps. The binding has to come first, because the wiring methods read those fields. After
 * that, control passes between chains through the scene: one chain activates an object, and that
 * object's solved event starts another. Shared state is small: two flags, plus the variable
 * holding the last item dropped on the receiver.
 */
using Corvel.Engine;
using Corvel.Engine.Scripting;
using Corvel.Game;
using Corvel.Game.Services.ScriptNodes;
using Corvel.Levels.Frame;
using States = Corvel.Game.PuzzleItemBase.PuzzleStates;

namespace Corvel.Levels.Ship;

/// <summary>
/// The first section, on the miniature ship: the crow's nest frees its key, the two deck cannons advance stage by
/// stage to the cannon-deck cutscene, the key placed in its receiver opens the side panel, the side panel wakes
/// its five items, and the light slider lights the miniature chest and ends the section with the left-medallion
/// cutscene. The section-2 key's pick-up goes to the root as <see cref="ChestKeyPickedUp"/>. <see cref="Begin"/>
/// does nothing: every chain starts from the objects' own events.
/// </summary>
public sealed class Ship_MiniShipFirstSection : ShipGraph<Ship_MiniShipFirstSection>
{
    private const float Smooth = 0.065f;

    /// <summary>
    /// Set by the OnChestFrontKeyUncovered input and read when the section-2 key is picked up,
    /// where it decides whether the inventory camera's hint comes on.
    /// </summary>
    public bool ChestFrontKeyUncovered;
    public bool ReadNote;

    private static readonly string[] Light = ["Light"];

    private readonly SceneVariable crowCombo, key, receiver, dropped, placedKey, deckCombo, cannon1A, cannon1B, cannon2A, cannon2B,
        side, riddleFace, section2Key, lightSlider;
    private readonly GraphInput begin, onChestFrontKeyUncovered;

    public Ship_MiniShipFirstSection()
    {
        // Ids are kept distinct across the class: objects use 1 to 14, events 20 to 32 and nodes
        // 40 to 88, so a new entry needs a free number.
        crowCombo = Obj(1, "Ship_Crow_FrontCombo");
        key = Obj(2, "Ship_Key01_Pickup");
        receiver = Obj(3, "Ship_Key01_Receiver");
        // Bound to no scene name; KeyReceiver fills it from the drop event.
        dropped = Obj(4);
        placedKey = Obj(5, "Ship_Key01_Placed");
        deckCombo = Obj(6, "CannonDeckCombo");
        cannon1A = Obj(7, "Ship_Cannon01a");
        cannon1B = Obj(8, "Ship_Cannon01b");
        cannon2A = Obj(9, "Ship_Cannon02a");
        cannon2B = Obj(10, "Ship_Cannon02b");
        side = Obj(11, "Ship_MiniatureSide");
        riddleFace = Obj(12, "RiddleFace");
        section2Key = Obj(13, "Ship_Section2Key");
        lightSlider = Obj(14, "Ship_Miniature_LightSlider");
        begin = Input(nameof(Begin));
        onChestFrontKeyUncovered = Input(nameof(OnChestFrontKeyUncovered));
        CrowsNest();
        CrowsNestKey();
        Cannons();
        CannonDeck();
        KeyReceiver();
        PlacedKey();
        SidePanel();
        Riddle();
        Section2Key();
        KeyholeUncovered();
        LightSlider();
    }

    public event GraphEventHandler? ChestKeyPickedUp;
    public event GraphEventHandler? End;

    public void Begin() => begin.Run();

    public void OnChestFrontKeyUncovered() => onChestFrontKeyUncovered.Run();

    /// <summary>
    /// The lambda reads the trailing strings by position, o[0] to o[3], so their order must match
    /// the node's parameters. Smooth is fixed for the middle value, while callers choose the two
    /// around it.
    /// </summary>
    private GraphNode<TriggerCutsceneAction> Cutscene(int id, string cutscene, string endFace, float smoothInTime, float smoothIn) =>
        Node(id, new TriggerCutsceneAction(), (n, o) => n.In(o[0], o[1], o[2], o[3], false, smoothInTime, Smooth, smoothIn),
            "GameController", cutscene, "CutsceneCamera", endFace);

    /// <summary>
    /// The key becomes active only once the opening animation has finished, and the save comes last
    /// so that it follows the activation.
    /// </summary>
    private void CrowsNest() => Chain(On<PuzzleItemSolvedEvent>(20, crowCombo),
        Delay(40, 0.5f, blockInput: true),
        Animation(61, "SHIP_Minature_Front_CrowsNest_Open", "Ship_Miniature", record: true),
        When(nameof(PlaySavedAnimationAction.Finished)),
        Active(42, key),
        Save(43));

    /// <summary>
    /// The receiver's hint comes on here, but the receiver itself is activated only by CannonDeck,
    /// after its cutscene.
    /// </summary>
    private void CrowsNestKey() => Chain(On<PuzzleItemSolvedEvent>(21, key),
        Hint(44, true, receiver), Hint(45, true, deckCombo), Checkpoint(46, "SHIP_MINISHIP_CROWSNEST_KEY_FOUND"));

    // Stage a of each cannon gives way to b, b to c; the third stages are not heard.
    private void Cannons()
    {
        // Each call takes three consecutive node ids from its second argument: 47 covers 47 to 49,
        // so the next starts at 50, and the last ends at 58, just below the cutscene's 59.
        Stage(22, 47, cannon1A, cannon1B);
        Stage(23, 50, cannon1B, "Ship_Cannon01c");
        Stage(24, 53, cannon2A, cannon2B);
        Stage(25, 56, cannon2B, "Ship_Cannon02c");
    }

    private void Stage(int eventId, int firstNode, SceneVariable solved, Link next) => Chain(On<PuzzleItemSolvedEvent>(eventId, solved),
        Hide(firstNode, solved), Show(firstNode + 1, next), Active(firstNode + 2, next));

    private void CannonDeck() => Chain(On<PuzzleItemSolvedEvent>(26, deckCombo),
        Cutscene(59, "Cutscene_DeckCannonsSolved", "PortholesFace", 4f, 0.2f),
        When(nameof(TriggerCutsceneAction.Finished)),
        Active(64, receiver),
        Checkpoint(65, "SHIP_MINISHIP_CANNONS_SOLVED"));

    // Both drops remember the item; only a drop on the active receiver tries to place it.
    private void KeyReceiver()
    {
        var drop = On<InventoryDroppedOnReceiverEvent>(27, receiver)
            .Store<InventoryDroppedOnReceiverEvent.ItemDroppedEventArgs>(e => dropped.Set(e.Item));
        // Everything after the Correct condition is skipped for a wrong item, so the receiver
        // stays unsolved and its hint stays as it was. The placed key is only activated here; its
        // own solved event starts PlacedKey.
        Chain(drop.Event(nameof(InventoryDroppedOnReceiverEvent.ItemDroppedEventList)),
            Node(66, new PlaceInventoryItemIfCorrectAction(), (n, o) => n.In(o[0], o[1], true, o[2], ""), dropped, key, placedKey),
            When(nameof(PlaceInventoryItemIfCorrectAction.Correct)),
            Active(67, placedKey),
            Call<PuzzleItemReceiveInventory>(receiver, r => r.SetSolved()),
            Hint(68, false, riddleFace),
            Save(69));
    }

    /// <summary>
    /// The side face is unlocked before the camera is sent to it, and the panel opens only when the
    /// focus has finished. The panel takes part last, after its animation, so SidePanel cannot
    /// start early from here.
    /// </summary>
    private void PlacedKey() => Chain(On<PuzzleItemSolvedEvent>(28, placedKey),
        Node(70, new LockFaceAction(), (n, o) => n.In(o), "PortholesFace"),
        Node(71, new UnlockFaceAction(), (n, o) => n.In(o), "ShipSideOpenFace"),
        Node(72, new FocusOnFaceAction(), (n, o) => n.In(o[0]), "ShipSideOpenFace"),
        When(nameof(FocusOnFaceAction.Finished)),
        Animation(60, "SHIP_MiniatureSide_Open", side, record: false),
        When(nameof(PlaySavedAnimationAction.Finished)),
        Active(73, side));

    // The checkpoint follows the focus at once; the camera's arrival continues nothing.
    private void SidePanel() => Chain(On<PuzzleItemSolvedEvent>(29, side),
        Node(74, new UnlockFaceAction(), (n, o) => n.In(o), "ShipSideFace", "ShipWheelArmFace", "ShipLetterFace"),
        Active(75, "Ship_MiniatureSpinner", lightSlider, section2Key, "Ship_Gem_Placed_Receiver", "ShipLetter_InGameAS01"),
        Node(76, new FocusOnFaceAction(), (n, o) => n.In(o[0]), "ShipSideFace"),
        Checkpoint(77, "SHIP_MINISHIP_SIDE_UNLOCKED"));

    private void Riddle()
    {
        // The lambda reads ReadNote when it is invoked, not when the graph is built. On the first
        // focus it is false, so the flag is set and the crow's nest hint comes on; on later
        // focuses it is true, and no step is attached to that outcome.
        var read = Node(78, new CompareBool(), n => n.In(ReadNote));
        Chain(On<Face>(30, riddleFace).Event(nameof(Face.OnFocussed)), read);
        read.On(n => n.False, Chain(Node(79, new SetBool(), n => n.True(out ReadNote)), Hint(80, true, crowCombo)));
    }

    private void Section2Key()
    {
        var uncovered = Node(82, new CompareBool(), n => n.In(ChestFrontKeyUncovered));
        var checkpoint = Checkpoint(84, "SHIP_MINISHIP_CHESTKEY_PICKEDUP");
        Chain(On<PuzzleItemSolvedEvent>(31, section2Key), Hint(81, true, "ChestFace"), uncovered);
        // Both outcomes lead to the same checkpoint node: with the flag true the path is 81, 82,
        // 83, 84, and with it false 81, 82, 84.
        uncovered.On(n => n.True, Chain(Hint(83, true, "ShipChestKeyInventoryCamController"), checkpoint)).On(n => n.False, checkpoint);
        // Attached to the shared checkpoint, so either path raises the event. The lambda looks the
        // event up when invoked; passing its value here would capture null, as nobody can have
        // subscribed during construction.
        checkpoint.Then(Raise(() => ChestKeyPickedUp));
    }

    private void KeyholeUncovered() => Chain(onChestFrontKeyUncovered, Node(85, new SetBool(), n => n.True(out ChestFrontKeyUncovered)));

    /// <summary>
    /// The chest parts are shown before the animations light them, and each Finished condition
    /// holds back the next step, so End is raised only after the cutscene. Ids do not give the
    /// running order: animation 63 plays before 62.
    /// </summary>
    private void LightSlider() => Chain(On<PuzzleItemSolvedEvent>(32, lightSlider),
        Delay(41, 0.5f, blockInput: true),
        Show(86, "Ship_ChestParent", "Ship_Chest_MLockSocket", "Ship_Chest_HandlePanel", "SHIP_Lantern02"),
        Node(87, new ToggleComponent(), (n, o) => n.TurnOn(o, Light), "Lantern02FlickerLight"),
        Animation(63, "SHIP_Minature_Gem_LightUp", lightSlider, record: true),
        When(nameof(PlaySavedAnimationAction.Finished)),
        Animation(62, "SHIP_MinatureChest_LightUp", "Ship_MiniatureChest", record: true),
        When(nameof(PlaySavedAnimationAction.Finished)),
        Cutscene(88, "Cutscene_LeftMedallionPlaced", "ChestFace", 2f, Smooth),
        When(nameof(TriggerCutsceneAction.Finished)),
        Raise(() => End));
}

public sealed partial class Ship_MiniShipFirstSection_Component : GraphComponent<Ship_MiniShipFirstSection>
{
}
