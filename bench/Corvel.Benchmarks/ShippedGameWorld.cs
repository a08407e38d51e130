using Corvel.Engine;
using Corvel.Levels;
using Corvel.Testing;

namespace Corvel.Benchmarks;

/// <summary>A world of the shipped game, as the player opens it: the scene documents, the resources and the game's content.</summary>
public static class ShippedGameWorld
{
    /// <summary>Opens one with a data folder of its own, added to <paramref name="roots"/> for the caller to remove.</summary>
    public static World Open(ICollection<string> roots)
    {
        var root = Path.Combine(Path.GetTempPath(), "corvel-bench", Guid.NewGuid().ToString("N"));
        roots.Add(root);
        var options = new WorldOptions { DataRoot = root, RandomSeed = 1 };
        options.SceneFolders.Add(TestWorld.SceneFolder);
        options.ResourceFolders.Add(TestWorld.ResourceFolder);
        var opened = new World(options);
        opened.Log.Capture = false;
        GameContent.Register(opened);
        return opened;
    }

    /// <summary>Disposes the world, if any, and removes every data folder opened.</summary>
    public static void Close(World? world, IEnumerable<string> roots)
    {
        world?.Dispose();
        foreach (var root in roots)
        {
            if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
        }
    }
}
