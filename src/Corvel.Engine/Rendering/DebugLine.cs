namespace Corvel.Engine;

/// <summary>A development line in the world, shown until <see cref="Until"/> (unscaled seconds).</summary>
public readonly record struct DebugLine(Vector3 Start, Vector3 End, Color Color, double Until);
