using Corvel.Engine;
using Corvel.Engine.Scripting;
using Corvel.Game;
using Corvel.Game.Services.ScriptNodes;
using Corvel.Levels.Frame;

namespace Corvel.Levels.Seance;

/// <summary>
/// The writing desk's section. <see cref="Begin"/> opens the desk: its faces unlocked, its three key locks and two
/// more items made usable, the globe's hint offered, "SEA_DeskUnlocked". The globe's base spinner solved makes its
/// button usable; the button solved locks the globe face, flies to the key face, reveals the desk key in the globe's
/// panel and makes it pickable, "SEA_FindKey". The typewriter and the two clue faces are heard from their first
/// enable on, by name, every frame until found.
/// </summary>
public sealed class Seance_Desk : LevelGraph<Seance_Desk>
{
    public bool DrawersUnlocked;
    public bool HasSeenRomanNumeral1;
    public bool HasSeenRomanNumeral2;
    public bool HasSeenRomanNumeral3;
    public bool SliderPuzzleUnlocked;
    public bool SolvedSwitches;
    public bool Spinbox_ball_released;
    public bool Spinbox_unlocked;

    private readonly SceneVariable globeSpinner, globeButton;
    private readonly GraphInput begin;

    public Seance_Desk()
    {
        globeSpinner = Obj(20, "Seance_Desk_Globe_Base_Spinner");
        globeButton = Obj(21, "Seance_Desk_Globe_Base_Button");
        begin = Input(nameof(Begin));
        HearTheTypewriterAndClueFaces();
        OpenTheDesk();
        TurnTheGlobe();
        PressTheGlobeButton();
    }

    // Raised once, after the typewriter's repair; that reaction comes with the rest of the desk.
#pragma warning disable CS0067
    public event GraphEventHandler? End;
#pragma warning restore CS0067

    public void Begin() => begin.Run();

    private void HearTheTypewriterAndClueFaces()
    {
        OnOwner<PuzzleItemTypewriter>(22, "Seance_Typewriter");
        OnOwner<Face>(23, "BooksFace");
        OnOwner<Face>(24, "LegFace");
    }

    private void OpenTheDesk() => Chain(begin,
        Node(1, new UnlockFaceAction(), (n, o) => n.In(o), "BooksFace", "CodePuzzleLockFace", "TypewriterFace", "DrawersLockFace",
            "SpinBoxLockFace", "TypewriterTextFace", "DrawersFace", "SpinBoxFace", "DeskLetterFace"),
        Node(2, new SetPuzzleStateAction(), (n, o) => n.In(o, PuzzleItemBase.PuzzleStates.Active), "SliderPuzzleLock", "DeskKey1Receiver",
            "Seance_Desk_Door01", "Seance_Desk_TypewriterLens_Placed", "SEA_OtherTextplaced_02"),
        Node(3, new SetHintAvailableAction(), (n, o) => n.In(o, true), globeSpinner),
        Node(4, new SaveProgressAndCheckpointAction(), n => n.SaveWithCheckpoint("SEA_DeskUnlocked")));

    private void TurnTheGlobe() => Chain(On<PuzzleItemSolvedEvent>(25, globeSpinner),
        Node(5, new SetPuzzleStateAction(), (n, o) => n.In(o, PuzzleItemBase.PuzzleStates.Active), globeButton),
        Node(6, new SaveProgressAction(), n => n.In()));

    // The sound is the spinner's, not the button's.
    private void PressTheGlobeButton() => Chain(On<PuzzleItemSolvedEvent>(26, globeButton),
        Node(7, new PlayAudioSource(), (n, o) => n.Play(o, null), globeSpinner),
        Node(8, new LockFaceAction(), (n, o) => n.In(o), "GlobeFace"),
        Node(9, new UnlockFaceAction(), (n, o) => n.In(o), "GlobeKeyFace"),
        Node(10, new FocusOnFaceAction(), (n, o) => n.In(o[0]), "GlobeKeyFace"),
        When(nameof(FocusOnFaceAction.Finished)),
        Node(11, new PlaySavedAnimationAction(), (n, o) => n.In(o, "Seance_DeskKeyReveal", 1f, WrapMode.Default, true, true, true), "Seance_Desk_Globe_Panel"),
        When(nameof(PlaySavedAnimationAction.Finished)),
        Node(12, new SetPuzzleStateAction(), (n, o) => n.In(o, PuzzleItemBase.PuzzleStates.Active), "Seance_Desk_Key_Pickup"),
        Node(13, new SaveProgressAndCheckpointAction(), n => n.SaveWithCheckpoint("SEA_FindKey")));
}

/// <summary>A desk section hosted by itself; in the seance level the root hosts it. It hands the physics step on.</summary>
public sealed partial class Seance_Desk_Component : GraphComponent<Seance_Desk>
{
    protected override void FixedUpdate() => ForwardPhysicsStep();
}
