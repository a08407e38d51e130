using BenchmarkDotNet.Attributes;
using Corvel.Engine;
using Corvel.Game;
using Corvel.Game.Services.Cutscenes;
using Corvel.Levels;
using Corvel.Testing;

namespace Corvel.Benchmarks;

/// <summary>
/// One frame of the intro of the scene "Test/CinematicTest" as its graph plays it through the level controller,
/// and what a frame allocates: the rig cuts to the cutscene camera that follows its four-point path (turned
/// towards a look target), the music's volume follows a second clip, and an event clip shows a subtitle once a
/// play. The intro loops without end here, so every measured frame is a frame of the cutscene, the subtitle's
/// among them.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class CutsceneBenchmarks : WorldBenchmark
{
    private Cutscene intro = null!;

    [GlobalSetup]
    public void Setup()
    {
        OpenWorld();
        world.Scenes.AddDocumentFolder(TestWorld.SceneFolder);
        GameContent.Register(world);
        world.Scenes.Load("Test/CinematicTest");
        intro = world.Find("Cutscene_Intro")!.GetComponent<Cutscene>()!;
        intro.loop = true;
        world.Step();
        var rig = Corvel.Game.Corvel.Instance!.GetMainCamControl()!;
        // Two plays: every clip has been met, the subtitle drawn, the curve's point list built.
        for (var i = 0; i < 250; i++) Frame();
        if (!intro.playing || !rig.IsPlayingCutscene() || world.Find("Subtitles")!.GetComponent<Event_Subtitles>()!.startTime <= 0f)
            throw new InvalidOperationException("The intro is not playing through the rig.");
    }

    [Benchmark(Description = "frame of a cutscene: the camera on its curve, an event clip, two actions")]
    public void Frame() => world.Step();
}
