using Corvel.Engine;

namespace Corvel.Levels.Frame;

/// <summary>
/// A method-call or property node. It first copies its linked argument objects (each variable after the move
/// rule), then gets the component of type T from its target object (the target itself is not synced) and hands
/// it, or none, to the call; the successors run whether or not the component was there.
/// </summary>
public sealed class ComponentCall<T> : GraphStep where T : class
{
    private readonly SceneVariable target;
    private readonly SceneVariable[] linked;
    private readonly Action<T?, SceneObject?[]> call;
    private readonly StepList next = new();
    private SceneObject?[] arguments = [];

    internal ComponentCall(SceneVariable target, SceneVariable[] linked, Action<T?, SceneObject?[]> call)
    {
        this.target = target;
        this.linked = linked;
        this.call = call;
        // Its one input fills every element, so the list can be made whole with the graph.
        arguments = new SceneObject?[linked.Length];
    }

    public ComponentCall<T> Then(params GraphStep[] steps)
    {
        next.Add(steps);
        return this;
    }

    internal override void Run()
    {
        var args = LinkedObjects.Fill(ref arguments, linked);
        call(target.Value?.GetComponent<T>(), args);
        next.Run();
    }

    internal override void LinkMain(GraphStep step) => Then(step);

    internal override string Describe() => $"the call of {typeof(T).Name} on {target.Describe()}";
}
