using Corvel.Engine;

namespace Corvel.Game;

/// <summary>The text table of the current language; a key without text reads as itself.</summary>
public class Localization : SceneComponent
{
    private static Localization? current;

    private readonly Dictionary<string, string> texts = new(StringComparer.Ordinal);

    static Localization() => EngineStatics.RegisterReset(() => current = null);

    /// <summary>The scene's text table, or a new one kept across loads on "_Localization".</summary>
    public static Localization instance
    {
        get
        {
            if (current.IsAlive()) return current;
            current = World.Current.FindObjectOfType<Localization>();
            if (current.IsAlive()) return current;
            var holder = new SceneObject(World.Current, "_Localization");
            World.Current.DontDestroyOnLoad(holder);
            current = holder.AddComponent<Localization>();
            return current;
        }
    }

    /// <summary>The key's text with " Mobile" appended when the table has it, else the key's text, else the key.</summary>
    public string Get(string key, bool shouldWarnIfNotFound)
    {
        if (texts.TryGetValue(key + " Mobile", out var mobile)) return mobile;
        return texts.TryGetValue(key, out var text) ? text : key;
    }
}
