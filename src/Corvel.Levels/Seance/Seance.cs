using Corvel.Engine;
using Corvel.Engine.Scripting;
using Corvel.Game.Services.ScriptNodes;
using Corvel.Levels.Frame;
using GameController = Corvel.Game.Corvel;

namespace Corvel.Levels.Seance;

/// <summary>
/// The seance level's root: it owns the desk, plate-camera, cabinet and table sections; the master object's start
/// begins the camera, cabinet and table; the camera's end begins the desk and its photo goes to the table. On the
/// level start, while <see cref="NeedsIntro"/>, it plays the intro once: black at once, the door sound and the
/// intro cutscene as the screen clears over 2 s, then the intro darkness hidden and a save.
/// </summary>
public sealed class Seance : LevelGraph<Seance>
{
    public bool NeedsIntro = true;

    // The section fields' names are the owner names of the sections' saved variables.
    private readonly Seance_Desk logic_Seance_Desk_Seance_Desk_1;
    private readonly Seance_Camera logic_Seance_Camera_Seance_Camera_2;
    private readonly Seance_Cabinet logic_Seance_Cabinet_Seance_Cabinet_3;
    private readonly Seance_Table logic_Seance_Table_Seance_Table_4;
    private readonly SceneVariable cutsceneCamera, controller, roomFace, intro, controllerEvents, darkness, introDoor;

    public Seance()
    {
        Section(1, out logic_Seance_Desk_Seance_Desk_1);
        Section(2, out logic_Seance_Camera_Seance_Camera_2);
        Section(3, out logic_Seance_Cabinet_Seance_Cabinet_3);
        Section(4, out logic_Seance_Table_Seance_Table_4);
        cutsceneCamera = Obj(13, "CutsceneCamera");
        controller = Obj(14, "GameController");
        roomFace = Obj(15, "RoomFace");
        intro = Obj(16, "Cutscene_Intro");
        controllerEvents = Obj(17, "GameController");
        darkness = Obj(18, "HUB_RoomDoorDarknessIntro");
        introDoor = Obj(19, "IntroDoor");
        WireTheSections();
        PlayTheIntro();
    }

    public Seance_Desk Desk => logic_Seance_Desk_Seance_Desk_1;

    public Seance_Camera Camera => logic_Seance_Camera_Seance_Camera_2;

    public Seance_Cabinet Cabinet => logic_Seance_Cabinet_Seance_Cabinet_3;

    public Seance_Table Table => logic_Seance_Table_Seance_Table_4;

    // The cabinet's opening step unlocks its face, which is all its Begin does.
    private void WireTheSections()
    {
        Chain(MasterEvents(20).Start, Do(Camera.Begin)).Then(Do(Cabinet.Begin), Do(Table.Begin));
        Chain(After(Camera, nameof(Seance_Camera.Picture_taken)), Do(Table.On_picture_taken));
        Chain(After(Camera, nameof(Seance_Camera.End)), Do(Desk.Begin));
    }

    private void PlayTheIntro()
    {
        var needsIntro = Node(7, new CompareBool(), n => n.In(NeedsIntro));
        var fadeOut = Node(9, new FadeScreenAction(), n => n.FadeOut(0f, Color.Black));
        Chain(On<GameController>(21, controllerEvents).Event(nameof(GameController.OnLevelStart)), needsIntro);
        needsIntro.On(n => n.True, Chain(Node(5, new SetBool(), n => n.False(out NeedsIntro)), fadeOut));
        Chain(fadeOut, When(nameof(FadeScreenAction.FadeOutFinished)),
            Node(6, new FadeScreenAction(), n => n.FadeIn(2f, Color.Black)),
            Node(12, new PlayAudioSource(), (n, o) => n.Play(o, null), introDoor),
            Node(8, new TriggerCutsceneAction(), (n, o) => n.In(o[0], o[1], o[2], o[3], true, 2f, 0.065f, 0.065f), controller, intro, cutsceneCamera, roomFace),
            When(nameof(TriggerCutsceneAction.Finished)),
            Node(10, new ToggleVisibility(), (n, o) => n.TurnOff(o), darkness),
            Node(11, new SaveProgressAction(), n => n.In()));
    }
}

/// <summary>The root's host; it hands the physics step on to the sections.</summary>
public sealed partial class Seance_Component : GraphComponent<Seance>
{
    protected override void FixedUpdate() => ForwardPhysicsStep();
}
