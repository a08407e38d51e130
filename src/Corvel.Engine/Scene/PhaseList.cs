namespace Corvel.Engine;

/// <summary>
/// The components that take one per-frame step, kept sorted by (execution order, creation order). Changes made
/// while the list runs are applied when the run ends, so a step never skips or repeats a component.
/// </summary>
internal sealed class PhaseList
{
    // Room for a level's worth of members from the start, so that components starting after a load add no garbage.
    private readonly List<Entry> entries = new(64);
    private readonly List<SceneComponent> pendingAdds = new(16);
    private int running;
    private bool hasHoles;

    public int Count => entries.Count - (hasHoles ? entries.Count(e => e.Component is null) : 0) + pendingAdds.Count;

    public void Add(SceneComponent c, long key)
    {
        if (running > 0)
        {
            pendingAdds.Add(c);
            return;
        }
        Insert(c, key);
    }

    public void Remove(SceneComponent c, long key)
    {
        var pendingIndex = pendingAdds.IndexOf(c);
        if (pendingIndex >= 0)
        {
            pendingAdds.RemoveAt(pendingIndex);
            return;
        }
        var i = Find(c, key);
        if (i < 0) return;
        if (running > 0)
        {
            entries[i] = new Entry(key, null);
            hasHoles = true;
        }
        else
        {
            entries.RemoveAt(i);
        }
    }

    /// <summary>Calls <paramref name="step"/> on each member in order.</summary>
    public void Run<TStep>(ref TStep step) where TStep : struct, IComponentStep
    {
        running++;
        try
        {
            for (var i = 0; i < entries.Count; i++)
            {
                var c = entries[i].Component;
                if (c is not null) step.Invoke(c);
            }
        }
        finally
        {
            running--;
            if (running == 0) Settle();
        }
    }

    /// <summary>Re-sorts after execution orders changed.</summary>
    public void Rekey(Func<SceneComponent, long> keyOf)
    {
        Settle();
        var members = entries.Select(e => e.Component!).ToList();
        entries.Clear();
        foreach (var c in members) Insert(c, keyOf(c));
    }

    public void Clear()
    {
        entries.Clear();
        pendingAdds.Clear();
        hasHoles = false;
    }

    private void Settle()
    {
        if (hasHoles)
        {
            entries.RemoveAll(static e => e.Component is null);
            hasHoles = false;
        }
        if (pendingAdds.Count == 0) return;
        foreach (var c in pendingAdds) Insert(c, c.World.KeyOf(c));
        pendingAdds.Clear();
    }

    private void Insert(SceneComponent c, long key) => entries.Insert(LowerBound(key), new Entry(key, c));

    private int Find(SceneComponent c, long key)
    {
        for (var i = LowerBound(key); i < entries.Count && entries[i].Key == key; i++)
        {
            if (ReferenceEquals(entries[i].Component, c)) return i;
        }
        return -1;
    }

    /// <summary>The first index whose key is not below <paramref name="key"/>.</summary>
    private int LowerBound(long key)
    {
        var lo = 0;
        var hi = entries.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (entries[mid].Key < key) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    private readonly record struct Entry(long Key, SceneComponent? Component);
}

/// <summary>One lifecycle step, as a struct so that running a phase allocates nothing.</summary>
internal interface IComponentStep
{
    void Invoke(SceneComponent c);
}
