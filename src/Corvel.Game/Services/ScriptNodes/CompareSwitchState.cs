using Corvel.Engine;

namespace Corvel.Game.Services.ScriptNodes;

/// <summary>Reads a two-position switch: <see cref="On"/> when it was switched at the last call; an object without a switch leaves the reading as it was.</summary>
[FriendlyName("Compare Switch State"), NodeCategory(ScriptNodeCategory.Conditions)]
public sealed class CompareSwitchState : ScriptNode
{
    private bool isSwitchedOn;

    public bool On => isSwitchedOn;

    public bool Off => !isSwitchedOn;

    [FriendlyName("In")]
    public void In(SceneObject? Switch)
    {
        if (Switch.Live()?.GetComponent<PuzzleItemSwitch>() is { } lever) isSwitchedOn = lever.IsSwitched;
    }
}
