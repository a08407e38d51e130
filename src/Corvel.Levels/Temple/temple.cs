#pragma warning disable CS8981
using Corvel.Engine;
using Corvel.Engine.Scripting;
using Corvel.Game;
using Corvel.Game.Services.ScriptNodes;
using Corvel.Levels.Frame;

namespace Corvel.Levels.Temple;

/// <summary>
/// The temple's root: it owns the twelve sections and is all that connects them. The level's start begins the
/// sarcophagus; each section's end begins the next (the plaque and the first crossbow section side by side after
/// the sarcophagus); the fire run's end records that it has been lit; every crossbow shot aimed at the eye or the
/// sandbag goes to the crossbow-fired section with that record, whose eye hit goes on to the first crossbow
/// section; the skull's end completes the level.
/// </summary>
public sealed class temple : LevelGraph<temple>
{
    public bool Fire_run_has_been_lit;

    // The section fields' names are the owner names of the sections' saved variables.
    private readonly Temple_Sarcophagus logic_Temple_Sarcophagus_Temple_Sarcophagus_0;
    private readonly Temple_BoardGame logic_Temple_BoardGame_Temple_BoardGame_1;
    private readonly Temple_Hammer logic_Temple_Hammer_Temple_Hammer_2;
    private readonly Temple_Dagger logic_Temple_Dagger_Temple_Dagger_3;
    private readonly Temple_FireRun logic_Temple_FireRun_Temple_FireRun_4;
    private readonly Temple_CompassPuzzle logic_Temple_CompassPuzzle_Temple_CompassPuzzle_5;
    private readonly Temple_Mirror logic_Temple_Mirror_Temple_Mirror_6;
    private readonly Temple_PlaquePuzzle logic_Temple_PlaquePuzzle_Temple_PlaquePuzzle_7;
    private readonly Temple_Skull logic_Temple_Skull_Temple_Skull_8;
    private readonly Temple_NewBoxDoor logic_Temple_NewBoxDoor_Temple_NewBoxDoor_18;
    private readonly Temple_CrossbowFired logic_Temple_CrossbowFired_Temple_CrossbowFired_20;
    private readonly Temple_FirstCrossbowSection logic_Temple_FirstCrossbowSection_Temple_FirstCrossbowSection_21;

    private readonly SceneVariable stringHook, eyeTarget, sandbagTarget, shotTarget;

    public temple()
    {
        Section(0, out logic_Temple_Sarcophagus_Temple_Sarcophagus_0);
        Section(1, out logic_Temple_BoardGame_Temple_BoardGame_1);
        Section(2, out logic_Temple_Hammer_Temple_Hammer_2);
        Section(3, out logic_Temple_Dagger_Temple_Dagger_3);
        Section(4, out logic_Temple_FireRun_Temple_FireRun_4);
        Section(5, out logic_Temple_CompassPuzzle_Temple_CompassPuzzle_5);
        Section(6, out logic_Temple_Mirror_Temple_Mirror_6);
        Section(7, out logic_Temple_PlaquePuzzle_Temple_PlaquePuzzle_7);
        Section(8, out logic_Temple_Skull_Temple_Skull_8);
        Section(18, out logic_Temple_NewBoxDoor_Temple_NewBoxDoor_18);
        Section(20, out logic_Temple_CrossbowFired_Temple_CrossbowFired_20);
        Section(21, out logic_Temple_FirstCrossbowSection_Temple_FirstCrossbowSection_21);
        stringHook = Obj(12, "TMP_Crossbow_String_Hook");
        eyeTarget = Obj(14, "EyeTarget");
        sandbagTarget = Obj(15, "SandbagTarget");
        shotTarget = Obj(16);
        BeginTheSections();
        RouteTheShots();
    }

    public Temple_Sarcophagus Sarcophagus => logic_Temple_Sarcophagus_Temple_Sarcophagus_0;
    public Temple_BoardGame BoardGame => logic_Temple_BoardGame_Temple_BoardGame_1;
    public Temple_Hammer Hammer => logic_Temple_Hammer_Temple_Hammer_2;
    public Temple_Dagger Dagger => logic_Temple_Dagger_Temple_Dagger_3;
    public Temple_FireRun FireRun => logic_Temple_FireRun_Temple_FireRun_4;
    public Temple_CompassPuzzle CompassPuzzle => logic_Temple_CompassPuzzle_Temple_CompassPuzzle_5;
    public Temple_Mirror Mirror => logic_Temple_Mirror_Temple_Mirror_6;
    public Temple_PlaquePuzzle PlaquePuzzle => logic_Temple_PlaquePuzzle_Temple_PlaquePuzzle_7;
    public Temple_Skull Skull => logic_Temple_Skull_Temple_Skull_8;
    public Temple_NewBoxDoor NewBoxDoor => logic_Temple_NewBoxDoor_Temple_NewBoxDoor_18;
    public Temple_CrossbowFired CrossbowFired => logic_Temple_CrossbowFired_Temple_CrossbowFired_20;
    public Temple_FirstCrossbowSection FirstCrossbowSection => logic_Temple_FirstCrossbowSection_Temple_FirstCrossbowSection_21;

    // Each end begins what follows before its raise returns; the mirror ends at every box swap.
    private void BeginTheSections()
    {
        Chain(MasterEvents(17).Start, Do(Sarcophagus.Begin));
        After(Sarcophagus, "End").Then(Do(PlaquePuzzle.Begin), Do(FirstCrossbowSection.Begin));
        Chain(After(PlaquePuzzle, "End"), Do(BoardGame.Begin));
        Chain(After(BoardGame, "End"), Do(Hammer.Begin));
        Chain(After(Hammer, "End"), Do(Mirror.Begin));
        Chain(After(Mirror, "End"), Do(NewBoxDoor.Begin));
        Chain(After(NewBoxDoor, "End"), Do(Dagger.Begin));
        Chain(After(Dagger, "End"), Do(FireRun.Begin));
        Chain(After(FireRun, "End"), Node(9, new SetBool(), n => n.True(out Fire_run_has_been_lit)).Then(Do(CompassPuzzle.Begin)));
        Chain(After(CompassPuzzle, "End"), Do(Skull.Begin));
        Chain(After(Skull, "End"), Node(22, new LevelCompleteAction(), n => n.In()));
        Chain(After(CrossbowFired, nameof(Temple_CrossbowFired.EyeHasBeenShot)), Do(FirstCrossbowSection.EyeGetsShot));
    }

    // Compared by identity: a shot aimed at nothing matches neither target, each compare warning of its absent object.
    private void RouteTheShots()
    {
        var shot = On<PuzzleItemCrossbowBoltAttachPoint>(13, stringHook)
            .Store<TempleCrossbowFiredEvent.CrossbowFiredEventArgs>(e => shotTarget.Set(e.Target));
        var atEye = Node(10, new CompareObjects(), (n, o) => n.In(o[0], o[1], false, false, true), shotTarget, eyeTarget);
        var atSandbag = Node(11, new CompareObjects(), (n, o) => n.In(o[0], o[1], false, false, true), shotTarget, sandbagTarget);
        Chain(shot.Event(nameof(PuzzleItemCrossbowBoltAttachPoint.FiredEventHandler)), atEye);
        atEye.On(n => n.Same, Do(() => CrossbowFired.Fired_at_eye(Fire_run_has_been_lit)));
        atEye.On(n => n.Different, atSandbag);
        atSandbag.On(n => n.Same, Do(() => CrossbowFired.Fired_at_sandbag(Fire_run_has_been_lit)));
    }
}

// The host's properties, one per public variable of the graph, are generated.
public sealed partial class temple_Component : GraphComponent<temple>
{
    protected override void FixedUpdate() => ForwardPhysicsStep();
}
