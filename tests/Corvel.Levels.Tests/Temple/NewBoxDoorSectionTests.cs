/*
 * Follows the new box's doorway from its switch, through two door frames lined up with the
 * eyepiece, to the open portal. Swapped repairs the mirror and plays its first match, and that
 * swap begins the section under test. LineUpHoldingInput then serves both frames, watching the
 * input block and the screen fade until the checkpoint it is given appears. The single test runs
 * the chain in order and finishes with a reload and a swap back, neither of which may replay it.
 */
using Corvel.Engine;
using Corvel.Game;
using Corvel.Levels.Temple;
using Corvel.Testing;

namespace Corvel.Levels.Tests.Temple;

/// <summary>The new box's doorway: the door switch, the two door frames lined up through the eyepiece, and the portal.</summary>
public sealed class NewBoxDoorSectionTests : TempleTest
{
    private const string Switch = "TMP_NewBox_DoorSwitch";
    private const string First = "TMP_NewBox_GOGDoorFrame_01";
    private const string Second = "TMP_NewBox_GOGDoorFrame_02";

    /// <summary>
    /// Out of the sarcophagus, the mirror fixed with a shard given as the hammer section would leave it, and its first
    /// match played: the new box is shown and its door's section begun.
    /// </summary>
    private TempleRun Swapped()
    {
        // The mirror section has to be begun and repaired before the dials can match. The door's
        // section is not begun here by hand, so the test also covers the mirror's end starting it.
        var run = Start();
        Tw.Step("escape", run.Escape);
        run.Give("TMP_RotWall_Mirror_shard_Hidden");
        run.Item("TMP_RotWall_Mirror_BRK").SetState(PuzzleItemBase.PuzzleStates.Active);
        run.Root.Mirror.Begin();
        Tw.Step("fix the mirror", run.FixTheMirror);
        Tw.Step("swap to the new box", () => run.TurnTheMirrorsDials(90f, 180f));
        return run;
    }

    /// <summary>Lines the frame up, checking each frame from its report to its cutscene's end that input stays held.</summary>
    private static void LineUpHoldingInput(TempleRun run, string frame, string next)
    {
        // The parameter next is the checkpoint that closes the frame's sequence, which marks where
        // the watch on the input stops.
        run.Focus("GOGDoorFace");
        run.PutOnTheEyepiece();
        run.Tw.Until(frame + " is lined up", () => run.Item(frame).IsSolved(), 5f);
        var fader = FadeManager.Instance!;
        // Read as soon as the frame reports itself solved, while the fade is still under way;
        // later it would have run out.
        Assert.True(fader.IsFadingIn() && fader.FadeTimeRemaining > 0.1f, "the frame's own fade back replaced the section's flash");
        run.Tw.Until("the sequence has ended", () =>
        {
            // The condition is evaluated on every poll, so a gap in the block between two parts of
            // the sequence fails the test. The check is skipped once the checkpoint is there,
            // since the input may be given back by then.
            var ended = run.Checkpoints(next).Any();
            if (!ended) Assert.True(run.Controller.InputBlockCount > 0, "input held throughout");
            return ended;
        }, 15f);
        Assert.False(Goggles.Instance!.Active);
        // The fade can outlast the sequence, so a clear screen means both no fade running and an
        // alpha of 0.
        run.Tw.Until("the screen is clear", () => !fader.IsFading() && fader.CurrentAlpha == 0f, 2f);
        run.WaitForSave();
        // A frame lined up before hides itself, or it would line up again alongside this one.
        Assert.Equal(PuzzleItemBase.PuzzleStates.Hidden, run.Item(frame).PuzzleState);
        run.AssertQuiet();
    }

    [Fact]
    public void The_switch_opens_the_frames_whose_lining_up_swaps_each_door_and_then_opens_the_portal_and_ends_the_section()
    {
        var run = Swapped();
        var ended = 0;
        // Subscribing after the section has begun is early enough, as its end comes only with the
        // second door.
        run.Root.NewBoxDoor.End += (_, _) => ended++;
        Tw.Step("the swap began the section, which opened the switch's view", () => Assert.False(run.Face("DoorSwitchFace").Locked));
        var mark = run.Journal.Mark();
        Tw.Step("the first look at the new box offers the switch's hint and wakes the pillar's receiver, once", () =>
        {
            run.Focus("NewBoxFace");
            Assert.True(run.Root.NewBoxDoor.LookedAtNewBox);
            Assert.True(run.Item(Switch).HintAvailable);
            Assert.True(run.Item("TMP_NewBox_Pillar_Placed").IsActive());
            // Leaving for the room and coming back makes a second look. One save request for both
            // shows that the first look's work is not repeated.
            run.Focus("RoomFace");
            run.Focus("NewBoxFace");
            Assert.Single(run.Journal.Since(mark), e => e == "save requested slot 0");
            run.WaitForSave();
        });
        Tw.Step("the switch pressed closes its view, opens the frames' and plays its sound and cutscene, after which the first frame wakes", () =>
        {
            run.Focus("DoorSwitchFace");
            // Marked after the focus, so the list below starts with the click's own effects.
            mark = run.Journal.Mark();
            run.Click(Switch);
            // Checked straight after the click, before the wait gives the sound time to finish.
            Assert.True(run.Get<AudioSource>(Switch).IsPlaying);
            Tw.Until("the first frame wakes", () => run.Item(First).IsActive(), 10f);
            // The switch's view closes and the frames' opens before the cutscene's block. The
            // first frame wakes only after the camera has reached it, and the checkpoint follows
            // so that the slot holds it awake.
            run.Expect(mark, e => !e.StartsWith("hint", StringComparison.Ordinal),
                Switch + " solved", "DoorSwitchFace locked", "GOGDoorFace unlocked", "block 1", "block 0", "focus GOGDoorFace",
                First + " Active", "checkpoint " + Temple_NewBoxDoor.SwitchCheckpoint, "save requested slot 0");
            Assert.False(run.Item(Switch).HintAvailable);
            run.WaitForSave();
        });
        Tw.Step("the first frame lined up swaps its door and, after its cutscene, wakes the second", () =>
        {
            LineUpHoldingInput(run, First, Temple_NewBoxDoor.FirstDoorCheckpoint);
            // In order: the door's wall is gone, its fragment is shown and the frame itself is
            // hidden.
            Assert.Equal([false, true, false], new[] { "TMP_NewBox_GOGDoorwall_01", "TMP_NewBox_GOGFrag_01", First }.Select(n => run.Get<VisibilitySaver>(n).Visible));
            Assert.True(run.Item(Second).IsActive());
            Assert.False(run.Item(First).HintAvailable);
        });
        Tw.Step("the second frame lined up swaps its door, and after its cutscene the portal opens under a last flash and the section ends", () =>
        {
            LineUpHoldingInput(run, Second, Temple_NewBoxDoor.SecondDoorCheckpoint);
            Assert.Equal([false, true, true, false], new[] { "TMP_NewBox_GOGDoorwall_02", "TMP_NewBox_GOGFrag_02", "TMP_NewBox_GOGFrag_Dummy", Second }
                .Select(n => run.Get<VisibilitySaver>(n).Visible));
            Assert.Equal([false, true, true], new[] { "TMP_NewBox_GOG_Material", "TMP_NewBox_GOGsolved", "TMP_newbox_portal" }.Select(n => run.Get<VisibilitySaver>(n).Visible));
            Assert.True(run.Item("TMP_NewBox_Pillar_Hidden").HintAvailable);
            // Read after both frames, so it also shows that the first one did not end the section.
            Assert.Equal(1, ended);
        });
        Tw.Step("a reload keeps the doors lined up and the first look made, and plays nothing again", () =>
        {
            // Marked before the reload, so a chain replayed by the loading itself would be caught
            // as well as one set off by the look that follows.
            mark = run.Journal.Mark();
            run.Reload();
            Assert.True(run.Root.NewBoxDoor.LookedAtNewBox);
            Assert.True(run.Get<VisibilitySaver>("TMP_newbox_portal").Visible);
            run.Focus("NewBoxFace");
            Assert.DoesNotContain(run.Journal.Since(mark), e => e.StartsWith("checkpoint", StringComparison.Ordinal) || e == "save requested slot 0");
            run.AssertQuiet();
        });
        Tw.Step("a swap back to the old box unlocks the switch's view again, and its chain does not run again", () =>
        {
            mark = run.Journal.Mark();
            run.TurnTheMirrorsDials(180f, 180f);
            // Pressing the switch had locked this view, so finding it open means the swap began
            // the section again. The absence of checkpoints shows that the finished chain stayed
            // finished.
            Assert.False(run.Face("DoorSwitchFace").Locked);
            Assert.DoesNotContain(run.Journal.Since(mark), e => e.StartsWith("checkpoint", StringComparison.Ordinal));
        });
        run.AssertQuiet();
    }
}
