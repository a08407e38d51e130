/*
 * Tests downloads without a network by giving the world's web system a fetcher that the test
 * controls. Get either refuses an address at once or starts a transfer, and a finished transfer is
 * passed to its download only when a frame is stepped, so the tests look at each download before
 * and after a step.
 */
using Corvel.Testing;

namespace Corvel.Engine.Tests.Platform;

public sealed class WebSystemTests : WorldTest
{
    private readonly TestFetcher fetcher = new();

    public WebSystemTests() => Tw.World.Web.Fetcher = fetcher;

    [Theory]
    [InlineData("http://example.com/PlatformSettings.xml")]
    [InlineData("ftp://example.com/PlatformSettings.xml")]
    [InlineData("file:///etc/passwd")]
    [InlineData("uploads/PlatformSettings.xml")]
    [InlineData("")]
    public void An_address_that_is_not_https_is_refused_with_a_log_line_and_never_fetched(string url)
    {
        var download = Tw.World.Web.Get(url);

        Assert.True(download.IsDone);
        Assert.Equal("Refused to download from an address that is not HTTPS: " + url, download.Error);
        Assert.Empty(download.Bytes);
        Assert.Equal(["Refused to download from an address that is not HTTPS: " + url], Tw.Warnings);
        // The fetcher notes its requests, so an empty list shows the refusal came before any
        // transfer.
        Assert.Empty(fetcher.Requested);
    }

    [Fact]
    public void An_answer_reaches_its_download_at_the_start_of_the_next_frame()
    {
        // The first three bytes are the UTF-8 byte order mark: Bytes keeps all five, while Text
        // drops the mark and reads "ok".
        fetcher.Answer("https://example.com/a.txt", [0xEF, 0xBB, 0xBF, (byte)'o', (byte)'k']);
        var found = Tw.World.Web.Get("https://example.com/a.txt");
        // No answer was set up for this address, so the fetcher reports 404.
        var missing = Tw.World.Web.Get("https://example.com/b.txt");
        Assert.False(found.IsDone);
        Assert.Equal(2, Tw.World.Web.RunningCount);

        Tw.Step();

        Assert.True(found.IsDone);
        Assert.Equal("", found.Error);
        Assert.Equal("ok", found.Text);
        Assert.Equal(5, found.Bytes.Length);
        Assert.True(missing.IsDone);
        Assert.Contains("404", missing.Error);
        Assert.Empty(missing.Bytes);
        Assert.Equal(0, Tw.World.Web.RunningCount);
    }

    [Fact]
    public void A_transfer_still_running_keeps_its_download_waiting()
    {
        var pending = new TaskCompletionSource<byte[]>();
        Tw.World.Web.Fetcher = new SlowFetcher(pending.Task);
        var download = Tw.World.Web.Get("https://example.com/slow");

        Tw.Step(3);
        Assert.False(download.IsDone);

        // Failing the task changes nothing by itself; the download takes over the exception's
        // message in the next step.
        pending.SetException(new TimeoutException("timed out"));
        Tw.Step();
        Assert.Equal("timed out", download.Error);
    }

    private sealed class SlowFetcher(Task<byte[]> answer) : IHttpsFetcher
    {
        /// <summary>
        /// Each call returns the one task, so the test decides when and how the transfer ends.
        /// </summary>
        public Task<byte[]> GetAsync(Uri address, CancellationToken cancel) => answer;
    }
}
