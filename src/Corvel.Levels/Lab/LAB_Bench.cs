using Corvel.Engine;
using Corvel.Game;
using Corvel.Game.Services.ScriptNodes;
using Corvel.Levels.Frame;

namespace Corvel.Levels.Lab;

/// <summary>
/// The workbench laser: from the screwdriver in the containment's screw, through the battery case and the first
/// battery, to the power switch, the lens dial and the bench mirror, whose every solve raises
/// <see cref="LaserSolved"/>. It binds the bench's items and hears their events; its input <see cref="_Start"/>
/// runs a start delay of no length, which holds nothing and leads nowhere. It saves no variable: the items keep
/// their own states.
/// </summary>
public sealed class LAB_Bench : LevelGraph<LAB_Bench>
{
    private readonly SceneVariable screwdriverReceiver, screwdriverInScrew, batteryCase, caseLid, battery, batteryHolder, placedBattery;
    private readonly SceneVariable powerSwitch, lensDial, mirror, droppedScrewdriver, droppedBattery;
    private readonly GraphInput start;

    public LAB_Bench()
    {
        screwdriverReceiver = Obj(1, "ScrewdriverReceiver");
        screwdriverInScrew = Obj(2, "LAB_Screwdriver_placed_01");
        batteryCase = Obj(3, "LAB_BatteryCase_Hidden");
        caseLid = Obj(4, "LAB_BatteryCase_right");
        battery = Obj(5, "LAB_Battery_Inv");
        batteryHolder = Obj(6, "LAB_Battery_Placed_Laser_Receiver");
        placedBattery = Obj(7, "LAB_Battery_Placed_Laser");
        powerSwitch = Obj(8, "LAB_Bench_Switch_Arm");
        lensDial = Obj(9, "LAB_Bench_LaserDial");
        mirror = Obj(10, "LAB_Bench_LaserMirror_frame");
        droppedScrewdriver = Obj(11);
        droppedBattery = Obj(12);
        start = Input(nameof(_Start));
        Chain(start, Delay(13, 0f, blockInput: true));
        HearTheBench();
        Chain(On<PuzzleItemSolvedEvent>(24, mirror), Raise(() => LaserSolved));
    }

    public event GraphEventHandler? LaserSolved;

    public void _Start() => start.Run();

    // Event nodes 14 to 23: every drop, inactive or not, records what was dropped; the battery case's pickup is
    // heard for its found dialog's dismissal. Of the bench's events only the mirror's leads anywhere yet.
    private void HearTheBench()
    {
        On<InventoryDroppedOnReceiverEvent>(14, screwdriverReceiver)
            .Store<InventoryDroppedOnReceiverEvent.ItemDroppedEventArgs>(e => droppedScrewdriver.Set(e.Item));
        On<PuzzleItemSolvedEvent>(15, screwdriverInScrew);
        On<PuzzleItemSolvedEvent>(16, batteryCase);
        On<InventoryItemPickup>(17, batteryCase);
        On<PuzzleItemSolvedEvent>(18, caseLid);
        On<PuzzleItemSolvedEvent>(19, battery);
        On<InventoryDroppedOnReceiverEvent>(20, batteryHolder)
            .Store<InventoryDroppedOnReceiverEvent.ItemDroppedEventArgs>(e => droppedBattery.Set(e.Item));
        On<PuzzleItemSolvedEvent>(21, placedBattery);
        On<PuzzleItemSolvedEvent>(22, powerSwitch);
        On<PuzzleItemSolvedEvent>(23, lensDial);
    }
}

/// <summary>Hosts the bench on its own, without the root; then nothing hears <see cref="LAB_Bench.LaserSolved"/>.</summary>
public sealed partial class LAB_Bench_Component : GraphComponent<LAB_Bench>
{
    protected override void FixedUpdate() => ForwardPhysicsStep();

    protected override void OnGui() => ForwardGui();
}
