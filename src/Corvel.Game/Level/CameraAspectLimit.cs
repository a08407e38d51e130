using Corvel.Engine;

namespace Corvel.Game;

/// <summary>The aspect-ratio limit every camera rig carries; it is switched off in this game and only says so.</summary>
public class CameraAspectLimit : SceneComponent
{
    /// <summary>Designer-set: the camera whose aspect would be limited (no effect).</summary>
    public Camera? Cam;

    /// <summary>Designer-set: no effect.</summary>
    public bool OverrideAspect;

    /// <summary>Designer-set: no effect.</summary>
    public float OverrideAspectWidth;

    /// <summary>Designer-set: no effect.</summary>
    public float OverrideAspectHeight;

    protected override void OnCreate() => World.Log.Info("<color=red> DISABLE ASPECT RATIO LIMIT </color>");
}
