using BenchmarkDotNet.Attributes;
using Corvel.Engine;
using Corvel.Game;

namespace Corvel.Benchmarks;

/// <summary>
/// A level of 200 visibility savers (100 cabinets, each with a nested drawer saver and a listener) and 50 timed
/// savers that never rest: 20 doors swinging open and shut with their sounds, 20 audio fades going up and down,
/// 10 random clip players on short intervals. One frame toggles ten cabinets (so twenty savers announce) and
/// restarts whatever finished; the other benchmark is the main thread's share of a save of all 250.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class SaverBenchmarks : WorldBenchmark
{
    private const int Cabinets = 100;
    private const int Doors = 20;
    private const int Fades = 20;
    private const int Players = 10;
    private const int TogglesPerFrame = 10;

    private readonly List<VisibilitySaver> cabinets = new();
    private readonly List<AnimatedDoor> doors = new();
    private readonly List<AudioSourceSaver> fades = new();
    private SaveManager saves = null!;
    private int nextToggle;

    [GlobalSetup]
    public void Setup()
    {
        OpenWorld();
        world.Audio.CaptureLog = false;
        var keeper = new SceneObject(world, "StateManager");
        keeper.AddComponent<SlotManager>();
        saves = keeper.AddComponent<SaveManager>();
        var creak = new AudioClip("Creak", 0.2f);
        var hum = new AudioClip("Hum", 60f);
        AudioClip?[] drips = [new AudioClip("Drip", 0.1f), new AudioClip("Drop", 0.15f)];
        world.Scenes.Load("Bench", b =>
        {
            for (var i = 0; i < Cabinets; i++)
            {
                var cabinet = b.Object("Cabinet " + i);
                b.Add<MeshRenderer>(cabinet);
                cabinets.Add(b.Add<VisibilitySaver>(cabinet, s => s.IncludeChildren = true));
                var drawer = b.Object("Drawer " + i, cabinet);
                b.Add<MeshRenderer>(drawer);
                b.Add<VisibilityListener>(drawer);
                b.Add<VisibilitySaver>(drawer);
            }
            for (var i = 0; i < Doors; i++)
            {
                doors.Add(b.Add<AnimatedDoor>(b.Object("Door " + i), d =>
                    (d.LocalRotateAxis, d.OpenAngle, d.OpenTime, d.CloseTime, d.OpenClip) = (Vector3.Up, 90f, 0.5f + 0.05f * i, 0.4f, creak)));
            }
            for (var i = 0; i < Fades; i++)
            {
                var radio = b.Object("Radio " + i);
                b.Add<AudioSource>(radio, s => (s.Clip, s.Loop, s.PlayOnAwake) = (hum, true, true));
                fades.Add(b.Add<AudioSourceSaver>(radio));
            }
            for (var i = 0; i < Players; i++)
            {
                b.Add<RandomClipPlayer>(b.Object("Ambience " + i), p => (p.RandomClips, p.MinTimeBetween, p.MaxTimeBetween) = (drips, 0.05f, 0.2f));
            }
        });
        world.Step();
        saves.RegisterSavers();
        if (saves.Savers.Count != 2 * Cabinets + Doors + Fades + Players) throw new InvalidOperationException("Not every saver registered.");
        for (var i = 0; i < 300; i++) Frame();
    }

    [Benchmark(Description = "frame of 200 visibility savers and 50 timed savers")]
    public void Frame()
    {
        for (var i = 0; i < TogglesPerFrame; i++)
        {
            var cabinet = cabinets[nextToggle];
            cabinet.SetVisibility(!cabinet.Visible);
            nextToggle = (nextToggle + 1) % cabinets.Count;
        }
        foreach (var door in doors)
        {
            if (door.State == AnimatedDoor.eState.Open) door.Close();
            else if (door.State == AnimatedDoor.eState.Closed) door.Open();
        }
        foreach (var fade in fades)
        {
            if (!fade.Enabled) fade.SetTargetVolume(fade.TargetVolume > 0.5f ? 0f : 1f, 1f);
        }
        world.Step();
    }

    /// <summary>The main thread's share of a save: every registered saver's record, refilled.</summary>
    [Benchmark(Description = "collect the records of 250 savers")]
    public SaveManager.SerialiseData CollectRecords()
    {
        var data = new SaveManager.SerialiseData { SceneName = "Bench" };
        foreach (var (_, saver) in saves.Savers)
        {
            if (saver.GetSaveData() is { } record) data.Components.Add(record);
        }
        return data;
    }

    /// <summary>Takes each announcement as the eyepiece's visibility does: it keeps the renderer for itself.</summary>
    private sealed class VisibilityListener : SceneComponent
    {
        public int Heard;

        private void OnSetVisible(VisibilitySaver.SetVisibleParams args)
        {
            Heard++;
            args.DontSetRenderer = !args.Visible;
        }
    }
}
