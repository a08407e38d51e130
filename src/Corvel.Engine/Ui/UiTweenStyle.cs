namespace Corvel.Engine;

public enum UiTweenStyle
{
    /// <summary>Plays to the end, then switches itself off.</summary>
    Once,

    /// <summary>Starts again from the beginning.</summary>
    Loop,

    /// <summary>Plays back and forth.</summary>
    PingPong,
}
