/*
 * Loads thousands of damaged variants of one real save and checks that each ends in a logged
 * success or a logged failure, never in an exception. The test saves a level, splits the
 * decompressed file into profile and level, and then lets Mutate derive every input from those two
 * valid parts. Edit changes a single document, and Whole puts the header back in front with sizes
 * that fit. Handlers on the log and on GameLoaded count the outcomes, which must add up to the
 * number of inputs.
 */
using System.Buffers.Binary;
using System.Text;
using Corvel.Engine;

namespace Corvel.Game.Tests.Foundation;

/// <summary>Damaged slot files, made by mutating a real one, never throw out of a level load.</summary>
public sealed class SlotFileFuzzTests : IDisposable
{
    private const int Inputs = 3000;

    private static readonly string[] Tokens =
    [
        " xsi:nil=\"true\"", "<ComponentSaveBase xsi:nil=\"true\" />", "<SerializableField xsi:nil=\"true\" />",
        "<SaveableFields xsi:nil=\"true\" />", "<Components xsi:nil=\"true\" />", "<Key xsi:nil=\"true\" />",
        "<Name xsi:nil=\"true\" />", "<Objects xsi:nil=\"true\" />", "<anyType xsi:nil=\"true\" />", " xsi:type=\"xsd:int\"",
        " xsi:type=\"SerializableList\"", " xsi:type=\"CrateSaveData\"", "<Count>-5</Count>", "<Count>99999</Count>",
        "</Components>", "</ComponentSaveBase>", "</SaveableFields>", "<", ">", "&amp;", "\"",
    ];

    /// <summary>
    /// Replacement texts for element content, chosen around parsing limits: 2147483648 is one more
    /// than an int holds and 1e40 is beyond the range of float. "/Chest" is an object in the level,
    /// while "/Gone#Crate" names one that was never built.
    /// </summary>
    private static readonly string[] Values = ["", "-1", "0", "2147483648", "NaN", "1e40", "true", "abc", "(null)", "/Gone#Crate", "/Chest"];

    private readonly SaveWorld sw = new();

    public SlotFileFuzzTests()
    {
        sw.ActivateNewSlot("Ada");
    }

    public void Dispose() => sw.Dispose();

    [Fact]
    public void Thousands_of_mutated_slot_files_load_or_fail_cleanly_and_never_throw()
    {
        sw.LoadLevel("Boat", b =>
        {
            var chest = b.Object("Chest");
            b.Add<Crate>(b.Object("Lid", chest), c => c.Codes.AddRange([1, 2]));
            // Filled lists, a null entry, enum values and a reference give the saved document many
            // kinds of element to damage.
            b.Add<Crate>(b.Object("Crate"), c =>
            {
                c.Label = "rope";
                c.Chain.Add(null);
                c.Notes.Add("knot");
                c.Layers.Add(Crate.Paint.Green);
                c.Finish = Crate.Paint.Blue;
            });
            b.Add<Switch>(b.Object("Door"));
            b.Add<HintManager>(b.Object("Hints"));
        });
        var crate = sw.Tw.World.Find("Crate")!.GetComponent<Crate>()!;
        // Set after the load because the target has to be looked up in the finished world.
        crate.Target = sw.Tw.World.Find("Chest");
        sw.SaveAndWait(0);
        var path = sw.LocalSlotPath(0);
        var valid = Lzf.Decompress(File.ReadAllBytes(path));
        // The profile size is the second header integer. The level takes everything behind the
        // profile.
        var profileSize = BinaryPrimitives.ReadInt32LittleEndian(valid.AsSpan(4));
        var profile = valid[16..(16 + profileSize)];
        var level = valid[(16 + profileSize)..];

        var loadedEvents = 0;
        var loadedLines = 0;
        var failedLines = 0;
        sw.Saves.GameLoaded += () => loadedEvents++;
        sw.Tw.World.Log.Written += e =>
        {
            if (e.Message.StartsWith("Loaded savegame: ", StringComparison.Ordinal)) loadedLines++;
            if (e.Message.StartsWith("Failed to load savegame: ", StringComparison.Ordinal)) failedLines++;
        };
        // The fixed seed repeats the same inputs on each run, so the input number in a failure
        // message can be reproduced.
        var random = new Random(20240611);
        var thrown = new List<string>();
        for (var i = 0; i < Inputs; i++)
        {
            File.WriteAllBytes(path, Mutate(random, profile, level));
            // The exception is recorded rather than thrown on, so one bad input does not hide the
            // others. The level is not rebuilt in between: each load runs on whatever the previous
            // one left.
            var exception = Record.Exception(sw.Saves.LoadMainSave);
            if (exception is not null) thrown.Add($"input {i}: {exception}");
            // Keeps the log from growing over the run. The counts survive, because the handler
            // takes them as each line is written.
            sw.Tw.World.Log.Clear();
        }

        Assert.True(thrown.Count == 0, $"{thrown.Count} inputs threw; the first, {thrown.FirstOrDefault()}");
        // An input that logged neither line, or both, would normally upset this sum, so silent
        // failures are caught too.
        Assert.Equal(Inputs, loadedLines + failedLines);
        Assert.Equal(loadedLines, loadedEvents);
        // The mutations must reach the records, not just break the stream.
        Assert.InRange(loadedLines, Inputs / 5, Inputs);
    }

    /// <summary>One or two edits of the level document, the profile, the header sizes or the compressed stream.</summary>
    private static byte[] Mutate(Random random, byte[] profile, byte[] level)
    {
        // Out of ten kinds, 0 to 6 edit only the level, 7 also falsifies a header field, 8 edits
        // the profile and 9 damages the compressed bytes. The weighting keeps most inputs readable
        // enough to reach the records.
        var kind = random.Next(10);
        if (kind == 9)
        {
            var stream = Lzf.Compress(Whole(profile, level));
            stream[random.Next(stream.Length)] = (byte)random.Next(256);
            return stream;
        }
        var p = profile;
        var l = level;
        var edits = 1 + random.Next(2);
        for (var e = 0; e < edits; e++)
        {
            if (kind == 8) p = Edit(random, p);
            else l = Edit(random, l);
        }
        var whole = Whole(p, l);
        // The offset is 4, 8 or 12, so the version stays valid and the load goes on to use the
        // wrong size or start. The value may be negative or up to 7 past the end.
        if (kind == 7) BinaryPrimitives.WriteInt32LittleEndian(whole.AsSpan(4 * random.Next(1, 4)), random.Next(-8, whole.Length + 8));
        return Lzf.Compress(whole);
    }

    private static byte[] Edit(Random random, byte[] document)
    {
        // Starts at 3 to leave the byte order mark alone.
        var at = random.Next(3, document.Length);
        // The mark is three bytes but one character, so a byte index can lie past the end of the
        // text; the clamp below allows for that. If no tag follows, the edit falls back to
        // position 0.
        var text = Encoding.UTF8.GetString(document);
        // Most edits keep the markup readable, so that the load reaches the records.
        var tag = Math.Max(0, text.IndexOf('<', Math.Min(at, text.Length - 1)));
        switch (random.Next(6))
        {
            case 0:
                // Copied first, because the array is shared by all inputs and a change in place
                // would carry over to later ones.
                var flipped = (byte[])document.Clone();
                flipped[at] = (byte)random.Next(32, 127);
                return flipped;
            case 1:
                // Removes 1 to 40 bytes, or fewer if the document ends sooner.
                var cut = Math.Min(1 + random.Next(40), document.Length - at);
                return [.. document[..at], .. document[(at + cut)..]];
            case 2:
                // Repeats the piece between two tags: "<a>1</a>" becomes "<a>1<a>1</a>".
                var next = text.IndexOf('<', tag + 1);
                return next < 0 ? document : Encoding.UTF8.GetBytes(text[..next] + text[tag..]);
            case 3:
                return Encoding.UTF8.GetBytes(text[..tag] + Tokens[random.Next(Tokens.Length)] + text[tag..]);
            case 4:
                // Puts the attribute right behind the element name, so "<Key>" becomes "<Key
                // xsi:nil="true">" with its content still there. On a closing tag the same edit
                // breaks the markup.
                var end = text.IndexOfAny([' ', '>', '/'], tag + 1);
                return end < 0 ? document : Encoding.UTF8.GetBytes(text[..end] + " xsi:nil=\"true\"" + text[end..]);
            default:
                // Swaps the text between a tag and the next one, for example "<Count>2</Count>" to
                // "<Count>-1</Count>". With no such gap the document is returned unchanged.
                var close = text.IndexOf('<', tag + 1);
                var open = text.LastIndexOf('>', Math.Max(0, close));
                if (close < 0 || open < tag) return document;
                return Encoding.UTF8.GetBytes(text[..(open + 1)] + Values[random.Next(Values.Length)] + text[close..]);
        }
    }

    private static byte[] Whole(byte[] profile, byte[] level)
    {
        // Sizes are taken from the edited parts, so an edit that changes a length still gives a
        // consistent header and the damage stays inside the document.
        var whole = new byte[16 + profile.Length + level.Length];
        BinaryPrimitives.WriteInt32LittleEndian(whole, 2);
        BinaryPrimitives.WriteInt32LittleEndian(whole.AsSpan(4), profile.Length);
        BinaryPrimitives.WriteInt32LittleEndian(whole.AsSpan(8), level.Length);
        BinaryPrimitives.WriteInt32LittleEndian(whole.AsSpan(12), 16 + profile.Length);
        profile.CopyTo(whole, 16);
        level.CopyTo(whole, 16 + profile.Length);
        return whole;
    }
}
