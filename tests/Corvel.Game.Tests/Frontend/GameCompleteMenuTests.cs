/*
 * Follows the menu from the fade-in through GameComplete and ThanksForPlaying to Done.
 * CompleteTheGame wires up the panels, a slot and story mode, then completes the level, which
 * leaves the menu fading in. From there tests wait with Until and move on with ContinuePressed,
 * checking how long the fades take and that a late exit call changes nothing.
 */
using Corvel.Engine;
using Corvel.Testing;
using static Corvel.Game.GameCompleteMenu;

namespace Corvel.Game.Tests.Frontend;

/// <summary>The last level's game-complete menu, on the test level played as the story's last level.</summary>
public sealed class GameCompleteMenuTests : WorldTest
{
    private GameCompleteMenu menu = null!;
    private TestLevel level = null!;

    private void CompleteTheGame()
    {
        level = TestLevel.Open(Tw);
        menu = Tw.Create<GameCompleteMenu>("GameComplete");
        var parent = Tw.Create<UiPanel>("Parent", menu.SceneObject);
        menu.GameCompleteParentPanel = parent;
        menu.GameCompletePanel = Tw.Create<UiPanel>("GameCompletePanel", parent.SceneObject);
        menu.ThanksForPlayingPanel = Tw.Create<UiPanel>("ThanksPanel", parent.SceneObject);
        menu.RateAppButton = Tw.Create("Rate", menu.ThanksForPlayingPanel.SceneObject);
        // With the end-of-chapter menu taken away and this one in its place, completing the level
        // leads here.
        level.Controller.LevelComplete = null;
        level.Controller.GameComplete = menu;
        var slots = SlotManager.Instance!;
        // A slot has to be active before its current level can be set on the next line.
        slots.SetActiveSlotIndex(slots.CreateSlot("Ada"));
        slots.SetActiveSlotCurrentLevel(0);
        CorvelStateManager.Instance!.GameMode = CorvelStateManager.eGameMode.GameModeStory;
        Tw.Step();
        level.Controller.MarkLevelComplete();
    }

    /// <summary>
    /// The limit of 2 seconds is about twice a fade, so a stuck menu fails instead of running on.
    /// </summary>
    private void Until(eScreenState state) => Tw.Until("the menu reaches " + state, () => menu.ScreenState == state, 2f);

    [Fact]
    public void The_game_complete_screen_fades_in_over_a_second_and_continue_changes_to_the_thanks_over_another()
    {
        CompleteTheGame();
        var at = Tw.Time.Time;
        Assert.True(level.Manager.IsHijacked());
        Until(eScreenState.GameComplete);
        // The window around one second leaves room for the length of a frame.
        Assert.InRange(Tw.Time.Time - at, 0.95f, 1.1f);
        menu.ContinuePressed();
        at = Tw.Time.Time;
        Until(eScreenState.ThanksForPlaying);
        Assert.InRange(Tw.Time.Time - at, 0.95f, 1.1f);
        Assert.True(menu.RateAppButton!.ActiveSelf);
        Assert.Equal((1f, 0f), (menu.ThanksForPlayingPanel!.Alpha, menu.GameCompletePanel!.Alpha));
    }

    /// <summary>
    /// The exit call counts during the fade-in too and leads to the thanks; from ThanksForPlaying
    /// or Done it changes nothing.
    /// </summary>
    [Theory]
    [InlineData(eScreenState.FadingInGameComplete, eScreenState.ThanksForPlaying)]
    [InlineData(eScreenState.GameComplete, eScreenState.ThanksForPlaying)]
    [InlineData(eScreenState.ThanksForPlaying, eScreenState.ThanksForPlaying)]
    [InlineData(eScreenState.Done, eScreenState.Done)]
    public void Leaving_the_game_complete_screen_acts_only_while_it_shows_so_the_game_ends_once(eScreenState from, eScreenState after)
    {
        CompleteTheGame();
        if (from != eScreenState.FadingInGameComplete)
        {
            Until(eScreenState.GameComplete);
            if (from != eScreenState.GameComplete)
            {
                menu.ContinuePressed();
                Until(eScreenState.ThanksForPlaying);
                // The second press leaves the thanks and reaches Done at once, as the check below
                // runs without a step between.
                if (from == eScreenState.Done) menu.ContinuePressed();
            }
        }
        Assert.Equal(from, menu.ScreenState);

        menu.ExitGameCompleteScreen();
        // Gives any change the call began time to finish before the state is read.
        Tw.Step(60);

        Assert.Equal(after, menu.ScreenState);
        // The end of the game asked for one scene change, not a second over the first.
        Assert.DoesNotContain(Tw.LogLines, l => l is "A new scene change takes over the one under way" or "A scene change waits for the one under way to end");
        if (from == eScreenState.Done) Assert.Equal(CorvelStateManager.eFrontEndMode.GameComplete, CorvelStateManager.Instance!.FeMode);
    }
}
