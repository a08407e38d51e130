using System.Diagnostics;
using Corvel.Engine;
using Corvel.Game;
using Corvel.Levels;

namespace Corvel.Player;

public static class Program
{
    public static int Main(string[] args)
    {
        using var cancel = new CancellationTokenSource();
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            cancel.Cancel();
        };
        return Run(args, Console.Out, Console.Error, paced: true, cancel.Token);
    }

    /// <summary>Runs the player; <paramref name="paced"/> holds each frame to its real length.</summary>
    /// <remarks><paramref name="prepare"/> lets a test give the world what only the test knows (its own level list) before the game boots.</remarks>
    internal static int Run(string[] args, TextWriter output, TextWriter errors, bool paced, CancellationToken cancel = default, Action<World>? prepare = null)
    {
        var options = PlayerOptions.Parse(args, out var error);
        if (options is null)
        {
            errors.WriteLine($"Corvel.Player: {error}");
            return 2;
        }
        if (options.ShowHelp)
        {
            output.WriteLine(PlayerOptions.Usage);
            return 0;
        }

        PlayerScript? script = null;
        if (options.ScriptPath is { } scriptPath)
        {
            script = PlayerScript.Load(scriptPath, out var scriptError);
            if (script is null)
            {
                errors.WriteLine($"Corvel.Player: {scriptError}");
                return 2;
            }
        }

        var worldOptions = new WorldOptions { DataRoot = options.DataRoot };
        // A script that plays on a phone gets a phone's game: its gestures reach a phone's touch manager only.
        if (script?.OnPhone == true) worldOptions.Platform = RuntimePlatform.Android;
        worldOptions.ResourceFolders.Add(Path.Combine(AppContext.BaseDirectory, "content", "resources"));
        worldOptions.SceneFolders.Add(Path.Combine(AppContext.BaseDirectory, "content", "scenes"));
        using var world = new World(worldOptions);
        // A long run keeps no logs in memory: the log is printed, the audio log is for tests.
        world.Log.Capture = false;
        world.Audio.CaptureLog = false;
        world.Log.Written += entry =>
        {
            lock (output) output.WriteLine($"{entry.Frame,6} {entry}");
        };

        GameContent.Register(world);
        prepare?.Invoke(world);
        var start = world.Scenes.StartScene;
        if (!world.Scenes.CanLoad(start))
        {
            errors.WriteLine($"Corvel.Player: the start-up scene '{start}' is in no scene folder ({string.Join(", ", world.Scenes.DocumentFolders)})");
            return 1;
        }
        world.Log.Info($"Corvel player: data in {world.App.DataRoot}; loading scene '{start}'");
        if (world.Scenes.Load(start!) is null) return 1;

        if (script is not null) return PlayScript(world, script, errors);

        var clock = Stopwatch.StartNew();
        var nextFrameAt = 0.0;
        while (!cancel.IsCancellationRequested && !world.App.QuitRequested)
        {
            if (options.Frames is { } frames && world.Time.FrameCount >= frames) break;
            if (options.Seconds is { } seconds && world.Time.RealtimeSinceStartupAsDouble >= seconds - 1e-9) break;
            var length = world.Time.FrameLength;
            world.Step(length);
            if (!paced) continue;
            nextFrameAt += length;
            var wait = nextFrameAt - clock.Elapsed.TotalSeconds;
            if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
            else if (wait < -1) nextFrameAt = clock.Elapsed.TotalSeconds; // fell far behind: do not race to catch up
        }
        Stop(world);
        return 0;
    }

    /// <summary>Plays the script's steps as fast as the game runs; a failing step is the one error line.</summary>
    private static int PlayScript(World world, PlayerScript script, TextWriter errors)
    {
        var fault = script.Play(world);
        Stop(world);
        if (fault is null) return 0;
        errors.WriteLine($"Corvel.Player: {fault}");
        return 1;
    }

    /// <summary>A slot file still being written is finished before the player ends.</summary>
    private static void Stop(World world)
    {
        SaveManager.Instance.Live()?.Saver.WaitForSaveComplete();
        world.Log.Info($"Corvel player: stopped after {world.Time.FrameCount} frames ({world.Time.UnscaledTime:0.##} s)");
    }
}
