namespace Corvel.Engine;

/// <summary>
/// Base of every node of a visual-script graph, and of the graphs themselves (a section graph is a node of its
/// root). Construction does nothing, so a graph's constructor may build its nodes in any order it needs.
/// Nodes keep their outputs in properties, never in public bool, int or string fields: the graph state saver
/// saves those fields of every node it walks.
/// </summary>
public abstract class LogicNode
{
    /// <summary>Tells the node which scene object hosts its graph; nodes ignore it and graphs pass it on.</summary>
    public virtual void SetParent(SceneObject? parent)
    {
    }

    /// <summary>The graph editor's drop hook; nothing in the game calls it.</summary>
    public virtual void EditorDragDrop(object dropped)
    {
    }
}
