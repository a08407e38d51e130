/*
 * Exercises text tables, localised labels, fonts and the language choice on the shipped content,
 * by setting stored values or the device language and then reading labels, settings and logged
 * warnings. Two settings are kept apart: Languages.LanguagePrefsKey holds the player's choice and
 * Localization.LanguageSettingKey the table last loaded, and several tests depend on the two
 * differing. Stored values and the device language have to be set before the table singleton comes
 * to life, because it picks its table then. After that, Languages.SetLanguage loads a table, has
 * active labels read their keys again and raises OnLanguageChanged.
 */
using Corvel.Engine;
using Corvel.Testing;
using static Corvel.Game.Tests.Frontend.ShippedContent;

namespace Corvel.Game.Tests.Frontend;

public sealed class LocalizationTests : WorldTest
{
    /// <summary>
    /// Two pairs compared by reference: caslon gives way to japan for body text, and vestrel to
    /// japanTitle for titles.
    /// </summary>
    private readonly UiFont caslon = new("CaslonAnt", 24);
    private readonly UiFont vestrel = new("Vestrel", 40);
    private readonly UiFont japan = new("Japan", 24);
    private readonly UiFont japanTitle = new("JapanTitle", 40);

    public LocalizationTests() : base(Use)
    {
    }

    /// <summary>
    /// The "(absent)" default tells a setting that was never stored, or was removed, from one that
    /// holds a value.
    /// </summary>
    private string Setting(string key) => Tw.World.Settings.GetString(key, "(absent)");

    /// <summary>
    /// The fonts are assigned after the component is added, so call this before the language switch
    /// whose fonts a test checks.
    /// </summary>
    private FontManager AddFontManager(SceneObject obj)
    {
        var fonts = obj.AddComponent<FontManager>();
        fonts.CaslonAntFont = caslon;
        fonts.VestrelFont = vestrel;
        fonts.japanFont = japan;
        fonts.japanFont_Title = japanTitle;
        return fonts;
    }

    [Fact]
    public void A_localised_label_shows_its_keys_text_from_the_shipped_table_preferring_the_Mobile_variant()
    {
        LoadStartUpScene(Tw);
        var root = Tw.Create<UiRoot>("UI Root").SceneObject;
        var plain = LocalisedLabel(Tw, root, "NewProfile", "FE_NEW_PROFILE");
        var mobile = LocalisedLabel(Tw, root, "Alert", "FE_SAVE_ALERT_MESSAGE");
        var missing = LocalisedLabel(Tw, root, "Missing", "NO_SUCH_KEY");
        Tw.Step();

        Assert.Equal("English", Localization.instance.currentLanguage);
        Assert.Equal("New Profile", plain.Text);
        Assert.Equal("This profile was changed on another device.\nYour progress will be reloaded.", mobile.Text);
        // A key with no entry is shown as it stands, which makes the gap visible and raises no
        // warning.
        Assert.Equal("NO_SUCH_KEY", missing.Text);
        // Both the plain key and its " Mobile" variant exist, so the text read above has come from
        // a preference and not from a lack of choice.
        Assert.True(Localization.IsKeyValid("FE_SAVE_ALERT_MESSAGE"));
        Assert.True(Localization.IsKeyValid("FE_SAVE_ALERT_MESSAGE Mobile"));
        Assert.False(Localization.IsKeyValid("NO_SUCH_KEY"));
        Assert.Empty(Tw.Warnings);
        Tw.AssertNoErrors();
    }

    [Fact]
    public void Every_shipped_table_reads_cleanly_and_holds_the_keys_of_the_English_one()
    {
        var english = TextTableReader.Read(Tw.World.Resources.Load<TextAsset>("English")!.Bytes, "English", Tw.World.Log);
        Assert.Contains("FE_NEW_PROFILE", english.Keys);
        foreach (var name in Languages.LanguageNames)
        {
            var table = TextTableReader.Read(Tw.World.Resources.Load<TextAsset>(name)!.Bytes, name, Tw.World.Log);
            // Both key lists are sorted, so the order of lines in a table does not matter but a
            // missing or extra key fails.
            Assert.Equal(english.Keys.Order(), table.Keys.Order());
            // A value equal to the English one is taken as untranslated; "OK" is exempt because it
            // may be the same in another language.
            if (name != "English") Assert.DoesNotContain(table, p => p.Value == english[p.Key] && p.Value != "OK");
        }
        Assert.Empty(Tw.Warnings);
        // These languages have no table, so adding one to LanguageNames without shipping its table
        // would break the loop above.
        foreach (var unshipped in new[] { "French", "German", "Italian", "Portuguese", "Spanish" })
            Assert.Null(Tw.World.Resources.Load<TextAsset>(unshipped));
    }

    [Fact]
    public void A_language_switch_re_reads_every_label_and_switches_every_labels_font()
    {
        LoadStartUpScene(Tw);
        var fonts = AddFontManager(Tw.Create("Fonts"));
        var root = Tw.Create<UiRoot>("UI Root").SceneObject;
        var body = LocalisedLabel(Tw, root, "Body", "FE_NEW_PROFILE", caslon);
        var title = LocalisedLabel(Tw, root, "Title", "FE_SAVE_ALERT_TITLE", vestrel);
        var panel = Tw.Create("Closed panel", root);
        var hidden = LocalisedLabel(Tw, panel, "Hidden", "FE_SLOT_UNAVAILABLE", caslon);
        // Differs from Body only in its name and parent-independent settings, yet it keeps its
        // font while its text changes.
        var typewriter = LocalisedLabel(Tw, root, "TypewriterMainText", "FE_NEW_PROFILE", caslon);
        // Copies made after a switch take their font from the template, so the switch has to reach
        // labels in templates too.
        var template = Tw.World.Scenes.CreateTemplate("Slot button");
        var templateLabel = template.AddComponent<UiLabel>();
        templateLabel.Font = caslon;
        template.AddComponent<UILocalize>().key = "FE_NEW_PROFILE";
        // The step lets the hidden label start and read its English text before its panel closes.
        Tw.Step();
        panel.SetActive(false);
        var changes = 0;
        Languages.OnLanguageChanged += () => changes++;

        Languages.SetLanguage("Japanese");

        Assert.Equal(("新しいプロフィール", japan), (body.Text, body.Font));
        Assert.Equal(("セーブデータが変更されました", japanTitle), (title.Text, title.Font));
        Assert.Same(caslon, typewriter.Font);
        Assert.Equal("新しいプロフィール", typewriter.Text);
        // The font switch reaches inactive labels, unlike the message that refreshes the text.
        Assert.Same(japan, hidden.Font);
        Assert.Same(japan, templateLabel.Font);
        Assert.Equal("Unavailable", hidden.Text); // an inactive label gets no message ...
        panel.SetActive(true);
        Assert.Equal("使用できません", hidden.Text); // ... and reads its key when it shows again
        // The copy is made after the switch: its font comes from the changed template and its text
        // from its key when it starts.
        var copy = Tw.World.Instantiate(template);
        copy.Transform.SetParent(root.Transform, false);
        Tw.Step();
        Assert.Equal(("新しいプロフィール", japan), (copy.GetComponent<UiLabel>()!.Text, copy.GetComponent<UiLabel>()!.Font));
        Assert.Equal(1, changes);
        // A successful switch writes both settings, the player's choice and the loaded table.
        Assert.Equal(("Japanese", "Japanese"), (Setting(Languages.LanguagePrefsKey), Setting(Localization.LanguageSettingKey)));
        Assert.Same(fonts, FontManager.Instance);
        Tw.AssertNoErrors();
    }

    [Fact]
    public void A_device_in_French_on_a_first_run_stores_French_and_shows_keys_in_the_English_fonts()
    {
        // Has to precede the scene load, during which the table singleton looks at the device
        // language.
        Tw.World.App.SystemLanguage = SystemLanguage.French;
        var loc = LoadStartUpScene(Tw);
        AddFontManager(Tw.Create("Fonts"));
        Assert.Equal("English", loc.currentLanguage); // the table singleton's own fallback knows no French

        // Nothing is stored, so the device's French becomes the choice although no French table
        // exists to load.
        Languages.SetLanguageFromPrefs();
        var root = Tw.Create<UiRoot>("UI Root").SceneObject;
        var label = LocalisedLabel(Tw, root, "NewProfile", "FE_NEW_PROFILE", japanTitle);
        Tw.Step();

        Assert.Equal("French", Setting(Languages.LanguagePrefsKey));
        // The failed load removes the stored table name, while currentLanguage goes on reporting
        // English.
        Assert.Equal("(absent)", Setting(Localization.LanguageSettingKey));
        Assert.Equal("English", loc.currentLanguage);
        // The label was made after the choice with a Japanese title font, so the change to vestrel
        // comes from its own start and not from the switch.
        Assert.Equal(("FE_NEW_PROFILE", vestrel), (label.Text, label.Font));
        Tw.AssertNoErrors();
    }

    [Fact]
    public void After_a_failed_set_setting_the_language_the_table_still_reports_loads_it_again()
    {
        var loc = LoadStartUpScene(Tw);
        var root = Tw.Create<UiRoot>("UI Root").SceneObject;
        var probe = root.AddComponent<Probe>();
        var label = LocalisedLabel(Tw, root, "NewProfile", "FE_NEW_PROFILE");
        Tw.Step();

        // No French table exists, so this set fails: the texts are gone but the reported language
        // stays English.
        loc.currentLanguage = "French";
        // A failed set sends no message, so the label is switched off and on to make it read its
        // key again.
        label.SceneObject.SetActive(false);
        label.SceneObject.SetActive(true);
        Assert.Equal(("FE_NEW_PROFILE", "English"), (label.Text, loc.currentLanguage));
        Assert.Equal(0, probe.Localized);

        // Comparing with currentLanguage alone would skip this load, because it already says
        // English; the label's text and the one message prove that the table is loaded.
        Languages.SetLanguage("English");
        Assert.Equal("New Profile", label.Text);
        Assert.Equal(1, probe.Localized);
        Assert.Equal("English", Setting(Localization.LanguageSettingKey));

        // The table really loaded is not loaded again, though the choice is stored and announced again.
        var changes = 0;
        Languages.OnLanguageChanged += () => changes++;
        loc.currentLanguage = "English";
        Languages.SetLanguage("English");
        // The probe still stands at 1, so neither call reloaded the table. The single change comes
        // from SetLanguage; assigning currentLanguage raises no event.
        Assert.Equal((1, 1), (probe.Localized, changes));
        Tw.AssertNoErrors();
    }

    /// <summary>
    /// A stored table wins over the device. The device is asked when nothing is stored or the
    /// stored name has no table, as with Klingon; French and the unspecific Chinese end at English.
    /// </summary>
    [Theory]
    [InlineData("Korean", SystemLanguage.English, "Korean")]
    [InlineData(null, SystemLanguage.Japanese, "Japanese")]
    [InlineData(null, SystemLanguage.ChineseTraditional, "ChineseTraditional")]
    [InlineData(null, SystemLanguage.French, "English")]
    [InlineData(null, SystemLanguage.Chinese, "English")]
    [InlineData("Klingon", SystemLanguage.Korean, "Korean")]
    public void A_new_table_singleton_loads_the_last_table_else_one_from_the_device_language(string? stored, SystemLanguage device, string expected)
    {
        if (stored is not null) Tw.World.Settings.SetString(Localization.LanguageSettingKey, stored);
        Tw.World.App.SystemLanguage = device;
        // No start-up scene is loaded here, so this first access creates the singleton and its
        // object.
        var loc = Localization.instance;
        Assert.Equal("_Localization", loc.SceneObject.Name);
        Assert.Equal(expected, loc.currentLanguage);
        // The table chosen is written back, so a stored Klingon is replaced by Korean.
        Assert.Equal(expected, Setting(Localization.LanguageSettingKey));
        Assert.Same(loc, Localization.instance);
    }

    /// <summary>
    /// The choice keeps French and the other languages without a table, where the table singleton
    /// would settle for English. Unspecific Chinese and Russian map to English.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.French, "French")]
    [InlineData(SystemLanguage.German, "German")]
    [InlineData(SystemLanguage.Italian, "Italian")]
    [InlineData(SystemLanguage.Portuguese, "Portuguese")]
    [InlineData(SystemLanguage.Spanish, "Spanish")]
    [InlineData(SystemLanguage.Japanese, "Japanese")]
    [InlineData(SystemLanguage.Korean, "Korean")]
    [InlineData(SystemLanguage.ChineseSimplified, "ChineseSimplified")]
    [InlineData(SystemLanguage.ChineseTraditional, "ChineseTraditional")]
    [InlineData(SystemLanguage.Chinese, "English")]
    [InlineData(SystemLanguage.Russian, "English")]
    public void Without_a_stored_choice_the_start_up_language_comes_from_the_device(SystemLanguage device, string expected)
    {
        Tw.World.App.SystemLanguage = device;
        LoadStartUpScene(Tw);
        Languages.SetLanguageFromPrefs();
        Assert.Equal(expected, Languages.GetCurrentLanguage());
    }

    [Fact]
    public void A_stored_choice_holds_only_when_the_scene_ships_its_table()
    {
        Tw.World.Settings.SetString(Languages.LanguagePrefsKey, "Korean");
        var shipped = LoadStartUpScene(Tw);
        Languages.SetLanguageFromPrefs();
        Assert.Equal("Korean", shipped.currentLanguage);

        // A table that is only a resource is not consulted: the device's language replaces the choice.
        shipped.languages = [];
        Languages.SetLanguageFromPrefs();
        Assert.Equal(("English", "English"), (shipped.currentLanguage, Languages.GetCurrentLanguage()));
    }

    [Fact]
    public void The_developers_table_shows_each_keys_longest_text_and_stores_nothing()
    {
        var loc = LoadStartUpScene(Tw);
        // K has 2 against 3 characters, so "abc" wins. E is a tie at 2, so the first table's "xy"
        // stays. ONLY is missing from the second table and keeps its one text.
        loc.languages = [new TextAsset("English", "// en\nK = ab\nE = xy\nONLY = en"), new TextAsset("Japanese", "// ja\nK = abc\nE = zw")];
        var root = Tw.Create<UiRoot>("UI Root").SceneObject;
        var label = LocalisedLabel(Tw, root, "K", "K");
        Tw.Step();

        loc.SetBloatish();
        Assert.Equal(("abc", "xy", "en"), (label.Text, loc.Get("E"), loc.Get("ONLY")));
        Assert.Equal("Bloatish", loc.currentLanguage);
        // The English left by the start-up load is still stored, so the merged table never counts
        // as the last language.
        Assert.Equal(("English", "(absent)"), (Setting(Localization.LanguageSettingKey), Setting(Languages.LanguagePrefsKey)));
    }

    [Fact]
    public void A_second_table_singleton_removes_its_own_object()
    {
        var first = Localization.instance;
        var second = Tw.Create<Localization>("Another");
        // The duplicate's object is gone only once a frame has run.
        Tw.Step();
        Assert.True(second.SceneObject.IsDestroyed);
        Assert.Same(first, Localization.instance);
        Assert.False(first.IsDestroyed);
    }

    [Fact]
    public void A_damaged_table_loads_what_it_can_and_the_game_goes_on()
    {
        var loc = LoadStartUpScene(Tw);
        loc.languages = [new TextAsset("Korean", [.. "// ko\nA = 1\nCUT"u8])];
        Languages.SetLanguage("Korean");
        // CUT never enters the table, so Get returns the key itself.
        Assert.Equal(("Korean", "1", "CUT"), (loc.currentLanguage, loc.Get("A"), loc.Get("CUT")));
        Assert.Equal(["Text table Korean, line 3: no \"=\"; the line is skipped"], Tw.Warnings);
        Tw.AssertNoErrors();
    }

    /// <summary>Counts the "OnLocalize" messages its object receives.</summary>
    private sealed class Probe : SceneComponent
    {
        public int Localized;

        /// <summary>
        /// Called through its method name, so renaming it would leave the count at zero.
        /// </summary>
        private void OnLocalize(Localization loc) => Localized++;
    }
}
