/*
 * Checks that puzzle items come back from a slot file as they were saved. The constructor
 * activates a slot, and LoadLevel enters the level as new or continued and loads the two-faced
 * scene. A test changes the dial, waits for the save, loads the level again with newGame false and
 * compares the fresh dial with the old one. What has to be in place before the save is read goes
 * in through the configure callback.
 */
using Corvel.Engine;
using Corvel.Game.Tests.Foundation;
using Corvel.Game.Tests.Level;
using Corvel.Testing;

namespace Corvel.Game.Tests.Puzzle;

/// <summary>Puzzle items saved into a real slot file by the save thread and loaded back into a fresh level.</summary>
public sealed class PuzzleItemSaveTests : IDisposable
{
    private readonly SaveWorld sw = new();

    public PuzzleItemSaveTests() => sw.ActivateNewSlot("Ada");

    public void Dispose() => sw.Dispose();

    /// <summary>A new game registers the savers on its first frame; a continued one also loads the slot's save there.</summary>
    private TwoFaceLevel LoadLevel(PointerKind pointer, bool newGame = true, Action<SceneBuilder, TwoFaceLevel>? configure = null)
    {
        sw.EnterLevel("Boat", newGame);
        return TwoFaceLevel.Load(sw.Tw, pointer, "Boat", configure);
    }

    [Theory]
    [InlineData(PointerKind.Mouse)]
    [InlineData(PointerKind.Touch)]
    public void A_dial_solved_by_a_tap_is_offered_as_a_hint_until_then_and_comes_back_solved_from_the_slot_file_without_a_second_event(PointerKind pointer)
    {
        var tw = sw.Tw;
        var level = LoadLevel(pointer);
        var solved = 0;
        level.Dial.SolvedEventHandler += (_, _) => solved++;
        tw.Step("the dial registers its hint", () =>
        {
            Assert.Contains(level.Dial, level.Hints.AllHintItemsInScene);
            Assert.Same(level.Dial, level.Hints.CurrentHintItem!.Owner);
            Assert.Equal(["HINT_DIAL"], level.Hints.CurrentHintItem.Hints);
        });
        var arrived = false;
        // The camera has to be at the dial's face before the tap, so the callback sets a flag and
        // the next step waits for it, for at most 3 seconds.
        tw.Step("focus the dial's face", () => level.Controller.FocusOnFace(level.FaceB.SceneObject, () => arrived = true, fast: true));
        tw.Until("the camera arrives", () => arrived, 3f);
        tw.Step("tap the dial", () => tw.TapObject(level.Dial.SceneObject, pointer: pointer));
        tw.Step("the dial is solved once and its hint withdrawn", () =>
        {
            Assert.Equal(1, solved);
            Assert.Empty(level.Hints.AvailableHintItems);
        });
        tw.Step("save", () => sw.SaveAndWait(0));

        var again = 0;
        bool? solvedAtStart = null;
        var fresh = LoadLevel(pointer, newGame: false, (_, next) =>
        {
            next.Dial.SolvedEventHandler += (_, _) => again++;
            // The solved mark must be back by the time the level starts. The variable stays null
            // if that event never comes, and the check then fails as well.
            next.Controller.OnLevelStart += (_, _) => solvedAtStart = next.Dial.IsSolved();
        });

        Assert.True(solvedAtStart);
        Assert.Equal(PuzzleItemBase.PuzzleStates.Hidden, fresh.Dial.GetState());
        Assert.False(fresh.Dial.GetComponent<Collider>()!.Enabled);
        // Restoring sets the hidden state directly: it raises no solved event and runs no state
        // change hook.
        Assert.Equal((0, 0), (again, fresh.Dial.StateChanges));
        fresh.AssertNoTouchesLeft();
        tw.AssertNoErrors();
    }

    [Fact]
    public void Every_field_of_the_base_record_comes_back_and_an_active_state_offers_no_hint_by_itself()
    {
        var tw = sw.Tw;
        var level = LoadLevel(PointerKind.Touch);
        var dial = level.Dial;
        dial.ExtraHintSets.Add(new PuzzleItemBase.ExtraHintSet { Hints = ["HINT_DIAL_LATER"] });
        dial.SetHintSet(0);
        dial.SetHintAvailable(false);
        dial.SetState(PuzzleItemBase.PuzzleStates.Inactive);
        dial.Enabled = false;
        sw.SaveAndWait(0);

        var fresh = LoadLevel(PointerKind.Touch, newGame: false, (_, next) =>
        {
            // The fresh level needs the same extra set, so that the restored choice of set 0 has
            // one to refer to.
            next.Dial.ExtraHintSets.Add(new PuzzleItemBase.ExtraHintSet { Hints = ["HINT_DIAL_LATER"] });
            // The fresh dial starts out hidden, so the Inactive state found below can only come
            // from the save.
            next.Dial.PuzzleState = PuzzleItemBase.PuzzleStates.Hidden;
        });

        Assert.Equal(PuzzleItemBase.PuzzleStates.Inactive, fresh.Dial.GetState());
        // The collider matches the restored state, since an inactive item keeps it on and a hidden
        // one does not.
        Assert.True(fresh.Dial.GetComponent<Collider>()!.Enabled);
        Assert.False(fresh.Dial.Enabled);
        Assert.False(fresh.Dial.HintAvailable);
        Assert.False(fresh.Dial.IsSolved());
        var query = new HintManager.HintInfoQuery();
        fresh.Dial.GetHintInfo(query);
        // The query still answers with the chosen set, although the hint is unavailable and so is
        // not on offer.
        Assert.Equal(["HINT_DIAL_LATER"], query.Hints);
        Assert.Empty(fresh.Hints.AvailableHintItems);
        tw.AssertNoErrors();
    }
}
