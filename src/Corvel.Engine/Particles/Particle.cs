namespace Corvel.Engine;

/// <summary>One live particle of a <see cref="ParticleSystem"/>: where it is, how it moves, its colour and its life left.</summary>
public struct Particle
{
    /// <summary>World position.</summary>
    public Vector3 Position;

    /// <summary>World units per second.</summary>
    public Vector3 Velocity;

    public Color32 Color;

    /// <summary>Seconds until it dies.</summary>
    public float RemainingLifetime;

    public float StartLifetime;
}
