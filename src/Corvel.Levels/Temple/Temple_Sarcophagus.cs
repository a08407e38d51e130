using Corvel.Engine;
using Corvel.Engine.Scripting;
using Corvel.Game;
using Corvel.Game.Services.ScriptNodes;
using Corvel.Levels.Frame;

namespace Corvel.Levels.Temple;

/// <summary>
/// The escape from the sarcophagus. <see cref="Begin"/> unlocks the view inside it. The hidden crossbow bar, once
/// taken and its found message closed, makes the door usable; a tap on the door plays the escape to the chamber,
/// after which the first six items outside become usable, the ambience changes and <see cref="End"/> is raised.
/// Beside that, the eyepiece put on inside plays the symbol's sound once, and a loaded game whose door was already
/// open starts the camera in the chamber.
/// </summary>
public sealed class Temple_Sarcophagus : LevelGraph<Temple_Sarcophagus>
{
    public const string LatchCheckpoint = "TMP_OpenSarcLatch";
    public const string EscapeCheckpoint = "TMP_OpenSarc";
    public const string Ambience = "TempleLevel1";

    private readonly SceneVariable door, bar, sceneControl, goggles;
    private readonly GraphInput begin;
    private bool doorSolvedAtLoad;
    private bool escaped;
    private bool symbolSoundPlayed;

    public Temple_Sarcophagus()
    {
        door = Obj(1, "TMP_Sarc_Door");
        bar = Obj(3, "TMP_Crossbow_Bar_Extra_Hidden");
        sceneControl = Obj(5, "SceneControl");
        goggles = Obj(7, "GogglesManager");
        begin = Input(nameof(Begin));
        UnlockTheStartView();
        TakeTheBar();
        Escape();
        StartInTheChamberAfterALoad();
        PlayTheSymbolSound();
    }

    public event GraphEventHandler? End;

    public void Begin() => begin.Run();

    private void UnlockTheStartView() => Chain(begin, Node(10, new UnlockFaceAction(), (n, o) => n.In(o), "StartFace"));

    private void TakeTheBar()
    {
        var take = Node(11, new AddToInventoryAction(), (n, o) => n.In(o, false), bar);
        Chain(On<PuzzleItemSolvedEvent>(4, bar), take, Node(12, new ToggleVisibility(), (n, o) => n.TurnOff(o), bar));
        Chain(take, When(nameof(AddToInventoryAction.OnDismissed)),
            Node(13, new SetPuzzleStateAction(), (n, o) => n.In(o, PuzzleItemBase.PuzzleStates.Active), door),
            Node(14, new SaveProgressAndCheckpointAction(), n => n.SaveWithCheckpoint(LatchCheckpoint)));
    }

    private void Escape() => Chain(On<PuzzleItemSolvedEvent>(2, door),
        Node(15, new TriggerCutsceneAction(), (n, o) => n.In(o[0], o[1], o[2], o[3], false, 7f, 0.065f, 0.065f),
            "GameController", "Cutscene_SarcophagusEscape", "CutsceneCamera", "RoomFace"),
        When(nameof(TriggerCutsceneAction.Finished)),
        Node(16, new SetPuzzleStateAction(), (n, o) => n.In(o, PuzzleItemBase.PuzzleStates.Active),
            "TMP_Chest_Handle_Rotate", "SandRevealer", "TMP_OldBox_Plaque", "TMP_Chest_LockTurn_Right", "TMP_OldBox_Peg_Hidden", "PlaqueComboPuzzle"),
        Node(17, new SwitchAmbientMoodAction(), n => n.In(Ambience)),
        Node(18, new SaveProgressAndCheckpointAction(), n => n.SaveWithCheckpoint(EscapeCheckpoint)),
        Raise(() => End));

    // Without the door's tap item the flag keeps its last value.
    private void StartInTheChamberAfterALoad()
    {
        var solved = Node(20, new CompareBool(), n => n.In(doorSolvedAtLoad));
        Chain(On<GameLoadedEvent>(6, sceneControl), Call<PuzzleItemTouch, bool>(door, d => d.IsSolved(), v => doorSolvedAtLoad = v), solved);
        solved.On(n => n.True, Node(21, new FocusOnFaceInstantAction(), (n, o) => n.In(o[0]), "RoomFace"));
    }

    private void PlayTheSymbolSound()
    {
        var insideStill = Node(23, new CompareBool(), n => n.In(escaped));
        var played = Node(24, new CompareBool(), n => n.In(symbolSoundPlayed));
        Chain(On<Goggles>(8, goggles).Event(nameof(Goggles.OnActivated)), Call<PuzzleItemTouch, bool>(door, d => d.IsSolved(), v => escaped = v), insideStill);
        insideStill.On(n => n.False, played);
        played.On(n => n.False, Chain(Node(25, new SetBool(), n => n.True(out symbolSoundPlayed)),
            Node(26, new PlayAudioSource(), (n, o) => n.Play(o, null), "tmp_sarc_symbol_01")));
    }
}

public sealed partial class Temple_Sarcophagus_Component : GraphComponent<Temple_Sarcophagus>
{
}
