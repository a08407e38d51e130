using Corvel.Engine;

namespace Corvel.Levels.Frame;

/// <summary>
/// The rules every level graph runs by: binding, listeners, relays, delays, per-frame steps, sections. A graph
/// derives <see cref="LevelGraph{TSelf}"/> and only declares itself (see there for how). Variables are walked in
/// the order they are declared; nodes, wherever their chain declares them, in id order.
/// </summary>
[NodeCategory("Graphs")]
public abstract partial class LevelGraph : LogicNode, IHostedGraph
{
    /// <summary>The runtime version the graphs are written for.</summary>
    public const string GeneratedCodeVersion = "1.CMR";

    private readonly List<(int Id, LogicNode Node)> nodes = new();
    private readonly List<(int Id, LevelGraph Section)> sections = new();
    private readonly List<(int Id, LogicNode Node, GraphListener Listener)> nodeListeners = new();
    private readonly List<(int Id, Action Step)> frameSteps = new();
    private readonly List<(int Id, IPolledStep Poll)> polls = new();
    private readonly List<(int Id, EventOwner Owner)> owners = new();
    private readonly List<IVariableBinding> parameters = new();
    private readonly List<IVariableBinding> variables = new();
    private readonly List<SceneVariable> sceneVariables = new();
    private readonly Dictionary<string, SceneVariable> namedObjects = new(StringComparer.Ordinal);
    private readonly List<GraphElement> outline = new();
    private readonly List<(int Id, string Key)> texts = new();
    private SceneObject? parentSceneObject;
    private bool m_RegisteredForEvents;

    static LevelGraph() => EngineStatics.RegisterReset(static () => StepTrace = null);

    private protected LevelGraph()
    {
    }

    /// <summary>
    /// Called before each step of a chain runs and after the last, so between any two nodes of a chain; unset in
    /// play. Diagnostics (a test's effects journal) read the game's state there.
    /// </summary>
    public static Action? StepTrace { get; set; }

    public string GraphVersion => GeneratedCodeVersion;

    /// <summary>The host's scene object, given by <see cref="SetParent"/>.</summary>
    public SceneObject? ParentSceneObject => parentSceneObject;

    /// <summary>True while the graph's scene listeners are installed; while false, every pass re-finds and re-installs.</summary>
    public bool IsRegisteredForEvents => m_RegisteredForEvents;

    /// <summary>Every declaration the graph made, in the order it made them.</summary>
    internal IReadOnlyList<GraphElement> Outline => outline;

    /// <summary>The text keys the graph's message boxes and help lines show, with the ids of their nodes, in declaration order.</summary>
    internal IReadOnlyList<(int Id, string Key)> Texts => texts;

    // ---- lifecycle, as the host (or the root graph) calls it --------------------------------------------------

    /// <summary>Sections first; then one listener on every output event of every node, in node order.</summary>
    public void HostCreated()
    {
        foreach (var (_, section) in sections) section.HostCreated();
        foreach (var (_, node, listener) in nodeListeners) listener.Subscribe(node);
    }

    public override void SetParent(SceneObject? parent)
    {
        parentSceneObject = parent;
        foreach (var (_, node) in nodes) node.SetParent(parent);
    }

    public void HostEnabled()
    {
        RegisterForSceneHooks();
        m_RegisteredForEvents = true;
        foreach (var (_, section) in sections) section.HostEnabled();
    }

    public void HostStarted()
    {
        SyncSceneHooks();
        m_RegisteredForEvents = true;
        foreach (var (_, section) in sections) section.HostStarted();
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
                frameSteps[i].Step();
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
                polls[i].Poll.Poll();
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
        foreach (var (_, section) in sections) section.HostPhysicsStep();
    }

    /// <summary>Graphs draw nothing; a root passes the GUI pass to its sections.</summary>
    public void HostGui()
    {
        foreach (var (_, section) in sections) section.HostGui();
    }

    public void HostDisabled()
    {
        foreach (var (_, section) in sections) section.HostDisabled();
        UnregisterEventListeners();
        m_RegisteredForEvents = false;
    }

    /// <summary>Sections first; then the node subscriptions of <see cref="HostCreated"/> come off, in the same order.</summary>
    public void HostDestroyed()
    {
        foreach (var (_, section) in sections) section.HostDestroyed();
        foreach (var (_, node, listener) in nodeListeners) listener.Unsubscribe(node);
    }

    // ---- binding passes ---------------------------------------------------------------------------------------

    /// <summary>
    /// The start pass: the objects and parameters named on nodes, the event owners, then every variable in
    /// declaration order, each found (while none, or every one while the graph is not registered) and then synced.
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
        for (var i = 0; i < owners.Count; i++) owners[i].Owner.Sync();
    }

    /// <summary>The disable pass: listeners off every variable's object, then off the event owners; nothing is cleared.</summary>
    public void UnregisterEventListeners()
    {
        foreach (var variable in sceneVariables) variable.RemoveListeners();
        foreach (var (_, owner) in owners) owner.RemoveListeners();
    }

    // ---- plumbing ---------------------------------------------------------------------------------------------

    internal SceneObject? FindObject(string name) => (parentSceneObject?.World ?? World.CurrentOrNull)?.Find(name);

    internal GraphListener FindNodeListener(LogicNode node, string eventName)
    {
        foreach (var (_, owner, listener) in nodeListeners)
        {
            if (ReferenceEquals(owner, node) && listener.EventName == eventName) return listener;
        }
        throw new ArgumentException($"{node.GetType().Name} is not a node of this graph with an event {eventName}.");
    }

    internal void ReportException(Exception e, string where) =>
        World.CurrentOrNull?.ReportException(e, $"{GetType().Name}.{where} on '{parentSceneObject?.Name}'", parentSceneObject);

    /// <summary>The variables behind a node's links; an object named inline becomes one variable per name.</summary>
    internal SceneVariable[] Resolve(Link[] links, string user)
    {
        var resolved = new SceneVariable[links.Length];
        for (var i = 0; i < links.Length; i++) resolved[i] = links[i].Variable ?? Named(links[i].Name!, user);
        return resolved;
    }

    private SceneVariable Named(string name, string user)
    {
        outline.Add(new GraphElement(GraphElementKind.NamedObject, -1, user, name));
        if (namedObjects.TryGetValue(name, out var known)) return known;
        var named = new SceneVariable(this, -1, name, SceneVariable.Binding.Name);
        namedObjects.Add(name, named);
        parameters.Add(named);
        return named;
    }

    private void Register(int id, LogicNode node, string what)
    {
        outline.Add(new GraphElement(GraphElementKind.Node, id, what, null));
        InsertById(nodes, (id, node));
        if (node is LevelGraph section)
        {
            InsertById(sections, (id, section));
            InsertById<Action>(frameSteps, (id, section.HostFrame));
        }
        else if (node is IPerFrameNode stepped)
        {
            InsertById<Action>(frameSteps, (id, stepped.Update));
        }
        var at = nodeListeners.FindIndex(l => l.Id > id);
        if (at < 0) at = nodeListeners.Count;
        foreach (var hook in EventHook.OfNode(node.GetType()))
            nodeListeners.Insert(at++, (id, node, new GraphListener(this, hook, $"{node.GetType().Name}_{hook.Name}_{id}")));
    }

    // Stable: an element goes after those of the same id declared before it.
    private static void InsertById<T>(List<(int Id, T Item)> list, (int Id, T Item) entry)
    {
        var at = list.FindIndex(e => e.Id > entry.Id);
        list.Insert(at < 0 ? list.Count : at, entry);
    }
}
