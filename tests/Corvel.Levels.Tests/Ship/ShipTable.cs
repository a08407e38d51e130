using Corvel.Engine;
using Corvel.Game;
using static Corvel.Levels.Tests.Ship.ShipChest;

namespace Corvel.Levels.Tests.Ship;

/// <summary>
/// The miniature ship's second part and the round table as a player's hands go through them: the map played to its
/// figurehead first, the ship's stages, and the round table's weights, lids, drawer, spin locks and scales.
/// </summary>
public static class ShipTable
{
    public const string S = "/MiniShipSecond/";
    public const string Lower = S + "HiddenLowerRoomFace/";
    public const string T = "/RoundTable/";
    public const string ScalesFace = T + "WeightScalesFace/";
    public const string Box = T + "OrbitWeightBoxFace/";
    public const string Panel = T + "WeightBoxLeftHiddenPanelFace/";
    public const string Handle = Panel + "Ship_Weight_Drawer/Ship_Weight_LidA_PanelHandle";
    public const string Eyepiece = "/HUD UI Root (2D)/GogglesButton";

    public static readonly string[] DiskLetters = ["A", "B", "C", "D"];

    /// <summary>A new game played to the map's figurehead, the root's gap, and the miniature ship's second part begun.</summary>
    public static void PlayToTheSecondSection(ShipRun run, ShipPlay play)
    {
        PlayToTheMap(run, play);
        play.Look(W + "ChestMap_RiddleAFace");
        Steer(run, play, RouteA);
        play.WaitSettled();
        play.Look(W + "ChestMap_RiddleBFace");
        SolveTheRiddle(play);
        play.WaitSettled();
        play.DragFromStrip("Ship_TideHandle_Pickup", W + "ChestMap_RiddleBFace/Ship_TideHandle_Receiver");
        play.Tap(W + "ChestMap_RiddleBKeyFace/Ship_TideHandle_Placed");
        WaitForTheMaze(run, play);
        Steer(run, play, RouteB);
        play.WaitSettled();
        play.Look(Portal[..^1]);
        play.ClickHud(Eyepiece);
        play.SteerThePortalShip(Portal + "Ship_GOG_Wheel", run.Find<PortalShip>(Portal + "Ship_GOG_Rig/Ship_GOG"));
        WaitForTheMaze(run, play);
        Steer(run, play, RouteC);
        play.WaitSettled();
        play.Look(W + "ChestMap_FigureheadPickupFace");
        play.PickUp(Figurehead);
        play.WaitSettled();
    }

    private static void WaitForTheMaze(ShipRun run, ShipPlay play)
    {
        var maze = run.Find<PuzzleItemButtonMaze>(Maze);
        run.Tw.Until("the maze takes the next route", () => play.Settled && maze.MazeButtons[0]!.PuzzleState == PuzzleItemBase.PuzzleStates.Active, 10f);
    }

    /// <summary>The second part of the miniature ship from its beginning to the right medallion's cutscene; the round table begins.</summary>
    public static void PlayTheSecondSection(ShipPlay play)
    {
        play.Look("/MiniShip/ShipSideFace");
        play.DragFromStrip("Ship_Figurehead_Hidden", "/MiniShip/ShipSideFace/Ship_Figurehead_Receiver");
        play.WaitSettled();
        play.PickUp(Lower + "Ship_WheelExtend_Pickup");
        play.DragFromStrip("Ship_WheelExtend_Pickup", Lower + "Ship_Wheel_Placed02_Receiver");
        play.Tap(Lower + "Ship_Wheel_Placed02");
        play.WaitSettled();
        play.Tap(S + "RudderButtonFace/Ship_RudderButton");
        play.WaitSettled();
        play.Tap(S + "WheelMiddleFace/Ship_WheelMount02");
        play.WaitSettled();
        EnterTheSailCode(play);
        play.WaitSettled();
        play.PickUp(S + "HiddenLowerRoomGemPickupFace/Ship_Gem_Placed001");
        play.Look("/MiniShip/ShipSideFace");
        play.DragFromStrip("Ship_Gem_Placed001", "/MiniShip/ShipSideFace/Ship_Gem_Placed_Receiver");
        play.Look(S + "HiddenLowerRoomFace");
        play.Tap(Lower + "Ship_Miniature_LightSlider02");
        play.WaitSettled();
    }

    /// <summary>The three sail-code spinners each turned one detent on.</summary>
    public static void EnterTheSailCode(ShipPlay play)
    {
        for (var i = 1; i <= 3; i++) play.Turn($"{Lower}Ship_Code_Combo/Ship_Code_Spinner0{i}", 60f);
    }

    /// <summary>
    /// A disk's spin lock opened by hand: the fitting piece slid into the core, the core turned half round to the
    /// exit, the blocker cleared, the piece slid out, the core turned on to the non-fitting piece and that pushed home.
    /// </summary>
    public static void OpenTheSpinLock(ShipRun run, ShipPlay play, int index)
    {
        var face = $"{T}WeightKey{DiskLetters[index]}Face";
        var name = $"Ship_Weight_Disk_0{index + 1}_SpinLock";
        var core = $"{face}/{name}";
        play.Look(face);
        void Slide(string part, Vector3 by) => play.DragTo($"{face}/{name}_{part}", face, run.Object($"{face}/{name}_{part}").Transform.LocalPosition + by);
        Slide("FittingMiddle", new Vector3(-0.65f, 0f, 0f));
        play.Turn(core, 175f, radius: Radius(run, face), pivot: null);
        Slide("Blocker", new Vector3(0f, 0.55f, 0f));
        Slide("FittingExit", new Vector3(-0.65f, 0f, 0f));
        TurnFrom(run, play, core, Radius(run, face), 180f, 95f);
        Slide("NonFitting", new Vector3(0f, 0.65f, 0f));
        play.WaitSettled();
    }

    // The finger circles the core a third of its half-width out from its centre.
    private static float Radius(ShipRun run, string face)
    {
        var camera = run.Tw.World.Cameras.Main!;
        var f = run.Object(face).Transform;
        var a = camera.WorldToScreenPoint(f.TransformPoint(new Vector3(0f, 0f, -0.5f)));
        var b = camera.WorldToScreenPoint(f.TransformPoint(new Vector3(0.2f, 0f, -0.5f)));
        return new Vector2(b.x - a.x, b.y - a.y).Magnitude;
    }

    private static void TurnFrom(ShipRun run, ShipPlay play, string core, float radius, float from, float by)
    {
        play.WaitSettled();
        run.Tw.Arc(run.Tw.ScreenPointOf(run.Object(core)), radius, from, by, Math.Max(5, (int)MathF.Ceiling(MathF.Abs(by) / 6f)), PointerKind.Mouse,
            stillFrames: 10);
        run.Tw.StepSeconds(0.5f);
    }

    /// <summary>Pulls the drawer's handle straight towards the camera by <paramref name="distance"/>.</summary>
    public static void PullTheDrawer(ShipRun run, ShipPlay play, float distance)
    {
        var bar = run.Object(Handle).Transform.TransformPoint(new Vector3(0.4f, 0f, 0f));
        play.DragTo(Handle, bar + new Vector3(0f, 0f, -distance));
    }

    public static void CloseTheFoundItemDialog(ShipRun run)
    {
        var dialog = run.Tw.World.FindObjectOfType<FoundInventoryHud>()!;
        run.Tw.Until("the found-item dialog takes a tap", () => dialog.IsShowing && dialog.TapToContinueTimer <= 0f, 5f);
        run.Tw.Tap(new Vector2(20f, 20f), pointer: PointerKind.Mouse);
        run.Tw.Step();
    }

    /// <summary>
    /// The round table from its beginning to its end, as a player goes through it: the weights picked up, opened in
    /// the viewer where they open, and put on the scales, the 24 kg weight before the 1 kg one, with the box's lids,
    /// its drawer and its four disks' spin locks on the way. The chronometer begins a tenth of a second after.
    /// </summary>
    public static void PlayTheRoundTable(ShipRun run, ShipPlay play)
    {
        void OnTheScales(string item, string receiver)
        {
            play.Look(ScalesFace[..^1]);
            play.DragFromStrip(item, ScalesFace + receiver);
            play.WaitSettled();
        }
        void Disk(int index, string path)
        {
            play.Look(path[..path.LastIndexOf('/')].Replace("/Ship_Weight_Drawer", "", StringComparison.Ordinal));
            play.PickUp(path);
            var letter = DiskLetters[index];
            play.Look($"{T}WeightKey{letter}Face");
            play.DragFromStrip($"Ship_Weight_Disk_0{index + 1}_hidden", $"{T}WeightKey{letter}Face/Ship_Weight_Disk_0{index + 1}_placed_receiver");
            play.WaitSettled();
            OpenTheSpinLock(run, play, index);
        }
        void OpenInTheViewer(string item, params string[] parts)
        {
            play.Examine(item);
            foreach (var part in parts)
            {
                play.TapInViewer(part);
                run.Tw.StepSeconds(0.5f);
            }
            play.WaitSettled();
            play.Examine(item);
        }
        play.Look(T + "WeightPickupFace");
        play.PickUp(T + "WeightPickupFace/Ship_10_Pickup");
        OnTheScales("Ship_10_Pickup", "Ship_10_PlacedReceiver");
        play.Tap(Box + "Ship_Weight_LidB");
        play.Tap(Box + "Ship_Weight_LidA");
        play.WaitSettled();
        Disk(0, Panel + "Ship_Weight_Disk_01_hidden");
        play.PickUp(T + "PickupAWeightFace/Ship_7.5_Pickup");
        OnTheScales("Ship_7.5_Pickup", "Ship_7.5_PlacedReceiver");
        Disk(1, T + "PickupAWeightFace/Ship_Weight_Disk_02_hidden");
        play.PickUp(T + "PickupBWeightFace/Ship_15_Pickup");
        OpenInTheViewer("Ship_15_Pickup", "/Ship_15_Viewer/Ship_15_Pickup_SpinTop_Inventory");
        play.Look(Panel[..^1]);
        play.Turn(Panel + "Ship_Weight_LidB_SquareSpinner01", 60f);
        play.Turn(Panel + "Ship_Weight_LidB_SquareSpinner02", 60f);
        PullTheDrawer(run, play, 0.9f);
        play.WaitSettled();
        play.PickUp(Panel + "Ship_Weight_Drawer/Ship_Weight_Disk_03_hidden");
        OnTheScales("Ship_15_Pickup", "Ship_15_Placed_Receiver");
        play.Look(T + "WeightKeyCFace");
        play.DragFromStrip("Ship_Weight_Disk_03_hidden", T + "WeightKeyCFace/Ship_Weight_Disk_03_placed_receiver");
        play.WaitSettled();
        OpenTheSpinLock(run, play, 2);
        play.Look(T + "PickupCWeightFace");
        play.PickUp(T + "PickupCWeightFace/Ship_17.5_Pickup");
        OpenInTheViewer("Ship_17.5_Pickup", [.. Enumerable.Range(1, 4).Select(i => $"/Ship_17.5_Viewer/Ship_17.5_Inventory_Combo/Ship_17.5_Pickup_Slider0{i}_Inventory")]);
        OnTheScales("Ship_17.5_Pickup", "Ship_17.5_Receiver");
        play.Look(T + "PickupCWeightFace");
        play.Tap(T + "PickupCWeightFace/Ship_Weight_Ring");
        play.WaitSettled();
        Disk(3, T + "PickupCWeightFace/Ship_Weight_Disk_04_hidden");
        play.PickUp(T + "PickupDWeightFace/Ship_25_Pickup");
        play.Examine("Ship_25_Pickup");
        play.TapInViewer("/Ship_25_Viewer/Ship_25_Top_Inventory");
        CloseTheFoundItemDialog(run);
        play.WaitSettled();
        play.Examine("Ship_25_Pickup");
        OnTheScales("Ship_25_Pickup", "Ship_24_Placed_Receiver");
        OnTheScales("Ship_25_Top_Inventory", "Ship_1_Placed_Receiver");
    }
}
