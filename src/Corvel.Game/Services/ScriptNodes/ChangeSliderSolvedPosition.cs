using Corvel.Engine;

namespace Corvel.Game.Services.ScriptNodes;

/// <summary>Gives each target's linear slider a new solved position (a fraction of its travel) and lets it test it afresh.</summary>
[FriendlyName("Change Slider Solved Position"), NodeCategory(ScriptNodeCategory.Actions)]
public sealed class ChangeSliderSolvedPosition : ScriptNode
{
    public bool Out => true;

    [FriendlyName("In")]
    public void In(SceneObject?[] Target, float newPosition)
    {
        foreach (var target in Target ?? [])
        {
            if (SliderTarget.Of(target) is { } slider) slider.ChangeSolvedPosition(newPosition);
        }
    }
}
