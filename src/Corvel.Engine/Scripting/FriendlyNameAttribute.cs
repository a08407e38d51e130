namespace Corvel.Engine;

/// <summary>The name the graph editor shows for a node, socket, output or event; nothing at run time reads it.</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Method | AttributeTargets.Property | AttributeTargets.Event
    | AttributeTargets.Parameter | AttributeTargets.Field)]
public sealed class FriendlyNameAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}
