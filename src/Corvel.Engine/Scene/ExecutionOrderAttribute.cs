namespace Corvel.Engine;

/// <summary>
/// Places a component class in the per-frame order: lower runs earlier; equal orders run in creation order.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
