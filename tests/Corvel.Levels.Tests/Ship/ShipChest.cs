using Corvel.Engine;
using static Corvel.Levels.Tests.Ship.MiniShipFirstSectionTests;

namespace Corvel.Levels.Tests.Ship;

/// <summary>
/// The chest played by hand as a player goes through it: its outside as far as the lock, each corner of the lock,
/// and the lock's centre key. Each step leaves the chains settled.
/// </summary>
public static class ShipChest
{
    public const string C = "/ChestExterior/";
    public const string L = "/ChestVirelle/";
    public const string W = "/ChestWaterPuzzle/";

    public const string PanelA = L + "VirelleGogglePanelAFace/";
    public const string PanelB = L + "VirelleGogglePanelBFace/";
    public const string PanelC = L + "VirelleGogglePanelCFace/";
    public const string PanelD = L + "VirelleGogglePanelDFace/";
    public const string Rig = PanelC + "Ship_Chest_Puz04a_Rig/";
    public const string KeyFace = L + "VirelleKeyFace/";

    public const string Map = W + "ChestOpenBottomFace/Ship_Chest_Map/";
    public const string Maze = Map + "Ship_Chest_ShipMaze";
    public const string RiddleB = W + "ChestMap_RiddleBFace/";
    public const string Portal = W + "ChestMap_RiddleCPortalFace/";
    public const string Figurehead = W + "ChestMap_FigureheadPickupFace/Ship_Figurehead_Hidden";

    public static readonly string[] RouteA = ["A01", "B01", "C01", "D01", "E01", "F01", "G01", "H01", "H02", "H03", "H04", "H05", "H06"];
    public static readonly string[] RouteB = ["H06", "G06", "F06", "E06", "D06", "C06", "B06", "B05", "B04", "B03", "B02"];
    public static readonly string[] RouteC = ["B02", "C02", "D02", "E02", "F02"];

    /// <summary>
    /// A new game's first section and the chest's outside: the side key opened in its viewer, the tide handle, the
    /// keyhole, the code wheels, the section-2 key and the lid, after which the root begins the lock.
    /// </summary>
    public static void PlayToTheLock(ShipRun run, ShipPlay play)
    {
        play.WaitSettled();
        PlayToTheReceiver(run, play);
        PlayToTheSidePanel(run, play);
        play.PickUp(M + "ShipSideFace/Ship_Section2Key");
        PlayTheLightSlider(run, play, ChestOpening);
        play.Look(C + "ChestSideHandleFace");
        play.Tap(C + "ChestSideHandleFace/Ship_Chest_HandleA1");
        play.Tap(C + "ChestSideHandleFace/Ship_Chest_HandleA2");
        play.PickUp(C + "ChestSideHandleFace/Ship_DKeyPickup");
        play.Examine("Ship_DKeyPickup");
        play.TapInViewer("/Ship_DKey_Viewer/Ship_DKey_Combo");
        play.WaitSettled();
        play.Examine("Ship_DKeyPickup");
        play.Look(C + "BeamFace");
        play.Tap(C + "BeamFace/Ship_Chest_BeamSpinnerL");
        play.Tap(C + "BeamFace/Ship_Chest_BeamSpinnerR");
        play.PickUp(C + "BeamFace/Ship_TideHandle_Pickup");
        play.Look(C + "ChestFrontKeyholeFace");
        play.Tap(C + "ChestFrontKeyholeFace/Ship_Chest_CoverL");
        play.Tap(C + "ChestFrontKeyholeFace/Ship_Chest_CoverR");
        play.WaitSettled();
        play.Turn(C + "ChestFrontKeyholeOpened/Ship_Chest_SpinnerA", 60f);
        play.Turn(C + "ChestFrontKeyholeOpened/Ship_Chest_SpinnerB", 60f);
        play.DragFromStrip("Ship_Section2Key", C + "ChestFrontKeyholeOpened/Ship_Section2Key_Receiver");
        play.Tap(C + "ChestFrontKeyholeOpened/Ship_Section2Key_Placed");
        play.WaitSettled();
        play.Tap(C + "ChestOpenLidFace/Ship_ChestLid");
        play.WaitSettled();
    }

    public enum Corner
    {
        LeftCentre,
        LidBottomLeft,
        RightTop,
        RightBottom,
    }

    /// <summary>Plays one corner of the lock to its iris; the lid's bottom left by its pair in either order.</summary>
    public static void Play(ShipPlay play, Corner corner, bool pairFirst = true)
    {
        switch (corner)
        {
            case Corner.LeftCentre:
                play.Look(L + "VirelleGogglePanelAFace");
                play.DragTo(PanelA + "Ship_Chest_Puz03a", L + "VirelleGogglePanelAFace", new Vector3(-1.3f, 0f, -0.5f));
                play.DragTo(PanelA + "Ship_Chest_Puz03a", L + "VirelleGogglePanelAFace", new Vector3(1.3f, 0f, -0.5f));
                break;
            case Corner.LidBottomLeft:
                play.Look(L + "VirelleGogglePanelBFace");
                play.Tap(PanelB + (pairFirst ? "Ship_Chest_Puz05b" : "Ship_Chest_Puz05d"));
                play.WaitSettled();
                play.Tap(PanelB + (pairFirst ? "Ship_Chest_Puz05d" : "Ship_Chest_Puz05b"));
                break;
            case Corner.RightTop:
                play.Look(L + "VirelleHiddenWheelButtonFace");
                play.Tap(L + "VirelleHiddenWheelButtonFace/Ship_Chest_Hatch_02Switch");
                play.WaitSettled();
                play.Look(L + "VirelleGogglePanelDFace");
                play.Tap(PanelD + "Ship_Chest_PuzACombo/Ship_Chest_PuzACombo_Left");
                play.Tap(PanelD + "Ship_Chest_PuzACombo/Ship_Chest_PuzACombo_Right");
                break;
            case Corner.RightBottom:
                play.Look(L + "VirelleGogglePanelCFaceButton");
                play.Tap(L + "VirelleGogglePanelCFaceButton/Ship_Chest_Hatch_01Switch");
                play.WaitSettled();
                play.Tap(PanelC + "Ship_Chest_Puz04Combo/Ship_Chest_Puz04Combo_Left");
                play.Tap(PanelC + "Ship_Chest_Puz04Combo/Ship_Chest_Puz04Combo_Right");
                SpinTheLock(play);
                break;
        }
        play.WaitSettled();
    }

    /// <summary>The spin lock's two bolts dragged off their outer grooves into the halves of its turntable.</summary>
    public static void SpinTheLock(ShipPlay play)
    {
        play.DragTo(Rig + "Ship_Chest_Puz04a_Bolt1", Rig, new Vector3(0.3f, 0f, 0f));
        play.DragTo(Rig + "Ship_Chest_Puz04a_Bolt2", Rig, new Vector3(-0.3f, 0f, 0f));
    }

    /// <summary>The chest's outside and its lock, to the map's opening.</summary>
    public static void PlayToTheMap(ShipRun run, ShipPlay play)
    {
        PlayToTheLock(run, play);
        foreach (var corner in Enum.GetValues<Corner>()) Play(play, corner);
        PlayTheCentreKey(play);
    }

    /// <summary>
    /// On the water face, the route's tiles after its start tapped in order and the enter button pressed; returns
    /// once the token has stopped and the tiles have settled (the route's own chain may still be running).
    /// </summary>
    public static void Steer(ShipRun run, ShipPlay play, params string[] route)
    {
        play.Look(W + "ChestMap_WaterFace");
        foreach (var tile in route.Skip(1)) play.Tap(Map + "Ship_Map_2Side_" + tile);
        play.Tap(Map + "Ship_Chest_ShipMaze_Enter");
        var maze = run.Find<Game.PuzzleItemButtonMaze>(Maze);
        var token = run.Find<Game.ButtonMazeToken>(Map + "Ship_Chest_ShipMaze_Token");
        run.Tw.Until("the route has played out", () => maze.IsSolved() || maze.Path.Count == 1 && !token.MovingAlongPath && maze.MazeButtons[0]!.PuzzleState == Game.PuzzleItemBase.PuzzleStates.Active, 20f);
    }

    /// <summary>The riddle's two key pieces turned one segment each, into their targets.</summary>
    public static void SolveTheRiddle(ShipPlay play)
    {
        play.Look(W + "ChestMap_RiddleBFace");
        play.Turn(RiddleB + "ChestRiddle_LeftRing/ChestRiddle_KeyTop", 70f, pivot: RiddleB + "ChestRiddle_LeftRing");
        play.Turn(RiddleB + "ChestRiddle_RightRing/ChestRiddle_KeyBottom", -70f, pivot: RiddleB + "ChestRiddle_RightRing");
    }

    /// <summary>The opened side key placed in the lock's centre, turned, and the lock turned open: the map section begins.</summary>
    public static void PlayTheCentreKey(ShipPlay play)
    {
        play.Look(L + "VirelleKeyFace");
        play.DragFromStrip("Ship_DKeyPickup", KeyFace + "Ship_Chest_DKeyReceiver");
        play.WaitSettled();
        play.Tap(KeyFace + "Ship_Chest_DKeyPlaced");
        play.WaitSettled();
        play.Tap(L + "OpenVirelleLidFace/Ship_Chest_MLock");
        play.WaitSettled();
    }
}
