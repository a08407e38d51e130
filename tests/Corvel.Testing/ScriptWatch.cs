using Corvel.Engine;

namespace Corvel.Testing;

/// <summary>
/// Watches a player script as it plays, by the log line each step writes: before every gesture on a level the level
/// must be quiet (no input block, no touch hijack, no touch held), and after every continue from the game selection
/// the way back in must bring nothing that a reload must not (what <c>replayed</c> says of a journal entry) up to
/// the first gesture on the level.
/// </summary>
public sealed class ScriptWatch
{
    private const string Continue = "tap /Menu UI Root/SelectGame/Continue";

    private readonly Playthrough kit;
    private readonly Func<string, bool> replayed;
    private readonly Func<string, bool> quietPoint;
    private readonly bool levelStart;
    private int? continuedAt;

    /// <param name="kit">The playthrough whose world plays the script.</param>
    /// <param name="replayed">A journal entry a reload must not bring: by default a checkpoint reached again.</param>
    /// <param name="alsoQuiet">Steps besides the gestures before which the level must be quiet (say, expectations).</param>
    /// <param name="firstContinueStarts">The first continue starts the level afresh, so what it brings is no replay.</param>
    public ScriptWatch(Playthrough kit, Func<string, bool>? replayed = null, Func<string, bool>? alsoQuiet = null, bool firstContinueStarts = false)
    {
        levelStart = firstContinueStarts;
        this.kit = kit;
        this.replayed = replayed ?? (e => e.StartsWith("checkpoint ", StringComparison.Ordinal));
        quietPoint = alsoQuiet is null ? IsGesture : step => IsGesture(step) || alsoQuiet(step);
        kit.Tw.World.Log.Written += Step;
    }

    /// <summary>Each quiet point at which the level was not quiet, with what held it.</summary>
    public List<string> Restless { get; } = new();

    /// <summary>What the ways back in after a continue brought again, each after the step it was seen before.</summary>
    public List<string> Replayed { get; } = new();

    /// <summary>How many quiet points were checked on a level.</summary>
    public int QuietPoints { get; private set; }

    /// <summary>How many times the game selection's continue was tapped.</summary>
    public int Continues { get; private set; }

    /// <summary>How many steps of these script lines are quiet points.</summary>
    public int QuietPointsIn(IEnumerable<string> lines) => lines.Count(l => quietPoint(l.Trim()));

    /// <summary>
    /// A gesture on a level: a tap, drag, arc, pinch or hold, but not a tap at a pixel (those close found-item
    /// dialogs and message boxes) nor one on the menus, the pause panel or the level-complete menu.
    /// </summary>
    public static bool IsGesture(string step)
    {
        var verb = step.Split(' ')[0];
        if (verb is not ("tap" or "drag" or "arc" or "pinch" or "hold")) return false;
        if (verb == "tap" && step.Length > 4 && char.IsDigit(step[4])) return false;
        return !step.Contains("/Menu UI Root/", StringComparison.Ordinal) && !step.Contains("/LevelComplete/", StringComparison.Ordinal)
            && !step.Contains("/GameComplete/", StringComparison.Ordinal) && !step.Contains("/PausePanel/", StringComparison.Ordinal)
            && !step.EndsWith("/PauseButton", StringComparison.Ordinal);
    }

    private void Step(LogEntry line)
    {
        if (!line.Message.StartsWith("Script line ", StringComparison.Ordinal)) return;
        var step = line.Message[(line.Message.IndexOf(": ", StringComparison.Ordinal) + 2)..];
        if (step == Continue)
        {
            continuedAt = kit.Journal.Mark();
            Continues++;
        }
        if (!quietPoint(step) || Game.Corvel.Instance.Live() is not { } level) return;
        QuietPoints++;
        var block = kit.Journal.Entries.LastOrDefault(e => e.StartsWith("block ", StringComparison.Ordinal));
        if (level.InputBlockCount != 0 || level.ControlManager?.IsHijacked() == true || level.ControlManager?.mTouchArray.Count > 0)
            Restless.Add($"{step}: input block {level.InputBlockCount}, journal {block}, hijack {level.ControlManager?.IsHijacked()}");
        if (continuedAt is not { } mark) return;
        continuedAt = null;
        if (levelStart && Continues == 1) return;
        Replayed.AddRange(kit.Journal.Since(mark).Where(replayed).Select(e => step + ": " + e));
    }
}
