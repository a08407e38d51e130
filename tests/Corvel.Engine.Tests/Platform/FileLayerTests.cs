/*
 * Exercises the file layer against real folders of a test world, then swaps in a watching layer to
 * see when a settings save flushes its folder. The save starts with a changed setting, is handed
 * over by a frame step and is finished once the writer is idle, so the asserts come after that
 * wait.
 */
using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Engine.Tests;

public sealed class FileLayerTests : IDisposable
{
    private readonly TestWorld tw = new();

    public void Dispose() => tw.Dispose();

    [Fact]
    public void Folders_on_one_file_system_are_told_from_folders_on_another()
    {
        var data = tw.World.App.PersistentDataPath;
        Assert.True(FileLayer.Default.IsOnSameFileSystem(data, tw.World.App.TemporaryCachePath));
        // The process file system is never the one a data folder lies on.
        if (OperatingSystem.IsLinux()) Assert.False(FileLayer.Default.IsOnSameFileSystem(data, "/proc"));
    }

    [Fact]
    public void A_folder_flush_succeeds_on_a_folder_and_fails_quietly_on_a_missing_one()
    {
        // The flush results are checked only off Windows; there the test returns without asserting
        // anything.
        if (OperatingSystem.IsWindows()) return;
        Assert.True(FileLayer.Default.FlushDirectory(tw.World.App.PersistentDataPath));
        Assert.False(FileLayer.Default.FlushDirectory(Path.Combine(tw.DataRoot, "missing")));
    }

    [Fact]
    public void The_settings_folder_is_flushed_once_the_new_settings_file_is_in_place()
    {
        var layer = new FlushWatcher(tw.World.Settings.FilePath);
        FileLayer.Current = layer;
        tw.World.Settings.SetString("Language", "German");
        tw.Step();
        tw.World.Writer.WaitUntilIdle();
        // Single also fails on a second flush, so one change must cost exactly one.
        var (folder, content) = Assert.Single(layer.Flushes);
        Assert.Equal(tw.World.App.PersistentDataPath, folder);
        Assert.Contains("German", content);
    }

    /// <summary>Notes each flushed folder and what the watched file holds at that moment.</summary>
    private sealed class FlushWatcher(string watched) : FileLayer
    {
        public List<(string Folder, string Content)> Flushes { get; } = new();

        public override bool FlushDirectory(string directory)
        {
            // The content is read before the base flush, so finding the new value proves the file
            // was replaced first.
            Flushes.Add((directory, File.Exists(watched) ? File.ReadAllText(watched) : ""));
            return base.FlushDirectory(directory);
        }
    }
}
