/*
 * Tests the lab's central table as a chain of puzzles played with the mouse, checking both the
 * state of its pieces and the exact effects each action sets off. A stage takes a journal mark,
 * acts, waits until the effects are over and input is free, then compares the entries made since
 * the mark. The long story test carries one run through both beams, with a reload in the middle,
 * so its steps depend on their order. The other tests start from a fresh lab and cover the
 * padlock, the missing random clips and the drops that must do nothing.
 */
using Corvel.Engine;
using Corvel.Game;
using Corvel.Levels.Lab;
using Corvel.Testing;

namespace Corvel.Levels.Tests.Lab;

/// <summary>
/// The central table played in the lab from boot, with the mouse: the bench's beam lighting the first disc; the
/// handle taken from the cabinet, placed and turned until it drives the table onto the hole, the mirror raised, and
/// turned on until it drives the table onto its final position, which alone sends the third beam on; the padlock,
/// whose key fits only while its drums stand solved. The cabinet's beam on the third disc is played from the
/// cabinet's mirror in <see cref="CabinetStoryTests"/>.
/// </summary>
public sealed class TableStoryTests : IDisposable
{
    /// <summary>
    /// The handle goes by three names: this one is the piece that turns on the table, the next is
    /// the item carried in the inventory, and the third is the receiver the item is dropped on.
    /// </summary>
    private const string Lever = "LAB_Table_Lever_Placed";
    private const string LeverItem = "LAB_Table_Lever_Hidden";
    private const string LeverReceiver = "LAB_Table_Lever_Placed_Receiver";
    private const string Mirror = "LAB_Table_Mirror";
    private const string Key = "LAB_Cab_PadKey_Hidden";
    private const string Padlock = "PadLock_Receiver";

    private readonly LabRun run = new();

    public void Dispose() => run.Dispose();

    private TestWorld Tw => run.Tw;

    private EffectsJournal Journal => run.Journal;

    private LAB_Table Table => run.Root.Table;

    private T Get<T>(string name) where T : class => run.Find<T>(name);

    /// <summary>
    /// Looked up at every use and kept nowhere, so after run.Reload it gives the handle of the
    /// level that now stands.
    /// </summary>
    private PuzzleItemRotateLabTable Handle => Get<PuzzleItemRotateLabTable>(Lever);

    /// <summary>
    /// The beam is judged by its far end: it counts as sent once the kinetoscope's mirror is
    /// powered.
    /// </summary>
    private bool ThirdBeamSent() => Get<PuzzleItemLaserMirror>("LAB_Kinet_LaserMirror_frame").Powered;

    /// <summary>The handle circled counter-clockwise until the table stands at <paramref name="tableDegrees"/>, then let go; the table comes to rest.</summary>
    private void TurnTheTableTo(float tableDegrees)
    {
        // The turning stops on the table's own offset, not on the angle the finger has gone; the
        // 4000 degrees only bound the attempt should the table never get there.
        run.TurnUntil(Lever, 10f, () => Handle.CurrentTableOffset >= tableDegrees, maxDegrees: 4000f);
        // After release the table moves on by itself, so the offset is exact only once it reports
        // its resting position; the half second more lets whatever that sets off happen before the
        // caller looks.
        Tw.Until("the table rests", () => Handle.IsAtAutoMovePosition, 3f);
        Tw.StepSeconds(0.5f);
    }

    /// <summary>The mouse drags the mirror up through the table past its whole travel and lets go.</summary>
    private void RaiseTheMirror()
    {
        // Read once before the press, because every move below is an offset from this point and
        // the mirror itself moves during the drag.
        var at = Tw.ScreenPointOf(run.Object(Mirror));
        Tw.PointerDown(at, PointerKind.Mouse);
        Tw.Step(2);
        for (var i = 1; i <= 12; i++)
        {
            Tw.PointerMove(at + new Vector2(0f, 200f * i / 12f), PointerKind.Mouse);
            Tw.Step();
        }
        Tw.PointerUp(at + new Vector2(0f, 200f), PointerKind.Mouse);
        Tw.StepSeconds(0.5f);
    }

    [Fact]
    public void The_bench_beam_lights_the_first_disc_and_the_handle_turned_home_with_the_mirror_up_lights_the_second_and_only_then_sends_the_third_beam()
    {
        run.Enter();
        var mark = Journal.Mark();
        Tw.Step("the bench's beam lights the first disc, plays the first mirror's cutscene and frees the spinner key", () =>
        {
            // What the bench's mirror does when it is solved (BenchStoryTests aims it there).
            LabRun.RaiseSocket(run.Root.Bench, nameof(LAB_Bench.LaserSolved));
            // Both conditions are needed: the journal below has input freed before the focus
            // reaches Beam1Face, so free input alone could end the wait too early.
            Tw.Until("the cutscene is over", () => run.Controller.CurrentFace?.Name == "Beam1Face" && !run.Controller.IsInputBlocked(), 5f);
            Journal.Expect(mark, "LAB_Table_HeartBox_Laser1Disc_Glow shown", "block 1", "block 0", "focus Beam1Face",
                "LAB_Cab_DrawerSpinner_KeyHidden Active", "checkpoint LAB_AimBenchBeam", "save requested slot 0");
            Assert.Equal("LabLevel3", MusicManager.Instance!.Ambiences[MusicManager.Instance.CurrentAmbient].Name);
            // The clip level follows the beams: 1 after the first, 2 after the second.
            Assert.Equal(1, Get<RandomClipPlayer>("RandomAudio").CurrentClipLevel);
            run.Kit.AssertQuiet();
        });
        run.Give(LeverItem);
        // Marked after Give, so that only the taking of the handle is compared below.
        mark = Journal.Mark();
        Tw.Step("the handle taken from behind the cabinet's hatches hints its receiver and saves", () =>
        {
            run.Take("CabinetLeftDoorOpenTopFace", LeverItem);
            Journal.Expect(mark, "focus RoomFace", "focus CabinetFace", "focus CabinetLeftDoorOpenTopFace", "LAB_Table_Lever_Hidden Hidden",
                "LAB_Table_Lever_Hidden solved", "LAB_Table_Lever_Hidden hidden", "hint LAB_Table_Lever_Placed_Receiver",
                "save requested slot 0");
            run.Kit.AssertQuiet();
        });
        // The view is brought to the table before the mark, which keeps the camera's own focus
        // entries out of the expected list.
        run.Reach("HandleFace");
        mark = Journal.Mark();
        Tw.Step("the handle dropped on the table is placed once the camera is on it", () =>
        {
            run.DragFromStrip(LeverItem, LeverReceiver);
            Journal.Expect(mark, "LAB_Table_Lever_Placed shown", "LAB_Table_Lever_Placed Active", "hint LAB_Table_Lever_Placed",
                "LAB_Table_Lever_Placed_Receiver Hidden", "checkpoint LAB_PlaceTableHandle", "save requested slot 0");
            run.Kit.AssertQuiet();
        });

        // Goes on from the checkpoint the placing has just saved, so the turning below also shows
        // that a placed handle comes back usable.
        run.Reload();
        run.Reach("HandleFace");
        Tw.Step("after a reload at the placed handle, turned and let go short of the hole, it drives the table exactly onto it and the mirror wakes", () =>
        {
            // Let go about 1.4 degrees short of the hole at 90. The offset of 90 to three decimals
            // can then only come from the table driving itself the rest of the way.
            TurnTheTableTo(88.6f);
            Assert.Equal(90f, Handle.CurrentTableOffset, 3);
            Assert.True(Get<PuzzleItemBase>(Mirror).IsActive());
            // Resting on the hole wakes the mirror but does not solve the handle; that is left to
            // the final position at 180.
            Assert.False(Handle.IsSolved() || ThirdBeamSent());
            run.Kit.AssertQuiet();
        });
        Tw.Step("the mirror raised through the table makes the final position the resting one, and nothing is sent yet", () =>
        {
            RaiseTheMirror();
            Assert.True(Get<PuzzleItemBase>(Mirror).IsSolved() && Handle.HasRaisedMirror);
            // GetHintInfo fills the query it is handed. The single final hint shows that the
            // handle already aims for its last position, before anyone has turned it further.
            var hints = new HintManager.HintInfoQuery();
            Handle.GetHintInfo(hints);
            Assert.Equal(["HINT_LAB_TABLE_HANDLE_FINAL"], hints.Hints);
            Assert.False(ThirdBeamSent());
            run.Kit.AssertQuiet();
        });
        mark = Journal.Mark();
        Tw.Step("turned on and let go short of the final position, it drives the table onto it: the second disc charges, its hatch opens and the third beam goes to the kinetoscope", () =>
        {
            // The same 1.4 degrees short as before, now of 180, which the raised mirror has made
            // the resting position.
            TurnTheTableTo(178.6f);
            // Input is blocked and freed three times on the way, for the camera, the disc's charge
            // and the hatch, so free input is no sign of the end by itself; the beam has to have
            // arrived as well.
            Tw.Until("the third beam is sent", () => ThirdBeamSent() && !run.Controller.IsInputBlocked(), 5f);
            Journal.Expect(mark, "LAB_Table_Lever_Placed solved", "LAB_Table_HeartBox_Laser2Disc_Glow shown", "block 1",
                "focus Beam2CutsceneFace", "block 0", "block 1", "LAB_Table_HeartBox_Laser2Disc plays LAB_LaserDisc_Charge",
                "LAB_Table_HeartBox_Laser2Disc still", "block 0", "block 1",
                "LAB_Table_HeartBox_Laser2 plays LAB_LaserHatch2", "LAB_Table_HeartBox_Laser2 still", "block 0",
                "LAB_Lasers_LaserMirror_beam3 shown", "hint LAB_Kinet_LaserMirror_frame",
                "LAB_Kinet_LaserMirror_Bowl_Glow shown", "checkpoint LAB_PoweredKinetBeam", "save requested slot 0");
            Assert.Equal(180f, Handle.CurrentTableOffset, 3);
            Assert.Equal(1f, Handle.CurrentBeamBias);
            Assert.Equal("LabLevel4", MusicManager.Instance!.Ambiences[MusicManager.Instance.CurrentAmbient].Name);
            Assert.Equal(2, Get<RandomClipPlayer>("RandomAudio").CurrentClipLevel);
            run.Kit.AssertQuiet();
        });
        // One list serves as both the question to the slot and the expected answer, so a
        // checkpoint missing from the slot fails the comparison.
        string[] checkpoints = ["LAB_AimBenchBeam", "LAB_PlaceTableHandle", "LAB_PoweredKinetBeam"];
        Assert.Equal(checkpoints, run.Kit.SlotCheckpoints(checkpoints));
    }

    /// <summary>A drum turned on by whole segments, a sixth of a turn each, one turn of the finger a segment.</summary>
    private void TurnTheDrum(string drum, int segments)
    {
        // Each segment is a separate turn of 60 degrees, so four segments make 240 degrees in four
        // gestures, and zero segments touch nothing.
        for (var i = 0; i < segments; i++) run.Turn(drum, 60f, radius: 10f);
    }

    [Fact]
    public void Without_the_random_clips_the_bench_beam_still_changes_the_mood_and_saves_its_checkpoint()
    {
        run.Enter();
        // The player of random clips is removed and a step run before the beam is raised, so the
        // chain reaches that point with no such component in the level. The mood and the
        // checkpoint must come through all the same.
        Tw.World.Destroy(Get<RandomClipPlayer>("RandomAudio"));
        Tw.Step();
        LabRun.RaiseSocket(run.Root.Bench, nameof(LAB_Bench.LaserSolved));
        Tw.Until("the cutscene is over", () => run.Controller.CurrentFace?.Name == "Beam1Face" && !run.Controller.IsInputBlocked(), 5f);
        Assert.Equal("LabLevel3", MusicManager.Instance!.Ambiences[MusicManager.Instance.CurrentAmbient].Name);
        Assert.Equal(["LAB_AimBenchBeam"], run.Kit.SlotCheckpoints("LAB_AimBenchBeam"));
        run.Kit.AssertQuiet();
    }

    /// <summary>The padlock's three drums turned to the segments that solve them.</summary>
    private void SolveTheDrums()
    {
        // These are amounts to turn by, 120, 240 and 60 degrees, not positions to turn to. They
        // solve the drums only from where a fresh level leaves them, so calling this twice would
        // not end solved.
        TurnTheDrum("LAB_Cab_PadlockDrum_01", 2);
        TurnTheDrum("LAB_Cab_PadlockDrum_02", 4);
        TurnTheDrum("LAB_Cab_PadlockDrum_03", 1);
        Tw.StepSeconds(1f);
    }

    /// <summary>
    /// The text is more than a label: its beginning and its ending choose the setup below. The case
    /// that ends in "reloaded" first solves the drums, then saves and reloads; rewording a case can
    /// therefore change what it does.
    /// </summary>
    [Theory]
    [InlineData("", true)]
    [InlineData("the drums solved", false)]
    [InlineData("the drums solved, then one turned away", true)]
    [InlineData("the drums solved, saved and reloaded", false)]
    public void The_key_fits_the_padlock_only_while_its_drums_stand_solved_and_turned_opens_the_padlock_and_the_heart_box(string before, bool refused)
    {
        run.Enter();
        run.Give(Key);
        run.Take("PowerFerroFace", Key);
        run.Reach("HandleFace");
        Tw.Step("the padlock's drums: " + (before == "" ? "left as they are" : before), () =>
        {
            if (before.StartsWith("the drums solved", StringComparison.Ordinal)) SolveTheDrums();
            // One segment too many on a single drum is enough to undo the padlock, though the
            // other two still stand right.
            if (before.EndsWith("turned away", StringComparison.Ordinal)) TurnTheDrum("LAB_Cab_PadlockDrum_02", 1);
            if (before.EndsWith("reloaded", StringComparison.Ordinal))
            {
                // Saves on demand with the drums solved, then steps once before the reload. The
                // view has to be brought back to HandleFace afterwards, since the key is dropped
                // from there.
                new Game.Services.ScriptNodes.SaveProgressAction().In();
                Tw.Step();
                run.Reload();
                run.Reach("HandleFace");
            }
            Tw.StepSeconds(1f);
            // Confirms the setup before the key comes into play, so a drum that failed to turn is
            // reported here and not as a wrong answer from the padlock.
            Assert.Equal(!refused, Table.IsPadlockSolved);
        });
        // Taken after the setup, whose drums, save and reload would otherwise show up among the
        // key's effects.
        var mark = Journal.Mark();
        Tw.Step(refused ? "the key dropped on the padlock is refused with the wrong-shape message" : "the key dropped on the padlock goes in", () =>
        {
            run.DragFromStrip(Key, Padlock);
            if (refused)
            {
                var box = Get<MessageBox>("MessageBox");
                Tw.Until("the message shows", box.IsShowing, 2f);
                Assert.Equal("PADLOCK_WRONG_SHAPE", box.Text);
                run.Kit.Story.Dismiss();
                // A refusal must cost nothing: the key is still in the inventory, the receiver
                // still takes drops, and no checkpoint has been recorded, so the player can solve
                // the drums and try again.
                Assert.True(InventoryManager.Instance!.IsHeld(Get<InventoryItem>(Key)) && Get<PuzzleItemBase>(Padlock).IsActive());
                Assert.DoesNotContain(Journal.Since(mark), e => e.StartsWith("checkpoint", StringComparison.Ordinal));
            }
            else
            {
                // Placing the key also hides the drums and their combination, so they can no
                // longer be turned away under the placed key.
                Journal.Expect(mark, "LAB_Cab_PadKey_Placed shown", "LAB_Cab_PadKey_Turn Active", "LAB_Cab_PadlockDrum_Combo Hidden",
                "LAB_Cab_PadlockDrum_01 Hidden", "LAB_Cab_PadlockDrum_02 Hidden", "LAB_Cab_PadlockDrum_03 Hidden",
                "PadLock_Receiver Hidden", "hint LAB_Cab_DrawerHandle", "checkpoint LAB_PlacePadlockKey",
                "save requested slot 0");
            }
            run.Kit.AssertQuiet();
        });
        // The refused cases end here, because the key that turns becomes active only once it has
        // been placed.
        if (refused) return;
        mark = Journal.Mark();
        Tw.Step("the key turned opens the padlock and the heart box, which frees the heart bug and the heart box's lock", () =>
        {
            run.Turn("LAB_Cab_PadKey_Turn", 100f, radius: 10f);
            // The heart bug wakes after the second of two blocked animations, the bar's and then
            // the box's; waiting for it keeps the gap between them from passing for the end.
            Tw.Until("the heart box is open", () => Get<PuzzleItemBase>("LAB_Cab_Heart_Bug_Hidden").IsActive() && !run.Controller.IsInputBlocked(), 5f);
            Journal.Expect(mark, "LAB_Cab_PadKey_Turn solved", "block 1", "LAB_Cab_PadlockBar plays LAB_PadlockOpen",
                "LAB_Cab_PadlockBar still", "block 0", "LAB_Cab_PadKey_Placed hidden", "LAB_Cab_PadlockBar hidden",
                "block 1", "LAB_Table_HeartBox plays LAB_Heartbox_Open", "LAB_Table_HeartBox still", "block 0",
                "LAB_Cab_Heart_Bug_Hidden Active", "LAB_Table_Heartbox_Lock_Disc_Combo Active", "LAB_Heartbox_Lock_Disc_Dot1 Active",
                "LAB_Heartbox_Lock_Disc_Dot2 Active", "LAB_Heartbox_Lock_Disc_Dot3 Active", "checkpoint LAB_UnlockPadlock", "save requested slot 0");
            run.Kit.AssertQuiet();
        });
        Assert.Equal(["LAB_PlacePadlockKey", "LAB_UnlockPadlock"], run.Kit.SlotCheckpoints("LAB_PlacePadlockKey", "LAB_UnlockPadlock"));
    }

    [Fact]
    public void An_item_other_than_the_key_dropped_on_the_padlock_or_any_item_on_a_sleeping_receiver_changes_nothing()
    {
        run.Enter();
        run.Give(LeverItem);
        run.Take("CabinetLeftDoorOpenTopFace", LeverItem);
        run.Reach("HandleFace");
        var mark = Journal.Mark();
        Tw.Step("the handle dropped on the padlock, and on its own receiver put to sleep", () =>
        {
            // Wrong item on an active receiver: unlike the key with unsolved drums, it brings up
            // no message and leaves no journal entry.
            run.DragFromStrip(LeverItem, Padlock);
            // Puts the receiver to sleep so that the next drop brings the right item to a receiver
            // that is not active.
            new Game.Services.ScriptNodes.SetPuzzleStateAction().In([run.Object(LeverReceiver)], PuzzleItemBase.PuzzleStates.Inactive);
            run.DragFromStrip(LeverItem, LeverReceiver);
            Tw.StepSeconds(0.5f);
            // The whole list is compared, not searched, so a placement, a checkpoint or a save
            // caused by either drop would fail it.
            Assert.Equal([$"{LeverReceiver} Inactive", "hint LAB_Cab_DrawerHandle"], Journal.Since(mark));
            Assert.True(InventoryManager.Instance!.IsHeld(Get<InventoryItem>(LeverItem)));
            run.Kit.AssertQuiet();
        });
    }
}
