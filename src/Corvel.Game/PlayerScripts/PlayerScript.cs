using System.Globalization;
using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// A script that plays the game by itself: a plain text list of steps, one a line, read whole before the game
/// starts. Blank lines and lines starting with "#" are skipped, and a tab counts as a space. The headless player plays one with
/// <c>--script</c>, and a level's test plays the same file, so the playthrough a person replays and the test are
/// one. A step is one of (a PLACE is a pixel "X Y", an object's path "/Path/To/Object" or "strip N"):
/// <code>
/// device phone                  the game plays as on a phone, a finger the pointer (the script's first step only)
/// tap PLACE                     tap at a pixel (from the screen's bottom-left corner), an object or a strip slot
/// drag PLACE to PLACE           press, move over 10 frames, release
/// hold PLACE SECONDS            press and keep the finger still for the seconds
/// arc PLACE by DEGREES [radius PIXELS] [from DEGREES] [over SECONDS]
///                               a finger round the place's screen point (counter-clockwise positive)
/// pinch PLACE FROM to TO        two fingers about the place, FROM and then TO pixels apart
/// tilt X Y Z [SECONDS]          the accelerometer reads (X, Y, Z) in g from now on; one frame or the seconds pass
/// key NAME                      press and release a key ("return", "escape", "a", "left ctrl")
/// type TEXT                     type the rest of the line as the platform's keyboard does
/// pointer mouse|touch           the pointer of the steps that follow (the mouse at first)
/// wait SECONDS                  let the game run for the seconds
/// wait-for /Path [SECONDS]      run until the object is active (shown), 10 s at most unless given
/// wait-for active /Path [S]     ... until the object is shown and its puzzle item, if any, takes touches (Active)
/// wait-for solved /Path [S]     ... until the object's puzzle item is solved
/// wait-for checkpoint NAME [S]  ... until the active slot has reached the checkpoint
/// expect active /Path           fail unless the object is active now (as for wait-for active)
/// expect solved /Path           fail unless its puzzle item is solved
/// expect checkpoint NAME        fail unless the active slot has reached the checkpoint
/// </code>
/// </summary>
public sealed partial class PlayerScript
{
    private const float DefaultWaitFor = 10f;
    private const int DragFrames = 10;
    private const float DefaultArcRadius = 40f;
    // An arc turns one frame per this many degrees unless its time is given, then keeps still a third of a second
    // at 30 frames a second, so that what it turns has come to rest under the finger when it lifts.
    private const float ArcDegreesPerFrame = 6f;
    private const int ArcStillFrames = 10;
    private const string StepNames = "device, tap, drag, hold, arc, pinch, tilt, key, type, pointer, wait, wait-for, expect";
    private const string PlaceForm = "a pixel 'X Y', an object's path or 'strip N'";
    private const string ConditionForm = "'active /Path', 'solved /Path' or 'checkpoint NAME'";
    // Text of the script quoted in a message is cut after this many characters: more than any step a person
    // writes, less than the garbage of a file that is no script.
    private const int QuotedLength = 200;

    private PlayerScript(IReadOnlyList<Step> steps, string source)
    {
        Steps = steps;
        Source = source;
    }

    public IReadOnlyList<Step> Steps { get; }

    /// <summary>Where the steps were read from (the file's path), as every message names it.</summary>
    public string Source { get; }

    /// <summary>
    /// The script plays the game as on a phone: the level's gestures (a pinch above all) reach a phone's touch
    /// manager only, so the game that plays it must run as a phone's, and its pointer is a finger from the start.
    /// </summary>
    public bool OnPhone => Steps.Count > 0 && Steps[0].Kind == StepKind.Device;

    /// <summary>
    /// Reads the script file; one that cannot be read, a malformed line, or a file of no steps at all gives one
    /// message in <paramref name="error"/>.
    /// </summary>
    public static PlayerScript? Load(string path, out string? error)
    {
        string[] lines;
        try
        {
            if (Directory.Exists(path))
            {
                error = $"cannot read the script '{path}': it is a directory";
                return null;
            }
            lines = File.ReadAllLines(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"cannot read the script '{path}': {e.Message}";
            return null;
        }
        var script = Parse(lines, path, out error);
        if (script is { Steps.Count: 0 })
        {
            error = $"the script '{path}' has no steps: it holds only blank lines and '#' comments";
            return null;
        }
        return script;
    }

    /// <summary>Reads the lines of a script; the first malformed one is the message "SOURCE, line N (TEXT): fault".</summary>
    public static PlayerScript? Parse(IReadOnlyList<string> lines, string source, out string? error)
    {
        var steps = new List<Step>();
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var step = ParseStep(i + 1, line, out var fault);
            if (step is { Kind: StepKind.Device } && steps.Count > 0)
            {
                step = null;
                fault = "'device' must be the script's first step: the game is made as that device's before it starts";
            }
            if (step is null)
            {
                error = LineMessage(source, i + 1, line, fault!);
                return null;
            }
            steps.Add(step);
        }
        error = null;
        return new PlayerScript(steps, source);
    }

    /// <summary>"SOURCE, line N (TEXT): fault", the one shape of a malformed line and of a step that fails.</summary>
    private static string LineMessage(string source, int line, string text, string fault) => $"{source}, line {line} ({Quoted(text)}): {fault}";

    /// <summary>Script text as a message may quote it: on one line, control characters escaped, and cut short.</summary>
    private static string Quoted(string text)
    {
        var shown = new System.Text.StringBuilder();
        foreach (var c in text)
        {
            if (shown.Length >= QuotedLength)
            {
                shown.Append("...");
                break;
            }
            if (char.IsControl(c) || c is '\u2028' or '\u2029') shown.Append(c == '\t' ? "\\t" : $"\\u{(int)c:x4}");
            else shown.Append(c);
        }
        return shown.ToString();
    }

    private static Step? ParseStep(int number, string line, out string? fault)
    {
        fault = null;
        // Tabs part the words as spaces do; the step keeps the line as written, and typed text is taken from it.
        var words = line.Replace('\t', ' ');
        var cut = words.IndexOf(' ');
        var verb = cut < 0 ? words : words[..cut];
        var rest = cut < 0 ? "" : words[(cut + 1)..].Trim();
        switch (verb)
        {
            case "device" when rest == "phone":
                return new Step(number, line, StepKind.Device);
            case "tap" when Place.Parse(rest) is { } at:
                return new Step(number, line, StepKind.Tap, at);
            case "drag":
                var to = rest.LastIndexOf(" to ", StringComparison.Ordinal);
                if (to > 0 && Place.Parse(rest[..to]) is { } from && Place.Parse(rest[(to + 4)..]) is { } end)
                    return new Step(number, line, StepKind.Drag, from, end);
                fault = $"a drag is 'drag FROM to TO', each {PlaceForm}";
                return null;
            case "hold":
                if (SplitLast(rest) is var (heldAt, heldFor) && Seconds(heldFor) is { } held && Place.Parse(heldAt) is { } point)
                    return new Step(number, line, StepKind.Hold, point, Seconds: held);
                fault = "a hold is 'hold PLACE SECONDS'";
                return null;
            case "arc":
                if (ParseArc(number, line, rest) is { } arc) return arc;
                fault = "an arc is 'arc PLACE by DEGREES', then as it needs 'then DEGREES', 'radius PIXELS', 'from DEGREES' and 'over SECONDS'";
                return null;
            case "pinch":
                var apart = rest.LastIndexOf(" to ", StringComparison.Ordinal);
                if (apart > 0 && Positive(rest[(apart + 4)..]) is { } endDistance && SplitLast(rest[..apart]) is var (centre, startText)
                    && Positive(startText) is { } startDistance && Place.Parse(centre) is { } pinchAt)
                    return new Step(number, line, StepKind.Pinch, pinchAt, Numbers: [startDistance, endDistance]);
                fault = "a pinch is 'pinch PLACE FROM to TO', the fingers' distances apart in pixels";
                return null;
            case "tilt":
                var axes = rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (axes.Length is 3 or 4 && axes.Take(3).Select(Number).ToArray() is [{ } x, { } y, { } z]
                    && (axes.Length == 3 || Seconds(axes[3]) is not null))
                    return new Step(number, line, StepKind.Tilt, Numbers: [x, y, z], Seconds: axes.Length == 4 ? Seconds(axes[3])!.Value : 0f);
                fault = "a tilt is 'tilt X Y Z' in g, then as it needs SECONDS";
                return null;
            case "key" when KeyName(rest) is { } key:
                return new Step(number, line, StepKind.Key, Key: key);
            case "key":
                fault = $"'{Quoted(rest)}' names no key";
                return null;
            case "type" when rest.Length > 0:
                // The text as written, inner spaces kept.
                return new Step(number, line, StepKind.Type, Typed: line[(cut + 1)..]);
            case "pointer" when rest is "mouse" or "touch":
                return new Step(number, line, StepKind.Pointer, Pointer: rest == "mouse" ? PointerKind.Mouse : PointerKind.Touch);
            case "wait" when Seconds(rest) is { } seconds:
                return new Step(number, line, StepKind.Wait, Seconds: seconds);
            case "wait-for" when ParseCondition(rest, withLimit: true, out var limit) is { } until:
                return new Step(number, line, StepKind.WaitFor, Condition: until, Seconds: limit);
            case "expect" when ParseCondition(rest, withLimit: false, out _) is { Kind: not ConditionKind.Shown } expected:
                return new Step(number, line, StepKind.Expect, Condition: expected);
            case "device" or "tap" or "type" or "pointer" or "wait" or "wait-for" or "expect":
                fault = verb switch
                {
                    "device" => "the device is 'phone'",
                    "tap" => $"a tap is 'tap PLACE', {PlaceForm}",
                    "type" => "'type' needs the text to type",
                    "pointer" => "the pointer is 'mouse' or 'touch'",
                    "wait" => "a wait is 'wait SECONDS', a positive number",
                    "wait-for" => $"'wait-for' needs an object's path, starting with '/', or {ConditionForm}, then as it needs SECONDS",
                    _ => $"an expectation is 'expect' and {ConditionForm}",
                };
                return null;
            default:
                fault = $"'{Quoted(verb)}' is no step ({StepNames})";
                return null;
        }
    }

    private static Step? ParseArc(int number, string line, string rest)
    {
        var by = rest.LastIndexOf(" by ", StringComparison.Ordinal);
        if (by <= 0 || Place.Parse(rest[..by]) is not { } centre) return null;
        var words = rest[(by + 4)..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (words.Length % 2 != 1 || Number(words[0]) is not { } degrees || degrees == 0f) return null;
        float radius = DefaultArcRadius, from = 0f, over = 0f;
        var turns = new List<float>();
        var given = new HashSet<string>();
        for (var i = 1; i < words.Length; i += 2)
        {
            if (words[i] != "then" && !given.Add(words[i])) return null;
            switch (words[i])
            {
                case "radius" when Positive(words[i + 1]) is { } r: radius = r; break;
                case "from" when Number(words[i + 1]) is { } f: from = f; break;
                case "over" when Seconds(words[i + 1]) is { } s: over = s; break;
                case "then" when Number(words[i + 1]) is { } t && t != 0f: turns.Add(t); break;
                default: return null;
            }
        }
        return new Step(number, line, StepKind.Arc, centre, Numbers: [degrees, radius, from, .. turns], Seconds: over);
    }

    /// <summary>"/Path", "active /Path", "solved /Path" or "checkpoint NAME", each with a last word of seconds where a limit is taken.</summary>
    private static Condition? ParseCondition(string text, bool withLimit, out float limit)
    {
        limit = DefaultWaitFor;
        if (withLimit && SplitLast(text) is var (before, last) && Seconds(last) is { } seconds)
        {
            text = before;
            limit = seconds;
        }
        var cut = text.IndexOf(' ');
        var word = cut < 0 ? text : text[..cut];
        var target = cut < 0 ? "" : text[(cut + 1)..].Trim();
        return word switch
        {
            _ when text.StartsWith('/') && IsPath(text) => new Condition(ConditionKind.Shown, text),
            "active" when IsPath(target) => new Condition(ConditionKind.Active, target),
            "solved" when IsPath(target) => new Condition(ConditionKind.Solved, target),
            "checkpoint" when target.Length > 0 => new Condition(ConditionKind.Checkpoint, target),
            _ => null,
        };
    }

    private static bool IsPath(string text) => text.Length > 1 && text[0] == '/';

    /// <summary>The text before its last word, and that word; null without a space.</summary>
    private static (string Before, string Last)? SplitLast(string text)
    {
        var space = text.LastIndexOf(' ');
        return space > 0 ? (text[..space].TrimEnd(), text[(space + 1)..]) : null;
    }

    private static float? Number(string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f) ? f : null;

    private static float? Positive(string text) => Number(text) is { } f && f > 0f ? f : null;

    private static float? Seconds(string text) => Positive(text);

    private static KeyCode? KeyName(string name) => KeyNames.TryParse(name, out var key) ? key : null;

    public enum StepKind
    {
        Device,
        Tap,
        Drag,
        Hold,
        Arc,
        Pinch,
        Tilt,
        Key,
        Type,
        Pointer,
        Wait,
        WaitFor,
        Expect,
    }

    public enum ConditionKind
    {
        Shown,
        Active,
        Solved,
        Checkpoint,
    }

    /// <summary>What a wait or an expectation looks at: an object's path or a checkpoint's name.</summary>
    public sealed record Condition(ConditionKind Kind, string Target);

    /// <summary>Where a gesture lands: a pixel, the active object at a path, or a slot of the inventory strip.</summary>
    public readonly record struct Place(Vector2 Point, string? Path, int? Strip = null)
    {
        public static Place? Parse(string text)
        {
            text = text.Trim();
            if (text.StartsWith('/')) return IsPath(text) ? new Place(default, text) : null;
            var parts = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts is ["strip", var slot])
                return int.TryParse(slot, NumberStyles.None, CultureInfo.InvariantCulture, out var index) ? new Place(default, null, index) : null;
            if (parts.Length == 2 && Number(parts[0]) is { } x && Number(parts[1]) is { } y) return new Place(new Vector2(x, y), null);
            return null;
        }
    }

    public sealed record Step(int Line, string Text, StepKind Kind, Place From = default, Place To = default, float Seconds = 0f,
        KeyCode Key = KeyCode.None, string Typed = "", PointerKind Pointer = PointerKind.Mouse, float[]? Numbers = null,
        Condition? Condition = null);
}
