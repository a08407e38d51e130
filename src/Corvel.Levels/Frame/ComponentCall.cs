using Corvel.Engine;

namespace Corvel.Levels.Frame;

/// <summary>
/// A method-call or property node: gets the component of type T from its target object (the target itself is not
/// synced) and hands it, or none, to the call; the successors run whether or not the component was there.
/// </summary>
public sealed class ComponentCall<T> : GraphStep where T : class
{
    private readonly SceneVariable target;
    private readonly Action<T?> call;
    private readonly StepList next = new();

    internal ComponentCall(SceneVariable target, Action<T?> call)
    {
        this.target = target;
        this.call = call;
    }

    public ComponentCall<T> Then(params GraphStep[] steps)
    {
        next.Add(steps);
        return this;
    }

    internal override void Run()
    {
        call(target.Value?.GetComponent<T>());
        next.Run();
    }
}
