/*
 * Runs the set-up script in real bash processes and judges it by exit code, error text and a log
 * of installs. The constructor writes fake commands into a bin folder, which Start puts first on
 * PATH. The fakes share the state folder, passed as STATE: a "lock" directory, an "installs" log
 * and an "installed" marker. Tests call Start, then Finish to collect the result, and Dispose
 * removes the whole folder.
 */
using System.Diagnostics;
using System.Runtime.Versioning;

namespace Corvel.Engine.Tests;

/// <summary>
/// The set-up script against a fake package manager on PATH, without root or network. The fake behaves as
/// apt's does: one install at a time holds its lock, and an apt-get that finds the lock held fails with exit
/// 100 at once, unless it was told to wait for it (DPkg::Lock::Timeout), in which case it waits that long.
/// </summary>
[SupportedOSPlatform("linux")]
public sealed class SetupScriptTests : IDisposable
{
    /// <summary>
    /// Read from the test output folder, so the build has to copy the script there.
    /// </summary>
    private static readonly string Script = Path.Combine(AppContext.BaseDirectory, "scripts", "setup.sh");

    private readonly string root = Path.Combine(Path.GetTempPath(), "corvel-setup-" + Guid.NewGuid().ToString("N"));
    private readonly string state;
    private readonly string bin;

    public SetupScriptTests()
    {
        state = Directory.CreateDirectory(Path.Combine(root, "state")).FullName;
        bin = Directory.CreateDirectory(Path.Combine(root, "bin")).FullName;
        // mkdir either creates the lock or fails, in one step, so two processes cannot both get
        // it. An option ending in Timeout=60 sets wait to 60; without one it stays 0 and a held
        // lock fails at once. The trap is set after the lock is taken, so a failed call does not
        // remove another's lock. The one-second install makes simultaneous runs overlap.
        Fake("apt-get", """
            wait=0
            for a in "$@"; do case "$a" in DPkg::Lock::Timeout=*) wait=${a#*=};; esac; done
            end=$((SECONDS + wait))
            until mkdir "$STATE/lock" 2>/dev/null; do
              if [ "$SECONDS" -ge "$end" ]; then
                echo "E: Could not get lock /var/lib/dpkg/lock-frontend. It is held by another process" >&2
                exit 100
              fi
              sleep 0.05
            done
            trap 'rmdir "$STATE/lock"' EXIT
            case " $* " in
              *" install "*) sleep 1; echo "$*" >>"$STATE/installs"; touch "$STATE/installed";;
              *" update "*) sleep 0.2;;
            esac
            """);
        Fake("dpkg-query", """
            if [ -e "$STATE/installed" ]; then printf installed; else printf not-installed; fi
            """);
        Fake("ldconfig", "exit 0");
        // Drops a leading -n and runs the rest as the current user, so no root is needed.
        Fake("sudo", """
            [ "$1" = -n ] && shift
            exec "$@"
            """);
    }

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Fact]
    public void Two_set_ups_started_at_once_on_a_fresh_machine_both_succeed_and_install_once()
    {
        var first = Start();
        var second = Start();

        // Both processes are already running, so collecting them one after the other does not
        // serialise them.
        var runs = new[] { Finish(first), Finish(second) };

        Assert.All(runs, r => Assert.Equal(0, r.Code));
        Assert.Equal(["install liblzf1"], Installs());
        // Either run may win the lock, so the texts are sorted; the empty one belongs to the run
        // that installed nothing.
        Assert.Equal(["", "corvel: installing liblzf1"], runs.Select(r => r.Errors).Order());
    }

    [Fact]
    public void A_set_up_waits_for_another_install_that_holds_the_package_manager_and_then_installs()
    {
        // The test holds the lock itself by making the directory that the fake apt-get tries to
        // create.
        Directory.CreateDirectory(Path.Combine(state, "lock"));
        var setUp = Start();
        // Long enough for a script that gives up at once to have exited.
        Thread.Sleep(1500);
        Assert.False(setUp.HasExited, "the set-up waits for the lock");
        Directory.Delete(Path.Combine(state, "lock"));

        Assert.Equal((0, "corvel: installing liblzf1"), Finish(setUp));
        Assert.Equal(["install liblzf1"], Installs());
    }

    [Fact]
    public void A_set_up_on_a_machine_that_has_the_library_installs_nothing()
    {
        File.WriteAllText(Path.Combine(state, "installed"), "");
        Assert.Equal((0, ""), Finish(Start()));
        Assert.Empty(Installs());
    }

    private string[] Installs()
    {
        // No log means that no install ran. A line "-o X=1 install liblzf1" is cut to its last two
        // words, so the package must directly follow "install".
        var log = Path.Combine(state, "installs");
        // The command and its package, without the options before them.
        return File.Exists(log) ? File.ReadAllLines(log).Select(l => string.Join(' ', l.Split(' ')[^2..])).ToArray() : [];
    }

    private void Fake(string name, string body)
    {
        var path = Path.Combine(bin, name);
        File.WriteAllText(path, "#!/usr/bin/env bash\n" + body + "\n");
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    private Process Start()
    {
        var info = new ProcessStartInfo("bash", [Script]) { RedirectStandardError = true, RedirectStandardOutput = true };
        // The fakes win over real commands of the same name, while mkdir, sleep and the like still
        // come from the real PATH.
        info.Environment["PATH"] = bin + ":" + Environment.GetEnvironmentVariable("PATH");
        info.Environment["STATE"] = state;
        return Process.Start(info)!;
    }

    /// <summary>The set-up's exit code and what it wrote to its error stream.</summary>
    private static (int Code, string Errors) Finish(Process process)
    {
        using (process)
        {
            // Reading starts before the wait, so a full error pipe cannot block the process.
            var errors = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(TimeSpan.FromSeconds(60))) process.Kill(entireProcessTree: true);
            // After a kill the process may take a moment to end, and ExitCode can be read only
            // once it has.
            process.WaitForExit();
            return (process.ExitCode, errors.Result.Trim());
        }
    }
}
