namespace Corvel.Game;

/// <summary>
/// The graphics settings for this device, and the "Settings" element of the platform-settings document. The field
/// names and their order are the document's.
/// </summary>
public class RecommendedPlatformSettings
{
    /// <summary>Global maximum shader level of detail: 600 with normal maps, 400 or 200 reduced.</summary>
    public int maxShaderLod;

    /// <summary>The depth-of-field effect may run.</summary>
    public bool enableDepthOfField;

    /// <summary>Render width in pixels.</summary>
    public int width;

    /// <summary>Render height in pixels; the applied height follows from the width and the start-up aspect.</summary>
    public int height;

    /// <summary>Scenes use their close camera set-ups.</summary>
    public bool useMobileCameras;

    public bool enableInventoryBackground;

    public bool clearShaders;

    /// <summary>60 frames a second instead of 30.</summary>
    public bool runAt60;
}
