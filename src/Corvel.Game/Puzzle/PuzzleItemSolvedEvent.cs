using Corvel.Engine;
using Corvel.Game.Services.ScriptNodes;

namespace Corvel.Game;

/// <summary>Fired when the attached PuzzleItem is solved: the event node through which level graphs hear a puzzle item's solved event.</summary>
[FriendlyName("Puzzle Item Solved"), NodeCategory(ScriptNodeCategory.Events)]
public class PuzzleItemSolvedEvent : EventNode
{
    public delegate void GraphEventHandler(object sender, EventArgs e);

    /// <summary>Only solves after the node has started are reported.</summary>
    public event GraphEventHandler? SolvedEvent;

    protected override void Start()
    {
        if (GetComponent<PuzzleItemBase>() is not { } item)
        {
            KLDebug.Assert(false, "Failed to find PuzzleItemBase on object " + Name);
            return;
        }
        item.SolvedEventHandler += OnItemSolved;
    }

    private void OnItemSolved(object sender, EventArgs e) => SolvedEvent?.Invoke(this, EventArgs.Empty);
}
