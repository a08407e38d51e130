namespace Corvel.Engine;

/// <summary>The graph editor's menu path for a node class, such as "Actions/Time"; nothing at run time reads it.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class NodeCategoryAttribute(string path) : Attribute
{
    public string Path { get; } = path;
}
