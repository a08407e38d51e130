/*
 * Checks how the hint manager picks one hint from those on offer, unlocks its steps on a timer,
 * and keeps both through a save. An item offers its hints when its state becomes Active and
 * withdraws them when it becomes Inactive. The manager makes one offer current, and its index
 * stays at -1 until the first step comes due. The tests move simulated time forward, then read the
 * manager's index and timer beside the button, flash, text and sound the player would notice.
 * Loading is tested both through the slot file and by handing a record straight to the manager.
 */
using Corvel.Engine;
using Corvel.Game.Tests.Foundation;
using Corvel.Game.Tests.Level;
using Corvel.Game.Tests.Services.ScriptNodes;

namespace Corvel.Game.Tests.Services;

/// <summary>
/// The hint manager on the two-face level with its HUD. The dial on FaceB (one step, medium speed) is the hint on
/// offer when the level starts; the tests offer more owners, let the timers run on simulated time and press the
/// HUD's hint button.
/// </summary>
public sealed class HintManagerTests : IDisposable
{
    private readonly SaveWorld sw = new();
    private readonly NodeLevel level;
    private readonly HudRig hud;
    private readonly AudioClip chime = new("HintChime", 0.5f);

    /// <summary>
    /// The HUD is built on the level's own world, so the level has to be loaded first. The chime is
    /// set last, so that tests can tell this clip from other sounds in the log.
    /// </summary>
    public HintManagerTests()
    {
        level = NodeLevel.Load(sw);
        hud = HudRig.Build(level.Tw);
        Hints.HintAvailableClip = chime;
    }

    public void Dispose() => sw.Dispose();

    /// <summary>
    /// Read through the first level: after a test loads a second one, this still means the old
    /// manager, which is why those tests use a local variable.
    /// </summary>
    private HintManager Hints => level.Level.Hints;
    private SlotManager.PlayerSlot Slot => sw.Slots.GetActiveSlot()!;
    private bool ButtonShown => hud.HintButton.SceneObject.ActiveSelf;
    private bool Flashing => hud.HintFlash.Enabled;

    /// <summary>
    /// Creates an item but does not offer its hints: the test does that by setting the state to
    /// Active. Without given hints it gets one named after it, such as HINT_First. The frame run at
    /// the end also moves the current hint's timer on.
    /// </summary>
    private Level.TapItem Owner(string name, int priority = 0, HintManager.eHintSpeed speed = HintManager.eHintSpeed.Medium, params string[] hints)
    {
        var item = level.Tw.Create<Level.TapItem>(name);
        item.HintPriority = priority;
        item.HintSpeed = speed;
        item.Hints.AddRange(hints.Length > 0 ? hints : ["HINT_" + name]);
        level.Tw.Step();
        return item;
    }

    /// <summary>Lets the current hint's timer run out and its next step come due.</summary>
    private void StepDue()
    {
        // Taken before time runs, so a step that was already unlocked does not count. The limit of
        // 100 leaves room for the 60 seconds a medium hint takes.
        var index = Hints.CurrentHintIndex;
        Assert.True(level.Tw.RunUntil(() => Hints.CurrentHintIndex > index, 100f), "no step came due");
    }

    /// <summary>Presses the hint button; the wait it leaves for the next step, then the line on the HUD once it shows.</summary>
    private (float Wait, string? Key, string Title) Press()
    {
        hud.Hud.HintButtonPressed();
        // Read before any frame runs, since the timer counts down in the two frames that the HUD
        // text needs.
        var wait = Hints.TimeUntilNextHint;
        level.Tw.Step(2);
        return (wait, hud.Text.CurrentString, hud.HintTitleLabel.Text);
    }

    [Fact]
    public void The_latest_offer_of_the_highest_priority_is_current_and_a_higher_one_takes_over_an_unlocked_step()
    {
        var first = Owner("First");
        // Second is made active before First, so First is the later offer of the same priority
        // although it was created earlier.
        Owner("Second").SetState(PuzzleItemBase.PuzzleStates.Active);
        first.SetState(PuzzleItemBase.PuzzleStates.Active);
        Assert.Same(first, Hints.CurrentHintItem!.Owner);

        StepDue();
        Assert.True(ButtonShown && Flashing);
        var urgent = Owner("Urgent", priority: 5);
        urgent.SetState(PuzzleItemBase.PuzzleStates.Active);
        // Late is the newest offer, but its priority 0 is below Urgent's 5, so being newest does
        // not help it.
        var late = Owner("Late");
        late.SetState(PuzzleItemBase.PuzzleStates.Active);

        Assert.Same(urgent, Hints.CurrentHintItem!.Owner);
        // The unlocked step belonged to First. The new current hint starts at -1 with its button
        // hidden until its own step comes due.
        Assert.Equal(-1, Hints.CurrentHintIndex);
        Assert.False(ButtonShown || Flashing);
    }

    [Fact]
    public void Withdrawing_any_offer_starts_the_current_hints_timer_again_from_its_full_time()
    {
        // The priority of -1 keeps the dial current, so what is withdrawn below is not the current
        // hint.
        var other = Owner("Other", priority: -1);
        other.SetState(PuzzleItemBase.PuzzleStates.Active);
        level.Tw.StepSeconds(20f);
        Assert.Same(level.Level.Dial, Hints.CurrentHintItem!.Owner);
        // About 40 of the 60 seconds are left here, which shows that the later 60 comes from a
        // restart.
        Assert.InRange(Hints.TimeUntilNextHint, 20f, 41f);

        other.SetState(PuzzleItemBase.PuzzleStates.Inactive);

        Assert.Same(level.Level.Dial, Hints.CurrentHintItem!.Owner);
        Assert.Equal(60f, Hints.TimeUntilNextHint);
    }

    [Fact]
    public void Steps_come_due_on_the_timer_flash_and_chime_and_each_press_shows_the_step_and_halves_the_wait_for_the_next()
    {
        // Keeps the tutorial line off the HUD, where Press would read it in place of the hint.
        Slot.HintTutorialShown = true;
        // With the dial withdrawn, Three is the only offer, and its timer starts at the moment
        // noted in chosenAt.
        level.Level.Dial.SetState(PuzzleItemBase.PuzzleStates.Inactive);
        var three = Owner("Three", hints: ["HINT_1", "HINT_2", "HINT_3"]);
        var chosenAt = level.Tw.Time.TimeAsDouble;
        three.SetState(PuzzleItemBase.PuzzleStates.Active);

        StepDue();
        // The upper bound allows for the timer running out partway through a frame.
        Assert.InRange(level.Tw.Time.TimeAsDouble - chosenAt, 60.0, 60.04);
        Assert.True(ButtonShown && Flashing);
        Assert.Single(level.Tw.World.Audio.Log, e => e.Kind == AudioLogKind.Play && e.Clip == chime);
        var pressedAt = level.Tw.Time.TimeAsDouble;
        // The wait after a press is half of the full 60 seconds, and it is 30 after later presses
        // too rather than halving again.
        Assert.Equal((30f, "HINT_1", "Hint 1/3"), Press());
        Assert.True(ButtonShown && !Flashing);

        StepDue();
        Assert.InRange(level.Tw.Time.TimeAsDouble - pressedAt, 30.0, 30.04);
        Assert.Equal((30f, "HINT_2", "Hint 2/3"), Press());
        StepDue();
        Assert.Equal((30f, "HINT_3", "Hint 3/3"), Press());

        // 40 seconds outlast the 30 second wait, yet the index stays at 2 because there is no
        // fourth step. Another press shows the last step again, and the chime count stays at
        // three.
        level.Tw.StepSeconds(40f);
        Assert.Equal(2, Hints.CurrentHintIndex);
        Assert.Equal((30f, "HINT_3", "Hint 3/3"), Press());
        Assert.Equal(3, level.Tw.World.Audio.Log.Count(e => e.Kind == AudioLogKind.Play && e.Clip == chime));
    }

    // A timer that runs out exactly on a frame's end comes due in that frame rather than standing at 0 for good.
    [Theory]
    [InlineData(0.25f, 4)]
    [InlineData(0.5f, 2)]
    [InlineData(0.3f, 4)]
    public void A_step_comes_due_in_the_frame_in_which_the_time_runs_out(float frame, int dueFrame)
    {
        Hints.HintTimes = [1f, 1f, 1f];
        // Starts the dial's timer again from the new times; the running one was set from the 60
        // seconds.
        Hints.HintSetChanged(level.Level.Dial);
        for (var i = 1; i <= dueFrame; i++)
        {
            // Checked before each frame, so a step that came due too early fails as well. With
            // frames of 0.3, three make 0.9 and only the fourth passes 1.
            Assert.Equal(-1, Hints.CurrentHintIndex);
            level.Tw.World.Step(frame);
        }
        Assert.Equal(0, Hints.CurrentHintIndex);
    }

    [Fact]
    public void With_hints_off_a_due_step_is_unlocked_unseen_the_tutorial_shows_once_per_slot_and_hints_on_show_the_button_unflashed()
    {
        Slot.Options!.Hints = false;
        StepDue();
        Assert.False(ButtonShown || Flashing);
        Assert.Equal(HintManager.TutorialKey, hud.Text.CurrentString);
        Assert.True(Slot.HintTutorialShown);

        // The higher priority makes Next current with its own timer, giving a second due step
        // while hints are still off.
        var next = Owner("Next", priority: 1);
        next.SetState(PuzzleItemBase.PuzzleStates.Active);
        // Gives the tutorial line time to leave the HUD, so finding it after the next step would
        // mean it was shown twice.
        level.Tw.StepSeconds(9f);
        StepDue();
        // A queued line is looked at before the current one, so a tutorial still waiting its turn
        // is caught too.
        Assert.NotEqual(HintManager.TutorialKey, hud.Text.NextString ?? hud.Text.CurrentString);

        Hints.UpdateHintsEnabled(true);
        Assert.True(ButtonShown);
        Assert.False(Flashing);
        Hints.UpdateHintsEnabled(false);
        Assert.False(ButtonShown);
    }

    [Fact]
    public void A_save_with_a_step_due_in_12_5_s_loads_back_the_same_hint_step_and_time_through_the_slot_file()
    {
        // Priority 1 puts Three ahead of the dial, so the saved current hint is not the one a new
        // level would start with.
        var three = Owner("Three", priority: 1, hints: ["HINT_1", "HINT_2"]);
        three.SetState(PuzzleItemBase.PuzzleStates.Active);
        StepDue();
        hud.Hud.HintButtonPressed();
        // The save is taken after this frame's own step of the timer.
        Hints.TimeUntilNextHint = 12.5f + level.Tw.Time.FrameLength;
        sw.SaveAndWait(0);
        var record = SaveManager.DeserialiseFromFile(sw.LocalSlotPath(0))!.Components.OfType<HintManager.HintManagerSaveData>().Single();
        Assert.Equal(["Dial", "Three"], record.HintObjectNames);
        Assert.Equal(("Three", 0), (record.CurrentHintObject, record.CurrentHintIndex));
        Assert.Equal(12.5f, record.TimeUntilNextHint, 4);

        // The record refers to owners by name, so the second level needs an object called Three
        // for the saved hint to be found.
        var reloaded = NodeLevel.Load(sw, newGame: false, more: b => b.Add<Level.TapItem>(b.Object("Three"), item =>
        {
            item.HintPriority = 1;
            item.Hints.AddRange(["HINT_1", "HINT_2"]);
            item.PuzzleState = PuzzleItemBase.PuzzleStates.Active;
        }));
        var hints = reloaded.Level.Hints;

        Assert.Equal(["Dial", "Three"], hints.AvailableHintItems.Select(h => h.Owner.Name));
        Assert.Equal(("Three", 0), (hints.CurrentHintItem!.Owner.Name, hints.CurrentHintIndex));
        // Loaded in the level's first frame; that frame's step of the timer and the next one's have run since.
        Assert.Equal(record.TimeUntilNextHint - 2 * level.Tw.Time.FrameLength, hints.TimeUntilNextHint, 4);
        QuietPoint.Check(level.Tw);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_saved_timer_that_is_no_number_is_reported_and_the_step_waits_its_full_time_again_through_the_slot_file(float damaged)
    {
        level.Tw.StepSeconds(20f);
        sw.SaveAndWait(0);
        // The damage is done to the finished file, so the bad number reaches the manager only by
        // loading.
        sw.DamageSlotFile(0, data => data.Components.OfType<HintManager.HintManagerSaveData>().Single().TimeUntilNextHint = damaged);

        var reloaded = NodeLevel.Load(sw, newGame: false);
        var hints = reloaded.Level.Hints;

        Assert.Equal(["HintManager on 'Hints' has a saved TimeUntilNextHint that is no number: the timer starts again from its full time."], sw.Tw.Errors);
        Assert.Same(reloaded.Level.Dial, hints.CurrentHintItem!.Owner);
        // The 20 seconds before the save were too short to unlock a step, so -1 is the saved
        // index.
        Assert.Equal(-1, hints.CurrentHintIndex);
        // Loaded in the level's first frame; that frame's step of the timer and the next one's have run since.
        Assert.Equal(60f - 2 * level.Tw.Time.FrameLength, hints.TimeUntilNextHint, 4);
        var loadedAt = level.Tw.Time.TimeAsDouble;
        // A NaN timer never compares as run out and an infinite one never shrinks, so waiting for
        // the step shows that the value was really replaced.
        Assert.True(level.Tw.RunUntil(() => hints.CurrentHintIndex == 0, 100f), "no step came due");
        Assert.InRange(level.Tw.Time.TimeAsDouble - loadedAt, 59.9, 60.04);
    }

    [Fact]
    public void A_saved_current_hint_whose_owner_is_gone_is_chosen_again_with_a_fresh_timer()
    {
        // No object is called Gone, so the index 0 and the 3 seconds saved for it have no owner to
        // go with.
        var record = new HintManager.HintManagerSaveData { HintObjectNames = ["Gone", "Dial"], CurrentHintObject = "Gone", CurrentHintIndex = 0, TimeUntilNextHint = 3f };
        Hints.LoadData(record, 1);
        // Loading leaves no hint current; the choice among the remaining offers is made in the
        // next frame.
        Assert.Null(Hints.CurrentHintItem);
        Assert.Equal(-1, Hints.CurrentHintIndex);

        level.Tw.Step();
        Assert.Same(level.Level.Dial, Hints.CurrentHintItem!.Owner);
        Assert.InRange(Hints.TimeUntilNextHint, 59.9f, 60f);
    }

    [Fact]
    public void Offers_made_after_withdrawals_and_a_load_carry_only_their_own_owners_hints_speed_and_priority()
    {
        var slow = Owner("Slow", priority: 3, speed: HintManager.eHintSpeed.Slow, hints: ["HINT_S1", "HINT_S2"]);
        slow.SetState(PuzzleItemBase.PuzzleStates.Active);
        Hints.LoadData(new HintManager.HintManagerSaveData { HintObjectNames = ["Slow", "Dial"], CurrentHintObject = "Slow", TimeUntilNextHint = 5f }, 1);
        Assert.Equal(["Slow", "Dial"], Hints.AvailableHintItems.Select(h => h.Owner.Name));
        // Withdrawing both loaded offers empties the list, so the three made next are the only
        // ones compared.
        slow.SetState(PuzzleItemBase.PuzzleStates.Inactive);
        level.Level.Dial.SetState(PuzzleItemBase.PuzzleStates.Inactive);

        var made = new List<(Level.TapItem Item, int Priority, HintManager.eHintSpeed Speed, string[] Hints)>();
        for (var i = 0; i < 3; i++)
        {
            // Gives each item a different speed, with priorities 10, 9 and 8, so a value mixed up
            // between offers would show.
            var speed = (HintManager.eHintSpeed)i;
            var item = Owner("Next" + i, priority: 10 - i, speed: speed, hints: ["HINT_N" + i]);
            item.SetState(PuzzleItemBase.PuzzleStates.Active);
            made.Add((item, 10 - i, speed, ["HINT_N" + i]));
        }

        // The last value is the number of hints. Slow had two, so any left over from it would
        // raise the count above 1.
        Assert.Equal(made.Select(m => (m.Item.Name, m.Priority, m.Speed, m.Hints[0], 1)),
            Hints.AvailableHintItems.Select(h => (h.Owner.Name, h.Priority, h.Speed, h.Hints[0], h.Hints.Count)));
        Assert.Same(made[0].Item, Hints.CurrentHintItem!.Owner);
        // Next0 leads with priority 10 and speed 0. Frames ran inside Owner after it was offered,
        // yet its full time is expected, so later offers of lower priority start the timer again
        // too.
        Assert.Equal(Hints.HintTimes[0], Hints.TimeUntilNextHint, 3);
    }

    [Fact]
    public void The_debug_page_accelerates_the_timers_lists_the_offers_and_goes_with_the_manager()
    {
        var page = DebugMenuPage.RootPage!.FindPage("Utils")!.FindPage("Hints")!;
        Assert.Equal(["Accelerate Hints", "List Active Hints", "Show available hints"], page.Widgets.Select(w => w.Name));
        // The buttons are used by position below, which the check of the widget names just above
        // makes certain.
        var buttons = page.Widgets.Cast<DebugMenuCallbackButton>().ToList();

        Assert.Equal(DebugMenuWidget.WidgetAction.None, buttons[0].OnButtonPressed!(buttons[0]));
        // The button changes the running timer as well as the times used for later waits.
        Assert.Equal((1f, 1f), (Hints.HintTimes[2], Hints.TimeUntilNextHint));
        buttons[1].OnButtonPressed!(buttons[1]);
        // Earlier log lines are skipped up to the heading, so only the list that follows it
        // counts.
        Assert.Equal(["Current hints:", "Dial"], level.Tw.LogLines.SkipWhile(l => l != "Current hints:").Take(2));
        Assert.Equal(DebugMenuWidget.WidgetAction.CloseDebugMenu, buttons[2].OnButtonPressed!(buttons[2]));
        Assert.True(HintManager.ShowingAvailableHints);

        // The page is looked up after a frame has run, once the destroyed manager has taken it
        // away. The Utils page above it must still be there.
        level.Tw.World.Destroy(Hints.SceneObject);
        level.Tw.Step();
        Assert.Null(DebugMenuPage.RootPage.FindPage("Utils")!.FindPage("Hints"));
    }
}
