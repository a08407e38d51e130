using Corvel.Engine;

namespace Corvel.Game.Services.ScriptNodes;

/// <summary>How the puzzle-item nodes find the item on a target.</summary>
internal static class PuzzleItems
{
    /// <summary>The target's puzzle item; none, silently, for a missing target, and reported for one without an item.</summary>
    public static PuzzleItemBase? Of(SceneObject? target)
    {
        if (target.Live() is not { } obj) return null;
        var item = obj.GetComponent<PuzzleItemBase>();
        // Both puzzle-item nodes have always shared this text.
        if (item is null) KLDebug.Assert(false, "No PuzzleItem in target of UnlockPuzzleAction (" + obj.Name + ")", obj);
        return item;
    }
}
