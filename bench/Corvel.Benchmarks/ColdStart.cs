using System.Diagnostics;
using System.Globalization;
using Corvel.Engine;
using Corvel.Game;

namespace Corvel.Benchmarks;

/// <summary>
/// A level's cold start: in a fresh process, the time from the request to load a level-sized scene to the end of
/// its first frame, which builds the scene, starts its components and graph, registers its savers and loads the
/// active slot's save into them. Everything the process runs for the first time on that path (the code it
/// compiles, the serializer it builds) is in the figure; the world and its managers exist before the request, as
/// they do when a level is opened from the menu.
///
/// <c>--cold-start-runs N</c> writes a slot with a level save, then starts N fresh processes that each measure
/// once (<c>--cold-start DIR</c>) and prints each figure and the median. <c>--warm-serializers</c> builds the
/// save serializers before the request, to show what their first build adds.
/// </summary>
public static class ColdStart
{
    private const string Prefix = "cold-start: ";

    public static bool TryRun(string[] args, out int exitCode)
    {
        exitCode = 0;
        if (args.Length == 0) return false;
        var warm = args.Contains("--warm-serializers");
        switch (args[0])
        {
            case "--cold-start-prepare" when args.Length > 1:
                Prepare(args[1]);
                return true;
            case "--cold-start" when args.Length > 1:
                MeasureOnce(args[1], warm);
                return true;
            case "--cold-start-runs":
                var runs = args.Length > 1 && int.TryParse(args[1], CultureInfo.InvariantCulture, out var n) ? n : 15;
                exitCode = Drive(runs, warm);
                return true;
            default:
                return false;
        }
    }

    /// <summary>Writes the active slot's file with the level's save in it, for the measured runs to load.</summary>
    private static void Prepare(string dataRoot)
    {
        using var level = LevelSizedWorld.Open(dataRoot);
        level.LoadLevel();
        level.World.Step();
        level.SaveNow();
    }

    private static void MeasureOnce(string dataRoot, bool warmSerializers)
    {
        using var level = LevelSizedWorld.Open(dataRoot);
        var slotFile = Path.Combine(level.World.App.PersistentDataPath, SaveManager.GetSlotFileName(0));
        if (warmSerializers && SaveManager.DeserialiseFromFile(slotFile) is null)
            throw new InvalidOperationException("No level save in " + slotFile);

        var clock = Stopwatch.StartNew();
        var scene = level.LoadLevel(loadSave: true);
        var built = clock.Elapsed.TotalMilliseconds;
        level.World.Step();
        var total = clock.Elapsed.TotalMilliseconds;

        var world = level.World;
        var drawn = 0;
        foreach (var r in world.FindObjectsOfType<MeshRenderer>()) drawn += r.AboutToRenderCount;
        var objects = 0;
        foreach (var root in scene.RootObjects) objects += root.GetComponentsInChildren<Transform>(includeInactive: true).Length;
        var renderers = world.FindObjectsOfType<MeshRenderer>().Count;
        var colliders = world.FindObjectsOfType<Collider>().Count;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{Prefix}{total:F2} ms (scene built {built:F2} ms, first frame {total - built:F2} ms); {objects} objects, {renderers} mesh renderers drawn {drawn} times by {world.Cameras.Enabled.Count} cameras, {colliders} colliders, {level.Saves.Savers.Count} savers, {world.ExceptionCount} exceptions"));
    }

    private static int Drive(int runs, bool warmSerializers)
    {
        var dataRoot = Path.Combine(Path.GetTempPath(), "corvel-cold-start", Guid.NewGuid().ToString("N"));
        try
        {
            RunChild(["--cold-start-prepare", dataRoot]);
            var figures = new List<double>();
            for (var i = 0; i < runs; i++)
            {
                var line = RunChild(warmSerializers ? ["--cold-start", dataRoot, "--warm-serializers"] : ["--cold-start", dataRoot]);
                Console.WriteLine(line);
                var ms = line[Prefix.Length..line.IndexOf(" ms", StringComparison.Ordinal)];
                figures.Add(double.Parse(ms, CultureInfo.InvariantCulture));
            }
            figures.Sort();
            var median = figures.Count % 2 == 1
                ? figures[figures.Count / 2]
                : (figures[figures.Count / 2 - 1] + figures[figures.Count / 2]) / 2;
            var note = warmSerializers ? ", serializers built before the request" : "";
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"median of {runs} fresh processes: {median:F1} ms (min {figures[0]:F1}, max {figures[^1]:F1}){note}"));
            return 0;
        }
        finally
        {
            if (Directory.Exists(dataRoot)) Directory.Delete(dataRoot, recursive: true);
        }
    }

    /// <summary>Runs this program again in a fresh process and gives its cold-start line.</summary>
    private static string RunChild(string[] arguments)
    {
        var info = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
        // Started through the dotnet host, the program is the host's first argument.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet") info.ArgumentList.Add(typeof(ColdStart).Assembly.Location);
        foreach (var a in arguments) info.ArgumentList.Add(a);
        using var child = Process.Start(info)!;
        var output = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        if (child.ExitCode != 0) throw new InvalidOperationException($"{string.Join(' ', arguments)} failed ({child.ExitCode}):\n{output}");
        return output.Split('\n').FirstOrDefault(l => l.StartsWith(Prefix, StringComparison.Ordinal)) ?? "";
    }
}
