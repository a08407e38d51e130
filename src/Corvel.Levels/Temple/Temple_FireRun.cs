using Corvel.Engine;
using Corvel.Engine.Scripting;
using Corvel.Game;
using Corvel.Game.Services.ScriptNodes;
using Corvel.Levels.Frame;

namespace Corvel.Levels.Temple;

/// <summary>
/// From the effigy to the lit fire run. The effigy taken wakes the gem and the effigy's place; the gem placed on the
/// flint doors wakes their gem buttons, whose solving opens both doors and then wakes the fire lighter. The lighter
/// and the effigy are placed in either order; the placed lighter struck until it lights plays the run's cutscene,
/// after which the sandbag can be shot, its view opens, the mood moves on and <see cref="End"/> is raised. A touch
/// on the effigy's place before it takes the effigy says what it is for. <see cref="Begin"/> unlocks the flint
/// doors' and the fire run's views.
/// </summary>
public sealed class Temple_FireRun : TempleGraph<Temple_FireRun>
{
    public const string PickUpEffigyCheckpoint = "TMP_PickUpEffigy";
    public const string PickUpGemCheckpoint = "TMP_PickUpGem";
    public const string PlaceGemCheckpoint = "TMP_PlaceGem";
    public const string GemButtonsCheckpoint = "TMP_GemButtonsSolved";
    public const string PickUpLighterCheckpoint = "TMP_PickUpFireLighter";
    public const string PlaceLighterCheckpoint = "TMP_PlaceFlint";
    public const string PlaceEffigyCheckpoint = "TMP_PlaceEffigy";
    public const string LitCheckpoint = "TMP_LightFireRun";
    public const string Ambience = "TempleLevel4";
    public const string LockedMessage = "FIRELIGHTER_TOUCH";

    private readonly SceneVariable effigy, effigyReceiver, gem, gemReceiver, gemDoor, lighter, lighterReceiver, placedLighter;
    private readonly SceneVariable effigySlot, gemSlot, lighterSlot;
    private readonly GraphInput begin;

    public Temple_FireRun()
    {
        effigy = Obj(1, "TMP_Ground_Effigy_hidden");
        effigyReceiver = Obj(3, "TMP_Ground_Effigy_hidden001");
        gem = Obj(6, "TMP_NewBox_FlintDoor_Gem_01_Hidden");
        gemReceiver = Obj(8, "Gem Reciever");
        gemDoor = Obj(10, "TMP_NewBox_FlintDoor_01");
        lighter = Obj(12, "TMP_Ground_FireLighter_hidden");
        lighterReceiver = Obj(14, "FirelighterReciever");
        placedLighter = Obj(16, "TMP_Groundm");
        effigySlot = Obj(18);
        gemSlot = Obj(19);
        lighterSlot = Obj(20);
        begin = Input(nameof(Begin));
        Chain(begin, Unlock(21, "FlintDoorFace", "FireRunFace"));
        Chain(On<PuzzleItemSolvedEvent>(2, effigy), Active(22, gem, effigyReceiver), Checkpoint(23, PickUpEffigyCheckpoint));
        PlaceTheGem();
        OpenTheFlintDoors();
        PlaceTheLighterAndTheEffigy();
        LightTheRun();
    }

    public event GraphEventHandler? End;

    public void Begin() => begin.Run();

    private void PlaceTheGem()
    {
        Chain(On<PuzzleItemSolvedEvent>(7, gem), Hint(24, true, gemReceiver), Checkpoint(25, PickUpGemCheckpoint));
        Chain(DroppedWhileActive(9, gemReceiver, gemSlot),
            Place(26, gemSlot, gem, "TMP_NewBox_FlintDoor_Gem_01_Placed"), When(nameof(PlaceInventoryItemIfCorrectAction.Correct)),
            Active(27, "TMP_NewBox_FlintDoor_Gem_01_Placed", gemDoor),
            Hidden(28, gemReceiver),
            Hint(29, true, gemDoor),
            Hint(30, false, gemReceiver),
            Checkpoint(31, PlaceGemCheckpoint));
    }

    // Both doors open in one step; the lighter waits for the left one, whatever the right one does.
    private void OpenTheFlintDoors() => Chain(On<PuzzleItemSolvedEvent>(11, gemDoor),
        Hint(32, false, gemDoor),
        Animation(33, "TEMPLE_FlintRightDoorOpen", gemDoor, record: true),
        Animation(34, "TEMPLE_FlintLeftDoorOpen", "TMP_NewBox_FlintDoor_02", record: true), When(nameof(PlaySavedAnimationAction.Finished)),
        Active(35, lighter, "TMP_Othertext_placed_02"),
        Checkpoint(36, GemButtonsCheckpoint));

    private void PlaceTheLighterAndTheEffigy()
    {
        Chain(On<PuzzleItemSolvedEvent>(13, lighter), Hint(37, true, lighterReceiver), Checkpoint(38, PickUpLighterCheckpoint));
        Chain(DroppedWhileActive(15, lighterReceiver, lighterSlot),
            Place(39, lighterSlot, lighter, placedLighter), When(nameof(PlaceInventoryItemIfCorrectAction.Correct)),
            Hidden(40, lighterReceiver),
            Active(41, placedLighter),
            Hint(42, true, effigyReceiver),
            Checkpoint(43, PlaceLighterCheckpoint));
        var effigyDrop = On<InventoryDroppedOnReceiverEvent>(4, effigyReceiver)
            .Store<InventoryDroppedOnReceiverEvent.ItemDroppedEventArgs>(e => effigySlot.Set(e.Item));
        Chain(effigyDrop.Event(nameof(InventoryDroppedOnReceiverEvent.ItemDroppedEventList)),
            Place(44, effigySlot, effigy, effigyReceiver), When(nameof(PlaceInventoryItemIfCorrectAction.Correct)),
            Hint(45, true, "TMP_Ground_FireLighter_flint_Placed"),
            Hidden(46, effigyReceiver),
            Checkpoint(47, PlaceEffigyCheckpoint));
        Chain(On<LockedTouchEvent>(5, effigyReceiver).Event(nameof(LockedTouchEvent.LockedTouchEventList)),
            Message(48, LockedMessage));
    }

    // The lighter's own report lights the run, whether or not the effigy has been placed.
    private void LightTheRun() => Chain(On<PuzzleItemSolvedEvent>(17, placedLighter),
        Hint(49, false, "TMP_Ground_FireLighter_flint_Placed"),
        Cutscene(50, "Cutscene_FireRun", "RoomFace", smoothInTime: 1f, smoothIn: 0.1f), When(nameof(TriggerCutsceneAction.Finished)),
        Active(51, "SandbagTarget"),
        Unlock(52, "SandbagAreaFace"),
        Call<RandomClipPlayer>("RandomAudio", r => r.SetClipLevel(2)),
        Node(53, new SwitchAmbientMoodAction(), n => n.In(Ambience)),
        Show(54, "TMP_CB2_Sandbag_target"),
        Checkpoint(55, LitCheckpoint),
        Raise(() => End));
}

public sealed partial class Temple_FireRun_Component : GraphComponent<Temple_FireRun>
{
}
