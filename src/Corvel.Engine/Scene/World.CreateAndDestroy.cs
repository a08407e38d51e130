/*
 * Destroys objects, components and assets, and hands copying to ObjectCloner. Destroy only records
 * a target, in the queue or with a due time; RunDestructions moves the due ones into the queue and
 * empties it through DestroyImmediate. That picks the route by kind: whole trees go through
 * DestroyObjectsNow, single components through DestroyComponentNow, and other targets are just
 * marked. Component callbacks run in the middle of this and may destroy or switch more, so states
 * and flags are set before the calls they must guard.
 */
namespace Corvel.Engine;

/// <summary>Copying object trees and destroying objects, components and assets, now or at the end of the frame.</summary>
public sealed partial class World
{
    /// <summary>
    /// Rejects a target queued twice, while destroyOrder keeps the order of the requests, which a
    /// hash set does not promise. Both are filled and cleared together.
    /// </summary>
    private readonly HashSet<EngineObject> destroyQueue = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineObject> destroyOrder = new();
    private readonly List<EngineObject> destroyBatch = new();
    /// <summary>
    /// A target may be listed more than once; the earliest due entry destroys it and the later ones
    /// are then ignored by Destroy.
    /// </summary>
    private readonly List<(EngineObject Target, double DueTime)> delayedDestroys = new();

    /// <summary>Destroys an object, component or asset at the end of this frame, or after a delay in scaled seconds.</summary>
    public void Destroy(EngineObject? target, float delay = 0f)
    {
        if (target is null || target.IsDestroyed) return;
        if (delay > 0f)
        {
            delayedDestroys.Add((target, Time.ScaledTimeExact + delay));
            return;
        }
        if (destroyQueue.Add(target)) destroyOrder.Add(target);
    }

    /// <summary>Destroys at once, with the normal disable and destroy steps.</summary>
    public void DestroyImmediate(EngineObject? target)
    {
        if (target is null || target.IsDestroyed) return;
        switch (target)
        {
            case SceneObject obj:
                // Rented lists work as a stack, so they must go back in reverse order, even after
                // an exception; the finally blocks see to that.
                var roots = RentObjectList();
                try
                {
                    roots.Add(obj);
                    DestroyObjectsNow(roots);
                }
                finally
                {
                    ReturnObjectList(roots);
                }
                break;
            // Must stand before the SceneComponent case, which would match a transform too.
            case Transform t:
                Log.Error($"A transform cannot be destroyed on its own; destroy '{t.Name}' instead", t);
                break;
            case SceneComponent c:
                DestroyComponentNow(c);
                break;
            default:
                target.IsDestroyed = true;
                break;
        }
    }

    public void DontDestroyOnLoad(SceneObject obj) => Scenes.DontDestroyOnLoad(obj);

    /// <summary>Copies an object tree with its components; references inside the tree point into the copy.</summary>
    public SceneObject Instantiate(SceneObject template, Transform? parent = null) =>
        ObjectCloner.Clone(this, template, parent, null, null);

    public SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        ObjectCloner.Clone(this, template, parent, position, rotation);

    /// <summary>Destroys object trees now: every component is disabled first, then every one is destroyed.</summary>
    internal void DestroyObjectsNow(IReadOnlyList<SceneObject> roots)
    {
        var objects = RentObjectList();
        try
        {
            DestroyObjectsNow(roots, objects);
        }
        finally
        {
            ReturnObjectList(objects);
        }
    }

    private void DestroyObjectsNow(IReadOnlyList<SceneObject> roots, List<SceneObject> objects)
    {
        foreach (var root in roots)
        {
            // A tree already being torn down is skipped, so a callback that destroys its own
            // object again does not start a second round.
            if (!root.IsDestroyed && !root.Dying) CollectTree(root, objects);
        }
        if (objects.Count == 0) return;
        NoteHierarchyChange();
        // All objects are flagged before the first callback, because RefreshComponent refuses to
        // enable anything on a dying object.
        foreach (var o in objects) o.Dying = true;
        foreach (var o in objects) ForEachComponentOf(o, static (world, c) =>
        {
            world.Routines.StopAll(c);
            if (c.EnabledNow) world.DisableNow(c);
        });
        foreach (var o in objects) ForEachComponentOf(o, static (world, c) =>
        {
            // A component still New never had OnCreate, so it gets no OnDestroy; one already Dying
            // is having its own destruction run.
            if (c.State is LifecycleState.New or LifecycleState.Dying || c.IsDestroyed || c is Transform) return;
            c.State = LifecycleState.Dying;
            world.Guard(c, "OnDestroy", static x => x.CallOnDestroy());
        });
        // Only the roots are unlinked, and after the callbacks, which can therefore still reach
        // the parent and the scene. Links inside the tree remain.
        foreach (var root in roots)
        {
            if (root.IsDestroyed) continue;
            var parent = root.Transform.Parent;
            if (parent is not null) root.Transform.DetachFromParentForDestroy();
            else root.Scene.RemoveRoot(root);
        }
        // Marked last, so that GetComponent still finds the siblings during the callbacks. The
        // list is read afresh, which also catches components added meanwhile.
        foreach (var o in objects)
        {
            o.IsDestroyed = true;
            o.ActiveInHierarchy = false;
            foreach (var c in o.Components) c.IsDestroyed = true;
        }
    }

    /// <summary>The end of the frame's destruction: delayed ones that fell due, then everything queued.</summary>
    private void RunDestructions()
    {
        if (delayedDestroys.Count > 0)
        {
            // Entries due within a microsecond from now count as due, so rounding in the clock
            // does not hold them back a frame.
            var now = Time.ScaledTimeExact + 1e-6;
            for (var i = 0; i < delayedDestroys.Count; i++)
            {
                if (delayedDestroys[i].DueTime > now) continue;
                Destroy(delayedDestroys[i].Target);
                // Stepping back keeps the entry that slides into this slot from being skipped:
                // with A and B both due, removing A puts B at 0, which is looked at next.
                delayedDestroys.RemoveAt(i--);
            }
        }
        // Destroying may queue more destruction (a component destroying another in its destroy step).
        while (destroyOrder.Count > 0)
        {
            // The batch is copied out and the queue cleared first, so callbacks can queue more
            // without disturbing this loop; the next pass takes those.
            destroyBatch.AddRange(destroyOrder);
            destroyOrder.Clear();
            destroyQueue.Clear();
            try
            {
                foreach (var target in destroyBatch) DestroyImmediate(target);
            }
            finally
            {
                destroyBatch.Clear();
            }
        }
    }

    private void DestroyComponentNow(SceneComponent c)
    {
        if (c.IsDestroyed || c.State == LifecycleState.Dying) return;
        // Read before DisableNow and the line after it overwrite the state.
        var created = c.State != LifecycleState.New;
        Routines.StopAll(c);
        // The object itself lives on and is not flagged, so the component's own Dying state has to
        // keep its disable step from enabling it again.
        if (c.EnabledNow) DisableNow(c, dying: true);
        c.State = LifecycleState.Dying;
        if (created) Guard(c, "OnDestroy", static x => x.CallOnDestroy());
        // Detached only after OnDestroy, which can still find the component on its object.
        c.SceneObject.Detach(c);
        c.IsDestroyed = true;
    }
}
