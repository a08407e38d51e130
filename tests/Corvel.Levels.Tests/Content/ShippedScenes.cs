using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Levels.Tests.Content;

/// <summary>The scene documents under content/scenes, by the names they load under: the scenes, and the parts the scenes include.</summary>
public static class ShippedScenes
{
    /// <summary>Every document, in name order.</summary>
    public static readonly IReadOnlyList<string> Documents =
        Directory.EnumerateFiles(TestWorld.SceneFolder, "*.json", SearchOption.AllDirectories)
            .Select(file => Path.ChangeExtension(Path.GetRelativePath(TestWorld.SceneFolder, file), null).Replace('\\', '/'))
            .Order(StringComparer.Ordinal)
            .ToList();

    /// <summary>The documents some other document includes: parts of a scene, checked through it.</summary>
    public static readonly IReadOnlyList<string> Parts = FindParts();

    /// <summary>The documents that load as scenes of their own.</summary>
    public static readonly IReadOnlyList<string> Scenes = Documents.Except(Parts).ToList();

    /// <summary>A world with the game's content and the shipped resources, on the editor's platform so that every assertion logs.</summary>
    public static TestWorld World()
    {
        var tw = new TestWorld(o =>
        {
            o.ResourceFolders.Add(TestWorld.ResourceFolder);
            o.Platform = RuntimePlatform.WindowsEditor;
        });
        GameContent.Register(tw.World);
        return tw;
    }

    private static List<string> FindParts()
    {
        using var tw = World();
        // A document that does not read has no parts to give; its own test reports why.
        return Documents.SelectMany(d => tw.World.Scenes.ReadDocumentIncludes(d, out _) ?? []).Distinct().Order(StringComparer.Ordinal).ToList();
    }
}
