namespace Corvel.Engine;

/// <summary>
/// HTTP GETs for the game, over HTTPS only. Transfers run in the fetcher's own machinery; each frame begins by
/// handing the finished ones to their <see cref="WebDownload"/>, so a download changes only on the main thread.
/// </summary>
public sealed class WebSystem : WorldSystem
{
    private readonly List<(WebDownload Download, Task<byte[]> Transfer)> running = new();
    private readonly CancellationTokenSource shutdown = new();
    private IHttpsFetcher fetcher = new HttpClientFetcher();

    internal WebSystem(World world)
        : base(world)
    {
    }

    /// <summary>What fetches the bytes; the platform's HTTP client unless a host or test puts in another.</summary>
    public IHttpsFetcher Fetcher
    {
        get => fetcher;
        set => fetcher = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Downloads still waiting for their answer.</summary>
    public int RunningCount => running.Count;

    /// <summary>Starts a GET. An address that is not an absolute HTTPS address is refused: the download fails at once.</summary>
    public WebDownload Get(string url)
    {
        var download = new WebDownload(url ?? "");
        if (!Uri.TryCreate(url, UriKind.Absolute, out var address) || address.Scheme != Uri.UriSchemeHttps)
        {
            var refusal = "Refused to download from an address that is not HTTPS: " + url;
            World.Log.Warning(refusal);
            download.Fail(refusal);
            return download;
        }
        Task<byte[]> transfer;
        try
        {
            transfer = fetcher.GetAsync(address, shutdown.Token);
        }
        catch (Exception e)
        {
            transfer = Task.FromException<byte[]>(e);
        }
        running.Add((download, transfer));
        return download;
    }

    protected internal override void BeginFrame()
    {
        if (running.Count == 0) return;
        var kept = 0;
        for (var i = 0; i < running.Count; i++)
        {
            var (download, transfer) = running[i];
            if (!transfer.IsCompleted)
            {
                running[kept++] = running[i];
                continue;
            }
            if (transfer.IsCompletedSuccessfully) download.Succeed(transfer.Result ?? []);
            else if (transfer.IsCanceled) download.Fail("Download cancelled");
            else download.Fail(transfer.Exception!.GetBaseException().Message);
        }
        running.RemoveRange(kept, running.Count - kept);
    }

    protected internal override void Shutdown()
    {
        shutdown.Cancel();
        running.Clear();
    }
}
