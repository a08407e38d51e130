using Corvel.Engine;
using Corvel.Game;

namespace Corvel.Testing;

/// <summary>
/// What a played script shows at its quiet points: before each gesture on the level (not a tap that closes a dialog,
/// nor one on the menus, the pause panel or the level-complete menu) no input block, touch hijack or touch may be
/// held; and what the level did between a continue from the menu and the first gesture after it came from the slot
/// file alone, so none of it may be a chain run again (<paramref name="replayed"/> picks those journal entries out).
/// The first continue, into the level, is the level's start, not a reload.
/// </summary>
public sealed class QuietPoints
{
    private const string ContinueStep = "tap /Menu UI Root/SelectGame/Continue";
    private static readonly string[] DialogTaps = ["tap 512 384", "tap 512 740", "tap 512 600"];

    private readonly Playthrough kit;
    private readonly Func<string, bool> replayed;
    private int? reloaded;
    private int continues;

    public QuietPoints(Playthrough kit, Func<string, bool> replayed)
    {
        this.kit = kit;
        this.replayed = replayed;
        kit.Tw.World.Log.Written += line =>
        {
            if (!line.Message.StartsWith("Script line ", StringComparison.Ordinal)) return;
            var step = line.Message[(line.Message.IndexOf(": ", StringComparison.Ordinal) + 2)..];
            if (step == ContinueStep && continues++ > 0) reloaded = kit.Journal.Mark();
            if (IsGesture(step)) Check(step);
        };
    }

    /// <summary>How many quiet points were checked.</summary>
    public int Count { get; private set; }

    /// <summary>Each quiet point that was not quiet, with what was held.</summary>
    public List<string> Restless { get; } = new();

    /// <summary>Each entry the way back in from a reload recorded that a chain run again would, with the first gesture after it.</summary>
    public List<string> Replayed { get; } = new();

    /// <summary>Pause, quit to the menu and continue, through the kit; the next gesture checks what the way back in did.</summary>
    public void Reload(string level)
    {
        kit.PauseQuitAndContinue(level);
        reloaded = kit.LevelMark;
    }

    /// <summary>
    /// A reload where the player stands, once the level has settled: pause, quit to the menu and continue, then back
    /// to the face the camera was at, as <see cref="Playthrough.ReachFace"/> goes there, so that a script goes on where it left off.
    /// </summary>
    public void ReloadAndComeBack(string level, bool onPhone, string pinch = "pinch 512 384 400 to 100", string? face = null)
    {
        kit.UntilSettled();
        face ??= kit.Level.CurrentFace.Live()?.Name ?? throw new InvalidOperationException("The camera is at no face");
        Reload(level);
        // A view the story locked behind the player (a hatch emptied) is left for the one it opens off.
        var back = kit.Tw.World.Find(face)?.GetComponent<Face>();
        while (back is { Locked: true, ParentFace: { } parent }) back = parent;
        kit.ReachFace(back?.Name ?? face, onPhone, pinch);
    }

    /// <summary>Nothing restless and nothing replayed so far.</summary>
    public void AssertNone()
    {
        if (Restless.Count > 0 || Replayed.Count > 0)
            throw new InvalidOperationException("Not quiet:\n" + string.Join("\n", Restless) + "\nReplayed:\n" + string.Join("\n", Replayed));
    }

    /// <summary>A gesture on the level, as a player's playthrough counts them.</summary>
    public static bool IsGesture(string step) =>
        step.Split(' ')[0] is "tap" or "drag" or "arc" or "pinch" or "hold" && !DialogTaps.Contains(step)
        && !step.Contains("/Menu UI Root/", StringComparison.Ordinal) && !step.Contains("/PausePanel/", StringComparison.Ordinal)
        && !step.Contains("/LevelComplete/", StringComparison.Ordinal) && !step.EndsWith("/PauseButton", StringComparison.Ordinal);

    private void Check(string step)
    {
        if (Game.Corvel.Instance.Live() is not { } level) return;
        Count++;
        if (level.InputBlockCount != 0 || level.ControlManager?.IsHijacked() == true || level.ControlManager?.mTouchArray.Count > 0)
            Restless.Add($"{step}: input block {level.InputBlockCount}, hijack {level.ControlManager?.IsHijacked()}");
        if (reloaded is not { } mark) return;
        reloaded = null;
        Replayed.AddRange(kit.Journal.Since(mark).Where(replayed).Select(e => step + ": " + e));
    }
}
