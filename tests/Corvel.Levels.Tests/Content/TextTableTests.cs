using Corvel.Engine;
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

    public static TheoryData<string> Levels()
    {
        using var tw = ShippedScenes.World();
        return new(TestLevelList.Shipped(tw.World).Select(e => e.Filename).Where(s => !s.StartsWith("TestLevel", StringComparison.Ordinal)));
    }

    /// <summary>A found item's dialog shows its description: an item without one is found in silence.</summary>
    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_inventory_item_of_a_level_has_a_description(string level)
    {
        using var tw = ShippedScenes.World();
        tw.World.Scenes.Load(level);
        tw.Step();

        var silent = tw.World.FindObjectsOfType<InventoryItem>(includeInactive: true).Where(i => string.IsNullOrEmpty(i.TextDescription))
            .Select(i => i.SceneObject.FullPath).Order(StringComparer.Ordinal).ToList();

        Assert.True(silent.Count == 0, "Inventory items without a TextDescription:\n  " + string.Join("\n  ", silent));
    }

    /// <summary>
    /// The HUD of every level puts the text of a key, not the key, where the player reads it: the message box, the
    /// found-item dialog and the hint and help line, each with a key the level itself uses.
    /// </summary>
    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_level_HUD_shows_the_text_of_a_key_in_its_message_box_found_item_dialog_and_hint_line(string level)
    {
        var english = ReadTable("English");
        using var tw = ShippedScenes.World();
        tw.World.Scenes.Load(level);
        tw.Step(3);
        var hud = HudManager.Instance!;
        var item = tw.World.FindObjectsOfType<InventoryItem>(includeInactive: true).First(i => i.TextDescription.Length > 0);
        var hint = tw.World.FindObjectsOfType<PuzzleItemBase>(includeInactive: true).SelectMany(i => i.Hints).First();

        hud.DoMessageBox(item.TextDescription, null, 0f, MessageBox.BoxPosition.Bottom);
        TextManager.Instance!.SetText(hint, "", 0f);
        tw.StepSeconds(0.5f);
        var box = tw.World.FindObjectOfType<MessageBox>()!;
        Assert.Equal(english[item.TextDescription], box.MainText!.Text);
        Assert.Equal(english[hint], hud.HelpTextLabel?.Text);
        Assert.True(hud.HelpText!.ActiveInHierarchy, "the hint line is not shown");

        hud.ShowFoundItemDialog(item, null);
        Assert.Equal(english[item.TextDescription], hud.ItemCollectedHud!.MainText!.Text);
    }

    private static Dictionary<string, string> ReadTable(string language)
    {
        var path = Path.Combine(TestWorld.ResourceFolder, language + ".txt");
        Assert.True(File.Exists(path), "No table " + path);
        return TextTableReader.Read(File.ReadAllBytes(path), language, null);
    }
}
