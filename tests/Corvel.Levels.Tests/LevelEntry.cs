using Corvel.Engine;
using Corvel.Game;
using Corvel.Levels.Frame;
using Corvel.Testing;

namespace Corvel.Levels.Tests;

/// <summary>
/// A level entered as the game enters it: a level-flow manager whose list holds only the level, a profile in slot
/// 0, a new game or the slot's game continued through the flow manager, with the effects journal sampling between
/// the steps of every chain from before the level loads.
/// </summary>
public static class LevelEntry
{
    /// <summary>
    /// Starts the scene change into the level and gives its journal; <see cref="WaitForLevel"/> runs it. In free play
    /// the level is chosen from the level selection, as the menu does, and the slot's story is left as it stands.
    /// </summary>
    public static EffectsJournal Enter(TestWorld tw, string sceneName, string levelName, bool newGame, bool freePlay = false)
    {
        if (CorvelStateManager.Instance is null)
        {
            var template = tw.World.Scenes.CreateTemplate("StateManager").AddComponent<CorvelStateManager>();
            template.LevelList.Add(new CorvelStateManager.LevelListEntry { Filename = sceneName, LevelName = levelName });
            tw.World.Instantiate(template.SceneObject);
        }
        var slots = SlotManager.Instance!;
        if (newGame)
        {
            slots.SetActiveSlotIndex(slots.CreateSlot("Ada"));
            slots.SaveActiveSlotOptions(false);
        }
        else
        {
            slots.SetActiveSlotIndex(0);
        }
        tw.Step();
        var journal = GameJournal.Attach(tw.World);
        LevelGraph.StepTrace = journal.Sample;
        if (freePlay) CorvelStateManager.Instance!.LoadLevel(0);
        else if (newGame) CorvelStateManager.Instance!.CreateNewGame();
        else CorvelStateManager.Instance!.ContinueGame();
        return journal;
    }

    /// <summary>Runs the scene change under way to its end, then lets the save thread finish what it took.</summary>
    public static void WaitForLevel(TestWorld tw)
    {
        if (!tw.RunUntil(() => !CorvelStateManager.Instance!.IsInTransition() && Game.Corvel.Instance.Live() is { WaitingFirstUpdate: false }, 10f))
            throw new InvalidOperationException("The level did not stand within 10 s.");
        // The save thread runs in real time, so this wait is a real one.
        SaveManager.Instance!.Saver.WaitForSaveComplete();
    }
}
