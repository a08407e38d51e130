namespace Corvel.Engine;

/// <summary>A line drawn for development views, lasting <see cref="Duration"/> seconds (0: one frame).</summary>
public readonly record struct DebugLine(Vector3 Start, Vector3 End, Color Color, float Duration);
