using System.Diagnostics;
using System.Globalization;
using System.Text;
using Corvel.Engine;
using Corvel.Game;
using Corvel.Levels;
using Corvel.Testing;

namespace Corvel.Benchmarks;

/// <summary>
/// Every frame of a level's own playthrough, measured in process: the level's script (after its <c>To&lt;Level&gt;</c>
/// script in the same fresh data folder, as a player prepares it) played through the player's script code in a
/// world set up as the player sets it up, with the bytes each frame allocates on the main thread and its wall time.
/// Frames that load a scene (from the request to the scene-loaded notification) or write a file in the data folder
/// (a level save or profile write to a slot file, the games service's file, the settings) are marked and counted
/// apart.
///
/// <c>--probe &lt;Level&gt;|all</c> prints, per level: the frames, those outside loads and writes, the share of
/// those that allocate nothing, and frame times. <c>--allocations</c> lists each allocating frame outside loads and
/// writes with its bytes and the script line it fell in; <c>--csv DIR</c> writes every frame to DIR/&lt;Level&gt;.csv;
/// <c>--warm</c> plays each level once unmeasured first, so that the figures are the game's own work rather than the
/// compiler's first pass over code each level runs once (its level-complete frame, say).
/// </summary>
public static class PlaythroughProbe
{
    public static readonly string[] Levels = ["Tutorial", "Boat", "Temple", "Ship", "Seance", "Lab"];

    private static readonly string ScriptFolder = Path.Combine(AppContext.BaseDirectory, "content", "scripts");

    public static bool TryRun(string[] args, out int exitCode)
    {
        exitCode = 0;
        if (args is not ["--probe", ..]) return false;
        var which = args.Length > 1 && !args[1].StartsWith("--", StringComparison.Ordinal) ? args[1] : "all";
        var levels = which == "all" ? Levels : Levels.Where(l => string.Equals(l, which, StringComparison.OrdinalIgnoreCase)).ToArray();
        if (levels.Length == 0)
        {
            Console.Error.WriteLine($"--probe: no level '{which}'; one of {string.Join(", ", Levels)} or all");
            exitCode = 2;
            return true;
        }
        var listAllocations = args.Contains("--allocations");
        var warm = args.Contains("--warm");
        var csvAt = Array.IndexOf(args, "--csv");
        var csvFolder = csvAt >= 0 && csvAt + 1 < args.Length ? args[csvAt + 1] : null;
        if (csvFolder is not null) Directory.CreateDirectory(csvFolder);

        var results = new List<(string Level, Record Record)>();
        foreach (var level in levels)
        {
            if (warm) Play(level, out _);
            var record = Play(level, out var fault);
            if (record is null)
            {
                Console.Error.WriteLine($"{level}: {fault}");
                exitCode = 1;
                continue;
            }
            results.Add((level, record));
            if (listAllocations) record.PrintAllocations(Console.Out);
            if (csvFolder is not null) record.WriteCsv(Path.Combine(csvFolder, level + ".csv"));
            Console.WriteLine(record.Summary(level));
        }
        if (results.Count > 1)
        {
            Console.WriteLine();
            foreach (var (level, record) in results) Console.WriteLine(record.Summary(level));
        }
        return true;
    }

    /// <summary>Plays the level in a fresh data folder and returns its frames, or null with the failing step.</summary>
    public static Record? Play(string level, out string? fault)
    {
        var dataRoot = Path.Combine(Path.GetTempPath(), "corvel-probe", Guid.NewGuid().ToString("N"));
        try
        {
            if (level != "Tutorial" && PlayScript(dataRoot, "To" + level, probe: false, out fault) is null) return null;
            return PlayScript(dataRoot, level, probe: true, out fault);
        }
        finally
        {
            if (Directory.Exists(dataRoot)) Directory.Delete(dataRoot, recursive: true);
        }
    }

    private static Record? PlayScript(string dataRoot, string name, bool probe, out string? fault)
    {
        var script = PlayerScript.Load(Path.Combine(ScriptFolder, name + ".txt"), out fault);
        if (script is null) return null;
        // The world as the player makes it.
        var options = new WorldOptions { DataRoot = dataRoot };
        if (script.OnPhone) options.Platform = RuntimePlatform.Android;
        options.ResourceFolders.Add(TestWorld.ResourceFolder);
        options.SceneFolders.Add(TestWorld.SceneFolder);
        using var world = new World(options);
        world.Log.Capture = false;
        world.Audio.CaptureLog = false;
        GameContent.Register(world);
        if (world.Scenes.Load(world.Scenes.StartScene!) is null)
        {
            fault = "the start-up scene did not load";
            return null;
        }
        var record = probe ? new Record(world) : null;
        fault = script.Play(world);
        SaveManager.Instance.Live()?.Saver.WaitForSaveComplete();
        if (fault is not null) return null;
        return record ?? new Record(world);
    }

    [Flags]
    public enum Mark : byte
    {
        None = 0,
        Load = 1,
        SlotWrite = 2,
        GamesWrite = 4,
        OtherWrite = 8,
        LevelSave = 16,
    }

    /// <summary>One frame: its number, the bytes it allocated on the main thread, its length and what it did.</summary>
    public readonly record struct Frame(int Number, long Bytes, double Milliseconds, int Collections, Mark Marks, string? ScriptLine);

    /// <summary>The frames of one world, taken by two systems: one first in the frame's first phase, one last in its last.</summary>
    public sealed class Record
    {
        private readonly World world;
        private readonly List<Frame> frames = new(200_000);
        private readonly Dictionary<string, DateTime> files = new();
        private readonly string dataRoot;
        private string? scriptLine;
        private bool levelSave;
        private long startBytes;
        private long startTicks;
        private int startCollections;
        private bool loading;

        public Record(World world)
        {
            this.world = world;
            dataRoot = world.App.DataRoot;
            ChangedFiles();
            world.AddSystem(new FrameStart(this));
            world.AddSystem(new FrameEnd(this));
            world.Scenes.SceneLoaded += (_, _) => loading = true;
            world.Log.Written += entry =>
            {
                if (entry.Message.StartsWith("Script line ", StringComparison.Ordinal)) scriptLine = entry.Message;
                else if (entry.Message.StartsWith("Saving game at ", StringComparison.Ordinal)) levelSave = true;
            };
        }

        public IReadOnlyList<Frame> Frames => frames;

        private void Begin()
        {
            loading = world.Scenes.IsLoading;
            startCollections = GC.CollectionCount(0);
            startTicks = Stopwatch.GetTimestamp();
            startBytes = GC.GetAllocatedBytesForCurrentThread();
        }

        private void End()
        {
            var bytes = GC.GetAllocatedBytesForCurrentThread() - startBytes;
            var ticks = Stopwatch.GetTimestamp() - startTicks;
            var collections = GC.CollectionCount(0) - startCollections;
            var marks = ChangedFiles();
            if (loading || world.Scenes.IsLoading) marks |= Mark.Load;
            if (levelSave) marks |= Mark.LevelSave;
            levelSave = false;
            frames.Add(new Frame(world.Time.FrameCount, bytes, ticks * 1000.0 / Stopwatch.Frequency, collections, marks, scriptLine));
        }

        // What was written in the data folder since the last look, by kind.
        private Mark ChangedFiles()
        {
            var marks = Mark.None;
            if (!Directory.Exists(dataRoot)) return marks;
            foreach (var file in new DirectoryInfo(dataRoot).EnumerateFiles("*", SearchOption.AllDirectories))
            {
                var written = file.LastWriteTimeUtc;
                if (files.TryGetValue(file.FullName, out var before) && before == written) continue;
                files[file.FullName] = written;
                marks |= file.Name.StartsWith("Slot_", StringComparison.Ordinal) ? Mark.SlotWrite
                    : file.Name == LocalGamesService.FileName ? Mark.GamesWrite
                    : Mark.OtherWrite;
            }
            return marks;
        }

        public string Summary(string level)
        {
            var outside = frames.Where(f => f.Marks == Mark.None).ToList();
            var clean = outside.Count(f => f.Bytes == 0);
            var times = outside.Select(f => f.Milliseconds).Order().ToArray();
            var allocated = outside.Sum(f => f.Bytes);
            return string.Create(CultureInfo.InvariantCulture,
                $"{level,-8} {frames.Count,6} frames, {outside.Count,6} outside loads and writes: {100.0 * clean / Math.Max(1, outside.Count),6:F2} % allocate 0 B "
                + $"({outside.Count - clean} allocate {allocated / 1024.0:F1} KB); frame p50 {Percentile(times, 0.5):F3} ms, p99 {Percentile(times, 0.99):F3} ms, "
                + $"max {(times.Length > 0 ? times[^1] : 0):F3} ms; loads {Count(Mark.Load)}, slot writes {Count(Mark.SlotWrite)}, games-service writes {Count(Mark.GamesWrite)}, other writes {Count(Mark.OtherWrite)}; "
                + $"slowest frame asking for or landing a profile or games-service write {SlowestWriteFrame():F3} ms");
        }

        // A write handed to the writer thread lands in the frame that asked or a later one: both count, but not a
        // level save's frames (which wait for their write when a script paces the saves) or a load's.
        private double SlowestWriteFrame()
        {
            var slowest = 0.0;
            for (var i = 0; i < frames.Count; i++)
            {
                if ((frames[i].Marks & (Mark.GamesWrite | Mark.SlotWrite)) == 0) continue;
                for (var j = Math.Max(0, i - 1); j <= i; j++)
                {
                    if ((frames[j].Marks & (Mark.Load | Mark.LevelSave)) == 0) slowest = Math.Max(slowest, frames[j].Milliseconds);
                }
            }
            return slowest;
        }

        private int Count(Mark mark) => frames.Count(f => (f.Marks & mark) != 0);

        private static double Percentile(double[] sorted, double p) => sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];

        public void PrintAllocations(TextWriter output)
        {
            foreach (var f in frames.Where(f => f.Marks == Mark.None && f.Bytes > 0))
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  frame {f.Number,6}: {f.Bytes,8} B  {f.ScriptLine}"));
        }

        public void WriteCsv(string path)
        {
            var text = new StringBuilder("frame,bytes,ms,gen0,marks,script line\n");
            foreach (var f in frames)
            {
                text.Append(CultureInfo.InvariantCulture, $"{f.Number},{f.Bytes},{f.Milliseconds:F4},{f.Collections},{f.Marks.ToString().Replace(", ", "|", StringComparison.Ordinal)},");
                text.Append('"').Append(f.ScriptLine?.Replace("\"", "\"\"", StringComparison.Ordinal)).Append("\"\n");
            }
            File.WriteAllText(path, text.ToString());
        }

        private sealed class FrameStart(Record record) : WorldSystem(record.world)
        {
            public override int Order => int.MinValue;

            protected override void BeginFrame() => record.Begin();
        }

        private sealed class FrameEnd(Record record) : WorldSystem(record.world)
        {
            public override int Order => int.MaxValue;

            protected override void EndFrame() => record.End();
        }
    }
}
