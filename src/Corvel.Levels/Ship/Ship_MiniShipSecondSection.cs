using Corvel.Engine;
using Corvel.Engine.Scripting;
using Corvel.Game;
using Corvel.Game.Services.ScriptNodes;
using Corvel.Levels.Frame;
using States = Corvel.Game.PuzzleItemBase.PuzzleStates;

namespace Corvel.Levels.Ship;

/// <summary>
/// The fifth section, the miniature ship again: the figurehead placed opens the hidden lower room, the wheel
/// extension fitted and turned opens the rudder, the rudder button drops the sails behind a black screen, the wheel
/// mount reveals the sail-code spinners, the code reveals the gem, the gem placed wakes the light slider, and the
/// light slider raises the round table and ends the section with the right-medallion cutscene. Every condition lies
/// in the items' own states; the section keeps no flags.
/// </summary>
public sealed class Ship_MiniShipSecondSection : ShipGraph<Ship_MiniShipSecondSection>
{
    private const float Smooth = 0.065f;
    private const string LowerRoom = "HiddenLowerRoomFace";
    private const string GemFace = "HiddenLowerRoomGemPickupFace";

    private static readonly string[] Light = ["Light"];
    private static readonly Color Black = new(0f, 0f, 0f, 1f);

    private readonly SceneVariable figureheadReceiver, figureheadDropped, wheelExtension, wheelReceiver, wheelDropped, wheel, rudder, mount,
        code, gem, gemReceiver, gemDropped, lightSlider;
    private readonly GraphInput begin;

    public Ship_MiniShipSecondSection()
    {
        figureheadReceiver = Obj(1, "Ship_Figurehead_Receiver");
        figureheadDropped = Obj(2);
        wheelExtension = Obj(3, "Ship_WheelExtend_Pickup");
        wheelReceiver = Obj(4, "Ship_Wheel_Placed02_Receiver");
        wheelDropped = Obj(5);
        wheel = Obj(6, "Ship_Wheel_Placed02");
        rudder = Obj(7, "Ship_RudderButton");
        mount = Obj(8, "Ship_WheelMount02");
        code = Obj(9, "Ship_Code_Combo");
        gem = Obj(10, "Ship_Gem_Placed001");
        gemReceiver = Obj(11, "Ship_Gem_Placed_Receiver");
        gemDropped = Obj(12);
        lightSlider = Obj(13, "Ship_Miniature_LightSlider02");
        begin = Input(nameof(Begin));
        Opening();
        Figurehead();
        WheelExtension();
        WheelPlaced();
        WheelTurned();
        Rudder();
        WheelMount();
        SailCode();
        Gem();
        GemPlaced();
        LightSlider();
    }

    public event GraphEventHandler? End;

    public void Begin() => begin.Run();

    private GraphNode<TriggerCutsceneAction> Cutscene(int id, string cutscene, string endFace, bool cut = false) =>
        Cutscene(id, cutscene, endFace, cut, 2f, Smooth, Smooth);

    private void Opening() => Chain(begin,
        Lock(100, "ChestOpenBottomFace", "ChestOpenTopFace"),
        Active(101, figureheadReceiver),
        Checkpoint(102, "SHIP_CHEST_FIGUREHEAD_COLLECTED"));

    private void Figurehead()
    {
        Chain(Dropped(20, figureheadReceiver, figureheadDropped),
            Place(103, figureheadDropped, "Ship_Figurehead_Hidden", "Ship_Figurehead_Placed"), When(nameof(PlaceInventoryItemIfCorrectAction.Correct)),
            Unlock(104, LowerRoom),
            Call<PuzzleItemReceiveInventory>(figureheadReceiver, r => r.SetSolved()),
            Cutscene(105, "Cutscene_FigureheadPlaced", LowerRoom), When(nameof(TriggerCutsceneAction.Finished)),
            Active(106, wheelExtension, "Ship_LowerMast"),
            Checkpoint(107, "SHIP_MINISHIP_PART2_FIGUREHEAD_PLACED"));
    }

    private void WheelExtension() => Chain(On<PuzzleItemSolvedEvent>(21, wheelExtension),
        Hint(108, true, wheelReceiver), Checkpoint(109, "SHIP_MINISHIP_PART2_WHEEL_PICKEDUP"));

    // The receiver goes out of play at once but is marked solved only when the wheel has been turned.
    private void WheelPlaced() => Chain(Dropped(22, wheelReceiver, wheelDropped),
        Place(110, wheelDropped, wheelExtension, wheel), When(nameof(PlaceInventoryItemIfCorrectAction.Correct)),
        Active(111, wheel), State(112, States.Hidden, wheelReceiver), Save(113));

    // The sail code's hint comes on here, two stages before the code itself takes touches.
    private void WheelTurned() => Chain(On<PuzzleItemSolvedEvent>(23, wheel),
        Unlock(114, "RudderButtonFace"),
        Call<PuzzleItemReceiveInventory>(wheelReceiver, r => r.SetSolved()),
        Hint(115, false, wheel),
        Cutscene(116, "Cutscene_RudderOpen", "RudderButtonFace"), When(nameof(TriggerCutsceneAction.Finished)),
        Active(117, rudder), Hint(118, true, code), Checkpoint(119, "SHIP_MINISHIP_PART2_WHEEL_TURNED"));

    // The sails drop behind a black screen: the mainsail's code is shown and the camera cut before the screen clears.
    private void Rudder()
    {
        var sails = Cutscene(121, "Cutscene_SailsDrop", "WheelMiddleFace", cut: true);
        Chain(On<PuzzleItemSolvedEvent>(24, rudder),
            Node(120, new FadeScreenAction(), n => n.FadeOut(0.5f, Black)), When(nameof(FadeScreenAction.FadeOutFinished)),
            Show(122, "Ship_MainSail_Code"), sails, Node(123, new FadeScreenAction(), n => n.FadeIn(0.5f, Black)));
        Chain(sails, When(nameof(TriggerCutsceneAction.Finished)),
            Unlock(124, "WheelMiddleFace"), Active(125, mount), Checkpoint(126, "SHIP_MINISHIP_PART2_SAILS_DROPPED"));
    }

    private void WheelMount() => Chain(On<PuzzleItemSolvedEvent>(25, mount),
        Hint(127, false, "Ship_Wheel_Placed03"),
        Cutscene(128, "Cutscene_SpinnersRevealed", LowerRoom), When(nameof(TriggerCutsceneAction.Finished)),
        Active(129, code), Checkpoint(130, "SHIP_MINISHIP_PART2_SPINNERS_REVEALED"));

    // The combination's unsolved and locked-touch events are heard and lead nowhere.
    private void SailCode() => Chain(On<PuzzleItemCombo>(26, code).Event(nameof(PuzzleItemBase.SolvedEventHandler)),
        Lock(131, LowerRoom), Unlock(132, GemFace), Hint(133, false, "Ship_Wheel_Placed_Combo"),
        State(134, States.Hidden, code, "Ship_LowerMast"),
        Animation(90, "SHIP_ShipBase_CodeSolved_RevealMedalPiece", "Ship_Miniature", record: true), When(nameof(PlaySavedAnimationAction.Finished)),
        Focus(135, GemFace), When(nameof(FocusOnFaceAction.Finished)),
        Active(136, gem), Checkpoint(137, "SHIP_MINISHIP_PART2_SPINNERS_CORRECT_CODE_ENTERED"));

    private void Gem() => Chain(On<PuzzleItemSolvedEvent>(27, gem),
        Hint(138, true, gemReceiver), Lock(139, GemFace), Unlock(140, LowerRoom), Checkpoint(141, "SHIP_MINISHIP_PART2_GEM_PICKED_UP"));

    private void GemPlaced() => Chain(Dropped(28, gemReceiver, gemDropped),
        Place(142, gemDropped, gem, "Ship_Gem_Placed"), When(nameof(PlaceInventoryItemIfCorrectAction.Correct)),
        Active(143, lightSlider),
        Call<PuzzleItemReceiveInventory>(gemReceiver, r => r.SetSolved()),
        Checkpoint(144, "SHIP_MINISHIP_PART2_RIGHT_GEM_PLACED"));

    // The round table comes into view in one step; the medallion's cutscene ends the section without a save.
    private void LightSlider() => Chain(On<PuzzleItemSolvedEvent>(29, lightSlider),
        Delay(145, 0.5f, blockInput: true),
        Show(146, "Ship_RoundTableParent", "Ship_Reflector_02_Start_Dummy", "Ship_Reflector_01_Start_Dummy", "Ship_Chrono_Screw01",
            "Ship_Chronometer_Starsocket", "Ship_Scales_Base", "Ship_Weight_Base", "Ship_Chronometer_FalseLid", "Lantern03"),
        Node(147, new ToggleComponent(), (n, o) => n.TurnOn(o, Light), "Lantern03FlickerLight"),
        Animation(92, "SHIP_Minature_Gem_LightUp", "Ship_Gem_Placed", record: true), When(nameof(PlaySavedAnimationAction.Finished)),
        Animation(91, "SHIP_MinatureTable_LightUp", "Ship_MiniatureTable", record: true), When(nameof(PlaySavedAnimationAction.Finished)),
        Cutscene(148, "Cutscene_RightMedallionPlaced", "RoundTableFace"), When(nameof(TriggerCutsceneAction.Finished)),
        State(149, States.Hidden, "Ship_Medallion02_Placed_Receiver"),
        Raise(() => End));
}

public sealed partial class Ship_MiniShipSecondSection_Component : GraphComponent<Ship_MiniShipSecondSection>
{
}
