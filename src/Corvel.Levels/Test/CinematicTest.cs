using Corvel.Engine;
using Corvel.Game.Services.ScriptNodes;
using Corvel.Levels.Frame;

namespace Corvel.Levels.Test;

/// <summary>
/// The cutscene test graph: as soon as the scene runs (the master object's start), the game controller plays the
/// cutscene on "Cutscene_Intro" with the camera on "CutsceneCamera", cutting in, and ends on "EndCutsceneFace".
/// Its <see cref="TriggerCutsceneAction.Finished"/> leads nowhere.
/// </summary>
public sealed class CinematicTest : LevelGraph<CinematicTest>
{
    private readonly SceneVariable master;
    private readonly SceneVariable controller;
    private readonly SceneVariable intro;
    private readonly SceneVariable camera;
    private readonly SceneVariable endFace;

    public CinematicTest()
    {
        master = MasterObj(1);
        controller = Obj(2, "GameController");
        intro = Obj(3, "Cutscene_Intro");
        camera = Obj(4, "CutsceneCamera");
        endFace = Obj(5, "EndCutsceneFace");
        PlayTheIntro();
    }

    // Event node 0 on the master object's variable: its sync carries the start listener.
    private void PlayTheIntro() => Chain(On<GraphGlobalEvents>(0, master).Event(nameof(GraphGlobalEvents.GraphStart)),
        Node(6, new TriggerCutsceneAction(), (n, o) => n.In(o[0], o[1], o[2], o[3], true, 2f, 0.065f, 0.065f), controller, intro, camera, endFace));
}

public sealed partial class CinematicTest_Component : GraphComponent<CinematicTest>
{
}
