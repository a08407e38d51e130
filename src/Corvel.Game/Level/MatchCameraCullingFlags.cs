using Corvel.Engine;

namespace Corvel.Game;

/// <summary>Keeps its camera's culling mask equal to another camera's.</summary>
public class MatchCameraCullingFlags : SceneComponent
{
    /// <summary>Designer-set: the camera whose culling mask is copied.</summary>
    public Camera? CameraToMatch;

    protected override void Update()
    {
        if (CameraToMatch.Live() is not { } other || GetComponent<Camera>() is not { } own) return;
        if (own.CullingMask != other.CullingMask) own.CullingMask = other.CullingMask;
    }
}
