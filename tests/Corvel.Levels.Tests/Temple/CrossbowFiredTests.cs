/*
 * Loads and fires the temple's crossbow and checks where each shot leads. Ready plays the story up
 * to a string caught by the latch, and the shot tests then turn the crossbow or alter the scene,
 * pull the trigger and read the outcome from faces, items, checkpoints and the run's journal. What
 * was aimed at decides the view that is shown, while what the bolt hits decides what opens, so the
 * tests vary the two separately. The last test stops earlier, with a bolt in hand and nothing
 * loaded.
 */
using Corvel.Engine;
using Corvel.Game;
using Corvel.Levels.Temple;
using Corvel.Testing;

namespace Corvel.Levels.Tests.Temple;

/// <summary>
/// Crossbow shots, fired as the player fires them on the aim view: the string drawn until the latch catches, the
/// trigger pulled. The root routes each shot by the target it was aimed at; the crossbow-fired section turns it
/// into the story.
/// </summary>
public sealed class CrossbowFiredTests : TempleTest
{
    /// <summary>
    /// These faces and the items below change together: AssertWallOpened expects the faces locked
    /// while the items are inactive, and the reverse once the wall has turned.
    /// </summary>
    private static readonly string[] WallFaces = ["PlynthFace", "BoardGameFace", "RotWallFace", "MirrorFace", "LetterOther01Face"];
    private static readonly string[] WallItems = ["TMP_RotWall_Gear_Turner", "TMP_RotWall_Catch_Release", "BoardGame", "TMP_RotWall_HammerBar"];

    /// <summary>The story up to a loaded crossbow on the aim view, its string caught by the latch.</summary>
    private TempleRun Ready(Action<SceneBuilder>? extend = null)
    {
        // The optional extend action goes to Start, so a test can alter the scene's objects before
        // the level runs on them.
        var run = Start(extend);
        Tw.Step("escape", run.Escape);
        Tw.Step("build the crossbow", run.BuildTheCrossbow);
        Tw.Step("load the bolt", run.LoadTheBolt);
        run.Focus("CrossbowAimFace");
        Tw.Step("draw the string", run.DrawAndLatch);
        run.WaitForSave();
        return run;
    }

    /// <summary>
    /// Counts over the world's whole audio log, not from a mark, so an expected 1 also means the
    /// clip had not played before the shot. Entries without a clip never match.
    /// </summary>
    private static int Plays(TestWorld tw, string clip) => tw.World.Audio.Log.Count(e => e.Kind == AudioLogKind.Play && e.Clip?.Name == clip);

    /// <summary>
    /// Checks the closed state as strictly as the open one. With opened false, each face must be
    /// locked, each item not active and the checkpoint list empty, so a wall that is only partly
    /// open fails either way.
    /// </summary>
    private static void AssertWallOpened(TempleRun run, bool opened)
    {
        Assert.All(WallFaces, f => Assert.Equal(!opened, run.Face(f).Locked));
        Assert.All(WallItems, i => Assert.Equal(opened, run.Item(i).IsActive()));
        Assert.Equal(opened ? [Temple_CrossbowFired.EyeCheckpoint] : [], run.Checkpoints(Temple_CrossbowFired.EyeCheckpoint));
    }

    [Fact]
    public void A_shot_at_the_eye_is_routed_through_the_crossbow_fired_section_which_shows_the_hit_and_then_opens_the_wall()
    {
        var run = Ready();
        // Marked after Ready, so the order checks further down see only what the shot caused.
        var mark = run.Journal.Mark();
        Tw.Step("the trigger pulled: the shot at the eye shows the eye with input held, and the hit is passed on at once", () =>
        {
            run.PullTrigger();
            Assert.Equal("EyeTargetFace", run.Controller.CurrentFace!.Name);
            Tw.Until("the bolt hits the eye", () => run.Item("EyeTarget").IsSolved(), 1f);
            Assert.True(run.Crossbow.EyeHasBeenShot);
            Assert.Equal(1, Plays(Tw, "WallRotation"));
            // The eye is already solved here, yet the wall must still be closed and input held:
            // the hit is passed on at once, but the opening waits until the eye has been shown.
            Assert.Equal(1, run.Controller.InputBlockCount);
            AssertWallOpened(run, false);
        });
        Tw.Step("when the two seconds are up the wall turns to reveal the mirror and the rest opens", () =>
        {
            // The checkpoint serves as the sign that the cutscene is over, so the state checks
            // below must come after this wait.
            Tw.Until("the wall's cutscene has ended", () => run.Checkpoints(Temple_CrossbowFired.EyeCheckpoint).Any(), 20f);
            var since = run.Journal.Since(mark).ToList();
            // IndexOf gives -1 for a missing entry, so a missing solve fails this line and a
            // missing wall focus fails the next. The eye's own focus was already asserted above.
            Assert.True(since.IndexOf("focus EyeTargetFace") < since.IndexOf("EyeTarget solved"));
            Assert.True(since.IndexOf("EyeTarget solved") < since.IndexOf("focus RotWallFace"));
            AssertWallOpened(run, true);
            Assert.All(new[] { "TMP_Crossbow_Bolt_Placed", "TMP_Crossbow_Bolt_Hidden", "TMP_Crossbow_Base" }, n => Assert.False(run.Item(n).HintAvailable));
            Assert.Equal(1, run.Get<RandomClipPlayer>("RandomAudio").CurrentClipLevel);
            Assert.Equal(Temple_CrossbowFired.EyeAmbience, run.Ambience);
            Assert.Equal("RotWallFace", run.Controller.CurrentFace!.Name);
            run.WaitForSave();
        });
        Tw.Step("quiet: the wall is open", () => run.AssertQuiet());
        Tw.Step("a bolt loaded after the eye was shot readies the string without its hint", () =>
        {
            // The bolt has to be active in its drawer again before LoadTheBolt can take it a
            // second time.
            Tw.Until("the bolt is back in its drawer", () => run.Item("TMP_Crossbow_Bolt_Hidden").IsActive(), 3f);
            run.LoadTheBolt();
            Assert.True(run.Item("TMP_Crossbow_String_Hook").IsActive());
            // Before the eye is shot, the same loading does offer this hint, as the bolt test in
            // FirstCrossbowSectionTests expects. Here the hook wakes without it.
            Assert.False(run.Item("TMP_Crossbow_String_Hook").HintAvailable);
            run.AssertQuiet();
        });
    }

    [Fact]
    public void A_shot_aimed_at_the_eye_that_misses_shows_the_eye_for_two_seconds_and_goes_back_to_aiming()
    {
        var run = Ready();
        Tw.Step("turn the crossbow a little to the right of the eye, within its aiming angle but off it", () => run.TurnTheCrossbow(7f));
        Tw.Step("fire", () =>
        {
            run.PullTrigger();
            // The view follows the aim and not the hit: at 7 degrees off, the shot still counts as
            // aimed at the eye, so the eye is shown although the bolt passes it.
            Assert.Equal("EyeTargetFace", run.Controller.CurrentFace!.Name);
            // The limit of 3 seconds leaves one second to spare over the two for which the eye is
            // shown.
            Tw.Until("the camera is back on the aim view", () => run.Controller.CurrentFace!.Name == "CrossbowAimFace", 3f);
            Assert.False(run.Item("EyeTarget").IsSolved());
            Assert.False(run.Crossbow.EyeHasBeenShot);
            AssertWallOpened(run, false);
        });
        run.AssertQuiet();
    }

    [Fact]
    public void An_eye_hit_from_a_shot_aimed_at_nothing_opens_the_wall_at_once_and_only_once()
    {
        // An aiming angle of nothing: the crossbow reports every shot as aimed at no target, whatever the bolt then hits.
        var run = Ready(b => TestWorld.ObjectAt(b, "/CrossbowFired/EyeTarget").GetComponent<PuzzleItemCrossbowTarget>()!.AngleThresholdForAimingAtTarget = 0f);
        var mark = run.Journal.Mark();
        Tw.Step("the shot is routed nowhere, the bolt hits the eye, and the wall turns at once", () =>
        {
            run.PullTrigger();
            Tw.Until("the bolt hits the eye", () => run.Item("EyeTarget").IsSolved(), 1f);
            Assert.DoesNotContain("focus EyeTargetFace", run.Journal.Since(mark));
            // Exactly two comparisons may warn about the missing target. The filter lets other
            // warnings by, but one more or one fewer starting with "Compare" fails.
            Assert.Equal(["Compare Objects: A is null", "Compare Objects: A is null"], Tw.Warnings.Where(w => w.StartsWith("Compare", StringComparison.Ordinal)));
            Assert.True(run.Crossbow.EyeHasBeenShot);
            // No time is spent showing the eye on this path, as the hit itself starts the wall.
            Tw.Until("the wall's cutscene has ended", () => run.Checkpoints(Temple_CrossbowFired.EyeCheckpoint).Any(), 20f);
            AssertWallOpened(run, true);
            run.WaitForSave();
        });
        Tw.Step("a later shot at the eye shows nothing more", () =>
        {
            run.Focus("CrossbowAimFace");
            Tw.Until("the bolt is back in its drawer", () => run.Item("TMP_Crossbow_Bolt_Hidden").IsActive(), 3f);
            // As the root routes a shot aimed at the eye.
            run.Fired.Fired_at_eye(false);
            // The section's handler is called directly, with no bolt in flight, so what is tested
            // is its own refusal to show the eye again.
            Assert.NotEqual("EyeTargetFace", run.Controller.CurrentFace!.Name);
            // Reads from the mark set before the first shot, so the single entry covers both shots
            // and a second opening would add another.
            Assert.Single(run.Journal.Since(mark), e => e == "checkpoint " + Temple_CrossbowFired.EyeCheckpoint);
        });
        run.AssertQuiet();
    }

    /// <summary>
    /// Each row: the target missing from the scene (renamed before the level starts), whether the fire run is lit, and
    /// the view a shot aimed at the wall, at no target, ends up on.
    /// </summary>
    [Theory]
    [InlineData(null, false, "CrossbowAimFace")]
    [InlineData("EyeTarget", false, "EyeTargetFace")]
    [InlineData("SandbagTarget", true, "SandbagTargetFace")]
    public void A_shot_aimed_at_no_target_counts_as_a_shot_at_a_target_missing_from_the_scene(string? missing, bool fireLit, string view)
    {
        var run = Ready(b =>
        {
            // Renaming leaves the object in the scene but out of reach of a search by name. The
            // missing target is then nothing, just like the target of a shot at the wall, so the
            // two match: with "EyeTarget" renamed, a shot at the wall shows the eye's view.
            if (missing is not null) TestWorld.ObjectAt(b, "/CrossbowFired/" + missing).Name = missing + " (removed)";
        });
        // The sandbag's view is shown only when the fire run is lit, so its row needs true here to
        // end up on SandbagTargetFace.
        run.Root.Fire_run_has_been_lit = fireLit;
        Tw.Step("turn the crossbow to the wall and fire", () =>
        {
            run.TurnTheCrossbow(run.DegreesTo("TMP_RotWall"));
            run.PullTrigger();
            Assert.Equal(view, run.Controller.CurrentFace!.Name);
        });
        Tw.Step("nothing is hit and the camera comes back", () =>
        {
            // 2.5 seconds outlast the two-second view of a target. In the row with nothing missing
            // the camera never left the aim view, so the same check holds.
            Tw.StepSeconds(2.5f);
            Assert.Equal("CrossbowAimFace", run.Controller.CurrentFace!.Name);
            AssertWallOpened(run, false);
            Assert.False(run.Fired.SandbagHasBeenShot);
        });
        run.AssertQuiet();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_hit_on_the_sandbag_reveals_the_skull_wall_whether_or_not_the_lit_fire_run_let_the_camera_watch_the_shot(bool fireLit)
    {
        var run = Ready();
        // As the fire run's end leaves them: the fire lit and the sandbag's target awake.
        run.Root.Fire_run_has_been_lit = fireLit;
        run.Item("SandbagTarget").SetState(PuzzleItemBase.PuzzleStates.Active);
        var mark = run.Journal.Mark();
        Tw.Step("aim at the sandbag and fire", () =>
        {
            run.TurnTheCrossbow(run.DegreesTo("SandbagTarget"));
            run.PullTrigger();
            // The lit fire run decides only what the camera does. The wait below is the same for
            // both rows, since the hit counts either way.
            Assert.Equal(fireLit ? "SandbagTargetFace" : "CrossbowAimFace", run.Controller.CurrentFace!.Name);
            Tw.Until("the skull wall is revealed", () => run.Checkpoints(Temple_CrossbowFired.SandbagCheckpoint).Any(), 20f);
        });
        Tw.Step("the skull's face opens and its three items wake", () =>
        {
            Assert.True(run.Fired.SandbagHasBeenShot);
            Assert.False(run.Face("SkullPlacedFace").Locked);
            Assert.All(new[] { "TMP_Chest_Opener_Hidden", "TMP_RotWall_SkullSwitch", "TMP_Othertext_placed_03" }, n => Assert.True(run.Item(n).IsActive()));
            Assert.Equal("RoomFace", run.Controller.CurrentFace!.Name);
            // Two more seconds give a late return to the aim view time to happen; the room must
            // still be the current face afterwards.
            Tw.StepSeconds(2f);
            Assert.Equal("RoomFace", run.Controller.CurrentFace!.Name);
            Assert.Equal(fireLit ? 1 : 0, run.Journal.Since(mark).Count(e => e == "focus SandbagTargetFace"));
            run.WaitForSave();
        });
        run.AssertQuiet();
    }

    [Fact]
    public void A_touch_on_the_spare_bolt_once_one_is_in_hand_says_so()
    {
        var run = Start();
        run.Escape();
        run.BuildTheCrossbow();
        run.Click("TMP_Crossbow_Plinth_Drawer");
        run.Collect("TMP_Crossbow_Bolt_Hidden");
        run.WaitForSave();
        Tw.Step("the spare bolt is inactive and says a bolt is in hand", () =>
        {
            // Inactive, not Hidden: the spare bolt can still be clicked, and that click is what
            // brings up the message.
            Assert.Equal(PuzzleItemBase.PuzzleStates.Inactive, run.Item("TMP_Crossbow_Bolt_Hidden").PuzzleState);
            run.Click("TMP_Crossbow_Bolt_Hidden");
            Assert.Equal(Temple_CrossbowFired.SpareBoltMessage, run.Message);
            run.DismissMessage();
        });
        run.AssertQuiet();
    }
}
