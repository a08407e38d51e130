/*
 * Covers the way to a usable crossbow: the string from the chest, the trigger from the old box,
 * the assembly, and then the bolt. Each test starts from Escaped; the assembly tests are simply
 * given the three pieces, while the bolt test builds the crossbow through the run's own helper.
 * The bar must be in place before the string, whereas the trigger may come at any time, and the
 * later of trigger and string starts a tour that opens the crossbow for use. Piece and Own turn
 * the words in the test rows into item and receiver names.
 */
using Corvel.Engine;
using Corvel.Game;
using Corvel.Testing;

namespace Corvel.Levels.Tests.Temple;

/// <summary>The first crossbow section: the chest's strand, the old box's strand, the crossbow's assembly in its allowed orders, and the bolt.</summary>
public sealed class FirstCrossbowSectionTests : TempleTest
{
    private const string Bar = "TMP_Crossbow_Bar_Extra_Hidden";
    private const string Trigger = "TMP_Crossbow_Trigger_Hidden";
    /// <summary>
    /// Inside this class String means this item's name and not the system type, so the code writes
    /// the type as lower-case string.
    /// </summary>
    private const string String = "TMP_Crossbow_String_Hidden";
    private const string BarReceiver = "TMP_Crossbow_Bar_Extra_Placed";
    private const string TriggerReceiver = "TMP_Crossbow_Trigger_Placed";
    private const string StringReceiver = "TMP_Crossbow_String_Placed";
    /// <summary>
    /// A receiver that takes the pieces without asking which is which, beside the three that belong
    /// to one piece each. Once the crossbow is whole it is hidden.
    /// </summary>
    private const string Shared = "CrossbowPlacePieceReceiver";

    private TempleRun Escaped()
    {
        var run = Start();
        Tw.Step("escape", run.Escape);
        return run;
    }

    [Fact]
    public void The_chest_gives_the_string_the_drawer_turned_then_the_handle_pulled_each_step_saved()
    {
        var run = Escaped();
        var mark = run.Journal.Mark();
        Tw.Step("the first look at the ground offers the drawer's hint, once", () =>
        {
            run.Focus("GroundFace");
            // Looking away and back makes the last focus a second look. The single save request
            // below shows that only the first one counted.
            run.Focus("RoomFace");
            run.Focus("GroundFace");
            Assert.True(run.Crossbow.LookedAtChest);
            Assert.True(run.Item("TMP_Chest_Handle_Rotate").HintAvailable);
            Assert.Single(run.Journal.Since(mark), e => e == "save requested slot 0");
            run.WaitForSave();
        });
        mark = run.Journal.Mark();
        Tw.Step("the drawer turned a quarter swaps for the handle, which slides out holding input and then wakes", () =>
        {
            run.Focus("ChestHandleFace");
            run.Turn("TMP_Chest_Handle_Rotate", 90f);
            // The quarter turn may be needed in either direction. If +90 did not solve it, turning
            // by -180 from there ends at -90, the quarter turn the other way.
            if (!run.Item("TMP_Chest_Handle_Rotate").IsSolved()) run.Turn("TMP_Chest_Handle_Rotate", -180f);
            Tw.Until("the handle wakes", () => run.Item("TMP_Chest_Handle").IsActive(), 3f);
            // Entries from the turning itself are skipped up to the swap, and hints are left out.
            // Input is held exactly while the handle slides, and the handle wakes only after
            // "block 0", so it can't be pulled early.
            Assert.Equal(
                ["TMP_Chest_Handle_Rotate hidden", "TMP_Chest_Handle shown", "block 1", "TMP_Chest_Handle plays TEMPLE_ChestDrawOpen",
                 "TMP_Chest_Handle still", "block 0", "TMP_Chest_Handle Active", "checkpoint TMP_RotateChestDrawer", "save requested slot 0"],
                run.Journal.Since(mark).SkipWhile(e => e != "TMP_Chest_Handle_Rotate hidden").Where(e => !e.StartsWith("hint", StringComparison.Ordinal)));
            run.WaitForSave();
        });
        Tw.Step("the handle pulled down gives the string, and the string taken offers its receiver's hint", () =>
        {
            var handle = run.Get<PuzzleItemSlider>("TMP_Chest_Handle");
            // Drags to 1.3, beyond the end of the slide, so the handle reaches its stop; the ten
            // frames after it let it settle before it is read.
            run.Drag(run.Along("TMP_Chest_Handle", 0f), run.Along("TMP_Chest_Handle", 1.3f));
            Tw.Step(10);
            // The failure text carries the handle's position, state and view, to tell a drag that
            // fell short from one made on the wrong face.
            Assert.True(handle.IsSolved(), $"handle at {handle.GetRelativePosition()} {handle.PuzzleState} face {run.Controller.CurrentFace?.Name}");
            Assert.True(run.Item(String).IsActive());
            run.Collect(String);
            Assert.True(run.Holds(String));
            Assert.True(run.Item(StringReceiver).HintAvailable);
            Assert.Equal(["TMP_RotateChestDrawer", "TMP_PullChestHandle", "TMP_PickUpString"],
                run.Checkpoints("TMP_RotateChestDrawer", "TMP_PullChestHandle", "TMP_PickUpString"));
            run.WaitForSave();
        });
        run.AssertQuiet();
    }

    [Fact]
    public void The_old_box_takes_only_its_peg_whose_symbol_puzzle_reveals_the_trigger_after_its_cutscene()
    {
        var run = Escaped();
        Tw.Step("the first look at the old box offers the peg's hint; the peg taken moves it to the socket", () =>
        {
            run.Focus("OldBoxFace");
            Assert.True(run.Crossbow.LookedAtOldBox);
            Assert.True(run.Item("TMP_OldBox_Peg_Hidden").HintAvailable);
            run.Collect("TMP_OldBox_Peg_Hidden");
            // The hint moves with the player's progress: taking the peg withdraws it from the old
            // box's view and puts it on the socket.
            Assert.False(run.Face("OldBoxFace").HintAvailable);
            Assert.True(run.Item("TMP_OldBox_Peg_Socket").HintAvailable);
            run.WaitForSave();
        });
        var mark = run.Journal.Mark();
        Tw.Step("the bar dropped on the socket changes nothing and stays in hand", () =>
        {
            // The bar is already in hand after the escape, so it can serve as the wrong piece here
            // without being given.
            run.Drop(Bar, "TMP_OldBox_Peg_Socket");
            Assert.True(run.Holds(Bar));
            Assert.DoesNotContain(run.Journal.Since(mark), e => e.Contains("Peg", StringComparison.Ordinal) || e.StartsWith("checkpoint", StringComparison.Ordinal));
        });
        mark = run.Journal.Mark();
        Tw.Step("the peg dropped on the socket is placed and wakes the symbol puzzle", () =>
        {
            run.Drop("TMP_OldBox_Peg_Hidden", "TMP_OldBox_Peg_Socket");
            Assert.False(run.Holds("TMP_OldBox_Peg_Hidden"));
            // The whole sequence is compared in order: the placed peg is shown before the socket
            // is hidden, and it wakes before the checkpoint and the save that follow.
            run.Expect(mark, "TMP_OldBox_Peg_Placed shown", "TMP_OldBox_Peg_Socket Hidden", "hint TMP_Crossbow_Bar_Extra_Placed", "TMP_OldBox_Peg_Placed Active",
                "checkpoint TMP_PlacePeg", "save requested slot 0");
            run.WaitForSave();
        });
        mark = run.Journal.Mark();
        Tw.Step("the puzzle solved plays its cutscene to the trigger's view; then the trigger wakes and the puzzle is put away", () =>
        {
            // The tiles' and the peg's gestures are the symbol puzzle's own; here it reports solved as they would make it.
            run.Item("TMP_OldBox_Peg_Placed").ItemSolved();
            Tw.Until("the cutscene has ended", () => run.Item(Trigger).IsActive(), 20f);
            Assert.Equal("CrossbowTriggerFace", run.Controller.CurrentFace!.Name);
            Assert.False(run.Face("CrossbowTriggerFace").Locked);
            Assert.True(run.Face("SliderPuzzleFace").Locked);
            Assert.Equal(PuzzleItemBase.PuzzleStates.Hidden, run.Item("TMP_OldBox_Peg_Placed").PuzzleState);
            // A few frames more, because the three symbol tiles may be put away slightly later
            // than the trigger wakes.
            Tw.Step(3);
            Assert.All(new[] { "TMP_OldBox_Symb_01", "TMP_OldBox_Symb_02", "TMP_OldBox_Symb_03" },
                n => Assert.Equal(PuzzleItemBase.PuzzleStates.Hidden, run.Item(n).PuzzleState));
            var since = run.Journal.Since(mark);
            // The trigger's view is unlocked only after the camera has reached it. A missing
            // unlock gives -1 and fails the comparison.
            Assert.True(since.ToList().IndexOf("CrossbowTriggerFace unlocked") > since.ToList().IndexOf("focus CrossbowTriggerFace"));
            Assert.Contains("checkpoint TMP_SolveSymbolPuzzle", since);
            run.WaitForSave();
        });
        Tw.Step("the trigger taken offers its receiver's hint", () =>
        {
            run.Tw.Step();
            run.Collect(Trigger);
            Assert.True(run.Item(TriggerReceiver).HintAvailable);
            Assert.Equal(["TMP_PlacePeg", "TMP_SolveSymbolPuzzle", "TMP_PickUpTrigger"], run.Checkpoints("TMP_PlacePeg", "TMP_SolveSymbolPuzzle", "TMP_PickUpTrigger"));
            run.WaitForSave();
        });
        run.AssertQuiet();
    }

    /// <summary>Each row: the pieces in the order they are dropped, each on the receiver named after it ("own" or "shared").</summary>
    [Theory]
    [InlineData("bar own, trigger own, string own", "TMP_PlaceCrossbowString")]
    [InlineData("trigger own, bar own, string own", "TMP_PlaceCrossbowString")]
    [InlineData("bar own, string own, trigger own", "TMP_PlaceCrossbowTrigger")]
    [InlineData("bar shared, string shared, trigger shared", "TMP_PlaceCrossbowTrigger")]
    [InlineData("trigger shared, bar shared, string own", "TMP_PlaceCrossbowString")]
    public void The_crossbow_is_put_together_in_any_allowed_order_the_second_of_trigger_and_string_starting_its_tour(string order, string last)
    {
        var run = Escaped();
        run.Give(Bar, Trigger, String);
        run.Focus("CrossbowFace");
        // "bar own, trigger own, string own" becomes the pairs (bar, own), (trigger, own) and
        // (string, own). In each row the bar comes before the string, as the rule demands, while
        // the trigger's place varies.
        var drops = order.Split(", ").Select(d => d.Split(' ')).ToList();
        foreach (var (piece, onto) in drops.Take(2).Select(d => (d[0], d[1])))
        {
            run.Drop(Piece(piece), onto == "own" ? Own(piece) : Shared);
            Assert.False(run.Holds(Piece(piece)), piece + " was taken");
        }
        // After two pieces at most one of trigger and string is in place, so the tour must not
        // have begun and input is still free.
        Assert.False(run.Crossbow.String_placed && run.Crossbow.Trigger_placed);
        Assert.Equal(0, run.Controller.InputBlockCount);
        run.WaitForSave();

        var mark = run.Journal.Mark();
        Tw.Step("the last piece placed starts the tour after its own checkpoint", () =>
        {
            var (piece, onto) = (drops[2][0], drops[2][1]);
            run.Drop(Piece(piece), onto == "own" ? Own(piece) : Shared);
            // Input is held directly after the drop, before the wait lets the tour run.
            Assert.Equal(1, run.Controller.InputBlockCount);
            Tw.Until("the tour ends", () => run.Checkpoints("TMP_CrossbowPutTogether").Any(), 20f);
        });
        Tw.Step("the tour: the trigger, the sight, the drawer, the crossbow; then the crossbow opens for use", () =>
        {
            // Keeps views, checkpoints and animations only. The last piece's checkpoint has to
            // precede the tour, and the tour's own checkpoint has to close it.
            var since = run.Journal.Since(mark).Where(e => e.StartsWith("focus", StringComparison.Ordinal) || e.StartsWith("checkpoint", StringComparison.Ordinal)
                || e.Contains(" plays ", StringComparison.Ordinal));
            Assert.Equal(["checkpoint " + last, "focus CrossbowShowTriggerFace", "TMP_Crossbow_Trigger_Sight plays TEMPLE_CrossbowSightReveal",
                "focus CrossbowShowDrawerFace", "TMP_Crossbow_Plinth_Drawer plays TEMPLE_CrossbowBoltDrawOpen", "focus CrossbowFace",
                "checkpoint TMP_CrossbowPutTogether"], since);
            AssertPutTogether(run);
            Assert.True(run.Get<VisibilitySaver>("TMP_Crossbow_Base002").Visible);
            // Each piece's own receiver counts as solved even when the piece was dropped on the
            // shared one, as in the fourth row.
            Assert.True(new[] { BarReceiver, TriggerReceiver, StringReceiver }.All(r => run.Item(r).IsSolved()));
            run.WaitForSave();
        });
        run.AssertQuiet();
    }

    /// <summary>
    /// The state the tour leaves behind: both views for using the crossbow unlocked, the four items
    /// that shooting needs awake, and the trigger's and the shared receiver hidden, so that they
    /// take no more drops.
    /// </summary>
    internal static void AssertPutTogether(TempleRun run)
    {
        Assert.False(run.Face("CrossbowAimFace").Locked);
        Assert.False(run.Face("CrossbowPlaceBoltFace").Locked);
        Assert.All(new[] { "TMP_Crossbow_Bolt_Placed", "TMP_Crossbow_Trigger_Trigger", "TMP_Crossbow_Plinth_Drawer", "EyeTarget" },
            n => Assert.True(run.Item(n).IsActive(), n + " is Active"));
        Assert.All(new[] { TriggerReceiver, Shared }, n => Assert.Equal(PuzzleItemBase.PuzzleStates.Hidden, run.Item(n).PuzzleState));
    }

    /// <summary>
    /// The message depends on the receiver as well as the piece. The trigger on the string's
    /// receiver gets it, but on the shared one the trigger is accepted, as it needs no bar. The bar
    /// on the shared receiver is placed first, so when it is then tried as a string the bar is
    /// already there and no message comes.
    /// </summary>
    [Theory]
    [InlineData("the string on its own receiver before the bar", String, StringReceiver, true, false)]
    [InlineData("the trigger on the string's receiver before the bar", Trigger, StringReceiver, true, false)]
    [InlineData("the string on the shared receiver before the bar", String, Shared, true, false)]
    [InlineData("the trigger on the shared receiver before the bar", Trigger, Shared, false, true)]
    [InlineData("the bar on the shared receiver, which then tries it as a string too", Bar, Shared, false, true)]
    public void A_piece_dropped_before_the_bar_is_in_place_gets_the_message_only_where_it_could_be_the_string(
        string what, string piece, string onto, bool message, bool accepted)
    {
        var run = Escaped();
        run.Give(Bar, Trigger, String);
        run.Focus("CrossbowFace");
        run.Drop(piece, onto);
        // In the rows without a message null is compared with null, so a message of any kind fails
        // them too.
        Assert.True((message ? "PLACE_CROSSBOW_STRING_BEFORE_BAR" : null) == run.Message, what);
        Assert.Equal(!accepted, run.Holds(piece));
        // Only the row that places the bar may wake the string's receiver; in the others it must
        // stay asleep.
        Assert.Equal(piece == Bar, run.Item(StringReceiver).IsActive());
        Assert.False(run.Crossbow.String_placed);
        if (message) run.DismissMessage();
        run.WaitForSave();
        run.AssertQuiet();
    }

    [Fact]
    public void The_bolt_from_the_drawer_loads_onto_the_string_and_the_latch_moves_the_hint_on_while_the_aim_view_lets_touches_past_the_sight()
    {
        var run = Escaped();
        run.BuildTheCrossbow();
        Tw.Step("the drawer opened gives the bolt", () =>
        {
            run.Click("TMP_Crossbow_Plinth_Drawer");
            Assert.True(run.Item("TMP_Crossbow_Bolt_Hidden").IsActive());
            run.WaitForSave();
        });
        Tw.Step("the bolt taken leaves the drawer out of bolts", () =>
        {
            run.Collect("TMP_Crossbow_Bolt_Hidden");
            // Inactive means that the drawer has no bolt to give, while the item itself is not
            // hidden.
            Assert.Equal(PuzzleItemBase.PuzzleStates.Inactive, run.Item("TMP_Crossbow_Bolt_Hidden").PuzzleState);
            run.WaitForSave();
        });
        var mark = run.Journal.Mark();
        Tw.Step("the bolt dropped on the string is loaded, the string wakes with its hint, and one save is asked for twice", () =>
        {
            run.Focus("CrossbowPlaceBoltFace");
            // Retaken after the focus, because the sequence below is compared without a filter and
            // a focus entry would break it.
            mark = run.Journal.Mark();
            // Counted before the drop, so that after the wait the difference is the number of
            // saves actually made, which must be one.
            var saves = Saves();
            run.Drop("TMP_Crossbow_Bolt_Hidden", "TMP_Crossbow_Bolt_Placed");
            run.Expect(mark, "TMP_Crossbow_Bolt_Placed shown", "TMP_Crossbow_Bolt_Hidden unsolved", "save requested slot 0",
                "TMP_Crossbow_Bolt_Placed Hidden", "TMP_Crossbow_String_Hook Active", "hint TMP_Crossbow_String_Hook");
            run.WaitForSave();
            Assert.Equal(saves + 1, Saves());
        });
        Tw.Step("on the aim view the sight lets touches through; the string drawn until the latch catches moves the hint to the base", () =>
        {
            run.Focus("CrossbowAimFace");
            // The sight blocks touches depending on the view. On the aim view it must not, or the
            // string behind it could not be drawn; back on the crossbow's view it blocks again.
            Assert.False(run.Get<BlockPuzzleCollision>("TMP_Crossbow_Trigger_Sight").ShouldBlockPuzzleItems);
            run.DrawAndLatch();
            Assert.True(run.Get<PuzzleItemCrossbowBoltAttachPoint>("TMP_Crossbow_String_Hook").IsLatchEngaged);
            Assert.False(run.Item("TMP_Crossbow_String_Hook").HintAvailable);
            // The latch passes the hint from the string to the base, so the next thing to do is
            // turning the crossbow.
            Assert.True(run.Item("TMP_Crossbow_Base").HintAvailable);
            run.Focus("CrossbowFace");
            Assert.True(run.Get<BlockPuzzleCollision>("TMP_Crossbow_Trigger_Sight").ShouldBlockPuzzleItems);
            run.WaitForSave();
        });
        run.AssertQuiet();
    }

    /// <summary>
    /// Counts the saves written to the log since the world began, unlike the journal's entries,
    /// which are requests. Only a difference between two calls says anything about a single step.
    /// </summary>
    private int Saves() => Tw.LogLines.Count(l => l.StartsWith("Saving game at ", StringComparison.Ordinal));

    /// <summary>
    /// Any word other than "bar" or "trigger" means the string, so a new piece in the test rows
    /// needs a case both here and in Own.
    /// </summary>
    private static string Piece(string name) => name switch { "bar" => Bar, "trigger" => Trigger, _ => String };

    private static string Own(string name) => name switch { "bar" => BarReceiver, "trigger" => TriggerReceiver, _ => StringReceiver };
}
