using System.Text.RegularExpressions;
using Corvel.Testing;

namespace Corvel.Levels.Tests.Content;

public sealed class SceneDocumentTests
{
    /// <summary>
    /// Every document under content/scenes, by the name it loads under, but for the parts that another document
    /// includes: those load with the scene that includes them.
    /// </summary>
    public static TheoryData<string> Documents
    {
        get
        {
            var files = Directory.EnumerateFiles(TestWorld.SceneFolder, "*.json", SearchOption.AllDirectories).ToList();
            var included = files.SelectMany(f => Regex.Matches(File.ReadAllText(f), "\"include\"\\s*:\\s*\"([^\"]+)\"").Select(m => m.Groups[1].Value))
                .ToHashSet(StringComparer.Ordinal);
            return new(files.Select(file => Path.ChangeExtension(Path.GetRelativePath(TestWorld.SceneFolder, file), null).Replace('\\', '/'))
                .Where(name => !included.Contains(name))
                .Order(StringComparer.Ordinal));
        }
    }

    [Theory]
    [MemberData(nameof(Documents))]
    public void Every_scene_document_loads_whole_and_without_an_error(string name)
    {
        using var tw = new TestWorld(o => o.ResourceFolders.Add(TestWorld.ResourceFolder));
        GameContent.Register(tw.World);
        var paths = tw.World.Scenes.ReadDocumentPaths(name, out var error);
        Assert.True(paths is not null, error);

        var scene = tw.World.Scenes.Load(name);

        Assert.NotNull(scene);
        // A root object may keep itself across loads as it is created (the start-up scene's text table does).
        var built = scene.RootObjects.Concat(tw.World.Scenes.Kept.RootObjects).Select(o => "/" + o.Name).ToHashSet();
        Assert.All(paths.Where(p => p.LastIndexOf('/') == 0), root => Assert.Contains(root, built));
        tw.AssertNoErrors();
    }
}
