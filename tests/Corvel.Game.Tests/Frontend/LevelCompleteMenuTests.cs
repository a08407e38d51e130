/*
 * Checks where the buttons stand with and without the rate button, and what pressing rate and then
 * continue does. CompleteTheLevel prepares the rating state, a slot and story mode, completes the
 * level and returns once the menu shows; Click then presses its buttons.
 */
using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Game.Tests.Frontend;

/// <summary>The test level's end-of-chapter menu, opened by the level's completion in story mode and pressed through its own camera.</summary>
public sealed class LevelCompleteMenuTests : WorldTest
{
    private TestLevel level = null!;
    private LevelCompleteMenu menu = null!;

    private void CompleteTheLevel(bool offersRating, bool rated)
    {
        level = TestLevel.Open(Tw, PointerKind.Mouse);
        // Stored before the menu opens, because the menu decides then whether to offer the rate
        // button.
        if (rated) Tw.World.Settings.SetInt(AppRating.AppRatedKey, 1);
        menu = level.Controller.LevelComplete!;
        menu.DisplayRateAppButton = offersRating;
        var slots = SlotManager.Instance!;
        slots.SetActiveSlotIndex(slots.CreateSlot("Ada"));
        CorvelStateManager.Instance!.GameMode = CorvelStateManager.eGameMode.GameModeStory;
        Tw.Step();
        level.Controller.MarkLevelComplete();
        Tw.Until("the menu shows", () => menu.Shown, 3f);
    }

    /// <summary>
    /// Aims through the camera below the menu, with the same pointer kind the level was opened for.
    /// </summary>
    private void Click(SceneObject button) => Tw.TapObject(button, menu.GetComponentInChildren<Camera>()!, pointer: PointerKind.Mouse);

    [Theory]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    [InlineData(false, false, false)]
    public void Without_the_rate_button_continue_and_quit_stand_40_units_lower(bool offersRating, bool rated, bool rateShown)
    {
        CompleteTheLevel(offersRating, rated);
        Assert.Equal(rateShown, menu.RateAppButton!.ActiveSelf);
        // Without the rate button, continue moves from 40 to 0 and quit from -50 to -90, so the
        // gap of 90 between them stays.
        var drop = rateShown ? 0f : 40f;
        Assert.Equal(new Vector3(0f, 40f - drop, 0f), menu.ContinueButton!.Transform.LocalPosition);
        Assert.Equal(new Vector3(0f, -50f - drop, 0f), menu.QuitButton!.Transform.LocalPosition);
    }

    [Fact]
    public void Rating_opens_the_store_page_and_leaves_the_menu_open_where_continue_still_goes_on()
    {
        CompleteTheLevel(offersRating: true, rated: false);
        Tw.StepSeconds(1.1f);
        Click(menu.RateAppButton!);
        Assert.True(AppRating.HasRatedApp());
        Assert.Equal([menu.StorePageAddress], Tw.World.App.OpenedUrls);
        // The app now counts as rated, yet the button stays: an open menu does not take it away.
        Assert.True(menu.Shown && menu.ButtonsEnabled && menu.RateAppButton!.ActiveSelf);
        Click(menu.ContinueButton!);
        Assert.NotEqual(CorvelStateManager.eTransition.None, CorvelStateManager.Instance!.CurrentTransition);
        // With the buttons off, a second press cannot start another transition over the one under
        // way.
        Assert.False(menu.ButtonsEnabled);
    }
}
