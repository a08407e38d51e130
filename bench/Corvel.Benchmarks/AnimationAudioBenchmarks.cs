/*
 * Setup builds 250 doors and 200 sound sources, steps the world until they all play, and throws if
 * the counts are off; Frame then times one world step. Both clips and the sound repeat, so the
 * load holds however many frames are measured. OpenWorld has to come first, since the rest of
 * Setup works on the world.
 */
using BenchmarkDotNet.Attributes;
using Corvel.Engine;

namespace Corvel.Benchmarks;

/// <summary>One frame with 500 playing animation states and 200 playing audio sources, and what it allocates.</summary>
[MemoryDiagnoser]
public class AnimationAudioBenchmarks : WorldBenchmark
{

    [GlobalSetup]
    public void Setup()
    {
        OpenWorld();
        world.Audio.CaptureLog = false;
        var swing = new AnimationClip("Swing") { WrapMode = WrapMode.Loop };
        swing.SetCurve("Hinge", "Transform", "localEulerAngles.y", AnimationCurve.EaseInOut(0f, 0f, 2f, 90f));
        swing.SetCurve("Hinge", "Transform", "localPosition.x", AnimationCurve.Linear(0f, 0f, 2f, 1f));
        // Falls halfway through the 2-second swing and names the Creak method of the Creaker that
        // each door carries.
        swing.AddEvent(new AnimationEvent(1f, "Creak"));
        var bob = new AnimationClip("Bob") { WrapMode = WrapMode.PingPong };
        bob.SetCurve("", "Transform", "localPosition.y", AnimationCurve.Linear(0f, 0f, 1.5f, 0.5f));
        var hum = new AudioClip("Hum", 3f);
        world.Scenes.Load("Bench", b =>
        {
            for (var i = 0; i < 250; i++)
            {
                var door = b.Object("Door " + i);
                b.Object("Hinge", door);
                b.Add<Animation>(door, a =>
                {
                    a.AddClip(swing, "Swing");
                    a.AddClip(bob, "Bob");
                    a.Clip = swing;
                    // On a layer of its own, Bob can play without stopping Swing: 250 doors with
                    // two states each give the 500 checked below.
                    a["Bob"]!.Layer = 1;
                    a.PlayAutomatically = true;
                });
                b.Add<Creaker>(door);
            }
            for (var i = 0; i < 200; i++)
            {
                b.Add<AudioSource>(b.Object("Source " + i), s =>
                {
                    s.Clip = hum;
                    s.Loop = true;
                    s.PlayOnAwake = true;
                });
            }
        });
        world.Step();
        // PlayAutomatically covers the main clip, Swing, so Bob is started by hand.
        foreach (var a in world.FindObjectsOfType<Animation>()) a.Play("Bob");
        for (var i = 0; i < 60; i++) world.Step();
        var states = world.FindObjectsOfType<Animation>().Sum(a => a.Count(s => s.Enabled));
        var sources = new List<AudioSource>();
        world.Audio.GetPlayingSources(sources);
        // Fails setup rather than let a lighter frame be measured.
        if (states != 500 || sources.Count != 200) throw new InvalidOperationException($"{states} states and {sources.Count} sources play");
    }

    [Benchmark]
    public void Frame() => world.Step();

    private sealed class Creaker : SceneComponent
    {
        public int Creaks;

        public void Creak() => Creaks++;
    }
}
