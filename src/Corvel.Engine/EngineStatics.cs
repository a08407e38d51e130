namespace Corvel.Engine;

/// <summary>
/// Resets for static state outside the world (caches, singletons not tied to a component), run whenever a world
/// is disposed, so the next world starts clean.
/// </summary>
public static class EngineStatics
{
    private static readonly List<Action> Resets = new();

    public static void RegisterReset(Action reset)
    {
        lock (Resets)
        {
            if (!Resets.Contains(reset)) Resets.Add(reset);
        }
    }

    internal static void ResetAll()
    {
        Action[] resets;
        lock (Resets) resets = Resets.ToArray();
        foreach (var reset in resets) reset();
    }
}
