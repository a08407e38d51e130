using System.Globalization;
using Corvel.Engine;

namespace Corvel.Player;

/// <summary>
/// A script the headless player plays by itself: a plain text list of steps, one a line, read whole before the
/// game starts. Blank lines and lines starting with "#" are skipped. A step is one of:
/// <code>
/// tap X Y                  tap at a pixel (from the screen's bottom-left corner)
/// tap /Path/To/Object      tap the centre of an active object, through the camera that draws it
/// drag FROM to TO          press at FROM, move to TO over 10 frames, release; each end a pixel or an object
/// hold FROM SECONDS        press at a pixel or an object and keep it there for the seconds
/// key NAME                 press and release a key ("return", "escape", "a", "left ctrl")
/// type TEXT                type the rest of the line as the platform's keyboard does
/// pointer mouse|touch      the pointer of the steps that follow (the mouse at first)
/// wait SECONDS             let the game run for the seconds
/// wait-for /Path [SECONDS] run until the object is active, 10 s at most unless given
/// </code>
/// </summary>
internal sealed class PlayerScript
{
    private const float DefaultWaitFor = 10f;
    private const int DragFrames = 10;

    private PlayerScript(IReadOnlyList<Step> steps) => Steps = steps;

    public IReadOnlyList<Step> Steps { get; }

    /// <summary>Reads the script; a missing file or a malformed line gives one message in <paramref name="error"/>.</summary>
    public static PlayerScript? Load(string path, out string? error)
    {
        string[] lines;
        try
        {
            lines = File.ReadAllLines(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"cannot read the script '{path}': {e.Message}";
            return null;
        }
        var steps = new List<Step>();
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var step = Parse(i + 1, line, out var fault);
            if (step is null)
            {
                error = $"{path}, line {i + 1} ({line}): {fault}";
                return null;
            }
            steps.Add(step);
        }
        error = null;
        return new PlayerScript(steps);
    }

    private static Step? Parse(int number, string line, out string? fault)
    {
        fault = null;
        var cut = line.IndexOf(' ');
        var verb = cut < 0 ? line : line[..cut];
        var rest = cut < 0 ? "" : line[(cut + 1)..].Trim();
        switch (verb)
        {
            case "tap" when Place.Parse(rest) is { } at:
                return new Step(number, line, StepKind.Tap, at);
            case "drag":
                var to = rest.LastIndexOf(" to ", StringComparison.Ordinal);
                if (to > 0 && Place.Parse(rest[..to]) is { } from && Place.Parse(rest[(to + 4)..]) is { } end)
                    return new Step(number, line, StepKind.Drag, from, end);
                fault = "a drag is 'drag FROM to TO', each a pixel 'X Y' or an object's path";
                return null;
            case "hold":
                var last = rest.LastIndexOf(' ');
                if (last > 0 && Seconds(rest[(last + 1)..]) is { } held && Place.Parse(rest[..last]) is { } point)
                    return new Step(number, line, StepKind.Hold, point, Seconds: held);
                fault = "a hold is 'hold X Y SECONDS' or 'hold /Path SECONDS'";
                return null;
            case "key" when KeyName(rest) is { } key:
                return new Step(number, line, StepKind.Key, Key: key);
            case "key":
                fault = $"'{rest}' names no key";
                return null;
            case "type" when rest.Length > 0:
                // The text as written, inner spaces kept.
                return new Step(number, line, StepKind.Type, Typed: line[(cut + 1)..]);
            case "pointer" when rest is "mouse" or "touch":
                return new Step(number, line, StepKind.Pointer, Pointer: rest == "mouse" ? PointerKind.Mouse : PointerKind.Touch);
            case "wait" when Seconds(rest) is { } seconds:
                return new Step(number, line, StepKind.Wait, Seconds: seconds);
            case "wait-for" when rest.StartsWith('/'):
                var space = rest.LastIndexOf(' ');
                if (space > 0 && Seconds(rest[(space + 1)..]) is { } limit)
                    return new Step(number, line, StepKind.WaitFor, new Place(default, rest[..space].TrimEnd()), Seconds: limit);
                return new Step(number, line, StepKind.WaitFor, new Place(default, rest), Seconds: DefaultWaitFor);
            case "tap" or "type" or "pointer" or "wait" or "wait-for":
                fault = verb switch
                {
                    "tap" => "a tap is 'tap X Y' or 'tap /Path'",
                    "type" => "'type' needs the text to type",
                    "pointer" => "the pointer is 'mouse' or 'touch'",
                    "wait" => "a wait is 'wait SECONDS', a positive number",
                    _ => "'wait-for' needs an object's path, starting with '/'",
                };
                return null;
            default:
                fault = $"'{verb}' is no step (tap, drag, hold, key, type, pointer, wait, wait-for)";
                return null;
        }
    }

    private static float? Seconds(string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0f && float.IsFinite(s) ? s : null;

    private static KeyCode? KeyName(string name) => KeyNames.TryParse(name, out var key) ? key : null;

    /// <summary>Plays the steps in order; the first that cannot be played ends the script with its message.</summary>
    public string? Play(World world)
    {
        var input = new ScriptedInput(world);
        var pointer = PointerKind.Mouse;
        foreach (var step in Steps)
        {
            world.Log.Info($"Script line {step.Line}: {step.Text}");
            var fault = step.Kind switch
            {
                StepKind.Pointer => SetPointer(step.Pointer, ref pointer),
                StepKind.Tap => Resolve(input, step.From, out var at) ?? Do(() => input.Tap(at, 1, pointer)),
                StepKind.Drag => Resolve(input, step.From, out var from) ?? Resolve(input, step.To, out var to) ?? Do(() => input.Drag(from, to, DragFrames, pointer)),
                StepKind.Hold => Resolve(input, step.From, out var held) ?? Do(() => input.Hold(held, step.Seconds, pointer)),
                StepKind.Key => Do(() => input.PressKey(step.Key)),
                StepKind.Type => Do(() => input.TypeText(step.Typed)),
                StepKind.Wait => Do(() => input.StepSeconds(step.Seconds)),
                StepKind.WaitFor => WaitFor(world, step.From.Path!, step.Seconds),
                _ => null,
            };
            if (fault is not null) return $"script line {step.Line} ({step.Text}): {fault}";
        }
        return null;
    }

    private static string? SetPointer(PointerKind kind, ref PointerKind pointer)
    {
        pointer = kind;
        return null;
    }

    /// <summary>Runs a step; whatever it throws fails that step with one line instead of ending the player.</summary>
    private static string? Do(Action action)
    {
        try
        {
            action();
            return null;
        }
        catch (Exception e)
        {
            return $"{e.GetType().Name}: {e.Message}";
        }
    }

    private static string? Resolve(ScriptedInput input, Place place, out Vector2 point)
    {
        point = place.Point;
        if (place.Path is not { } path) return null;
        if (input.World.FindByPath(path) is not { } obj) return $"no active object at {path}";
        if (input.CameraSeeing(obj) is not { } camera) return $"no camera draws {path}";
        point = input.ScreenPointOf(obj, camera);
        return null;
    }

    private static string? WaitFor(World world, string path, float seconds)
    {
        var limit = world.Time.RealtimeSinceStartupAsDouble + seconds;
        while (world.FindByPath(path) is null)
        {
            if (world.Time.RealtimeSinceStartupAsDouble >= limit) return $"{path} not active after {seconds.ToString(CultureInfo.InvariantCulture)} s";
            world.Step();
        }
        return null;
    }

    internal enum StepKind
    {
        Tap,
        Drag,
        Hold,
        Key,
        Type,
        Pointer,
        Wait,
        WaitFor,
    }

    /// <summary>Where a gesture lands: a pixel, or the active object at a path.</summary>
    internal readonly record struct Place(Vector2 Point, string? Path)
    {
        public static Place? Parse(string text)
        {
            text = text.Trim();
            if (text.StartsWith('/')) return new Place(default, text);
            var parts = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 2
                && float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var x) && float.IsFinite(x)
                && float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var y) && float.IsFinite(y))
                return new Place(new Vector2(x, y), null);
            return null;
        }
    }

    internal sealed record Step(int Line, string Text, StepKind Kind, Place From = default, Place To = default, float Seconds = 0f,
        KeyCode Key = KeyCode.None, string Typed = "", PointerKind Pointer = PointerKind.Mouse);
}
