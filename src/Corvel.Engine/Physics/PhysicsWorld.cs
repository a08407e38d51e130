using System.Runtime.InteropServices;

namespace Corvel.Engine;

/// <summary>
/// The world's physics: ray and line casts against the colliders that are switched on, trigger contacts and the
/// rigid bodies' motion, both in the fixed step. Casts walk a tree of the colliders' world bounds, nearer
/// branches first, and test a collider's exact shape only when its bounds are hit nearer than the best hit so
/// far; the bounds are refreshed only after some transform or shape changed. A cast allocates nothing.
/// </summary>
public sealed class PhysicsWorld : WorldSystem
{
    private static readonly Comparison<RaycastHit> ByDistance = (a, b) => a.Distance.CompareTo(b.Distance);

    // The working lists are made with room for a level's contacts and overlaps, so that trigger steps and casts
    // make no garbage as the first contacts come.
    private readonly List<Rigidbody> bodies = new();
    private readonly List<RaycastHit> allHits = new(16);
    private readonly List<ITriggerListener> listeners = new(4);
    private readonly List<int> nearby = new(32);
    private readonly BoundsTree tree = new();
    private List<Contact> contacts = new(16);
    private List<Contact> nextContacts = new(16);
    private HashSet<long> contactKeys = new(16);
    private HashSet<long> nextContactKeys = new(16);
    private Collider[] colliders = new Collider[64];
    private Aabb[] boxes = new Aabb[64];
    private int count;
    private int syncedStamp = -1;
    private bool shapesChanged = true;
    private bool treeStale = true;
    private int refitsSinceBuild;

    public PhysicsWorld(World world) : base(world)
    {
    }

    /// <summary>Last, so that creating it on first use inside a phase never moves a system that is running.</summary>
    public override int Order => int.MaxValue;

    /// <summary>The acceleration of bodies that use gravity, world units per second squared.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>The colliders that queries see now.</summary>
    public int ColliderCount => count;

    /// <summary>The nearest hit along the ray within <paramref name="maxDistance"/> on the layers of <paramref name="layerMask"/>.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = LayerTable.AllLayers)
    {
        hit = default;
        if (!PrepareRay(ray, ref maxDistance, out var direction)) return false;
        return Cast(ray.origin, direction, maxDistance, layerMask, null, out hit);
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = LayerTable.AllLayers) =>
        Raycast(new Ray { origin = origin, direction = direction }, out hit, maxDistance, layerMask);

    /// <summary>Every hit along the ray, nearest first, in a new array.</summary>
    public RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = LayerTable.AllLayers)
    {
        RaycastAll(ray, allHits, maxDistance, layerMask);
        var result = allHits.ToArray();
        allHits.Clear();
        return result;
    }

    /// <summary>Every hit along the ray, nearest first, into <paramref name="results"/> (cleared first); returns the count.</summary>
    public int RaycastAll(Ray ray, List<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = LayerTable.AllLayers)
    {
        results.Clear();
        if (!PrepareRay(ray, ref maxDistance, out var direction)) return 0;
        Cast(ray.origin, direction, maxDistance, layerMask, results, out _);
        // A span sort with a cached comparison allocates nothing.
        CollectionsMarshal.AsSpan(results).Sort(ByDistance);
        return results.Count;
    }

    /// <summary>The hit nearest to <paramref name="start"/> on the segment to <paramref name="end"/>.</summary>
    public bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = LayerTable.AllLayers)
    {
        var delta = end - start;
        var length = delta.Magnitude;
        hit = default;
        if (!(length > 0f)) return false;
        return Raycast(new Ray { origin = start, direction = delta / length }, out hit, length, layerMask);
    }

    /// <summary>Checks a ray's direction and length; the direction comes back of unit length.</summary>
    internal static bool PrepareRay(Ray ray, ref float maxDistance, out Vector3 direction)
    {
        direction = ray.direction;
        var sq = direction.SqrMagnitude;
        if (!(sq > 1e-20f) || !float.IsFinite(sq) || !(maxDistance >= 0f)) return false;
        if (MathF.Abs(sq - 1f) > 1e-6f) direction /= MathF.Sqrt(sq);
        return true;
    }

    internal void Register(Collider c)
    {
        if (IsRegistered(c)) return;
        if (count == colliders.Length)
        {
            Array.Resize(ref colliders, count * 2);
            Array.Resize(ref boxes, count * 2);
        }
        c.Registry = this;
        c.RegistryIndex = count;
        colliders[count] = c;
        c.RefreshBounds();
        boxes[count] = new Aabb(c.Bounds);
        count++;
        treeStale = true;
    }

    internal void Unregister(Collider c)
    {
        if (!IsRegistered(c)) return;
        var i = c.RegistryIndex;
        var last = --count;
        if (i != last)
        {
            colliders[i] = colliders[last];
            boxes[i] = boxes[last];
            colliders[i].RegistryIndex = i;
        }
        colliders[last] = null!;
        c.RegistryIndex = -1;
        c.Registry = null;
        treeStale = true;
    }

    internal void Register(Rigidbody body)
    {
        if (body.Registry == this && body.RegistryIndex >= 0 && body.RegistryIndex < bodies.Count && bodies[body.RegistryIndex] == body) return;
        body.Registry = this;
        body.RegistryIndex = bodies.Count;
        bodies.Add(body);
    }

    internal void Unregister(Rigidbody body)
    {
        var i = body.RegistryIndex;
        if (body.Registry != this || i < 0 || i >= bodies.Count || bodies[i] != body) return;
        var last = bodies.Count - 1;
        bodies[i] = bodies[last];
        bodies[i].RegistryIndex = i;
        bodies.RemoveAt(last);
        body.RegistryIndex = -1;
        body.Registry = null;
    }

    internal void MarkShapesChanged() => shapesChanged = true;

    protected internal override void FixedStep()
    {
        var dt = World.Time.FixedDeltaTime;
        var gravity = Gravity;
        for (var i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            try
            {
                body.Integrate(dt, gravity);
            }
            catch (Exception e)
            {
                World.ReportException(e, body, "FixedStep");
            }
        }
        UpdateTriggers();
    }

    private bool IsRegistered(Collider c) =>
        c.Registry == this && c.RegistryIndex >= 0 && c.RegistryIndex < count && colliders[c.RegistryIndex] == c;

    /// <summary>Brings the bounds and the tree in line with every collider that moved or changed shape since the last query.</summary>
    private void Sync()
    {
        var stamp = Transform.LastChangeStamp;
        if (stamp == syncedStamp && !shapesChanged && !treeStale) return;
        for (var i = 0; i < count; i++)
        {
            var c = colliders[i];
            if (!c.RefreshBounds()) continue;
            boxes[i] = new Aabb(c.Bounds);
            if (!treeStale) tree.Refit(boxes, i);
            // Boxes widened by many moves slow the casts; a fresh tree is cheaper by then.
            if (++refitsSinceBuild > count) treeStale = true;
        }
        if (treeStale)
        {
            tree.Build(boxes, count);
            treeStale = false;
            refitsSinceBuild = 0;
        }
        syncedStamp = stamp;
        shapesChanged = false;
    }

    private bool Cast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, List<RaycastHit>? all, out RaycastHit nearest)
    {
        nearest = default;
        Sync();
        if (tree.NodeCount == 0) return false;
        // A zero component becomes a tiny one, so that the slab products stay finite and never NaN.
        var inv = new Vector3(
            1f / (direction.x == 0f ? 1e-30f : direction.x),
            1f / (direction.y == 0f ? 1e-30f : direction.y),
            1f / (direction.z == 0f ? 1e-30f : direction.z));
        var best = maxDistance;
        var found = false;
        Span<int> stack = stackalloc int[64];
        Span<float> stackNear = stackalloc float[64];
        var sp = 0;
        if (tree[0].Box.Ray(origin, inv, best, out var rootNear))
        {
            stack[0] = 0;
            stackNear[0] = rootNear;
            sp = 1;
        }
        while (sp > 0)
        {
            sp--;
            if (stackNear[sp] > best) continue;
            var index = stack[sp];
            ref readonly var node = ref tree[index];
            if (!node.IsLeaf)
            {
                var left = index + 1;
                var right = node.Right;
                var hitLeft = tree[left].Box.Ray(origin, inv, best, out var nearLeft);
                var hitRight = tree[right].Box.Ray(origin, inv, best, out var nearRight);
                // The nearer child goes on top, so its hits can prune the farther one.
                if (hitLeft && hitRight && nearLeft < nearRight)
                {
                    Push(stack, stackNear, ref sp, right, nearRight);
                    Push(stack, stackNear, ref sp, left, nearLeft);
                }
                else
                {
                    if (hitLeft) Push(stack, stackNear, ref sp, left, nearLeft);
                    if (hitRight) Push(stack, stackNear, ref sp, right, nearRight);
                }
                continue;
            }
            foreach (var i in tree.ItemsOf(node))
            {
                if (!boxes[i].Ray(origin, inv, best, out _)) continue;
                var c = colliders[i];
                if ((layerMask & (1 << c.SceneObject.Layer)) == 0) continue;
                if (!c.RaycastWorld(origin, direction, best, out var hit)) continue;
                if (all is not null)
                {
                    all.Add(hit);
                    continue;
                }
                // Equal distances keep the first hit found.
                if (found && hit.Distance >= best) continue;
                best = hit.Distance;
                nearest = hit;
                found = true;
            }
        }
        return all is null ? found : all.Count > 0;
    }

    private static void Push(Span<int> stack, Span<float> near, ref int sp, int node, float distance)
    {
        stack[sp] = node;
        near[sp] = distance;
        sp++;
    }

    private void UpdateTriggers()
    {
        Sync();
        nextContacts.Clear();
        nextContactKeys.Clear();
        for (var i = 0; i < count; i++)
        {
            var trigger = colliders[i];
            if (!trigger.IsTrigger) continue;
            var triggerBody = trigger.AttachedRigidbody;
            nearby.Clear();
            tree.Overlapping(boxes, boxes[i], nearby);
            foreach (var j in nearby)
            {
                var other = colliders[j];
                // A pair of triggers is looked at once, from the first of the two.
                if (j == i || (other.IsTrigger && j < i) || other.SceneObject == trigger.SceneObject) continue;
                var otherBody = other.AttachedRigidbody;
                if (triggerBody is null && otherBody is null) continue;
                if (triggerBody == otherBody) continue;
                if (!ShapeMath.Overlap(trigger.WorldShape(), other.WorldShape())) continue;
                var key = PairKey(trigger, other);
                if (!nextContactKeys.Add(key)) continue;
                nextContacts.Add(new Contact(trigger, other, key));
            }
        }

        foreach (var old in contacts)
        {
            if (!nextContactKeys.Contains(old.Key)) Deliver(old, TriggerCall.Exit);
        }
        foreach (var contact in nextContacts) Deliver(contact, contactKeys.Contains(contact.Key) ? TriggerCall.Stay : TriggerCall.Enter);

        (contacts, nextContacts) = (nextContacts, contacts);
        (contactKeys, nextContactKeys) = (nextContactKeys, contactKeys);
    }

    private static long PairKey(Collider a, Collider b)
    {
        var x = a.InstanceId;
        var y = b.InstanceId;
        if (x > y) (x, y) = (y, x);
        return ((long)x << 32) | (uint)y;
    }

    private void Deliver(Contact contact, TriggerCall call)
    {
        DeliverTo(contact.Trigger, contact.Other, call);
        DeliverTo(contact.Other, contact.Trigger, call);
    }

    private void DeliverTo(Collider self, Collider other, TriggerCall call)
    {
        var target = self.SceneObject;
        if (!target.IsAlive() || !target.ActiveInHierarchy) return;
        listeners.Clear();
        target.GetComponents(listeners);
        foreach (var listener in listeners)
        {
            var component = (SceneComponent)listener;
            if (component.IsDestroyed) continue;
            try
            {
                switch (call)
                {
                    case TriggerCall.Enter: listener.OnTriggerEnter(other); break;
                    case TriggerCall.Stay: listener.OnTriggerStay(other); break;
                    default: listener.OnTriggerExit(other); break;
                }
            }
            catch (Exception e)
            {
                World.ReportException(e, component, "OnTrigger" + call);
            }
        }
        listeners.Clear();
    }

    private enum TriggerCall
    {
        Enter,
        Stay,
        Exit,
    }

    private readonly record struct Contact(Collider Trigger, Collider Other, long Key);
}
