using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The languages the player can choose, by their English names (which also name the tables, fonts and textures),
/// the stored choice "LanguageChoice", the start-up default from the device's language, and the event raised
/// after the player changed the language.
/// </summary>
public static class Languages
{
    public delegate void LanguageChangedDelegate();

    public const string LanguagePrefsKey = "LanguageChoice";

    public static readonly string[] LanguageNames = ["English", "Japanese", "Korean", "ChineseTraditional", "ChineseSimplified"];

    public static readonly string[] LanguageNamesLoc = ["English", "日本語", "한국어", "繁體中文", "简体中文"];

    static Languages() => EngineStatics.RegisterReset(() => OnLanguageChanged = null);

    /// <summary>Raised after the player or the developer menu changed the language, once the table is loaded.</summary>
    public static event LanguageChangedDelegate? OnLanguageChanged;

    public static string[] GetLanguageNames()
    {
        World.Current.Log.Info("GetLanguageNames " + LanguageNames.Length);
        return LanguageNames;
    }

    public static string[] GetLocalisedLanguageNames() => LanguageNamesLoc;

    /// <summary>The player's language; empty when none was chosen.</summary>
    public static string GetCurrentLanguage() => World.Current.Settings.GetString(LanguagePrefsKey);

    /// <summary>
    /// The language at start-up: the stored choice when the table singleton ships its table, else the device's
    /// language, which becomes the stored choice (even when no table of it ships, in which case keys show).
    /// </summary>
    public static void SetLanguageFromPrefs()
    {
        var loc = Localization.instance;
        var settings = World.Current.Settings;
        if (settings.HasKey(LanguagePrefsKey))
        {
            var choice = settings.GetString(LanguagePrefsKey);
            if (loc.FindShippedTable(choice) is not null)
            {
                loc.currentLanguage = choice;
                return;
            }
        }
        var name = StartUpLanguage(World.Current.App.SystemLanguage);
        settings.SetString(LanguagePrefsKey, name);
        loc.currentLanguage = name;
    }

    /// <summary>The player's choice: loads the table, stores the choice, tells the listeners and re-applies the fonts.</summary>
    public static void SetLanguage(string name)
    {
        World.Current.Log.Info("Set Lang " + name);
        var loc = Localization.instance;
        if (KLDebug.AreAssertsEnabled()) KLDebug.Assert(loc.FindShippedTable(name) is not null, "Changing to an invalid language: " + name);
        loc.currentLanguage = name;
        World.Current.Settings.SetString(LanguagePrefsKey, name);
        OnLanguageChanged?.Invoke();
        FontManager.Instance?.JudgeCurLanguage();
    }

    /// <summary>The page "Utils" / "Language": one button per language and "Bloatish", each closing the menu.</summary>
    public static void PopulateDebugMenu()
    {
        if (!DebugMenuManager.IsMenuEnabled() || DebugMenuPage.GetRootPage() is not { } root) return;
        var page = root.AddPage("Utils").AddPage("Language");
        foreach (var name in LanguageNames)
        {
            page.AddWidget(new DebugMenuCallbackButton(name, button =>
            {
                SetLanguage(button.Name);
                return DebugMenuWidget.WidgetAction.CloseDebugMenu;
            }));
        }
        page.AddWidget(new DebugMenuCallbackButton("Bloatish", _ =>
        {
            Localization.instance.SetBloatish();
            OnLanguageChanged?.Invoke();
            return DebugMenuWidget.WidgetAction.CloseDebugMenu;
        }));
    }

    /// <summary>The start-up default knows more languages than the table singleton's own fallback.</summary>
    private static string StartUpLanguage(SystemLanguage language) => language switch
    {
        SystemLanguage.French => "French",
        SystemLanguage.German => "German",
        SystemLanguage.Italian => "Italian",
        SystemLanguage.Japanese => "Japanese",
        SystemLanguage.Korean => "Korean",
        SystemLanguage.Portuguese => "Portuguese",
        SystemLanguage.Spanish => "Spanish",
        SystemLanguage.ChineseSimplified => "ChineseSimplified",
        SystemLanguage.ChineseTraditional => "ChineseTraditional",
        _ => "English",
    };
}
