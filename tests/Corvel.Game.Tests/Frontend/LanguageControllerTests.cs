/*
 * Checks how a LanguageController picks a label's font and size from the language and the label's
 * name, tag and text. Each case makes one label with a font and scale that no rule hands out, then
 * brings a controller to life and reads what became of the label. The shared fonts differ in name
 * and size, so the result shows which one was used.
 */
using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Game.Tests.Frontend;

public sealed class LanguageControllerTests : WorldTest
{
    private static readonly UiFont English = new("English", 20);
    private static readonly UiFont Japan = new("Japan", 22);
    private static readonly UiFont Korean = new("Korean", 23);
    private static readonly UiFont TraChi = new("TraChi", 24);
    private static readonly UiFont Optimu = new("Optimu", 30);
    private static readonly UiFont Trajan = new("Trajan", 32);
    private static readonly UiFont Old = new("Old", 10);

    public LanguageControllerTests() : base(ShippedContent.Use)
    {
    }

    /// <summary>Scale 0: the label was fitted, made pixel-perfect to its font; 7 is the size it had.</summary>
    [Theory]
    [InlineData("Korean", "PauseQuitLabel", "Untagged", "Quit", "Korean", 35)]
    [InlineData("Japanese", "PauseQuitLabel", "Untagged", "Quit", "Japan", 30)]
    [InlineData("English", "PauseQuitLabel", "Untagged", "Quit", "English", 0)]
    [InlineData("Japanese", "Label", "MoreGame", "More", "Japan", 0)]
    [InlineData("Japanese", "MainText", "Untagged", "Text", "Japan", 31)]
    [InlineData("English", "MainText", "Untagged", "Text", "English", 40)]
    [InlineData("ChineseTraditional", "Title", "MainMenu", "Text", "TraChi", 35)]
    [InlineData("ChineseTraditional", "MainText", "Untagged", "Text", "TraChi", 30)]
    [InlineData("ChineseTraditional", "Label", "Untagged", "Text", "TraChi", 0)]
    [InlineData("English", "Paused", "Untagged", "Game Paused", "Optimu", 45)]
    [InlineData("Korean", "Paused", "Untagged", "Game Paused", "Optimu", 45)]
    [InlineData("English", "GuideTitleLabel", "Untagged", "Guide", "Trajan", 45)]
    [InlineData("English", "levelCompleteLabel", "Untagged", "Done", "Optimu", 45)]
    [InlineData("English", "Rate", "PleaseRate", "Rate us", "English", 45)]
    [InlineData("Korean", "Rate", "PleaseRate", "Rate us", "Korean", 35)]
    [InlineData("English", "CreditLabel", "Untagged", "Credits", "Old", 7)]
    public void On_creation_each_label_gets_the_first_matching_rows_font_and_size(
        string language, string name, string tag, string text, string font, int scale)
    {
        // The language must be in place before the controller exists, because the labels are set
        // during its creation.
        ShippedContent.LoadStartUpScene(Tw).currentLanguage = language;
        var label = Tw.Create<UiLabel>(name);
        label.SceneObject.Tag = tag;
        label.Text = text;
        // This font and the scale of 7 mark an untouched label: the CreditLabel case matches no
        // row and keeps both.
        label.Font = Old;
        label.Transform.LocalScale = new Vector3(7f, 7f, 1f);
        // Built as a template so that the fonts can be assigned first; the copy instantiated below
        // then starts with them.
        var controller = Tw.World.Scenes.CreateTemplate("Controller").AddComponent<LanguageController>();
        (controller.englishFont, controller.japanFont, controller.koreanFont, controller.traChiFont) = (English, Japan, Korean, TraChi);
        (controller.optimuFont, controller.trajanFont) = (Optimu, Trajan);
        Tw.World.Instantiate(controller.SceneObject);

        // No step is needed, as the work happens within Instantiate. Some rows disregard the
        // language: Paused gets Optimu at 45 in English and in Korean.
        Assert.Equal(font, label.Font!.Name);
        // For a fitted label the font's own size is expected: MoreGame in Japanese gives 22, the
        // size of Japan.
        var expected = scale == 0 ? label.Font.Size : scale;
        Assert.Equal((expected, expected), (label.Transform.LocalScale.x, label.Transform.LocalScale.y));
        // The tag brings this line width in both languages tested, although the scale differs: 45
        // in English, 35 in Korean.
        if (tag == "PleaseRate") Assert.Equal(787, label.LineWidth);
    }
}
