using Corvel.Engine;

namespace Corvel.Game.Services.ScriptNodes;

/// <summary>Clears each target item's solved flag without an event, so that it can be solved, and heard, again.</summary>
[FriendlyName("Set Item Unsolved"), NodeCategory(ScriptNodeCategory.Actions)]
public sealed class SetItemUnsolved : ScriptNode
{
    public bool Out => true;

    [FriendlyName("In")]
    public void In(SceneObject?[] Target)
    {
        foreach (var target in Target ?? [])
        {
            PuzzleItems.Of(target)?.ResetPuzzle();
        }
    }
}
