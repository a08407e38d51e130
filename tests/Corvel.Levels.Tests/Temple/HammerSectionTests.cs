/*
 * Plays the temple's chest and hammer puzzle from the chest key to the mirror's shard and checks
 * items, views, checkpoints and saves along the way. Both tests start from Begun, which brings a
 * fresh run to the point where the section takes over. The first then walks the whole chain in one
 * run, each step relying on the state the step before it left. The second stays with the lid and
 * repeats its opening. Checks on what happened take a mark in the run's journal, act, and read the
 * entries since that mark.
 */
using Corvel.Engine;
using Corvel.Game;
using Corvel.Levels.Temple;
using Corvel.Testing;

namespace Corvel.Levels.Tests.Temple;

/// <summary>The chest's lock and lid, and the rotating wall's hammer that smashes the plinth for the mirror's shard.</summary>
public sealed class HammerSectionTests : TempleTest
{
    private const string Key = "TMP_Chest_Key_1_Hidden";
    /// <summary>
    /// The place the key is dropped on. Its visibility and its puzzle state are separate: once the
    /// key is in, it is shown while its state goes to Hidden.
    /// </summary>
    private const string KeyReceiver = "TMP_Chest_Key_1_Placed";
    private const string Left = "TMP_Chest_LockTurn_Left";
    private const string Right = "TMP_Chest_LockTurn_Right";
    /// <summary>
    /// The fixed lock that replaces the two turning pieces. A second object, this name followed by
    /// " 1", is shown along with it.
    /// </summary>
    private const string Lock = "TMP_Chest_LockFixed_Lid";
    private const string Lid = "TMP_Chest_Lid";
    private const string Hammer = "TMP_Chest_Hammer_hidden";
    private const string HammerReceiver = "TMP_Chest_Hammer_Placed";
    /// <summary>
    /// Carries the PuzzleItemHammer component, so the same object answers for the fitted head, the
    /// damage done and the solved state.
    /// </summary>
    private const string Crank = "TMP_RotWall_Gear_Turner";
    private const string Shard = "TMP_RotWall_Mirror_shard_Hidden";

    /// <summary>
    /// Out of the sarcophagus with the chest key in hand and the section begun, as the board game's end begins it;
    /// the wall opened as the eye shot's chain opens it (both chains are played by their own sections' tests).
    /// </summary>
    private TempleRun Begun()
    {
        // The order matters: the escape comes first, then the key and the section's begin, and
        // only then the wall's view and its crank and bar are woken by hand. The closing wait lets
        // a save started by this setup finish, so that it does not fall among the entries a test
        // reads after its own mark.
        var run = Start();
        Tw.Step("escape", run.Escape);
        run.Give(Key);
        run.Root.Hammer.Begin();
        run.Face("RotWallFace").Unlock();
        run.Item(Crank).SetState(PuzzleItemBase.PuzzleStates.Active);
        run.Item("TMP_RotWall_HammerBar").SetState(PuzzleItemBase.PuzzleStates.Active);
        run.WaitForSave();
        return run;
    }

    /// <summary>
    /// Looked up anew on each call, so it also gives the current component after a reload.
    /// </summary>
    private PuzzleItemHammer Crankshaft(TempleRun run) => run.Get<PuzzleItemHammer>(Crank);

    [Fact]
    public void The_key_opens_the_lock_the_chest_gives_the_hammer_whose_strikes_smash_the_plinth_and_the_shard_taken_ends_the_section()
    {
        var run = Begun();
        // Counts the section's end over the whole test, including across the reload further down.
        var ended = 0;
        run.Root.Hammer.End += (_, _) => ended++;
        Tw.Step("the section's begin opened the plinth's and the lock's views", () =>
            Assert.Equal((false, false), (run.Face("PlynthFace").Locked, run.Face("ChestLockFace").Locked)));
        run.Focus("ChestLockFace");
        var mark = run.Journal.Mark();
        Tw.Step("the bar dropped on the lock changes nothing", () =>
        {
            // The bar is an item the lock does not accept. The mark is taken again after the bar
            // is given, so that giving it does not count as a change; the same mark then serves
            // the key's step.
            run.Give("TMP_Crossbow_Bar_Extra_Hidden");
            mark = run.Journal.Mark();
            run.Drop("TMP_Crossbow_Bar_Extra_Hidden", KeyReceiver);
            Assert.True(run.Holds("TMP_Crossbow_Bar_Extra_Hidden"));
            Assert.Empty(run.Journal.Since(mark));
        });
        Tw.Step("the key placed wakes the lock's two pieces (the right one woke already after the escape)", () =>
        {
            run.Drop(Key, KeyReceiver);
            run.Expect(mark, KeyReceiver + " shown", KeyReceiver + " Hidden", new[] { Left + " Active", Lock + " Active" },
                "checkpoint " + Temple_Hammer.KeyCheckpoint, "save requested slot 0");
            run.WaitForSave();
        });
        mark = run.Journal.Mark();
        Tw.Step("the right piece turned up first, then the left: the lock opens, shows fixed and plays its cutscene to the chest", () =>
        {
            // Right before left shows that the lock does not depend on the left piece being turned
            // first. Each arc is 95 degrees.
            run.Arc(Right, 95f);
            run.Arc(Left, 95f);
            Tw.Until("the lid wakes", () => run.Item(Lid).IsActive(), 20f);
            Assert.Equal("ChestFace", run.Controller.CurrentFace!.Name);
            Assert.True(run.Face("ChestLockFace").Locked);
            // Read in order: both turning pieces are out of sight and both fixed lock objects are
            // in view. The next check covers the pieces' puzzle states, which a change of
            // visibility alone would not prove.
            Assert.Equal([false, false, true, true], new[] { Left, Right, Lock, Lock + " 1" }.Select(n => run.Get<VisibilitySaver>(n).Visible));
            Assert.Equal([run.Item(Left).PuzzleState, run.Item(Right).PuzzleState], [PuzzleItemBase.PuzzleStates.Hidden, PuzzleItemBase.PuzzleStates.Hidden]);
            Assert.Contains("checkpoint " + Temple_Hammer.UnlockedCheckpoint, run.Journal.Since(mark));
            run.WaitForSave();
        });
        Tw.Step("the lid lifted: the chest gives the hammer and wakes the opener's place", () =>
        {
            run.Arc(Lid, 95f);
            Tw.Step(5);
            Assert.True(run.Item(Lid).IsSolved());
            Assert.True(run.Root.Hammer.OpenedChest);
            Assert.True(run.Item(Hammer).IsActive());
            Assert.True(run.Item("TMP_Chest_Opener_Placed001").IsActive());
            // Taking the hammer is what wakes its place on the wall, so the drop in the next step
            // depends on this.
            run.Collect(Hammer);
            Assert.True(run.Item(HammerReceiver).IsActive());
            run.WaitForSave();
        });
        Tw.Step("the hammer placed on the wall fits the head and turns the camera to the plinth, its checkpoint taken on the way", () =>
        {
            run.Focus("RotWallFace");
            mark = run.Journal.Mark();
            run.Drop(Hammer, HammerReceiver);
            Assert.True(Crankshaft(run).IsHammerHeadAttached);
            // The bar standing on the wall goes to Hidden as soon as the head is fitted.
            Assert.Equal(PuzzleItemBase.PuzzleStates.Hidden, run.Item("TMP_RotWall_HammerBar").PuzzleState);
            Assert.True(run.Item(Crank).HintAvailable);
            // Checked before the wait, while the one input block is still held: the checkpoint has
            // to be there before the camera arrives. A player who leaves during the turn therefore
            // keeps the placed hammer.
            Assert.Equal([Temple_Hammer.PlaceHammerCheckpoint], run.Checkpoints(Temple_Hammer.PlaceHammerCheckpoint));
            Assert.Equal(1, run.Controller.InputBlockCount);
            Tw.Until("the camera is at the plinth", () => run.Controller.InputBlockCount == 0, 5f);
            Assert.Equal("PlynthFace", run.Controller.CurrentFace!.Name);
            run.WaitForSave();
        });
        Tw.Step("the first strike cracks the plinth and the hammer saves the slot itself; a reload keeps the head and the crack", () =>
        {
            run.StrikeWithTheHammer();
            // Damage counts strikes: 1 shows the cracked plinth, and the second strike solves the
            // crank.
            Assert.Equal(1, Crankshaft(run).DamageLevel);
            Assert.True(run.Get<VisibilitySaver>("TMP_Plynth_Cracked").Visible);
            run.WaitForSave();
            run.Reload();
            // The tuple reads the head and the damage back from the loaded slot. The three plinth
            // versions are then checked together, since just the cracked one may be visible.
            Assert.Equal((true, 1), (Crankshaft(run).IsHammerHeadAttached, Crankshaft(run).DamageLevel));
            Assert.Equal([false, true, false], new[] { "TMP_Plynth", "TMP_Plynth_Cracked", "TMP_Plynth_Broken" }.Select(n => run.Get<VisibilitySaver>(n).Visible));
            run.AssertQuiet();
        });
        mark = run.Journal.Mark();
        Tw.Step("the second strike smashes it: the shard's views open and the camera shows the shard, the chunks cleared only then", () =>
        {
            // The handler is added again because the reload leaves the run with a new section to
            // listen to. The final count of 1 also shows that the earlier handler did not fire as
            // well.
            run.Root.Hammer.End += (_, _) => ended++;
            run.StrikeWithTheHammer();
            Assert.True(run.Item(Crank).IsSolved());
            Tw.Until("the shard is shown", () => run.Checkpoints(Temple_Hammer.SmashedCheckpoint).Any(), 10f);
            Assert.Equal("MirrorShardPickupFace", run.Controller.CurrentFace!.Name);
            Assert.False(run.Face("MirrorShardFace").Locked);
            // Both events are over by the time the wait ends, so their order can only be read from
            // the journal: the camera's focus on the shard has to come before the chunks are
            // hidden, or they would vanish in plain view.
            var since = run.Journal.Since(mark).ToList();
            Assert.True(since.IndexOf("focus MirrorShardPickupFace") < since.IndexOf("TMP_Animated_Chunks hidden"));
            Assert.True(run.Item(Shard).IsActive());
            run.WaitForSave();
        });
        Tw.Step("the shard taken wakes the broken mirror and ends the section, which begins the mirror", () =>
        {
            // Locked by hand so that finding it unlocked after the shard is taken can only come
            // from the mirror section's begin.
            run.Face("MirrorFace").Lock();
            run.Collect(Shard);
            Assert.True(run.Item("TMP_RotWall_Mirror_BRK").IsActive());
            Assert.Equal(1, ended);
            Assert.False(run.Face("MirrorFace").Locked);
            // Entries beginning with '#' are dropped and the last three compared, which checks
            // that the checkpoints reached the slot in the order of play.
            Assert.Equal([Temple_Hammer.PlaceHammerCheckpoint, Temple_Hammer.SmashedCheckpoint, Temple_Hammer.ShardCheckpoint],
                run.Kit.SlotCheckpoints(Temple_Hammer.PlaceHammerCheckpoint, Temple_Hammer.SmashedCheckpoint, Temple_Hammer.ShardCheckpoint)
                    .Where(c => !c.StartsWith('#')).TakeLast(3));
        });
        run.AssertQuiet();
    }

    [Fact]
    public void The_lid_opened_again_only_withdraws_its_hint_also_after_a_reload()
    {
        var run = Begun();
        Tw.Step("open the lock and the lid", () =>
        {
            run.Focus("ChestLockFace");
            run.Drop(Key, KeyReceiver);
            run.Arc(Right, 95f);
            run.Arc(Left, 95f);
            // The lid wakes while the cutscene may still hold the input, so the wait asks for both
            // before the lid is dragged.
            Tw.Until("the lid wakes", () => run.Item(Lid).IsActive() && run.Controller.InputBlockCount == 0, 20f);
            run.Arc(Lid, 95f);
            Tw.Step(5);
            Assert.True(run.Root.Hammer.OpenedChest);
            run.WaitForSave();
        });
        // Pass 0 closes and opens the lid in the same session and then reloads; pass 1 does the
        // same on the loaded game, where OpenedChest comes from the slot.
        for (var reloaded = 0; reloaded < 2; reloaded++)
        {
            Tw.Step(reloaded == 0 ? "closed and opened again" : "after a reload, closed and opened again", () =>
            {
                run.Focus("ChestFace");
                run.Arc(Lid, -95f);
                Tw.Step(5);
                Assert.False(run.Item(Lid).IsSolved());
                // The hint is switched on by hand so that its withdrawal can be seen, and the mark
                // follows it to keep that change out of the entries read below. Opening the lid
                // again may neither save nor wake an item, as its first opening did.
                run.Item(Lid).SetHintAvailable(true);
                var mark = run.Journal.Mark();
                run.Arc(Lid, 95f);
                Tw.Step(5);
                Assert.False(run.Item(Lid).HintAvailable);
                Assert.DoesNotContain(run.Journal.Since(mark), e => e.StartsWith("save", StringComparison.Ordinal) || e.EndsWith(" Active", StringComparison.Ordinal));
            });
            if (reloaded == 0)
            {
                run.Reload();
                Assert.True(run.Root.Hammer.OpenedChest);
            }
        }
        run.AssertQuiet();
    }
}
