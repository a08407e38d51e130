using Corvel.Engine;

namespace Corvel.Game.Services.ScriptNodes;

/// <summary>Sends each target's linear slider on a forced run towards a fraction of its travel, ending any drag of it.</summary>
[FriendlyName("Force Slider Move"), NodeCategory(ScriptNodeCategory.Actions)]
public sealed class ForceSliderMoveAction : ScriptNode
{
    public bool Out => true;

    [FriendlyName("In")]
    public void In(SceneObject?[] Target, float newPosition)
    {
        foreach (var target in Target ?? [])
        {
            if (SliderTarget.Of(target) is { } slider) slider.StartAutoMove(newPosition);
        }
    }
}
