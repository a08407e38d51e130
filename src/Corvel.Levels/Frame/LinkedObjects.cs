using Corvel.Engine;

namespace Corvel.Levels.Frame;

/// <summary>How a relay copies its linked objects into the list it passes on.</summary>
internal static class LinkedObjects
{
    /// <summary>
    /// Syncs each linked variable and writes it into its element, in link order, growing the list to the number of
    /// links before an element beyond its end is written. The list never shrinks: elements this relay does not
    /// write keep their values.
    /// </summary>
    public static SceneObject?[] Fill(ref SceneObject?[] items, SceneVariable[] linked, SceneObject?[]? grown = null)
    {
        for (var k = 0; k < linked.Length; k++)
        {
            var value = linked[k].Synced();
            if (items.Length <= k)
            {
                // Grown to its full length in one step, into the list made ready for it when there is one: what
                // growing element by element comes to, without the garbage.
                var longer = grown is not null && grown.Length == linked.Length ? grown : new SceneObject?[linked.Length];
                items.CopyTo(longer, 0);
                items = longer;
            }
            items[k] = value;
        }
        return items;
    }
}
