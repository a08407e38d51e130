using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// Where the player drops an inventory item: a keyhole, a slot, a socket, a hand. It does not judge the item: it
/// reports the drop to the level graph, tells the inventory which items it would take, and is marked solved by the
/// graph once the graph has accepted one. A plain touch may raise a graph event, show a message, or go back to
/// the camera; with neither a message nor a locked-touch listener, ordinary touches pass through it.
/// </summary>
public class PuzzleItemReceiveInventory : PuzzleItemBase
{
    public delegate void ItemReceivedEvent(SceneObject item);

    public delegate void OnTouch(object sender, EventArgs e);

    /// <summary>Designer-set: the inventory items this receiver takes.</summary>
    public List<InventoryItem?> ValidItems = new();

    /// <summary>Designer-set: when not empty, a valid item must also be in this state.</summary>
    public string ValidItemState = "";

    /// <summary>Designer-set: text key of the message shown when a touch ends on the receiver.</summary>
    [TextKey]
    public string TouchMessage = "";

    public TouchInterface? TouchInt;

    public event ItemReceivedEvent? OnItemReceived;

    public event OnTouch? TouchEvent;

    protected override void Start()
    {
        base.Start();
        TouchInt = GetComponent<TouchInterface>();
        KLDebug.Assert(ValidItems.Count > 0, "PuzzleItemReceiveInventory - Valid items is empty on: " + Name, SceneObject);
        KLDebug.Assert(!ValidItems.Exists(item => !item.IsAlive()), "PuzzleItemReceiveInventory - Valid items contains null element on: " + Name, SceneObject);
    }

    /// <summary>The inventory drops an item here, whatever the item and whatever the receiver's state.</summary>
    public virtual void ReceiveItem(SceneObject item, Vector3 screenPosition) => OnItemReceived?.Invoke(item);

    /// <summary>Whether the item counts as a valid drop here (the hit test has already found the receiver usable on this face).</summary>
    public bool TakesItem(InventoryItem? item) =>
        item is not null && ValidItems.Contains(item) && (string.IsNullOrEmpty(ValidItemState) || ValidItemState == item.CurrentState);

    /// <summary>The level graph has accepted a received item.</summary>
    public void SetSolved() => ItemSolved();

    public override bool ShouldAllowTouch(Ray touchRay, TouchType type)
    {
        if (type is not (TouchType.Dragged or TouchType.Drop) && string.IsNullOrEmpty(TouchMessage) && !HasInactiveTouchEvent()) return false;
        return base.ShouldAllowTouch(touchRay, type);
    }

    public virtual void TouchStart(ControlManagerBase.TouchInfo touch)
    {
        TouchEvent?.Invoke(this, EventArgs.Empty);
        if (string.IsNullOrEmpty(TouchMessage)) HandToCamera(touch);
    }

    /// <summary>A finger that slides off the receiver goes back to the camera.</summary>
    public virtual void TouchMove(ControlManagerBase.TouchInfo touch)
    {
        if (!IsOverMe(touch)) HandToCamera(touch);
    }

    public virtual void TouchEnd(ControlManagerBase.TouchInfo touch)
    {
        if (string.IsNullOrEmpty(TouchMessage) || !IsOverMe(touch)) return;
        HudManager.Instance.Live()?.DoMessageBox(TouchMessage, null, 0f, MessageBox.BoxPosition.Bottom);
    }

    private void HandToCamera(ControlManagerBase.TouchInfo touch)
    {
        if (TouchInt.Live() is { } own && Corvel.Instance.Live()?.GetCameraTouchInterface().Live() is { } camera) own.ReassignTouch(touch, camera);
    }

    private bool IsOverMe(ControlManagerBase.TouchInfo touch)
    {
        if (World.Cameras.Main is not { } camera || GetComponent<Collider>() is not { } own) return false;
        return own.Raycast(camera.ScreenPointToRay(touch.pixelPosition), out _, float.PositiveInfinity);
    }
}
