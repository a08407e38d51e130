using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The text table of the current language, kept across scene loads. Tables are text assets named by language:
/// the scene's <see cref="languages"/> first, then text resources of that name. Loading one stores its name under
/// the setting "Language" and sends "OnLocalize" to every object under every UI root. A key reads as its
/// " Mobile" variant when the table has one, else as its text, else as itself.
/// </summary>
public class Localization : SceneComponent, IUiTextSource
{
    public delegate void LanguageSetDelegate();

    public const string LanguageSettingKey = "Language";

    private const string MobileSuffix = " Mobile";

    private static Localization? mInstance;

    /// <summary>The tables shipped with the component, set in the scene; each asset's name is its language's.</summary>
    public TextAsset?[]? languages;

    private Dictionary<string, string> mDictionary = new(StringComparer.Ordinal);

    // Key -> text of its " Mobile" variant, so that a look-up builds no string.
    private readonly Dictionary<string, string> mobileTexts = new(StringComparer.Ordinal);

    private string? mLanguage;

    // Set while a language that has no table emptied the table; the next set of any language with a table then
    // loads it, even one named like the table the name still reports.
    private bool emptiedByFailedSet;

    static Localization() => EngineStatics.RegisterReset(() => mInstance = null);

    /// <summary>Raised after a table has been loaded.</summary>
    public event LanguageSetDelegate? OnLanguageSet;

    /// <summary>The table singleton: the registered one, else the scene's, else a new one on "_Localization".</summary>
    public static Localization instance
    {
        get
        {
            if (mInstance.IsAlive()) return mInstance;
            var world = World.Current;
            var found = world.FindObjectOfType<Localization>();
            if (found.IsAlive()) return found.Register();
            var holder = new SceneObject(world, "_Localization");
            world.DontDestroyOnLoad(holder);
            // Registered before its creation step runs, which may wait for a scene being built.
            return holder.AddComponent<Localization>().Register();
        }
    }

    /// <summary>Whether a table singleton is registered; creates none.</summary>
    public static bool isActive => mInstance.IsAlive();

    /// <summary>The name of the loaded table (it keeps naming it after a failed set); writing it sets the language.</summary>
    public string? currentLanguage
    {
        get => mLanguage;
        set => SetCurrentLanguage(value);
    }

    /// <summary>The language whose texts the table holds: empty while a failed set has left it empty.</summary>
    public string TableLanguage => emptiedByFailedSet ? "" : mLanguage ?? "";

    // The widget toolkit's own localised widgets read the same table.
    string IUiTextSource.Language => TableLanguage;

    string IUiTextSource.Get(string key) => Get(key, true);

    public static string Localize(string key) => instance.Get(key, true);

    public static string TryLocalize(string key) => instance.Get(key, true);

    /// <summary>Whether the current table holds exactly this key (its " Mobile" variant does not count).</summary>
    public static bool IsKeyValid(string key) => key is not null && mInstance.Live()?.mDictionary.ContainsKey(key) == true;

    /// <summary>The key's " Mobile" text, else its text, else the key itself. Nothing is logged either way.</summary>
    public string Get(string key, bool shouldWarnIfNotFound = true)
    {
        if (key is null) return "";
        if (mobileTexts.TryGetValue(key, out var mobile)) return mobile;
        return mDictionary.TryGetValue(key, out var text) ? text : key;
    }

    public void Load(TextAsset? asset)
    {
        if (!asset.IsAlive())
        {
            KLDebug.Assert(false, "Localization.Load - no text table given");
            return;
        }
        mLanguage = asset.Name;
        World.Settings.SetString(LanguageSettingKey, asset.Name);
        SetTable(TextTableReader.Read(asset.Bytes, asset.Name, World.Log));
        OnLanguageSet?.Invoke();
        World.Ui.BroadcastToRoots("OnLocalize", this);
    }

    /// <summary>Copies every pair of the map into the current table, replacing the texts of equal keys.</summary>
    public void UpdateDictionary(IReadOnlyDictionary<string, string> map)
    {
        foreach (var (key, text) in map)
        {
            mDictionary[key] = text;
            AddMobileText(key, text);
        }
    }

    /// <summary>
    /// The developer's table: every key of every shipped table with its longest text (the earlier table's on equal
    /// length), so that the longest texts show everywhere. It stores no setting and raises no language event.
    /// </summary>
    public void SetBloatish()
    {
        if (languages is null) return;
        var merged = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var asset in languages)
        {
            if (!asset.IsAlive()) continue;
            foreach (var (key, text) in TextTableReader.Read(asset.Bytes, asset.Name, World.Log))
            {
                if (!merged.TryGetValue(key, out var kept) || text.Length > kept.Length) merged[key] = text;
            }
        }
        SetTable(merged);
        mLanguage = "Bloatish";
        World.Ui.BroadcastToRoots("OnLocalize", this);
    }

    /// <summary>The shipped table of that language in <see cref="languages"/>, or null; resources do not count.</summary>
    public TextAsset? FindShippedTable(string? name)
    {
        if (languages is null || string.IsNullOrEmpty(name)) return null;
        foreach (var asset in languages)
        {
            if (asset.IsAlive() && asset.Name == name) return asset;
        }
        return null;
    }

    protected override void OnCreate()
    {
        if (mInstance.IsAlive() && !ReferenceEquals(mInstance, this))
        {
            World.Destroy(SceneObject);
            return;
        }
        Register();
        World.DontDestroyOnLoad(SceneObject);
        currentLanguage = World.Settings.GetString(LanguageSettingKey);
        if (string.IsNullOrEmpty(mLanguage)) currentLanguage = StartLanguage(World.App.SystemLanguage);
    }

    protected override void OnEnable()
    {
        if (!mInstance.IsAlive()) Register();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(mInstance, this)) mInstance = null;
        if (ReferenceEquals(World.Ui.TextSource, this)) World.Ui.TextSource = null;
    }

    private Localization Register()
    {
        mInstance = this;
        World.Ui.TextSource = this;
        return this;
    }

    private void SetCurrentLanguage(string? name)
    {
        if (name == mLanguage && !emptiedByFailedSet) return;
        if (!string.IsNullOrEmpty(name))
        {
            var table = FindShippedTable(name) ?? World.Resources.Load<TextAsset>(name);
            if (table is not null)
            {
                Load(table);
                return;
            }
        }
        // No table: every key reads as itself, and the name still reports the table there was.
        SetTable(new Dictionary<string, string>(StringComparer.Ordinal));
        World.Settings.DeleteKey(LanguageSettingKey);
        emptiedByFailedSet = true;
    }

    private void SetTable(Dictionary<string, string> table)
    {
        mDictionary = table;
        mobileTexts.Clear();
        foreach (var (key, text) in table) AddMobileText(key, text);
        emptiedByFailedSet = false;
    }

    private void AddMobileText(string key, string text)
    {
        if (key.EndsWith(MobileSuffix, StringComparison.Ordinal)) mobileTexts[key[..^MobileSuffix.Length]] = text;
    }

    /// <summary>The language a new table singleton falls back to when no table was loaded before.</summary>
    private static string StartLanguage(SystemLanguage language) => language switch
    {
        SystemLanguage.Japanese => "Japanese",
        SystemLanguage.Korean => "Korean",
        SystemLanguage.ChineseSimplified => "ChineseSimplified",
        SystemLanguage.ChineseTraditional => "ChineseTraditional",
        _ => "English",
    };
}
