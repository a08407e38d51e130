using System.Globalization;
using Corvel.Engine;

namespace Corvel.Game;

public partial class SlotManager
{
    /// <summary>The "Slot Manager" page of the debug menu; none while the menu is off.</summary>
    public DebugMenuPage? DebugPage;

    protected override void Start() => AddDebugPage();

    /// <summary>The active slot and its profile, and buttons to step through the slots, rename, clear and save.</summary>
    private void AddDebugPage()
    {
        if (!DebugMenuManager.IsMenuEnabled() || DebugMenuPage.GetRootPage() is not { } root) return;
        DebugPage = root.AddPage("Slot Manager");
        DebugPage.OnPageDrawn += DrawDebugPage;
        DebugPage.AddWidget(new DebugMenuCallbackButton("Increment Active Slot", _ =>
        {
            // From the developer slot (-1) the next is slot 0, and past the last it wraps to 0.
            SetActiveSlotIndex((ActiveSlotIndex + 1) % NumSlots);
            return DebugMenuWidget.WidgetAction.None;
        }));
        DebugPage.AddWidget(new DebugMenuTextEntry("Set Active Slot Name", "SlotName", entry =>
        {
            SetActiveSlotName(entry.CurrentText);
            return DebugMenuWidget.WidgetAction.None;
        }));
        DebugPage.AddWidget(new DebugMenuCallbackButton("Clear Active Slot", _ =>
        {
            ResetActiveSlotAndCreateSaveFile();
            return DebugMenuWidget.WidgetAction.None;
        }));
        DebugPage.AddWidget(new DebugMenuCallbackButton("Save Slot", _ =>
        {
            SaveActiveSlot();
            return DebugMenuWidget.WidgetAction.None;
        }));
    }

    private void DrawDebugPage(DebugMenuPage page)
    {
        var layout = SceneObject.World.Gui.Layout;
        layout.Label(ActiveSlotIndex < 0 ? "Active Slot: DevSlot" : "Active Slot: " + ActiveSlotIndex.ToString(CultureInfo.InvariantCulture));
        if (GetActiveSlot() is not { } slot) return;
        layout.Label("Name: " + slot.SlotName);
        layout.Label("MaxLevelCompleted: " + slot.MaxLevelCompleted.ToString(CultureInfo.InvariantCulture));
        layout.Label("CurrentLevel: " + slot.CurrentLevel.ToString(CultureInfo.InvariantCulture));
    }
}
