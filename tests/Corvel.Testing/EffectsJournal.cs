using System.Collections.Concurrent;
using Corvel.Engine;

namespace Corvel.Testing;

/// <summary>
/// One ordered record of what a world did, for a test to compare with the list a chain is expected to give. Its
/// sources report the watched state as (owner, aspect, text) lines; a sample records the text of every line whose
/// text changed since the last sample, in the order the sources report them. A line's first report is its
/// baseline and records nothing, a line whose owner is gone is forgotten, and a line reported as none records
/// nothing but lets the same text record again later (a save request that comes, goes and comes again). Warnings,
/// errors and the lines <see cref="NoteLogLine"/> picks out are recorded as they are written.
/// </summary>
/// <remarks>
/// The journal samples at every log line, at the end of every frame, whenever a caller asks (the level-graph
/// frame's step trace, between the nodes of a chain), and before each note, so state changes stand in the order
/// they happened to the grain of those moments.
/// </remarks>
public sealed class EffectsJournal : IDisposable
{
    private readonly World world;
    private readonly List<string> entries = new();
    private readonly List<Action<Report>> sources = new();
    private readonly Dictionary<(object Owner, string Aspect), string?> last = new();
    private readonly HashSet<(object, string)> seen = new();
    private readonly ConcurrentQueue<string> offThread = new();
    private readonly int mainThread = Environment.CurrentManagedThreadId;
    private bool sampling;
    private bool disposed;

    public EffectsJournal(World world)
    {
        this.world = world;
        world.Log.Written += OnLogLine;
        world.AddSystem(new Sampler(world, this));
    }

    /// <summary>A source's way to report one watched line: its owner, which aspect of it, and the text, or none.</summary>
    public delegate void Report(object owner, string aspect, string? text);

    /// <summary>Everything recorded so far.</summary>
    public IReadOnlyList<string> Entries
    {
        get
        {
            Sample();
            return entries;
        }
    }

    /// <summary>Picks the log lines worth an entry (info lines; warnings and errors are always recorded): the entry, or none.</summary>
    public Func<string, string?>? NoteLogLine { get; set; }

    /// <summary>Adds a source; its lines take their baseline at once.</summary>
    public EffectsJournal Watch(Action<Report> source)
    {
        sources.Add(source);
        Sample();
        return this;
    }

    /// <summary>Records an entry after what the sources show has changed up to now.</summary>
    public void Note(string entry)
    {
        Sample();
        entries.Add(entry);
    }

    /// <summary>Where the record stands now: <see cref="Since"/> and <see cref="Expect"/> start there.</summary>
    public int Mark()
    {
        Sample();
        return entries.Count;
    }

    public IReadOnlyList<string> Since(int mark)
    {
        Sample();
        return entries.Skip(mark).ToList();
    }

    /// <summary>Fails, showing both lists, unless the entries since <paramref name="mark"/> are exactly <paramref name="expected"/>.</summary>
    public void Expect(int mark, params string[] expected)
    {
        var actual = Since(mark);
        if (actual.SequenceEqual(expected, StringComparer.Ordinal)) return;
        var rows = Math.Max(actual.Count, expected.Length);
        var lines = new List<string> { "The journal differs from the expected list (expected | recorded):" };
        for (var i = 0; i < rows; i++)
        {
            var want = i < expected.Length ? expected[i] : "";
            var got = i < actual.Count ? actual[i] : "";
            lines.Add((want == got ? "  " : "! ") + want.PadRight(44) + " | " + got);
        }
        throw new InvalidOperationException(string.Join("\n", lines));
    }

    /// <summary>Reads every source and records the lines that changed; from another thread, or from inside a sample, it does nothing.</summary>
    public void Sample()
    {
        if (sampling || disposed || Environment.CurrentManagedThreadId != mainThread || world.IsDisposed) return;
        sampling = true;
        try
        {
            seen.Clear();
            foreach (var source in sources) source(Record);
            if (last.Count > seen.Count)
            {
                foreach (var gone in last.Keys.Where(k => !seen.Contains(k)).ToList()) last.Remove(gone);
            }
            while (offThread.TryDequeue(out var line)) entries.Add(line);
        }
        finally
        {
            sampling = false;
        }
    }

    public void Dispose()
    {
        world.Log.Written -= OnLogLine;
        disposed = true;
    }

    private void Record(object owner, string aspect, string? text)
    {
        var key = (owner, aspect);
        if (!seen.Add(key)) return;
        if (!last.TryGetValue(key, out var before))
        {
            last[key] = text;
            return;
        }
        if (string.Equals(before, text, StringComparison.Ordinal)) return;
        last[key] = text;
        if (text is not null) entries.Add(text);
    }

    private void OnLogLine(LogEntry line)
    {
        var entry = line.Level switch
        {
            LogLevel.Warning => "warning: " + line.Message,
            LogLevel.Error => "error: " + line.Message,
            _ => NoteLogLine?.Invoke(line.Message),
        };
        if (Environment.CurrentManagedThreadId != mainThread)
        {
            if (entry is not null) offThread.Enqueue(entry);
            return;
        }
        if (entry is null) Sample();
        else Note(entry);
    }

    /// <summary>Samples once more at the end of every frame, after its destructions and scene loads.</summary>
    private sealed class Sampler(World world, EffectsJournal journal) : WorldSystem(world)
    {
        protected internal override void EndFrame() => journal.Sample();
    }
}
