using BenchmarkDotNet.Attributes;
using Corvel.Engine;
using Corvel.Game;

namespace Corvel.Benchmarks;

/// <summary>
/// The whole temple as a released game plays it (no assertions). Its busiest frame: on the fire run's view, a finger
/// striking the placed fire lighter back and forth over the effigy, its sparks flying, while the run's fire burns
/// along the trough and in the effigy, the null element stands open with its gem spinning and the hub's gears
/// turning, the eyepiece is on and the hub world flickers in and out, all of it with the root and its twelve
/// sections stepped each frame; and what that frame allocates. Its scene load, from the request to the end of the
/// level's first frame: "cold" in a fresh world, "warm" once more in a world that has loaded it before.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class TempleLevelBenchmarks() : ShippedLevelBenchmark(Temple)
{
    private const string Temple = "Temple";

    private InputFeed feed = null!;
    private Vector2 near, far;
    private int frame;

    [GlobalSetup(Target = nameof(BusiestFrame))]
    public void SetupBusiestFrame()
    {
        var world = OpenOnPhone(10);

        // The lighter placed over the effigy and never lit, so that every strike only throws sparks.
        var lighter = Find("/FireRunSection/TMP_Groundm").GetComponent<PuzzleItemFireLighter>()!;
        lighter.TimeToCatchFire = float.MaxValue;
        lighter.GetComponent<VisibilitySaver>()!.SetVisibility(true);
        lighter.SetState(PuzzleItemBase.PuzzleStates.Active);
        Find("/FireRunSection/TMP_Ground_Effigy_hidden001").GetComponent<VisibilitySaver>()!.SetVisibility(true);
        var trail = Find("/FireRunSection/FireRunTrail").GetComponent<FireTrail>()!;
        trail.PlayEffigyFire();
        trail.PlayTroughFire();

        // The null element open, its gem and the hub's gears turning, the eyepiece on and the hub world flickering.
        var nullModel = Find("/SkullSection/TUT_Null");
        nullModel.GetComponent<VisibilitySaver>()!.SetVisibility(true);
        nullModel.GetComponent<Corvel.Engine.Animation>()!.Play("TUT_NULL_Gem_Spin");
        var hub = Find("/SkullSection/TMPHUB_Decoration");
        hub.GetComponent<VisibilitySaver>()!.SetVisibility(true);
        hub.GetComponent<Corvel.Engine.Animation>()!.Play("Temple_HUBGears");
        Goggles.Instance!.Activate();
        var nullElement = Find("/SkullSection/NullElement").GetComponent<NullElement>()!;
        nullElement.EnableNULL(true);
        nullElement.EnableHUBWorldFlicker(true);

        Corvel.Game.Corvel.Instance!.FocusOnFaceInstant(Find("/FireRunSection/FireRunFace"));
        for (var i = 0; i < 5; i++) world.Step();
        near = Along(lighter, 0f);
        far = Along(lighter, 1f);
        feed = world.Input.Feed;
        feed.TouchDown(0, near);
        // Long enough for the fire and the sparks to fill their particle buffers and the flicker to loop.
        for (var i = 0; i < 600; i++) BusiestFrame();
    }

    /// <summary>Eight frames forward along the groove and eight back, for as long as the finger stays down.</summary>
    [Benchmark(Description = "frame: temple, striking the fire lighter with the run burning, the null element open and the hub flickering")]
    public void BusiestFrame()
    {
        var t = frame++ % 16;
        feed.TouchMove(0, Vector2.Lerp(near, far, t < 8 ? t / 8f : (16 - t) / 8f));
        world!.Step();
    }

    private SceneObject Find(string path) => world!.FindByPath(path) ?? throw new InvalidOperationException("The temple has no " + path);

    private Vector2 Along(PuzzleItemLinearSliderBase slider, float fraction)
    {
        var point = slider.Transform.Parent!.TransformPoint(slider.LowerLimit + slider.ParentSpaceSlideAxis * (slider.SlideLimit * fraction));
        var p = world!.Cameras.Main!.WorldToScreenPoint(point);
        return new Vector2(p.x, p.y);
    }
}
