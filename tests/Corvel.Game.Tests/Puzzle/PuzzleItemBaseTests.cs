/*
 * Tests the behaviour that puzzle items share: solving and unsolving, states, hints, touch filters
 * and the event node. Load builds a scene with one TapItem, runs a frame so that it has started,
 * and keeps the hint manager in a field that Offered reads, so Offered is of use only after Load.
 * The tests then call the item directly and compare its state, its collider, the hints on offer
 * and the events raised.
 */
using Corvel.Engine;
using Corvel.Game.Tests.Level;
using Corvel.Testing;

namespace Corvel.Game.Tests.Puzzle;

/// <summary>An item "Dial" with a collider beside the level's hint manager; assertions with a context show, as in the editor.</summary>
public sealed class PuzzleItemBaseTests() : WorldTest(o => o.Platform = RuntimePlatform.WindowsEditor)
{
    private HintManager hints = null!;

    private TapItem Load(PuzzleItemBase.PuzzleStates state, Action<TapItem>? configure = null, bool goggles = false)
    {
        TapItem item = null!;
        Tw.LoadScene(b =>
        {
            hints = b.Add<HintManager>(b.Object("Hints"));
            if (goggles) b.Add<Goggles>(b.Object("Goggles"));
            var dial = b.Object("Dial");
            b.Add<BoxCollider>(dial);
            item = b.Add<TapItem>(dial, d =>
            {
                d.PuzzleState = state;
                // The callback runs after the state is set and while the scene is still being
                // built, so what it changes is in place before the item's first frame.
                configure?.Invoke(d);
            });
        });
        Tw.Step();
        return item;
    }

    /// <summary>
    /// Owners are compared by reference, so only entries of this very item count.
    /// </summary>
    private int Offered(SceneComponent owner) => hints.AvailableHintItems.Count(h => ReferenceEquals(h.Owner, owner));

    [Fact]
    public void Solving_twice_raises_the_solved_event_and_plays_the_clips_once_in_order()
    {
        var tick = new AudioClip("Tick", 1f);
        var chime = new AudioClip("Chime", 1f);
        var item = Load(PuzzleItemBase.PuzzleStates.Active, d => d.SolvedClips.AddRange([tick, chime]));
        var solved = new List<object>();
        item.SolvedEventHandler += (sender, _) => solved.Add(sender);
        item.ItemSolved();
        // The item is already solved, so this call must add neither an event nor a clip.
        item.ItemSolved();

        Assert.Equal([item], solved);
        Assert.True(item.IsSolved());
        Assert.Equal([tick, chime], Utils.AudioSources.Select(s => s.Clip));
        Assert.Equal(PuzzleItemBase.PuzzleStates.Active, item.GetState());
    }

    [Fact]
    public void An_item_hidden_on_solving_is_still_in_its_old_state_when_its_event_is_raised()
    {
        var item = Load(PuzzleItemBase.PuzzleStates.Active, d =>
        {
            d.SetHiddenOnSolved = true;
            d.Hints.Add("HINT_DIAL");
        });
        var collider = item.GetComponent<Collider>()!;
        (PuzzleItemBase.PuzzleStates, bool, int)? seen = null;
        // The handler records what a listener finds at the moment of the event; seen stays null if
        // the event never comes, and the first comparison then fails.
        item.SolvedEventHandler += (_, _) => seen = (item.GetState(), collider.Enabled, Offered(item));
        item.ItemSolved();

        Assert.Equal((PuzzleItemBase.PuzzleStates.Active, true, 1), seen);
        // Hiding follows the event: the state, the collider and the hint offer have all changed by
        // the time ItemSolved returns.
        Assert.Equal((PuzzleItemBase.PuzzleStates.Hidden, false, 0), (item.GetState(), collider.Enabled, Offered(item)));
    }

    [Fact]
    public void A_silent_reset_lets_the_item_be_solved_again_and_unsolving_is_raised_once()
    {
        var item = Load(PuzzleItemBase.PuzzleStates.Active);
        var events = new List<string>();
        item.SolvedEventHandler += (_, _) => events.Add("solved");
        item.UnSolvedEventHandler += (_, _) => events.Add("unsolved");
        item.ItemSolved();
        // This clears the solved mark without an event, so the next ItemSolved counts as a first
        // solve. The two calls after that one raise a single unsolved event between them.
        item.ResetPuzzle();
        item.ItemSolved();
        item.ResetToUnsolved();
        item.ItemUnsolved();

        Assert.Equal(["solved", "solved", "unsolved"], events);
        Assert.False(item.IsSolved());
    }

    [Theory]
    [InlineData(PuzzleItemBase.PuzzleStates.Hidden, false)]
    [InlineData(PuzzleItemBase.PuzzleStates.Inactive, true)]
    [InlineData(PuzzleItemBase.PuzzleStates.Active, true)]
    public void The_state_switches_the_collider_and_a_change_to_the_same_state_runs_no_hook(PuzzleItemBase.PuzzleStates state, bool colliderOn)
    {
        // The item has to start in another state than the one under test, or the first SetState
        // would change nothing and the count would be 0 instead of 1.
        var start = state == PuzzleItemBase.PuzzleStates.Active ? PuzzleItemBase.PuzzleStates.Hidden : PuzzleItemBase.PuzzleStates.Active;
        var item = Load(start);
        item.SetState(state);
        item.SetState(state);

        // Inactive leaves the collider on; of the three states only Hidden turns it off.
        Assert.Equal(colliderOn, item.GetComponent<Collider>()!.Enabled);
        Assert.Equal(1, item.StateChanges);
        Assert.Equal(state == PuzzleItemBase.PuzzleStates.Active, item.IsActive());
        Assert.Equal(state == PuzzleItemBase.PuzzleStates.Hidden, item.IsHidden());
    }

    [Fact]
    public void An_items_hint_is_offered_exactly_while_it_is_active_and_available()
    {
        var item = Load(PuzzleItemBase.PuzzleStates.Active, d => d.Hints.Add("HINT_DIAL"));
        Assert.Contains(item, hints.AllHintItemsInScene);
        Assert.Equal(1, Offered(item));
        item.SetState(PuzzleItemBase.PuzzleStates.Inactive);
        Assert.Equal(0, Offered(item));
        // Active and available are separate conditions: the item becomes active again on the next
        // line, yet nothing is offered until availability returns as well.
        item.SetHintAvailable(false);
        item.SetState(PuzzleItemBase.PuzzleStates.Active);
        Assert.Equal(0, Offered(item));
        item.SetHintAvailable(true);
        Assert.Equal(1, Offered(item));
        item.SetState(PuzzleItemBase.PuzzleStates.Hidden);
        // Availability set while the item is hidden is remembered, so becoming active afterwards
        // does not bring the hint back.
        item.SetHintAvailable(false);
        item.SetState(PuzzleItemBase.PuzzleStates.Active);

        Assert.False(item.HintAvailable);
        Assert.Equal(0, Offered(item));
    }

    [Fact]
    public void An_item_without_default_hints_takes_part_in_no_hint_logic_even_with_extra_sets()
    {
        var item = Load(PuzzleItemBase.PuzzleStates.Active, d => d.ExtraHintSets.Add(new PuzzleItemBase.ExtraHintSet { Hints = ["HINT_X"] }));
        // The default hints are empty, so these calls have no effect: HintAvailable stays true
        // even after being set to false, and the query stays unfilled.
        item.SetHintSet(0);
        item.SetHintAvailable(false);
        var query = new HintManager.HintInfoQuery();
        item.GetHintInfo(query);

        Assert.Contains(item, hints.AllHintItemsInScene);
        Assert.Empty(hints.AvailableHintItems);
        Assert.True(item.HintAvailable);
        Assert.False(query.HasBeenFilledIn);
    }

    /// <summary>
    /// Index -1 means the default hints and 0 upwards the extra sets, so with two extra sets the
    /// valid range is -1 to 1. An index of 2 is clamped to 1, and both -2 and int.MinValue to -1,
    /// each with one error.
    /// </summary>
    [Theory]
    [InlineData(-1, "HINT_DEFAULT", false)]
    [InlineData(0, "HINT_FIRST", false)]
    [InlineData(1, "HINT_SECOND", false)]
    [InlineData(2, "HINT_SECOND", true)]
    [InlineData(-2, "HINT_DEFAULT", true)]
    [InlineData(int.MinValue, "HINT_DEFAULT", true)]
    public void A_hint_set_index_past_either_end_is_reported_and_clamped_to_the_sets_there_are(int index, string expected, bool reported)
    {
        var item = Load(PuzzleItemBase.PuzzleStates.Active, d =>
        {
            d.Hints.Add("HINT_DEFAULT");
            d.ExtraHintSets.Add(new PuzzleItemBase.ExtraHintSet { Hints = ["HINT_FIRST"] });
            d.ExtraHintSets.Add(new PuzzleItemBase.ExtraHintSet { Hints = ["HINT_SECOND"] });
        });
        item.SetHintSet(index);

        // The hint already on offer changes with the set, with no change of state needed.
        Assert.Equal([expected], Assert.Single(hints.AvailableHintItems).Hints);
        Assert.Equal(reported ? ["Hint index out of range on Dial"] : [], Tw.Errors);
        Assert.Equal(0, Tw.World.ExceptionCount);
    }

    [Theory]
    [InlineData(PuzzleItemBase.GoggleBehaviour.Both, false, true)]
    [InlineData(PuzzleItemBase.GoggleBehaviour.Both, true, true)]
    [InlineData(PuzzleItemBase.GoggleBehaviour.OnlyGoggles, false, false)]
    [InlineData(PuzzleItemBase.GoggleBehaviour.OnlyGoggles, true, true)]
    [InlineData(PuzzleItemBase.GoggleBehaviour.OnlyNotGoggles, false, true)]
    [InlineData(PuzzleItemBase.GoggleBehaviour.OnlyNotGoggles, true, false)]
    public void The_touch_filter_follows_the_eyepiece(PuzzleItemBase.GoggleBehaviour behaviour, bool wearing, bool allowed)
    {
        var item = Load(PuzzleItemBase.PuzzleStates.Active, d => d.WithGoggles = behaviour, goggles: true);
        // Goggles.Instance is there because this test loads with goggles set to true.
        Goggles.Instance!.Active = wearing;

        Assert.Equal(allowed, item.ShouldAllowTouch(new Ray(new Vector3(0f, 0f, -5f), Vector3.Forward), PuzzleItemBase.TouchType.Distribute));
    }

    /// <summary>
    /// Seen from the item at the origin, the front lies towards negative z. The rows come from 0,
    /// 180 and 45 degrees off it, with cosines 1, -1 and about 0.71, so against the minimum of 0.5
    /// the first and third pass.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, -5f, true)]
    [InlineData(0f, 0f, 5f, false)]
    [InlineData(-5f, 0f, -5f, true)]
    public void A_restricted_item_takes_touches_only_from_its_side(float x, float y, float z, bool allowed)
    {
        var item = Load(PuzzleItemBase.PuzzleStates.Active, d => d.MinDotForTouchDirection = 0.5f);
        var side = Tw.Create("Front");
        side.Transform.Position = new Vector3(0f, 0f, -3f);
        // The front object is created after the scene has loaded, so the restriction is set here
        // and not in the callback.
        item.RestrictTouchDirection = side.Transform;
        var from = new Vector3(x, y, z);

        Assert.Equal(allowed, item.ShouldAllowTouch(new Ray(from, item.Transform.Position - from), PuzzleItemBase.TouchType.Start));
    }

    [Fact]
    public void The_solved_event_node_reports_solves_after_it_starts_and_a_node_without_an_item_is_reported()
    {
        var item = Load(PuzzleItemBase.PuzzleStates.Active);
        item.ItemSolved();
        var node = item.SceneObject.AddComponent<PuzzleItemSolvedEvent>();
        var heard = new List<object>();
        node.SolvedEvent += (sender, _) => heard.Add(sender);
        // The node listens to the item only from its start, which needs this frame.
        Tw.Step();
        // The item has been solved since before the node existed, so this raises nothing, and the
        // node does not report the earlier solve either. Only the unsolve and solve below give it
        // an event to pass on.
        item.ItemSolved();
        Assert.Empty(heard);
        item.ItemUnsolved();
        item.ItemSolved();
        // The node passes itself as the sender, not the item.
        Assert.Equal([node], heard);

        Tw.Create<PuzzleItemSolvedEvent>("Orphan");
        Tw.Step();
        Assert.Equal(["Failed to find PuzzleItemBase on object Orphan"], Tw.Errors);
    }

    [Fact]
    public void A_touch_on_an_inactive_item_raises_its_locked_touch_event_only_for_listeners()
    {
        var item = Load(PuzzleItemBase.PuzzleStates.Inactive);
        Assert.False(item.HasInactiveTouchEvent());
        // With no listener this call has nothing to raise; the count of 1 below comes from the
        // second call alone.
        item.InactiveTouch();
        var locked = 0;
        item.LockedTouchEventHandler += (_, _) => locked++;
        item.InactiveTouch();

        Assert.True(item.HasInactiveTouchEvent());
        Assert.Equal(1, locked);
        Assert.False(item.CheckTouchCheat());
    }
}
