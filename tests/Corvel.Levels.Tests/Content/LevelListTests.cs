using Corvel.Testing;

namespace Corvel.Levels.Tests.Content;

/// <summary>
/// The shipped level list against the shipped scenes: a level's index in the list is its number everywhere, and a
/// level scene missing from it cannot be entered ("Failed to find level ... in level list").
/// </summary>
public sealed class LevelListTests
{
    private static readonly string[] StoryOrder = ["Tutorial", "Boat", "Temple", "Ship", "Seance", "Lab"];

    /// <summary>Scenes only tests open: the two test levels, listed until the tutorial's scene lands, and those under Test/.</summary>
    private static bool IsTestScene(string name) => name is "TestLevel" or "TestLevel2" || name.StartsWith("Test/", StringComparison.Ordinal);

    [Fact]
    public void The_shipped_list_names_each_level_once_in_story_order_and_each_entry_loads_as_the_level_it_names_with_its_achievement()
    {
        List<string> listed;
        using (var tw = ShippedScenes.World()) listed = TestLevelList.Shipped(tw.World).Select(e => e.Filename).ToList();

        Assert.NotEmpty(listed);
        Assert.Equal(listed.Distinct(), listed);
        var story = listed.Where(StoryOrder.Contains).ToList();
        Assert.Equal(StoryOrder.Where(story.Contains), story);
        foreach (var level in listed)
        {
            using var tw = ShippedScenes.World();
            Assert.True(ShippedScenes.Scenes.Contains(level), $"The list names {level}, and no scene document is named so.");
            Assert.NotNull(tw.World.Scenes.Load(level));
            Assert.Equal(level, Game.Corvel.Instance?.SceneName);
            // Each level's completion reports its own achievement; the last level's goes with the game-complete menu's.
            if (level != listed[^1])
                Assert.Equal(level, tw.World.FindObjectOfType<Game.LevelCompleteMenu>(includeInactive: true)?.AchievementId);
            tw.AssertNoErrors();
        }
    }

    [Fact]
    public void Every_level_scene_but_the_test_scenes_is_in_the_shipped_list()
    {
        List<string> listed;
        using (var tw = ShippedScenes.World()) listed = TestLevelList.Shipped(tw.World).Select(e => e.Filename).ToList();
        var levels = new List<string>();
        foreach (var scene in ShippedScenes.Scenes.Where(s => !IsTestScene(s)))
        {
            using var tw = ShippedScenes.World();
            tw.World.Scenes.Load(scene);
            if (Game.Corvel.Instance is not null) levels.Add(scene);
        }

        var missing = levels.Except(listed).ToList();
        Assert.True(missing.Count == 0, "Level scenes missing from the shipped list in content/resources/"
            + TestLevelList.TemplateName + ".template.json: " + string.Join(", ", missing));
    }
}
