using BenchmarkDotNet.Attributes;
using Corvel.Engine;
using Corvel.Game;

namespace Corvel.Benchmarks;

/// <summary>
/// The whole ship level as a released game plays it on a phone (no assertions). Its busiest frame: at the
/// chronometer's end, on the clock's face with the eyepiece on, a finger circling the clock's dial (its hands
/// following, its time tested every physics step), the null element's gem spinning and its flicker switching the
/// camera between the worlds, cog A turning, the portal ship rocking on its waves and every section's graph
/// stepping; and what that frame allocates. Its scene load, from the request to the end of the level's first frame:
/// "cold" in a fresh world (the documents, templates and resources read for the first time, the services made),
/// "warm" once more in a world that has loaded it before.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class ShipLevelBenchmarks() : ShippedLevelBenchmark(Ship)
{
    private const string Ship = "Ship";

    private const float Radius = 120f;

    private InputFeed feed = null!;
    private Vector2 centre;
    private float angle;

    [GlobalSetup(Target = nameof(BusiestFrame))]
    public void SetupBusiestFrame()
    {
        // The intro's fade and cutscene.
        var world = OpenOnPhone(300);

        // The clock has no solution yet, so it is tested every physics step and never solves.
        var clockFace = world.Find("ChronometerClockTimeFace")!;
        clockFace.GetComponent<Face>()!.Unlock();
        var clock = world.Find("Ship_Chrono_Clockface_Spinner")!.GetComponent<PuzzleItemClock>()!;
        clock.SetState(PuzzleItemBase.PuzzleStates.Active);
        Corvel.Game.Corvel.Instance!.FocusOnFaceInstant(clockFace);
        world.Find("Ship_Null")!.GetComponent<Corvel.Engine.Animation>()!.Play("TUT_NULL_Gem_Spin");
        world.Find("Ship_Chrono_CogA")!.GetComponent<Corvel.Engine.Animation>()!.Play("SHIP_Chrono_CogA_Rotate");
        var nullElement = world.Find("NullElement")!.GetComponent<NullElement>()!;
        Goggles.Instance!.Activate();
        nullElement.EnableNULL(true);
        nullElement.EnableHUBWorldFlicker(true);
        for (var i = 0; i < 10; i++) world.Step();

        var p = world.Cameras.Main!.WorldToScreenPoint(clock.Transform.Position);
        centre = new Vector2(p.x, p.y);
        feed = world.Input.Feed;
        feed.TouchDown(0, At(0f));
        // Long enough for every looping clip and the flicker to have come round.
        for (var i = 0; i < 600; i++) BusiestFrame();
        if (clock.TouchInt?.GetNumTouches() != 1 || !Goggles.Instance.IsActive || Corvel.Game.Corvel.Instance.CurrentFace?.Name != "ChronometerClockTimeFace"
            || !nullElement.HubworldFlickerAnimation!.IsPlaying("HubworldFlicker") || MathF.Abs(clock.GetAbsoluteRotation()) < 360f)
            throw new InvalidOperationException($"The busiest frame is not set up: touches on the clock {clock.TouchInt?.GetNumTouches()}, eyepiece on {Goggles.Instance.IsActive}, "
                + $"face {Corvel.Game.Corvel.Instance.CurrentFace?.Name}, dial turned {clock.GetAbsoluteRotation()}, block {Corvel.Game.Corvel.Instance.InputBlockCount}");
    }

    [Benchmark(Description = "frame: ship, the clock's dial turned through the eyepiece with the null element flickering")]
    public void BusiestFrame()
    {
        // Four degrees a frame round the dial's centre.
        angle += 4f;
        feed.TouchMove(0, At(angle));
        world!.Step();
    }

    private Vector2 At(float degrees) =>
        centre + new Vector2(MathF.Cos(degrees * FloatMath.Deg2Rad), MathF.Sin(degrees * FloatMath.Deg2Rad)) * Radius;
}
