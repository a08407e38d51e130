using Corvel.Testing;

namespace Corvel.Levels.Tests.Content;

public sealed class SceneDocumentTests
{
    /// <summary>Every document under content/scenes, by the name it loads under.</summary>
    public static TheoryData<string> Documents => new(
        Directory.EnumerateFiles(TestWorld.SceneFolder, "*.json", SearchOption.AllDirectories)
            .Select(file => Path.ChangeExtension(Path.GetRelativePath(TestWorld.SceneFolder, file), null).Replace('\\', '/'))
            .Order(StringComparer.Ordinal));

    [Theory]
    [MemberData(nameof(Documents))]
    public void Every_scene_document_loads_whole_and_without_an_error(string name)
    {
        using var tw = new TestWorld();

        var scene = tw.World.Scenes.Load(name);

        Assert.NotNull(scene);
        Assert.NotEmpty(scene.RootObjects);
        tw.AssertNoErrors();
    }
}
