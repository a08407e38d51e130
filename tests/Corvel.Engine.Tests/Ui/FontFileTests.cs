/*
 * Tests reading a font from a JSON file in a resource folder. Each test writes its JSON through
 * Load, which opens a new world on the folder and returns the font, or null, with that world.
 */
using Corvel.Testing;

namespace Corvel.Engine.Tests.Ui;

public sealed class FontFileTests : IDisposable
{
    /// <summary>
    /// A folder per test instance keeps tests running side by side from reading each other's font.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "corvel-font-tests", Guid.NewGuid().ToString("N"));

    public FontFileTests() => Directory.CreateDirectory(Path.Combine(folder, "Fonts"));

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// The caller must dispose the world. The file is written before the world opens, and the
    /// resource name leaves out ".font.json".
    /// </summary>
    private (UiFont? Font, TestWorld Tw) Load(string json)
    {
        File.WriteAllText(Path.Combine(folder, "Fonts", "Body.font.json"), json);
        var tw = new TestWorld(o => o.ResourceFolders.Add(folder));
        return (tw.World.Resources.Load<UiFont>("Fonts/Body"), tw);
    }

    [Fact]
    public void A_font_file_gives_runs_and_single_characters_with_their_advance_and_lacks_the_rest()
    {
        var (font, tw) = Load("""{ "size": 32, "glyphs": [ { "from": 32, "to": 126, "advance": 16 }, { "from": 19968, "to": 40959, "advance": 32 }, { "chars": "éß", "advance": 18 } ] }""");
        using (tw)
        {
            Assert.NotNull(font);
            Assert.Equal(("Body", 32), (font!.Name, font.Size));
            Assert.True(font.HasGlyph('A') && font.HasGlyph('日') && font.HasGlyph('é'));
            Assert.False(font.HasGlyph('★') || font.HasGlyph('ë') || font.HasGlyph('\n'));
            // The star has no glyph and adds no width, so the sum is 66.
            Assert.Equal(16 + 32 + 18, font.MeasureWidth("A日é★"));
            // Ranges include both ends: 126 - 32 + 1 = 95 and 40959 - 19968 + 1 = 20992.
            Assert.Equal(95 + 20992 + 2, font.GlyphCount);
        }
    }

    /// <summary>
    /// Each row breaks one rule: a size of zero, a reversed range, a missing glyph list.
    /// </summary>
    [Theory]
    [InlineData("""{ "size": 0, "glyphs": [] }""", "a font's size is 1 to 1024 pixels, not 0")]
    [InlineData("""{ "size": 32, "glyphs": [ { "from": 90, "to": 65 } ] }""", "from low to high, not 90 to 65")]
    [InlineData("""{ "size": 32 }""", "glyphs")]
    public void A_bad_font_file_is_one_error_naming_it_and_loads_nothing(string json, string fault)
    {
        var (font, tw) = Load(json);
        using (tw)
        {
            Assert.Null(font);
            var error = Assert.Single(tw.Errors);
            Assert.StartsWith("Failed to read font file ", error);
            Assert.Contains("Body.font.json", error);
            Assert.Contains(fault, error);
        }
    }
}
