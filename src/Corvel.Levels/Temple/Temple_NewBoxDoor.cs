using Corvel.Engine;
using Corvel.Engine.Scripting;
using Corvel.Game;
using Corvel.Game.Services.ScriptNodes;
using Corvel.Levels.Frame;

namespace Corvel.Levels.Temple;

/// <summary>
/// The new box's doorway. The door switch solved opens the door frames' view and plays its cutscene there, after
/// which the first frame wakes. Each frame lined up flashes the screen and swaps its door's wall, fragments and
/// frame, then plays its cutscene; the first wakes the second, and the second swaps the lined-up doorway for the
/// portal under a last flash, offers the pillar's hint and raises <see cref="End"/>. Input stays held from a frame's
/// report to the end of its cutscene. The first look at the new box offers the switch's hint and wakes the pillar's
/// receiver. <see cref="Begin"/>, run at every box swap, unlocks the switch's view.
/// </summary>
public sealed class Temple_NewBoxDoor : TempleGraph<Temple_NewBoxDoor>
{
    public const string SwitchCheckpoint = "TMP_UnlockPortalDoors";
    public const string FirstDoorCheckpoint = "TMP_FirstPortalDoorLinedUp";
    public const string SecondDoorCheckpoint = "TMP_SecondPortalDoorLinedUp";

    public bool LookedAtNewBox;

    private readonly SceneVariable doorSwitch, firstFrame, secondFrame, newBoxFace;
    private readonly GraphInput begin;

    public Temple_NewBoxDoor()
    {
        doorSwitch = Obj(1, "TMP_NewBox_DoorSwitch");
        firstFrame = Obj(3, "TMP_NewBox_GOGDoorFrame_01");
        secondFrame = Obj(5, "TMP_NewBox_GOGDoorFrame_02");
        newBoxFace = Obj(7, "NewBoxFace");
        begin = Input(nameof(Begin));
        Chain(begin, Unlock(20, "DoorSwitchFace"));
        OpenTheSwitch();
        LineUpTheFirstDoor();
        LineUpTheSecondDoor();
        LookAtTheNewBox();
    }

    public event GraphEventHandler? End;

    public void Begin() => begin.Run();

    private void OpenTheSwitch() => Chain(On<PuzzleItemSolvedEvent>(2, doorSwitch),
        Lock(21, "DoorSwitchFace"),
        Unlock(22, "GOGDoorFace"),
        Hint(23, false, doorSwitch),
        Node(24, new PlayAudioSource(), (n, o) => n.Play(o, null), doorSwitch),
        Cutscene(25, "Cutscene_DoorSwitchComplete", "GOGDoorFace"), When(nameof(TriggerCutsceneAction.Finished)),
        Active(26, firstFrame),
        Checkpoint(27, SwitchCheckpoint));

    private void LineUpTheFirstDoor() => Chain(On<PuzzleItemSolvedEvent>(4, firstFrame),
        Flash(28, 0.1f),
        Delay(29, 0.05f, blockInput: true),
        Toggle(30, "TMP_NewBox_GOGDoorwall_01", "TMP_NewBox_GOGFrag_01", firstFrame),
        Delay(31, 0.25f, blockInput: true),
        DoorwayCutscene(32, "Cutscene_DoorwayLinedUp01"), When(nameof(TriggerCutsceneAction.Finished)),
        Active(33, secondFrame),
        Hint(34, false, firstFrame),
        Checkpoint(35, FirstDoorCheckpoint));

    // After its cutscene, the closing flash starts with the last wait, and the portal shows as the wait runs out.
    private void LineUpTheSecondDoor()
    {
        var last = Delay(43, 0.1f, blockInput: true).Immediate(Flash(44, 0.2f));
        Chain(On<PuzzleItemSolvedEvent>(6, secondFrame),
            Flash(36, 0.1f),
            Delay(37, 0.05f, blockInput: true),
            Toggle(38, "TMP_NewBox_GOGDoorwall_02", "TMP_NewBox_GOGFrag_02", "TMP_NewBox_GOGFrag_Dummy", secondFrame),
            Hint(39, false, secondFrame),
            Delay(40, 0.25f, blockInput: true),
            DoorwayCutscene(41, "Cutscene_DoorwayLinedUp02"), When(nameof(TriggerCutsceneAction.Finished)),
            last,
            Toggle(45, "TMP_NewBox_GOG_Material", "TMP_NewBox_GOGsolved", "TMP_newbox_portal"),
            Hint(46, true, "TMP_NewBox_Pillar_Hidden"),
            Checkpoint(47, SecondDoorCheckpoint),
            Raise(() => End));
    }

    private void LookAtTheNewBox()
    {
        var looked = Node(48, new CompareBool(), n => n.In(LookedAtNewBox));
        Chain(On<Face>(8, newBoxFace).Event(nameof(Face.OnFocussed)), looked);
        looked.On(n => n.False, Chain(Node(49, new SetBool(), n => n.True(out LookedAtNewBox)),
            Hint(50, true, doorSwitch),
            Active(51, "TMP_NewBox_Pillar_Placed"),
            Save(52)));
    }

    // The camera eases into the cutscene over five seconds and takes the door frames' view at once when it ends.
    private GraphNode<TriggerCutsceneAction> DoorwayCutscene(int id, string cutscene) =>
        Cutscene(id, cutscene, "GOGDoorFace", smoothInTime: 5f, smoothOut: 0f, smoothIn: 1f);
}

public sealed partial class Temple_NewBoxDoor_Component : GraphComponent<Temple_NewBoxDoor>
{
}
