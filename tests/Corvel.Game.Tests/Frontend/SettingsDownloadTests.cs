/*
 * Checks the download of a new device settings document, which is accepted only when its signature
 * fits the public key in the resources and its text can be read as a document. The constructor
 * stores an older document and loads it, a test then sets the fetcher's answers, and Download runs
 * the transfer to its end. Afterwards the tests compare the file on disk, the entries in memory
 * and the log.
 */
using System.Text;
using Corvel.Engine;
using Corvel.Testing;
using static Corvel.Game.Tests.Frontend.PlatformFixtures;

namespace Corvel.Game.Tests.Frontend;

public sealed class SettingsDownloadTests : WorldTest
{
    /// <summary>
    /// Differs from the stored document in both LOD (200 against 400) and frame rate, so a mix of
    /// old and new values would be noticed.
    /// </summary>
    private static readonly string NewDocument = Document(Pair("Tab", overrides: "MaxShaderLod", settings: "<maxShaderLod>200</maxShaderLod><runAt60>true</runAt60>"));

    private readonly TestFetcher fetcher = new();
    private readonly string storedPath;
    private readonly byte[] stored;

    public SettingsDownloadTests()
    {
        PoseAs(Tw.World, "Tab", "Chip X", 1280, 800, 149f);
        Tw.World.Web.Fetcher = fetcher;
        Tw.World.Resources.Add("key", new TextAsset("key", TestSigner.Maker.PublicKeyXml));
        storedPath = Store(Tw.World, Document(Pair("Tab", overrides: "MaxShaderLod", settings: "<maxShaderLod>400</maxShaderLod>")));
        stored = File.ReadAllBytes(storedPath);
        // Asking once loads the map from the document just stored. Download needs that, because it
        // uses PlatformSettings.DeviceMap without a null check.
        PlatformSettings.GetRecommendedSettings();
    }

    private void Serve(byte[] file, byte[] signature) =>
        fetcher.Answer(PlatformSettingsDeviceMap.FileUrl, file).Answer(PlatformSettingsDeviceMap.HashUrl, signature);

    /// <summary>
    /// The log is cleared first so that the checks see only what the download wrote. The transfer
    /// runs across frames, and the five steps give it time to finish.
    /// </summary>
    private void Download()
    {
        Tw.World.Log.Clear();
        PlatformSettings.DeviceMap!.DownloadSettings();
        Tw.Step(5);
    }

    [Fact]
    public void A_correctly_signed_document_replaces_the_stored_one_and_counts_at_the_next_refresh()
    {
        var file = Encoding.UTF8.GetBytes(NewDocument);
        Serve(file, TestSigner.Maker.Sign(file));

        Download();

        // The signature is requested before the document.
        Assert.Equal([PlatformSettingsDeviceMap.HashUrl, PlatformSettingsDeviceMap.FileUrl], fetcher.Requested);
        Assert.Contains("New settings downloaded", Tw.LogLines);
        Tw.AssertNoErrors();
        Assert.Contains("<maxShaderLod>200</maxShaderLod>", File.ReadAllText(storedPath));
        // The file on disk is already the new one, but the recommendation in use stays at 400
        // until it is refreshed.
        Assert.Equal(400, PlatformSettings.Recs!.maxShaderLod);

        PlatformSettings.RefreshRecommendedSettings();
        Assert.Equal((200, true), (PlatformSettings.Recs.maxShaderLod, PlatformSettings.Recs.runAt60));
        Assert.Null(Tw.World.Find("DownloadSignedFile:" + PlatformSettingsDeviceMap.FileUrl));
    }

    /// <summary>
    /// The first four rows fail at the signature check. The other three carry a valid signature and
    /// fail when the text is read, so a good signature alone does not get a document stored.
    /// </summary>
    [Theory]
    [InlineData("a wrong signature", "Downloading settings failed")]
    [InlineData("a cut file", "Downloading settings failed")]
    [InlineData("a bad key", "Downloading settings failed")]
    [InlineData("no signature file", "Downloading settings failed")]
    [InlineData("a signed file with a DTD", "Failed to load device xml. ")]
    [InlineData("a signed file that is not a document", "Failed to load device xml. ")]
    [InlineData("a signed file whose value holds a line break", @"Failed to load device xml. The string 'a\nb' ")]
    public void Any_other_download_is_refused_with_one_log_line_and_the_stored_document_stays(string download, string logged)
    {
        var text = download switch
        {
            "a signed file whose value holds a line break" => Document(Pair("Tab", overrides: "Resolution", settings: "<runAt60>a\nb</runAt60>")),
            "a signed file with a DTD" => "<?xml version=\"1.0\"?><!DOCTYPE ArrayOfDeviceSettingsPair [<!ENTITY x SYSTEM \"file:///etc/passwd\">]>"
                + "<ArrayOfDeviceSettingsPair><DeviceSettingsPair><DeviceModel>&x;</DeviceModel></DeviceSettingsPair></ArrayOfDeviceSettingsPair>",
            "a signed file that is not a document" => NewDocument[..(NewDocument.Length / 2)],
            _ => NewDocument,
        };
        var file = Encoding.UTF8.GetBytes(text);
        var signature = TestSigner.Maker.Sign(file);
        // One flipped bit keeps the signature's length and spoils its value.
        if (download == "a wrong signature") signature[10] ^= 1;
        if (download == "a bad key")
        {
            // The constructor already registered a key under this name, so it is taken out before
            // the other one goes in.
            Tw.World.Resources.Unload(Tw.World.Resources.Load<TextAsset>("key")!);
            Tw.World.Resources.Add("key", new TextAsset("key", "<RSAKeyValue><Modulus>AQAB</Modulus><Exponent>AQAB</Exponent></RSAKeyValue>"));
        }
        if (download == "no signature file") fetcher.Answer(PlatformSettingsDeviceMap.FileUrl, file);
        else Serve(download == "a cut file" ? file[..^40] : file, signature);
        var entries = PlatformSettings.DeviceMap!.DeviceToRecs;

        Download();

        var line = Assert.Single(Tw.Errors);
        Assert.StartsWith(logged, line);
        Assert.DoesNotContain(line, c => c is '\n' or '\r');
        // Only a file whose signature holds gets as far as being read.
        Assert.Equal(logged.StartsWith("Failed", StringComparison.Ordinal), Tw.LogLines.Contains("New settings downloaded"));
        Assert.Equal(stored, File.ReadAllBytes(storedPath));
        // The list must be the very same object, which shows that a refused download does not
        // touch the entries in memory either.
        Assert.Same(entries, PlatformSettings.DeviceMap.DeviceToRecs);
        // The scene object that carries the transfer has to be gone after a failure too, just as
        // after a success.
        Assert.Null(Tw.World.Find("DownloadSignedFile:" + PlatformSettingsDeviceMap.FileUrl));
    }
}
