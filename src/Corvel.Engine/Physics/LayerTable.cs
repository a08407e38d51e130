namespace Corvel.Engine;

/// <summary>
/// The world's 32 named layers. A layer mask is a 32-bit int with bit i set for layer i. The layers the game
/// relies on are named from the start; a test may rename or clear any of them to build a scene without it.
/// </summary>
public sealed class LayerTable
{
    public const int Count = 32;
    public const int Default = 0;
    public const int MainObject = 8;
    public const int Inventory = 9;
    public const int InventoryHidden = 10;
    public const int Collision = 11;
    public const int Hud = 12;
    public const int LabHidden = 13;
    public const int LabBench = 14;
    public const int Hologram0 = 15;
    public const int Hologram1 = 16;

    /// <summary>Every layer.</summary>
    public const int AllLayers = ~0;

    private readonly string[] names = new string[Count];

    public LayerTable()
    {
        Array.Fill(names, "");
        names[Default] = "Default";
        names[MainObject] = "MainObject";
        names[Inventory] = "Inventory";
        names[InventoryHidden] = "InventoryHidden";
        names[Collision] = "Collision";
        names[Hud] = "HUD";
        names[LabHidden] = "LabHidden";
        names[LabBench] = "Lab_Bench";
        names[Hologram0] = "Hologram_0";
        names[Hologram1] = "Hologram_1";
    }

    /// <summary>The index of the layer with exactly this name, or -1 when no layer has it.</summary>
    public int NameToLayer(string? name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (var i = 0; i < Count; i++)
        {
            if (string.Equals(names[i], name, StringComparison.Ordinal)) return i;
        }
        return -1;
    }

    /// <summary>The layer's name; "" for an unnamed layer or an index outside 0 to 31.</summary>
    public string LayerToName(int layer) => layer is >= 0 and < Count ? names[layer] : "";

    /// <summary>The mask of the named layers; names that are no layer add nothing.</summary>
    public int GetMask(params string[] layerNames)
    {
        var mask = 0;
        foreach (var name in layerNames)
        {
            var layer = NameToLayer(name);
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }

    /// <summary>Names a layer; null or "" leaves it unnamed.</summary>
    public void SetName(int layer, string? name)
    {
        if (layer is < 0 or >= Count) throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer is 0 to 31.");
        names[layer] = name ?? "";
    }
}
