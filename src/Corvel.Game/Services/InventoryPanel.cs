using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The HUD's inventory strip: the icons of the held items in held order, in a row of slots that scrolls when
/// there are more items than slots. A tap on an icon opens or closes its examine view; an icon dragged into the
/// scene shows by its opacity and a sound whether the receiver under it would take the item, and is delivered on
/// release to whatever receiver is there, right or wrong. Slots forward their clicks and drags here; the drag
/// image follows the finger through the toolkit.
/// </summary>
public class InventoryPanel : SceneComponent
{
    private const float InvalidDragAlpha = 0.35f;
    private const string LegacyAnimationWarning = "InventoryPanel::SetShown - Ignoring legacy animation for tutorial prototype. Refactor.";

    /// <summary>Not used: the strip shows and hides at once.</summary>
    public Animation? InventoryPanelAnim;

    /// <summary>Not used.</summary>
    public string? InventoryPanelIntroAnim;

    /// <summary>Designer-set: played when a dragged icon comes over a receiver that would take it; may be empty.</summary>
    public AudioClip? DraggedItemValidClip;

    /// <summary>Designer-set: the slot widgets in display order, each with a UI texture for its icon.</summary>
    public List<UiWidget?> Slots = new();

    /// <summary>The entries, in held order.</summary>
    public List<ItemSlot> Items = new(8);

    // Slots of items given up and slots made ahead, for the next items collected: a strip that changes as the player
    // goes makes no garbage.
    private const int SlotsMadeAhead = 8;
    private Stack<ItemSlot> spareSlots = new(8);

    /// <summary>Designer-set: the image that follows the finger while an icon is dragged.</summary>
    public UiTexture? DragTexture;

    /// <summary>Designer-set: the HUD camera, through which the drag image's place becomes a screen point.</summary>
    public Camera? HUDCam;

    /// <summary>The last value given to <see cref="SetShown"/>.</summary>
    public bool Shown;

    /// <summary>The entry being dragged, or none.</summary>
    public ItemSlot? ItemBeingDragged;

    public bool DraggedItemWasValidLastFrame;

    /// <summary>The index of the entry shown in the first slot.</summary>
    public int TopItemIndex;

    /// <summary>When the last drag began, in game time.</summary>
    public float DragStartTime;

    // A copied strip keeps slots of its own.
    protected override void OnCreate()
    {
        spareSlots = new Stack<ItemSlot>(8);
        for (var i = 0; i < SlotsMadeAhead; i++) spareSlots.Push(new ItemSlot(null, ""));
    }

    public void AddInventoryItem(string name, Texture? iconTexture)
    {
        Items.Add(spareSlots.TryPop(out var spare) ? spare.Holding(iconTexture, name) : new ItemSlot(iconTexture, name));
        UpdateWidgets();
    }

    public void RemoveFromInventory(string name)
    {
        for (var i = Items.Count - 1; i >= 0; i--)
        {
            if (Items[i].name != name) continue;
            spareSlots.Push(Items[i]);
            Items.RemoveAt(i);
        }
        UpdateWidgets();
    }

    public void Clear()
    {
        foreach (var slot in Items) spareSlots.Push(slot);
        Items.Clear();
        TopItemIndex = 0;
        UpdateWidgets();
    }

    public void SetShown(bool shown)
    {
        Shown = shown;
        SceneObject.SetActive(shown);
        World.Log.Warning(LegacyAnimationWarning, SceneObject);
    }

    /// <summary>Flashes the slots in view that show the named item; none stops the flash of every slot in view.</summary>
    public void FlashItem(string? name)
    {
        for (var i = 0; i < Slots.Count; i++)
        {
            var index = TopItemIndex + i;
            if (index >= Items.Count) break;
            if (name is not null && Items[index].name != name) continue;
            Slots[i].Live()?.GetComponent<Flash>()?.SetFlash(name is not null);
        }
    }

    // ---- the slots' own events --------------------------------------------------------------------------------

    public void InvItemClicked(SceneObject sender)
    {
        if (IsInputBlocked()) return;
        if (GetSlotForWidget(sender) is { } slot) InventoryManager.Instance.Live()?.InventoryItemClickedDialog(slot.name);
    }

    public void InvItemDragStart(SceneObject sender)
    {
        var controller = Corvel.Instance.Live();
        if (IsInputBlocked() || ControlManagerBase.Instance.Live()?.IsHijacked() == true) return;
        if (controller is not null && (controller.IsViewingInventoryItem || controller.GetMainCamControl()?.CurrentTarget.Live() is null)) return;
        DragStartTime = World.Time.Time;
        if (WidgetOf(sender) is not { } widget || GetSlotForWidget(sender) is not { } slot || DragTexture.Live() is not { } image) return;
        image.SceneObject.SetActive(true);
        image.Transform.LocalPosition = widget.Transform.LocalPosition;
        image.MainTexture = slot.IconTexture;
        if (slot.IconTexture is { } icon) image.Transform.LocalScale = new Vector3(icon.Width, icon.Height, 1f);
        ItemBeingDragged = slot;
        DraggedItemWasValidLastFrame = false;
    }

    public void InvItemDragEnd(SceneObject sender)
    {
        if (ItemBeingDragged is not { } slot) return;
        var point = DragPoint();
        ItemBeingDragged = null;
        DragTexture.Live()?.SceneObject.SetActive(false);
        InventoryManager.Instance.Live()?.InventoryItemDraggedCallback(slot.name, point);
    }

    public void InvUpPressed(SceneObject sender)
    {
        TopItemIndex = Math.Max(0, TopItemIndex - 1);
        UpdateWidgets();
    }

    public void InvDownPressed(SceneObject sender)
    {
        TopItemIndex = Math.Min(TopItemIndex + 1, Items.Count - 1);
        UpdateWidgets();
    }

    /// <summary>While an icon is dragged: is the point under it a receiver that would take the item?</summary>
    protected override void Update()
    {
        if (ItemBeingDragged is not { } slot)
        {
            if (DragTexture.Live() is { } idle && idle.SceneObject.ActiveSelf) idle.SceneObject.SetActive(false);
            return;
        }
        var valid = InventoryManager.Instance.Live()?.IsValidDropPoint(slot.name, DragPoint()) == true;
        if (DragTexture.Live() is { } image) image.Alpha = valid ? 1f : InvalidDragAlpha;
        if (valid && !DraggedItemWasValidLastFrame && DraggedItemValidClip is not null) Utils.PlayAudioClip2D(DraggedItemValidClip, 1f);
        DraggedItemWasValidLastFrame = valid;
    }

    // ---- widgets ----------------------------------------------------------------------------------------------

    public void UpdateWidgets()
    {
        if (Slots.Count >= Items.Count) TopItemIndex = 0;
        TopItemIndex = Math.Min(TopItemIndex, Math.Max(Items.Count - Slots.Count, 0));
        for (var i = 0; i < Slots.Count; i++)
        {
            if (Slots[i].Live() is not { } widget) continue;
            var index = TopItemIndex + i;
            if (index < Items.Count)
            {
                if (widget.GetComponentInChildren<UiTexture>(includeInactive: true) is { } icon) icon.MainTexture = Items[index].IconTexture;
                widget.SceneObject.SetActive(true);
            }
            else
            {
                widget.SceneObject.SetActive(false);
            }
        }
    }

    /// <summary>The entry the slot widget shows, or none for an empty slot or an object that is no slot.</summary>
    public ItemSlot? GetSlotForWidget(SceneObject? widget)
    {
        for (var i = 0; i < Slots.Count; i++)
        {
            if (Slots[i].Live() is not { } slot || !ReferenceEquals(slot.SceneObject, widget)) continue;
            var index = i + TopItemIndex;
            return index < Items.Count ? Items[index] : null;
        }
        return null;
    }

    /// <summary>The slot widget that shows the entry, or none when it is not in the strip or scrolled out of view.</summary>
    public UiWidget? GetWidgetForSlot(ItemSlot slot)
    {
        var at = Items.IndexOf(slot);
        var index = at - TopItemIndex;
        return at >= 0 && index >= 0 && index < Slots.Count ? Slots[index].Live() : null;
    }

    private UiWidget? WidgetOf(SceneObject sender)
    {
        foreach (var slot in Slots)
        {
            if (slot.Live() is { } widget && ReferenceEquals(widget.SceneObject, sender)) return widget;
        }
        return null;
    }

    /// <summary>The screen pixel under the drag image.</summary>
    private Vector3 DragPoint()
    {
        if (DragTexture.Live() is not { } image || HUDCam.Live() is not { } camera) return Vector3.Zero;
        var p = camera.WorldToScreenPoint(image.Transform.Position);
        return new Vector3(p.x, p.y, 0f);
    }

    private static bool IsInputBlocked() => Corvel.Instance.Live()?.IsInputBlocked() == true;

    /// <summary>One strip entry: the item's icon and its scene-object name.</summary>
    public sealed class ItemSlot(Texture? iconTexture, string name)
    {
        public Texture? IconTexture = iconTexture;

        public string name = name;

        /// <summary>A slot given up, made the slot of another item.</summary>
        internal ItemSlot Holding(Texture? iconTexture, string itemName)
        {
            IconTexture = iconTexture;
            name = itemName;
            return this;
        }
    }
}
