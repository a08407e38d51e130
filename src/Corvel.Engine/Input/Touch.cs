namespace Corvel.Engine;

/// <summary>One finger on the screen this frame: its id, its position in pixels from the bottom-left corner, how far it moved since the last frame, and its phase.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);
