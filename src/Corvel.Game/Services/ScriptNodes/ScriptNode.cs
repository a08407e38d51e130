using Corvel.Engine;

namespace Corvel.Game.Services.ScriptNodes;

/// <summary>
/// Base of the game's action and condition nodes. A graph creates a node with no arguments, calls its input
/// sockets (public methods taking the socket's parameters), reads its outputs (read-only bool properties, never
/// public fields: the graph state saver would save those) and hears its output events, which are raised with the
/// node as sender and an empty argument record. A node that takes a target array walks it from first to last and
/// skips missing entries. A node that finishes later than its call and must be stepped each frame implements
/// <see cref="IPerFrameNode"/>; its graph steps it every frame, started or not.
/// </summary>
public abstract class ScriptNode : LogicNode
{
    /// <summary>The delegate of the nodes' output events.</summary>
    public delegate void GraphEventHandler(object sender, EventArgs e);

    /// <summary>Adds one count to the level controller's physical-input block, when the level has a controller.</summary>
    protected static void BlockPhysicalInput() => InputBlock()?.BlockPhysicalInput();

    /// <summary>Gives one count of the level controller's physical-input block back.</summary>
    protected static void RemovePhysicalInputBlock() => InputBlock()?.RemovePhysicalInputBlock();

    private static IPhysicalInputBlock? InputBlock() => World.CurrentOrNull?.FindObjectOfType<IPhysicalInputBlock>();
}
