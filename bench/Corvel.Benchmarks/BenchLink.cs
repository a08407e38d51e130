using Corvel.Engine;

namespace Corvel.Benchmarks;

/// <summary>A designer component of the benchmark's scene: plain fields, references to other objects and a list of nested records.</summary>
public sealed class BenchLink : SceneComponent
{
    public enum Motion
    {
        Push,
        Pull,
    }

    /// <summary>Units per second.</summary>
    public float Speed;

    /// <summary>Which way the part moves.</summary>
    public Motion Mode;

    /// <summary>The part's highlight colour.</summary>
    public Color Tint;

    /// <summary>The part's name on screen.</summary>
    public string? Label;

    /// <summary>The object the part drives.</summary>
    public SceneObject? Target;

    /// <summary>What the part turns about.</summary>
    public Transform? Pivot;

    /// <summary>The collider that stops the part.</summary>
    public Collider? Shape;

    /// <summary>Where the part halts, in order.</summary>
    public List<Transform> Stops = new();

    /// <summary>The legs of the part's run, in order.</summary>
    public List<Leg> Legs = new();

    /// <summary>One leg of a run: where it goes, how long it takes and how it eases.</summary>
    public sealed class Leg
    {
        /// <summary>Where the leg ends.</summary>
        public Transform? To;

        /// <summary>Seconds the leg takes.</summary>
        public float Seconds = 1f;

        /// <summary>How the leg starts and ends.</summary>
        public Ease Easing = new();
    }

    /// <summary>Seconds of easing at each end of a leg.</summary>
    public sealed class Ease
    {
        public float In;
        public float Out;
    }
}
