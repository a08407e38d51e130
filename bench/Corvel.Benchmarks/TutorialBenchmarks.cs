using BenchmarkDotNet.Attributes;
using Corvel.Engine;
using Corvel.Game;

namespace Corvel.Benchmarks;

/// <summary>
/// The tutorial level as a released game plays it on a phone (no assertions). Its busiest frame: on the lamp's
/// face with the eyepiece on, a finger swinging the lamp to and fro (its beam tested against its symbol every frame,
/// its whispers fading), both glows flickering, the null element's gem spinning and its flicker switching the
/// camera between the worlds, the random ambience counting down; and what that frame allocates. Its scene load,
/// from the request to the end of the level's first frame: "cold" in a fresh world (the documents, templates and
/// resources read for the first time, the services made), "warm" once more in a world that has loaded it before.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class TutorialBenchmarks() : ShippedLevelBenchmark("Tutorial")
{
    private InputFeed feed = null!;
    private Vector2 lamp;
    private int frame;

    [GlobalSetup(Target = nameof(BusiestFrame))]
    public void SetupBusiestFrame()
    {
        var world = OpenOnPhone(1);
        // The intro, its tap to begin and the opening's lessons.
        for (var i = 0; i < 900 && Corvel.Game.Corvel.Instance?.ControlManager?.IsHijacked() != true; i++) world.Step();
        world.Input.Feed.TouchDown(0, new Vector2(512f, 700f));
        world.Step();
        world.Input.Feed.TouchUp(0, new Vector2(512f, 700f));
        for (var i = 0; i < 250; i++) world.Step();

        var turner = world.Find("TUT_Lamp_Turner_Sphere")!.GetComponent<PuzzleItemLampTurner>()!;
        // The beam never rests on a symbol: the lamp is tested every frame and stays unsolved.
        turner.SolutionToleranceDegrees = 0f;
        turner.SetWhispersEnabled(true);
        world.Find("MoveLampFace")!.GetComponent<Face>()!.Unlock();
        Corvel.Game.Corvel.Instance!.FocusOnFaceInstant(world.Find("MoveLampFace")!);
        // A later wearing: the first one's message would take the touches.
        world.Find("tutorial")!.GetComponent<Corvel.Levels.Tutorial.tutorial_Component>()!.GogglesHaveBeenUsed = true;
        Goggles.Instance!.GiveGoggles(null);
        foreach (var glow in new[] { "TUT_Lamp_Glow", "TUT_Lamp_GlowSmall" })
            world.Find(glow)!.GetComponent<Corvel.Engine.Animation>()!.Play("TUT_Lamp_GlowSmall_Flicker");
        world.Find("TUT_Null")!.GetComponent<Corvel.Engine.Animation>()!.Play("TUT_NULL_Gem_Spin");
        var nullElement = world.Find("NullElement")!.GetComponent<NullElement>()!;
        nullElement.EnableNULL(true);
        nullElement.EnableHUBWorldFlicker(true);
        Goggles.Instance.Activate();
        for (var i = 0; i < 10; i++) world.Step();

        var p = world.Cameras.Main!.WorldToScreenPoint(turner.Transform.Position);
        lamp = new Vector2(p.x, p.y);
        feed = world.Input.Feed;
        feed.TouchDown(0, lamp);
        // Long enough for every looping clip and sound to have come round.
        for (var i = 0; i < 600; i++) BusiestFrame();
        if (turner.TouchInt?.GetNumTouches() != 1 || !Goggles.Instance.IsActive || Corvel.Game.Corvel.Instance.CurrentFace?.Name != "MoveLampFace"
            || nullElement.CurrentNULLState == NullElement.NullState.MainWorld && nullElement.HubworldFlickerAnimation?.IsPlaying("TUT_NULL_HubFlicker") != true)
            throw new InvalidOperationException($"The busiest frame is not set up: touches on the lamp {turner.TouchInt?.GetNumTouches()}, eyepiece on {Goggles.Instance.IsActive}, "
                + $"face {Corvel.Game.Corvel.Instance.CurrentFace?.Name}, null state {nullElement.CurrentNULLState}, block {Corvel.Game.Corvel.Instance.InputBlockCount}");
    }

    [Benchmark(Description = "frame: tutorial, the lamp swung through the eyepiece with the null element flickering")]
    public void BusiestFrame()
    {
        // Forty frames each way, four pixels a frame: the lamp swings within its limits.
        frame++;
        var offset = (frame / 40 % 2 == 0 ? frame % 40 : 40 - frame % 40) * 4f - 80f;
        feed.TouchMove(0, lamp + new Vector2(offset, 0f));
        world!.Step();
    }
}
