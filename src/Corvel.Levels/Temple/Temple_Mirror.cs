using Corvel.Engine;
using Corvel.Engine.Scripting;
using Corvel.Game;
using Corvel.Game.Services.ScriptNodes;
using Corvel.Levels.Frame;

namespace Corvel.Levels.Temple;

/// <summary>
/// The mirror on the rotating wall and the two boxes it shows one at a time. The shard dropped on the broken mirror
/// fixes it under a white flash; its cutscene wakes the spinners and the mood moves on. Each time the spinners
/// match the mirror's solution the box cutscene plays, and the mirror's swap (which the cutscene calls) exchanges the
/// boxes under a flash: the main camera and the mirror's camera trade the two box layers, the box views trade their
/// locks, the view is saved and <see cref="End"/> is raised. The new box seen wakes its door switch, and offers the
/// pillar's receiver once the pillar is in hand. A loaded game redraws the mirror in place. <see cref="Begin"/>
/// unlocks the mirror's view.
/// </summary>
public sealed class Temple_Mirror : TempleGraph<Temple_Mirror>
{
    public const string FixCheckpoint = "TMP_FixMirror";
    public const string Ambience = "TempleLevel3";
    public const string OldBoxLayer = "Hologram_0";
    public const string NewBoxLayer = "Hologram_1";

    public bool Has_switched_box_before;

    public bool HasSeenNewBox;

    public bool Is_mirror_fixed;

    public bool Old_box_visible = true;

    private readonly SceneVariable broken, fixedMirror, pillar, sceneControl, shard, dropped;
    private readonly ComponentVariable<Camera> mainCamera, mirrorCamera;
    private readonly GraphInput begin;
    private bool pillarTaken;

    public Temple_Mirror()
    {
        broken = Obj(1, "TMP_RotWall_Mirror_BRK");
        fixedMirror = Obj(3, "TMP_RotWall_Mirror_FXD");
        pillar = Obj(6, "TMP_NewBox_Pillar_Hidden");
        sceneControl = Obj(8, "SceneControl");
        mainCamera = Component<Camera>(10, "Main Camera");
        mirrorCamera = Component<Camera>(11, "FixedMirrorEnvironmentMapCamera");
        shard = Obj(12, "TMP_RotWall_Mirror_shard_Hidden");
        dropped = Obj(13);
        begin = Input(nameof(Begin));
        Chain(begin, Unlock(20, "MirrorFace"));
        FixTheMirror();
        MatchTheSpinners();
        SwapTheBoxes();
        RedrawAfterALoad();
        var seen = Node(69, new CompareBool(), n => n.In(HasSeenNewBox));
        Chain(On<PuzzleItemSolvedEvent>(7, pillar), seen);
        seen.On(n => n.True, Chain(Hint(70, true, "TMP_NewBox_Pillar_Placed"), Save(71)));
    }

    public event GraphEventHandler? End;

    public void Begin() => begin.Run();

    // The mirrors trade places at the height of the flash.
    private void FixTheMirror()
    {
        var isTheShard = Node(21, new CompareObjects(), (n, o) => n.In(o[0], o[1], false, false, false), dropped, shard);
        Chain(DroppedWhileActive(2, broken, dropped), isTheShard);
        isTheShard.On(n => n.Same, Chain(Node(22, new RemoveFromInventoryAction(), (n, o) => n.In(o), shard),
            Unlock(23, "MirrorSymbolFace"),
            Flash(24, 0.2f),
            Node(25, new PlayAudioSource(), (n, o) => n.Play(o, null), "TMP_RotWall_Mirror"),
            Delay(26, 0.1f, blockInput: true),
            Toggle(27, fixedMirror, broken),
            RefreshMap(fixedMirror),
            Node(28, new SetBool(), n => n.True(out Is_mirror_fixed)),
            Hint(29, false, broken),
            Cutscene(30, "Cutscene_MirrorFixed", "MirrorFace"), When(nameof(TriggerCutsceneAction.Finished)),
            Active(31, "TMP_RotWall_Mirror_Spin1", "TMP_RotWall_Mirror_Spin2", fixedMirror),
            Node(32, new SwitchAmbientMoodAction(), n => n.In(Ambience)),
            Checkpoint(33, FixCheckpoint)));
    }

    // The mirror has already taken its other solution as the next; the two sounds are the same source.
    private void MatchTheSpinners()
    {
        var before = Node(36, new CompareBool(), n => n.In(Has_switched_box_before));
        Chain(On<PuzzleItemSolvedEvent>(4, fixedMirror),
            Node(34, new SetItemUnsolved(), (n, o) => n.In(o), fixedMirror, "TMP_RotWall_Mirror_Spin1", "TMP_RotWall_Mirror_Spin2"),
            Hint(35, false, fixedMirror),
            before);
        var switched = Chain(Node(39, new SetBool(), n => n.True(out Has_switched_box_before)),
            Cutscene(40, "Cutscene_SwitchBox", "RoomFace"), When(nameof(TriggerCutsceneAction.Finished)),
            Save(41));
        before.On(n => n.True, Node(37, new PlayAudioSource(), (n, o) => n.Play(o, null), fixedMirror).Then(switched));
        before.On(n => n.False, Node(38, new PlayAudioSource(), (n, o) => n.Play(o, null), fixedMirror).Then(switched));
    }

    private void SwapTheBoxes()
    {
        var shown = Node(45, new CompareBool(), n => n.In(Old_box_visible));
        Chain(On<SwapBoxesEvent>(5, fixedMirror),
            Node(42, new SetBool(), n =>
            {
                if (Old_box_visible) n.False(out Old_box_visible);
                else n.True(out Old_box_visible);
            }),
            Flash(43, 0.2f),
            Delay(44, 0.1f, blockInput: true),
            shown);
        var done = Chain(RefreshMap(fixedMirror), Save(63), Raise(() => End));
        shown.On(n => n.True, Chain(Cull(46, mainCamera, OldBoxLayer, true), Cull(47, mainCamera, NewBoxLayer, false),
            Cull(48, mirrorCamera, OldBoxLayer, false), Cull(49, mirrorCamera, NewBoxLayer, true),
            Unlock(50, "OldBoxFace"), Lock(51, "NewBoxFace"), Hint(52, false, fixedMirror), done));
        var taken = Node(61, new CompareBool(), n => n.In(pillarTaken));
        shown.On(n => n.False, Chain(Cull(53, mainCamera, OldBoxLayer, false), Cull(54, mainCamera, NewBoxLayer, true),
            Cull(55, mirrorCamera, OldBoxLayer, true), Cull(56, mirrorCamera, NewBoxLayer, false),
            Lock(57, "OldBoxFace"), Unlock(58, "NewBoxFace"),
            Active(59, "TMP_NewBox_DoorSwitch"),
            Node(60, new SetBool(), n => n.True(out HasSeenNewBox)),
            Call<PuzzleItemBase, bool>(pillar, p => p.IsSolved(), v => pillarTaken = v),
            taken));
        taken.On(n => n.True, Chain(Hint(62, true, "TMP_NewBox_Pillar_Placed"), done));
        taken.On(n => n.False, done);
    }

    // A map is drawn only when asked: after a load, that of whichever mirror hangs there.
    private void RedrawAfterALoad()
    {
        var isFixed = Node(66, new CompareBool(), n => n.In(Is_mirror_fixed));
        Chain(On<GameLoadedEvent>(9, sceneControl), isFixed);
        isFixed.On(n => n.True, RefreshMap(fixedMirror));
        isFixed.On(n => n.False, RefreshMap(broken));
    }

    private GraphNode<SetCameraCullingMask> Cull(int id, ComponentVariable<Camera> camera, string layer, bool drawn) =>
        Node(id, new SetCameraCullingMask(), n => n.In(camera.Value, layer, drawn));

    private ComponentCall<PlanarEnvironmentMap> RefreshMap(SceneVariable mirror) => Call<PlanarEnvironmentMap>(mirror, m => m.RefreshEnvironmentMap());
}

public sealed partial class Temple_Mirror_Component : GraphComponent<Temple_Mirror>
{
}
