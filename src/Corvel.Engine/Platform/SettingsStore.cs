using System.Text.Json;

namespace Corvel.Engine;

/// <summary>
/// The persistent key-value store for player settings (ints, floats, strings). A key holds one kind of value.
/// Changes are handed to the world's writer at the end of the frame they were made in, so the frame never waits for
/// the disk; the writer puts them in a file beside the store, flushes it and renames it over the store, so a crash
/// leaves either the old or the new store, never half of one.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";

    private readonly object gate = new();
    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);
    private readonly EngineLog log;
    private readonly BackgroundWriter writer;
    // The store holds changes no write handed over has.
    private bool dirty;
    // The last write failed: the next attempt waits for a further change, or the shutdown.
    private bool failed;
    // Counts the changes, so that a failed write can tell whether a later one has been asked for since.
    private int changes;

    internal SettingsStore(string directory, EngineLog log, BackgroundWriter writer)
    {
        this.log = log;
        this.writer = writer;
        FilePath = Path.Combine(directory, FileName);
        Load();
    }

    public string FilePath { get; }

    public bool HasKey(string key)
    {
        lock (gate) return ints.ContainsKey(key) || floats.ContainsKey(key) || strings.ContainsKey(key);
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (gate) return ints.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (gate) return floats.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (gate) return strings.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public void SetInt(string key, int value) => Set(key, ints, value);

    public void SetFloat(string key, float value) => Set(key, floats, value);

    public void SetString(string key, string value) => Set(key, strings, value ?? "");

    public void DeleteKey(string key)
    {
        lock (gate)
        {
            if (ints.Remove(key) | floats.Remove(key) | strings.Remove(key)) Changed();
        }
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            if (ints.Count + floats.Count + strings.Count == 0) return;
            ints.Clear();
            floats.Clear();
            strings.Clear();
            Changed();
        }
    }

    /// <summary>
    /// Hands pending changes to the writer. A write that fails is one error line; the changes stay pending and are
    /// written with the next change, not retried every frame against a folder that still refuses them.
    /// </summary>
    public void Save() => Save(afterFailure: false);

    /// <summary>
    /// Hands pending changes over once the writes already handed over have landed, trying once more after a
    /// failure: the last chance, as the world ends.
    /// </summary>
    internal void Flush()
    {
        writer.WaitFor(this);
        Save(afterFailure: true);
    }

    private void Save(bool afterFailure)
    {
        string json;
        int asOf;
        lock (gate)
        {
            if (!dirty || (failed && !afterFailure)) return;
            json = JsonSerializer.Serialize(new StoredSettings(new(ints), new(floats), new(strings)), SettingsJson.Default.StoredSettings);
            dirty = false;
            failed = false;
            asOf = changes;
        }
        HandOver(json, asOf);
    }

    // Apart from Save, which runs every frame: a lambda's captures there would be allocated on every call.
    private void HandOver(string json, int asOf) => writer.Enqueue(FilePath, this, () => Write(json, asOf));

    // On the writer's thread.
    private void Write(string json, int asOf)
    {
        try
        {
            AtomicFile.WriteAllText(FilePath, json);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Failed to write settings: {LogText.OneLine(e.Message)}");
            lock (gate)
            {
                // A change made since is written with its own save; otherwise these changes wait for the next one.
                if (changes != asOf) return;
                dirty = true;
                failed = true;
            }
        }
    }

    private void Set<T>(string key, Dictionary<string, T> kind, T value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            // Setting what is already stored changes nothing, so it writes nothing.
            if (kind.TryGetValue(key, out var stored) && EqualityComparer<T>.Default.Equals(stored, value)) return;
            if (!ReferenceEquals(kind, ints)) ints.Remove(key);
            if (!ReferenceEquals(kind, floats)) floats.Remove(key);
            if (!ReferenceEquals(kind, strings)) strings.Remove(key);
            kind[key] = value;
            Changed();
        }
    }

    private void Changed()
    {
        dirty = true;
        failed = false;
        changes++;
    }

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        try
        {
            var stored = JsonSerializer.Deserialize(File.ReadAllText(FilePath), SettingsJson.Default.StoredSettings);
            if (stored is null) return;
            foreach (var (k, v) in stored.Ints ?? new()) ints[k] = v;
            foreach (var (k, v) in stored.Floats ?? new()) floats[k] = v;
            foreach (var (k, v) in stored.Strings ?? new()) strings[k] = v;
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            log.Warning($"Settings could not be read and start empty: {e.Message}");
        }
    }
}

internal sealed record StoredSettings(
    Dictionary<string, int>? Ints,
    Dictionary<string, float>? Floats,
    Dictionary<string, string>? Strings);

[System.Text.Json.Serialization.JsonSerializable(typeof(StoredSettings))]
[System.Text.Json.Serialization.JsonSourceGenerationOptions(WriteIndented = true)]
internal sealed partial class SettingsJson : System.Text.Json.Serialization.JsonSerializerContext
{
}
