#pragma warning disable CS8981
using Corvel.Engine;
using Corvel.Engine.Scripting;
using Corvel.Game.Services.ScriptNodes;
using Corvel.Levels.Frame;
using GameController = Corvel.Game.Corvel;

namespace Corvel.Levels.Ship;

/// <summary>
/// The ship level's root: it begins the first section on the master object's start and each later one 0.1 s
/// after the one before ends, with input held in the gap; it passes the chest key and the uncovered keyhole
/// between the first two sections; on the level's start it plays the intro once per game, and it switches the
/// ship's distance imposter on after the intro, or at once when there is none.
/// </summary>
public sealed class ship : LevelGraph<ship>
{
    private static readonly string[] Imposter = ["GeometryImposter"];
    private static readonly Color Black = new(0f, 0f, 0f, 1f);

    public bool NeedsIntro = true;

    // The section fields' names are the owner names of the sections' saved variables.
    private readonly Ship_MiniShipFirstSection logic_Ship_MiniShipFirstSection_Ship_MiniShipFirstSection_0;
    private readonly ShipChestExterior logic_ShipChestExterior_ShipChestExterior_2;
    private readonly Ship_ChestVirelle logic_Ship_ChestVirelle_Ship_ChestVirelle_3;
    private readonly Ship_ChestWaterPuzzle logic_Ship_ChestWaterPuzzle_Ship_ChestWaterPuzzle_7;
    private readonly Ship_MiniShipSecondSection logic_Ship_MiniShipSecondSection_Ship_MiniShipSecondSection_9;
    private readonly Ship_RoundTableWeights logic_Ship_RoundTableWeights_Ship_RoundTableWeights_12;
    private readonly Ship_Chronograph logic_Ship_Chronograph_Ship_Chronograph_14;
    private readonly SceneVariable controller;

    public ship()
    {
        Section(0, out logic_Ship_MiniShipFirstSection_Ship_MiniShipFirstSection_0);
        Section(2, out logic_ShipChestExterior_ShipChestExterior_2);
        Section(3, out logic_Ship_ChestVirelle_Ship_ChestVirelle_3);
        Section(7, out logic_Ship_ChestWaterPuzzle_Ship_ChestWaterPuzzle_7);
        Section(9, out logic_Ship_MiniShipSecondSection_Ship_MiniShipSecondSection_9);
        Section(12, out logic_Ship_RoundTableWeights_Ship_RoundTableWeights_12);
        Section(14, out logic_Ship_Chronograph_Ship_Chronograph_14);
        controller = Obj(20, "GameController");
        ChainTheSections();
        PassTheKeys();
        PlayTheIntro();
    }

    public Ship_MiniShipFirstSection MiniShipFirstSection => logic_Ship_MiniShipFirstSection_Ship_MiniShipFirstSection_0;
    public ShipChestExterior ChestExterior => logic_ShipChestExterior_ShipChestExterior_2;
    public Ship_ChestVirelle ChestVirelle => logic_Ship_ChestVirelle_Ship_ChestVirelle_3;
    public Ship_ChestWaterPuzzle ChestWaterPuzzle => logic_Ship_ChestWaterPuzzle_Ship_ChestWaterPuzzle_7;
    public Ship_MiniShipSecondSection MiniShipSecondSection => logic_Ship_MiniShipSecondSection_Ship_MiniShipSecondSection_9;
    public Ship_RoundTableWeights RoundTableWeights => logic_Ship_RoundTableWeights_Ship_RoundTableWeights_12;
    public Ship_Chronograph Chronograph => logic_Ship_Chronograph_Ship_Chronograph_14;

    // Gap delays 31 to 36; the chronometer's End is heard and leads nowhere, as is the master's late start.
    private void ChainTheSections()
    {
        Chain(MasterEvents(1).Start, Do(MiniShipFirstSection.Begin));
        Gap(31, MiniShipFirstSection, ChestExterior.Begin);
        Gap(32, ChestExterior, ChestVirelle.Begin);
        Gap(33, ChestVirelle, ChestWaterPuzzle.Begin);
        Gap(34, ChestWaterPuzzle, MiniShipSecondSection.Begin);
        Gap(35, MiniShipSecondSection, RoundTableWeights.Begin);
        Gap(36, RoundTableWeights, Chronograph.Begin);
    }

    private void Gap(int id, LevelGraph ended, Action next) =>
        Chain(After(ended, "End"), Delay(id, 0.1f, blockInput: true), Do(next));

    private void PassTheKeys()
    {
        Chain(After(MiniShipFirstSection, nameof(Ship_MiniShipFirstSection.ChestKeyPickedUp)), Do(ChestExterior.OnChestKeyPickedUp));
        Chain(After(ChestExterior, nameof(ShipChestExterior.ChestFrontKeyUncovered)), Do(MiniShipFirstSection.OnChestFrontKeyUncovered));
    }

    // The flag is cleared before anything else, so every save from here on skips the intro.
    private void PlayTheIntro()
    {
        var gate = Node(40, new CompareBool(), n => n.In(NeedsIntro));
        var fadeOut = Node(42, new FadeScreenAction(), n => n.FadeOut(0f, Black));
        var cutscene = Node(44, new TriggerCutsceneAction(), (n, o) => n.In(o[0], o[1], o[2], o[3], true, 2f, 0.065f, 0.065f),
            "GameController", "Cutscene_Intro", "CutsceneCamera", "RoomMainFace");
        Chain(On<GameController>(21, controller).Event(nameof(GameController.OnLevelStart)), gate);
        gate.On(n => n.True, Chain(Node(41, new SetBool(), n => n.False(out NeedsIntro)), fadeOut))
            .On(n => n.False, Node(49, new ToggleComponent(), (n, o) => n.TurnOn(o, Imposter), "ShipImposter"));
        Chain(fadeOut, When(nameof(FadeScreenAction.FadeOutFinished)),
            Node(43, new FadeScreenAction(), n => n.FadeIn(2f, Black)),
            cutscene,
            Node(45, new PlayAudioSource(), (n, o) => n.Play(o, null), "Cutscene_Intro"));
        Chain(cutscene, When(nameof(TriggerCutsceneAction.Finished)),
            Node(46, new ToggleVisibility(), (n, o) => n.TurnOff(o), "HUB_RoomDoorDarknessIntro"),
            Node(47, new ToggleComponent(), (n, o) => n.TurnOn(o, Imposter), "ShipImposter"),
            Node(48, new SaveProgressAction(), n => n.In()));
    }
}

// The host's property NeedsIntro is generated; the root alone passes the physics step on.
public sealed partial class ship_Component : GraphComponent<ship>
{
    protected override void FixedUpdate() => ForwardPhysicsStep();
}
