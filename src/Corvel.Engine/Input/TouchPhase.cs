namespace Corvel.Engine;

/// <summary>What a finger did since the last frame, as the platform reports it.</summary>
public enum TouchPhase
{
    /// <summary>The finger went down this frame.</summary>
    Began,

    /// <summary>The finger is down and moved.</summary>
    Moved,

    /// <summary>The finger is down and did not move.</summary>
    Stationary,

    /// <summary>The finger lifted this frame; the touch is gone next frame.</summary>
    Ended,

    /// <summary>The platform stopped tracking the finger this frame; the touch is gone next frame.</summary>
    Canceled,
}
