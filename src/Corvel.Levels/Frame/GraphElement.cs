namespace Corvel.Levels.Frame;

/// <summary>What kind of element of a graph a declaration made.</summary>
internal enum GraphElementKind
{
    /// <summary>A scene-object or component variable: walked by the binding passes in declaration order.</summary>
    Variable,

    /// <summary>An event node, on a variable or on an owner of its own.</summary>
    EventNode,

    /// <summary>A node, delay, destroy node or section graph: walked in id order.</summary>
    Node,

    /// <summary>A scene object named inline by a node or call (no id of its own).</summary>
    NamedObject,
}

/// <summary>One declaration of a graph, in the order the graph made it, as the graph lint reads it.</summary>
internal readonly record struct GraphElement(GraphElementKind Kind, int Id, string What, string? BoundName);
