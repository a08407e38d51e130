using Corvel.Engine;
using Corvel.Game;

namespace Corvel.Testing;

/// <summary>
/// The level list a test plays instead of the shipped one. The level-flow manager that the start-up scene and the
/// menu copy is the shipped template "Templates/StateManager", read once per world; setting its list here makes
/// every copy in this world play these levels, so a test does not depend on which levels the game ships.
/// </summary>
public static class TestLevelList
{
    public const string TemplateName = "Templates/StateManager";

    /// <summary>The levels in story order, each as its scene's name and its name on the debug pages.</summary>
    public static void Use(World world, params (string Filename, string LevelName)[] levels)
    {
        world.Resources.AddFolder(TestWorld.ResourceFolder);
        var template = world.Scenes.LoadTemplate(TemplateName)?.GetComponent<CorvelStateManager>()
            ?? throw new InvalidOperationException($"The template {TemplateName} has no level-flow manager.");
        template.LevelList = levels.Select(l => new CorvelStateManager.LevelListEntry { Filename = l.Filename, LevelName = l.LevelName }).ToList();
    }

    /// <summary>The shipped list, as the template in the content resources has it.</summary>
    public static IReadOnlyList<CorvelStateManager.LevelListEntry> Shipped(World world)
    {
        world.Resources.AddFolder(TestWorld.ResourceFolder);
        return world.Scenes.LoadTemplate(TemplateName)?.GetComponent<CorvelStateManager>()?.LevelList
            ?? throw new InvalidOperationException($"The template {TemplateName} has no level-flow manager.");
    }
}
