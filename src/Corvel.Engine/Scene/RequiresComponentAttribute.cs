namespace Corvel.Engine;

/// <summary>Companion components that are added first whenever this component is added to an object.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public sealed class RequiresComponentAttribute(params Type[] types) : Attribute
{
    public Type[] Types { get; } = types;
}
