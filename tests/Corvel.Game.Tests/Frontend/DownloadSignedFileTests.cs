/*
 * Tests a download that hands over a file only when its signature, fetched first from a second
 * address, matches under the key held in the resources; otherwise the callback gets null. The
 * constructor installs a scripted fetcher and the public key. Tests script the server's answers
 * before starting the download, step the world, then read the collected callbacks. The last two
 * tests end the download through its scene object instead of through the server.
 */
using System.Text;
using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Game.Tests.Frontend;

public sealed class DownloadSignedFileTests : WorldTest
{
    private const string FileUrl = "https://maker.example/PlatformSettings.xml";
    private const string HashUrl = "https://maker.example/PlatformSettings.hsh";
    private static readonly byte[] Document = Encoding.UTF8.GetBytes("<ArrayOfDeviceSettingsPair />");

    private readonly TestFetcher fetcher = new();
    /// <summary>
    /// A null entry is a failed download's answer, so [null] means one failure while an empty list
    /// means no callback yet.
    /// </summary>
    private readonly List<WebDownload?> answers = new();

    public DownloadSignedFileTests()
    {
        Tw.World.Web.Fetcher = fetcher;
        UseKey(TestSigner.Maker.PublicKeyXml);
    }

    /// <summary>Puts <paramref name="key"/> in place of the resource "key"; null leaves none.</summary>
    private void UseKey(string? key)
    {
        // The constructor has already added a key, so a test's second call must unload that one
        // before another takes its name.
        if (Tw.World.Resources.Load<TextAsset>("key") is { } old) Tw.World.Resources.Unload(old);
        if (key is not null) Tw.World.Resources.Add("key", new TextAsset("key", key));
    }

    private void Answer(WebDownload? download) => answers.Add(download);

    [Fact]
    public void A_file_with_its_signature_reaches_the_callback_once_and_its_object_goes()
    {
        fetcher.Answer(HashUrl, TestSigner.Maker.Sign(Document)).Answer(FileUrl, Document);

        var component = DownloadSignedFile.StartSignedDownload(FileUrl, HashUrl, Answer);
        Assert.Equal("DownloadSignedFile:" + FileUrl, component.SceneObject.Name);
        Assert.True(component.SceneObjectCreatedBySelf);
        // Leaves room for two requests, one after the other, and for the object's removal.
        Tw.Step(5);

        var download = Assert.Single(answers);
        Assert.Equal(Document, download!.Bytes);
        Assert.Equal("<ArrayOfDeviceSettingsPair />", download.Text);
        // Order matters: the signature is asked for first, so when it is missing the file is not
        // requested at all.
        Assert.Equal([HashUrl, FileUrl], fetcher.Requested);
        Assert.Equal(HashUrl, component.HashUrl);
        Assert.True(component.SceneObject.IsDestroyed);
        Tw.AssertNoErrors();
    }

    /// <summary>
    /// Each text selects one departure from a setup that would otherwise succeed, so the null
    /// answer has a single cause.
    /// </summary>
    [Theory]
    [InlineData("no signature on the server")]
    [InlineData("no file on the server")]
    [InlineData("a signature of another file")]
    [InlineData("a cut file")]
    [InlineData("a key that does not read")]
    [InlineData("an address that is not HTTPS")]
    public void Every_failure_ends_in_one_callback_with_none(string failure)
    {
        // The plain address still gets a valid file and signature below, which leaves the scheme
        // as the only thing wrong.
        var fileUrl = failure == "an address that is not HTTPS" ? "http://maker.example/PlatformSettings.xml" : FileUrl;
        if (failure != "no signature on the server")
            fetcher.Answer(HashUrl, TestSigner.Maker.Sign(failure == "a signature of another file" ? [.. Document, 1] : Document));
        // The cut file loses its last two bytes while the signature still covers the full
        // document.
        if (failure != "no file on the server") fetcher.Answer(fileUrl, failure == "a cut file" ? Document[..^2] : Document);
        // Well-formed XML, but without the values a key is built from.
        if (failure == "a key that does not read") UseKey("<RSAKeyValue />");

        var component = DownloadSignedFile.StartSignedDownload(fileUrl, HashUrl, Answer);
        Tw.Step(5);

        Assert.Equal([null], answers);
        Assert.True(component.SceneObject.IsDestroyed);
        if (failure == "no signature on the server") Assert.Equal([HashUrl], fetcher.Requested);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void A_missing_key_is_reported(string? key)
    {
        UseKey(key);
        // The server's answers are good here, so the key alone causes the failure.
        fetcher.Answer(HashUrl, TestSigner.Maker.Sign(Document)).Answer(FileUrl, Document);

        DownloadSignedFile.StartSignedDownload(FileUrl, HashUrl, Answer);
        Tw.Step(5);

        Assert.Equal([null], answers);
        Assert.Equal(["Failed to find key"], Tw.Errors);
    }

    [Fact]
    public void On_a_given_object_only_the_component_goes()
    {
        var owner = Tw.Create("Settings");
        fetcher.Answer(HashUrl, TestSigner.Maker.Sign(Document)).Answer(FileUrl, Document);

        // Passing an owner changes who gets removed: the download did not create that object, so
        // at the end it takes away only itself.
        var component = DownloadSignedFile.StartSignedDownload(FileUrl, HashUrl, Answer, owner);
        Tw.Step(5);

        Assert.NotNull(Assert.Single(answers));
        Assert.False(component.SceneObjectCreatedBySelf);
        Assert.True(component.IsDestroyed);
        Assert.False(owner.IsDestroyed);
    }

    [Fact]
    public void A_download_on_an_inactive_object_answers_none_at_once()
    {
        var owner = Tw.Create("Settings");
        owner.SetActive(false);

        DownloadSignedFile.StartSignedDownload(FileUrl, HashUrl, Answer, owner);

        // No step comes before this check, so the answer must arrive inside StartSignedDownload,
        // without any request.
        Assert.Equal([null], answers);
        Assert.Empty(fetcher.Requested);
    }

    [Fact]
    public void A_download_whose_object_goes_first_still_answers_once()
    {
        // Holds the first request open, so the object can be destroyed while the download is still
        // waiting.
        var pending = new TaskCompletionSource<byte[]>();
        Tw.World.Web.Fetcher = new PendingFetcher(pending.Task);
        var component = DownloadSignedFile.StartSignedDownload(FileUrl, HashUrl, Answer);
        Tw.Step();

        Tw.World.Destroy(component.SceneObject);
        Tw.Step();
        // Completes the request after the object has gone. A download that ran on would end in a
        // second callback, which the single expected entry rules out.
        pending.SetResult(TestSigner.Maker.Sign(Document));
        Tw.Step(3);

        Assert.Equal([null], answers);
    }

    private sealed class PendingFetcher(Task<byte[]> answer) : IHttpsFetcher
    {
        /// <summary>
        /// Ignores the cancel token, so the late result can still arrive after the download has
        /// been abandoned.
        /// </summary>
        public Task<byte[]> GetAsync(Uri address, CancellationToken cancel) => answer;
    }
}
