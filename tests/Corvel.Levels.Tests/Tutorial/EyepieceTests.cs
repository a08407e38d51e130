/*
 * Plays the eyepiece part of the tutorial with simulated taps and stepped game time, and compares
 * the scene's reactions with ordered lists of journal entries. Each test first lets the level's
 * script run to a chosen line, then takes a mark, acts inside named steps and checks what the
 * journal holds since that mark. The constructor registers Report with the journal, and Report
 * supplies the fade, viewer, back button and eyepiece entries in those lists. Sounds and graph
 * flags leave no entry there, so they are read from the audio log and the graph.
 */
using Corvel.Engine;
using Corvel.Game;
using Corvel.Testing;

namespace Corvel.Levels.Tests.Tutorial;

/// <summary>
/// The eyepiece section, played on from where the level's script has left the player: the lens freed from the
/// drawer, its scripted repair behind two fades, the first and later wearings and the taking off that the first
/// stone asks for. Besides the kit's journal, these tests watch the fader, the item viewer and its back button.
/// </summary>
public sealed class EyepieceTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the two tests share no scene and
    /// no journal.
    /// </summary>
    private readonly TutorialRun run = new();

    /// <summary>
    /// Registered before a test plays anything; without it the expected entries for fades, viewer
    /// and eyepiece would be missing.
    /// </summary>
    public EyepieceTests() => run.Journal.Watch(Report);

    private TestWorld Tw => run.Tw;

    private EffectsJournal Journal => run.Journal;

    public void Dispose() => run.Dispose();

    [Fact]
    public void The_lens_is_fitted_behind_two_fades_the_eyepiece_opening_a_frame_after_the_first_fade_lets_go_of_the_input()
    {
        // The tap on the lens below needs the drawer already open, so the script is played as far
        // as its handle.
        run.PlayScriptUntil("drag /Room/TUT_MazeBox_DrawerH to 200 384");
        Tw.StepSeconds(1f);
        var picked = Journal.Mark();
        Tw.Step("the lens picked up: the line clears and the key face locks", () =>
        {
            run.Tap("TUT_Lens_gog_Old");
            Journal.Expect(picked, "TUT_Lens_gog_Old Hidden", "TUT_Lens_gog_Old solved", "TUT_Lens_gog_Old hidden", "text cleared", "InsertKeyFace locked");
        });
        Tw.Step("the found dialog read, the lens's message follows", () =>
        {
            Tw.StepSeconds(1.5f);
            run.TapScreen();
            Tw.Until("the lens's message", () => HudManager.Instance!.MessageBoxRoot!.Text == "TUT_LENS_WORK_WITH_GOGGLES_MESSAGE", 2f);
            Tw.StepSeconds(0.5f);
        });
        // Taken while the lens's message is still up, so the list checked later begins with that
        // message going away.
        var mark = Journal.Mark();
        // Both frame numbers are set inside the step and compared after it. If the fade ends in
        // frame 500, the viewer has to open in frame 501; 500 and 502 both fail.
        var opened = -1;
        var fadedOut = -1;
        Tw.Step("the message read, the screen fades to black and the viewer opens the broken eyepiece one frame after the fade's end", () =>
        {
            run.TapScreen();
            Tw.Until("faded out", () => FadeManager.Instance!.State == FadeManager.eState.FadedOut, 2f);
            fadedOut = Tw.World.Time.FrameCount;
            Tw.Until("the eyepiece in the viewer", () => run.Controller.IsViewingInventoryItem, 1f);
            opened = Tw.World.Time.FrameCount;
        });
        // Not in the frame the fade ends, while its input block is still held, but in the next.
        Assert.Equal(fadedOut + 1, opened);
        Tw.Step("the lens goes in while the player watches, and behind a second fade the mended eyepiece is given", () =>
        {
            // The mended eyepiece's prompt is the last thing in the chain, so waiting for it lets
            // both fades and the lens's animation finish before the list is compared.
            run.UntilText("TUT_TAP_TO_WEAR_GOGGLES", 10f);
            // Each wait holds the input but the single frame before the viewer opens; the back button is off from the end
            // of the first fade-out to the end of the second.
            Journal.Expect(mark,
                "AnimRoot plays MessageBoxDisappear", "no message", "block 1", "fade FadingOut", "AnimRoot still", "fade FadedOut", "back button off",
                "block 0", "focus GogglesInventoryCamController", "viewing TUT_Goggles", "block 1", "fade FadingIn", "fade FadedIn",
                "block 2", "block 1", "block 0", "test_lens shown", "test_lens001 hidden", "block 1", "TUT_Goggles plays TUT_Goggles_LensPlaced_copy",
                "TUT_Goggles still", "block 0", "block 1", "block 0", "block 1", "fade FadingOut", "fade FadedOut", "back button on",
                "focus LensDrawFace", "viewer closed", "block 2", "fade FadingIn", "block 1", "fade FadedIn",
                "ThumbprintFace unlocked", "OpenPanelFace unlocked", "CompassPuzzleFace unlocked", "eyepiece button shown", "block 2",
                "focus ThumbprintFace", "block 1", "block 0", "text TUT_TAP_TO_WEAR_GOGGLES");
            // The strip ends up empty: the lens and the broken eyepiece are both gone from it, and
            // the mended one is known by HasGoggles and its own button.
            Assert.Equal([], InventoryManager.Instance!.Items.Select(i => i!.Name));
            Assert.True(Goggles.Instance!.HasGoggles);
            Assert.True(run.Graph.GogglesJustFixed);
            // The viewer does open the broken eyepiece here, but in this chain that must not bring
            // up the message about its being smashed.
            Assert.DoesNotContain("message TUT_GOGGLES_SMASHED_MESSAGE", Journal.Since(mark));
        });
        run.AssertQuiet();
    }

    /// <summary>
    /// Follows one eyepiece through four taps on its button. Which text a tap brings depends on
    /// graph flags set earlier in the test, so the steps can't be reordered.
    /// </summary>
    [Fact]
    public void The_first_wearing_hides_its_button_and_points_at_the_thumbprint_later_ones_only_clear_and_taking_it_off_when_asked_sends_the_player_exploring()
    {
        run.PlayScriptUntil("wait-for /HUD UI Root (2D)/GogglesButton 10");
        run.UntilText("TUT_TAP_TO_WEAR_GOGGLES", 5f);
        var mark = Journal.Mark();
        // The log keeps earlier sounds too. Skipping this many entries leaves only those played
        // from the first wearing on.
        var sounds = Tw.World.Audio.Log.Count;
        Tw.Step("worn the first time: the button goes at once and the sound starts, the message half a second later", () =>
        {
            run.Tap("GogglesButton");
            Assert.False(HudManager.Instance!.GogglesButton!.ActiveSelf);
            Assert.Contains(Tw.World.Audio.Log.Skip(sounds), e => e.Kind == AudioLogKind.Play && e.Clip?.Name == "GogglesWornFirstTime");
            // The two waits bracket the half second: at 0.4 seconds the message box must still be
            // inactive, at 0.7 its message and its appearing animation must be in the journal.
            Tw.StepSeconds(0.4f);
            Assert.False(HudManager.Instance!.MessageBoxRoot!.AnimRoot!.SceneObject.ActiveSelf);
            Tw.StepSeconds(0.3f);
            Journal.Expect(mark, "eyepiece on", "eyepiece button hidden", "text cleared", "message TUT_GOGGLES_SOMETIMES_SEE_MORE",
                "AnimRoot plays MessageBoxAppear");
            run.Dismiss();
            Assert.Equal("TUT_TAP_ON_THE_FINGERPRINT", TextManager.Instance!.CurrentString);
            Assert.Equal("TutorialLevel2", MusicManager.Instance!.Ambiences[MusicManager.Instance.CurrentAmbient].Name);
        });
        Tw.Step("the fingerprint and the first stone, whose message asks for the eyepiece to come off", () =>
        {
            run.Tap("ThumbprintPuzzleItem");
            // The stone can be picked up only once it is active, which comes some time after the
            // fingerprint is tapped.
            Tw.Until("the stone is free", () => run.Named<PuzzleItemBase>("TUT_Tables_StoneA").IsActive(), 3f);
            run.Tap("TUT_Tables_StoneA");
            Tw.StepSeconds(1.5f);
            run.Dismiss();
            Assert.Equal("TUT_TAP_TO_REMOVE_GOGGLES", TextManager.Instance!.CurrentString);
            // While this flag is up, taking the eyepiece off sends the player exploring; the next
            // step checks that it falls.
            Assert.True(run.Graph.TapToRemoveGogglesTextVisible);
        });
        mark = Journal.Mark();
        Tw.Step("taken off, the player is sent exploring once; on again and off again, only the flashes stop and the line clears", () =>
        {
            // Off, on, off, with two frames between the taps. The exploring text must follow the
            // first tap only, and the last adds nothing but "eyepiece off", even after three more
            // seconds.
            run.Tap("GogglesButton");
            Tw.Step(2);
            run.Tap("GogglesButton");
            Tw.Step(2);
            run.Tap("GogglesButton");
            Tw.StepSeconds(3f);
            Journal.Expect(mark, "eyepiece off", "text TUT_EXPLORE_ROOM_WITH_STONE", "eyepiece on", "text cleared", "eyepiece off");
            Assert.False(run.Graph.TapToRemoveGogglesTextVisible);
        });
        run.AssertQuiet();
    }

    // The fader, the viewer, its back button and the eyepiece with its button.
    private static void Report(EffectsJournal.Report report)
    {
        // Each call hands over an object, a key and the text for its present state. The expected
        // lists hold a text once per change, not once per frame. A manager that is not live is
        // passed over.
        if (FadeManager.Instance.Live() is { } fader) report(fader, "fade", "fade " + fader.State);
        if (InventoryManager.Instance.Live() is { } inventory)
        {
            report(inventory, "viewing", inventory.ItemBeingViewed.Live() is { } item ? "viewing " + item.Name : "viewer closed");
            report(inventory, "back", inventory.BackEnabled ? "back button on" : "back button off");
        }
        if (Goggles.Instance.Live() is { } goggles) report(goggles, "worn", goggles.IsActive ? "eyepiece on" : "eyepiece off");
        if (HudManager.Instance.Live()?.GogglesButton.Live() is { } button)
            report(button, "button", button.ActiveSelf ? "eyepiece button shown" : "eyepiece button hidden");
    }
}
