namespace Corvel.Engine;

/// <summary>
/// The world's one worker thread for the disk: jobs run on it one at a time, in the order they were handed over,
/// so that the frame that asks for a write only hands it over and never waits for the disk. A job names the file
/// it writes, if any, so that a reader of that file can wait for it (<see cref="WaitFor(string)"/>), and may name
/// an owner that waits for its own jobs alone. The thread starts with the first job; disposing the writer runs
/// every job handed over and then ends it, so a world torn down, or a game quitting, loses no write.
/// </summary>
public sealed class BackgroundWriter : IDisposable
{
    private readonly object gate = new();
    private readonly Queue<Job> queue = new();
    private readonly EngineLog log;
    private readonly string threadName;
    private Thread? thread;
    private Job running;
    private bool busy;
    private bool stopping;

    public BackgroundWriter(EngineLog log, string threadName = "Save thread")
    {
        this.log = log;
        this.threadName = threadName;
    }

    /// <summary>True on the writer's own thread, where waiting for the writer would never end.</summary>
    public bool IsWriterThread => thread is { } t && Thread.CurrentThread == t;

    /// <summary>
    /// Hands a job over. <paramref name="path"/> is the file it writes, for readers to wait on; <paramref name="owner"/>
    /// is whoever waits for its own jobs. Once the writer has been disposed, the job runs at once on this thread.
    /// </summary>
    public void Enqueue(string? path, object? owner, Action run)
    {
        ArgumentNullException.ThrowIfNull(run);
        var job = new Job(path is null ? null : Path.GetFullPath(path), owner, run);
        lock (gate)
        {
            if (!stopping)
            {
                queue.Enqueue(job);
                if (thread is null)
                {
                    thread = new Thread(Loop, maxStackSize: 1024 * 1024) { IsBackground = true, Name = threadName };
                    thread.Start();
                }
                Monitor.PulseAll(gate);
                return;
            }
        }
        Run(job);
    }

    /// <summary>Replaces the file with the bytes in one step (<see cref="AtomicFile"/>); a failure is one error line.</summary>
    public void Replace(string path, byte[] content) => Enqueue(path, null, () => AtomicFile.WriteAllBytes(path, content));

    /// <summary>Whether a job of the owner is waiting or running.</summary>
    public bool HasPending(object owner)
    {
        lock (gate) return Pending(owner, null);
    }

    /// <summary>Waits until every job handed over so far has run.</summary>
    public void WaitUntilIdle()
    {
        if (IsWriterThread) return;
        lock (gate)
        {
            while (busy || queue.Count > 0) Monitor.Wait(gate);
        }
    }

    /// <summary>Waits until no job of the owner is waiting or running.</summary>
    public void WaitFor(object owner)
    {
        if (IsWriterThread) return;
        lock (gate)
        {
            while (Pending(owner, null)) Monitor.Wait(gate);
        }
    }

    /// <summary>Waits until no job that writes the file is waiting or running, so that a read sees the last write asked for.</summary>
    public void WaitFor(string path)
    {
        if (IsWriterThread) return;
        lock (gate)
        {
            if (!busy && queue.Count == 0) return;
            var full = Path.GetFullPath(path);
            while (Pending(null, full)) Monitor.Wait(gate);
        }
    }

    /// <summary>Runs every job handed over, then ends the thread; later jobs run on the caller's thread.</summary>
    public void Dispose()
    {
        Thread? t;
        lock (gate)
        {
            stopping = true;
            t = thread;
            Monitor.PulseAll(gate);
        }
        if (t is not null && t != Thread.CurrentThread) t.Join();
    }

    private bool Pending(object? owner, string? path)
    {
        if (busy && running.Is(owner, path)) return true;
        foreach (var job in queue)
        {
            if (job.Is(owner, path)) return true;
        }
        return false;
    }

    private void Loop()
    {
        while (true)
        {
            Job job;
            lock (gate)
            {
                while (queue.Count == 0 && !stopping) Monitor.Wait(gate);
                if (queue.Count == 0) return;
                job = queue.Dequeue();
                running = job;
                busy = true;
            }
            Run(job);
            lock (gate)
            {
                busy = false;
                running = default;
                Monitor.PulseAll(gate);
            }
        }
    }

    // A job's own failure must not end the thread and the jobs behind it.
    private void Run(Job job)
    {
        try
        {
            job.Run();
        }
        catch (Exception e)
        {
            log.Error("Failed to write " + (job.Path ?? "a file") + ": " + LogText.OneLine(e.Message));
        }
    }

    private readonly record struct Job(string? Path, object? Owner, Action Run)
    {
        public bool Is(object? owner, string? path) =>
            (owner is not null && ReferenceEquals(Owner, owner)) || (path is not null && string.Equals(Path, path, StringComparison.Ordinal));
    }
}
