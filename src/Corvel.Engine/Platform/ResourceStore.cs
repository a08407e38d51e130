namespace Corvel.Engine;

/// <summary>
/// Named resources (textures, clips, text). Assets are either registered by code or found in resource folders
/// by name, where each asset kind has a loader; a name that finds nothing gives null.
/// </summary>
public sealed class ResourceStore
{
    private static readonly string[] TextExtensions = [".txt", ".xml", ".json", ".bytes", ".csv"];

    private readonly Dictionary<string, List<object>> registered = new(StringComparer.Ordinal);
    private readonly Dictionary<(string, Type), object> loadedFromFiles = new();
    private readonly List<string> folders = new();
    private readonly List<(Type Type, Func<string, object?> Load)> loaders = new();

    internal ResourceStore()
    {
        AddLoader(basePath =>
        {
            foreach (var ext in TextExtensions)
            {
                var file = basePath + ext;
                if (File.Exists(file)) return new TextAsset(Path.GetFileName(basePath), File.ReadAllBytes(file));
            }
            return null;
        });
    }

    public IReadOnlyList<string> Folders => folders;

    /// <summary>Registers an asset under a name; several kinds may share one name.</summary>
    public void Add(string name, object asset)
    {
        if (!registered.TryGetValue(name, out var list)) registered[name] = list = new List<object>(1);
        list.Add(asset);
    }

    /// <summary>Adds a folder searched by name ("Localisation/French" finds "Localisation/French.txt" in it).</summary>
    public void AddFolder(string path)
    {
        var full = Path.GetFullPath(path);
        if (!folders.Contains(full)) folders.Add(full);
    }

    /// <summary>Teaches the store to read one kind of asset from a file; the loader gets the path without extension.</summary>
    public void AddLoader<T>(Func<string, T?> load) where T : class => loaders.Add((typeof(T), p => load(p)));

    public T? Load<T>(string name) where T : class => (T?)Load(typeof(T), name);

    /// <summary>The asset of this kind (or a kind derived from it) with this name, or null.</summary>
    public object? Load(Type type, string name)
    {
        if (registered.TryGetValue(name, out var list))
        {
            foreach (var asset in list)
            {
                if (type.IsInstanceOfType(asset) && asset is not EngineObject { IsDestroyed: true }) return asset;
            }
        }
        if (loadedFromFiles.TryGetValue((name, type), out var cached) && cached is not EngineObject { IsDestroyed: true })
            return cached;
        if (!IsSafeName(name)) return null;
        foreach (var folder in folders)
        {
            var basePath = Path.Combine(folder, name);
            foreach (var (kind, load) in loaders)
            {
                if (!type.IsAssignableFrom(kind)) continue;
                if (load(basePath) is { } found && type.IsInstanceOfType(found))
                {
                    loadedFromFiles[(name, type)] = found;
                    return found;
                }
            }
        }
        return null;
    }

    /// <summary>Forgets one asset; a file-backed one loads afresh when asked for again.</summary>
    public void Unload(object asset)
    {
        foreach (var list in registered.Values) list.Remove(asset);
        foreach (var key in loadedFromFiles.Where(p => ReferenceEquals(p.Value, asset)).Select(p => p.Key).ToList())
            loadedFromFiles.Remove(key);
    }

    /// <summary>Drops every asset read from files; registered assets stay.</summary>
    internal int UnloadUnused()
    {
        var count = loadedFromFiles.Count;
        loadedFromFiles.Clear();
        return count;
    }

    // Resource and scene names come from scene data, text tables and saves; keep them inside their folders.
    internal static bool IsSafeName(string name) =>
        name.Length > 0 && !Path.IsPathRooted(name) && !name.Contains('\\')
        && !name.Split('/').Any(part => part is ".." or ".");
}
