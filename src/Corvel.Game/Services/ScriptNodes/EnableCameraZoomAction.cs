using Corvel.Engine;

namespace Corvel.Game.Services.ScriptNodes;

/// <summary>Switches pinch zoom and double-tap focus on or off for every camera rig.</summary>
[FriendlyName("Enable Camera Zoom"), NodeCategory(ScriptNodeCategory.Actions)]
public sealed class EnableCameraZoomAction : ScriptNode
{
    public bool Out => true;

    [FriendlyName("In")]
    public void In(bool Enable) => CameraController.SetZoomEnabled(Enable);
}
