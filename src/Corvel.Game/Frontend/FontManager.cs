using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// Gives every UI label the body or title font of the player's language: Japanese, Korean and both Chinese
/// scripts have their own pair, every other language the default pair. A label that uses a title font keeps
/// using a title font. The typewriter's two labels keep theirs.
/// </summary>
public class FontManager : SceneComponent
{
    private static FontManager? instance;

    /// <summary>Japanese body font.</summary>
    public UiFont? japanFont;

    /// <summary>Japanese title font.</summary>
    public UiFont? japanFont_Title;

    /// <summary>Traditional Chinese body font.</summary>
    public UiFont? traChiFont;

    /// <summary>Traditional Chinese title font.</summary>
    public UiFont? traChiFont_Title;

    /// <summary>Simplified Chinese body font.</summary>
    public UiFont? simChiFont;

    /// <summary>Simplified Chinese title font.</summary>
    public UiFont? simChiFont_Title;

    /// <summary>Korean body font.</summary>
    public UiFont? koreanFont;

    /// <summary>Korean title font.</summary>
    public UiFont? koreanFont_Title;

    /// <summary>Body font of English and every language without a pair of its own.</summary>
    public UiFont? CaslonAntFont;

    /// <summary>Title font of English and every language without a pair of its own.</summary>
    public UiFont? VestrelFont;

    static FontManager() => EngineStatics.RegisterReset(() => instance = null);

    /// <summary>The scene's font manager, looked up again once the cached one is gone; null when the scene has none.</summary>
    public static FontManager? Instance => instance = instance.Live() ?? World.CurrentOrNull?.FindObjectOfType<FontManager>();

    /// <summary>Re-applies the fonts of every label in memory, inactive ones and templates included.</summary>
    public void JudgeCurLanguage() => replaceAllFonts();

    /// <summary>The font the label should use now, or null for a label that keeps its own.</summary>
    public UiFont? GetDesiredFont(UiLabel label)
    {
        var (body, title) = FontsOf(Languages.GetCurrentLanguage());
        if (label.SceneObject.Name is "TypewriterMainText" or "TypewriterGogglesText") return null;
        return CheckIsUsingTittleFont(label) ? title : body;
    }

    public bool CheckIsUsingTittleFont(UiLabel label) =>
        label.Font is { } font
        && (font == VestrelFont || font == japanFont_Title || font == koreanFont_Title || font == traChiFont_Title || font == simChiFont_Title);

    /// <summary>Plays a clip once at a position on a new object "One shot audio", which goes when the clip ends.</summary>
    public AudioSource PlayAudioClip(AudioClip? clip, Vector3 position, float volume)
    {
        var holder = new SceneObject(World, "One shot audio");
        holder.Transform.Position = position;
        var source = holder.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Volume = volume;
        source.Play();
        World.Destroy(holder, clip?.Length ?? 0f);
        return source;
    }

    protected override void Start() => replaceAllFonts();

    private void replaceAllFonts()
    {
        foreach (var label in World.FindObjectsOfTypeAll<UiLabel>())
        {
            if (GetDesiredFont(label) is { } font) label.Font = font;
        }
    }

    private (UiFont? Body, UiFont? Title) FontsOf(string language) => language switch
    {
        "Japanese" => (japanFont, japanFont_Title),
        "Korean" => (koreanFont, koreanFont_Title),
        "ChineseTraditional" => (traChiFont, traChiFont_Title),
        "ChineseSimplified" => (simChiFont, simChiFont_Title),
        _ => (CaslonAntFont, VestrelFont),
    };
}
