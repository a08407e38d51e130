namespace Corvel.Engine;

/// <summary>
/// A bounding-volume tree over the registry's collider boxes: each node holds the box around its subtree, a leaf
/// up to four colliders. Built by splitting at the median along the widest spread of centres; a collider that
/// moves widens the boxes on its path to the root, and the registry rebuilds the tree once many have moved.
/// </summary>
internal sealed class BoundsTree
{
    private const int LeafSize = 4;

    private readonly Comparison<int>[] byCentre;
    // Room for as many colliders as the registry makes room for at first, so that colliders switched on in play
    // rebuild the tree in place.
    private const int InitialItems = 64;

    private Aabb[] sortBoxes = [];
    private Node[] nodes = new Node[2 * InitialItems];
    private int[] items = new int[InitialItems];
    private int[] leafOf = new int[InitialItems];
    private int nodeCount;

    public BoundsTree()
    {
        byCentre = new Comparison<int>[3];
        for (var axis = 0; axis < 3; axis++)
        {
            var a = axis;
            byCentre[axis] = (x, y) => sortBoxes[x].Center(a).CompareTo(sortBoxes[y].Center(a));
        }
    }

    public int NodeCount => nodeCount;

    public ref readonly Node this[int index] => ref nodes[index];

    public ReadOnlySpan<int> ItemsOf(in Node leaf) => items.AsSpan(leaf.First, leaf.Count);

    public void Build(Aabb[] boxes, int count)
    {
        // Grown in steps, so that colliders switched on one at a time in play do not make new arrays each time.
        if (items.Length < count)
        {
            items = new int[Math.Max(count, items.Length * 2)];
            leafOf = new int[items.Length];
        }
        if (nodes.Length < 2 * count) nodes = new Node[Math.Max(2 * count, nodes.Length * 2)];
        for (var i = 0; i < count; i++) items[i] = i;
        nodeCount = 0;
        sortBoxes = boxes;
        if (count > 0) BuildNode(boxes, 0, count, -1);
        sortBoxes = [];
    }

    /// <summary>Takes in the new box of one item by re-deriving the boxes on its path to the root.</summary>
    public void Refit(Aabb[] boxes, int item)
    {
        var node = leafOf[item];
        ref var leaf = ref nodes[node];
        var box = Aabb.Empty;
        foreach (var i in items.AsSpan(leaf.First, leaf.Count)) box.Encapsulate(boxes[i]);
        leaf.Box = box;
        for (var p = leaf.Parent; p >= 0; p = nodes[p].Parent)
        {
            box = nodes[p + 1].Box;
            box.Encapsulate(nodes[nodes[p].Right].Box);
            nodes[p].Box = box;
        }
    }

    /// <summary>Appends the items whose boxes overlap <paramref name="box"/>.</summary>
    public void Overlapping(Aabb[] boxes, in Aabb box, List<int> into)
    {
        if (nodeCount == 0) return;
        Span<int> stack = stackalloc int[64];
        var sp = 0;
        stack[sp++] = 0;
        while (sp > 0)
        {
            var index = stack[--sp];
            ref readonly var node = ref nodes[index];
            if (!node.Box.Overlaps(box)) continue;
            if (node.IsLeaf)
            {
                foreach (var i in items.AsSpan(node.First, node.Count))
                {
                    if (boxes[i].Overlaps(box)) into.Add(i);
                }
                continue;
            }
            stack[sp++] = node.Right;
            stack[sp++] = index + 1;
        }
    }

    private int BuildNode(Aabb[] boxes, int start, int end, int parent)
    {
        var index = nodeCount++;
        var box = Aabb.Empty;
        var centres = Aabb.Empty;
        for (var i = start; i < end; i++)
        {
            ref readonly var b = ref boxes[items[i]];
            box.Encapsulate(b);
            var c = new Aabb { MinX = b.Center(0), MinY = b.Center(1), MinZ = b.Center(2), MaxX = b.Center(0), MaxY = b.Center(1), MaxZ = b.Center(2) };
            centres.Encapsulate(c);
        }
        if (end - start <= LeafSize)
        {
            nodes[index] = new Node { Box = box, Parent = parent, First = start, Count = end - start };
            for (var i = start; i < end; i++) leafOf[items[i]] = index;
            return index;
        }
        float sx = centres.MaxX - centres.MinX, sy = centres.MaxY - centres.MinY, sz = centres.MaxZ - centres.MinZ;
        var axis = sx >= sy && sx >= sz ? 0 : sy >= sz ? 1 : 2;
        items.AsSpan(start, end - start).Sort(byCentre[axis]);
        var mid = (start + end) / 2;
        BuildNode(boxes, start, mid, index); // the left child always follows its parent
        var right = BuildNode(boxes, mid, end, index);
        nodes[index] = new Node { Box = box, Parent = parent, Right = right };
        return index;
    }

    internal struct Node
    {
        public Aabb Box;
        public int Parent;

        /// <summary>The right child of an inner node; its left child is the next node.</summary>
        public int Right;

        public int First;
        public int Count;

        public readonly bool IsLeaf => Count > 0;
    }
}
