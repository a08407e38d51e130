using Corvel.Engine;
using Corvel.Engine.Scripting;
using Corvel.Game;
using Corvel.Game.Services.ScriptNodes;
using Corvel.Levels.Frame;
using static Corvel.Game.PuzzleItemBase.PuzzleStates;

namespace Corvel.Levels.Lab;

/// <summary>
/// The hub, the game's finale. The table's move (<see cref="_Start"/>) brings the player in: the mood, the
/// fireflies, a second's wait, the null base woken, a fade through black taking the eyepiece off, the camera on the
/// hub table, <see cref="HasMovedToHub"/> set and saved. A load with it set rebuilds the hub view. The null base
/// solved plays its cutscene and swaps the dial switches for their turning versions; each dial's step goes to the
/// doorway, which shows door green + 7 × red. The dials solved fade through black to the white doorway, play the
/// return cutscene, tear the lab's five scenery roots down, wait a frame, unload what nothing uses and play the end
/// movie behind a white fade; its end completes the level, and with it the game. Without a movie player the level
/// completes at once.
/// </summary>
public sealed class LAB_Hub : LabSection<LAB_Hub>
{
    private const string EndMovie = "4-3/End_Sequence.mp4";
    private static readonly Color Black = new(0f, 0f, 0f, 1f), White = new(1f, 1f, 1f, 1f);
    private static readonly string[] AlphaThreshold = ["FullScreenAlphaThreshold"];

    // The scene-object variables by id, in the order the start pass binds them; the rows heard by an event node name it.
    private static readonly (int Id, string Name, int HeardBy)[] Bindings =
    [
        (2, "HUB_Dials_SwitchGreen", 0), (4, "HUB_Dials_SwitchRed_Interactive", 0), (5, "HUB_Dials_SwitchGreen_Interactive", 0),
        (7, "HUB_Dials_SwitchRed", 0), (10, "HUB_Dials_SwitchGreen_Interactive", 8), (11, "HUB_Dials_SwitchRed_Interactive", 9),
        (16, "LABHUB_Doors", 0), (17, "HUB_NullKeyBasePlaced", 0), (20, "HUB_NullKeyBasePlaced", 19), (22, "HUBTableFace", 0),
        (23, "LABHUB_Dials", 0), (26, "LABHUB_Dials", 24), (29, "LABHUB_CrystalsGreen", 0), (30, "LABHUB_CrystalsRed", 0),
        (32, "GogglesManager", 0), (41, "SceneControl", 40), (45, "HUBTableFace", 0), (48, "VideoManager", 49), (54, "GogglesManager", 0),
        (56, "GameController", 0), (57, "Cutscene_ReturnToRoom", 0), (58, "CutsceneCamera", 0), (59, "HUBEndDoorFace", 0),
        (64, "HUB_Doorway_White", 0), (65, "HUB_Doorway_Black", 0), (66, "ScreenFlash", 0), (68, "CutsceneCamera", 0),
        (69, "GameController", 0), (71, "Cutscene_CollectNull", 0), (72, "HUBTableFace", 0), (74, "HubNullFace", 0), (76, "Fire Flies", 0),
        (78, "Fire Flies", 0), (81, "HUD UI Root (2D)", 0),
    ];

    /// <summary>The lab's scenery, torn down when the player returns from the hub.</summary>
    public static readonly string[] LabScenery = ["LAB_Clutter", "LAB_Room", "InventoryViewers", "LAB_Bench", "LAB_Table"];

    public bool HasMovedToHub;

    private readonly Dictionary<int, SceneVariable> v = new();
    private readonly ComponentVariable<Camera> hologramCamera, mainObjectCamera;
    private readonly GraphInput start;
    private bool PlayingEndVideo;
    private int greenSegment, redSegment;

    public LAB_Hub()
    {
        foreach (var (id, name, heardBy) in Bindings) v[id] = Bound(id, name, heardBy > 0);
        mainObjectCamera = Component<Camera>(84, "Main Camera");
        hologramCamera = Component<Camera>(85, "Main Camera");
        for (var i = 0; i < LabScenery.Length; i++) v[87 + i] = Bound(87 + i, LabScenery[i]);
        start = Input(nameof(_Start));
        MoveIntoTheHub();
        RestoreTheHubView();
        TouchTheNull();
        TurnTheDials();
        var completion = FinishTheMovie();
        ReturnFromTheHub(completion);
    }

    public void _Start() => start.Run();

    // Chain 1: the socket runs the mood, the delay and the fireflies in that order; the delay's end leads on.
    private void MoveIntoTheHub()
    {
        var fadeOut = Node(34, new FadeScreenAction(), n => n.FadeOut(0.3f, Black));
        var fadeIn = Node(35, new FadeScreenAction(), n => n.FadeIn(0.3f, Black));
        start.Then(Node(36, new SwitchAmbientMoodAction(), n => n.In("LabLevel2")),
            Delay(33, 1f, blockInput: true).AfterDelay(State(18, Active, v[17]).Then(fadeOut)),
            Node(77, new ParticleSystemControl(), (n, o) => n.StartEmitting(o, false), v[78]));
        fadeOut.After(nameof(FadeScreenAction.FadeOutFinished)).Then(
            Chain(Call<Goggles>(v[32], g => g.Deactivate()), fadeIn),
            Call<HudManager>(v[81], h => h.SetGogglesButtonEnabled(true)));
        var toTheTable = Node(37, new FocusOnFaceAction(), (n, o) => n.In(o[0]), v[22]);
        Chain(fadeIn.After(nameof(FadeScreenAction.FadeInFinished)), toTheTable, When(nameof(FocusOnFaceAction.Finished)),
            Node(39, new SetBool(), n => n.True(out HasMovedToHub)), Checkpoint(60, "LAB_MovedToHub"));
    }

    // Chain 2: only a load with the move recorded puts the player back into the hub view.
    private void RestoreTheHubView() => Chain(On<GameLoadedEvent>(40, v[41]), Node(43, new CompareBool(), n => n.In(HasMovedToHub))
        .On(n => n.True, Chain(Node(44, new FocusOnFaceInstantAction(), (n, o) => n.In(o[0]), v[45]),
            Node(75, new ParticleSystemControl(), (n, o) => n.StartEmitting(o, false), v[76]),
            Node(83, new SetCameraCullingMask(), n => n.In(hologramCamera.Value, "Hologram_0", true)),
            Node(82, new SetCameraCullingMask(), n => n.In(mainObjectCamera.Value, "MainObject", false)))));

    // Chain 3.
    private void TouchTheNull() => Chain(On<PuzzleItemSolvedEvent>(19, v[20]),
        Delay(21, 0.5f, blockInput: true),
        Node(70, new TriggerCutsceneAction(), (n, o) => n.In(o[0], o[1], o[2], o[3], false, 2f, 0.065f, 0.065f), v[69], v[71], v[68], v[72]),
        When(nameof(TriggerCutsceneAction.Finished)),
        Node(73, new LockFaceAction(), (n, o) => n.In(o), v[74]),
        Node(1, new ToggleVisibility(), (n, o) => n.TurnOff(o), v[2], v[7]),
        Node(3, new ToggleVisibility(), (n, o) => n.TurnOn(o), v[4], v[5]),
        State(6, Active, v[23]),
        Node(28, new ToggleVisibility(), (n, o) => n.TurnOn(o), v[30], v[29]),
        Checkpoint(61, "LAB_TouchedNull"));

    // Chain 4: each dial's new step goes to the doorway at once.
    private void TurnTheDials()
    {
        Chain(On<PuzzleItemRotateBetweenPointsWithSegments>(8, v[10]).Store<PuzzleItemRotateBetweenPointsWithSegments.OnSegmentChangeArgs>(e => greenSegment = e.NewSegment)
            .Event(nameof(PuzzleItemRotateBetweenPointsWithSegments.OnSegmentChange)), Call<LabHubDoorManager>(v[16], d => d.SetIndex0(greenSegment)));
        Chain(On<PuzzleItemRotateBetweenPointsWithSegments>(9, v[11]).Store<PuzzleItemRotateBetweenPointsWithSegments.OnSegmentChangeArgs>(e => redSegment = e.NewSegment)
            .Event(nameof(PuzzleItemRotateBetweenPointsWithSegments.OnSegmentChange)), Call<LabHubDoorManager>(v[16], d => d.SetIndex1(redSegment)));
    }

    // Chain 5. The fade-in runs on under the return cutscene; the destroy node's later polls lead nowhere.
    private void ReturnFromTheHub(GraphStep completion)
    {
        var fadeOut = Node(46, new FadeScreenAction(), n => n.FadeOut(0.3f, Black));
        Chain(On<PuzzleItemSolvedEvent>(24, v[26]), Delay(25, 0.5f, blockInput: true), fadeOut);
        var returnCutscene = Node(55, new TriggerCutsceneAction(), (n, o) => n.In(o[0], o[1], o[2], o[3], true, 2f, 0.065f, 0.065f), v[56], v[57], v[58], v[59]);
        Chain(fadeOut.After(nameof(FadeScreenAction.FadeOutFinished)),
            Node(62, new ToggleVisibility(), (n, o) => n.TurnOff(o), v[65]),
            Node(63, new ToggleVisibility(), (n, o) => n.TurnOn(o), v[64]),
            Call<Goggles>(v[54], g => g.Deactivate()),
            Node(47, new FadeScreenAction(), n => n.FadeIn(0.3f, Black)),
            returnCutscene);
        Chain(returnCutscene.After(nameof(TriggerCutsceneAction.Finished)),
            Destroy(86, 0f, v[87], v[88], v[89], v[90], v[91]),
            Delay(93, 0f, singleFrame: true, blockInput: true),
            Node(92, new UnloadAssets(), n => n.In()),
            Call<iOSVideoManager>(v[48], c => c.PlayMovieCustomFade(EndMovie, false, White, MovieScaling.Fill)),
            Node(51, new SetBool(), n => n.True(out PlayingEndVideo)),
            Do(() => WithoutAMoviePlayer(completion)));
    }

    // Chain 6: only the end movie's end completes the level.
    private GraphStep FinishTheMovie()
    {
        var completion = Chain(Node(67, new ToggleComponent(), (n, o) => n.TurnOff(o, AlphaThreshold), v[66]), Node(27, new LevelCompleteAction(), n => n.In()));
        Chain(On<iOSVideoManager>(49, v[48]), Node(52, new CompareBool(), n => n.In(PlayingEndVideo)).On(n => n.True, completion));
        return completion;
    }

    // No player means no finished event: the level completes at once rather than leaving the game at its last frame.
    private void WithoutAMoviePlayer(GraphStep completion)
    {
        if (v[48].Value?.GetComponent<iOSVideoManager>() is not null) return;
        World.CurrentOrNull?.Log.Warning("LAB_Hub: no movie player on \"VideoManager\"; the end movie is skipped and the level completes");
        completion.Run();
    }
}

public sealed partial class LAB_Hub_Component : GraphComponent<LAB_Hub>
{
    protected override void FixedUpdate() => ForwardPhysicsStep();
}
