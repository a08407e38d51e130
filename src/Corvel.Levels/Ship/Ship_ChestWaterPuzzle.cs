using Corvel.Engine;
using Corvel.Engine.Scripting;
using Corvel.Game;
using Corvel.Game.Services.ScriptNodes;
using Corvel.Levels.Frame;
using States = Corvel.Game.PuzzleItemBase.PuzzleStates;
using GameController = Corvel.Game.Corvel;

namespace Corvel.Levels.Ship;

/// <summary>
/// The fourth section, the sea-route map inside the chest. Three routes are steered on the map's maze in turn,
/// chosen by the two route flags: route A turns the riddle and wakes the riddle spinners, whose solve uncovers the
/// tide handle's socket; the tide handle turned clears the tide obstacles and sets route B; route B turns the
/// riddle again and wakes the portal ship, heard while the eyepiece looks at the portal's face; the portal ship
/// solved clears the weather obstacles and sets route C; route C raises the figurehead, whose found message
/// closes the chest in a cutscene and ends the section.
/// </summary>
public sealed class Ship_ChestWaterPuzzle : ShipGraph<Ship_ChestWaterPuzzle>
{
    private const float Smooth = 0.065f;
    private const string BottomFace = "ChestOpenBottomFace";

    // In the order the host shows them, which is the order they are saved in.
    public bool LookedAtDiary01;
    public bool ShipMazeDoSecondPath;
    public bool ShipMazeDoThirdPath;
    public bool PortalFaceActive;
    public bool PortalFirstTimeAudioTriggered;
    public bool LookedAtDiary02;

    private bool GogglesActive;

    private readonly SceneVariable goggles, waterFace, riddleAFace, riddleBFace, portalFace, maze, spinners, holeCover, receiver, placedHandle,
        portalShip, figurehead, dropped;
    private readonly GraphInput begin;

    public Ship_ChestWaterPuzzle()
    {
        goggles = Obj(1, "GogglesManager");
        waterFace = Obj(2, "ChestMap_WaterFace");
        riddleAFace = Obj(3, "ChestMap_RiddleAFace");
        riddleBFace = Obj(4, "ChestMap_RiddleBFace");
        portalFace = Obj(5, "ChestMap_RiddleCPortalFace");
        maze = Obj(6, "Ship_Chest_ShipMaze");
        spinners = Obj(7, "ChestRiddleSpinnerPuzzle");
        holeCover = Obj(8, "Ship_Chest_Riddle_HoleCover");
        receiver = Obj(9, "Ship_TideHandle_Receiver");
        placedHandle = Obj(10, "Ship_TideHandle_Placed");
        portalShip = Obj(11, "Ship_GOG");
        figurehead = Obj(12, "Ship_Figurehead_Hidden");
        dropped = Obj(13);
        begin = Input(nameof(Begin));
        Opening();
        Routes();
        TideObstacles();
        WeatherObstacles();
        TilesRevealed();
        RiddleFaces();
        RiddleSpinners();
        TideHandle();
        PortalAudio();
        Finale();
    }

    public event GraphEventHandler? End;

    public void Begin() => begin.Run();

    // The camera's arrival continues nothing.
    private void Opening() => Chain(begin,
        Unlock(70, BottomFace, waterFace, riddleAFace),
        Active(71, maze),
        Focus(72, BottomFace),
        Lock(73, "ChestOpenTopFace"),
        Checkpoint(74, "SHIP_CHEST_MLOCK_SOLVED_MAP_REVEALED"));

    // Three tests on the flags as they stand; a route writes its flag only at its end, so one solve runs one route.
    private void Routes()
    {
        var routeA = Chain(Focus(75, BottomFace), When(nameof(FocusOnFaceAction.Finished)),
            Animation(60, "SHIP_CHEST_RIDDLE_ROTATEA", "Ship_Chest_Riddle", record: true), When(nameof(PlaySavedAnimationAction.Finished)),
            Lock(76, riddleAFace), Unlock(77, riddleBFace), Active(78, spinners, holeCover), Hint(79, false, maze),
            Node(80, new SetBool(), n => n.True(out ShipMazeDoSecondPath)), Checkpoint(81, "SHIP_CHEST_MAP_ROUTEA_SOLVED"));
        var routeB = Chain(Focus(82, BottomFace), When(nameof(FocusOnFaceAction.Finished)),
            Animation(61, "SHIP_CHEST_RIDDLE_ROTATEB", "Ship_Chest_Riddle", record: true), When(nameof(PlaySavedAnimationAction.Finished)),
            Lock(83, riddleBFace), Unlock(84, portalFace), Active(85, portalShip), Hint(86, false, maze),
            Node(87, new SetBool(), n => n.True(out ShipMazeDoThirdPath)), Checkpoint(88, "SHIP_CHEST_MAP_ROUTEB_SOLVED"));
        var routeC = Chain(Node(65, new PlayAudioSource(), (n, o) => n.Play(o, null), "Ship_Chest_Map_Lift"),
            Focus(89, BottomFace), When(nameof(FocusOnFaceAction.Finished)),
            Animation(62, "SHIP_Chest_Map_Lift_Raise", "Ship_Chest_Map_Lift", record: true), When(nameof(PlaySavedAnimationAction.Finished)),
            Active(90, figurehead), Unlock(91, "ChestMap_FigureheadPickupFace"), Lock(92, waterFace), Hint(93, false, maze),
            Checkpoint(94, "SHIP_CHEST_MAP_ROUTEC_SOLVED"));
        On<PuzzleItemSolvedEvent>(40, maze).Then(
            Test(95, () => ShipMazeDoSecondPath).On(n => n.False, Test(96, () => ShipMazeDoThirdPath).On(n => n.False, routeA)),
            Test(97, () => ShipMazeDoSecondPath).On(n => n.True, Test(98, () => ShipMazeDoThirdPath).On(n => n.False, routeB)),
            Test(99, () => ShipMazeDoSecondPath).On(n => n.True, Test(100, () => ShipMazeDoThirdPath).On(n => n.True, routeC)));
    }

    private GraphStep NewSolution(string solution, string start) =>
        Call<PuzzleItemButtonMaze>(maze, (m, o) => m.SetNewSolution(o[0], o[1]), solution, start);

    /// <summary>
    /// The input is held from an obstacle chain until the maze says its tiles are revealed. It says so once it has
    /// gone through a list that is not empty, so the hold is taken only when the maze is there with such a list;
    /// otherwise one line says why, and the level goes on without it. The hold comes before the reveal starts: a
    /// list whose tiles are all missing is gone through at once.
    /// </summary>
    private GraphStep HoldForReveal(Func<PuzzleItemButtonMaze, ButtonMazeButton?[]> obstacles, string which) =>
        Call<GameController>("GameController", (c, o) =>
        {
            if (o[0].Live()?.GetComponent<PuzzleItemButtonMaze>() is { } m && obstacles(m).Length > 0)
            {
                c.BlockPhysicalInput();
                return;
            }
            World.CurrentOrNull?.Log.Warning($"Ship_ChestWaterPuzzle - no {which} obstacles to reveal on Ship_Chest_ShipMaze; the input is not held for them");
        }, maze);

    private void TideObstacles() => Chain(On<PuzzleItemSolvedEvent>(41, placedHandle),
        Hide(101, placedHandle),
        Focus(102, waterFace), When(nameof(FocusOnFaceAction.Finished)),
        HoldForReveal(m => m.TideMazeButtonsToFlipOver, "tide"),
        Call<PuzzleItemButtonMaze>(maze, m => m.RemoveTideObstacles()),
        NewSolution("ShipMaze_SolutionB", "Ship_Map_2Side_H06"),
        Node(104, new SetHintSetAction(), (n, o) => n.In(o, 0), maze),
        Hint(105, true, maze));

    // Taking the eyepiece off stops the portal's sound at once, through this section's own listener.
    private void WeatherObstacles() => Chain(On<PuzzleItemSolvedEvent>(42, portalShip),
        Delay(69, 0.5f, blockInput: true),
        Animation(64, "SHIP_GOGDummy_fog_FogRaise", "ship_GOGDummy_fog", record: true), When(nameof(PlaySavedAnimationAction.Finished)),
        Call<Goggles>(goggles, g => g.Deactivate()),
        HoldForReveal(m => m.WeatherMazeButtonsToFlipOver, "weather"),
        FocusInstant(107, waterFace),
        Delay(68, 1f, blockInput: true),
        Call<PuzzleItemButtonMaze>(maze, m => m.RemoveWeatherObstacles()),
        NewSolution("ShipMaze_SolutionC", "Ship_Map_2Side_B02"),
        Node(108, new SetHintSetAction(), (n, o) => n.In(o, 1), maze),
        Hint(109, true, maze));

    // The maze's own solved, unsolved and locked-touch events are heard and do nothing; so is losing the water face.
    private void TilesRevealed()
    {
        Chain(On<PuzzleItemButtonMaze>(43, maze).Event(nameof(PuzzleItemButtonMaze.TilesRevealedEventHandler)),
            Call<PuzzleItemButtonMaze>(maze, m => m.FlashTutorialPiecesIfRequired()),
            Call<GameController>("GameController", c => c.RemovePhysicalInputBlock()),
            Save(110));
        Chain(On<Face>(44, waterFace).Event(nameof(Face.OnFocussed)), Call<PuzzleItemButtonMaze>(maze, m => m.FlashTutorialPiecesIfRequired()));
    }

    private void RiddleFaces()
    {
        Chain(On<Face>(45, riddleAFace).Event(nameof(Face.OnFocussed)), Test(111, () => LookedAtDiary01).On(n => n.False,
            Chain(Node(112, new SetBool(), n => n.True(out LookedAtDiary01)), Hint(113, false, riddleAFace), Hint(114, true, maze), Save(115))));
        Chain(On<Face>(46, riddleBFace).Event(nameof(Face.OnFocussed)), Test(116, () => LookedAtDiary02).On(n => n.False,
            Chain(Node(117, new SetBool(), n => n.True(out LookedAtDiary02)), Hint(118, false, riddleBFace), Hint(119, true, spinners), Save(120))));
    }

    private void RiddleSpinners()
    {
        Chain(On<PuzzleItemSolvedEvent>(47, spinners),
            Animation(63, "SHIP_Chest_Riddle_KeyCover_Slide", holeCover, record: true), When(nameof(PlaySavedAnimationAction.Finished)),
            Active(121, receiver), State(122, States.Hidden, holeCover), Checkpoint(123, "SHIP_CHEST_MAP_RIDDLE_B_KEYSPINNERS_SOLVED"));
        Chain(On<PuzzleItemSolvedEvent>(48, holeCover),
            Message(124, "SHIP_CHEST_MAP_PUZZLE_RIDDLE_KEY_COVER_TOUCH"));
    }

    // Both drops remember the item; only a drop on the active receiver tries to place it.
    private void TideHandle()
    {
        var drop = On<InventoryDroppedOnReceiverEvent>(49, receiver)
            .Store<InventoryDroppedOnReceiverEvent.ItemDroppedEventArgs>(e => dropped.Set(e.Item));
        Chain(drop.Event(nameof(InventoryDroppedOnReceiverEvent.ItemDroppedEventList)),
            Node(125, new PlaceInventoryItemIfCorrectAction(), (n, o) => n.In(o[0], o[1], true, o[2], ""), dropped, "Ship_TideHandle_Pickup", placedHandle),
            When(nameof(PlaceInventoryItemIfCorrectAction.Correct)),
            Active(126, placedHandle), Hint(127, false, receiver),
            Focus(128, "ChestMap_RiddleBKeyFace"), When(nameof(FocusOnFaceAction.Finished)),
            Save(129));
    }

    // The portal's sound plays while both the portal face and the eyepiece are on, and stops when either goes.
    private void PortalAudio()
    {
        var stop = Call<PortalShip>(portalShip, p => p.DisablePortalAudio());
        var play = Call<PortalShip>(portalShip, p => p.EnablePortalAudio());
        var firstTime = Chain(Node(130, new SetBool(), n => n.True(out PortalFirstTimeAudioTriggered)),
            Hint(131, false, portalFace), Hint(132, true, portalShip),
            Node(66, new PlayAudioSource(), (n, o) => n.Play(o, null), "Ship_Chest_Riddle"), play);
        var gate = Test(133, () => GogglesActive).On(n => n.True, Test(134, () => PortalFaceActive).On(n => n.True,
            Test(135, () => PortalFirstTimeAudioTriggered).On(n => n.False, firstTime).On(n => n.True, play)));
        var face = Node(136, new SetBool()).On(n => n.SetTrue, gate).On(n => n.SetFalse, stop);
        var eyepiece = Node(137, new SetBool()).On(n => n.SetTrue, gate).On(n => n.SetFalse, stop);
        var portal = On<Face>(50, portalFace);
        Chain(portal.Event(nameof(Face.OnFocussed)), face.Input(n => n.True(out PortalFaceActive)));
        Chain(portal.Event(nameof(Face.OnUnfocussed)), face.Input(n => n.False(out PortalFaceActive)));
        var eyepieceEvents = On<Goggles>(51, goggles);
        Chain(eyepieceEvents.Event(nameof(Goggles.OnActivated)), eyepiece.Input(n => n.True(out GogglesActive)));
        Chain(eyepieceEvents.Event(nameof(Goggles.OnDeactivated)), eyepiece.Input(n => n.False(out GogglesActive)));
    }

    // End goes to the root before the mood changes.
    private void Finale()
    {
        var cutscene = Node(138, new TriggerCutsceneAction(), (n, o) => n.In(o[0], o[1], o[2], o[3], false, 2f, Smooth, Smooth),
            "GameController", "Cutscene_ChestClose", "CutsceneCamera", "ChestFace");
        Chain(On<InventoryItemPickup>(52, figurehead).Event(nameof(InventoryItemPickup.MessageDismissed)),
            Show(139, "Ship_Chest_HandleA1"), Hide(140, "Ship_Chest_HandleA2"),
            Node(67, new PlayAudioSource(), (n, o) => n.Play(o, null), figurehead),
            cutscene, When(nameof(TriggerCutsceneAction.Finished)),
            Hide(141, "Ship_Chest_Map", "Ship_Chest_MLock"),
            Hint(142, true, "Ship_Figurehead_Receiver"),
            Call<RandomClipPlayer>("RandomAudio", p => p.SetClipLevel(2)),
            Call<GeometryLod>("SHIP_chest_lod", l => l.Enable()).Then(
                Raise(() => End),
                Node(143, new SwitchAmbientMoodAction(), n => n.In("ShipLevel3"))));
    }
}

public sealed partial class Ship_ChestWaterPuzzle_Component : GraphComponent<Ship_ChestWaterPuzzle>
{
}
