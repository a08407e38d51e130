namespace Corvel.Engine;

/// <summary>
/// The scene component that hosts one graph and hands it the engine's lifecycle. On creation it creates the graph's
/// node subscriptions, gives it its scene object and checks the graph's version against the runtime's; on a
/// mismatch it logs one error, drops the graph and forwards nothing from then on.
/// </summary>
/// <remarks>
/// Hosts take no physics step or GUI pass of their own; a host whose graph has one overrides
/// <c>FixedUpdate</c> or <c>OnGui</c> with <see cref="ForwardPhysicsStep"/> or <see cref="ForwardGui"/>.
/// </remarks>
public abstract class GraphComponent : SceneComponent
{
    /// <summary>Whether the immediate-mode GUI runs its layout pass for this component; hosts draw nothing and turn it off.</summary>
    public bool UseGuiLayout { get; set; } = true;

    /// <summary>The hosted graph, or none once a version check has failed.</summary>
    protected abstract IHostedGraph? HostedGraph { get; }

    protected abstract void DropGraph();

    protected override void OnCreate()
    {
        UseGuiLayout = false;
        var graph = HostedGraph;
        if (graph is null) return;
        graph.HostCreated();
        graph.SetParent(SceneObject);
        if (graph.GraphVersion == GraphMaster.Version) return;
        World.Log.Error("The generated code is not compatible with your current Graph Runtime " + GraphMaster.Version, this);
        DropGraph();
        World.RequestDebugBreak();
    }

    protected override void OnEnable() => HostedGraph?.HostEnabled();

    protected override void Start() => HostedGraph?.HostStarted();

    protected override void Update() => HostedGraph?.HostFrame();

    protected override void OnDisable() => HostedGraph?.HostDisabled();

    protected override void OnDestroy() => HostedGraph?.HostDestroyed();

    protected void ForwardPhysicsStep() => HostedGraph?.HostPhysicsStep();

    protected void ForwardGui() => HostedGraph?.HostGui();
}
