using BenchmarkDotNet.Attributes;
using Corvel.Engine;
using Corvel.Game;

namespace Corvel.Benchmarks;

/// <summary>
/// The lab as a released game plays it (no assertions). Its busiest frame, set up directly: the heart box at the end
/// of the lab, its three gyros spun up to full speed with the blurred ring spinning, the heart beating at its fastest,
/// lightning striking again each time a strike is over, the eyepiece on with the new lens, and a finger turning one
/// of the heart box's dials round and round; and what that frame allocates. Its scene load, cold and warm, is the
/// shared one of the shipped levels.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class LabLevelBenchmarks() : ShippedLevelBenchmark(Lab)
{
    private const string Lab = "Lab";

    private InputFeed feed = null!;
    private LabLightning lightning = null!;
    private Vector2 centre;
    private float angle;

    [GlobalSetup(Target = nameof(BusiestFrame))]
    public void SetupBusiestFrame()
    {
        // The entry cutscene and the level-loaded hold run out first.
        var world = OpenOnPhone(300);

        // The gyros spun up as the switches leave them, without the way out of the lab that their last start begins.
        var gyros = world.Find("LAB_Table_HeartBox_Gyro_01")!.GetComponent<LabNestedGyroController>()!;
        foreach (var ring in gyros.Gyros)
        {
            ring!.Spin();
            ring.AngVel = ring.MaxRotateSpeed;
        }
        gyros.NumGyrosActive = gyros.Gyros.Count;
        var heart = world.Find("LAB_Heart")!.GetComponent<LabHeart>()!;
        for (var i = 0; i < 3; i++) heart.SetNextBeatSpeed();
        lightning = world.Find("LAB_Table_Lightning")!.GetComponent<LabLightning>()!;
        var goggles = Goggles.Instance!;
        goggles.ChangeLens(0);
        goggles.Activate();
        world.Find("LAB_Table_Heartbox_Lock_Disc_Combo")!.GetComponent<PuzzleItemBase>()!.SetState(PuzzleItemBase.PuzzleStates.Active);
        Corvel.Game.Corvel.Instance!.FocusOnFaceInstant(world.Find("HeartBoxFace")!);
        for (var i = 0; i < 30; i++) world.Step();
        if (Corvel.Game.Corvel.Instance.IsInputBlocked()) throw new InvalidOperationException("The lab still holds the input.");

        var dial = world.Find("LAB_Heartbox_Lock_Disc_Dot2")!.GetComponent<PuzzleItemRotateSegments>()!;
        var p = world.Cameras.Main!.WorldToScreenPoint(dial.Transform.Position);
        centre = new Vector2(p.x, p.y);
        feed = world.Input.Feed;
        feed.TouchDown(0, Finger());
        var blurred = gyros.Blurred!.GetComponent<Renderer>()!;
        for (var i = 0; i < 300; i++) BusiestFrame();
        if (dial.TouchInt!.GetNumTouches() != 1 || !blurred.Enabled || !heart.Enabled || !goggles.IsActive)
            throw new InvalidOperationException($"The busiest frame is not set up: touches on the dial {dial.TouchInt!.GetNumTouches()}, "
                + $"blurred ring {blurred.Enabled}, heart {heart.Enabled}, eyepiece {goggles.IsActive}");
    }

    [Benchmark(Description = "frame: the lab's heart box at its end, the gyros blurred, the heart racing, lightning, the eyepiece on, a finger turning a dial")]
    public void BusiestFrame()
    {
        angle += 6f;
        feed.TouchMove(0, Finger());
        if (lightning.State == LabLightning.LightningState.Off) lightning.DoLightning();
        world!.Step();
    }

    private Vector2 Finger() => centre + new Vector2(MathF.Cos(angle * FloatMath.Deg2Rad), MathF.Sin(angle * FloatMath.Deg2Rad)) * 40f;
}
