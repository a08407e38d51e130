using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// A puzzle item through which the player collects the inventory item on the same object: a tap (acted on at
/// release, wherever the finger then is) plays the optional pickup clip, then gives the item with its found-item
/// dialog, hides the pickup and marks it solved. <see cref="MessageDismissed"/> follows when the player has read
/// the dialog.
/// </summary>
public class InventoryItemPickup : PuzzleItemBase
{
    public delegate void PickupMessageDismissed(object sender, EventArgs e);

    /// <summary>Designer-set: a clip of the object's animation played before the item is given; may be empty.</summary>
    public AnimationClip? PickupAnimation;

    /// <summary>Set while the pickup clip plays.</summary>
    public bool AddToInventoryAfterAnimation;

    public event PickupMessageDismissed? MessageDismissed;

    // Made at creation: a pickup is picked up once, and that should make nothing.
    protected FoundInventoryHud.DismissedDelegate? inventoryDismissed;

    protected override void OnCreate() => inventoryDismissed = OnInventoryDismissed;

    public void TouchStart(ControlManagerBase.TouchInfo touch)
    {
    }

    public void TouchEnd(ControlManagerBase.TouchInfo touch)
    {
        if (PickupAnimation is null)
        {
            AddToInventory();
            return;
        }
        if (ObjectAnimation() is not { } animation) return;
        animation.Rewind(PickupAnimation.Name);
        animation.Play(PickupAnimation.Name);
        AddToInventoryAfterAnimation = true;
    }

    protected override void Update()
    {
        if (!AddToInventoryAfterAnimation || ObjectAnimation() is not { } animation || animation.IsAnyPlaying) return;
        AddToInventoryAfterAnimation = false;
        AddToInventory();
    }

    /// <summary>Gives the item (no dialog when it is held already), hides the pickup and marks it solved.</summary>
    public virtual void AddToInventory()
    {
        ItemHere()?.AddToInventory(inventoryDismissed ??= OnInventoryDismissed, false);
        Saver()?.SetVisibility(false);
        SetState(PuzzleStates.Hidden);
        ItemSolved();
    }

    protected void OnInventoryDismissed() => MessageDismissed?.Invoke(this, EventArgs.Empty);

    protected InventoryItem? ItemHere()
    {
        var item = GetComponent<InventoryItem>();
        if (item is null) KLDebug.Assert(false, "InventoryItemPickup - no InventoryItem on " + Name, SceneObject);
        return item;
    }

    private VisibilitySaver? Saver()
    {
        var saver = GetComponent<VisibilitySaver>();
        if (saver is null) KLDebug.Assert(false, "InventoryItemPickup - no VisibilitySaver on " + Name, SceneObject);
        return saver;
    }

    private Animation? ObjectAnimation()
    {
        var animation = GetComponent<Animation>();
        // Asked every frame of the pickup clip, so the text is built only when it is missing.
        if (animation is null) KLDebug.Assert(false, "InventoryItemPickup - Animation component null on " + Name, SceneObject);
        return animation;
    }
}
