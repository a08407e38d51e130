namespace Corvel.Engine;

/// <summary>The platform's on-screen keyboard: whether it shows, and whether it hides its own line of typed text.</summary>
public sealed class OnScreenKeyboard
{
    /// <summary>Set by the host, or by a text field that opens or closes the keyboard.</summary>
    public bool Visible { get; set; }

    public bool HideInput { get; set; }
}
