using Corvel.Engine;

namespace Corvel.Benchmarks;

/// <summary>A designer component of the benchmark's scene: plain fields and references to other objects.</summary>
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
}
