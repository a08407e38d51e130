namespace Corvel.Engine;

/// <summary>
/// One running game: its scenes, clock, routines, log, settings, resources and the engine systems (input,
/// physics, animation, audio, rendering, GUI). The host steps it frame by frame with <see cref="Step()"/>.
///
/// The frame, in order:
/// <list type="number">
/// <item>the clock advances (scaled and unscaled frame time);</item>
/// <item>systems begin the frame (input takes this frame's touches, mouse and keys);</item>
/// <item>components enabled since the last frame start (including ones added by another's start); then the
/// scene-loaded notifications of scenes loaded last frame;</item>
/// <item>zero or more fixed physics steps: each component's fixed step, then the physics systems;</item>
/// <item>each component's per-frame update, in execution order then creation order;</item>
/// <item>routines whose waits are over resume;</item>
/// <item>systems advance with the frame (animation, audio, particles);</item>
/// <item>each component's late update, after every per-frame update;</item>
/// <item>cameras render (with their image hooks), then the immediate-mode GUI pass;</item>
/// <item>objects destroyed during the frame go, delayed destructions that fell due go, finished scene loads
/// are built and enabled; systems end the frame; changed settings are written.</item>
/// </list>
/// A component step that throws is logged as an error with the component's name and the frame goes on.
/// </summary>
public sealed partial class World : IDisposable
{
    private static World? current;

    private readonly List<WorldSystem> systems = new();
    // Phases run over this copy, so a system added during a phase neither runs twice nor shifts the others.
    private WorldSystem[] systemOrder = [];
    private readonly List<SceneComponent> startQueue = new();
    private readonly PhaseList updates = new();
    private readonly PhaseList fixedUpdates = new();
    private readonly PhaseList lateUpdates = new();
    private readonly PhaseList guiUpdates = new();
    private readonly HashSet<EngineObject> destroyQueue = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineObject> destroyOrder = new();
    private readonly List<(EngineObject Target, double DueTime)> delayedDestroys = new();
    private readonly Dictionary<Type, int> executionOrders = new();
    private int componentCounter;
    private bool inFrame;
    private bool disposed;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        current?.Dispose();
        current = this;
        Log = new EngineLog(this);
        Time = new GameTime();
        App = new AppInfo(options.DataRoot ?? WorldOptions.DefaultDataRoot()) { Platform = options.Platform };
        Screen = new ScreenInfo();
        Settings = new SettingsStore(App.PersistentDataPath, Log);
        Resources = new ResourceStore();
        foreach (var folder in options.ResourceFolders) Resources.AddFolder(folder);
        AddAnimationLoaders();
        AddAudioLoaders();
        Random = options.RandomSeed is { } seed ? new RandomSource(seed) : new RandomSource();
        Messages = new MessageDispatcher(this);
        Routines = new RoutineRunner(this);
        Scenes = new SceneManager(this);
    }

    /// <summary>The running world; game code that has no component at hand reaches the engine through it.</summary>
    public static World Current => current ?? throw new InvalidOperationException("No world is running.");

    public static World? CurrentOrNull => current;

    public EngineLog Log { get; }

    public GameTime Time { get; }

    public AppInfo App { get; }

    public ScreenInfo Screen { get; }

    public SettingsStore Settings { get; }

    public ResourceStore Resources { get; }

    public SceneManager Scenes { get; }

    public RoutineRunner Routines { get; }

    /// <summary>The random source every game system draws from; tests replace it with a seeded one.</summary>
    public RandomSource Random { get; set; }

    /// <summary>
    /// Changes whenever an object is renamed, re-parented or destroyed, so that what is worked out from the
    /// hierarchy (an object's path) can be kept until it changes.
    /// </summary>
    public int HierarchyVersion { get; private set; }

    /// <summary>Set when a component step throws; tests that expect no errors check it.</summary>
    public int ExceptionCount { get; private set; }

    public bool IsDisposed => disposed;

    internal MessageDispatcher Messages { get; }

    internal PhaseList GuiComponents => guiUpdates;

    /// <summary>Replaces the GUI pass (the immediate-mode GUI installs its layout and repaint passes here).</summary>
    internal Action? GuiPass { get; set; }

    internal Scene SceneForNewObjects => Scenes.SceneForNewObjects;

    /// <summary>While above 0, no component gets lifecycle calls (an object tree is being copied).</summary>
    internal int LifecycleSuspended { get; set; }

    internal IReadOnlyList<WorldSystem> Systems => systems;

    /// <summary>Runs one frame of the target frame rate's length.</summary>
    public void Step() => Step(Time.FrameLength);

    /// <summary>Runs one frame that lasts <paramref name="deltaSeconds"/> of unscaled time.</summary>
    public void Step(float deltaSeconds)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (inFrame) throw new InvalidOperationException("A frame cannot be stepped from inside a frame.");
        if (deltaSeconds < 0f || float.IsNaN(deltaSeconds)) throw new ArgumentOutOfRangeException(nameof(deltaSeconds));
        inFrame = true;
        try
        {
            Time.BeginFrame(deltaSeconds);
            RunSystems(SystemPhase.BeginFrame);

            RunStarts();
            Scenes.RaiseLoadedNotifications();
            RunStarts();

            var fixedSteps = Time.FixedStepsDue();
            for (var s = 0; s < fixedSteps; s++)
            {
                Time.AdvanceFixedStep();
                Time.InFixedStep = true;
                try
                {
                    var step = new LifecycleCall(this, LifecycleStep.FixedUpdate);
                    fixedUpdates.Run(ref step);
                    RunSystems(SystemPhase.FixedStep);
                }
                finally
                {
                    Time.InFixedStep = false;
                }
                Routines.OnFixedStep();
            }

            var update = new LifecycleCall(this, LifecycleStep.Update);
            updates.Run(ref update);
            Routines.ResumeAll();
            RunSystems(SystemPhase.AfterUpdate);

            var late = new LifecycleCall(this, LifecycleStep.LateUpdate);
            lateUpdates.Run(ref late);

            RunSystems(SystemPhase.Render);
            if (GuiPass is { } gui) gui();
            else RunGuiComponents();

            EndFrame();
        }
        finally
        {
            inFrame = false;
        }
    }

    /// <summary>Steps <paramref name="frames"/> frames of the target frame rate's length.</summary>
    public void Step(int frames)
    {
        for (var i = 0; i < frames; i++) Step();
    }

    /// <summary>Calls every enabled component's GUI step once.</summary>
    internal void RunGuiComponents()
    {
        var gui = new LifecycleCall(this, LifecycleStep.OnGui);
        guiUpdates.Run(ref gui);
    }

    public T AddSystem<T>(T system) where T : WorldSystem
    {
        var index = systems.FindLastIndex(s => s.Order <= system.Order) + 1;
        systems.Insert(index, system);
        systemOrder = systems.ToArray();
        return system;
    }

    public T? GetSystem<T>() where T : WorldSystem => systems.OfType<T>().FirstOrDefault();

    /// <summary>Sets a component class's place in the per-frame order (lower first) for this world.</summary>
    public void SetExecutionOrder(Type componentType, int order)
    {
        executionOrders[componentType] = order;
        updates.Rekey(KeyOf);
        fixedUpdates.Rekey(KeyOf);
        lateUpdates.Rekey(KeyOf);
        guiUpdates.Rekey(KeyOf);
    }

    public int GetExecutionOrder(Type componentType)
    {
        for (var t = componentType; t is not null && t != typeof(SceneComponent); t = t.BaseType)
        {
            if (executionOrders.TryGetValue(t, out var order)) return order;
        }
        return ComponentTypeInfo.Of(componentType).ExecutionOrder;
    }

    // ---- look-ups -------------------------------------------------------------------------------------------

    /// <summary>The first active object with exactly this name in the loaded scenes (depth first), or null.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var scene in Scenes.SearchedScenes())
        {
            foreach (var root in scene.RootObjects)
            {
                var found = FindActive(root, name);
                if (found is not null) return found;
            }
        }
        return null;
    }

    /// <summary>The active object at a full path such as "/Level/Door/Hinge", or null.</summary>
    public SceneObject? FindByPath(string path)
    {
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return null;
        foreach (var scene in Scenes.SearchedScenes())
        {
            foreach (var root in scene.RootObjects)
            {
                if (!root.ActiveInHierarchy || root.Name != parts[0]) continue;
                var t = root.Transform;
                var ok = true;
                for (var i = 1; i < parts.Length && ok; i++)
                {
                    Transform? next = null;
                    foreach (var c in t.Children)
                    {
                        if (c.SceneObject.ActiveInHierarchy && c.SceneObject.Name == parts[i])
                        {
                            next = c;
                            break;
                        }
                    }
                    if (next is null) ok = false;
                    else t = next;
                }
                if (ok) return t.SceneObject;
            }
        }
        return null;
    }

    /// <summary>The first component of type T on an active object (or any object, when asked), in scene order.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var scene in Scenes.SearchedScenes())
        {
            foreach (var root in scene.RootObjects)
            {
                var found = root.GetComponentInChildren<T>(includeInactive);
                if (found is not null) return found;
            }
        }
        return null;
    }

    /// <summary>Every component of type T (derived types included) in the loaded scenes, in a stable order.</summary>
    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        FindObjectsOfType(result, includeInactive);
        return result;
    }

    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        foreach (var scene in Scenes.SearchedScenes())
        {
            foreach (var root in scene.RootObjects) root.GetComponentsInChildren(results, includeInactive);
        }
    }

    /// <summary>Everything of type T in memory: inactive objects and templates included.</summary>
    public List<T> FindObjectsOfTypeAll<T>() where T : class
    {
        var result = FindObjectsOfType<T>(includeInactive: true);
        foreach (var root in Scenes.Templates.RootObjects) root.GetComponentsInChildren(result, includeInactive: true);
        return result;
    }

    // ---- creation and destruction ---------------------------------------------------------------------------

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
                DestroyObjectsNow([obj]);
                break;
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

    /// <summary>Tells every live component that the application went to the background or came back.</summary>
    public void SetApplicationPaused(bool paused)
    {
        foreach (var scene in Scenes.SearchedScenes().ToList())
        {
            foreach (var root in scene.RootObjects.ToList())
            {
                foreach (var c in root.GetComponentsInChildren<SceneComponent>())
                {
                    if (!c.Created || c.IsDestroyed) continue;
                    Guard(c, "OnApplicationPause", paused, static (x, a) => x.CallOnApplicationPause(a));
                }
            }
        }
    }

    /// <summary>Tears everything down with the normal disable and destroy steps and releases the world.</summary>
    public void Dispose()
    {
        if (disposed) return;
        try
        {
            Scenes.UnloadAll(includeKept: true);
            DestroyObjectsNow(Scenes.Templates.RootObjects.ToList());
            for (var i = systemOrder.Length - 1; i >= 0; i--) RunSystem(systemOrder[i], SystemPhase.Shutdown);
            Settings.Save();
        }
        finally
        {
            Routines.Clear();
            disposed = true;
            if (current == this) current = null;
            EngineStatics.ResetAll();
        }
    }

    // ---- lifecycle --------------------------------------------------------------------------------------------

    internal int NextComponentIndex() => componentCounter++;

    internal long KeyOf(SceneComponent c) => ((long)GetExecutionOrder(c.GetType()) << 32) + c.CreationIndex;

    internal void ReportException(Exception e, SceneComponent? c, string where)
    {
        ExceptionCount++;
        var who = c is null ? "" : $" in {c.GetType().Name}.{where} on '{c.Name}'";
        Log.Error($"{e.GetType().Name}{who}: {e.Message}\n{e.StackTrace}", c);
    }

    /// <summary>Brings a component's lifecycle in line with its switch, its object's activity and its scene.</summary>
    internal void RefreshComponent(SceneComponent c)
    {
        if (c is Transform) return;
        var obj = c.SceneObject;
        var live = !c.IsDestroyed && !c.Dying && !obj.Dying && obj.ActiveInHierarchy && obj.Scene.RunsLifecycle
            && LifecycleSuspended == 0;
        if (!live)
        {
            if (c.EnabledNow) DisableNow(c);
            return;
        }
        if (!c.Created)
        {
            c.Created = true;
            Guard(c, "OnCreate", static x => x.CallOnCreate());
            if (c.IsDestroyed || c.Dying || !obj.ActiveInHierarchy || c.EnabledNow) return;
        }
        if (c.Enabled && !c.EnabledNow)
        {
            c.EnabledNow = true;
            Guard(c, "OnEnable", static x => x.CallOnEnable());
            if (!c.EnabledNow) return;
            if (c.Started) Register(c);
            else if (!c.StartQueued)
            {
                c.StartQueued = true;
                startQueue.Add(c);
            }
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
        var changed = new List<SceneObject>();
        SetActiveInHierarchy(obj, now, changed);
        foreach (var o in changed)
        {
            var components = o.Components.ToArray();
            foreach (var c in components)
            {
                if (!now) Routines.StopAll(c);
                RefreshComponent(c);
            }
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
        var objects = new List<SceneObject>();
        CollectTree(root, objects);
        ActivateObjects(objects);
    }

    private void ActivateObjects(List<SceneObject> objects)
    {
        foreach (var o in objects)
        {
            if (!o.ActiveInHierarchy || o.IsDestroyed) continue;
            foreach (var c in o.Components.ToArray()) RefreshComponent(c);
        }
    }

    internal void NotifySceneUnloading(Scene scene)
    {
        foreach (var system in systemOrder)
        {
            try
            {
                system.SceneUnloading(scene);
            }
            catch (Exception e)
            {
                ReportException(e, null, system.GetType().Name);
            }
        }
    }

    internal void NoteHierarchyChange() => HierarchyVersion++;

    /// <summary>Destroys object trees now: every component is disabled first, then every one is destroyed.</summary>
    internal void DestroyObjectsNow(IReadOnlyList<SceneObject> roots)
    {
        var objects = new List<SceneObject>();
        foreach (var root in roots)
        {
            if (!root.IsDestroyed && !root.Dying) CollectTree(root, objects);
        }
        if (objects.Count == 0) return;
        NoteHierarchyChange();
        foreach (var o in objects) o.Dying = true;
        foreach (var o in objects)
        {
            foreach (var c in o.Components.ToArray())
            {
                Routines.StopAll(c);
                if (c.EnabledNow) DisableNow(c);
            }
        }
        foreach (var o in objects)
        {
            foreach (var c in o.Components.ToArray())
            {
                if (!c.Created || c.IsDestroyed || c is Transform) continue;
                Guard(c, "OnDestroy", static x => x.CallOnDestroy());
            }
        }
        foreach (var root in roots)
        {
            if (root.IsDestroyed) continue;
            var parent = root.Transform.Parent;
            if (parent is not null) root.Transform.DetachFromParentForDestroy();
            else root.Scene.RemoveRoot(root);
        }
        foreach (var o in objects)
        {
            o.IsDestroyed = true;
            o.ActiveInHierarchy = false;
            foreach (var c in o.Components) c.IsDestroyed = true;
        }
    }

    private void DestroyComponentNow(SceneComponent c)
    {
        if (c.IsDestroyed || c.Dying) return;
        c.Dying = true;
        Routines.StopAll(c);
        if (c.EnabledNow) DisableNow(c);
        if (c.Created)
        {
            Guard(c, "OnDestroy", static x => x.CallOnDestroy());
        }
        c.SceneObject.Detach(c);
        c.IsDestroyed = true;
    }

    private void DisableNow(SceneComponent c)
    {
        c.EnabledNow = false;
        Unregister(c);
        Guard(c, "OnDisable", static x => x.CallOnDisable());
    }

    private void RunStarts()
    {
        for (var i = 0; i < startQueue.Count; i++)
        {
            var c = startQueue[i];
            c.StartQueued = false;
            if (!c.EnabledNow || c.Started || c.IsDestroyed) continue;
            c.Started = true;
            Guard(c, "Start", static x => x.CallStart());
            if (c.EnabledNow && !c.IsDestroyed) Register(c);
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
        if (!c.Started) return;
        var steps = c.TypeInfo.Steps;
        if (steps == LifecycleStep.None) return;
        var key = KeyOf(c);
        if ((steps & LifecycleStep.Update) != 0) updates.Remove(c, key);
        if ((steps & LifecycleStep.FixedUpdate) != 0) fixedUpdates.Remove(c, key);
        if ((steps & LifecycleStep.LateUpdate) != 0) lateUpdates.Remove(c, key);
        if ((steps & LifecycleStep.OnGui) != 0) guiUpdates.Remove(c, key);
    }

    private void EndFrame()
    {
        if (delayedDestroys.Count > 0)
        {
            var now = Time.ScaledTimeExact + 1e-6;
            for (var i = 0; i < delayedDestroys.Count; i++)
            {
                if (delayedDestroys[i].DueTime > now) continue;
                Destroy(delayedDestroys[i].Target);
                delayedDestroys.RemoveAt(i--);
            }
        }
        // Destroying may queue more destruction (a component destroying another in its destroy step).
        while (destroyOrder.Count > 0)
        {
            var batch = destroyOrder.ToArray();
            destroyOrder.Clear();
            destroyQueue.Clear();
            foreach (var target in batch) DestroyImmediate(target);
        }
        Scenes.Tick();
        RunSystems(SystemPhase.EndFrame);
        Settings.Save();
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

    private void RunSystems(SystemPhase phase)
    {
        foreach (var system in systemOrder) RunSystem(system, phase);
    }

    private void RunSystem(WorldSystem system, SystemPhase phase)
    {
        try
        {
            switch (phase)
            {
                case SystemPhase.BeginFrame: system.BeginFrame(); break;
                case SystemPhase.FixedStep: system.FixedStep(); break;
                case SystemPhase.AfterUpdate: system.AfterUpdate(); break;
                case SystemPhase.Render: system.Render(); break;
                case SystemPhase.EndFrame: system.EndFrame(); break;
                case SystemPhase.Shutdown: system.Shutdown(); break;
            }
        }
        catch (Exception e)
        {
            ReportException(e, null, system.GetType().Name);
        }
    }

    private static SceneObject? FindActive(SceneObject obj, string name)
    {
        if (!obj.ActiveInHierarchy) return null;
        if (obj.Name == name) return obj;
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = FindActive(children[i].SceneObject, name);
            if (found is not null) return found;
        }
        return null;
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

    private enum SystemPhase
    {
        BeginFrame,
        FixedStep,
        AfterUpdate,
        Render,
        EndFrame,
        Shutdown,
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
