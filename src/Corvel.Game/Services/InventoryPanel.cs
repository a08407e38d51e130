using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The HUD's inventory strip, as far as the HUD forwards to it: its entries in held order, which of them flash,
/// and whether it is shown. The slot widgets, scrolling and dragging come with the strip itself.
/// </summary>
public class InventoryPanel : SceneComponent
{
    /// <summary>The entries, in held order.</summary>
    public List<ItemSlot> Items = new();

    /// <summary>Whether the strip is shown.</summary>
    public bool Shown = true;

    public void AddInventoryItem(string name, Texture? iconTexture) => Items.Add(new ItemSlot { name = name, IconTexture = iconTexture });

    public void RemoveFromInventory(string name) => Items.RemoveAll(slot => slot.name == name);

    public void Clear() => Items.Clear();

    /// <summary>Flashes the entries of that item; none stops every entry's flash.</summary>
    public void FlashItem(string? name)
    {
        foreach (var slot in Items) slot.Flashing = name is not null && slot.name == name;
    }

    public void SetShown(bool shown)
    {
        Shown = shown;
        SceneObject.SetActive(shown);
    }

    /// <summary>One strip entry.</summary>
    public class ItemSlot
    {
        public Texture? IconTexture;

        /// <summary>The item's scene-object name.</summary>
        public string name = "";

        public bool Flashing;
    }
}
