using Corvel.Engine;

namespace Corvel.Game.Services.ScriptNodes;

/// <summary>Tells the level graphs of each touch that reached the puzzle item of its object while the item could not take it.</summary>
[FriendlyName("Locked Touch"), NodeCategory(ScriptNodeCategory.Events)]
public class LockedTouchEvent : EventNode
{
    public delegate void GraphEventHandler(object sender, EventArgs e);

    public event GraphEventHandler? LockedTouchEventList;

    protected override void Start()
    {
        if (GetComponent<PuzzleItemBase>() is not { } item)
        {
            KLDebug.Assert(false, "Failed to find PuzzleItemBase on object " + Name);
            return;
        }
        item.LockedTouchEventHandler += OnLockedTouch;
    }

    public void OnLockedTouch(object sender, EventArgs e) => LockedTouchEventList?.Invoke(this, EventArgs.Empty);
}
