using System.Buffers.Binary;
using System.Xml;
using System.Xml.Serialization;
using Corvel.Engine;

namespace Corvel.Game;

// The slot file: one raw LZF stream holding a 16-byte header, the profile document and the level-data document.
public partial class SaveManager
{
    private const string TempFileName = "TempFile";

    // A level's documents fit in this from the first save on; the buffers grow when a level needs more.
    private const int InitialBufferSize = 256 * 1024;

    private static readonly XmlWriterSettings DocumentSettings = SafeXml.DocumentWriterSettings();
    private static readonly object WriteGate = new();
    private static KeptBuffer? wholeFile;
    private static KeptBuffer? compressedFile;

    public enum DeserialiseResult
    {
        Success = 0,
        IncorrectVersion = 1,
        Exception = 2,
        FileDoesNotExist = 3,
    }

    /// <summary>The level-data document: the state of every saved component of one level.</summary>
    public class SerialiseData
    {
        /// <summary>Always 1; handed to every component's <see cref="SaveableComponent.LoadData"/>.</summary>
        public int Version = 1;

        /// <summary>The level scene the data belongs to; none in developer saves.</summary>
        public string? SceneName;

        public List<SaveableComponent.ComponentSaveBase> Components = new();
    }

    /// <summary>A slot file's fixed header and the profile read from it.</summary>
    public class SaveHeader
    {
        public static readonly int CurrentVersion = 2;

        public FixedSizeSection FixedSection;

        public SlotManager.PlayerSlot? PlayerSlot;

        /// <summary>The first 16 bytes of the decompressed file, four little-endian int32s in this order.</summary>
        public struct FixedSizeSection
        {
            public const int Size = 16;

            public int Version;
            public int PlayerSlotSize;
            public int DataSectionSize;
            public int DataSectionPosition;

            public readonly void WriteTo(Span<byte> bytes)
            {
                BinaryPrimitives.WriteInt32LittleEndian(bytes, Version);
                BinaryPrimitives.WriteInt32LittleEndian(bytes[4..], PlayerSlotSize);
                BinaryPrimitives.WriteInt32LittleEndian(bytes[8..], DataSectionSize);
                BinaryPrimitives.WriteInt32LittleEndian(bytes[12..], DataSectionPosition);
            }

            public static FixedSizeSection ReadFrom(ReadOnlySpan<byte> bytes) => new()
            {
                Version = BinaryPrimitives.ReadInt32LittleEndian(bytes),
                PlayerSlotSize = BinaryPrimitives.ReadInt32LittleEndian(bytes[4..]),
                DataSectionSize = BinaryPrimitives.ReadInt32LittleEndian(bytes[8..]),
                DataSectionPosition = BinaryPrimitives.ReadInt32LittleEndian(bytes[12..]),
            };
        }
    }

    public static string GetSlotFileName(int index) =>
        index < 0 ? GetDevSlotFileName() : "Slot_" + index.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".save";

    public static string GetDevSlotFileName() => "Slot_Dev.save";

    /// <summary>The persistent data directory, made when missing.</summary>
    public static string GetLocalSaveBaseDirectory()
    {
        var directory = World.Current.App.PersistentDataPath;
        var files = FileLayer.Current;
        if (!files.DirectoryExists(directory)) files.CreateDirectory(directory);
        return directory;
    }

    /// <summary>The cloud store's directory while the cloud store is available, else the local one.</summary>
    public static string GetCloudOrLocalSaveBaseDirectory() =>
        CloudSave.IsCloudAvailable() && CloudSave.GetCloudDirectory() is { } cloud ? cloud : GetLocalSaveBaseDirectory();

    public static string GetLocalFilePathForSlot(int index) => Path.Combine(GetLocalSaveBaseDirectory(), GetSlotFileName(index));

    internal static string GetCloudOrLocalFilePathForSlot(int index) => Path.Combine(GetCloudOrLocalSaveBaseDirectory(), GetSlotFileName(index));

    public static string GetDevSaveSubdirectory(string sceneName) => Path.Combine("DevSaves", sceneName);

    /// <summary>
    /// Writes a slot file. The stream goes to "TempFile" in the temporary cache first, flushed, and then
    /// replaces the slot file in one step, so a failure at any point leaves the previous slot file readable.
    /// Writers take turns; each builds the file in the buffers the last one kept.
    /// </summary>
    public static void SerialiseToFile(string path, SlotManager.PlayerSlot? profile, SerialiseData? levelData)
    {
        lock (WriteGate)
        {
            var whole = wholeFile ??= new KeptBuffer(InitialBufferSize);
            whole.Truncate(0);
            whole.Append(SaveHeader.FixedSizeSection.Size);
            var header = new SaveHeader.FixedSizeSection { Version = SaveHeader.CurrentVersion };
            header.PlayerSlotSize = WriteDocument(SaveSerializers.PlayerSlot, profile, whole);
            header.DataSectionPosition = SaveHeader.FixedSizeSection.Size + header.PlayerSlotSize;
            if (levelData is not null)
            {
                var size = WriteDocument(SaveSerializers.LevelData, levelData, whole);
                KLDebug.Assert(size < int.MaxValue, "Data section too long");
                header.DataSectionSize = size;
            }
            header.WriteTo(whole.Written);

            var stream = compressedFile ??= new KeptBuffer(InitialBufferSize);
            var space = stream.Space((int)Math.Min(Array.MaxLength, Lzf.MaxCompressedLength(whole.Count)));
            var length = Lzf.Compress(whole.Written, space);
            if (length == 0) throw new InvalidOperationException("The save file does not compress into its buffer");

            var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
            AtomicFile.WriteAllBytes(path, space[..length], Path.Combine(TempFolderFor(folder, FileLayer.Current), TempFileName));
        }
    }

    /// <summary>
    /// The temporary cache, made again when the system purged it while the game ran; but the slot's own folder when
    /// the cache lies on another file system, where the final move would be a copy that a kill leaves cut short.
    /// </summary>
    private static string TempFolderFor(string slotFolder, FileLayer files)
    {
        var cache = World.Current.App.TemporaryCachePath;
        if (!files.DirectoryExists(cache)) files.CreateDirectory(cache);
        return files.IsOnSameFileSystem(cache, slotFolder) ? cache : slotFolder;
    }

    /// <summary>Reads the fixed section and the profile from a decompressed file; none for another file version.</summary>
    public static SaveHeader? ReadSaveHeader(Stream stream)
    {
        Span<byte> bytes = stackalloc byte[SaveHeader.FixedSizeSection.Size];
        stream.ReadExactly(bytes);
        var fixedSection = SaveHeader.FixedSizeSection.ReadFrom(bytes);
        if (fixedSection.Version != SaveHeader.CurrentVersion) return null;
        var profile = ReadDocument<SlotManager.PlayerSlot>(SaveSerializers.PlayerSlot, ReadSection(stream, fixedSection.PlayerSlotSize));
        return new SaveHeader { FixedSection = fixedSection, PlayerSlot = profile };
    }

    public static SerialiseData? ReadLevelData(Stream stream, SaveHeader header)
    {
        if (header.FixedSection.DataSectionSize == 0) return null;
        stream.Seek(header.FixedSection.DataSectionPosition, SeekOrigin.Begin);
        return ReadDocument<SerialiseData>(SaveSerializers.LevelData, ReadSection(stream, header.FixedSection.DataSectionSize));
    }

    /// <summary>A whole slot file's level data, or none (with the reason logged).</summary>
    public static SerialiseData? DeserialiseFromFile(string path) => DeserialiseFromFile(path, out _);

    /// <summary>The same; <paramref name="profileOnly"/> tells a readable file that holds no level data yet, which is no fault.</summary>
    public static SerialiseData? DeserialiseFromFile(string path, out bool profileOnly)
    {
        profileOnly = false;
        var log = World.Current.Log;
        WaitForWrites(path);
        if (!FileLayer.Current.FileExists(path))
        {
            log.Error("Save file does not exist: " + path);
            return null;
        }
        var readable = PrepareForRead(path);
        if (readable is null) return null;
        try
        {
            using var stream = OpenDecompressed(readable);
            var header = ReadSaveHeader(stream);
            if (header is null)
            {
                log.Error("Save file incorrect version: " + readable);
                return null;
            }
            profileOnly = header.FixedSection.DataSectionSize == 0;
            return ReadLevelData(stream, header);
        }
        catch (Exception e)
        {
            LogUnreadable(readable, e);
            return null;
        }
    }

    public static DeserialiseResult DeserialisePlayerSlotFromFile(string path, out SlotManager.PlayerSlot? profile)
    {
        profile = null;
        var log = World.Current.Log;
        WaitForWrites(path);
        if (!FileLayer.Current.FileExists(path))
        {
            log.Error("DeserialisePlayerSlot: file does not exist " + path);
            return DeserialiseResult.FileDoesNotExist;
        }
        var readable = PrepareForRead(path);
        if (readable is null) return DeserialiseResult.Success;
        try
        {
            using var stream = OpenDecompressed(readable);
            var header = ReadSaveHeader(stream);
            if (header is null)
            {
                log.Error("Failed to load header from file: " + readable);
                return DeserialiseResult.IncorrectVersion;
            }
            profile = header.PlayerSlot;
            return DeserialiseResult.Success;
        }
        catch (Exception e)
        {
            LogUnreadable(readable, e);
            return DeserialiseResult.Exception;
        }
    }

    /// <summary>Reads the profile of the slot's file in the cloud-or-local base directory.</summary>
    public static DeserialiseResult DeserialisePlayerSlotFromFile(int slotIndex, out SlotManager.PlayerSlot? profile) =>
        DeserialisePlayerSlotFromFile(GetCloudOrLocalFilePathForSlot(slotIndex), out profile);

    /// <summary>
    /// The level data kept when a profile is rewritten; none for a file of another version or an unreadable
    /// one, each with its own messages.
    /// </summary>
    internal static SerialiseData? ReadLevelDataToKeep(string path)
    {
        var readable = PrepareForRead(path);
        if (readable is null) return null;
        try
        {
            using var stream = OpenDecompressed(readable);
            var header = ReadSaveHeader(stream);
            if (header is not null) return ReadLevelData(stream, header);
            World.Current.Log.Error("Failed to load header from file: " + readable);
            return null;
        }
        catch (Exception e)
        {
            LogUnreadable(readable, e);
            return null;
        }
    }

    /// <summary>A read sees the last write asked for: the writes of the file still waiting on the save thread land first.</summary>
    private static void WaitForWrites(string path) => World.Current.Writer.WaitFor(path);

    /// <summary>A file in the cloud directory is readable only while the cloud store is available.</summary>
    private static string? PrepareForRead(string path) => CloudSave.IsCloudPath(path) ? CloudSave.PrepareFileForRead(path) : path;

    private static void LogUnreadable(string path, Exception e)
    {
        var log = World.Current.Log;
        log.Error("Failed to deserialize savegame file: " + path);
        log.Error("Exception: " + e.Message);
    }

    private static MemoryStream OpenDecompressed(string path) =>
        new(Lzf.Decompress(FileLayer.Current.ReadAllBytes(path)), writable: false);

    private static byte[] ReadSection(Stream stream, int size)
    {
        var left = stream.Length - stream.Position;
        if (size < 0 || size > left)
        {
            var present = new byte[size < 0 ? 0 : left];
            stream.ReadExactly(present);
            throw new InvalidDataException(size >= 0 && IsBeginningOfDocument(present) ? "The save file is cut short" : "The save file is damaged");
        }
        var bytes = new byte[size];
        stream.ReadExactly(bytes);
        return bytes;
    }

    /// <summary>
    /// Whether the bytes could be the start of a document cut off at its end: they read as XML up to their last
    /// markup. A file whose bytes are damaged inside (flipped, not lost) breaks the reader well before that.
    /// </summary>
    private static bool IsBeginningOfDocument(byte[] present)
    {
        try
        {
            using var reader = SafeXml.CreateReader(new MemoryStream(present, writable: false));
            while (reader.Read())
            {
            }
            // A whole document where the header promised more is no beginning: the header is what is damaged.
            return false;
        }
        catch (XmlException e)
        {
            // The documents are written on one line (line breaks in values are character references).
            var text = new System.Text.UTF8Encoding(false).GetString(present).TrimStart('\uFEFF');
            return e.LineNumber == 1 && e.LinePosition - 1 >= text.LastIndexOf('<');
        }
    }

    /// <summary>
    /// Appends a document to the buffer and gives its length; a value XML cannot hold is left out (and logged),
    /// never the whole file.
    /// </summary>
    private static int WriteDocument(XmlSerializer serializer, object? value, KeptBuffer buffer)
    {
        var start = buffer.Count;
        try
        {
            WriteXml(serializer, value, buffer);
        }
        catch (InvalidOperationException)
        {
            if (value is null || !UnwritableValues.LeaveOut(value, World.Current.Log)) throw;
            buffer.Truncate(start);
            WriteXml(serializer, value, buffer);
        }
        return buffer.Count - start;
    }

    private static void WriteXml(XmlSerializer serializer, object? value, Stream output)
    {
        using var writer = XmlWriter.Create(output, DocumentSettings);
        serializer.Serialize(writer, value);
    }

    /// <summary>The document's object, or none when its root is not the expected one.</summary>
    private static T? ReadDocument<T>(XmlSerializer serializer, byte[] document) where T : class
    {
        using var input = new MemoryStream(document, writable: false);
        using var reader = SafeXml.CreateReader(input);
        return serializer.CanDeserialize(reader) ? (T?)serializer.Deserialize(reader) : null;
    }
}
