using Corvel.Engine;
using Corvel.Engine.Scripting;
using Corvel.Game;
using Corvel.Game.Services.ScriptNodes;
using Corvel.Levels.Frame;

namespace Corvel.Levels.Temple;

/// <summary>
/// The chest opener and the new box's compass. The opener taken wakes its place on the chest; placed there or in
/// the chest, it wakes the compartment socket, which the shut lid solves: the opener shows in its place, the compass
/// piece wakes and the lid's hint is offered. The piece taken wakes the lock's receiver (a touch on it before that
/// says what it wants); placed, it plays into the lock and wakes the lock rotor. The lock unlocked shows the inner
/// ring, which the latch's animation frees; the ring turned to its solution takes the eyepiece off and plays the
/// closing cutscene to the skull, whose taking raises <see cref="End"/>. <see cref="Begin"/> unlocks the compass view.
/// </summary>
public sealed class Temple_CompassPuzzle : TempleGraph<Temple_CompassPuzzle>
{
    public const string PlaceOpenerCheckpoint = "TMP_PlaceChestOpener";
    public const string UseOpenerCheckpoint = "TMP_UseChestOpener";
    public const string PlacePieceCheckpoint = "TMP_PlaceCompassPuzzlePiece";
    public const string UnlockedCheckpoint = "TMP_CompassUnlocked";
    public const string CompleteCheckpoint = "TMP_CompassPuzzleComplete";
    public const string PickUpSkullCheckpoint = "TMP_PickUpSkull";
    public const string LockedMessage = "COMPASS_TOUCH";

    private readonly SceneVariable opener, openerPlace, chestPlace, socket, piece, lockReceiver, compassLock, innerRing, skull;
    private readonly SceneVariable openerSlot, chestSlot, pieceSlot;
    private readonly GraphInput begin;

    public Temple_CompassPuzzle()
    {
        opener = Obj(1, "TMP_Chest_Opener_Hidden");
        openerPlace = Obj(3, "TMP_Chest_Opener_Placed");
        chestPlace = Obj(5, "TMP_Chest_Opener_Placed001");
        socket = Obj(7, "TMP_Chest_Compartment_Socket_Hidden");
        piece = Obj(9, "TMP_NewBox_Lock_KEY_Hidden");
        lockReceiver = Obj(11, "TMP_NewBox_Lock02");
        compassLock = Obj(14, "NewBoxLock");
        innerRing = Obj(16, "TMP_NewBox_Lock_InnerRngTurnable");
        skull = Obj(18, "TMP_Skull_Hidden");
        openerSlot = Obj(20);
        chestSlot = Obj(21);
        pieceSlot = Obj(22);
        begin = Input(nameof(Begin));
        Chain(begin, Unlock(23, "CompassLockFace"), Save(24));
        PlaceTheOpener();
        UseTheOpener();
        PlaceThePiece();
        UnlockTheCompass();
        CompleteTheCompass();
        Chain(On<PuzzleItemSolvedEvent>(19, skull), Hint(60, true, "TMP_Skull_Placed"), Checkpoint(61, PickUpSkullCheckpoint), Raise(() => End));
    }

    public event GraphEventHandler? End;

    public void Begin() => begin.Run();

    // Either place takes the opener; once it is in, neither takes another.
    private void PlaceTheOpener()
    {
        Chain(On<PuzzleItemSolvedEvent>(2, opener), Active(25, openerPlace), Save(26));
        var placed = Hidden(29, openerPlace, chestPlace);
        Chain(placed, Active(30, socket), Unlock(31, "ChestOpenerPickupFace"), Checkpoint(32, PlaceOpenerCheckpoint));
        Chain(DroppedWhileActive(4, openerPlace, openerSlot),
            Place(27, openerSlot, opener, openerPlace), When(nameof(PlaceInventoryItemIfCorrectAction.Correct)), placed);
        Chain(DroppedWhileActive(6, chestPlace, chestSlot),
            Place(28, chestSlot, opener, chestPlace), When(nameof(PlaceInventoryItemIfCorrectAction.Correct)), placed);
    }

    // Whichever place took it, the opener is then shown in the first one only.
    private void UseTheOpener() => Chain(On<PuzzleItemSolvedEvent>(8, socket),
        Show(33, socket, "TMP_Chest_Compartment_Socket_Placed"),
        Show(34, openerPlace),
        Hide(35, chestPlace, socket),
        Active(36, piece),
        Node(37, new SetHintSetAction(), (n, o) => n.In(o, 0), "TMP_Chest_Lid"),
        Hint(38, true, "TMP_Chest_Lid"),
        Checkpoint(39, UseOpenerCheckpoint));

    private void PlaceThePiece()
    {
        Chain(On<PuzzleItemSolvedEvent>(10, piece), Active(40, lockReceiver), Save(41));
        Chain(On<LockedTouchEvent>(13, lockReceiver).Event(nameof(LockedTouchEvent.LockedTouchEventList)),
            Message(42, LockedMessage));
        var dropped = On<InventoryDroppedOnReceiverEvent>(12, lockReceiver)
            .Store<InventoryDroppedOnReceiverEvent.ItemDroppedEventArgs>(e => pieceSlot.Set(e.Item));
        Chain(dropped.Event(nameof(InventoryDroppedOnReceiverEvent.ItemDroppedEventList)),
            Place(43, pieceSlot, piece, lockReceiver), When(nameof(PlaceInventoryItemIfCorrectAction.Correct)),
            Hide(44, "TMP_NewBox_Lock03"),
            Animation(45, "Take 001", lockReceiver, record: true), When(nameof(PlaySavedAnimationAction.Finished)),
            Hidden(46, lockReceiver),
            Toggle(47, lockReceiver, "TMP_NewBox_Lock01", "TMP_NewBox_Lock_Socket_fixed"),
            Active(48, compassLock),
            Checkpoint(49, PlacePieceCheckpoint));
    }

    // The latch's animation is not recorded: a reload shows the ring where the scene puts it.
    private void UnlockTheCompass() => Chain(On<PuzzleItemSolvedEvent>(15, compassLock),
        Hidden(50, compassLock),
        Toggle(51, "TMP_NewBox_Lock_InnerRng_Rotatable", "TMP_NewBox_Lock_InnerRngFixedpins", "TMP_NewBox_Lock01", innerRing,
            "TMP_NewBox_Lock_Socket_fixed", "TMP_goggle_dial_decal_complete_turnable", "TMP_goggle_dial_decal_complete1"),
        Animation(52, "TEMPLE_CompassPuzzleLatch", innerRing, record: false), When(nameof(PlaySavedAnimationAction.Finished)),
        Active(53, innerRing),
        Call<BlockPuzzleCollision>("CompassPuzzleTouchBlocker", b => b.SetShouldBlockPuzzleItems(true)),
        Checkpoint(54, UnlockedCheckpoint));

    private void CompleteTheCompass() => Chain(On<PuzzleItemSolvedEvent>(17, innerRing),
        Node(55, new PlayAudioSource(), (n, o) => n.Play(o, null), innerRing),
        Unlock(56, "SkullFace"),
        Call<Goggles>("GogglesManager", g => g.Deactivate()),
        Cutscene(57, "Cutscene_CompassPuzzleComplete", "SkullFace"), When(nameof(TriggerCutsceneAction.Finished)),
        Active(58, skull),
        Checkpoint(59, CompleteCheckpoint));
}

public sealed partial class Temple_CompassPuzzle_Component : GraphComponent<Temple_CompassPuzzle>
{
}
