using Corvel.Engine;

namespace Corvel.Game.Tests.Foundation;

/// <summary>Holds the save thread inside its write until the test releases it.</summary>
public sealed class GatedFileLayer : FileLayer
{
    private readonly int mainThread = Environment.CurrentManagedThreadId;
    private readonly List<string> events = new();

    public ManualResetEventSlim Entered { get; } = new(false);

    public ManualResetEventSlim Released { get; } = new(false);

    public volatile bool Hold = true;

    /// <summary>"worker"/"main" and the file name, for each write started and finished, in order.</summary>
    public IReadOnlyList<string> Events
    {
        get
        {
            lock (events) return events.ToArray();
        }
    }

    public override void WriteAllBytes(string path, ReadOnlySpan<byte> content)
    {
        var who = Environment.CurrentManagedThreadId == mainThread ? "main" : "worker";
        Record(who + " writes");
        if (who == "worker" && Hold)
        {
            Entered.Set();
            Released.Wait();
        }
        base.WriteAllBytes(path, content);
    }

    public override void Replace(string source, string target)
    {
        base.Replace(source, target);
        Record((Environment.CurrentManagedThreadId == mainThread ? "main" : "worker") + " replaced " + Path.GetFileName(target));
    }

    /// <summary>Waits until the worker is inside its write; a test that gets no write fails rather than hangs.</summary>
    public void WaitUntilHeld() => Assert.True(Entered.Wait(TimeSpan.FromSeconds(10)), "the save thread never wrote");

    /// <summary>Releases the worker once <paramref name="thread"/> is blocked (waiting for the worker).</summary>
    public Thread ReleaseWhenBlocked(Thread thread)
    {
        var releaser = new Thread(() =>
        {
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while ((thread.ThreadState & ThreadState.WaitSleepJoin) == 0 && DateTime.UtcNow < deadline) Thread.Yield();
            Released.Set();
        }) { IsBackground = true };
        releaser.Start();
        return releaser;
    }

    private void Record(string e)
    {
        lock (events) events.Add(e);
    }
}

/// <summary>Fails one step of the write, once, as a crash or a full disk would.</summary>
public sealed class FailingFileLayer(string failAt) : FileLayer
{
    private bool failed;

    public List<string> Deleted { get; } = new();

    public override void WriteAllBytes(string path, ReadOnlySpan<byte> content)
    {
        base.WriteAllBytes(path, content);
        if (failAt == "after the temp file") Fail();
    }

    public override void Replace(string source, string target)
    {
        if (failAt == "before the replace") Fail();
        base.Replace(source, target);
    }

    public override void Delete(string path)
    {
        Deleted.Add(path);
        base.Delete(path);
    }

    private void Fail()
    {
        if (failed) return;
        failed = true;
        throw new IOException("The disk is full");
    }
}

/// <summary>Records each write, replace and folder flush; can pose the cache as lying on another file system.</summary>
public sealed class RecordingFileLayer(bool cacheOnSlotFileSystem = true) : FileLayer
{
    private readonly List<string> events = new();

    public IReadOnlyList<string> Events
    {
        get
        {
            lock (events) return events.ToArray();
        }
    }

    public override void WriteAllBytes(string path, ReadOnlySpan<byte> content)
    {
        Record("write " + path);
        base.WriteAllBytes(path, content);
    }

    public override void Replace(string source, string target)
    {
        base.Replace(source, target);
        Record("replace " + source + " with " + Path.GetFileName(target));
    }

    public override bool FlushDirectory(string directory)
    {
        Record("flush " + directory);
        return base.FlushDirectory(directory);
    }

    public override bool IsOnSameFileSystem(string first, string second) => cacheOnSlotFileSystem && base.IsOnSameFileSystem(first, second);

    private void Record(string e)
    {
        lock (events) events.Add(e);
    }
}

/// <summary>
/// A folder that refuses writes while <see cref="Locked"/>, as a full disk or a read-only folder does; a test run as
/// root is not refused by the folder's permissions, so the refusal comes from here.
/// </summary>
public sealed class UnwritableFolderLayer(string folder) : FileLayer
{
    public volatile bool Locked = true;

    public override void WriteAllBytes(string path, ReadOnlySpan<byte> content)
    {
        Refuse(path);
        base.WriteAllBytes(path, content);
    }

    public override void Replace(string source, string target)
    {
        Refuse(target);
        base.Replace(source, target);
    }

    private void Refuse(string path)
    {
        if (Locked && Path.GetDirectoryName(Path.GetFullPath(path)) == Path.GetFullPath(folder))
            throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.");
    }
}
