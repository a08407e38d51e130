/*
 * Checks how an XML map of per-device settings is found, read, matched, applied and written back.
 * A test poses the world as a device, puts a document in the data folder, in the built-in
 * resources or in both, and then asks PlatformSettings for its recommendation. That request loads
 * the map, so documents have to be in place before it. Where no entry applies, the posed device
 * gets a shader LOD of 600 from the device rules, and the tests read 600 as "the map had no say".
 * The last tests use the map class directly for saving and sorting.
 */
using System.Text;
using Corvel.Engine;
using Corvel.Testing;
using static Corvel.Game.Tests.Frontend.PlatformFixtures;

namespace Corvel.Game.Tests.Frontend;

public sealed class PlatformSettingsDeviceMapTests : WorldTest
{
    /// <summary>
    /// Neither LOD equals the 600 of the device rules, so a result of 400, 200 or 600 tells which
    /// entry won, or that none did.
    /// </summary>
    private const string Lod400 = "<maxShaderLod>400</maxShaderLod><runAt60>false</runAt60>";
    private const string Lod200 = "<maxShaderLod>200</maxShaderLod><runAt60>false</runAt60>";

    /// <summary>
    /// The posed screen measures about 1509 pixels across the diagonal, or 10.1 inches at 149 dpi,
    /// which is too large for mobile cameras. Rows that expect mobile cameras therefore get them
    /// from the map.
    /// </summary>
    public PlatformSettingsDeviceMapTests() => PoseAs(Tw.World, "Tab", "Chip X", 1280, 800, 149f, vendor: "Acme");

    private string DataPath => Path.Combine(Tw.World.App.PersistentDataPath, "PlatformSettings.xml");

    /// <summary>
    /// Registers the fallback document under the resource name the map looks up when the data
    /// folder gives it nothing readable.
    /// </summary>
    private void BuiltIn(string document) => Tw.World.Resources.Add("PlatformSettings", new TextAsset("PlatformSettings", document));

    /// <summary>
    /// The first two rows swap the order of the entries. A full match of model, chip and vendor
    /// takes over from an earlier model-only match (400 becomes 200), but a later model-only match
    /// does not displace a full one (400 stays). In the last row chip and vendor agree but the
    /// model is "Phone", so the entry is passed over and 600 remains.
    /// </summary>
    [Theory]
    [InlineData("model only, then the full match", 200)]
    [InlineData("the full match, then model only", 400)]
    [InlineData("model only", 400)]
    [InlineData("chip and vendor on another model", 600)]
    public void The_first_model_match_is_chosen_and_a_later_full_match_replaces_it(string map, int lod)
    {
        var modelOnly = Pair("Tab", overrides: "MaxShaderLod", settings: Lod400);
        var full = Pair("Tab", "Chip X", "Acme", overrides: "MaxShaderLod", settings: Lod200);
        Store(Tw.World, map switch
        {
            "model only, then the full match" => Document(modelOnly, full),
            "the full match, then model only" => Document(Pair("Tab", "Chip X", "Acme", overrides: "MaxShaderLod", settings: Lod400), Pair("Tab", overrides: "MaxShaderLod", settings: Lod200)),
            "model only" => Document(modelOnly),
            _ => Document(Pair("Phone", "Chip X", "Acme", overrides: "MaxShaderLod", settings: Lod200)),
        });

        Assert.Equal(lod, PlatformSettings.GetRecommendedSettings().maxShaderLod);
    }

    /// <summary>
    /// The entry carries a value unlike the device's own for every setting, while a row raises at
    /// most one override flag. A value that leaks through without its flag therefore shows up as a
    /// mismatch. The empty flag row still expects runAt60 to be true, because the frame rate has no
    /// flag and comes with the matched entry.
    /// </summary>
    [Theory]
    [InlineData("", 600, true, 1280, 800, false, true, false)]
    [InlineData("MaxShaderLod", 200, true, 1280, 800, false, true, false)]
    [InlineData("EnableDepthOfField", 600, false, 1280, 800, false, true, false)]
    [InlineData("Resolution", 600, true, 640, 480, false, true, false)]
    [InlineData("UseMobileCameras", 600, true, 1280, 800, true, true, false)]
    [InlineData("EnableInventoryBackground", 600, true, 1280, 800, false, false, false)]
    [InlineData("ClearShaders", 600, true, 1280, 800, false, true, true)]
    public void Each_flag_takes_its_own_values_and_the_frame_rate_is_always_taken(
        string flag, int lod, bool dof, int width, int height, bool mobile, bool background, bool clear)
    {
        Store(Tw.World, Document(Pair("Tab", overrides: flag, settings:
            "<maxShaderLod>200</maxShaderLod><enableDepthOfField>false</enableDepthOfField><width>640</width><height>480</height>"
            + "<useMobileCameras>true</useMobileCameras><enableInventoryBackground>false</enableInventoryBackground>"
            + "<clearShaders>true</clearShaders><runAt60>true</runAt60>")));

        StartLevelWithRig(Tw);

        var r = PlatformSettings.GetRecommendedSettings();
        Assert.Equal((lod, dof, width, height, mobile, background, clear, true),
            (r.maxShaderLod, r.enableDepthOfField, r.width, r.height, r.useMobileCameras, r.enableInventoryBackground, r.clearShaders, r.runAt60));
        // The two values move together: 60 frames go with a VSyncCount of 1, while the usual 30 go
        // with 2.
        Assert.Equal((60, 1), (Tw.Time.TargetFrameRate, Tw.Time.VSyncCount));
        Assert.Contains("Setting frame rate to 60", Tw.LogLines);
    }

    /// <summary>
    /// The entry asks for 2732 by 2048, but its height is not used as given. On the 1280 by 800
    /// screen the width comes down to 1280 and the height follows as 800. With the device name
    /// iPad6,7 the width stays at 2732, above the start-up width, and the height is 2732 * 800 /
    /// 1280 = 1707.5 with the fraction dropped.
    /// </summary>
    [Theory]
    [InlineData("Tab", 1280, 800)]
    [InlineData("iPad6,7", 2732, 1707)]
    public void The_applied_width_is_capped_at_the_start_up_width_and_keeps_the_start_up_aspect(string deviceName, int width, int height)
    {
        Tw.World.App.DeviceName = deviceName;
        Store(Tw.World, Document(Pair("Tab", overrides: "Resolution", settings: "<width>2732</width><height>2048</height>")));

        StartLevelWithRig(Tw);

        Assert.Equal((width, height), (Tw.World.Screen.Width, Tw.World.Screen.Height));
    }

    /// <summary>
    /// Both documents match the device, so the LOD shows which was used. The missing log line shows
    /// that the built-in one was not loaded at all, rather than loaded and overruled.
    /// </summary>
    [Fact]
    public void The_stored_document_comes_before_the_built_in_one()
    {
        BuiltIn(Document(Pair("Tab", overrides: "MaxShaderLod", settings: Lod200)));
        Store(Tw.World, Document(Pair("Tab", overrides: "MaxShaderLod", settings: Lod400)));

        Assert.Equal(400, PlatformSettings.GetRecommendedSettings().maxShaderLod);
        Assert.DoesNotContain("Loading device settings from resources", Tw.LogLines);
    }

    /// <summary>
    /// Each row holds a label, the stored text (null for no file) and the start of the expected log
    /// line. The cut file ends after 120 characters with its elements still open. The DTD row is
    /// well formed and its entity would expand to 400, so a reader that accepted DTDs would give
    /// 400 instead of the built-in 200.
    /// </summary>
    public static TheoryData<string, string?, string> UnreadableDocuments => new()
    {
        { "no file", null, "Couldn't find " },
        { "a cut file", Document(Pair("Tab", overrides: "MaxShaderLod", settings: Lod400))[..120], "Failed to load device xml. " },
        { "a file with a DTD", "<?xml version=\"1.0\"?>\n<!DOCTYPE ArrayOfDeviceSettingsPair [<!ENTITY lod \"400\">]>\n"
            + "<ArrayOfDeviceSettingsPair>" + Pair("Tab", overrides: "MaxShaderLod", settings: "<maxShaderLod>&lod;</maxShaderLod>") + "</ArrayOfDeviceSettingsPair>", "Failed to load device xml. " },
        { "a file that is not XML", "\u0001\u0002", "Failed to load device xml. " },
    };

    [Theory]
    [MemberData(nameof(UnreadableDocuments))]
    public void Without_a_readable_stored_document_the_built_in_one_is_used(string what, string? stored, string logged)
    {
        if (stored is not null) Store(Tw.World, stored);
        BuiltIn(Document(Pair("Tab", overrides: "MaxShaderLod", settings: Lod200)));

        Assert.Equal(200, PlatformSettings.GetRecommendedSettings().maxShaderLod);
        // Exactly one line may report the problem, so a retry or a second report of the same
        // failure breaks the test.
        Assert.Single(Tw.LogLines, l => l.StartsWith(logged, StringComparison.Ordinal));
        Assert.Contains("Loading device settings from resources", Tw.LogLines);
        // The full path depends on the running world, so it cannot stand in the static rows and is
        // checked here.
        if (what == "no file") Assert.Contains("Couldn't find " + DataPath, Tw.LogLines);
    }

    /// <summary>
    /// The text lands in a true/false element, so parsing fails and the error message quotes it.
    /// The carriage return is written as a character reference because an XML reader turns a
    /// literal one into a line feed. Tabs are expected in escaped form as well.
    /// </summary>
    [Theory]
    [InlineData("a\nb", @"'a\nb'")]
    [InlineData("a&#13;b", @"'a\rb'")]
    [InlineData("a&#x2028;\tb", @"'a\u2028\tb'")]
    public void A_stored_value_with_line_breaks_is_quoted_on_one_line_in_the_warning(string value, string quoted)
    {
        // The replacement relies on the exact element text that Pair writes. If that text changed,
        // nothing would be replaced, the document would load, and the LOD would be 400 instead of
        // 200.
        Store(Tw.World, Document(Pair("Tab", overrides: "MaxShaderLod", settings: Lod400)).Replace("<overrideMaxShaderLod>true</overrideMaxShaderLod>",
            "<overrideResolution>" + value + "</overrideResolution>", StringComparison.Ordinal));
        BuiltIn(Document(Pair("Tab", overrides: "MaxShaderLod", settings: Lod200)));

        Assert.Equal(200, PlatformSettings.GetRecommendedSettings().maxShaderLod);
        // A bad stored document is a warning because the built-in one can still step in.
        var warning = Assert.Single(Tw.Warnings);
        Assert.StartsWith("Failed to load device xml. ", warning, StringComparison.Ordinal);
        Assert.Contains(quoted, warning, StringComparison.Ordinal);
        Assert.DoesNotContain(warning, c => c is '\n' or '\r' or '\u2028');
    }

    /// <summary>
    /// With no further document to fall back on, the failure is logged as an error. The list of
    /// entries is then null rather than empty, and the recommendation has to cope with that.
    /// </summary>
    [Fact]
    public void A_built_in_document_that_does_not_parse_leaves_the_device_rules()
    {
        BuiltIn("<ArrayOfDeviceSettingsPair><DeviceSettingsPair>");

        Assert.Equal(600, PlatformSettings.GetRecommendedSettings().maxShaderLod);
        Assert.Single(Tw.Errors, l => l.StartsWith("Failed to load device xml. ", StringComparison.Ordinal));
        Assert.Null(PlatformSettings.DeviceMap!.DeviceToRecs);
    }

    /// <summary>
    /// A well-formed document counts as loaded whatever its root is. The list stays null, yet the
    /// fallback is not tried, so the matching built-in entry with LOD 200 has no effect and the
    /// result is 600.
    /// </summary>
    [Fact]
    public void A_stored_document_with_another_root_holds_no_entries_and_keeps_the_built_in_one_out()
    {
        Store(Tw.World, "<Settings><maxShaderLod>200</maxShaderLod></Settings>");
        BuiltIn(Document(Pair("Tab", overrides: "MaxShaderLod", settings: Lod200)));

        Assert.Equal(600, PlatformSettings.GetRecommendedSettings().maxShaderLod);
        Assert.Null(PlatformSettings.DeviceMap!.DeviceToRecs);
    }

    /// <summary>
    /// In the first case a sound entry for this very device comes before the null one, and its LOD
    /// of 200 is still not used. In the second the entry matches and raises its flag but has no
    /// values to give. Both end at 600 with a single error.
    /// </summary>
    [Theory]
    [InlineData("a null entry", "Failed deserializing xml, found null device pair")]
    [InlineData("an entry without settings", "Error deserializing xml for settings: Tab")]
    public void A_broken_entry_is_logged_and_the_device_rules_stand(string broken, string error)
    {
        // The xsi:nil attribute makes the XML serializer put a null into the list instead of an
        // object with default values.
        var entries = broken == "a null entry"
            ? new[] { Pair("Tab", overrides: "MaxShaderLod", settings: Lod200), "  <DeviceSettingsPair xsi:nil=\"true\" />\n" }
            : new[] { Pair("Tab", overrides: "MaxShaderLod", settings: null) };
        Store(Tw.World, Document(entries));

        Assert.Equal(600, PlatformSettings.GetRecommendedSettings().maxShaderLod);
        Assert.Equal([error], Tw.Errors);
    }

    [Fact]
    public void The_shipped_document_reads_and_sets_its_devices()
    {
        // The folder has to be registered before the rig starts, since that is when the map is
        // loaded. No document is stored here, so the lookup goes on to the shipped resource.
        Tw.World.Resources.AddFolder(ContentResources());
        PoseAs(Tw.World, "samsung GT-I9100", "Mali-400 MP", 800, 480, 217f, vendor: "ARM");

        StartLevelWithRig(Tw);

        var recs = PlatformSettings.GetRecommendedSettings();
        Assert.NotEmpty(PlatformSettings.DeviceMap!.DeviceToRecs!);
        // The size keeps the shape of the 800 by 480 screen: 640 * 480 / 800 = 384.
        Assert.Equal((200, 640, 384, false), (recs.maxShaderLod, recs.width, recs.height, recs.enableInventoryBackground));
        Tw.AssertNoErrors();
    }

    /// <summary>
    /// Saving twice for the same device leaves one entry with the second call's values: LOD 200,
    /// and width and height back at 0. SaveToXml fills model, chip and vendor from the running
    /// device and leaves the override flags false, so a saved entry changes no flagged setting
    /// until someone raises a flag.
    /// </summary>
    [Fact]
    public void This_devices_settings_are_written_as_a_document_the_map_reads_back()
    {
        var map = new PlatformSettingsDeviceMap();
        // This entry sets neither chip, vendor nor Settings. It shows that the names default to
        // "Unknown" and that null Settings are left out of the file.
        map.DeviceToRecs!.Add(new PlatformSettingsDeviceMap.DeviceSettingsPair { DeviceModel = "Other", overrideResolution = true });
        map.SaveToXml(new RecommendedPlatformSettings { maxShaderLod = 400, width = 880, height = 550, runAt60 = true });
        map.SaveToXml(new RecommendedPlatformSettings { maxShaderLod = 200, enableDepthOfField = true });

        // The whole text is compared, so the order of elements, the indentation and the namespace
        // declarations are part of what is pinned.
        const string expected = """
            <?xml version="1.0" encoding="utf-8"?>
            <ArrayOfDeviceSettingsPair xmlns:xsi="http://www.w3.org/2001/XMLSchema-instance" xmlns:xsd="http://www.w3.org/2001/XMLSchema">
              <DeviceSettingsPair>
                <DeviceModel>Other</DeviceModel>
                <GraphicsDevice>Unknown</GraphicsDevice>
                <GraphicsDeviceVendor>Unknown</GraphicsDeviceVendor>
                <overrideMaxShaderLod>false</overrideMaxShaderLod>
                <overrideEnableDepthOfField>false</overrideEnableDepthOfField>
                <overrideResolution>true</overrideResolution>
                <overrideUseMobileCameras>false</overrideUseMobileCameras>
                <overrideEnableInventoryBackground>false</overrideEnableInventoryBackground>
                <overrideClearShaders>false</overrideClearShaders>
              </DeviceSettingsPair>
              <DeviceSettingsPair>
                <DeviceModel>Tab</DeviceModel>
                <GraphicsDevice>Chip X</GraphicsDevice>
                <GraphicsDeviceVendor>Acme</GraphicsDeviceVendor>
                <overrideMaxShaderLod>false</overrideMaxShaderLod>
                <overrideEnableDepthOfField>false</overrideEnableDepthOfField>
                <overrideResolution>false</overrideResolution>
                <overrideUseMobileCameras>false</overrideUseMobileCameras>
                <overrideEnableInventoryBackground>false</overrideEnableInventoryBackground>
                <overrideClearShaders>false</overrideClearShaders>
                <Settings>
                  <maxShaderLod>200</maxShaderLod>
                  <enableDepthOfField>true</enableDepthOfField>
                  <width>0</width>
                  <height>0</height>
                  <useMobileCameras>false</useMobileCameras>
                  <enableInventoryBackground>false</enableInventoryBackground>
                  <clearShaders>false</clearShaders>
                  <runAt60>false</runAt60>
                </Settings>
              </DeviceSettingsPair>
            </ArrayOfDeviceSettingsPair>
            """;
        Assert.Equal(expected, File.ReadAllText(DataPath));
        Assert.Contains("Platform settings: " + DataPath, Tw.LogLines);

        // A fresh map holds nothing from the saving one, so what it lists has come from the file.
        var again = new PlatformSettingsDeviceMap();
        Assert.True(again.LoadFromDataXml());
        Assert.Equal(["Other", "Tab"], again.DeviceToRecs!.Select(p => p.DeviceModel));
        Assert.Equal(200, again.DeviceToRecs![1].Settings!.maxShaderLod);
    }

    /// <summary>
    /// The entries go in unsorted, and each is read back as its three keys joined, so "Aab" is
    /// model A, chip a, vendor b. A later key decides only when the earlier ones are equal.
    /// </summary>
    [Fact]
    public void The_map_sorts_by_model_then_chip_then_vendor()
    {
        var map = new PlatformSettingsDeviceMap();
        map.DeviceToRecs!.AddRange([Entry("B", "a", "a"), Entry("A", "b", "a"), Entry("A", "a", "b"), Entry("A", "a", "a")]);

        map.SortDeviceMap();

        Assert.Equal(["Aaa", "Aab", "Aba", "Baa"], map.DeviceToRecs.Select(p => p.DeviceModel + p.GraphicsDevice + p.GraphicsDeviceVendor));
        Assert.Equal(0, PlatformSettingsDeviceMap.CompareSettings(Entry("A", "a", "a"), Entry("A", "a", "a")));
        // The result has to be exactly 1, not merely positive. Returning a raw character
        // difference, 25 for Z against A, would fail.
        Assert.Equal(1, PlatformSettingsDeviceMap.CompareSettings(Entry("Zeta", "", ""), Entry("Alpha", "", "")));
    }

    private static PlatformSettingsDeviceMap.DeviceSettingsPair Entry(string model, string chip, string vendor) =>
        new() { DeviceModel = model, GraphicsDevice = chip, GraphicsDeviceVendor = vendor };
}
