/*
 * Setup builds the scene once, and the benchmark then times a single world step. Each button gets
 * its own wheel, whose Animation is created first because the button takes it as its target. After
 * one step the buttons are set Active, and 120 frames run through the same Frame method that is
 * measured, so the timing starts with the clips already turning.
 */
using BenchmarkDotNet.Attributes;
using Corvel.Engine;
using Corvel.Game;

namespace Corvel.Benchmarks;

/// <summary>
/// One frame of a face of 50 Active pause-animation buttons, each over its own wheel turning a looping clip at full
/// speed, untouched, and what the frame allocates.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class PauseAnimBenchmarks : WorldBenchmark
{
    private const int Buttons = 50;

    [GlobalSetup]
    public void Setup()
    {
        OpenWorld();
        var buttons = new List<PuzzleItemPauseAnim>();
        world.Scenes.Load("Bench", b =>
        {
            b.Add<Corvel.Game.Corvel>(b.Object("GameController"));
            AddTouchCamera(b, new Vector3(0f, 0f, -12f), withReceiver: false);
            var face = b.Object("Face");
            for (var i = 0; i < Buttons; i++)
            {
                var wheel = b.Object("Wheel" + i, new Vector3(-5f + 0.2f * i, 1f, 0f), face);
                var animation = b.Add<Animation>(wheel, a =>
                {
                    var spin = new AnimationClip { Name = "Spin", Length = 2f, WrapMode = WrapMode.Loop };
                    a.AddClip(spin, "Spin");
                    (a.Clip, a.PlayAutomatically) = (spin, true);
                });
                var obj = b.Object("PauseButton" + i, new Vector3(-5f + 0.2f * i, 0f, 0f), face);
                obj.Layer = LayerTable.MainObject;
                // Neighbours stand 0.2 apart, from x = -5 to 4.8, so boxes 0.15 wide leave a gap
                // of 0.05 and never overlap.
                b.Add<BoxCollider>(obj, c => c.Size = new Vector3(0.15f, 0.15f, 0.1f));
                b.Add<TouchInterface>(obj);
                buttons.Add(b.Add<PuzzleItemPauseAnim>(obj, p => (p.TargetAnim, p.PushDirection) = (animation, Vector3.Forward)));
            }
        });
        world.Step();
        foreach (var button in buttons) button.SetState(PuzzleItemBase.PuzzleStates.Active);
        for (var i = 0; i < 120; i++) Frame();
        // The comparison is exact: a speed still short of 1 after the 120 frames stops the
        // benchmark.
        if (buttons.Any(button => button.CurrentAnimSpeed != 1f)) throw new InvalidOperationException("Not every button drives its wheel at full speed.");
    }

    [Benchmark(Description = "frame of 50 Active pause-animation buttons over turning wheels")]
    public void Frame() => world.Step();
}
