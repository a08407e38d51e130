using Corvel.Engine;
using Corvel.Engine.Scripting;
using Corvel.Game;
using Corvel.Game.Services.ScriptNodes;
using Corvel.Levels.Frame;

namespace Corvel.Levels.Temple;

/// <summary>
/// The skull and the null element, the temple's end. The skull laid in its place on the rotating wall offers the
/// switch's hint and changes the mood. Working the switch wakes the skull's place; with the skull laid it splits
/// the skull and shows the null element, whose key base then wakes; without, the splitter plays on nothing. The key
/// base solved opens the null element and turns the hub's gears; a white flash puts the eyepiece on, enables the
/// null element and reveals its crystal while the hub world flickers. The crystal solved aligns the hub's symbols
/// and shows its doorway in the final wall; fifteen seconds later the screen fades to black and
/// <see cref="End"/> is raised. <see cref="Begin"/> unlocks the view of the skull's place.
/// </summary>
public sealed class Temple_Skull : TempleGraph<Temple_Skull>
{
    public const string PlaceSkullCheckpoint = "TMP_PlaceSkull";
    public const string SplitCheckpoint = "TMP_SplitSkull";
    public const string Ambience = "TempleNull";

    private static readonly Color White = new(1f, 1f, 1f, 1f);
    private static readonly Color Black = new(0f, 0f, 0f, 1f);

    private readonly SceneVariable skullPlace, wakeThePlace, trySplitting, keyBase, crystal, dropped;
    private readonly GraphInput begin;
    private bool skullIsPlaced;

    public Temple_Skull()
    {
        skullPlace = Obj(1, "TMP_Skull_Placed");
        // One report of the switch is heard twice, in this order: first the skull's place wakes, then the split is tried.
        wakeThePlace = Obj(3, "TMP_RotWall_SkullSwitch");
        trySplitting = Obj(5, "TMP_RotWall_SkullSwitch");
        keyBase = Obj(7, "Null_KeyBase_02");
        crystal = Obj(9, "TMP_Crystal");
        dropped = Obj(11);
        // Nodes 13 to 20 are the ones the frame steps, in its order: the three animations and the two sounds, then
        // the 2 s, 15 s and 0.5 s delays.
        begin = Input(nameof(Begin));
        Chain(begin, Unlock(21, "RotWallSkulllFace"));
        LayTheSkull();
        Chain(On<PuzzleItemSolvedEvent>(4, wakeThePlace), Active(28, skullPlace));
        WorkTheSwitch();
        OpenTheNullElement();
        AlignTheHub();
    }

    public event GraphEventHandler? End;

    public void Begin() => begin.Run();

    private void LayTheSkull() => Chain(DroppedWhileActive(2, skullPlace, dropped),
        Node(22, new PlaceInventoryItemIfCorrectAction(), (n, o) => n.In(o[0], o[1], true, null, ""), dropped, "TMP_Skull_Hidden"),
        When(nameof(PlaceInventoryItemIfCorrectAction.Correct)),
        Call<PuzzleItemReceiveInventory>(skullPlace, r => r.SetSolved()),
        Hint(23, false, skullPlace),
        Hint(24, true, trySplitting),
        Show(25, skullPlace, "TMP_Skull_NullPlat", "TMP_Skull_Placed_01"),
        Node(26, new SwitchAmbientMoodAction(), n => n.In(Ambience)),
        Checkpoint(27, PlaceSkullCheckpoint));

    // Without a skull in place the switch only plays the splitter; the next report with the skull laid splits it.
    private void WorkTheSwitch()
    {
        var laid = Node(29, new CompareBool(), n => n.In(skullIsPlaced));
        Chain(On<PuzzleItemSolvedEvent>(6, trySplitting),
            Call<PuzzleItemReceiveInventory, bool>(skullPlace, r => r.IsSolved(), v => skullIsPlaced = v),
            laid);
        laid.On(n => n.True, Chain(Node(16, new PlayAudioSource(), (n, o) => n.Play(o, null), trySplitting),
            Toggle(30, "TUT_Null"),
            Lock(31, "SkullPlacedFace"),
            Unlock(32, "NullPickupFace"),
            Cutscene(33, "Cutscene_SkullSplit", "NullPickupFace"), When(nameof(TriggerCutsceneAction.Finished)),
            Hidden(34, trySplitting),
            Active(35, keyBase),
            Checkpoint(36, SplitCheckpoint)));
        laid.On(n => n.False, Delay(20, 0.5f, blockInput: true)
            .Immediate(Cutscene(37, "Cutscene_SplitterNoSkull", "SkullPlacedFace"))
            .AfterDelay(Node(17, new PlayAudioSource(), (n, o) => n.Play(o, null), "TMP_RotWall_SkullSplitter_01")));
    }

    // The gears loop for good, so their node never finishes and holds no input.
    private void OpenTheNullElement()
    {
        var opening = Animation(13, "TUT_NULL_Open", "TUT_Null", record: true);
        Chain(On<PuzzleItemSolvedEvent>(8, keyBase),
            Show(38, "Null_Glow_01", "Null_Glow_02", "Null_Glow_03", "TMPHUB_Decoration"),
            opening,
            Node(15, new PlaySavedAnimationAction(), (n, o) => n.In(o, "Temple_HUBGears", 1f, WrapMode.Loop, true, true, true), "TMPHUB_Decoration"));
        Chain(opening, When(nameof(PlaySavedAnimationAction.Finished)),
            Node(14, new PlaySavedAnimationAction(), (n, o) => n.In(o, "TUT_NULL_Gem_Spin", 1f, WrapMode.Default, true, false, true), "TUT_Null"),
            Delay(18, 2f, blockInput: true),
            Node(39, new FadeScreenAction(), n => n.FadeOut(0.3f, White)), When(nameof(FadeScreenAction.FadeOutFinished)),
            Call<Goggles>("GogglesManager", g => g.Activate()),
            Call<NullElement>("NullElement", e => e.EnableNULL(true)),
            Unlock(40, "NullCrystalFace"),
            Lock(41, "NewBoxFace"),
            Active(42, crystal),
            Node(43, new FadeScreenAction(), n => n.FadeIn(0.3f, White)),
            Show(44, crystal),
            Call<NullElement>("NullElement", e => e.EnableHUBWorldFlicker(true)),
            Node(45, new TriggerCutsceneAction(), (n, o) => n.In(o[0], o[1], o[2], o[3], true, 2f, 0.065f, 0.065f),
                "GameController", "Cutscene_NullCrystalReveal", "CutsceneCamera", "NullCrystalFace"));
    }

    // The wait counts from the cutscene's start, however long the cutscene runs.
    private void AlignTheHub() => Chain(On<PuzzleItemSolvedEvent>(10, crystal),
        Call<NullElement>("NullElement", e => e.EnableHUBWorldFlicker(false)),
        Hide(46, crystal),
        Show(47, "HUB_Doorway", "TMPL_final_wall_DoorwayHole", "TMPL_final_wall"),
        Node(48, new TriggerCutsceneAction(), (n, o) => n.In(o[0], o[1], o[2], o[3], true, 2f, 0.065f, 0.065f),
            "GameController", "Cutscene_HUBSymbolsAligned", "CutsceneCamera", "NullCrystalFace"),
        Delay(19, 15f, blockInput: true),
        Node(49, new FadeScreenAction(), n => n.FadeOut(1f, Black)), When(nameof(FadeScreenAction.FadeOutFinished)),
        Raise(() => End));
}

public sealed partial class Temple_Skull_Component : GraphComponent<Temple_Skull>
{
}
