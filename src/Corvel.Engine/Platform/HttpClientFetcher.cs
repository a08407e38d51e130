/*
 * Downloads a whole body into memory through one shared client; a bad status, a timeout or a final
 * address that is not HTTPS faults the returned task.
 */
namespace Corvel.Engine;

/// <summary>The platform's fetcher: .NET's HTTP client, which follows no redirect from HTTPS to plain HTTP.</summary>
public sealed class HttpClientFetcher : IHttpsFetcher
{
    /// <summary>
    /// Recycling connections after five minutes lets this long-lived client notice DNS changes.
    /// </summary>
    private static readonly HttpClient Client = new(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
    {
        Timeout = TimeSpan.FromSeconds(30),
    };

    public async Task<byte[]> GetAsync(Uri address, CancellationToken cancel)
    {
        // This completes only once the body is buffered, so the 30-second timeout covers the
        // download too.
        using var response = await Client.GetAsync(address, cancel).ConfigureAwait(false);
        response.EnsureSuccessStatusCode();
        // After redirects, RequestMessage holds the last request sent, so a plain HTTP address
        // passed in directly is refused here too.
        if (response.RequestMessage?.RequestUri is { } final && final.Scheme != Uri.UriSchemeHttps)
            throw new HttpRequestException("Redirected away from HTTPS to " + final);
        return await response.Content.ReadAsByteArrayAsync(cancel).ConfigureAwait(false);
    }
}
