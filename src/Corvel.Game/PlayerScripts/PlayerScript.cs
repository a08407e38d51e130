using System.Globalization;
using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// A script that plays the game by itself: a plain text list of steps, one a line, read whole before the game
/// starts. Blank lines and lines starting with "#" are skipped. The headless player plays one with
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
public sealed class PlayerScript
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

    private PlayerScript(IReadOnlyList<Step> steps) => Steps = steps;

    public IReadOnlyList<Step> Steps { get; }

    /// <summary>
    /// The script plays the game as on a phone: the level's gestures (a pinch above all) reach a phone's touch
    /// manager only, so the game that plays it must run as a phone's, and its pointer is a finger from the start.
    /// </summary>
    public bool OnPhone => Steps.Count > 0 && Steps[0].Kind == StepKind.Device;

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
        return Parse(lines, path, out error);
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
                error = $"{source}, line {i + 1} ({line}): {fault}";
                return null;
            }
            steps.Add(step);
        }
        error = null;
        return new PlayerScript(steps);
    }

    private static Step? ParseStep(int number, string line, out string? fault)
    {
        fault = null;
        var cut = line.IndexOf(' ');
        var verb = cut < 0 ? line : line[..cut];
        var rest = cut < 0 ? "" : line[(cut + 1)..].Trim();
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
                fault = $"'{rest}' names no key";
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
                fault = $"'{verb}' is no step ({StepNames})";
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

    /// <summary>
    /// Plays the steps in order, as fast as the game runs, each save written within its frame as at the game's own
    /// pace; the first step that cannot be played ends the script with its message.
    /// </summary>
    public string? Play(World world)
    {
        if (OnPhone && !world.App.IsMobile)
            return $"script line {Steps[0].Line} ({Steps[0].Text}): the script plays on a phone, and this game runs as {world.App.Platform}";
        SaveFramePacing.Install(world);
        var input = new ScriptedInput(world);
        var pointer = OnPhone ? PointerKind.Touch : PointerKind.Mouse;
        foreach (var step in Steps)
        {
            world.Log.Info($"Script line {step.Line}: {step.Text}");
            var fault = Play(step, input, ref pointer);
            if (fault is not null) return $"script line {step.Line} ({step.Text}): {fault}";
        }
        return null;
    }

    private static string? Play(Step step, ScriptedInput input, ref PointerKind pointer)
    {
        var kind = pointer;
        var world = input.World;
        switch (step.Kind)
        {
            case StepKind.Pointer:
                pointer = step.Pointer;
                return null;
            case StepKind.Tap:
                return Resolve(input, step.From, out var at) ?? Do(() => input.Tap(at, 1, kind));
            case StepKind.Drag:
                return Resolve(input, step.From, out var from) ?? Resolve(input, step.To, out var to) ?? Do(() => input.Drag(from, to, DragFrames, kind));
            case StepKind.Hold:
                return Resolve(input, step.From, out var held) ?? Do(() => input.Hold(held, step.Seconds, kind));
            case StepKind.Arc:
                return Resolve(input, step.From, out var centre) ?? Do(() => input.Arc(centre, step.Numbers![1], step.Numbers[2], ArcTurns(step, world), kind, ArcStillFrames));
            case StepKind.Pinch:
                return Resolve(input, step.From, out var middle) ?? Do(() => input.Pinch(middle, step.Numbers![0], step.Numbers[1], DragFrames));
            case StepKind.Tilt:
                return Do(() =>
                {
                    input.Feed.Acceleration = new Vector3(step.Numbers![0], step.Numbers[1], step.Numbers[2]);
                    if (step.Seconds > 0f) input.StepSeconds(step.Seconds);
                    else world.Step();
                });
            case StepKind.Key:
                return Do(() => input.PressKey(step.Key));
            case StepKind.Type:
                return Do(() => input.TypeText(step.Typed));
            case StepKind.Wait:
                return Do(() => input.StepSeconds(step.Seconds));
            case StepKind.WaitFor:
                return WaitFor(world, step.Condition!, step.Seconds);
            case StepKind.Expect:
                return Expect(world, step.Condition!);
            default:
                return null;
        }
    }

    /// <summary>Each turn of an arc (its degrees, then each "then") with its frames: its share of the arc's time, or one frame per six degrees.</summary>
    private static (float Degrees, int Frames)[] ArcTurns(Step step, World world)
    {
        float[] turns = [step.Numbers![0], .. step.Numbers[3..]];
        var total = turns.Sum(MathF.Abs);
        return turns.Select(t => (t, step.Seconds > 0f
            ? Math.Max(1, (int)MathF.Round(step.Seconds * MathF.Abs(t) / total / world.Time.FrameLength))
            : Math.Max(4, (int)MathF.Ceiling(MathF.Abs(t) / ArcDegreesPerFrame)))).ToArray();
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
        if (place.Strip is { } slot) return ResolveStrip(input, slot, out point);
        if (place.Path is not { } path) return null;
        if (input.World.FindByPath(path) is not { } obj) return $"no active object at {path}";
        if (input.CameraSeeing(obj) is not { } camera) return $"no camera draws {path}";
        point = input.ScreenPointOf(obj, camera);
        return null;
    }

    /// <summary>A slot of the HUD's inventory strip, counted from 0 as the strip shows them.</summary>
    private static string? ResolveStrip(ScriptedInput input, int index, out Vector2 point)
    {
        point = default;
        if (HudManager.Instance.Live()?.InvPanel.Live() is not { } strip) return "no inventory strip in the HUD";
        if (index >= strip.Slots.Count || strip.Slots[index].Live() is not { } widget) return $"the inventory strip has no slot {index}";
        if (!widget.SceneObject.ActiveInHierarchy || strip.GetSlotForWidget(widget.SceneObject) is null) return $"strip slot {index} holds no item";
        if ((strip.HUDCam.Live() ?? input.CameraSeeing(widget.SceneObject)) is not { } camera) return "no camera draws the inventory strip";
        point = input.ScreenPointOf(widget.SceneObject, camera);
        return null;
    }

    private static string? WaitFor(World world, Condition condition, float seconds)
    {
        var limit = world.Time.RealtimeSinceStartupAsDouble + seconds;
        while (!Holds(world, condition))
        {
            if (world.Time.RealtimeSinceStartupAsDouble >= limit) return $"{WhyNot(world, condition)} after {seconds.ToString(CultureInfo.InvariantCulture)} s";
            world.Step();
        }
        return null;
    }

    private static string? Expect(World world, Condition condition) => Holds(world, condition) ? null : WhyNot(world, condition);

    /// <summary>Whether the condition holds now.</summary>
    private static bool Holds(World world, Condition condition)
    {
        var target = condition.Target;
        return condition.Kind switch
        {
            ConditionKind.Shown => world.FindByPath(target) is not null,
            ConditionKind.Active => world.FindByPath(target) is { } obj
                && (obj.GetComponent<PuzzleItemBase>() is not { } item || item.PuzzleState == PuzzleItemBase.PuzzleStates.Active),
            ConditionKind.Solved => ObjectAt(world, target)?.GetComponent<PuzzleItemBase>() is { } puzzle && puzzle.IsSolved(),
            _ => SlotManager.Instance.Live()?.GetActiveSlot()?.CheckpointsReached.Contains(SlotManager.GetCheckpointHash(target)) == true,
        };
    }

    /// <summary>Why a condition does not hold, in a few words.</summary>
    private static string WhyNot(World world, Condition condition)
    {
        var target = condition.Target;
        switch (condition.Kind)
        {
            case ConditionKind.Active when world.FindByPath(target)?.GetComponent<PuzzleItemBase>() is { } item:
                return $"{target} is {item.PuzzleState}, not Active";
            case ConditionKind.Shown or ConditionKind.Active:
                return $"{target} not active";
            case ConditionKind.Solved when ObjectAt(world, target) is null:
                return $"no object at {target}";
            case ConditionKind.Solved when ObjectAt(world, target)!.GetComponent<PuzzleItemBase>() is null:
                return $"{target} holds no puzzle item";
            case ConditionKind.Solved:
                return $"{target} not solved";
            default:
                return $"checkpoint {target} not reached";
        }
    }

    /// <summary>The object at a full path, shown or not: a pickup that hid itself is still solved.</summary>
    private static SceneObject? ObjectAt(World world, string path)
    {
        var names = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        foreach (var scene in world.Scenes.LoadedScenes.Append(world.Scenes.Kept))
        {
            foreach (var root in scene.RootObjects)
            {
                if (root.Name != names[0]) continue;
                var t = root.Transform;
                for (var i = 1; i < names.Length && t is not null; i++) t = t.Find(names[i]);
                if (t is not null) return t.SceneObject;
            }
        }
        return null;
    }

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
