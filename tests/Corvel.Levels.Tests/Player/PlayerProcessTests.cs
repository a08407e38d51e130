/*
 * Starts the built player through the dotnet host as a child process and judges it by its output
 * lines, exit code and files. Start launches it and collects both streams in one list, which Text
 * reads under the same lock while the child still runs. Finish must come before any check on the
 * complete output, as it waits for the exit and for the last lines to arrive. The interrupt is a
 * real signal sent through libc, so these tests need a Unix system with the env command.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Corvel.Levels.Tests.Player;

/// <summary>The player as its own process, as a person starts it: from a folder of their own, and stopped with Ctrl-C.</summary>
public sealed partial class PlayerProcessTests : IDisposable
{
    private const int SigInt = 2;

    private readonly string folder = Path.Combine(Path.GetTempPath(), "corvel-player-tests", Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The folder is the child's working directory and holds its script, so it has to exist before
    /// a test body runs.
    /// </summary>
    public PlayerProcessTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [LibraryImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static partial int Kill(int pid, int signal);

    /// <summary>Starts the player built beside the tests in <see cref="folder"/>; its output lines go to <paramref name="lines"/> as they come.</summary>
    private Process Start(List<string> lines, params string[] args)
    {
        // With Ctrl-C as a terminal gives it: a test run started in the background ignores SIGINT, and so would its children.
        var start = new ProcessStartInfo("env") { WorkingDirectory = folder, RedirectStandardOutput = true, RedirectStandardError = true };
        // With this option env restores the default handling of SIGINT and then replaces itself
        // with dotnet, so the process id stays the same and a signal sent to it reaches the
        // player.
        foreach (var arg in new[] { "--default-signal=INT", "dotnet", Path.Combine(AppContext.BaseDirectory, "Corvel.Player.dll") }) start.ArgumentList.Add(arg);
        foreach (var arg in args) start.ArgumentList.Add(arg);
        var process = Process.Start(start)!;
        process.OutputDataReceived += (_, e) =>
        {
            // A null line marks the end of the stream, not an empty line of output.
            if (e.Data is null) return;
            // The handlers run on other threads than the test, hence the lock on the shared list.
            lock (lines) lines.Add(e.Data);
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (lines) lines.Add("stderr: " + e.Data);
        };
        // Both streams are drained from the start; a full pipe that nobody reads would block the
        // child.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    private static string Text(List<string> lines)
    {
        lock (lines) return string.Join('\n', lines);
    }

    private static int Finish(Process process)
    {
        if (!process.WaitForExit(60_000))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("The player did not end");
        }
        // The wait with a timeout can return before the output handlers have finished; this one
        // also waits for them, so the list is complete afterwards.
        process.WaitForExit();
        return process.ExitCode;
    }

    [Fact]
    public void Relative_script_and_data_paths_are_taken_from_the_folder_the_player_runs_in()
    {
        File.WriteAllLines(Path.Combine(folder, "mine.txt"), ["wait 1"]);
        var lines = new List<string>();
        using var process = Start(lines, "--script", "mine.txt", "--data", "saves");
        Assert.Equal(0, Finish(process));
        var output = Text(lines);
        Assert.Contains($"[info] Corvel player: data in {Path.Combine(folder, "saves")}; loading scene 'StartUp'", output);
        Assert.True(Directory.Exists(Path.Combine(folder, "saves", "data")), output);
        Assert.Contains("[info] Script line 1: wait 1", output);
    }

    [Fact]
    public void Ctrl_C_stops_a_script_in_a_long_wait_with_the_stopped_line_and_exit_code_130()
    {
        File.WriteAllLines(Path.Combine(folder, "long.txt"), ["wait 100000", "wait 1"]);
        var lines = new List<string>();
        using var process = Start(lines, "--script", "long.txt", "--data", "saves");
        var waited = Stopwatch.StartNew();
        // The signal may go out only once the long wait is logged as begun, or it would hit the
        // player during start-up. An early exit or 60 seconds without the line ends the loop with
        // the output so far.
        while (!Text(lines).Contains("Script line 1: wait 100000", StringComparison.Ordinal))
        {
            Assert.False(process.HasExited, Text(lines));
            Assert.True(waited.Elapsed < TimeSpan.FromSeconds(60), "The script never began:\n" + Text(lines));
            Thread.Sleep(20);
        }
        Assert.Equal(0, Kill(process.Id, SigInt));

        // 130 is the shell convention for an end by signal: 128 plus 2 for SIGINT.
        Assert.Equal(130, Finish(process));
        var output = Text(lines);
        Assert.Contains("[info] Script stopped at line 1", output);
        Assert.Matches(@"\[info\] Corvel player: stopped after \d+ frames", lines[^1]);
        // The script has a second step only so that running on after the interrupt would show
        // here.
        Assert.DoesNotContain("Script line 2", output);
        Assert.DoesNotContain("stderr:", output);
    }
}
