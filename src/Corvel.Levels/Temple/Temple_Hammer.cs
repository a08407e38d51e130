using Corvel.Engine;
using Corvel.Engine.Scripting;
using Corvel.Game;
using Corvel.Game.Services.ScriptNodes;
using Corvel.Levels.Frame;

namespace Corvel.Levels.Temple;

/// <summary>
/// The chest and the rotating wall's hammer. The key placed in the chest lock wakes its two pieces; the lock opened
/// shows it fixed, and its cutscene ends on the chest, whose lid then wakes. The chest first opened wakes the hammer
/// and the opener's receiver. The hammer taken wakes its receiver on the wall, where it fits the hammer's head and
/// turns the camera to the plinth. The plinth smashed opens the shard's views and shows the shard; the shard taken
/// wakes the broken mirror and raises <see cref="End"/>. <see cref="Begin"/> unlocks the plinth's and the lock's views.
/// </summary>
public sealed class Temple_Hammer : TempleGraph<Temple_Hammer>
{
    public const string KeyCheckpoint = "TMP_PlaceKeyInChestLock";
    public const string UnlockedCheckpoint = "TMP_ChestUnlocked";
    public const string HammerCheckpoint = "TMP_HammerPickedUp";
    public const string PlaceHammerCheckpoint = "TMP_PlaceHammer";
    public const string SmashedCheckpoint = "TMP_SmashedPlynth";
    public const string ShardCheckpoint = "TMP_PickUpMirrorPiece";

    public bool OpenedChest;

    private readonly SceneVariable keyReceiver, chestLock, lid, hammerPickup, hammerReceiver, gearTurner, shard, droppedKey, droppedHammer;
    private readonly GraphInput begin;

    public Temple_Hammer()
    {
        keyReceiver = Obj(1, "TMP_Chest_Key_1_Placed");
        chestLock = Obj(3, "TMP_Chest_LockFixed_Lid");
        lid = Obj(5, "TMP_Chest_Lid");
        hammerPickup = Obj(7, "TMP_Chest_Hammer_hidden");
        hammerReceiver = Obj(9, "TMP_Chest_Hammer_Placed");
        gearTurner = Obj(11, "TMP_RotWall_Gear_Turner");
        shard = Obj(13, "TMP_RotWall_Mirror_shard_Hidden");
        droppedKey = Obj(15);
        droppedHammer = Obj(16);
        begin = Input(nameof(Begin));
        Chain(begin, Unlock(20, "PlynthFace", "ChestLockFace"), Save(21));
        OpenTheLock();
        OpenTheChest();
        PlaceTheHammer();
        SmashThePlinth();
    }

    public event GraphEventHandler? End;

    public void Begin() => begin.Run();

    private void OpenTheLock()
    {
        Chain(DroppedWhileActive(2, keyReceiver, droppedKey),
            Place(22, droppedKey, "TMP_Chest_Key_1_Hidden", keyReceiver), When(nameof(PlaceInventoryItemIfCorrectAction.Correct)),
            Hidden(23, keyReceiver),
            Active(24, "TMP_Chest_LockTurn_Left", "TMP_Chest_LockTurn_Right", chestLock),
            Checkpoint(25, KeyCheckpoint));
        Chain(On<PuzzleItemSolvedEvent>(4, chestLock),
            Hide(26, "TMP_Chest_LockTurn_Left", "TMP_Chest_LockTurn_Right"),
            Show(27, chestLock, "TMP_Chest_LockFixed_Lid 1"),
            Hidden(28, "TMP_Chest_LockTurn_Left", "TMP_Chest_LockTurn_Right"),
            Lock(29, "ChestLockFace"),
            Unlock(30, "ChestFace"),
            Cutscene(31, "Cutscene_ChestLidUnlock", "ChestFace"), When(nameof(TriggerCutsceneAction.Finished)),
            Active(32, lid),
            Checkpoint(33, UnlockedCheckpoint));
    }

    // Every opening withdraws the lid's hint; only the first wakes what the chest holds.
    private void OpenTheChest()
    {
        var opened = Node(35, new CompareBool(), n => n.In(OpenedChest));
        Chain(On<PuzzleItemSolvedEvent>(6, lid), Hint(34, false, lid), opened);
        opened.On(n => n.False, Chain(Node(36, new SetBool(), n => n.True(out OpenedChest)),
            Active(37, "TMP_Chest_Opener_Placed001", hammerPickup),
            Save(38)));
        Chain(On<PuzzleItemSolvedEvent>(8, hammerPickup), Active(39, hammerReceiver), Checkpoint(40, HammerCheckpoint));
    }

    // The camera sets off for the plinth and the checkpoint is taken at once, while it moves.
    private void PlaceTheHammer() => Chain(DroppedWhileActive(10, hammerReceiver, droppedHammer),
        Place(41, droppedHammer, hammerPickup, hammerReceiver), When(nameof(PlaceInventoryItemIfCorrectAction.Correct)),
        Call<PuzzleItemHammer>(gearTurner, h => h.SetHammerHeadAttached()),
        Hidden(42, hammerReceiver, "TMP_RotWall_HammerBar"),
        Hint(43, true, gearTurner),
        Focus(44, "PlynthFace"),
        Checkpoint(45, PlaceHammerCheckpoint));

    private void SmashThePlinth()
    {
        Chain(On<PuzzleItemSolvedEvent>(12, gearTurner),
            Unlock(46, "MirrorShardFace"),
            Active(47, shard),
            Unlock(48, "MirrorShardPickupFace"),
            Focus(49, "MirrorShardPickupFace"), When(nameof(FocusOnFaceAction.Finished)),
            Hide(50, "TMP_Animated_Chunks"),
            Checkpoint(51, SmashedCheckpoint));
        Chain(On<PuzzleItemSolvedEvent>(14, shard), Active(52, "TMP_RotWall_Mirror_BRK"), Checkpoint(53, ShardCheckpoint), Raise(() => End));
    }
}

// The section's physics step does nothing; its host has one all the same.
public sealed partial class Temple_Hammer_Component : GraphComponent<Temple_Hammer>
{
    protected override void FixedUpdate() => ForwardPhysicsStep();
}
