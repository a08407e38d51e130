using Corvel.Engine;
using Corvel.Engine.Scripting;
using Corvel.Game.Services.ScriptNodes;
using Corvel.Levels.Frame;

namespace Corvel.Levels.Lab;

/// <summary>
/// The lab's root graph. It owns the lab's seven sections, plays the entry cutscene at the first late start while
/// <see cref="DoneIntro"/> is false, starts the ferrofluid, bench, power and cabinet sections when the level has
/// loaded, and passes the laser puzzle from section to section by forwarding six of their output sockets.
/// </summary>
public sealed class Lab : LevelGraph<Lab>
{
    public bool DoneIntro;

    // The section fields' names are the owner names of the sections' saved variables.
    private readonly LAB_Cabinet logic_LAB_Cabinet_LAB_Cabinet_0;
    private readonly LAB_Bench logic_LAB_Bench_LAB_Bench_1;
    private readonly LAB_Power logic_LAB_Power_LAB_Power_2;
    private readonly LAB_Table logic_LAB_Table_LAB_Table_3;
    private readonly Lab_FerroFluid logic_Lab_FerroFluid_Lab_FerroFluid_4;
    private readonly LAB_Kinet logic_LAB_Kinet_LAB_Kinet_5;
    private readonly LAB_Hub logic_LAB_Hub_LAB_Hub_6;

    public Lab()
    {
        Section(0, out logic_LAB_Cabinet_LAB_Cabinet_0);
        Section(1, out logic_LAB_Bench_LAB_Bench_1);
        Section(2, out logic_LAB_Power_LAB_Power_2);
        Section(3, out logic_LAB_Table_LAB_Table_3);
        Section(4, out logic_Lab_FerroFluid_Lab_FerroFluid_4);
        Section(5, out logic_LAB_Kinet_LAB_Kinet_5);
        Section(6, out logic_LAB_Hub_LAB_Hub_6);
        PlayTheIntro();
        StartTheSections();
        WireTheSockets();
    }

    public LAB_Cabinet Cabinet => logic_LAB_Cabinet_LAB_Cabinet_0;

    public LAB_Bench Bench => logic_LAB_Bench_LAB_Bench_1;

    public LAB_Power Power => logic_LAB_Power_LAB_Power_2;

    public LAB_Table Table => logic_LAB_Table_LAB_Table_3;

    public Lab_FerroFluid FerroFluid => logic_Lab_FerroFluid_Lab_FerroFluid_4;

    public LAB_Kinet Kinet => logic_LAB_Kinet_LAB_Kinet_5;

    public LAB_Hub Hub => logic_LAB_Hub_LAB_Hub_6;

    // Event node 7 hears the master object's start (which leads nowhere) and late start, after the first-frame
    // load, so a restored DoneIntro of true keeps the intro from playing again.
    private void PlayTheIntro() => Chain(MasterEvents(7).LateStart, Node(9, new CompareBool(), n => n.In(DoneIntro))
        .On(n => n.False, Chain(Node(10, new TriggerCutsceneAction(), (n, o) => n.In(o[0], o[1], o[2], o[3], true, 2f, 0.065f, 0.065f),
                "GameController", "Cutscene_EnterLab", "CutsceneCamera", "RoomFace"),
            When(nameof(TriggerCutsceneAction.Finished)),
            Node(11, new SetBool(), n => n.True(out DoneIntro)))));

    private void StartTheSections() =>
        OnMaster<GraphLevelLoadedEvents>(8).Then(Do(FerroFluid._Start), Do(Bench._Start), Do(Power._Start), Do(Cabinet._Start));

    private void WireTheSockets()
    {
        Chain(After(Bench, nameof(LAB_Bench.LaserSolved)), Do(Table.Beam1Active));
        Chain(After(Cabinet, nameof(LAB_Cabinet.Cab_Beam_Solved)), Do(Table.Cab_Beam_Solved));
        Chain(After(Table, nameof(LAB_Table.Beam_3_Active)), Do(Kinet.Beam_3_Active));
        Chain(After(Kinet, nameof(LAB_Kinet.LaserPuzzleSolved)), Do(Cabinet.LaserAimedAtBeetle));
        Chain(After(Kinet, nameof(LAB_Kinet.LaserPuzzle2Solved)), Do(Cabinet.LaserBeamActive));
        Chain(After(Table, nameof(LAB_Table.MovedToHub)), Do(Hub._Start));
    }
}

/// <summary>The lab's root host; it passes the physics step and the GUI pass on to the sections.</summary>
public sealed partial class Lab_Component : GraphComponent<Lab>
{
    protected override void FixedUpdate() => ForwardPhysicsStep();

    protected override void OnGui() => ForwardGui();
}
