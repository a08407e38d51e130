/*
 * Keeps a component's layout tree as a flat list, each group directly followed by its contents,
 * with End pointing past them. Layout calls between BeginBuild and EndBuild append entries, and
 * EndBuild closes open groups, then measures and places everything. BeginUse must come before each
 * later event: it rewinds the cursor, and the same calls then read their rectangles back through
 * Next. Entries are structs, so each change is made on a copy and stored again.
 */
namespace Corvel.Engine;

/// <summary>
/// One component's automatic layout. The layout event records every layout call in order with its minimum size;
/// the groups are then measured bottom up and placed top down from the screen's top left corner. Every later
/// event of the pass walks the same calls again and gets their rectangles.
/// </summary>
internal sealed class GuiLayoutCache
{
    /// <summary>
    /// Gap in pixels between neighbouring controls and groups; inside a group an explicit space
    /// replaces it.
    /// </summary>
    private const float Spacing = 4f;

    private readonly List<Entry> entries = new();
    /// <summary>
    /// Indices of the groups not yet ended, innermost last; used only while building.
    /// </summary>
    private readonly List<int> open = new();
    /// <summary>
    /// The entry the next layout call of this event should match.
    /// </summary>
    private int cursor;
    private bool building;

    private enum EntryKind : byte
    {
        Control,
        Space,
        Vertical,
        Horizontal,
    }

    public void BeginBuild()
    {
        entries.Clear();
        open.Clear();
        building = true;
    }

    public void EndBuild()
    {
        // Groups left open by a step that threw or forgot to end them close here.
        for (var i = open.Count - 1; i >= 0; i--) SetEnd(open[i], entries.Count);
        open.Clear();
        building = false;
        var y = 0f;
        // Stepping by End visits only the outermost entries. They are stacked from the top at
        // their measured size, so an outermost group is not stretched to the screen.
        for (var i = 0; i < entries.Count; i = entries[i].End)
        {
            Measure(i, parentVertical: true);
            var e = entries[i];
            Place(i, new Rect(0f, y, e.MeasuredWidth, e.MeasuredHeight));
            y += e.MeasuredHeight + Spacing;
        }
    }

    /// <summary>Forgets the last layout, so that layout calls of a component with layout off get empty rectangles.</summary>
    public void Reset()
    {
        entries.Clear();
        open.Clear();
        building = false;
        cursor = 0;
    }

    public void BeginUse()
    {
        building = false;
        cursor = 0;
    }

    public Rect Control(Vector2 size, ReadOnlySpan<GuiLayoutOption> options) => Next(EntryKind.Control, size.x, size.y, 0f, options);

    public Rect Space(float pixels) => Next(EntryKind.Space, pixels, pixels, 0f, default);

    public Rect BeginGroup(bool vertical, float padding, ReadOnlySpan<GuiLayoutOption> options)
    {
        var kind = vertical ? EntryKind.Vertical : EntryKind.Horizontal;
        // Taken before Next appends the entry, so this count is the index the group is about to
        // get.
        if (building) open.Add(entries.Count);
        return Next(kind, 0f, 0f, padding, options);
    }

    public void EndGroup()
    {
        // Only the start of a group has an entry, so there is nothing to match when reading back.
        // An end without an open group is ignored.
        if (!building || open.Count == 0) return;
        SetEnd(open[^1], entries.Count);
        open.RemoveAt(open.Count - 1);
    }

    /// <summary>
    /// Appends an entry while building and returns an empty rectangle; otherwise returns the
    /// rectangle of the entry at the cursor and moves on. Size, padding and options count only
    /// while building.
    /// </summary>
    private Rect Next(EntryKind kind, float width, float height, float padding, ReadOnlySpan<GuiLayoutOption> options)
    {
        if (building)
        {
            // End starts as if the entry were empty; EndGroup or EndBuild moves it past a group's
            // contents. Controls and groups expand unless an option says otherwise.
            var e = new Entry { Kind = kind, Width = width, Height = height, Padding = padding, Expand = kind != EntryKind.Space, End = entries.Count + 1 };
            foreach (var o in options)
            {
                switch (o.Rule)
                {
                    case GuiLayoutOption.Kind.Width: e.FixedWidth = o.Value; break;
                    case GuiLayoutOption.Kind.Height: e.FixedHeight = o.Value; break;
                    case GuiLayoutOption.Kind.MinWidth: e.MinWidth = o.Value; break;
                    case GuiLayoutOption.Kind.ExpandWidth: e.Expand = o.Value != 0f; break;
                }
            }
            entries.Add(e);
            return default;
        }
        // A step that draws other controls than it laid out (a press changed its state mid-pass) gets empty
        // rectangles for the rest of this event; the next event lays it out afresh.
        if (cursor >= entries.Count || entries[cursor].Kind != kind)
        {
            cursor = entries.Count;
            return default;
        }
        return entries[cursor++].Rect;
    }

    private void SetEnd(int index, int end)
    {
        var e = entries[index];
        e.End = end;
        entries[index] = e;
    }

    /// <summary>
    /// Works out the size of an entry and all it contains. A vertical group is as wide as its
    /// widest child and as high as their sum with gaps; a row is the reverse. Two controls 20 and
    /// 30 high in a vertical group with padding 5 give 20 + 4 + 30 + 10 = 64.
    /// </summary>
    private void Measure(int index, bool parentVertical)
    {
        var e = entries[index];
        float w, h;
        switch (e.Kind)
        {
            case EntryKind.Space:
                // A space takes room only along its parent's direction.
                w = parentVertical ? 0f : e.Width;
                h = parentVertical ? e.Height : 0f;
                break;
            case EntryKind.Control:
                w = e.Width;
                h = e.Height;
                break;
            default:
                var vertical = e.Kind == EntryKind.Vertical;
                w = h = 0f;
                // Starting as true keeps a gap from going before the first child.
                var previousWasSpace = true;
                for (var c = index + 1; c < e.End; c = entries[c].End)
                {
                    Measure(c, vertical);
                    // Read after the recursive call, because a copy taken earlier would lack the
                    // measured sizes.
                    var child = entries[c];
                    var gap = previousWasSpace || child.Kind == EntryKind.Space ? 0f : Spacing;
                    previousWasSpace = child.Kind == EntryKind.Space;
                    if (vertical)
                    {
                        w = MathF.Max(w, child.MeasuredWidth);
                        h += gap + child.MeasuredHeight;
                    }
                    else
                    {
                        w += gap + child.MeasuredWidth;
                        h = MathF.Max(h, child.MeasuredHeight);
                    }
                }
                // Kept without padding, as Place compares it with the width inside the padding.
                e.ContentWidth = w;
                w += 2f * e.Padding;
                h += 2f * e.Padding;
                break;
        }
        w = MathF.Max(w, e.MinWidth);
        // A fixed width beats the minimum: a minimum of 100 with a fixed 60 gives 60.
        e.MeasuredWidth = e.FixedWidth ?? w;
        e.MeasuredHeight = e.FixedHeight ?? h;
        entries[index] = e;
    }

    /// <summary>
    /// Stores the entry's rectangle and places a group's children within it. Needs Measure to have
    /// run on the entry, and must use the same gap rule, or the children would not fill the
    /// measured size.
    /// </summary>
    private void Place(int index, Rect rect)
    {
        var e = entries[index];
        e.Rect = rect;
        entries[index] = e;
        if (e.Kind is EntryKind.Control or EntryKind.Space) return;
        var inner = new Rect(rect.x + e.Padding, rect.y + e.Padding, rect.width - 2f * e.Padding, rect.height - 2f * e.Padding);
        var vertical = e.Kind == EntryKind.Vertical;
        var share = 0f;
        if (!vertical)
        {
            var expanders = 0;
            for (var c = index + 1; c < e.End; c = entries[c].End)
            {
                if (entries[c].Expand && entries[c].FixedWidth is null) expanders++;
            }
            // Room beyond the content is split evenly among the children that may grow. A row
            // fixed at 200 with padding 10 and two controls of 50 has 180 inside and 104 of
            // content, so each control gets 76 / 2 = 38 more and is 88 wide. Without spare room
            // the share stays 0 and nothing shrinks.
            var spare = inner.width - e.ContentWidth;
            if (expanders > 0 && spare > 0f) share = spare / expanders;
        }
        var x = inner.x;
        var y = inner.y;
        var previousWasSpace = true;
        for (var c = index + 1; c < e.End; c = entries[c].End)
        {
            var child = entries[c];
            var gap = previousWasSpace || child.Kind == EntryKind.Space ? 0f : Spacing;
            previousWasSpace = child.Kind == EntryKind.Space;
            var stretch = child.Expand && child.FixedWidth is null;
            if (vertical)
            {
                y += gap;
                // In a vertical group an expanding child takes the full inner width, even when its
                // own measured width is larger; its height stays as measured.
                Place(c, new Rect(x, y, stretch ? inner.width : child.MeasuredWidth, child.MeasuredHeight));
                y += child.MeasuredHeight;
            }
            else
            {
                x += gap;
                var width = child.MeasuredWidth + (stretch ? share : 0f);
                Place(c, new Rect(x, y, width, child.MeasuredHeight));
                x += width;
            }
        }
    }

    private struct Entry
    {
        public EntryKind Kind;
        public float Width;
        public float Height;
        public float Padding;
        public float MinWidth;
        /// <summary>
        /// Null means no option set it, so the measured size applies; a fixed width also keeps the
        /// entry from stretching.
        /// </summary>
        public float? FixedWidth;
        public float? FixedHeight;
        public bool Expand;

        /// <summary>The index after this entry and everything inside it.</summary>
        public int End;

        /// <summary>
        /// Width of a group's children and gaps without padding; stays 0 for controls and spaces.
        /// </summary>
        public float ContentWidth;
        public float MeasuredWidth;
        public float MeasuredHeight;
        public Rect Rect;
    }
}
