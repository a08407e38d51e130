using Corvel.Engine;

namespace Corvel.Game.Services.ScriptNodes;

/// <summary>
/// Base of the game's action and condition nodes. A graph creates a node with no arguments, calls its input
/// sockets (public methods taking the socket's parameters), reads its outputs (read-only bool properties, never
/// public fields: the graph state saver would save those) and hears its output events, which are raised with the
/// node as sender and an empty argument record. A node that takes a target array walks it from first to last and
/// skips missing entries; a target without the component the node needs is reported and skipped, and the others
/// are still done. A missing single object is reported as a warning and does nothing, so the chain goes on. A node
/// that finishes later than its call and must be stepped each frame implements <see cref="IPerFrameNode"/>; its
/// graph steps it every frame, started or not.
/// </summary>
public abstract class ScriptNode : LogicNode
{
    /// <summary>The delegate of the nodes' output events.</summary>
    public delegate void GraphEventHandler(object sender, EventArgs e);

    /// <summary>Adds one count to the level controller's physical-input block, when the level has a controller.</summary>
    protected static void BlockPhysicalInput() => InputBlock()?.BlockPhysicalInput();

    /// <summary>Gives one count of the level controller's physical-input block back.</summary>
    protected static void RemovePhysicalInputBlock() => InputBlock()?.RemovePhysicalInputBlock();

    /// <summary>A warning through the runtime's log, as the graphs' own nodes write them.</summary>
    protected static void Warn(string message, EngineObject? context = null) => World.CurrentOrNull?.Log.Warning(message, context);

    /// <summary>
    /// True, with a warning, when a single-object argument names nothing (an object the graph did not find, or one
    /// destroyed since); the caller then does nothing and its outputs stay as after any call.
    /// </summary>
    protected bool IsMissing<T>(T? argument, string parameter) where T : EngineObject
    {
        if (argument.IsAlive()) return false;
        Warn(GetType().Name + ": no " + parameter + " given, so nothing was done");
        return true;
    }

    /// <summary>
    /// One count of the input block that a waiting node holds or not: asking to hold it takes it once, asking not
    /// to gives it back, so a node restarted in any way never holds two or strands one.
    /// </summary>
    protected struct InputHold
    {
        public bool Held { get; private set; }

        public void Set(bool hold)
        {
            if (hold == Held) return;
            Held = hold;
            if (hold) BlockPhysicalInput();
            else RemovePhysicalInputBlock();
        }
    }

    // The level's controller; a test may stand in for it with another counter.
    private static IPhysicalInputBlock? InputBlock() =>
        (IPhysicalInputBlock?)Corvel.Instance.Live() ?? World.CurrentOrNull?.FindObjectOfType<IPhysicalInputBlock>();
}
