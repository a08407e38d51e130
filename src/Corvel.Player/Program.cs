using System.Diagnostics;
using Corvel.Engine;
using Corvel.Game;
using Corvel.Levels;

namespace Corvel.Player;

public static class Program
{
    /// <summary>The exit code of a run stopped by Ctrl-C, as shells report a process ended by SIGINT.</summary>
    private const int Interrupted = 130;

    public static int Main(string[] args)
    {
        using var interrupt = new CancellationTokenSource();
        Console.CancelKeyPress += (_, e) =>
        {
            // The first Ctrl-C ends the run at the next frame; a second ends the process at once.
            e.Cancel = !interrupt.IsCancellationRequested;
            interrupt.Cancel();
        };
        return Run(args, Console.Out, Console.Error, paced: true, interrupt.Token);
    }

    /// <summary>Runs the player; <paramref name="paced"/> holds each frame of a plain run to its real length.</summary>
    /// <remarks>
    /// <paramref name="interrupt"/> is Ctrl-C. <paramref name="prepare"/> lets a test give the world what only the
    /// test knows (its own level list) before the game boots.
    /// </remarks>
    internal static int Run(string[] args, TextWriter output, TextWriter errors, bool paced, CancellationToken interrupt = default, Action<World>? prepare = null)
    {
        var options = PlayerOptions.Parse(args, out var error);
        if (options is null) return Fail(errors, error!, 2);
        if (options.ShowHelp)
        {
            output.WriteLine(PlayerOptions.Usage(WorldOptions.DefaultDataRoot()));
            return 0;
        }

        PlayerScript? script = null;
        if (options.ScriptPath is { } scriptPath)
        {
            script = PlayerScript.Load(scriptPath, out var scriptError);
            if (script is null) return Fail(errors, scriptError!, 2);
        }

        var dataRoot = Path.GetFullPath(options.DataRoot ?? WorldOptions.DefaultDataRoot());
        if (AppInfo.PrepareDataRoot(dataRoot) is { } unusable) return Fail(errors, $"the data folder '{dataRoot}' cannot be used: {unusable}", 2);

        var worldOptions = new WorldOptions
        {
            DataRoot = dataRoot,
            // Attached before the world is made, so that what its making logs is printed too.
            LogSink = entry =>
            {
                lock (output) output.WriteLine($"{entry.Frame,6} {entry}");
            },
        };
        // A script that plays on a phone gets a phone's game: its gestures reach a phone's touch manager only.
        if (script?.OnPhone == true) worldOptions.Platform = RuntimePlatform.Android;
        worldOptions.ResourceFolders.Add(Path.Combine(AppContext.BaseDirectory, "content", "resources"));
        worldOptions.SceneFolders.Add(Path.Combine(AppContext.BaseDirectory, "content", "scenes"));
        using var world = new World(worldOptions);
        // A long run keeps no logs in memory: the log is printed, the audio log is for tests.
        world.Log.Capture = false;
        world.Log.Clear();
        world.Audio.CaptureLog = false;

        GameContent.Register(world);
        prepare?.Invoke(world);
        var start = world.Scenes.StartScene;
        if (!world.Scenes.CanLoad(start))
            return Fail(errors, $"the start-up scene '{start}' is in no scene folder ({string.Join(", ", world.Scenes.DocumentFolders)})", 1);
        world.Log.Info($"Corvel player: data in {world.App.DataRoot}; loading scene '{start}'");
        if (world.Scenes.Load(start!) is null) return 1;

        // Ctrl-C, or the frames or seconds asked for, end the run at a frame's end.
        using var stop = CancellationTokenSource.CreateLinkedTokenSource(interrupt);
        if (options.Frames is not null || options.Seconds is not null) world.AddSystem(new RunLimit(world, options.Frames, options.Seconds, stop));

        string? fault = null;
        if (script is not null) fault = PlayScript(world, script, stop.Token);
        else PlayPaced(world, paced, stop.Token);
        Stop(world);
        if (fault is not null) return Fail(errors, fault, 1);
        return interrupt.IsCancellationRequested ? Interrupted : 0;
    }

    private static int Fail(TextWriter errors, string message, int code)
    {
        errors.WriteLine($"Corvel.Player: {message}");
        return code;
    }

    /// <summary>Frames one after another until stopped or the game quits, each held to its real length when paced.</summary>
    private static void PlayPaced(World world, bool paced, CancellationToken stop)
    {
        var clock = Stopwatch.StartNew();
        var nextFrameAt = 0.0;
        while (!stop.IsCancellationRequested && !world.App.QuitRequested)
        {
            var length = world.Time.FrameLength;
            world.Step(length);
            if (!paced) continue;
            nextFrameAt += length;
            var wait = nextFrameAt - clock.Elapsed.TotalSeconds;
            if (wait > 0) stop.WaitHandle.WaitOne(TimeSpan.FromSeconds(wait));
            else if (wait < -1) nextFrameAt = clock.Elapsed.TotalSeconds; // fell far behind: do not race to catch up
        }
    }

    /// <summary>Plays the script's steps as fast as the game runs; a failing step is the one error line.</summary>
    private static string? PlayScript(World world, PlayerScript script, CancellationToken stop)
    {
        var fault = script.Play(world, stop, out var failed);
        // A script that starts from the slot list waits for it first, and in a folder that holds a profile the menu
        // opens that profile's game instead.
        if (fault is not null && failed is { Kind: PlayerScript.StepKind.WaitFor } && ReferenceEquals(failed, script.Steps[0])
            && SlotManager.Instance.Live()?.GetNumActiveSlots() > 0)
            fault += " (the data folder held a profile before this run: a script that makes one needs a fresh data folder)";
        return fault;
    }

    /// <summary>A slot file still being written is finished before the player ends.</summary>
    private static void Stop(World world)
    {
        SaveManager.Instance.Live()?.Saver.WaitForSaveComplete();
        world.Log.Info($"Corvel player: stopped after {world.Time.FrameCount} frames ({world.Time.UnscaledTime:0.##} s)");
    }

    /// <summary>Ends the run once the frames or the seconds of play asked for have passed.</summary>
    private sealed class RunLimit(World world, int? frames, double? seconds, CancellationTokenSource stop) : WorldSystem(world)
    {
        protected override void EndFrame()
        {
            if (World.Time.FrameCount >= frames || World.Time.RealtimeSinceStartupAsDouble >= seconds - 1e-9) stop.Cancel();
        }
    }
}
