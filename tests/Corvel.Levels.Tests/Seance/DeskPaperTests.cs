/*
 * Reads a page lying on the desk and puts it down again, checking both ends of the trip: the
 * viewer holds that very page while open, and closing it empties the viewer and leaves the camera
 * on the face it came from.
 */
using Corvel.Engine;
using Corvel.Game;
using Corvel.Testing;

namespace Corvel.Levels.Tests.Seance;

/// <summary>The papers lying on the desk's letter face in the seance level: read in the item viewer and put down again.</summary>
public sealed class DeskPaperTests() : WorldTest(SeanceRun.Options)
{
    [Fact]
    public void The_page_on_the_open_desk_is_read_in_the_viewer_and_the_back_button_puts_it_down()
    {
        var story = SeanceStory.NewGame(Tw);
        var run = story.Run;
        story.CameraToTheDesk();
        var inventory = InventoryManager.Instance!;
        Tw.Step("the page clicked: it opens in the viewer and counts as read", () =>
        {
            story.Reach("DeskLetterFace");
            run.Tap(run.Object("SEA_OtherTextplaced_02"));
            Tw.Until("the viewer shows the page", () => run.Controller.IsViewingInventoryItem, 2f);
            // Identity is compared, not the name, so a copy of the page in the viewer would fail.
            Assert.Same(run.Find<InventoryItem>("SEA_OtherTextplaced_02"), inventory.ItemBeingViewed);
            Assert.True(run.Find<PuzzleItemBase>("SEA_OtherTextplaced_02").IsSolved());
        });
        Tw.Step("the back button puts it down: the camera is back on the letter face", () =>
        {
            // The back button belongs to the HUD, so the tap is aimed through the HUD's camera
            // instead of going through run.Tap as for objects in the level.
            Tw.TapObject(run.Object("InventoryBackButton"), HudManager.Instance!.HudCam!, pointer: PointerKind.Mouse);
            Tw.Until("the viewer is closed", () => !run.Controller.IsViewingInventoryItem, 2f);
            Assert.Null(inventory.ItemBeingViewed);
            Assert.Equal("DeskLetterFace", run.Controller.CurrentFace?.Name);
            run.AssertQuiet();
        });
    }
}
