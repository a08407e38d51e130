namespace Corvel.Engine;

/// <summary>
/// The host of a graph class: <c>X_Component : GraphComponent&lt;X&gt;</c>, with one property per public variable
/// of X that reads and writes <see cref="ExposedVariables"/> (default value and no write once the graph is gone).
/// Declared <c>partial</c> in the level assemblies, the host gets those properties generated.
/// </summary>
public abstract class GraphComponent<TGraph> : GraphComponent
    where TGraph : LogicNode, IHostedGraph, new()
{
    /// <summary>The graph, made with the host; the graph state saver finds it under this name.</summary>
    public TGraph? ExposedVariables = new();

    protected sealed override IHostedGraph? HostedGraph => ExposedVariables;

    protected sealed override void DropGraph() => ExposedVariables = null;
}
