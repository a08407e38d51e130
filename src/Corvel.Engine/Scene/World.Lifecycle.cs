using System.Buffers;

namespace Corvel.Engine;

/// <summary>
/// The component lifecycle: create, enable, start, the per-frame steps, disable and destroy, kept in line with
/// each component's switch, its object's activity and its scene.
/// </summary>
public sealed partial class World
{
    private readonly List<SceneComponent> startQueue = new();
    private readonly List<List<SceneObject>> objectLists = new();
    private int objectListsInUse;
    private int componentCounter;

    /// <summary>While above 0, no component gets lifecycle calls (an object tree is being copied).</summary>
    internal int LifecycleSuspended { get; set; }

    /// <summary>Tells every live component that the application went to the background or came back.</summary>
    public void SetApplicationPaused(bool paused)
    {
        foreach (var scene in Scenes.SearchedScenes().ToList())
        {
            foreach (var root in scene.RootObjects.ToList())
            {
                foreach (var c in root.GetComponentsInChildren<SceneComponent>())
                {
                    if (c.State == LifecycleState.New || c.IsDestroyed) continue;
                    Guard(c, "OnApplicationPause", paused, static (x, a) => x.CallOnApplicationPause(a));
                }
            }
        }
    }

    internal int NextComponentIndex() => componentCounter++;

    /// <summary>Brings a component's lifecycle in line with its switch, its object's activity and its scene.</summary>
    internal void RefreshComponent(SceneComponent c)
    {
        if (c is Transform) return;
        var obj = c.SceneObject;
        var live = !c.IsDestroyed && c.State != LifecycleState.Dying && !obj.Dying && obj.ActiveInHierarchy
            && obj.Scene.RunsLifecycle && LifecycleSuspended == 0;
        if (!live)
        {
            if (c.EnabledNow) DisableNow(c);
            return;
        }
        if (c.State == LifecycleState.New)
        {
            c.State = LifecycleState.Created;
            Guard(c, "OnCreate", static x => x.CallOnCreate());
            // OnCreate may have enabled, disabled or destroyed it, or its object.
            if (c.IsDestroyed || c.State != LifecycleState.Created || !obj.ActiveInHierarchy) return;
        }
        if (c.Enabled && !c.EnabledNow)
        {
            var started = c.State == LifecycleState.Stopped;
            c.State = started ? LifecycleState.Running : LifecycleState.Starting;
            Guard(c, "OnEnable", static x => x.CallOnEnable());
            if (!c.EnabledNow) return;
            // One switched off and on again before its start may be queued twice; the start step skips the second.
            if (started) Register(c);
            else startQueue.Add(c);
        }
        else if (!c.Enabled && c.EnabledNow)
        {
            DisableNow(c);
        }
    }

    /// <summary>Re-derives the active-in-hierarchy flags under <paramref name="obj"/> and runs the enable/disable steps.</summary>
    internal void RefreshActivation(SceneObject obj)
    {
        var parent = obj.Parent;
        var now = obj.ActiveSelf && !obj.IsDestroyed && (parent is null || parent.ActiveInHierarchy);
        if (now == obj.ActiveInHierarchy) return;
        var changed = RentObjectList();
        try
        {
            SetActiveInHierarchy(obj, now, changed);
            foreach (var o in changed) RefreshComponentsOf(o, stopRoutines: !now);
        }
        finally
        {
            ReturnObjectList(changed);
        }
    }

    /// <summary>Creates and enables every active component of a freshly built scene, parents first.</summary>
    internal void ActivateScene(Scene scene)
    {
        var objects = new List<SceneObject>();
        foreach (var root in scene.RootObjects.ToArray()) CollectTree(root, objects);
        ActivateObjects(objects);
    }

    internal void ActivateTree(SceneObject root)
    {
        var objects = RentObjectList();
        try
        {
            CollectTree(root, objects);
            ActivateObjects(objects);
        }
        finally
        {
            ReturnObjectList(objects);
        }
    }

    private void ActivateObjects(List<SceneObject> objects)
    {
        foreach (var o in objects)
        {
            if (!o.ActiveInHierarchy || o.IsDestroyed) continue;
            RefreshComponentsOf(o, stopRoutines: false);
        }
    }

    /// <summary>Refreshes the components the object has now; those its steps add or remove meanwhile are left alone.</summary>
    private void RefreshComponentsOf(SceneObject o, bool stopRoutines) => ForEachComponentOf(o, stopRoutines
        ? static (world, c) =>
        {
            world.Routines.StopAll(c);
            world.RefreshComponent(c);
        }
        : static (world, c) => world.RefreshComponent(c));

    /// <summary>Calls <paramref name="step"/> on each component the object has now, whatever the steps add or remove meanwhile.</summary>
    private void ForEachComponentOf(SceneObject o, Action<World, SceneComponent> step)
    {
        var components = o.Components;
        var count = components.Count;
        var snapshot = ArrayPool<SceneComponent>.Shared.Rent(count);
        try
        {
            for (var i = 0; i < count; i++) snapshot[i] = components[i];
            for (var i = 0; i < count; i++) step(this, snapshot[i]);
        }
        finally
        {
            Array.Clear(snapshot, 0, count);
            ArrayPool<SceneComponent>.Shared.Return(snapshot);
        }
    }

    // Object lists for the walks above, one per walk under way: a component's enable step may switch other objects
    // on or off, which walks again inside the first walk. Kept, so that switching objects makes no garbage.
    private List<SceneObject> RentObjectList()
    {
        if (objectListsInUse == objectLists.Count) objectLists.Add(new List<SceneObject>());
        return objectLists[objectListsInUse++];
    }

    private void ReturnObjectList(List<SceneObject> list)
    {
        list.Clear();
        objectListsInUse--;
    }

    /// <summary>Runs the disable step; the component goes to <paramref name="dying"/> first when its destruction
    /// is under way, so that nothing its disable step does enables it again.</summary>
    private void DisableNow(SceneComponent c, bool dying = false)
    {
        var wasRunning = c.State == LifecycleState.Running;
        c.State = dying ? LifecycleState.Dying : wasRunning ? LifecycleState.Stopped : LifecycleState.Created;
        if (wasRunning) Unregister(c);
        Guard(c, "OnDisable", static x => x.CallOnDisable());
    }

    private void RunStarts()
    {
        for (var i = 0; i < startQueue.Count; i++)
        {
            var c = startQueue[i];
            if (c.State != LifecycleState.Starting || c.IsDestroyed) continue;
            c.State = LifecycleState.Running;
            Guard(c, "Start", static x => x.CallStart());
            if (c.State == LifecycleState.Running && !c.IsDestroyed) Register(c);
        }
        startQueue.Clear();
    }

    private void Register(SceneComponent c)
    {
        var steps = c.TypeInfo.Steps;
        if (steps == LifecycleStep.None) return;
        var key = KeyOf(c);
        if ((steps & LifecycleStep.Update) != 0) updates.Add(c, key);
        if ((steps & LifecycleStep.FixedUpdate) != 0) fixedUpdates.Add(c, key);
        if ((steps & LifecycleStep.LateUpdate) != 0) lateUpdates.Add(c, key);
        if ((steps & LifecycleStep.OnGui) != 0) guiUpdates.Add(c, key);
    }

    private void Unregister(SceneComponent c)
    {
        var steps = c.TypeInfo.Steps;
        if (steps == LifecycleStep.None) return;
        var key = KeyOf(c);
        if ((steps & LifecycleStep.Update) != 0) updates.Remove(c, key);
        if ((steps & LifecycleStep.FixedUpdate) != 0) fixedUpdates.Remove(c, key);
        if ((steps & LifecycleStep.LateUpdate) != 0) lateUpdates.Remove(c, key);
        if ((steps & LifecycleStep.OnGui) != 0) guiUpdates.Remove(c, key);
    }

    /// <summary>Runs one lifecycle step of a component; what it throws is logged and the frame goes on.</summary>
    private void Guard(SceneComponent c, string step, Action<SceneComponent> call)
    {
        try
        {
            call(c);
        }
        catch (Exception e)
        {
            ReportException(e, c, step);
        }
    }

    private void Guard<TArg>(SceneComponent c, string step, TArg argument, Action<SceneComponent, TArg> call)
    {
        try
        {
            call(c, argument);
        }
        catch (Exception e)
        {
            ReportException(e, c, step);
        }
    }

    private static void SetActiveInHierarchy(SceneObject obj, bool active, List<SceneObject> changed)
    {
        var now = active && obj.ActiveSelf;
        if (obj.ActiveInHierarchy == now) return;
        obj.ActiveInHierarchy = now;
        changed.Add(obj);
        foreach (var child in obj.Transform.Children) SetActiveInHierarchy(child.SceneObject, now, changed);
    }

    private static void CollectTree(SceneObject obj, List<SceneObject> into)
    {
        into.Add(obj);
        foreach (var child in obj.Transform.Children) CollectTree(child.SceneObject, into);
    }

    /// <summary>Calls one per-frame step on a component, reporting what it throws.</summary>
    private readonly struct LifecycleCall(World world, LifecycleStep step) : IComponentStep
    {
        public void Invoke(SceneComponent c)
        {
            try
            {
                switch (step)
                {
                    case LifecycleStep.Update: c.CallUpdate(); break;
                    case LifecycleStep.FixedUpdate: c.CallFixedUpdate(); break;
                    case LifecycleStep.LateUpdate: c.CallLateUpdate(); break;
                    case LifecycleStep.OnGui: c.CallOnGui(); break;
                }
            }
            catch (Exception e)
            {
                world.ReportException(e, c, step.ToString());
            }
        }
    }
}
