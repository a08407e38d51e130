using Corvel.Engine;

namespace Corvel.Levels.Frame;

/// <summary>How a relay copies its linked objects into the list it passes on.</summary>
internal static class LinkedObjects
{
    /// <summary>
    /// Syncs each linked variable and writes it into its element, in link order, growing the list to k + 1 before
    /// element k is written. The list never shrinks: elements this relay does not write keep their values.
    /// </summary>
    public static SceneObject?[] Fill(ref SceneObject?[] items, SceneVariable[] linked)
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
