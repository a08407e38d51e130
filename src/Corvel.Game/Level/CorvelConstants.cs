namespace Corvel.Game;

/// <summary>The game's fixed design constants.</summary>
public static class CorvelConstants
{
    public const bool HideHud = false;

    /// <summary>The screen size the game was designed for, in pixels.</summary>
    public const float BaseScreenWidth = 1024f;

    public const float BaseScreenHeight = 768f;
}
