namespace Corvel.Engine;

/// <summary>A component an engine system steps each frame; the system keeps its place in its list.</summary>
internal interface IRegisteredComponent
{
    int RegistryIndex { get; set; }
}

/// <summary>
/// The enabled components one system steps, in the order they were enabled. Removal during a run leaves a hole
/// that the next run closes, so a step may enable or disable components without skipping or repeating one.
/// </summary>
internal sealed class ComponentRegistry<T> where T : class, IRegisteredComponent
{
    private readonly List<T?> items = new();
    private int holes;

    public int Count => items.Count - holes;

    public void Add(T item)
    {
        // The index alone does not tell: a copied component carries its template's.
        if (Contains(item)) return;
        item.RegistryIndex = items.Count;
        items.Add(item);
    }

    public void Remove(T item)
    {
        if (!Contains(item)) return;
        items[item.RegistryIndex] = null;
        item.RegistryIndex = -1;
        holes++;
    }

    /// <summary>The number of slots to walk with <see cref="At"/>; items added meanwhile wait for the next run.</summary>
    public int BeginRun()
    {
        if (holes > 0) Compact();
        return items.Count;
    }

    /// <summary>The item in a slot, or null when it was removed during this run.</summary>
    public T? At(int slot) => items[slot];

    private bool Contains(T item)
    {
        var i = item.RegistryIndex;
        return i >= 0 && i < items.Count && ReferenceEquals(items[i], item);
    }

    private void Compact()
    {
        var w = 0;
        for (var r = 0; r < items.Count; r++)
        {
            var item = items[r];
            if (item is null) continue;
            item.RegistryIndex = w;
            items[w++] = item;
        }
        items.RemoveRange(w, items.Count - w);
        holes = 0;
    }
}
