using Corvel.Engine;

namespace Corvel.Game.Services.ScriptNodes;

/// <summary>Shows or hides one layer in a camera's view; the other layers stay as they are.</summary>
[FriendlyName("Set camera culling mask"), NodeCategory(ScriptNodeCategory.Actions)]
public sealed class SetCameraCullingMask : ScriptNode
{
    public bool Out => true;

    /// <summary>A name that is no layer is reported and changes nothing (it would otherwise stand for the last layer).</summary>
    [FriendlyName("In")]
    public void In(Camera? camera, string? layerName, bool enabled)
    {
        if (IsMissing(camera, nameof(camera))) return;
        var layer = camera!.World.Layers.NameToLayer(layerName);
        if (layer < 0)
        {
            KLDebug.Assert(false, "SetCameraCullingMask: " + layerName + " is no layer; the culling mask of " + camera.Name + " is unchanged", camera);
            return;
        }
        var bit = 1 << layer;
        camera.CullingMask = enabled ? camera.CullingMask | bit : camera.CullingMask & ~bit;
    }
}
