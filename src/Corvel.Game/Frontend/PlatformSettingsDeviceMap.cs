using System.Text;
using System.Xml;
using System.Xml.Serialization;
using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// Per-device overrides of the graphics settings, read from the platform-settings document "PlatformSettings.xml":
/// the copy in the persistent data directory when there is one, else the built-in resource "PlatformSettings".
/// A newer document can be fetched from the maker's server, signed.
/// </summary>
public class PlatformSettingsDeviceMap
{
    public const string DocumentFileName = "PlatformSettings.xml";
    public const string ResourceName = "PlatformSettings";

    /// <summary>Where a newer document and its signature are fetched from (the maker's server; HTTPS only).</summary>
    public static string FileUrl = ServerAddress + "uploads/Game_Assets/Vestrel2/PlatformSettings.xml";

    public static string HashUrl = ServerAddress + "uploads/Game_Assets/Vestrel2/PlatformSettings.hsh";

    // Placeholder host: the build that ships the download sets FileUrl and HashUrl to the maker's server.
    private const string ServerAddress = "https://downloads.kelvane.example/";

    private static readonly Lazy<XmlSerializer> Serializer = new(() => new XmlSerializer(typeof(List<DeviceSettingsPair>)));

    public List<DeviceSettingsPair>? DeviceToRecs = new();

    public string XmlFilename = Path.Combine(World.Current.App.PersistentDataPath, DocumentFileName);

    /// <summary>One entry of the map: the device it is for, which settings it overrides, and their values.</summary>
    public class DeviceSettingsPair
    {
        /// <summary>The device model, compared exactly with the platform's.</summary>
        public string DeviceModel = "";

        /// <summary>The graphics chip's name, compared exactly.</summary>
        public string GraphicsDevice = "Unknown";

        /// <summary>The graphics chip's vendor, compared exactly.</summary>
        public string GraphicsDeviceVendor = "Unknown";

        // Which of the values in Settings this entry lays over the device rules.
        public bool overrideMaxShaderLod;
        public bool overrideEnableDepthOfField;
        public bool overrideResolution;
        public bool overrideUseMobileCameras;
        public bool overrideEnableInventoryBackground;
        public bool overrideClearShaders;

        /// <summary>The values; <c>runAt60</c> is always taken.</summary>
        public RecommendedPlatformSettings? Settings;
    }

    public bool LoadFromDataXml() => LoadFromDataXml(XmlFilename);

    /// <summary>Reads the document from a file; false when it is missing or cannot be read.</summary>
    public bool LoadFromDataXml(string path)
    {
        var log = World.Current.Log;
        log.Info("Loading device settings from xml");
        if (!FileLayer.Current.FileExists(path))
        {
            log.Info("Couldn't find " + path);
            return false;
        }
        try
        {
            DeviceToRecs = Read(FileLayer.Current.ReadAllBytes(path));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or XmlException or InvalidOperationException)
        {
            // The parser's message quotes the file's text, which may hold line breaks.
            log.Warning("Failed to load device xml. " + LogText.OneLine(e.GetBaseException().Message));
            return false;
        }
    }

    /// <summary>Reads the built-in document; one that does not parse leaves the device rules alone.</summary>
    public void LoadFromResourceXml()
    {
        var world = World.Current;
        world.Log.Info("Loading device settings from resources");
        if (world.Resources.Load<TextAsset>(ResourceName) is not { } resource) return;
        try
        {
            DeviceToRecs = Read(resource.Bytes);
        }
        catch (Exception e) when (e is XmlException or InvalidOperationException)
        {
            DeviceToRecs = null;
            world.Log.Error("Failed to load device xml. " + LogText.OneLine(e.GetBaseException().Message));
        }
    }

    /// <summary>Lays the entry for this device over <paramref name="settings"/>; the last full match wins over the first model match.</summary>
    public void UpdateSettings(RecommendedPlatformSettings settings)
    {
        if (DeviceToRecs is null) return;
        var world = World.Current;
        var app = world.App;
        DeviceSettingsPair? chosen = null;
        foreach (var pair in DeviceToRecs)
        {
            if (pair is null)
            {
                world.Log.Error("Failed deserializing xml, found null device pair");
                return;
            }
            if (chosen is null)
            {
                if (pair.DeviceModel == app.DeviceModel) chosen = pair;
            }
            else if (IsThisDevice(pair, app))
            {
                chosen = pair;
            }
        }
        if (chosen is null) return;
        if (chosen.Settings is not { } values)
        {
            world.Log.Error("Error deserializing xml for settings: " + LogText.OneLine(chosen.DeviceModel));
            return;
        }
        if (chosen.overrideClearShaders) settings.clearShaders = values.clearShaders;
        if (chosen.overrideMaxShaderLod) settings.maxShaderLod = values.maxShaderLod;
        if (chosen.overrideEnableDepthOfField) settings.enableDepthOfField = values.enableDepthOfField;
        if (chosen.overrideResolution)
        {
            settings.width = values.width;
            settings.height = values.height;
        }
        if (chosen.overrideUseMobileCameras) settings.useMobileCameras = values.useMobileCameras;
        if (chosen.overrideEnableInventoryBackground) settings.enableInventoryBackground = values.enableInventoryBackground;
        settings.runAt60 = values.runAt60;
    }

    public void SaveToXml(RecommendedPlatformSettings? settings) => SaveToXml(settings, XmlFilename);

    /// <summary>Stores <paramref name="settings"/> as this device's entry (added when missing) and writes the document.</summary>
    public void SaveToXml(RecommendedPlatformSettings? settings, string path)
    {
        var world = World.Current;
        DeviceToRecs ??= new List<DeviceSettingsPair>();
        if (settings is not null)
        {
            var entry = DeviceToRecs.Find(p => p is not null && IsThisDevice(p, world.App));
            if (entry is null)
            {
                entry = new DeviceSettingsPair
                {
                    DeviceModel = world.App.DeviceModel,
                    GraphicsDevice = world.App.GraphicsDeviceName,
                    GraphicsDeviceVendor = world.App.GraphicsDeviceVendor,
                };
                DeviceToRecs.Add(entry);
            }
            entry.Settings = settings;
        }
        var fullPath = Path.GetFullPath(path);
        world.Log.Info("Platform settings: " + fullPath);
        Write(fullPath, world.Log);
    }

    /// <summary>Logs the stored document line by line.</summary>
    public void PrintXmlToTTY()
    {
        var log = World.Current.Log;
        if (!FileLayer.Current.FileExists(XmlFilename))
        {
            log.Info("Couldn't find " + XmlFilename);
            return;
        }
        using var reader = new StringReader(Encoding.UTF8.GetString(FileLayer.Current.ReadAllBytes(XmlFilename)));
        while (reader.ReadLine() is { } line) log.Info(line);
    }

    public void SortDeviceMap() => DeviceToRecs?.Sort(CompareSettings);

    /// <summary>By device model, then graphics chip, then vendor: -1, 0 or 1.</summary>
    public static int CompareSettings(DeviceSettingsPair? a, DeviceSettingsPair? b)
    {
        var order = string.Compare(a?.DeviceModel, b?.DeviceModel, StringComparison.CurrentCulture);
        if (order == 0) order = string.Compare(a?.GraphicsDevice, b?.GraphicsDevice, StringComparison.CurrentCulture);
        if (order == 0) order = string.Compare(a?.GraphicsDeviceVendor, b?.GraphicsDeviceVendor, StringComparison.CurrentCulture);
        return Math.Sign(order);
    }

    /// <summary>Fetches a newer document with its signature; only a verified one replaces the stored copy.</summary>
    public void DownloadSettings() => DownloadSignedFile.StartSignedDownload(FileUrl, HashUrl, OnSettingsDownloaded);

    public void OnSettingsDownloaded(WebDownload? download)
    {
        var log = World.Current.Log;
        if (download is null)
        {
            log.Error("Downloading settings failed");
            return;
        }
        log.Info("New settings downloaded");
        List<DeviceSettingsPair>? entries;
        try
        {
            entries = Read(download.Bytes);
        }
        catch (Exception e) when (e is XmlException or InvalidOperationException)
        {
            // Signed but unreadable (a DTD, a cut document): the stored document and the loaded map stay.
            log.Error("Failed to load device xml. " + LogText.OneLine(e.GetBaseException().Message));
            return;
        }
        DeviceToRecs = entries;
        Write(XmlFilename, log);
    }

    private static bool IsThisDevice(DeviceSettingsPair pair, AppInfo app) =>
        pair.DeviceModel == app.DeviceModel && pair.GraphicsDevice == app.GraphicsDeviceName
        && pair.GraphicsDeviceVendor == app.GraphicsDeviceVendor;

    /// <summary>The document's entries; none when its root is not a list of entries. DTDs are refused.</summary>
    private static List<DeviceSettingsPair>? Read(byte[] document)
    {
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };
        using var reader = XmlReader.Create(new MemoryStream(document, writable: false), settings);
        return Serializer.Value.CanDeserialize(reader) ? (List<DeviceSettingsPair>?)Serializer.Value.Deserialize(reader) : null;
    }

    private void Write(string path, EngineLog log)
    {
        using var buffer = new MemoryStream();
        using (var writer = XmlWriter.Create(buffer, new XmlWriterSettings { Indent = true, NewLineChars = "\n", Encoding = new UTF8Encoding(false) }))
        {
            Serializer.Value.Serialize(writer, DeviceToRecs ?? new List<DeviceSettingsPair>());
        }
        try
        {
            AtomicFile.WriteAllBytes(path, buffer.ToArray());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error("Failed to write " + path + ": " + e.Message);
        }
    }
}
