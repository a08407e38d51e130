using Corvel.Engine;

namespace Corvel.Levels.Frame;

/// <summary>
/// A node's scene-object array parameter. It starts empty; the k-th linked variable goes into element k, the array
/// growing to k + 1 when shorter. It never shrinks: elements a relay does not write keep their values. Declare one
/// per parameter of a node and use it in every input of that node.
/// </summary>
public sealed class ObjectList
{
    private SceneObject?[] items = [];

    public SceneObject?[] Items => items;

    /// <summary>Syncs each variable and writes it into its element, in link order; returns the array to pass on.</summary>
    public SceneObject?[] Fill(params ReadOnlySpan<SceneVariable> linked)
    {
        for (var k = 0; k < linked.Length; k++)
        {
            var value = linked[k].Synced();
            if (items.Length <= k) Array.Resize(ref items, k + 1);
            items[k] = value;
        }
        return items;
    }
}
