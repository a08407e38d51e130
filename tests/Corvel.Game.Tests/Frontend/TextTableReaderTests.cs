/*
 * Checks how TextTableReader turns bytes into a dictionary of keys and texts, and what it warns
 * about on the way. Lines lists inputs with their exact result and is read without a log; Damaged
 * adds the single warning each input must give and is read with the world's log. Expected pairs
 * are flat arrays in which key and text alternate, so their length must be even. The first string
 * of each row names the case and appears in the failure message.
 */
using System.Text;
using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Game.Tests.Frontend;

/// <summary>Hand-made byte fixtures of the table format, each with the pairs the format's rules give.</summary>
public sealed class TextTableReaderTests : WorldTest
{
    /// <summary>
    /// Without a log the reader still returns its result but has nowhere to warn, so the rows of
    /// Lines say nothing about warnings; the repeated key there, for one, would give one.
    /// </summary>
    private static Dictionary<string, string> Read(byte[] bytes, EngineLog? log = null) => TextTableReader.Read(bytes, "Fixture", log);

    private static byte[] Ascii(string s) => Encoding.ASCII.GetBytes(s);

    /// <summary>
    /// Rows are bytes so that they can hold control characters, a byte-order mark and UTF-8. In
    /// these literals "\\n" is a backslash and an n in the table, while "\n" really ends the line.
    /// Equals signs before the key or doubled right after it are swallowed, but a later one belongs
    /// to the text: "SUM = 1+1=2" gives "1+1=2". "KEY= " gives an empty text, whereas "KEY=" gives
    /// no entry at all.
    /// </summary>
    public static TheoryData<string, byte[], string[]> Lines => new()
    {
        { "spaces around = are trimmed; \\n becomes a line feed", Ascii("KEY = one\\ntwo"), ["KEY", "one\ntwo"] },
        { "every control byte before a line is skipped", [0x0D, 0x0A, 0x09, 0x01, 0x0A, (byte)'A', (byte)'=', (byte)'b'], ["A", "b"] },
        { "a carriage return alone ends a line", Ascii("A=1\rB=2"), ["A", "1", "B", "2"] },
        { "two = after the key are one", Ascii("KEY==text"), ["KEY", "text"] },
        { "= before the key are skipped", Ascii("==KEY=text"), ["KEY", "text"] },
        { "the text keeps a later =", Ascii("SUM = 1+1=2"), ["SUM", "1+1=2"] },
        { "a text of one space is empty", Ascii("KEY= "), ["KEY", ""] },
        { "a tab inside the line is kept", Ascii("KEY=a\tb"), ["KEY", "a\tb"] },
        { "// starts a comment", Ascii("// KEY=text\nB=2"), ["B", "2"] },
        { "a space before // is no comment", Ascii(" // KEY=text"), ["// KEY", "text"] },
        { "the later text of a key wins", Ascii("K=first\nK=second"), ["K", "second"] },
        { "a line without = and a line ending at = give nothing", Ascii("JUST WORDS\nKEY=\nB=2"), ["B", "2"] },
        { "keys keep their case and inner spaces", Ascii("Key Mobile=m\nkey=k"), ["Key Mobile", "m", "key", "k"] },
        { "UTF-8 texts decode", [.. Ascii("JA="), 0xE6, 0x97, 0xA5, 0xE6, 0x9C, 0xAC], ["JA", "日本"] },
        { "a byte-order mark stays part of the first key", [0xEF, 0xBB, 0xBF, .. Ascii("KEY=text")], ["\uFEFFKEY", "text"] },
        { "a comment after a byte-order mark reads as nothing", [0xEF, 0xBB, 0xBF, .. Ascii("// English\nKEY=text")], ["KEY", "text"] },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void Lines_read_by_the_format_rules(string rule, byte[] bytes, string[] pairs)
    {
        var expected = new Dictionary<string, string>();
        for (var i = 0; i < pairs.Length; i += 2) expected[pairs[i]] = pairs[i + 1];
        // Sorted by key because a dictionary promises no order; SequenceEqual also fails on a
        // missing or extra entry.
        Assert.True(expected.OrderBy(p => p.Key).SequenceEqual(Read(bytes).OrderBy(p => p.Key)), rule);
    }

    public static TheoryData<string, byte[], string[], string> Damaged => new()
    {
        {
            "no =", Ascii("// table\r\n\r\nA=1\r\nBROKEN LINE\r\nB=2"), ["A", "1", "B", "2"],
            "Text table Fixture, line 4: no \"=\"; the line is skipped"
        },
        {
            "cut short after =", Ascii("A=1\n\n\nB="), ["A", "1"],
            "Text table Fixture, line 4: nothing after \"=\"; the line is skipped"
        },
        {
            "a repeated key", Ascii("A=1\nB=2\nA=3"), ["A", "3", "B", "2"],
            "Text table Fixture, line 3: the key \"A\" is already on line 1; this text replaces it"
        },
        {
            "cut short inside a character", [.. Ascii("A=1\nJA="), 0xE6, 0x97], ["A", "1", "JA", "\uFFFD"],
            "Text table Fixture, line 2: the bytes are not valid UTF-8; they read as \uFFFD"
        },
        {
            "invalid UTF-8 inside a line", [.. Ascii("A=x"), 0xC3, 0x28, .. Ascii("y\nB=2")], ["A", "x\uFFFD(y", "B", "2"],
            "Text table Fixture, line 1: the bytes are not valid UTF-8; they read as \uFFFD"
        },
        {
            "a byte-order mark before the first key", [0xEF, 0xBB, 0xBF, .. Ascii("KEY=text")], ["\uFEFFKEY", "text"],
            "Text table Fixture, line 1: a byte-order mark is part of the key \"KEY\"; start the table with a comment line"
        },
        {
            "invalid UTF-8 on a line without =", Ascii("A=1\n").Concat([(byte)'X', (byte)0xFF, (byte)'Y']).ToArray(), ["A", "1"],
            "Text table Fixture, line 2: the bytes are not valid UTF-8; they read as \uFFFD; and no \"=\"; the line is skipped"
        },
        {
            "invalid UTF-8 in the text of a repeated key", [.. Ascii("K=1\nK=x"), 0xFF], ["K", "x\uFFFD"],
            "Text table Fixture, line 2: the bytes are not valid UTF-8; they read as \uFFFD; and the key \"K\" is already on line 1; this text replaces it"
        },
        {
            "a byte-order mark and invalid UTF-8 on the first line", [0xEF, 0xBB, 0xBF, .. Ascii("K=x"), 0xFF], ["\uFEFFK", "x\uFFFD"],
            "Text table Fixture, line 1: the bytes are not valid UTF-8; they read as \uFFFD; and a byte-order mark is part of the key \"K\"; "
            + "start the table with a comment line"
        },
        {
            "a key with a line-breaking character in it, repeated", Ascii("A\u000BB=1\nA\u000BB=2"), ["A\u000BB", "2"],
            "Text table Fixture, line 2: the key \"A\\u000BB\" is already on line 1; this text replaces it"
        },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_table_loads_what_it_can_and_warns_once_naming_the_line(string fault, byte[] bytes, string[] pairs, string warning)
    {
        var table = Read(bytes, Tw.World.Log);
        for (var i = 0; i < pairs.Length; i += 2) Assert.Equal(pairs[i + 1], table[pairs[i]]);
        // The lookups above find each expected entry, and the equal count rules out any other,
        // such as one made from the skipped line.
        Assert.Equal(pairs.Length / 2, table.Count);
        Assert.True(Tw.Warnings.SequenceEqual([warning]), fault + ": " + string.Join(" | ", Tw.Warnings));
        Tw.AssertNoErrors();
    }

    [Fact]
    public void A_sound_table_with_comments_blank_lines_and_a_marked_comment_reads_without_a_warning()
    {
        // The byte-order mark sits on a comment line here, so it joins no key and needs no
        // warning. "A" and "A Mobile" are different keys and so no repeat.
        Read([0xEF, 0xBB, 0xBF, .. Ascii("// Fixture\r\n\r\n// keys\r\nA = 1\r\nA Mobile = 2\r\n")], Tw.World.Log);
        Assert.Empty(Tw.Warnings);
    }
}
