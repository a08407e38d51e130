namespace Corvel.Testing;

/// <summary>
/// A level's player script read in pieces, for a test that plays it in another order or reloads where the script
/// does not: each piece is the lines from where the last one ended up to and with a line of the script, so that a
/// test can play a piece, do something of its own (a reload, a step the script takes later) and go on with the
/// next. The pieces keep the script's first step, <c>device phone</c>, which every piece played on its own needs.
/// </summary>
public sealed class LevelScript
{
    private readonly string[] lines;
    private readonly Dictionary<string, string> rewrites = new();
    private int at;

    public LevelScript(string path)
    {
        Path = path;
        lines = File.ReadAllLines(path);
        OnPhone = lines.Select(l => l.Trim()).FirstOrDefault(l => l.Length > 0 && !l.StartsWith('#')) == "device phone";
    }

    public string Path { get; }

    /// <summary>Whether the script plays as on a phone: its pieces, and the steps a test writes, then start with <c>device phone</c>.</summary>
    public bool OnPhone { get; }

    /// <summary>
    /// The lines from where the last piece ended to the <paramref name="occurrence"/>th line after it that reads
    /// <paramref name="line"/> (spaces round it aside; a comment by its start), that line included.
    /// </summary>
    public string[] Through(string line, int occurrence = 1)
    {
        var end = at;
        for (var seen = 0; end < lines.Length; end++)
        {
            if (Reads(lines[end], line) && ++seen == occurrence) break;
        }
        if (end == lines.Length) throw new InvalidOperationException($"{System.IO.Path.GetFileName(Path)} has no line \"{line}\" after its line {at}");
        return Take(end + 1);
    }

    /// <summary>The lines from where the last piece ended up to the line that reads <paramref name="line"/>, that line left for the next piece.</summary>
    public string[] Before(string line)
    {
        var end = at;
        while (end < lines.Length && !Reads(lines[end], line)) end++;
        if (end == lines.Length) throw new InvalidOperationException($"{System.IO.Path.GetFileName(Path)} has no line \"{line}\" after its line {at}");
        return Take(end);
    }

    /// <summary>Skips the lines up to and with the one that reads <paramref name="line"/>: steps the test plays its own way.</summary>
    public void Skip(string line) => Through(line);

    /// <summary>
    /// The lines from the first that reads <paramref name="first"/> to the <paramref name="lastOccurrence"/>th after it
    /// that reads <paramref name="last"/>, both included, wherever the pieces stand: a stretch of the script played out of its order.
    /// </summary>
    public string[] Block(string first, string last, int lastOccurrence = 1)
    {
        var from = Array.FindIndex(lines, l => Reads(l, first));
        var to = from;
        for (var seen = 0; to >= 0 && seen < lastOccurrence; seen++) to = Array.FindIndex(lines, seen == 0 ? to : to + 1, l => Reads(l, last));
        if (to < 0) throw new InvalidOperationException($"{System.IO.Path.GetFileName(Path)} has no lines from \"{first}\" to \"{last}\"");
        return Steps(lines[from..(to + 1)].Select(Rewritten).ToArray());
    }

    /// <summary>
    /// From now on every piece plays <paramref name="step"/> as <paramref name="instead"/>: a strip slot the script
    /// counts for its own order, named for the test's (<c>strip &lt;Name&gt;</c>, which <see cref="Playthrough.PlayLines"/> plays).
    /// </summary>
    public void Rewrite(string step, string instead) => rewrites[step] = instead;

    /// <summary>The rest of the script.</summary>
    public string[] Rest() => Take(lines.Length);

    /// <summary>Steps a test writes, played as the script plays its own.</summary>
    public string[] Steps(params string[] steps) => OnPhone ? ["device phone", .. steps] : steps;

    private string Rewritten(string line) => rewrites.GetValueOrDefault(line.Trim(), line);

    // A step reads as written; a comment, by its start.
    private static bool Reads(string line, string text) => line.Trim() == text || text.StartsWith('#') && line.TrimStart().StartsWith(text, StringComparison.Ordinal);

    private string[] Take(int end)
    {
        var piece = lines[at..end].Select(Rewritten).ToArray();
        at = end;
        return OnPhone ? ["device phone", .. piece.Where(l => l.Trim() != "device phone")] : piece;
    }
}
