namespace Corvel.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>One logged line with its level, the object it concerns (if any) and the frame it was written in.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, EngineObject? Context, int Frame)
{
    public override string ToString() => $"[{Level.ToString().ToLowerInvariant()}] {Message}";
}

/// <summary>
/// The world's log. Lines go to every subscriber of <see cref="Written"/> and, while capturing is on, into
/// <see cref="Entries"/> for tests to read. Writing is thread-safe: the save thread logs too.
/// </summary>
public sealed class EngineLog
{
    private readonly World? world;
    private readonly List<LogEntry> entries = new();
    private readonly object gate = new();

    internal EngineLog(World? world) => this.world = world;

    public event Action<LogEntry>? Written;

    /// <summary>Keep every line in <see cref="Entries"/>; a long-running player turns this off.</summary>
    public bool Capture { get; set; } = true;

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (gate) return entries.ToArray();
        }
    }

    public void Info(string message, EngineObject? context = null) => Write(LogLevel.Info, message, context);

    public void Warning(string message, EngineObject? context = null) => Write(LogLevel.Warning, message, context);

    public void Error(string message, EngineObject? context = null) => Write(LogLevel.Error, message, context);

    public void Write(LogLevel level, string message, EngineObject? context = null)
    {
        var entry = new LogEntry(level, message, context, world?.Time.FrameCount ?? 0);
        Action<LogEntry>? handlers;
        lock (gate)
        {
            if (Capture) entries.Add(entry);
            handlers = Written;
        }
        handlers?.Invoke(entry);
    }

    public void Clear()
    {
        lock (gate) entries.Clear();
    }
}
