/*
 * Pins the slot file format from both sides. The constant documents are the exact XML of the
 * objects built by Ada and BoatData; FileBytes puts the header in front of them, so the writer can
 * be checked byte for byte and the readers can be given files made without the writer. The
 * remaining tests pass damaged, missing, oversized, wrongly versioned or foreign content to
 * DeserialisePlayerSlotFromFile and DeserialiseFromFile, and check the result together with the
 * logged lines. WriteLiteralStream supplies most of those files, in the temporary directory of the
 * test's SaveWorld.
 */
using System.Buffers.Binary;
using System.Text;
using Corvel.Engine;
using static Corvel.Game.SaveableComponent;

namespace Corvel.Game.Tests.Foundation;

public sealed class SlotFileFormatTests : IDisposable
{
    /// <summary>
    /// One character here but three bytes in UTF-8, and those bytes count towards the section sizes
    /// in the header.
    /// </summary>
    private const string Bom = "\uFEFF";
    private const string Declaration = "<?xml version=\"1.0\" encoding=\"utf-8\"?>";
    /// <summary>
    /// The order of the two attributes matters, because written files are compared byte for byte.
    /// </summary>
    private const string Namespaces = " xmlns:xsi=\"http://www.w3.org/2001/XMLSchema-instance\" xmlns:xsd=\"http://www.w3.org/2001/XMLSchema\"";

    /// <summary>
    /// Must stay in step with Ada: changing a value in one without the other breaks both the
    /// writing and the reading test.
    /// </summary>
    private const string ProfileDocument = Bom + Declaration + "<PlayerSlot" + Namespaces + ">"
        + "<SlotName>Ada</SlotName><MaxLevelCompleted>2</MaxLevelCompleted><CurrentLevel>3</CurrentLevel>"
        + "<HintTutorialShown>true</HintTutorialShown><CheckpointsReached><int>1099313834</int><int>-5</int></CheckpointsReached>"
        + "<Options><Volume>7</Volume><Hints>false</Hints></Options></PlayerSlot>";

    /// <summary>
    /// Must stay in step with BoatData. A plain ComponentSaveBase carries no xsi:type while a
    /// derived record names its class, and each field's Data names its own type because it is
    /// declared without one. The enum value Crate.Paint.Blue is written as the number 7.
    /// </summary>
    private const string LevelDocument = Bom + Declaration + "<SerialiseData" + Namespaces + ">"
        + "<Version>1</Version><SceneName>Boat</SceneName><Components>"
        + "<ComponentSaveBase><Key>DoorSwitch</Key><SaveableFields>"
        + "<SerializableField><Name>i</Name><Data xsi:type=\"xsd:int\">-3</Data></SerializableField>"
        + "<SerializableField><Name>f</Name><Data xsi:type=\"xsd:float\">0.1</Data></SerializableField>"
        + "<SerializableField><Name>third</Name><Data xsi:type=\"xsd:float\">0.33333334</Data></SerializableField>"
        + "<SerializableField><Name>b</Name><Data xsi:type=\"xsd:boolean\">true</Data></SerializableField>"
        + "<SerializableField><Name>s</Name><Data xsi:type=\"xsd:string\">a&amp;b</Data></SerializableField>"
        + "<SerializableField><Name>v2</Name><Data xsi:type=\"Vector2\"><x>1</x><y>-2</y></Data></SerializableField>"
        + "<SerializableField><Name>v3</Name><Data xsi:type=\"Vector3\"><x>1.5</x><y>0</y><z>3</z></Data></SerializableField>"
        + "<SerializableField><Name>q</Name><Data xsi:type=\"Quaternion\"><x>0</x><y>0</y><z>0</z><w>1</w></Data></SerializableField>"
        + "<SerializableField><Name>c</Name><Data xsi:type=\"Color\"><r>1</r><g>0.5</g><b>0</b><a>1</a></Data></SerializableField>"
        + "<SerializableField><Name>l</Name><Data xsi:type=\"SerializableList\"><Count>2</Count><Objects>"
        + "<anyType xsi:type=\"xsd:string\">/Door</anyType><anyType xsi:type=\"xsd:int\">4</anyType></Objects></Data></SerializableField>"
        + "</SaveableFields></ComponentSaveBase>"
        + "<ComponentSaveBase xsi:type=\"CrateSaveData\"><Key>BoxCrate</Key><SaveableFields /><TimesOpened>2</TimesOpened>"
        + "<Notes><string>n</string></Notes><Finish>7</Finish></ComponentSaveBase>"
        + "</Components></SerialiseData>";

    private readonly SaveWorld sw = new();

    public void Dispose() => sw.Dispose();

    private string FilePath(string name = "Slot_0.save") => Path.Combine(sw.LocalDirectory, name);

    private static SlotManager.PlayerSlot Ada() => new("Ada")
    {
        MaxLevelCompleted = 2,
        CurrentLevel = 3,
        HintTutorialShown = true,
        CheckpointsReached = [1099313834, -5],
        Options = new PlayerOptions { Volume = 7, Hints = false },
    };

    /// <summary>
    /// Covers each kind of value the document shows in a field. "a&amp;b" forces escaping, and 1f /
    /// 3f needs all its digits (0.33333334) to read back as the same float. Version is not set
    /// here, so the 1 in the document is the class's default.
    /// </summary>
    private static SaveManager.SerialiseData BoatData()
    {
        var plain = new ComponentSaveBase { Key = "DoorSwitch" };
        plain.SaveableFields.AddRange(
        [
            new SerializableField("i", -3),
            new SerializableField("f", 0.1f),
            new SerializableField("third", 1f / 3f),
            new SerializableField("b", true),
            new SerializableField("s", "a&b"),
            new SerializableField("v2", new Vector2(1, -2)),
            new SerializableField("v3", new Vector3(1.5f, 0, 3)),
            new SerializableField("q", Quaternion.Identity),
            new SerializableField("c", new Color(1, 0.5f, 0, 1)),
            new SerializableField("l", new SerializableList { Count = 2, Objects = ["/Door", 4] }),
        ]);
        var crate = new Crate.CrateSaveData { Key = "BoxCrate", TimesOpened = 2, Notes = ["n"], Finish = Crate.Paint.Blue };
        return new SaveManager.SerialiseData { SceneName = "Boat", Components = [plain, crate] };
    }

    /// <summary>The decompressed file as the format describes it: the 16-byte header, then the documents.</summary>
    private static byte[] FileBytes(int version, string profile, string? level)
    {
        var profileBytes = Encoding.UTF8.GetBytes(profile);
        var levelBytes = level is null ? [] : Encoding.UTF8.GetBytes(level);
        // The header is four little-endian 32-bit integers: version at 0, profile size at 4, level
        // size at 8 and level start at 12. Without a level the size is 0 and the start equals the
        // file's length, so a 300-byte profile gives 300, 0 and 316.
        var bytes = new byte[16 + profileBytes.Length + levelBytes.Length];
        BinaryPrimitives.WriteInt32LittleEndian(bytes, version);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), profileBytes.Length);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(8), levelBytes.Length);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(12), 16 + profileBytes.Length);
        profileBytes.CopyTo(bytes, 16);
        levelBytes.CopyTo(bytes, 16 + profileBytes.Length);
        return bytes;
    }

    private string WriteLiteralStream(byte[] decompressed, string name = "Slot_0.save")
    {
        // Encoding as literals keeps the reading tests independent of the production compressor.
        // An existing file of that name is overwritten, which lets one test use the same path
        // twice.
        var path = FilePath(name);
        File.WriteAllBytes(path, LzfFormat.EncodeLiterals(decompressed));
        return path;
    }

    [Fact]
    public void A_written_file_is_one_lzf_stream_of_the_header_and_both_documents()
    {
        var path = FilePath();
        SaveManager.SerialiseToFile(path, Ada(), BoatData());

        // The content is checked first, so a mistake in the XML or the header shows up as such and
        // not as a difference in compressed bytes.
        var written = LzfFormat.Decode(File.ReadAllBytes(path));
        Assert.Equal(FileBytes(2, ProfileDocument, LevelDocument), written);
        // Byte for byte the stream liblzf makes of the whole, whatever buffers the writer keeps.
        Assert.Equal(Lzf.Compress(written), File.ReadAllBytes(path));
        // The profile starts right behind the header, and its first three bytes are the byte order
        // mark.
        Assert.Equal([0xEF, 0xBB, 0xBF], written[16..19]);
        // A finished save must not leave its temporary file behind.
        Assert.False(File.Exists(Path.Combine(sw.Tw.World.App.TemporaryCachePath, "TempFile")));
    }

    [Fact]
    public void A_file_without_level_data_has_an_empty_data_section_after_the_profile()
    {
        var path = FilePath();
        // Only the name is given, so the -1, -1, false, 10 and true in the expected document are
        // the defaults of a new profile.
        var profile = new SlotManager.PlayerSlot("Bo");
        SaveManager.SerialiseToFile(path, profile, null);

        var expected = Bom + Declaration + "<PlayerSlot" + Namespaces + "><SlotName>Bo</SlotName><MaxLevelCompleted>-1</MaxLevelCompleted>"
            + "<CurrentLevel>-1</CurrentLevel><HintTutorialShown>false</HintTutorialShown><CheckpointsReached />"
            + "<Options><Volume>10</Volume><Hints>true</Hints></Options></PlayerSlot>";
        Assert.Equal(FileBytes(2, expected, null), LzfFormat.Decode(File.ReadAllBytes(path)));

        Assert.Equal(SaveManager.DeserialiseResult.Success, SaveManager.DeserialisePlayerSlotFromFile(path, out var read));
        Assert.Equal("Bo", read!.SlotName);
        Assert.Empty(read.CheckpointsReached);
        // Missing level data is a normal state: the result is null and nothing is logged, unlike
        // the null returned for a file that cannot be read.
        Assert.Null(SaveManager.DeserialiseFromFile(path));
        sw.Tw.AssertNoErrors();
    }

    [Fact]
    public void The_readers_take_a_stream_made_by_hand_from_the_format()
    {
        var path = WriteLiteralStream(FileBytes(2, ProfileDocument, LevelDocument));

        Assert.Equal(SaveManager.DeserialiseResult.Success, SaveManager.DeserialisePlayerSlotFromFile(path, out var profile));
        Assert.True(profile!.IsEqual(Ada()));
        Assert.Equal([1099313834, -5], profile.CheckpointsReached);
        Assert.True(profile.HintTutorialShown);

        var data = SaveManager.DeserialiseFromFile(path)!;
        Assert.Equal((1, "Boat"), (data.Version, data.SceneName));
        Assert.Equal(["DoorSwitch", "BoxCrate"], data.Components.Select(c => c.Key));
        // Keyed by name, so the checks below do not depend on field order. Data is an object, so
        // each comparison checks the type as well as the value: -3 must come back as an int and
        // 0.1f as a float.
        var fields = data.Components[0].SaveableFields.ToDictionary(f => f.Name, f => f.Data);
        Assert.Equal(-3, fields["i"]);
        Assert.Equal(0.1f, fields["f"]);
        Assert.Equal(1f / 3f, fields["third"]);
        Assert.Equal(true, fields["b"]);
        Assert.Equal("a&b", fields["s"]);
        Assert.Equal(new Vector2(1, -2), fields["v2"]);
        Assert.Equal(new Vector3(1.5f, 0, 3), fields["v3"]);
        Assert.Equal(Quaternion.Identity, fields["q"]);
        Assert.Equal(new Color(1, 0.5f, 0, 1), fields["c"]);
        Assert.Equal(["/Door", 4], ((SerializableList)fields["l"]!).Objects!);
        // The xsi:type attribute alone selects the derived class; its extra members would be lost
        // if the record were read as the base type.
        var crate = Assert.IsType<Crate.CrateSaveData>(data.Components[1]);
        Assert.Equal((2, "n", Crate.Paint.Blue), (crate.TimesOpened, crate.Notes.Single(), crate.Finish));
        sw.Tw.AssertNoErrors();
    }

    [Fact]
    public void A_profile_without_options_reads_back_without_them()
    {
        var profile = Bom + Declaration + "<PlayerSlot><SlotName>Cy</SlotName><CheckpointsReached /></PlayerSlot>";
        var path = WriteLiteralStream(FileBytes(2, profile, null));
        Assert.Equal(SaveManager.DeserialiseResult.Success, SaveManager.DeserialisePlayerSlotFromFile(path, out var read));
        Assert.Null(read!.Options);
        // Elements missing from the XML keep the defaults of a new profile instead of becoming 0.
        Assert.Equal((-1, -1), (read.MaxLevelCompleted, read.CurrentLevel));
        // IsEqual holds although one side has no Options and the other was created with them, so
        // it cannot be used to detect missing options.
        Assert.True(read.IsEqual(new SlotManager.PlayerSlot("Cy")));
    }

    [Fact]
    public void A_document_whose_root_is_not_a_profile_reads_as_no_profile()
    {
        var path = WriteLiteralStream(FileBytes(2, Bom + Declaration + "<Something />", null));
        // Success only says that the file could be read. The profile can still be null, so a
        // caller has to check both.
        Assert.Equal(SaveManager.DeserialiseResult.Success, SaveManager.DeserialisePlayerSlotFromFile(path, out var read));
        Assert.Null(read);
    }

    /// <summary>
    /// The values lie on either side of version 2, so an older and a newer file are both refused.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void Another_file_version_reads_as_incorrect_version(int version)
    {
        var path = WriteLiteralStream(FileBytes(version, ProfileDocument, LevelDocument));

        Assert.Equal(SaveManager.DeserialiseResult.IncorrectVersion, SaveManager.DeserialisePlayerSlotFromFile(path, out var profile));
        Assert.Null(profile);
        Assert.Null(SaveManager.DeserialiseFromFile(path));
        Assert.Equal(["Failed to load header from file: " + path, "Save file incorrect version: " + path], sw.Tw.Errors);
    }

    /// <summary>
    /// Pairs each kind of damage with the exception message it must log. The column in the XML
    /// message follows from the cut: 150 characters are kept, the first is the byte order mark, and
    /// the text therefore ends after 149 columns, with the error at 150.
    /// </summary>
    public static TheoryData<string, string> UnreadableFiles => new()
    {
        { "cut-short stream", "The LZF stream is damaged" },
        { "not an LZF stream", "The LZF stream is damaged" },
        { "empty file", "The LZF stream is empty" },
        { "cut-short profile document", "There is an error in XML document (1, 150)." },
        { "sizes past the end", "The save file is cut short" },
        // A full-length file whose damaged stream decompresses short: garbled inside, not cut off at its end.
        { "sizes past damaged bytes", "The save file is damaged" },
    };

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void An_unreadable_file_reads_as_an_exception_with_both_lines(string kind, string message)
    {
        var whole = FileBytes(2, ProfileDocument, LevelDocument);
        // Both "sizes past" cases keep the original header but decompress to 10 bytes fewer than
        // it promises. They differ in one byte: the last case replaces the byte 200 before the end
        // with 0x01, a character XML does not allow (length - 200, plus 1, plus 189 makes length -
        // 10). That is what separates the "damaged" message from the "cut short" one. The
        // shortened profile is different again, since its header matches its shortened length and
        // only the XML is incomplete.
        byte[] stream = kind switch
        {
            "cut-short stream" => LzfFormat.EncodeLiterals(whole)[..200],
            "not an LZF stream" => Encoding.ASCII.GetBytes("hello, this is not a slot file"),
            "empty file" => [],
            "cut-short profile document" => LzfFormat.EncodeLiterals(FileBytes(2, ProfileDocument[..150], null)),
            "sizes past the end" => LzfFormat.EncodeLiterals(whole[..(whole.Length - 10)]),
            _ => LzfFormat.EncodeLiterals([.. whole[..(whole.Length - 200)], 0x01, .. whole[(whole.Length - 199)..(whole.Length - 10)]]),
        };
        var path = FilePath();
        File.WriteAllBytes(path, stream);

        var result = SaveManager.DeserialisePlayerSlotFromFile(path, out _);
        var levelData = SaveManager.DeserialiseFromFile(path);

        var lines = new[] { "Failed to deserialize savegame file: " + path, "Exception: " + message };
        // The profile section lies wholly before the missing bytes, so only the level read fails
        // and the two lines appear once.
        if (kind.StartsWith("sizes past", StringComparison.Ordinal))
        {
            // The profile still reads; only the level data lies past the end.
            Assert.Equal(SaveManager.DeserialiseResult.Success, result);
            Assert.Equal(lines, sw.Tw.Errors);
        }
        else
        {
            Assert.Equal(SaveManager.DeserialiseResult.Exception, result);
            // Both reads fail independently, and each logs its own pair of lines.
            Assert.Equal([.. lines, .. lines], sw.Tw.Errors);
        }
        Assert.Null(levelData);
    }

    [Fact]
    public void A_missing_file_is_told_apart()
    {
        var path = FilePath("Slot_5.save");
        Assert.Equal(SaveManager.DeserialiseResult.FileDoesNotExist, SaveManager.DeserialisePlayerSlotFromFile(path, out _));
        Assert.Null(SaveManager.DeserialiseFromFile(path));
        // Each reader words its message differently, so the log tells which one missed the file.
        Assert.Equal(["DeserialisePlayerSlot: file does not exist " + path, "Save file does not exist: " + path], sw.Tw.Errors);
    }

    [Fact]
    public void A_stream_that_grows_past_the_cap_is_unreadable()
    {
        // 64 MiB and one byte of zeros: a stream far smaller than what it decompresses to.
        var zeros = Lzf.Compress(new byte[Lzf.MaxDecompressedLength + 1]);
        var path = FilePath();
        File.WriteAllBytes(path, zeros);
        Assert.Equal(SaveManager.DeserialiseResult.Exception, SaveManager.DeserialisePlayerSlotFromFile(path, out _));
        // The first line names the file and the second carries the reason, hence index 1. The cap
        // is inclusive: the message speaks of more than 67108864 bytes, and the input has exactly
        // one more.
        Assert.Equal("Exception: The LZF stream decompresses to more than 67108864 bytes", sw.Tw.Errors[1]);
    }

    /// <summary>
    /// Any negative index tried here gives the same development name, not only -1.
    /// </summary>
    [Theory]
    [InlineData(0, "Slot_0.save")]
    [InlineData(7, "Slot_7.save")]
    [InlineData(-1, "Slot_Dev.save")]
    [InlineData(-5, "Slot_Dev.save")]
    public void Slot_file_names(int index, string name) => Assert.Equal(name, SaveManager.GetSlotFileName(index));

    [Fact]
    public void A_document_with_a_type_outside_the_registry_or_a_dtd_is_unreadable()
    {
        // Only one of the two records gets an unknown type, yet the whole level reads as null: a
        // foreign record is not skipped.
        var foreign = LevelDocument.Replace("xsi:type=\"CrateSaveData\"", "xsi:type=\"SomethingElse\"", StringComparison.Ordinal);
        var path = WriteLiteralStream(FileBytes(2, ProfileDocument, foreign));
        Assert.Null(SaveManager.DeserialiseFromFile(path));
        Assert.Equal("Failed to deserialize savegame file: " + path, sw.Tw.Errors[0]);

        var withDtd = Bom + Declaration + "<!DOCTYPE PlayerSlot [<!ENTITY e \"x\">]><PlayerSlot><SlotName>&e;</SlotName></PlayerSlot>";
        // Replaces the file at the same path, so path now refers to the document with the DTD. Its
        // entity is harmless and defined inline; the declaration itself is enough for refusal.
        WriteLiteralStream(FileBytes(2, withDtd, null));
        Assert.Equal(SaveManager.DeserialiseResult.Exception, SaveManager.DeserialisePlayerSlotFromFile(path, out _));
    }

    [Fact]
    public void A_record_of_a_class_outside_the_registry_is_refused_by_the_writer()
    {
        var data = new SaveManager.SerialiseData { Components = [new Unlisted.UnlistedSaveData { Key = "x" }] };
        // The writer throws to its caller, where the readers log and return a result. The failed
        // attempt must not leave a file at the target path.
        Assert.ThrowsAny<InvalidOperationException>(() => SaveManager.SerialiseToFile(FilePath(), null, data));
        Assert.False(File.Exists(FilePath()));
    }

    [Fact]
    public void Without_liblzf_the_player_gets_one_line_naming_the_package()
    {
        var path = FilePath();
        // Written while the library still loads, so that the later failure can only come from the
        // library and not from a missing file.
        SaveManager.SerialiseToFile(path, Ada(), null);
        sw.Saves.SceneObject.World.Destroy(sw.Keeper);
        sw.Tw.Step();
        Lzf.LibraryName = "liblzf-missing.so.9";

        // Creating the manager is enough to log the line, before any file is touched. The later
        // read reports the same text again as its exception.
        sw.Tw.Create<SaveManager>("Another");
        var line = "liblzf-missing.so.9 could not be loaded: install Debian's package liblzf1 (apt-get install liblzf1)";
        Assert.Equal([line], sw.Tw.Errors);
        Assert.Equal(SaveManager.DeserialiseResult.Exception, SaveManager.DeserialisePlayerSlotFromFile(path, out _));
        Assert.Equal("Exception: " + line, sw.Tw.Errors[^1]);
    }

    /// <summary>
    /// Its record class derives from ComponentSaveBase like the others but is unknown to the
    /// serializer, which is the only thing the refusal test needs.
    /// </summary>
    public class Unlisted : SaveableComponent
    {
        public class UnlistedSaveData : ComponentSaveBase
        {
        }
    }
}
