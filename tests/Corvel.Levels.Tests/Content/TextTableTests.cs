using Corvel.Game;
using Corvel.Testing;

namespace Corvel.Levels.Tests.Content;

/// <summary>
/// Every text the shipped game shows has its text in every language's table: a key a table lacks shows as the key
/// itself, and an empty text shows nothing where the player needs to read something.
/// </summary>
public sealed class TextTableTests
{
    [Fact]
    public void Every_key_the_shipped_scenes_graphs_and_menus_show_has_a_text_in_all_five_tables()
    {
        var shown = ShownTexts.Scenes().SelectMany(ShownTexts.InScene).Concat(ShownTexts.InGraphs()).Concat(ShownTexts.InCode())
            .GroupBy(x => x.Key, StringComparer.Ordinal)
            .ToDictionary(g => g.Key, g => g.Select(x => x.Where).First(), StringComparer.Ordinal);

        var faults = new List<string>();
        foreach (var language in Languages.LanguageNames)
        {
            var table = ReadTable(language);
            var missing = shown.Keys.Where(k => !table.TryGetValue(k, out var text) || string.IsNullOrWhiteSpace(text)).Order(StringComparer.Ordinal).ToList();
            if (missing.Count > 0) faults.Add($"{language}.txt lacks {missing.Count}:\n  " + string.Join("\n  ", missing.Select(k => $"{k}  ({shown[k]})")));
        }

        Assert.True(shown.Count > 200, $"Only {shown.Count} keys were found: the gathering is broken.");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    private static Dictionary<string, string> ReadTable(string language)
    {
        var path = Path.Combine(TestWorld.ResourceFolder, language + ".txt");
        Assert.True(File.Exists(path), "No table " + path);
        return TextTableReader.Read(File.ReadAllBytes(path), language, null);
    }
}
