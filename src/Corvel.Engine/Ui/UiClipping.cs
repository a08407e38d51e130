namespace Corvel.Engine;

public enum UiClipping
{
    None,

    /// <summary>Widgets show only inside the clip window and fade out over its soft edges.</summary>
    SoftClip,
}
