namespace Corvel.Engine;

/// <summary>
/// Fetches the body of an address over the network. <see cref="WebSystem"/> only ever passes HTTPS addresses;
/// tests put in a fetcher that answers from memory.
/// </summary>
public interface IHttpsFetcher
{
    /// <summary>The body of a successful answer; any failure (network, status, cancellation) faults the task.</summary>
    Task<byte[]> GetAsync(Uri address, CancellationToken cancel);
}
