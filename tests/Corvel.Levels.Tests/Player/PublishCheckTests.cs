/*
 * Runs the digest script through bash over a small throwaway source tree and compares the text it
 * prints before and after edits to that tree. The constructor lays out the tree, Digest runs the
 * script inside it, and the test first shows that a repeated run agrees and that files written to
 * bin and obj leave the digest alone. It then applies a chain of edits, each to the tree the
 * earlier ones left, so the order of the chain matters. Dispose removes the tree.
 */
using System.Diagnostics;

namespace Corvel.Levels.Tests.Player;

/// <summary>
/// The check by which `./corvel run` skips the player's publish: the digest of its inputs moves with every change a
/// build would see, and with nothing the build writes itself.
/// </summary>
public sealed class PublishCheckTests : IDisposable
{
    /// <summary>
    /// A fresh GUID keeps runs at the same time from sharing a tree.
    /// </summary>
    private readonly string tree = Path.Combine(Path.GetTempPath(), "corvel-player-tests", Guid.NewGuid().ToString("N"));

    public PublishCheckTests()
    {
        Directory.CreateDirectory(Path.Combine(tree, "src", "Game", "obj"));
        Directory.CreateDirectory(Path.Combine(tree, "src", "Game", "bin"));
        Directory.CreateDirectory(Path.Combine(tree, "content"));
        File.WriteAllText(Path.Combine(tree, "src", "Game", "Door.cs"), "class Door {}");
        File.WriteAllText(Path.Combine(tree, "content", "Level.json"), "{}");
        File.WriteAllText(Path.Combine(tree, "Build.props"), "<Project />");
    }

    public void Dispose() => Directory.Delete(tree, recursive: true);

    private static string Script
    {
        get
        {
            // Climbs from the test binaries' directory until a parent holds the solution file, so
            // the result does not depend on the build's output depth.
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Corvel.slnx"))) return Path.Combine(dir.FullName, "scripts", "inputs-digest.sh");
            }
            throw new DirectoryNotFoundException("The repository root (Corvel.slnx) is not above " + AppContext.BaseDirectory);
        }
    }

    private string Digest()
    {
        var start = new ProcessStartInfo("bash") { WorkingDirectory = tree, RedirectStandardOutput = true, RedirectStandardError = true };
        // The script's path is absolute while the inputs are relative, because the process works
        // inside the temporary tree.
        foreach (var arg in new[] { Script, "src", "content", "Build.props" }) start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        // Reading comes before WaitForExit, since a script blocked on a full pipe would never
        // exit.
        var digest = process.StandardOutput.ReadToEnd();
        var errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, errors);
        return digest.Trim();
    }

    private string In(params string[] parts) => Path.Combine([tree, .. parts]);

    [Fact]
    public void The_digest_changes_with_every_edit_of_the_inputs_and_with_nothing_under_bin_or_obj()
    {
        var digest = Digest();
        Assert.Equal(digest, Digest());

        File.WriteAllText(In("src", "Game", "obj", "Door.g.cs"), "generated");
        File.WriteAllText(In("src", "Game", "bin", "Game.dll"), "built");
        Assert.Equal(digest, Digest());

        var door = In("src", "Game", "Door.cs");
        // Door and Dorr both give 13 characters, so size alone cannot reveal the first edit.
        // Other.json must be added before it can be renamed, and renamed before it can be removed.
        var changes = new (string What, Action Change)[]
        {
            ("a file edited, its size kept", () => File.WriteAllText(door, "class Dorr {}")),
            ("a file put back older", () => File.SetLastWriteTimeUtc(door, new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc))),
            ("a file added", () => File.WriteAllText(In("content", "Other.json"), "{}")),
            ("a file renamed", () => File.Move(In("content", "Other.json"), In("content", "Renamed.json"))),
            ("a file removed", () => File.Delete(In("content", "Renamed.json"))),
            ("a root file edited", () => File.AppendAllText(In("Build.props"), "\n")),
        };
        foreach (var (what, change) in changes)
        {
            change();
            var next = Digest();
            Assert.True(next != digest, $"{what}: the digest stayed the same");
            // Each edit is compared with the state just before it; against the first digest, a
            // missed edit could pass on the strength of an earlier one.
            digest = next;
        }
    }
}
