/*
 * Plays the last part of the tutorial through touches, each test continuing from a saved slot in a
 * run of its own. An action is followed by a wait, until a condition holds or the run settles, and
 * then by checks on the managers, the named scene objects and the effects journal. Journal checks
 * take a mark before the action and read only what came since, which lets them prove the order of
 * effects; delays are proved by frame counts taken when a condition is met. The two null element
 * tests share their way there in ToTheNullElement.
 */
using Corvel.Engine;
using Corvel.Game;
using Corvel.Testing;

namespace Corvel.Levels.Tests.Tutorial;

/// <summary>
/// The medallion, the null element, the hub and the level's end, played on from the slots the level's script saved
/// on its way: the medallion's wrong and right shapes, the null element's flash into its mode, the crystal shown
/// late, and the fade and level complete counted from the hub's cutscene.
/// </summary>
public sealed class EndOfTheLevelTests : IDisposable
{
    /// <summary>
    /// Set at the start of each test, directly or through ToTheNullElement; Tw and Journal read
    /// through it and fail before then.
    /// </summary>
    private TutorialRun run = null!;

    private TestWorld Tw => run.Tw;

    private EffectsJournal Journal => run.Journal;

    /// <summary>
    /// xunit calls this after each test, also when continuing the slot threw and run is still null.
    /// </summary>
    public void Dispose() => run?.Dispose();

    /// <summary>From the second symbol's slot, the third symbol found, until the camera stands at the null element.</summary>
    private void ToTheNullElement()
    {
        run = TutorialRun.ContinuedAt("TUT_LAMP_TURNER_SECOND_SYMBOL_FOUND");
        run.ToTheLampWearingTheEyepiece();
        run.DragLamp(181f);
        Tw.Until("at the null element", () => run.Named<PuzzleItemBase>("Null_KeyBase_02").IsActive(), 15f);
        run.UntilSettled("at the null element");
    }

    [Fact]
    public void The_medallion_fits_only_once_reshaped_its_shape_changes_after_its_animation_and_its_save_waits_for_the_message()
    {
        run = TutorialRun.ContinuedAt("TUT_MEDALLION_PICKED_UP");
        Tw.Step("over to the eye panel", () =>
        {
            // Each pinch must settle before the face is read again; the loop does nothing if the
            // slot already opens in the room.
            while (run.Controller.CurrentFace!.Name != "RoomMainFace")
            {
                run.PinchOut();
                run.UntilSettled("zoomed out");
            }
            run.DoubleTap("OrbitLanternTableFace");
            run.UntilSettled("at the lantern table");
            run.DoubleTap("OpenPanelFace");
            run.UntilSettled("at the eye panel");
        });
        var mark = Journal.Mark();
        Tw.Step("dropped in its first shape, the medallion does not fit and stays with the player", () =>
        {
            run.DragStrip(0, "MedalReceiver");
            run.Dismiss();
            Assert.Contains("message TUT_MEDALLION_PLACED_INCORRECT_SHAPE_MESSAGE", Journal.Since(mark));
            Assert.Single(InventoryManager.Instance!.Items);
        });
        // A fresh mark keeps the refused drop's message out of the list compared below.
        mark = Journal.Mark();
        Tw.Step("turned in the viewer, it takes its new shape once its animation has played, and says so", () =>
        {
            run.TapStrip(0);
            run.UntilSettled("in the viewer");
            run.Turn("MedalRing", 90f);
            Tw.Until("the message", () => HudManager.Instance!.MessageBoxRoot!.Text == "TUT_MEDALION_SHAPE_CHANGED_MESSAGE", 3f);
            // The whole filtered list is compared, so its order counts: the state turns square
            // only after the animation is still, and the message comes last. The filter drops the
            // journal's entries about other objects.
            Assert.Equal(["TUT_INV_Medallion_01 plays TUT_Medallion_Solved", "TUT_INV_Medallion_01 still", "TUT_medal_hidden state square",
                "message TUT_MEDALION_SHAPE_CHANGED_MESSAGE"],
                Journal.Since(mark).Where(e => e.StartsWith("TUT_INV_", StringComparison.Ordinal) || e.StartsWith("TUT_medal_hidden", StringComparison.Ordinal)
                    || e.StartsWith("message ", StringComparison.Ordinal)));
            // The message is still up here, and the half second gives a save that did not wait for
            // it time to show. The checkpoint may appear only after Dismiss.
            Tw.StepSeconds(0.5f);
            Assert.DoesNotContain("TUT_MEDALLION_SOLVED_IN_INVENTORY", run.Kit.SlotCheckpoints("TUT_MEDALLION_SOLVED_IN_INVENTORY"));
            run.Dismiss();
            Assert.Contains("TUT_MEDALLION_SOLVED_IN_INVENTORY", run.Kit.SlotCheckpoints("TUT_MEDALLION_SOLVED_IN_INVENTORY"));
        });
        mark = Journal.Mark();
        Tw.Step("out of the viewer and dropped again, it is placed and the lamp lights", () =>
        {
            run.Tap("InventoryBack");
            run.UntilSettled("back at the eye panel");
            run.DragStrip(0, "MedalReceiver");
            Tw.Until("the lamp's reveal", () => TutorialRun.Reached("TUT_LAMP_TURNER_REVEALED"), 5f);
            // Only the first four entries are compared, so effects that follow the lamp's glow can
            // change without failing this test.
            Assert.Equal(["TUT_medal_placed_01 shown", "TUT_Medal_Placed_Lens plays TUT_Medal_Placed_Emissive_Ramp", "TUT_Lamp_Glow plays TUT_Light_Glow_TurnOn",
                "TUT_Lamp_GlowSmall plays TUT_Light_Glow_TurnOn"],
                Journal.Since(mark).Where(e => e.Contains(" plays ", StringComparison.Ordinal) || e.EndsWith(" shown", StringComparison.Ordinal)).Take(4));
            Assert.Empty(InventoryManager.Instance!.Items);
            Assert.True(run.Graph.SpotlightEnabled);
        });
        run.UntilSettled("back at the lantern table");
        run.AssertQuiet();
    }

    [Fact]
    public void The_null_element_shows_its_crystal_late_and_the_level_fades_out_fifteen_seconds_into_the_hub_s_cutscene_and_completes_a_second_later()
    {
        ToTheNullElement();
        var active = -1;
        var shown = -1;
        Tw.Step("the key base opens the null element; behind a white flash the eyepiece goes on in its null mode and the crystal comes", () =>
        {
            run.Tap("Null_KeyBase_02");
            Tw.Until("the crystal can be touched", () => run.Named<PuzzleItemBase>("TUT_Crystal").IsActive(), 5f);
            // No step is taken before the next wait, so the checks up to there see this very
            // frame, with the crystal touchable but not yet shown.
            active = Tw.World.Time.FrameCount;
            Assert.True(Goggles.Instance!.IsActive);
            Assert.True(Goggles.Instance.NullElementMode);
            Assert.All(["TUT_Decal_01", "TUT_Decal_02", "TUT_Decal_03"], d => Assert.False(run.Named<VisibilitySaver>(d).Visible));
            Assert.Equal("TutorialLevel4", MusicManager.Instance!.Ambiences[MusicManager.Instance.CurrentAmbient].Name);
            Tw.Until("the crystal shows", () => run.Named<VisibilitySaver>("TUT_Crystal").Visible, 3f);
            shown = Tw.World.Time.FrameCount;
            run.UntilSettled("at the table, now in the null element's view");
            // The table now has two faces: the ordinary one is locked and the null element's is
            // the current one.
            Assert.Equal("OrbitLanternTableFaceNullElement", run.Controller.CurrentFace!.Name);
            Assert.True(run.Named<Face>("OrbitLanternTableFace").Locked);
            Assert.True(run.Named<VisibilitySaver>("TUT_FinalSymbol02").Visible);
            Assert.True(run.Named<Engine.Animation>("NullElement").IsPlaying("TUT_NULL_HubFlicker"));
        });
        // The counts at the end of this test show 30 frames to a second, so 45 frames are 1.5
        // seconds between touchable and visible.
        Assert.Equal(45, shown - active);
        var started = -1;
        var fading = -1;
        var completed = -1;
        Tw.Step("the crystal aligns the hub's symbols and opens its doorway", () =>
        {
            run.Tap("TUT_Crystal");
            Tw.Until("the hub's cutscene", () => run.Controller.CurrentCutscene?.Name == "Cutscene_HUBSymbolsAligned", 2f);
            started = Tw.World.Time.FrameCount;
            Assert.True(run.Named<VisibilitySaver>("HUB_Doorway").Visible);
            Assert.False(run.Named<VisibilitySaver>("TUT_Crystal").Visible);
            Assert.Equal(NullElement.NullState.MainWorld, run.Named<NullElement>("NullElement").CurrentNULLState);
        });
        Tw.Step("fifteen seconds later the screen fades to black, and a second after that the level is complete", () =>
        {
            // The limit of 17 only leaves room beyond the expected fifteen seconds; the exact
            // delay is checked by the frame counts below.
            Tw.Until("the fade to black", () => FadeManager.Instance!.State == FadeManager.eState.FadingOut, 17f);
            fading = Tw.World.Time.FrameCount;
            // The value cannot be 0 yet when the fade begins, or this wait would end at once and
            // the 30 frames asserted below would not pass.
            Tw.Until("the level complete", () => SlotManager.Instance!.GetActiveSlotMaxLevelCompleted() == 0, 3f);
            completed = Tw.World.Time.FrameCount;
        });
        // The delay counts the frame the cutscene starts in: 15 s of frames from that one, then the second's fade.
        Assert.Equal((449, 30), (fading - started, completed - fading));
        run.Kit.ContinueFromLevelComplete();
        Assert.Contains("UnlockAchievement Tutorial True", Tw.LogLines);
    }

    [Fact]
    public void Zoomed_out_of_the_null_element_s_face_or_the_crystal_s_before_touching_their_item_the_player_comes_back_by_a_double_tap_from_the_room()
    {
        ToTheNullElement();
        Tw.Step("out to the room and back to the null element, whose key base still opens it", () =>
        {
            run.PinchOut();
            run.UntilSettled("in the room");
            Assert.Equal("RoomMainFace", run.Controller.CurrentFace!.Name);
            run.DoubleTap("NullElementFace");
            run.UntilSettled("back at the null element");
            Assert.Equal("NullElementFace", run.Controller.CurrentFace!.Name);
            run.Tap("Null_KeyBase_02");
            // One wait covers what the test above does in two: up to five seconds until the
            // crystal can be touched and three until it shows.
            Tw.Until("the crystal shows", () => run.Named<VisibilitySaver>("TUT_Crystal").Visible, 8f);
            run.UntilSettled("at the table, in the null element's view");
        });
        Tw.Step("out to the room and back to the table, now in the null element's view, whose crystal still ends the level", () =>
        {
            run.PinchOut();
            run.UntilSettled("in the room");
            // The tap names the ordinary table face, yet the player must arrive at the null
            // element's, where the crystal is.
            run.DoubleTap("OrbitLanternTableFace");
            run.UntilSettled("back at the table");
            Assert.Equal("OrbitLanternTableFaceNullElement", run.Controller.CurrentFace!.Name);
            run.Tap("TUT_Crystal");
            Tw.Until("the hub's cutscene", () => run.Controller.CurrentCutscene?.Name == "Cutscene_HUBSymbolsAligned", 2f);
            // Fifteen seconds to the fade and one more to the level complete make sixteen from the
            // cutscene's start, so 18 leaves two to spare.
            Tw.Until("the level complete", () => SlotManager.Instance!.GetActiveSlotMaxLevelCompleted() == 0, 18f);
        });
    }
}
