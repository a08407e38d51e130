using Corvel.Engine;
using Corvel.Engine.Scripting;
using Corvel.Game;
using Corvel.Game.Services.ScriptNodes;
using Corvel.Levels.Frame;

namespace Corvel.Levels.Temple;

/// <summary>
/// The new box's pillar and the dagger it gives. The pillar placed on the new box plays its cutscene to the dagger's
/// hatch, whose dagger then wakes. The dagger taken closes the hatch, offers its receiver's hint and, once the first
/// door frame has been lined up, the mirror's hint of going back. The dagger placed plays its placing and then its
/// cutscene to the effigy, which wakes, and raises <see cref="End"/>; input is held from the one to the end of the
/// other. <see cref="Begin"/> unlocks the old box's top.
/// </summary>
public sealed class Temple_Dagger : TempleGraph<Temple_Dagger>
{
    public const string PickUpPillarCheckpoint = "TMP_PickUpPillar";
    public const string PlacePillarCheckpoint = "TMP_PlacePillar";
    public const string PickUpDaggerCheckpoint = "TMP_PickUpDagger";
    public const string PlaceDaggerCheckpoint = "TMP_PlaceDagger";
    public const string DaggerPlaced = "TEMPLE_DaggerPlaced";

    private readonly SceneVariable pillar, pillarReceiver, dagger, daggerReceiver, pillarSlot, daggerSlot;
    private readonly GraphInput begin;
    private bool firstDoorLinedUp;

    public Temple_Dagger()
    {
        pillar = Obj(1, "TMP_NewBox_Pillar_Hidden");
        pillarReceiver = Obj(3, "TMP_NewBox_Pillar_Placed");
        dagger = Obj(5, "TMP_Dagger_Hidden");
        daggerReceiver = Obj(7, "TMP_Dagger_Placed");
        pillarSlot = Obj(9);
        daggerSlot = Obj(10);
        begin = Input(nameof(Begin));
        Chain(begin, Unlock(20, "OldBoxTopFace"));
        PlaceThePillar();
        TakeTheDagger();
        PlaceTheDagger();
    }

    public event GraphEventHandler? End;

    public void Begin() => begin.Run();

    // The receiver stays in sight, holding the pillar, but takes no more touches.
    private void PlaceThePillar()
    {
        Chain(On<PuzzleItemSolvedEvent>(2, pillar), Checkpoint(21, PickUpPillarCheckpoint));
        Chain(DroppedWhileActive(4, pillarReceiver, pillarSlot),
            Place(22, pillarSlot, pillar, pillarReceiver), When(nameof(PlaceInventoryItemIfCorrectAction.Correct)),
            Unlock(23, "DaggerHatchFace"),
            Hidden(24, pillarReceiver),
            Cutscene(25, "Cutscene_PillarPuzzleComplete", "DaggerHatchFace"), When(nameof(TriggerCutsceneAction.Finished)),
            Active(26, dagger),
            Checkpoint(27, PlacePillarCheckpoint));
    }

    private void TakeTheDagger()
    {
        var lined = Node(30, new CompareBool(), n => n.In(firstDoorLinedUp));
        var saved = Checkpoint(33, PickUpDaggerCheckpoint);
        Chain(On<PuzzleItemSolvedEvent>(6, dagger),
            Lock(28, "DaggerHatchFace"),
            Hint(29, true, daggerReceiver),
            Call<PuzzleItemViewFromAngle, bool>("TMP_NewBox_GOGDoorFrame_01", f => f.IsSolved(), v => firstDoorLinedUp = v),
            lined);
        lined.On(n => n.True, Chain(Node(31, new SetHintSetAction(), (n, o) => n.In(o, 0), "TMP_RotWall_Mirror_FXD"),
            Hint(32, true, "TMP_RotWall_Mirror_FXD"),
            saved));
        lined.On(n => n.False, saved);
    }

    // The placing's block is given back in the call that starts the cutscene, which holds input to its end.
    private void PlaceTheDagger() => Chain(DroppedWhileActive(8, daggerReceiver, daggerSlot),
        Place(34, daggerSlot, dagger, daggerReceiver), When(nameof(PlaceInventoryItemIfCorrectAction.Correct)),
        Hint(35, false, daggerReceiver),
        Animation(36, DaggerPlaced, daggerReceiver, record: true), When(nameof(PlaySavedAnimationAction.Finished)),
        Cutscene(37, "Cutscene_DaggerPlaced", "EffigyFace"), When(nameof(TriggerCutsceneAction.Finished)),
        Unlock(38, "EffigyFace"),
        Active(39, "TMP_Ground_Effigy_hidden"),
        Checkpoint(40, PlaceDaggerCheckpoint),
        Raise(() => End));
}

public sealed partial class Temple_Dagger_Component : GraphComponent<Temple_Dagger>
{
}
