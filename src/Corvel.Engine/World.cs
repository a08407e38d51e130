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
/// Whatever a step throws is reported with the name of who threw it (World.Reports.cs) and the frame goes on.
/// </summary>
public sealed partial class World : IDisposable
{
    private static World? current;

    private readonly List<WorldSystem> systems = new();
    // Phases run over this copy, so a system added during a phase neither runs twice nor shifts the others.
    private WorldSystem[] systemOrder = [];
    private readonly PhaseList updates = new();
    private readonly PhaseList fixedUpdates = new();
    private readonly PhaseList lateUpdates = new();
    private readonly PhaseList guiUpdates = new();
    private readonly Dictionary<Type, int> executionOrders = new();
    private bool inFrame;
    private bool disposed;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        current?.Dispose();
        current = this;
        Log = new EngineLog(this);
        if (options.LogSink is { } sink) Log.Written += sink;
        Time = new GameTime();
        App = new AppInfo(options.DataRoot ?? WorldOptions.DefaultDataRoot()) { Platform = options.Platform };
        Screen = new ScreenInfo();
        Writer = new BackgroundWriter(Log);
        Settings = new SettingsStore(App.PersistentDataPath, Log, Writer);
        Resources = new ResourceStore();
        foreach (var folder in options.ResourceFolders) Resources.AddFolder(folder);
        AddAnimationLoaders();
        AddAudioLoaders();
        AddTextureLoaders();
        AddFontLoaders();
        Random = options.RandomSeed is { } seed ? new RandomSource(seed) : new RandomSource();
        Messages = new MessageDispatcher(this);
        Routines = new RoutineRunner(this);
        Scenes = new SceneManager(this);
        foreach (var folder in options.SceneFolders) Scenes.AddDocumentFolder(folder);
        // Classes the engine adds to objects in play, worked out before play rather than at the first one.
        foreach (var type in AddedInPlay) ComponentTypeInfo.Of(type);
    }

    private static readonly Type[] AddedInPlay = [typeof(AudioSource), typeof(UiAnimationPlayer)];

    /// <summary>The running world; game code that has no component at hand reaches the engine through it.</summary>
    public static World Current => current ?? throw new InvalidOperationException("No world is running.");

    public static World? CurrentOrNull => current;

    public EngineLog Log { get; }

    public GameTime Time { get; }

    public AppInfo App { get; }

    public ScreenInfo Screen { get; }

    public SettingsStore Settings { get; }

    /// <summary>The worker thread that writes files off the frame, in the order asked.</summary>
    public BackgroundWriter Writer { get; }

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

    internal void NoteHierarchyChange() => HierarchyVersion++;

    public bool IsDisposed => disposed;

    internal MessageDispatcher Messages { get; }

    internal PhaseList GuiComponents => guiUpdates;

    /// <summary>Replaces the GUI pass (the immediate-mode GUI installs its layout and repaint passes here).</summary>
    internal Action? GuiPass { get; set; }

    internal Scene SceneForNewObjects => Scenes.SceneForNewObjects;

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

    /// <summary>Tears everything down with the normal disable and destroy steps and releases the world.</summary>
    public void Dispose()
    {
        if (disposed) return;
        try
        {
            Scenes.UnloadAll(includeKept: true);
            DestroyObjectsNow(Scenes.Templates.RootObjects.ToList());
            for (var i = systemOrder.Length - 1; i >= 0; i--) RunSystem(systemOrder[i], SystemPhase.Shutdown);
            Settings.Flush();
        }
        finally
        {
            // Every write asked for lands before the world, and what the writes read of it, is gone.
            Writer.Dispose();
            Routines.Clear();
            disposed = true;
            if (current == this) current = null;
            EngineStatics.ResetAll();
        }
    }

    internal long KeyOf(SceneComponent c) => ((long)GetExecutionOrder(c.GetType()) << 32) + c.CreationIndex;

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
                ReportException(e, $"{system.GetType().Name}.SceneUnloading");
            }
        }
    }

    private void EndFrame()
    {
        RunDestructions();
        Scenes.Tick();
        RunSystems(SystemPhase.EndFrame);
        Settings.Save();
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
            ReportException(e, $"{system.GetType().Name}.{phase}");
        }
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
}
