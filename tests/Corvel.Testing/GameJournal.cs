using Corvel.Engine;
using Corvel.Game;

namespace Corvel.Testing;

/// <summary>
/// The effects journal of a level: the input-block count and the current face, each puzzle item's state and
/// solved flag, each face's lock, the current hint with its unlocked step and the hint button, save requests,
/// what each animation component plays, each visibility saver's state and each inventory item's state, and the
/// checkpoints, warnings and errors as they are logged. Entries read as "block 1", "focus RightFace", "Lever
/// Active", "Button solved", "RightFace unlocked", "hint Lever", "hint Lever step 1", "hint button flashing",
/// "save requested slot 0", "Door plays Open", "Door still", "Lamp hidden", "Key state Oiled", "checkpoint X".
/// </summary>
public static class GameJournal
{
    private const string CheckpointLine = "Checkpoint: ";

    /// <summary>A journal of the world's level, from now on.</summary>
    public static EffectsJournal Attach(World world)
    {
        var journal = new EffectsJournal(world)
        {
            NoteLogLine = line => line.StartsWith(CheckpointLine, StringComparison.Ordinal) ? "checkpoint " + line[CheckpointLine.Length..] : null,
        };
        return journal.Watch(report => Report(world, report));
    }

    private static void Report(World world, EffectsJournal.Report report)
    {
        if (Corvel.Game.Corvel.Instance.Live() is { } controller)
        {
            report(controller, "block", "block " + controller.InputBlockCount);
            report(controller, "focus", controller.CurrentFace.Live() is { } face ? "focus " + face.Name : "focus none");
        }
        foreach (var item in world.FindObjectsOfType<PuzzleItemBase>(includeInactive: true))
        {
            report(item, "state", item.Name + " " + item.PuzzleState);
            report(item, "solved", item.Name + (item.IsSolved() ? " solved" : " unsolved"));
        }
        foreach (var face in world.FindObjectsOfType<Face>(includeInactive: true))
            report(face, "lock", face.Name + (face.Locked ? " locked" : " unlocked"));
        if (HintManager.Instance.Live() is { } hints)
        {
            var current = hints.CurrentHintItem is { } hint ? "hint " + hint.Owner.Name : "no hint";
            report(hints, "hint", hints.CurrentHintIndex < 0 ? current : current + " step " + (hints.CurrentHintIndex + 1));
        }
        if (HudManager.Instance.Live() is { HintButton: { } button } hud)
        {
            var flashing = hud.HintButtonFlash.Live()?.GetComponent<Flash>() is { Enabled: true };
            report(hud, "hint button", !button.ActiveSelf ? "hint button hidden" : flashing ? "hint button flashing" : "hint button shown");
        }
        if (SaveManager.Instance.Live() is { } saves)
            report(saves, "save", saves.SaveRequested ? "save requested slot " + saves.RequestedSlotIndex : null);
        foreach (var animation in world.FindObjectsOfType<Corvel.Engine.Animation>(includeInactive: true))
            report(animation, "plays", Playing(animation));
        foreach (var saver in world.FindObjectsOfType<VisibilitySaver>(includeInactive: true))
            report(saver, "visible", saver.Name + (saver.Visible ? " shown" : " hidden"));
        foreach (var item in world.FindObjectsOfType<InventoryItem>(includeInactive: true))
            report(item, "state", item.Name + " state " + item.CurrentState);
    }

    private static string Playing(Corvel.Engine.Animation animation)
    {
        var playing = animation.Where(s => s.Enabled).Select(s => s.Name).ToList();
        return animation.Name + (playing.Count == 0 ? " still" : " plays " + string.Join(", ", playing));
    }
}
