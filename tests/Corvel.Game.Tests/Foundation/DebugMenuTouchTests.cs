/*
 * Simulates touches on an Android test world to check that a fourth finger opens or closes the
 * debug menu, acting on the moment it lands rather than on how long it stays.
 */
using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Game.Tests.Foundation;

public sealed class DebugMenuTouchTests() : WorldTest(o => o.Platform = RuntimePlatform.Android)
{
    [Fact]
    public void A_fourth_finger_toggles_the_menu_once_per_gesture()
    {
        var menu = DebugMenuManager.Create(Tw.Create("StateManager"))!;
        var feed = Tw.InputFeed;
        Vector2 Finger(int i) => new(600f + 60f * i, 200f);
        Tw.Step();

        // Three fingers are the upper limit that must leave the menu shut.
        Tw.Step("three fingers down", () =>
        {
            for (var i = 0; i < 3; i++) feed.TouchDown(i, Finger(i));
            Tw.Step(3);
        });
        Assert.Null(menu.CurrentPage);
        Tw.Step("the fourth opens the menu, held for a while", () =>
        {
            feed.TouchDown(3, Finger(3));
            Tw.Step(10);
        });
        Assert.Same(DebugMenuPage.RootPage, menu.CurrentPage);
        // Lifting a finger must not close the menu. The page is still there after two frames with
        // three touches, and goes only when the count climbs back to four.
        Tw.Step("lift one and put it back: closed", () =>
        {
            feed.TouchUp(3, Finger(3));
            Tw.Step(2);
            Assert.NotNull(menu.CurrentPage);
            feed.TouchDown(3, Finger(3));
            Tw.Step(4);
        });
        Assert.Null(menu.CurrentPage);
        Tw.Step("all fingers up", () =>
        {
            for (var i = 0; i < 4; i++) feed.TouchUp(i, Finger(i));
            Tw.Step(2);
        });
        Assert.Null(menu.CurrentPage);
        // The stored count must fall back to zero, or the next gesture would start from a stale
        // number.
        Assert.Equal(0, menu.PreviousTouchCount);

        // F1 is a desktop key: on a phone it does nothing.
        feed.KeyDown(KeyCode.F1);
        Tw.Step();
        Assert.Null(menu.CurrentPage);
    }
}
