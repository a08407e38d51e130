using Corvel.Engine;
using Corvel.Game;
using Corvel.Testing;

namespace Corvel.Levels.Tests.Content;

/// <summary>
/// Every scene the game ships, checked the moment its document lands: it loads whole and runs its first frames
/// with no error or assertion line (in the editor's platform, where assertions with a context object log too), and
/// no two of its saveable components share a save key, which would lose one of their records in every save.
/// </summary>
public sealed class SceneDocumentTests
{
    public static TheoryData<string> Scenes => new(ShippedScenes.Scenes);

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_scene_document_loads_whole_and_without_an_error(string name)
    {
        using var tw = ShippedScenes.World();
        var paths = tw.World.Scenes.ReadDocumentPaths(name, out var error);
        Assert.True(paths is not null, error);

        var scene = tw.World.Scenes.Load(name);
        tw.Step(3);

        Assert.NotNull(scene);
        // A root object may keep itself across loads as it is created (the start-up scene's text table does).
        var built = scene.RootObjects.Concat(tw.World.Scenes.Kept.RootObjects).Select(o => "/" + o.Name).ToHashSet();
        Assert.All(paths.Where(p => p.LastIndexOf('/') == 0), root => Assert.Contains(root, built));
        tw.AssertNoErrors();
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void No_two_saveable_components_of_a_scene_share_a_save_key(string name)
    {
        using var tw = ShippedScenes.World();
        tw.World.Scenes.Load(name);
        tw.Step();

        var clashes = SaveKeyClashes(tw.World);

        Assert.True(clashes.Count == 0, string.Join("\n", clashes));
    }

    [Fact]
    public void A_scene_with_two_objects_of_one_name_and_one_saver_each_is_told_by_both_paths()
    {
        using var tw = new TestWorld();
        tw.LoadScene(b =>
        {
            b.Add<VisibilitySaver>(b.Object("Lamp", b.Object("Left")));
            b.Add<VisibilitySaver>(b.Object("Lamp", b.Object("Right")));
            b.Add<VisibilitySaver>(b.Object("Door"));
        });

        Assert.Equal(["Save key 'LampVisibilitySaver' is shared by /Left/Lamp and /Right/Lamp: rename one of them"], SaveKeyClashes(tw.World));
    }

    /// <summary>One line for each pair of saveable components on active objects (those the save manager registers) that share a key.</summary>
    private static List<string> SaveKeyClashes(World world) =>
        world.FindObjectsOfType<SaveableComponent>()
            .GroupBy(c => c.GetUniqueKey(), StringComparer.Ordinal)
            .Where(g => g.Count() > 1)
            .SelectMany(g => g.Skip(1).Select(other => $"Save key '{g.Key}' is shared by {g.First().SceneObject.FullPath} and {other.SceneObject.FullPath}: rename one of them"))
            .ToList();
}
