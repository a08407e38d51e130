namespace Corvel.Engine;

/// <summary>Whether scripted input arrives as a finger on the touch screen or as the mouse's primary button.</summary>
public enum PointerKind
{
    Touch,
    Mouse,
}
