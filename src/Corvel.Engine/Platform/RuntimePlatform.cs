namespace Corvel.Engine;

/// <summary>The platform the game believes it runs on; the host sets it (desktop by default).</summary>
public enum RuntimePlatform
{
    LinuxPlayer,
    WindowsPlayer,
    WindowsEditor,
    OSXPlayer,
    OSXEditor,
    Android,
    IPhonePlayer,
}
