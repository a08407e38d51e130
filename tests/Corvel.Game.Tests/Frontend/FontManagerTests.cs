/*
 * Checks which font JudgeCurLanguage gives a label once the language setting has changed. The
 * constructor fills a FontManager with separate font objects, so Assert.Same shows exactly which
 * field was used. A label's present font tells whether it is a title or a body label, and the
 * language picks the pair its new font comes from.
 */
using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Game.Tests.Frontend;

public sealed class FontManagerTests : WorldTest
{
    private readonly FontManager fonts;

    public FontManagerTests()
    {
        fonts = Tw.Create<FontManager>("Fonts");
        fonts.CaslonAntFont = new UiFont("CaslonAnt", 24);
        fonts.VestrelFont = new UiFont("Vestrel", 40);
        fonts.japanFont = new UiFont("Japan", 24);
        fonts.japanFont_Title = new UiFont("JapanTitle", 40);
        fonts.koreanFont = new UiFont("Korean", 24);
        fonts.koreanFont_Title = new UiFont("KoreanTitle", 40);
        fonts.traChiFont_Title = new UiFont("TraChiTitle", 40);
        fonts.simChiFont = new UiFont("SimChi", 24);
    }

    /// <summary>
    /// Attribute arguments cannot hold fonts, so rows carry field names; renaming a field breaks
    /// its rows at run time, not at compile time.
    /// </summary>
    private UiFont Font(string field) => (UiFont)typeof(FontManager).GetField(field)!.GetValue(fonts)!;

    /// <summary>
    /// French has no pair of its own and falls back: koreanFont_Title becomes VestrelFont,
    /// japanFont becomes CaslonAntFont.
    /// </summary>
    [Theory]
    [InlineData("English", "japanFont_Title", "VestrelFont")]
    [InlineData("Korean", "japanFont_Title", "koreanFont_Title")]
    [InlineData("ChineseTraditional", "VestrelFont", "traChiFont_Title")]
    [InlineData("Japanese", "koreanFont", "japanFont")]
    [InlineData("ChineseSimplified", "CaslonAntFont", "simChiFont")]
    [InlineData("French", "koreanFont_Title", "VestrelFont")]
    [InlineData("French", "japanFont", "CaslonAntFont")]
    [InlineData("", "japanFont", "CaslonAntFont")]
    public void A_label_keeps_being_a_title_or_a_body_label_in_the_chosen_languages_pair(string language, string before, string after)
    {
        var label = Tw.Create<UiLabel>("Label");
        label.Font = Font(before);
        // Must be stored first, because JudgeCurLanguage takes no argument and works from the
        // setting.
        Tw.World.Settings.SetString(Languages.LanguagePrefsKey, language);
        fonts.JudgeCurLanguage();
        Assert.Same(Font(after), label.Font);
    }

    [Theory]
    [InlineData("TypewriterMainText")]
    [InlineData("TypewriterGogglesText")]
    public void The_typewriters_labels_keep_their_font_through_every_change(string name)
    {
        var own = new UiFont("Typewriter", 18);
        var label = Tw.Create<UiLabel>(name);
        label.Font = own;
        Tw.Step();
        foreach (var language in Languages.LanguageNames)
        {
            Tw.World.Settings.SetString(Languages.LanguagePrefsKey, language);
            fonts.JudgeCurLanguage();
            Assert.Same(own, label.Font);
            // Null stands for leaving the label's font as it is.
            Assert.Null(fonts.GetDesiredFont(label));
        }
    }

    [Fact]
    public void The_scene_is_searched_again_once_the_cached_manager_is_gone()
    {
        Assert.Same(fonts, FontManager.Instance);
        Tw.World.Destroy(fonts.SceneObject);
        // Lets the destruction take effect before Instance is asked again.
        Tw.Step();
        Assert.Null(FontManager.Instance);
        var next = Tw.Create<FontManager>("Next fonts");
        // The null answer just before was not kept: a later call searches again and finds the new
        // manager.
        Assert.Same(next, FontManager.Instance);
    }
}
