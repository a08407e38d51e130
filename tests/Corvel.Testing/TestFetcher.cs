using System.Text;
using Corvel.Engine;

namespace Corvel.Testing;

/// <summary>
/// Answers HTTPS requests from memory instead of the network: an address without an answer fails as a missing
/// file would. It records every address asked for, in order.
/// </summary>
public sealed class TestFetcher : IHttpsFetcher
{
    private readonly Dictionary<string, byte[]> answers = new(StringComparer.Ordinal);
    private readonly List<string> requested = new();

    public IReadOnlyList<string> Requested => requested;

    public TestFetcher Answer(string url, byte[] body)
    {
        answers[url] = body;
        return this;
    }

    public TestFetcher Answer(string url, string body) => Answer(url, Encoding.UTF8.GetBytes(body));

    public Task<byte[]> GetAsync(Uri address, CancellationToken cancel)
    {
        var url = address.OriginalString;
        requested.Add(url);
        return answers.TryGetValue(url, out var body)
            ? Task.FromResult((byte[])body.Clone())
            : Task.FromException<byte[]>(new HttpRequestException("Response status code does not indicate success: 404 (Not Found)."));
    }
}
