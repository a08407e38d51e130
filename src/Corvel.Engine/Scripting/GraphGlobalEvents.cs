namespace Corvel.Engine;

/// <summary>
/// The master object's start events. <see cref="GraphStart"/> is raised once, in the component's first frame;
/// <see cref="GraphLateStart"/> once, in the first late step after that (normally the same frame). A listener that
/// subscribes later gets neither.
/// </summary>
/// <remarks>
/// The component updates before every ordinary component (<see cref="FirstFrameOrder"/>), so in a level's first
/// frame <see cref="GraphStart"/> comes before the level controller loads the save, and the saved state then
/// stands over whatever the start chains did. The late start follows every update of that frame, the load included.
/// </remarks>
[ExecutionOrder(FirstFrameOrder)]
public sealed class GraphGlobalEvents : EventNode
{
    /// <summary>The execution order of the start events: ahead of every component that keeps the default order.</summary>
    public const int FirstFrameOrder = -10000;

    private bool started;
    private bool lateStarted;

    public event EventHandler? GraphStart;

    public event EventHandler? GraphLateStart;

    protected override void Update()
    {
        if (started) return;
        started = true;
        GraphStart?.Invoke(this, EventArgs.Empty);
    }

    protected override void LateUpdate()
    {
        if (!started || lateStarted) return;
        lateStarted = true;
        GraphLateStart?.Invoke(this, EventArgs.Empty);
    }
}
