using Corvel.Engine;
using Corvel.Game;
using static Corvel.Levels.Tests.Ship.ShipChest;

namespace Corvel.Levels.Tests.Ship;

/// <summary>
/// The chronometer played by hand as a player goes through it, reaction by reaction: where its items stand and
/// what a player does with each. Each step leaves its chains settled.
/// </summary>
public static class ShipChronometer
{
    public const string R = "/Chronograph/";
    public const string Orbit = R + "OrbitChronometerFace";
    public const string UnderBox = "/RoundTable/UnderBoxFace";
    public const string Rear = R + "ClockRearScrewsFace/";
    public const string CogPanel = R + "ChronometerSideHiddenCogPanelFace/";
    public const string KeyButtons = R + "ChronometerClockTimeKeyButtonFace/";
    public const string SecondLid = R + "ChronometerSecondLidFace/";
    public const string NullTable = R + "NullCenterTableFace/";
    public const string OpenLid = R + "ChronometerOpenLidFace/";

    /// <summary>A new game played through the chest, the miniature ship's second part and the round table, to the chronometer's opening.</summary>
    public static void PlayToTheChronometer(ShipRun run, ShipPlay play)
    {
        ShipTable.PlayToTheSecondSection(run, play);
        ShipTable.PlayTheSecondSection(play);
        ShipTable.PlayTheRoundTable(run, play);
        play.WaitSettled();
    }

    /// <summary>The anchor taken from under the box and hung on the miniature ship: its cutscene ends on the star's hidden face.</summary>
    public static void PlaceTheAnchor(ShipPlay play)
    {
        play.Look(UnderBox);
        play.PickUp(UnderBox + "/Ship_Anchor_Pickup");
        play.Look("/RoomMainFace");
        play.DragFromStrip("Ship_Anchor_Pickup", R + "Ship_Anchor_Receiver");
        play.WaitSettled();
    }

    public static void PickUpTheStar(ShipPlay play)
    {
        play.Look(R + "ShipHiddenStarFace");
        play.PickUp(R + "ShipHiddenStarFace/Ship_Chronometer_StarPickup");
    }

    public static void PlaceTheStar(ShipPlay play)
    {
        play.Look(R + "ChronometerUnlockLidFace");
        play.DragFromStrip("Ship_Chronometer_StarPickup", R + "ChronometerUnlockLidFace/Ship_Chronometer_StarReceiver");
        play.WaitSettled();
    }

    public static void TurnTheStar(ShipPlay play) => play.Tap(R + "ChronometerUnlockLidFace/Ship_Chronometer_StarPlaced");

    public static void OpenTheLid(ShipPlay play)
    {
        play.Look(R + "ChronometerOpenLidFace");
        play.Tap(OpenLid + "Ship_ChronometerLid02");
    }

    public static void TurnTheBezel(ShipPlay play)
    {
        play.Look(R + "ChronometerLampBezelFace");
        play.Tap(R + "ChronometerLampBezelFace/Ship_Chronometer_Bezel");
    }

    public static void DrawTheBolt(ShipPlay play)
    {
        play.Look(R + "ChronometerUnlockBackOfClockFace");
        play.Tap(R + "ChronometerUnlockBackOfClockFace/Ship_Chrono_Bolt");
    }

    /// <summary>The clock body turned a quarter over, onto its back.</summary>
    public static void TurnTheBodyOver(ShipPlay play)
    {
        play.Look(R + "ChronometerOpenClockBackFace");
        play.Turn(R + "ChronometerOpenClockBackFace/Ship_Chrono_Body", 100f, radius: 120f);
    }

    /// <summary>Both side sliders pushed to the far end of their slots.</summary>
    public static void PushTheSliders(ShipPlay play)
    {
        foreach (var part in "AB")
        {
            var face = R + "ChronometerSideHiddenScrewdriverSliderFace" + part;
            play.Look(face);
            play.DragTo($"{face}/Ship_Chrono_Slider{part}", face, new Vector3(1.2f, 0f, -0.5f));
        }
    }

    public static void PickUpTheScrewdriver(ShipPlay play)
    {
        play.Look(R + "ChronometerSideHiddenScrewdriverFace");
        play.PickUp(R + "ChronometerSideHiddenScrewdriverFace/Ship_Chrono_Screwdriver_Pickup");
    }

    public static void UseTheScrewdriver(ShipPlay play)
    {
        play.Look(Rear[..^1]);
        play.DragFromStrip("Ship_Chrono_Screwdriver_Pickup", Rear + "Ship_Chrono_Screw01");
    }

    public static void PickUpTheSpring(ShipPlay play)
    {
        play.Look(CogPanel[..^1]);
        play.PickUp(CogPanel + "Ship_Chrono_Spring_hidden");
    }

    public static void PlaceTheSpring(ShipPlay play)
    {
        play.Look(Rear[..^1]);
        play.DragFromStrip("Ship_Chrono_Spring_hidden", Rear + "Ship_Chrono_Coil_Receiver");
    }

    public static void OpenTheSpinner(ShipPlay play)
    {
        play.Look(R + "ChronometerKeyPickupFace");
        play.Tap(R + "ChronometerKeyPickupFace/Ship_Chronometer_Spinner_switch");
    }

    public static void PickUpTheWinderKey(ShipPlay play)
    {
        play.Look(R + "ChronometerSideHiddenCoilFace");
        play.PickUp(R + "ChronometerSideHiddenCoilFace/Ship_Chronometer_Key_Pickup");
    }

    public static void PlaceTheWinderKey(ShipPlay play)
    {
        play.Look(Rear[..^1]);
        play.DragFromStrip("Ship_Chronometer_Key_Pickup", Rear + "Ship_Chronometer_Key_Receiver");
    }

    /// <summary>The winder wound two and a half turns, past the spring's charge.</summary>
    public static void Wind(ShipPlay play, float degrees = 800f)
    {
        play.Look(Rear[..^1]);
        play.Turn(Rear + "Ship_Chrono_CogTurner", degrees);
    }

    /// <summary>The clock's dial turned half a turn forwards, which sets its hands to the scene's time.</summary>
    public static void SetTheTime(ShipPlay play, float degrees = 180f)
    {
        play.Look(R + "ChronometerClockTimeFace");
        play.Turn(R + "ChronometerClockTimeFace/Ship_Chrono_Clockface_Spinner", degrees, radius: 120f);
    }

    public static void PressTheButtons(ShipPlay play)
    {
        play.Look(KeyButtons[..^1]);
        play.Tap(KeyButtons + "Ship_Chrono_Clockface_ButtonCombo/Ship_Chrono_Clockface_Button01");
        play.Tap(KeyButtons + "Ship_Chrono_Clockface_ButtonCombo/Ship_Chrono_Clockface_Button02");
    }

    public static void PickUpTheLidKey(ShipPlay play)
    {
        play.Look(KeyButtons[..^1]);
        play.PickUp(KeyButtons + "Ship_Chrono_Lid01Key_Pickup");
    }

    public static void PlaceTheLidKey(ShipPlay play)
    {
        play.Look(R + "ChronometerLidKeyholeFace");
        play.DragFromStrip("Ship_Chrono_Lid01Key_Pickup", R + "ChronometerLidKeyholeFace/Ship_Chrono_Lid01Key_Receiver");
    }

    public static void TurnTheLidKey(ShipPlay play) => play.Tap(R + "ChronometerLidKeyholeFace/Ship_Chrono_Lid01Key_Placed");

    /// <summary>The disks' handle a quarter turn forwards (the clockwise disk two segments), then three segments back.</summary>
    public static void SetTheDisks(ShipPlay play)
    {
        play.Look(SecondLid[..^1]);
        play.Turn(SecondLid + "Ship_ChronometerLid01_Combo/Ship_ChronometerLid01_Disks", 90f, radius: 120f);
        play.Turn(SecondLid + "Ship_ChronometerLid01_Combo/Ship_ChronometerLid01_Disks", -135f, radius: 120f);
    }

    public static void PickUpTheCap(ShipPlay play)
    {
        play.Look(OpenLid[..^1]);
        play.PickUp(OpenLid + "Ship_Pyramid_Cap");
    }

    public static void PlaceTheCap(ShipPlay play)
    {
        play.Look(NullTable[..^1]);
        play.DragFromStrip("Ship_Pyramid_Cap", NullTable + "Ship_Pyramid_Top_Receiver");
    }

    public static void TapTheKeyBase(ShipPlay play)
    {
        play.Look(NullTable[..^1]);
        play.Tap(NullTable + "Null_KeyBase_02");
    }

    public static void TapTheCrystal(ShipPlay play) => play.Tap(NullTable + "SHIP_Crystal");
}
