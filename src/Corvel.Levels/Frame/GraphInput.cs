namespace Corvel.Levels.Frame;

/// <summary>
/// The chains of one input socket of a section graph. The socket is a public method of the graph that stores its
/// parameters and calls <see cref="Run"/>, which runs the linked steps in link order and returns when they have run.
/// </summary>
public sealed class GraphInput : GraphLink
{
    private readonly LevelGraph graph;
    private readonly string name;
    private readonly StepList next = new();

    internal GraphInput(LevelGraph graph, string name)
    {
        this.graph = graph;
        this.name = name;
    }

    public GraphInput Then(params GraphStep[] steps)
    {
        next.Add(steps);
        return this;
    }

    internal override void LinkMain(GraphStep step) => Then(step);

    internal override string Describe() => $"input socket {name}";

    public void Run()
    {
        try
        {
            next.Run();
        }
        catch (Exception e)
        {
            graph.ReportException(e, name);
        }
    }
}
