using Corvel.Engine;

namespace Corvel.Game.Services.ScriptNodes;

/// <summary>Puts each target's puzzle item into a state; an item already in it is left alone.</summary>
[FriendlyName("Set Puzzle State"), NodeCategory(ScriptNodeCategory.Actions)]
public sealed class SetPuzzleStateAction : ScriptNode
{
    public bool Out => true;

    [FriendlyName("In")]
    public void In(SceneObject?[] Target, PuzzleItemBase.PuzzleStates State)
    {
        foreach (var target in Target ?? [])
        {
            if (PuzzleItems.Of(target) is { } item) item.SetState(State);
        }
    }
}
