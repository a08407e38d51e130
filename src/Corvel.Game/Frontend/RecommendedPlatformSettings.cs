namespace Corvel.Game;

/// <summary>The graphics settings worked out for the device; these are the ones the level's camera and faces read.</summary>
public class RecommendedPlatformSettings
{
    public bool enableDepthOfField = true;

    /// <summary>Faces pick their camera limits marked for mobile cameras.</summary>
    public bool useMobileCameras;
}
