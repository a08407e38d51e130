using Corvel.Engine;

namespace Corvel.Game.Services.ScriptNodes;

/// <summary>Moves each target (and, as its layer saver says, its descendants) to a layer by name, which is saved.</summary>
[FriendlyName("MoveHeirarchyToLayer"), NodeCategory(ScriptNodeCategory.Actions)]
public sealed class MoveHeirarchyToLayerAction : ScriptNode
{
    public bool Out => true;

    [FriendlyName("In")]
    public void In(SceneObject?[] Target, string layer)
    {
        foreach (var entry in Target ?? [])
        {
            if (entry.Live() is not { } target) continue;
            var saver = target.GetComponent<LayerSaver>();
            if (saver is null) KLDebug.Assert(false, "Failed to find layersaver on " + target.Name, target);
            saver?.SetLayer(layer);
        }
    }
}
