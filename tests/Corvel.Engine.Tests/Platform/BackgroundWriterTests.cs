/*
 * Drives the background writer through its ordering, failure and shutdown rules. One test holds
 * the first job on a gate, so that everything queued behind it can be checked while nothing has
 * run, then opens the gate and waits. The other disposes a writer that still has jobs and compares
 * a counter.
 */
using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Engine.Tests.Platform;

public sealed class BackgroundWriterTests : WorldTest
{
    [Fact]
    public void Jobs_run_off_the_caller_in_order_a_failure_is_one_line_and_a_reader_waits_for_its_files_write()
    {
        var writer = Tw.World.Writer;
        var path = Path.Combine(Tw.DataRoot, "a.json");
        using var gate = new ManualResetEventSlim(false);
        var ran = new List<string>();
        var caller = Environment.CurrentManagedThreadId;

        writer.Enqueue(null, null, () =>
        {
            gate.Wait();
            // The list is also touched from the test's own thread, hence the lock.
            lock (ran) ran.Add(Environment.CurrentManagedThreadId == caller ? "on the caller" : "first");
        });
        // This job and the replace share a path, so the failed job must not stop the later one.
        writer.Enqueue(path, null, () => throw new IOException("The disk is full"));
        writer.Replace(path, "{}"u8.ToArray());
        writer.Enqueue(null, null, () =>
        {
            lock (ran) ran.Add("last");
        });
        // Every job waits behind the held first one, and the caller never waits for them.
        Assert.Empty(ran);
        Assert.False(File.Exists(path));
        gate.Set();

        writer.WaitFor(path);
        Assert.Equal("{}", File.ReadAllText(path));
        Assert.Equal(["Failed to write " + path + ": The disk is full"], Tw.Errors);
        writer.WaitUntilIdle();
        Assert.Equal(["first", "last"], ran);
    }

    [Fact]
    public void Disposing_runs_every_job_handed_over_and_a_later_one_runs_at_once()
    {
        var writer = new BackgroundWriter(Tw.World.Log);
        var count = 0;
        for (var i = 0; i < 50; i++) writer.Enqueue(null, null, () => Interlocked.Increment(ref count));
        writer.Dispose();
        Assert.Equal(50, count);
        // No wait follows, so the next assert passes only if the job ran before Enqueue returned.
        writer.Enqueue(null, null, () => count = -1);
        Assert.Equal(-1, count);
    }
}
