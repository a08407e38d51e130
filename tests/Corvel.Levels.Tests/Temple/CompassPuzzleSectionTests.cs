/*
 * Plays the compass section from the chest opener to the skull. Begun forces the item states that
 * earlier sections would leave and starts the section directly; TakeTheOpener then puts the opener
 * in hand. The first test places it in the chest and follows the route to the end, with a reload
 * between lock and ring; the second uses the outer place and tries the lock before the piece is
 * held. Puzzle state and visibility are checked separately, because a placed item's spot can be
 * Hidden as a puzzle item and still be shown.
 */
using Corvel.Engine;
using Corvel.Game;
using Corvel.Levels.Temple;
using Corvel.Testing;

namespace Corvel.Levels.Tests.Temple;

/// <summary>The chest opener and its compartment, the compass piece, the new box's compass lock and ring, and the skull.</summary>
public sealed class CompassPuzzleSectionTests : TempleTest
{
    private const string Opener = "TMP_Chest_Opener_Hidden";
    private const string OpenerPlace = "TMP_Chest_Opener_Placed";
    /// <summary>
    /// The alternative to OpenerPlace: the opener fits either, and filling one sets both to Hidden.
    /// </summary>
    private const string ChestPlace = "TMP_Chest_Opener_Placed001";
    /// <summary>
    /// Wakes when the opener is placed in either spot and is solved by shutting the lid.
    /// </summary>
    private const string Socket = "TMP_Chest_Compartment_Socket_Hidden";
    private const string Lid = "TMP_Chest_Lid";
    private const string Piece = "TMP_NewBox_Lock_KEY_Hidden";
    private const string LockPlace = "TMP_NewBox_Lock02";
    private const string CompassLock = "NewBoxLock";
    private const string Ring = "TMP_NewBox_Lock_InnerRngTurnable";
    private const string Skull = "TMP_Skull_Hidden";

    /// <summary>
    /// Compared as a sequence at the end of the long test, so the entries must stay in the order in
    /// which play reaches them.
    /// </summary>
    private static readonly string[] Order =
    [
        Temple_CompassPuzzle.PlaceOpenerCheckpoint, Temple_CompassPuzzle.UseOpenerCheckpoint, Temple_CompassPuzzle.PlacePieceCheckpoint,
        Temple_CompassPuzzle.UnlockedCheckpoint, Temple_CompassPuzzle.CompleteCheckpoint, Temple_CompassPuzzle.PickUpSkullCheckpoint,
    ];

    /// <summary>
    /// Out of the sarcophagus with the chest lid lifted and the opener's place in the chest awake, as the hammer's
    /// section leaves them, the opener out of the sandbag as its hit leaves it, and the section begun by the fire run's end.
    /// </summary>
    private TempleRun Begun()
    {
        var run = Start();
        Tw.Step("escape", run.Escape);
        Tw.Step("lift the lid", () =>
        {
            // The lid has to be Active before the arc below can solve it, and the chest's place is
            // woken here because no earlier section has run.
            run.Item(Lid).SetState(PuzzleItemBase.PuzzleStates.Active);
            run.Item(ChestPlace).SetState(PuzzleItemBase.PuzzleStates.Active);
            run.Focus("ChestFace");
            // A turn of 95 lifts the lid; the long test later shuts it with -95 and lifts it again
            // with 95.
            run.Arc(Lid, 95f);
            Tw.Step(5);
            Assert.True(run.Item(Lid).IsSolved());
        });
        run.Item(Opener).SetState(PuzzleItemBase.PuzzleStates.Active);
        // Called by hand since the fire run is not played; the items above are prepared first, so
        // the section begins on the state it expects.
        run.Root.CompassPuzzle.Begin();
        run.WaitForSave();
        return run;
    }

    /// <summary>
    /// Needs the opener already Active, as Begun leaves it, and changes the focus to the ground, so
    /// callers must focus the chest afterwards.
    /// </summary>
    private static void TakeTheOpener(TempleRun run)
    {
        run.Focus("GroundFace");
        run.Collect(Opener);
        run.WaitForSave();
    }

    [Fact]
    public void The_opener_used_on_the_shut_chest_gives_the_compass_piece_whose_lock_and_ring_give_the_skull_which_ends_the_section()
    {
        var run = Begun();
        Tw.Step("the section's begin opened the compass's view", () => Assert.False(run.Face("CompassLockFace").Locked));
        Tw.Step("the opener taken wakes its place on the chest", () =>
        {
            TakeTheOpener(run);
            Assert.True(run.Item(OpenerPlace).IsActive());
        });
        var mark = run.Journal.Mark();
        Tw.Step("the opener placed in the chest closes both its places and wakes the compartment", () =>
        {
            run.Focus("ChestFace");
            // Marked again after the focus change, which would otherwise add its entries to the
            // exact sequence expected below.
            mark = run.Journal.Mark();
            run.Drop(Opener, ChestPlace);
            // Hint and inventory entries are filtered out, leaving the placing itself; the two
            // closings are grouped as one item of the sequence.
            run.Expect(mark, e => !e.StartsWith("hint", StringComparison.Ordinal) && !e.StartsWith("inventory", StringComparison.Ordinal),
                ChestPlace + " shown", new[] { OpenerPlace + " Hidden", ChestPlace + " Hidden" }, Socket + " Active", "ChestOpenerPickupFace unlocked",
                "checkpoint " + Temple_CompassPuzzle.PlaceOpenerCheckpoint, "save requested slot 0");
            run.WaitForSave();
        });
        Tw.Step("the lid shut works the opener: it shows in its first place, the compass piece wakes and the lid's next hint is offered", () =>
        {
            run.Arc(Lid, -95f);
            Tw.Step(3);
            Assert.True(run.Item(Socket).IsSolved());
            // Values match names by position: the opener is now seen in its first place and no
            // longer in the chest's, although it was dropped in the latter.
            Assert.Equal([true, false, true, false], new[] { OpenerPlace, ChestPlace, "TMP_Chest_Compartment_Socket_Placed", Socket }
                .Select(n => run.Get<VisibilitySaver>(n).Visible));
            Assert.True(run.Item(Piece).IsActive());
            var query = new HintManager.HintInfoQuery();
            run.Item(Lid).GetHintInfo(query);
            Assert.Equal(["HINT_TMP_CHEST_LID_AGAIN"], query.Hints);
            Assert.True(run.Item(Lid).HintAvailable);
            run.WaitForSave();
        });
        Tw.Step("the lid lifted again shows the compartment, where the piece is taken", () =>
        {
            run.Arc(Lid, 95f);
            // Lifting the lid moves the camera without a Focus call. The piece is collected only
            // once that view is current and its focus has finished; a null face simply keeps the
            // wait going.
            Tw.Until("the camera is at the compartment", () => run.Controller.CurrentFace is { Name: "ChestOpenerPickupFace", FocusHasFinished: true }, 5f);
            run.Collect(Piece);
            Assert.True(run.Item(LockPlace).IsActive());
            run.WaitForSave();
        });
        Tw.Step("the piece placed plays into the lock, which wakes the lock rotor", () =>
        {
            run.Focus("CompassLockFace");
            mark = run.Journal.Mark();
            run.Drop(Piece, LockPlace);
            // The placing animation holds one input block, which must be released by the time the
            // rotor wakes, or the player could not turn it.
            Assert.Equal(1, run.Controller.InputBlockCount);
            Tw.Until("the lock rotor wakes", () => run.Item(CompassLock).IsActive(), 5f);
            Assert.Equal(0, run.Controller.InputBlockCount);
            Assert.Equal(PuzzleItemBase.PuzzleStates.Hidden, run.Item(LockPlace).PuzzleState);
            Assert.Equal([false, false, false, true], new[] { LockPlace, "TMP_NewBox_Lock01", "TMP_NewBox_Lock03", "TMP_NewBox_Lock_Socket_fixed" }
                .Select(n => run.Get<VisibilitySaver>(n).Visible));
            Assert.Contains("checkpoint " + Temple_CompassPuzzle.PlacePieceCheckpoint, run.Journal.Since(mark));
            run.WaitForSave();
        });
        Tw.Step("the rotor turned to its stop unlocks the lock: the ring shows, and once its latch is off it wakes behind the blocker", () =>
        {
            run.Arc(CompassLock, 95f);
            // Waits for both conditions, since an active ring alone would not show that the
            // cutscene has given input back.
            Tw.Until("the ring wakes", () => run.Item(Ring).IsActive() && run.Controller.InputBlockCount == 0, 5f);
            Assert.Equal(PuzzleItemBase.PuzzleStates.Hidden, run.Item(CompassLock).PuzzleState);
            Assert.True(run.Get<BlockPuzzleCollision>("CompassPuzzleTouchBlocker").ShouldBlockPuzzleItems);
            // Read by position: the fourth value, true, is the ring, and the fifth, false, is the
            // fixed socket that was visible after the previous step.
            Assert.Equal([false, false, true, true, false, true, false],
                new[] { "TMP_NewBox_Lock_InnerRng_Rotatable", "TMP_NewBox_Lock_InnerRngFixedpins", "TMP_NewBox_Lock01", Ring, "TMP_NewBox_Lock_Socket_fixed",
                    "TMP_goggle_dial_decal_complete_turnable", "TMP_goggle_dial_decal_complete1" }.Select(n => run.Get<VisibilitySaver>(n).Visible));
            run.WaitForSave();
        });
        Tw.Step("a reload keeps the lock open and the ring awake and shown, the latch where the scene puts it", () =>
        {
            run.Reload();
            Assert.Equal((PuzzleItemBase.PuzzleStates.Hidden, PuzzleItemBase.PuzzleStates.Active), (run.Item(CompassLock).PuzzleState, run.Item(Ring).PuzzleState));
            Assert.True(run.Get<VisibilitySaver>(Ring).Visible);
            // Unlike the lock and ring states, the latch's position is not carried over: its local
            // y is 0.1 again, compared to four decimals.
            Assert.Equal(0.1f, run.Object("Latch").Transform.LocalPosition.y, 4);
            Assert.True(run.Get<BlockPuzzleCollision>("CompassPuzzleTouchBlocker").ShouldBlockPuzzleItems);
        });
        Tw.Step("the ring turned to its mark with the eyepiece on: the eyepiece comes off and the closing cutscene ends on the skull", () =>
        {
            // Put on first so that the check after the cutscene can show they were taken off.
            Goggles.Instance!.Activate();
            run.Focus("CompassLockFace");
            mark = run.Journal.Mark();
            run.Arc(Ring, 90f);
            Tw.Until("the skull wakes", () => run.Item(Skull).IsActive() && run.Controller.InputBlockCount == 0, 10f);
            Assert.False(Goggles.Instance!.IsActive);
            Assert.Equal("SkullFace", run.Controller.CurrentFace!.Name);
            Assert.False(run.Face("SkullFace").Locked);
            var since = run.Journal.Since(mark).ToList();
            // The skull's view must open before the skull wakes.
            Assert.True(since.IndexOf("SkullFace unlocked") < since.IndexOf(Skull + " Active"));
            Assert.Contains("checkpoint " + Temple_CompassPuzzle.CompleteCheckpoint, since);
            run.WaitForSave();
        });
        Tw.Step("the skull taken offers its place's hint and ends the section, which begins the skull's", () =>
        {
            var ended = 0;
            // Subscribed just before the skull is taken, so the count covers this pickup alone.
            run.Root.CompassPuzzle.End += (_, _) => ended++;
            run.Collect(Skull);
            Assert.Equal(1, ended);
            Assert.True(run.Item("TMP_Skull_Placed").HintAvailable);
            // An unlocked view is the sign that the skull's section has begun. The face is looked
            // up by this exact spelling.
            Assert.False(run.Face("RotWallSkulllFace").Locked);
            // Slot entries starting with '#' are dropped before the comparison; what remains must
            // equal Order exactly.
            Assert.Equal(Order, run.Kit.SlotCheckpoints(Order).Where(c => !c.StartsWith('#')));
        });
        run.AssertQuiet();
    }

    [Fact]
    public void Placed_in_its_first_place_the_opener_closes_the_other_and_the_lock_takes_nothing_before_the_piece_is_taken()
    {
        var run = Begun();
        TakeTheOpener(run);
        Tw.Step("the opener placed on the chest's outside", () =>
        {
            run.Focus("ChestFace");
            run.Drop(Opener, OpenerPlace);
            // Filling the outer place closes the chest's as well, so the opener cannot be asked
            // for twice.
            Assert.Equal((PuzzleItemBase.PuzzleStates.Hidden, PuzzleItemBase.PuzzleStates.Hidden), (run.Item(OpenerPlace).PuzzleState, run.Item(ChestPlace).PuzzleState));
            Assert.True(run.Get<VisibilitySaver>(OpenerPlace).Visible);
            Assert.True(run.Item(Socket).IsActive());
            run.WaitForSave();
        });
        Tw.Step("the lock, touched twice before the piece is in hand, asks for it each time; the bar dropped there is ignored", () =>
        {
            run.Focus("CompassLockFace");
            // Two rounds, each dismissed, show that the request for the piece is repeated and not
            // given only once.
            for (var i = 0; i < 2; i++)
            {
                run.Click(LockPlace);
                Assert.Equal(Temple_CompassPuzzle.LockedMessage, run.Message);
                run.DismissMessage();
            }
            run.Give("TMP_Crossbow_Bar_Extra_Hidden");
            var mark = run.Journal.Mark();
            run.Drop("TMP_Crossbow_Bar_Extra_Hidden", LockPlace);
            Assert.True(run.Holds("TMP_Crossbow_Bar_Extra_Hidden"));
            // Inventory entries are allowed because handling the bar may journal them; any other
            // entry would mean the lock had reacted.
            Assert.DoesNotContain(run.Journal.Since(mark), e => !e.StartsWith("inventory", StringComparison.Ordinal));
        });
        run.AssertQuiet();
    }
}
