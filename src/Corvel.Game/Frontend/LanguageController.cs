using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The older font switch: once, when it is created, it gives every UI label in memory the loaded table's font
/// and a size by a fixed list of label names, tags and texts. Later language changes go through
/// <see cref="FontManager"/>.
/// </summary>
public class LanguageController : SceneComponent
{
    private const int PleaseRateLineWidth = 787;

    private static LanguageController? instance;

    /// <summary>Font of Japanese.</summary>
    public UiFont? japanFont;

    /// <summary>Font of Traditional Chinese.</summary>
    public UiFont? traChiFont;

    /// <summary>Font of Simplified Chinese.</summary>
    public UiFont? simChiFont;

    /// <summary>Font of English.</summary>
    public UiFont? englishFont;

    /// <summary>Font of Korean.</summary>
    public UiFont? koreanFont;

    /// <summary>English display face of the pause title and some headings.</summary>
    public UiFont? optimuFont;

    /// <summary>English display face of the guide, restart and level titles.</summary>
    public UiFont? trajanFont;

    static LanguageController() => EngineStatics.RegisterReset(() => instance = null);

    public static LanguageController? Instance => instance = instance.Live() ?? World.CurrentOrNull?.FindObjectOfType<LanguageController>();

    public void JudgeCurLanguage()
    {
        var language = Localization.instance.currentLanguage;
        UiFont? font;
        switch (language)
        {
            case "English": font = englishFont; break;
            case "Japanese": font = japanFont; break;
            case "Korean": font = koreanFont; break;
            case "ChineseTraditional": font = traChiFont; break;
            case "ChineseSimplified": font = simChiFont; break;
            default: return;
        }
        foreach (var label in World.FindObjectsOfTypeAll<UiLabel>()) Apply(label, language, font);
    }

    protected override void OnCreate() => JudgeCurLanguage();

    private void Apply(UiLabel label, string language, UiFont? font)
    {
        var name = label.SceneObject.Name;
        var tag = label.SceneObject.Tag;
        var text = label.Text;
        var english = language == "English";
        var chinese = language is "ChineseTraditional" or "ChineseSimplified";

        if (language == "Japanese" && name is not ("CreditLabel" or "MainText" or "PleaseRate") && tag != "MoreGame") Fit(label, font);
        else if (chinese && name != "CreditLabel" && tag == "MainMenu") Scale(label, font, 35);
        else if (chinese && name != "CreditLabel" && name == "MainText") Scale(label, font, 30);
        else if (chinese && name != "CreditLabel") Fit(label, font);
        else if (name == "CreditLabel") { }
        else if (name == "MainText") Scale(label, font, english ? 40 : 31);
        else if (english && text != "Game Paused" && tag != "PleaseRate"
                 && name is not ("GuideTitleLabel" or "ccccc" or "PauseQuitLabel" or "PauseRestartLabel" or "levelTitleLabel" or "levelCompleteLabel" or "ResetGameLabel"))
            Fit(label, font);
        else if (tag == "PleaseRate") PleaseRate(label, font);
        else if (text == "Game Paused") Scale(label, optimuFont, 45);
        else if (english && name is ("GuideTitleLabel" or "PauseRestartLabel" or "levelTitleLabel")) Scale(label, trajanFont, 45);
        else if (english && name is ("ccccc" or "levelCompleteLabel" or "ResetGameLabel")) Scale(label, optimuFont, 45);
        else Fit(label, font);

        if (name == "PauseQuitLabel" && !english) SetScale(label, language == "Korean" ? 35 : 30);
        if (tag == "PleaseRate") PleaseRate(label, font);
    }

    private void PleaseRate(UiLabel label, UiFont? font)
    {
        Scale(label, font, font?.Name == englishFont?.Name ? 45 : 35);
        label.LineWidth = PleaseRateLineWidth;
    }

    private static void Fit(UiLabel label, UiFont? font)
    {
        label.Font = font;
        label.MakePixelPerfect();
    }

    private static void Scale(UiLabel label, UiFont? font, float size)
    {
        label.Font = font;
        SetScale(label, size);
    }

    private static void SetScale(UiLabel label, float size) => label.Transform.LocalScale = new Vector3(size, size, 0f);
}
