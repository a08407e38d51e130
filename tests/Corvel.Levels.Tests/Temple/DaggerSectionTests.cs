/*
 * Follows the pillar and the dagger from the new box to the effigy. WithThePillar and
 * PlaceThePillar bring a run to the two points the tests share, and MirrorHints reads which hints
 * the mirror currently offers. The first test plays the whole section in order, with wrong drops
 * in between, and ends with a reload. The second repeats the start with the first door frame lined
 * up, which changes only the mirror's hint. Journal marks are retaken before each checked action,
 * so every comparison covers that action alone.
 */
using Corvel.Engine;
using Corvel.Game;
using Corvel.Levels.Temple;
using Corvel.Testing;

namespace Corvel.Levels.Tests.Temple;

/// <summary>The new box's pillar, the dagger it gives, and the dagger placed on the old box's top leading to the effigy.</summary>
public sealed class DaggerSectionTests : TempleTest
{
    private const string Pillar = "TMP_NewBox_Pillar_Hidden";
    private const string PillarReceiver = "TMP_NewBox_Pillar_Placed";
    private const string Dagger = "TMP_Dagger_Hidden";
    private const string DaggerReceiver = "TMP_Dagger_Placed";
    private const string Mirror = "TMP_RotWall_Mirror_FXD";

    /// <summary>Out of the sarcophagus, the new box looked at once (which wakes the pillar's receiver) and the pillar taken from behind its doorway.</summary>
    private TempleRun WithThePillar()
    {
        var run = Start();
        Tw.Step("escape", run.Escape);
        Tw.Step("take the pillar, which saves at once though the section has not begun", () =>
        {
            run.Focus("NewBoxFace");
            run.Focus("GOGDoorFace");
            run.Collect(Pillar);
            // Read before the save is waited for: the checkpoint must be there as soon as the
            // pillar is taken, although the section's own start has not come yet.
            Assert.Equal([Temple_Dagger.PickUpPillarCheckpoint], run.Checkpoints(Temple_Dagger.PickUpPillarCheckpoint));
            run.WaitForSave();
        });
        return run;
    }

    private static void PlaceThePillar(TempleRun run)
    {
        run.Focus("NewBoxFace");
        run.Drop(Pillar, PillarReceiver);
        // Waits for the dagger and for input to be released. The cutscene holds input, so a
        // gesture made while the block count is above 0 could be lost.
        run.Tw.Until("the dagger wakes", () => run.Item(Dagger).IsActive() && run.Controller.InputBlockCount == 0, 10f);
        run.WaitForSave();
    }

    private static List<string> MirrorHints(TempleRun run)
    {
        // GetHintInfo returns its answer by filling the query, so each call needs a fresh one or
        // earlier hints would be mixed in.
        var query = new HintManager.HintInfoQuery();
        run.Item(Mirror).GetHintInfo(query);
        return query.Hints;
    }

    [Fact]
    public void The_pillar_placed_gives_the_dagger_whose_placing_and_cutscene_hold_input_to_the_effigy_and_end_the_section()
    {
        var run = WithThePillar();
        var ended = 0;
        // Subscribed before anything is placed, so the later check for 1 proves that the section
        // ended, and ended once.
        run.Root.Dagger.End += (_, _) => ended++;
        var mark = run.Journal.Mark();
        Tw.Step("the pillar dropped on the dagger's place changes nothing", () =>
        {
            run.Focus("OldBoxTopFace");
            // Retaken after the focus, which writes an entry of its own and would break the check
            // that a refused drop leaves the journal empty.
            mark = run.Journal.Mark();
            run.Drop(Pillar, DaggerReceiver);
            Assert.True(run.Holds(Pillar));
            Assert.Empty(run.Journal.Since(mark));
        });
        Tw.Step("the pillar placed stays in sight but takes no touches; its cutscene ends on the hatch, whose dagger then wakes", () =>
        {
            mark = run.Journal.Mark();
            PlaceThePillar(run);
            // With hint and focus entries filtered out, the rest must match in order. The hatch is
            // unlocked before input is held, and the dagger wakes only after "block 0", so it
            // can't be taken during the cutscene.
            run.Expect(mark, e => !e.StartsWith("hint", StringComparison.Ordinal) && !e.StartsWith("focus", StringComparison.Ordinal),
                PillarReceiver + " shown", "DaggerHatchFace unlocked", PillarReceiver + " Hidden", "block 1", "block 0",
                Dagger + " Active", "checkpoint " + Temple_Dagger.PlacePillarCheckpoint, "save requested slot 0");
            Assert.Equal("DaggerHatchFace", run.Controller.CurrentFace!.Name);
        });
        Tw.Step("the dagger taken closes the hatch and offers its place's hint; the first frame is not lined up, so the mirror's hints stay", () =>
        {
            run.Collect(Dagger);
            Assert.True(run.Face("DaggerHatchFace").Locked);
            Assert.True(run.Item(DaggerReceiver).HintAvailable);
            // The first frame is left as it was in this run. The other test lines it up and gets
            // HINT_TMP_MIRROR_BACK from the same action.
            Assert.Equal(["HINT_TMP_MIRROR_SPINNERS"], MirrorHints(run));
            Assert.Contains(Temple_Dagger.PickUpDaggerCheckpoint, run.Checkpoints(Temple_Dagger.PickUpDaggerCheckpoint));
            run.WaitForSave();
        });
        Tw.Step("the dagger dropped where the pillar stands reaches nothing", () =>
        {
            run.Focus("NewBoxFace");
            mark = run.Journal.Mark();
            run.Drop(Dagger, PillarReceiver);
            Assert.True(run.Holds(Dagger));
            Assert.Empty(run.Journal.Since(mark));
        });
        Tw.Step("the dagger placed plays its placing, then its cutscene to the effigy, input held from one to the other's end", () =>
        {
            run.Focus("OldBoxTopFace");
            mark = run.Journal.Mark();
            run.Drop(Dagger, DaggerReceiver);
            Assert.False(run.Item(DaggerReceiver).HintAvailable);
            Tw.Until("the effigy wakes", () =>
            {
                var woken = run.Item("TMP_Ground_Effigy_hidden").IsActive();
                // Runs on each poll until the effigy wakes, so even a short release of input
                // between the placing and its cutscene fails the test.
                if (!woken) Assert.True(run.Controller.InputBlockCount > 0, "input held throughout");
                return woken;
            }, 10f);
            var since = run.Journal.Since(mark).ToList();
            Assert.True(since.IndexOf(DaggerReceiver + " still") < since.IndexOf("focus EffigyFace"));
            Assert.Equal("EffigyFace", run.Controller.CurrentFace!.Name);
            Assert.False(run.Face("EffigyFace").Locked);
            Assert.Equal(1, ended);
            // The slot lists checkpoints in the order they were reached. Entries starting with "#"
            // are left out, and what remains must be this section's four.
            Assert.Equal([Temple_Dagger.PickUpPillarCheckpoint, Temple_Dagger.PlacePillarCheckpoint, Temple_Dagger.PickUpDaggerCheckpoint, Temple_Dagger.PlaceDaggerCheckpoint],
                run.Kit.SlotCheckpoints(Temple_Dagger.PickUpPillarCheckpoint, Temple_Dagger.PlacePillarCheckpoint, Temple_Dagger.PickUpDaggerCheckpoint,
                    Temple_Dagger.PlaceDaggerCheckpoint).Where(c => !c.StartsWith('#')));
        });
        Tw.Step("a reload shows the dagger in its placed pose and the effigy ready, and plays nothing again", () =>
        {
            // The placing ends the dagger a little further in than the scene puts it, so only its saved pose shows it there.
            Assert.Equal(-0.65f, run.Object(DaggerReceiver).Transform.LocalPosition.z, 4);
            // Marked before the reload, so a placing or a checkpoint played again while loading
            // would show up in the last check.
            mark = run.Journal.Mark();
            run.Reload();
            Assert.Equal(-0.65f, run.Object(DaggerReceiver).Transform.LocalPosition.z, 4);
            Assert.True(run.Get<VisibilitySaver>(DaggerReceiver).Visible);
            Assert.True(run.Item("TMP_Ground_Effigy_hidden").IsActive());
            Assert.DoesNotContain(run.Journal.Since(mark), e => e.StartsWith("checkpoint", StringComparison.Ordinal) || e.StartsWith(DaggerReceiver + " plays", StringComparison.Ordinal));
            run.AssertQuiet();
        });
    }

    [Fact]
    public void With_the_first_frame_lined_up_the_dagger_taken_also_offers_the_mirrors_hint_of_going_back()
    {
        var run = WithThePillar();
        PlaceThePillar(run);
        Tw.Step("line the first frame up, as the door switch would let the player", () =>
        {
            // The frame is woken by hand in place of the door switch, because lining it up takes
            // an active item.
            run.Item("TMP_NewBox_GOGDoorFrame_01").SetState(PuzzleItemBase.PuzzleStates.Active);
            run.LineUp("TMP_NewBox_GOGDoorFrame_01");
        });
        // Cleared first, so that a hint found available afterwards can only have come from taking
        // the dagger.
        run.Item(Mirror).SetHintAvailable(false);
        Tw.Step("the dagger taken selects the mirror's first extra hints and offers them", () =>
        {
            run.Focus("DaggerHatchFace");
            run.Collect(Dagger);
            Assert.Equal(["HINT_TMP_MIRROR_BACK"], MirrorHints(run));
            Assert.True(run.Item(Mirror).HintAvailable);
            run.WaitForSave();
        });
        run.AssertQuiet();
    }
}
