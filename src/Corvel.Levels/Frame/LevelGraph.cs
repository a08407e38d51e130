using Corvel.Engine;
using Corvel.Game.Services.ScriptNodes;

namespace Corvel.Levels.Frame;

/// <summary>
/// The rules every level graph runs by: binding, listeners, relays, delays, per-frame steps, sections. A graph
/// derives <see cref="LevelGraph{TSelf}"/> and only declares itself in its constructor; see there for how.
/// </summary>
[NodeCategory("Graphs")]
public abstract class LevelGraph : LogicNode, IHostedGraph
{
    /// <summary>The runtime version the graphs are written for.</summary>
    public const string GeneratedCodeVersion = "1.CMR";

    private readonly List<LogicNode> nodes = new();
    private readonly List<LevelGraph> sections = new();
    private readonly List<(LogicNode Node, GraphListener Listener)> nodeListeners = new();
    private readonly List<IVariableBinding> parameters = new();
    private readonly List<IVariableBinding> variables = new();
    private readonly List<SceneVariable> sceneVariables = new();
    private readonly List<EventOwner> owners = new();
    private readonly List<Action> frameSteps = new();
    private readonly List<IPolledStep> polls = new();
    private SceneObject? parentSceneObject;
    private bool m_RegisteredForEvents;

    private protected LevelGraph()
    {
    }

    public string GraphVersion => GeneratedCodeVersion;

    /// <summary>The host's scene object, given by <see cref="SetParent"/>.</summary>
    public SceneObject? ParentSceneObject => parentSceneObject;

    /// <summary>True while the graph's scene listeners are installed; while false, every pass re-finds and re-installs.</summary>
    public bool IsRegisteredForEvents => m_RegisteredForEvents;

    // ---- lifecycle, as the host (or the root graph) calls it --------------------------------------------------

    /// <summary>Sections first; then one listener on every output event of every node, in node order.</summary>
    public void HostCreated()
    {
        foreach (var section in sections) section.HostCreated();
        foreach (var (node, listener) in nodeListeners) listener.Subscribe(node);
    }

    public override void SetParent(SceneObject? parent)
    {
        parentSceneObject = parent;
        foreach (var node in nodes) node.SetParent(parent);
    }

    public void HostEnabled()
    {
        RegisterForSceneHooks();
        m_RegisteredForEvents = true;
        foreach (var section in sections) section.HostEnabled();
    }

    public void HostStarted()
    {
        SyncSceneHooks();
        m_RegisteredForEvents = true;
        foreach (var section in sections) section.HostStarted();
    }

    /// <summary>
    /// The event owners still unbound; then, in node order, each section's frame and each per-frame node's step;
    /// then the polls of the running delays and destroy waits, in node order, after every step of this graph.
    /// </summary>
    public void HostFrame()
    {
        SyncEventListeners();
        for (var i = 0; i < frameSteps.Count; i++)
        {
            try
            {
                frameSteps[i]();
            }
            catch (Exception e)
            {
                ReportException(e, nameof(HostFrame));
            }
        }
        for (var i = 0; i < polls.Count; i++)
        {
            try
            {
                polls[i].Poll();
            }
            catch (Exception e)
            {
                ReportException(e, nameof(HostFrame));
            }
        }
    }

    /// <summary>Graphs have nothing of their own to do in a physics step; a root passes it to its sections.</summary>
    public void HostPhysicsStep()
    {
        foreach (var section in sections) section.HostPhysicsStep();
    }

    /// <summary>Graphs draw nothing; a root passes the GUI pass to its sections.</summary>
    public void HostGui()
    {
        foreach (var section in sections) section.HostGui();
    }

    public void HostDisabled()
    {
        foreach (var section in sections) section.HostDisabled();
        UnregisterEventListeners();
        m_RegisteredForEvents = false;
    }

    /// <summary>Sections first; then the node subscriptions of <see cref="HostCreated"/> come off, in the same order.</summary>
    public void HostDestroyed()
    {
        foreach (var section in sections) section.HostDestroyed();
        foreach (var (node, listener) in nodeListeners) listener.Unsubscribe(node);
    }

    // ---- binding passes ---------------------------------------------------------------------------------------

    /// <summary>
    /// The start pass: the node parameters named directly, the event owners, then every variable in declaration
    /// order, each found (while none, or every one while the graph is not registered) and then synced.
    /// </summary>
    public void SyncSceneHooks()
    {
        foreach (var parameter in parameters) parameter.Bind();
        SyncEventListeners();
        foreach (var variable in variables)
        {
            variable.Bind();
            variable.Sync();
        }
    }

    /// <summary>The enable pass: the event owners, then the move rule for every scene-object variable; no finds.</summary>
    public void RegisterForSceneHooks()
    {
        SyncEventListeners();
        foreach (var variable in sceneVariables) variable.Sync();
    }

    /// <summary>Binds and subscribes the event owners that are still none, or all of them while not registered.</summary>
    public void SyncEventListeners()
    {
        for (var i = 0; i < owners.Count; i++) owners[i].Sync();
    }

    /// <summary>The disable pass: listeners off every variable's object, then off the event owners; nothing is cleared.</summary>
    public void UnregisterEventListeners()
    {
        foreach (var variable in sceneVariables) variable.RemoveListeners();
        foreach (var owner in owners) owner.RemoveListeners();
    }

    // ---- declarations, made by a graph's constructor ----------------------------------------------------------

    /// <summary>A scene-object variable found by <paramref name="name"/> at start, or, without a name, filled by relays.</summary>
    protected SceneVariable Obj(int id, string? name = null) =>
        AddVariable(new SceneVariable(this, id, name, name is null ? SceneVariable.Binding.None : SceneVariable.Binding.Name));

    /// <summary>A scene-object variable that takes the current master object at start.</summary>
    protected SceneVariable MasterObj(int id) => AddVariable(new SceneVariable(this, id, null, SceneVariable.Binding.Master));

    /// <summary>A variable holding the component of type T of the object named <paramref name="name"/>.</summary>
    protected ComponentVariable<T> Component<T>(int id, string name) where T : class
    {
        var variable = new ComponentVariable<T>(this, id, name);
        variables.Add(variable);
        return variable;
    }

    /// <summary>A node parameter or call target named on the node itself: found at start, no twin, no listeners.</summary>
    protected SceneVariable Param(string name)
    {
        var parameter = new SceneVariable(this, -1, name, SceneVariable.Binding.Name);
        parameters.Add(parameter);
        return parameter;
    }

    /// <summary>A node parameter that takes the component of type T of the object named on the node.</summary>
    protected ComponentVariable<T> Param<T>(string name) where T : class
    {
        var parameter = new ComponentVariable<T>(this, -1, name);
        parameters.Add(parameter);
        return parameter;
    }

    /// <summary>The owner, found by name, of event nodes that no variable carries.</summary>
    protected EventOwner Owner(int id, string name) => AddOwner(new EventOwner(this, id, name));

    /// <summary>The master object as the owner of event nodes.</summary>
    protected EventOwner MasterOwner(int id) => AddOwner(new EventOwner(this, id, null));

    /// <summary>
    /// Event node <paramref name="id"/>: a listener for one event of component type T on a variable's object. An
    /// event component (an <see cref="EventNode"/>) is added to the object when missing; any other is only looked
    /// up. A variable's listeners move, come off and go on in the order they are declared.
    /// </summary>
    protected GraphListener Listen<T>(int id, SceneVariable variable, string eventName) where T : class
    {
        var listener = new GraphListener(this, EventHook.Of(typeof(T), eventName), $"Instance_{eventName}_{id}");
        variable.AddListener(typeof(T), listener);
        return listener;
    }

    /// <summary>A listener for one event of component type T on an event owner.</summary>
    protected GraphListener Listen<T>(EventOwner owner, string eventName) where T : class
    {
        var listener = new GraphListener(this, EventHook.Of(typeof(T), eventName), $"Instance_{eventName}_{owner.Id}");
        owner.AddListener(typeof(T), listener);
        return listener;
    }

    /// <summary>Event node <paramref name="id"/> on the master object: its global start events, both heard.</summary>
    protected (GraphListener Start, GraphListener LateStart) MasterEvents(int id)
    {
        var owner = MasterOwner(id);
        return (Listen<GraphGlobalEvents>(owner, nameof(GraphGlobalEvents.GraphStart)),
            Listen<GraphGlobalEvents>(owner, nameof(GraphGlobalEvents.GraphLateStart)));
    }

    /// <summary>Event node <paramref name="id"/> on the master object: the level-loaded event.</summary>
    protected GraphListener LevelLoaded(int id) =>
        Listen<GraphLevelLoadedEvents>(MasterOwner(id), nameof(GraphLevelLoadedEvents.GraphLevelLoaded));

    /// <summary>Node <paramref name="id"/>. Every output event it has is subscribed from creation to destruction.</summary>
    protected GraphNode<T> Node<T>(int id, T node) where T : LogicNode
    {
        if (node is DelayAction or Engine.Scripting.DestroyObjects)
            throw new ArgumentException($"Declare node {id} with {nameof(Delay)} or {nameof(Destroy)}, which the frame polls.");
        Register(id, node);
        return new GraphNode<T>(this, id, node);
    }

    /// <summary>Section graph <paramref name="id"/> of a root; keep it in a field named as the saved owner name.</summary>
    protected T Section<T>(int id, T section) where T : LevelGraph
    {
        Register(id, section);
        return section;
    }

    /// <summary>Delay node <paramref name="id"/> with constant parameters.</summary>
    protected DelayRelay Delay(int id, float duration, bool singleFrame = false, bool blockInput = false) =>
        Delay(id, n => n.In(duration, singleFrame, blockInput));

    /// <summary>Delay node <paramref name="id"/> whose input call fills its parameters from variables.</summary>
    protected DelayRelay Delay(int id, Action<DelayAction> start)
    {
        var node = new DelayAction();
        Register(id, node);
        var relay = new DelayRelay(id, node, start);
        polls.Add(relay);
        return relay;
    }

    /// <summary>Destroy node <paramref name="id"/>: <paramref name="targets"/> fills its target list (<see cref="ObjectList.Fill"/>).</summary>
    protected DestroyRelay Destroy(int id, Func<SceneObject?[]> targets, float delayTime = 0f)
    {
        var relay = new DestroyRelay(id, targets, delayTime);
        Register(id, relay.Node);
        polls.Add(relay);
        return relay;
    }

    /// <summary>The listener of an output event of a node (or output socket of a section), such as "Finished".</summary>
    protected GraphListener After(LogicNode node, string eventName) => FindNodeListener(node, eventName);

    /// <summary>A method-call node: calls the component of type T on the target's object, when there is one.</summary>
    protected ComponentCall<T> Call<T>(SceneVariable target, Action<T> call) where T : class =>
        new(target, c =>
        {
            if (c is not null) call(c);
        });

    /// <summary>A method-call node with a result: the last result is stored every time, also when the call is skipped.</summary>
    protected ComponentCall<T> Call<T, TResult>(SceneVariable target, Func<T, TResult> call, Action<TResult> store) where T : class
    {
        var result = default(TResult)!;
        return new ComponentCall<T>(target, c =>
        {
            if (c is not null) result = call(c);
            store(result);
        });
    }

    /// <summary>A property node: the component's value, or the empty value (the empty text for text) when missing.</summary>
    protected ComponentCall<T> Read<T, TValue>(SceneVariable target, Func<T, TValue> read, Action<TValue> store) where T : class
    {
        var empty = typeof(TValue) == typeof(string) ? (TValue)(object)"" : default!;
        return new ComponentCall<T>(target, c => store(c is not null ? read(c) : empty));
    }

    /// <summary>A step that runs the graph's own code: a section's input socket, for one.</summary>
    protected GraphStep Do(Action action) => new ActionStep(action);

    /// <summary>An input socket's chains; the socket method stores its parameters and calls <see cref="GraphInput.Run"/>.</summary>
    protected GraphInput Input(string socketName) => new(this, socketName);

    // ---- plumbing ---------------------------------------------------------------------------------------------

    internal SceneObject? FindObject(string name) => (parentSceneObject?.World ?? World.CurrentOrNull)?.Find(name);

    internal GraphListener FindNodeListener(LogicNode node, string eventName)
    {
        foreach (var (owner, listener) in nodeListeners)
        {
            if (ReferenceEquals(owner, node) && listener.EventName == eventName) return listener;
        }
        throw new ArgumentException($"{node.GetType().Name} is not a node of this graph with an event {eventName}.");
    }

    internal void ReportException(Exception e, string where) =>
        World.CurrentOrNull?.ReportException(e, $"{GetType().Name}.{where} on '{parentSceneObject?.Name}'", parentSceneObject);

    private SceneVariable AddVariable(SceneVariable variable)
    {
        variables.Add(variable);
        sceneVariables.Add(variable);
        return variable;
    }

    private EventOwner AddOwner(EventOwner owner)
    {
        owners.Add(owner);
        return owner;
    }

    private void Register(int id, LogicNode node)
    {
        nodes.Add(node);
        if (node is LevelGraph section)
        {
            sections.Add(section);
            frameSteps.Add(section.HostFrame);
        }
        else if (node is IPerFrameNode stepped)
        {
            frameSteps.Add(stepped.Update);
        }
        foreach (var hook in EventHook.AllOf(node.GetType()))
            nodeListeners.Add((node, new GraphListener(this, hook, $"{node.GetType().Name}_{hook.Name}_{id}")));
    }
}
