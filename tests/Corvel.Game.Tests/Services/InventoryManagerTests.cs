/*
 * Checks how the inventory treats items that are already held: adding them again, opening and
 * leaving the examine view, drawing their icons, and remembering the examine camera. Each test
 * calls Load first, because Hold, TapIcon and ViewerOf read the level it stores. Load also
 * subscribes to the examine events, which fill the examined list in the order they occur. Most
 * steps go through simulated taps on the HUD, while direct calls to the inventory stand for
 * requests that do not come from an icon.
 */
using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Game.Tests.Services;

public sealed class InventoryManagerTests : WorldTest
{
    private InventoryLevel level = null!;
    /// <summary>
    /// Holds "in X" and "out X" entries. xUnit creates a new instance of the class for each test
    /// case, so the list starts empty.
    /// </summary>
    private readonly List<string> examined = new();

    private InventoryLevel Load(Action<InventoryLevel, SceneBuilder>? configure = null)
    {
        level = InventoryLevel.Load(Tw, configure: configure);
        level.Inventory.OnItemExamined += (_, e) => examined.Add("in " + e.ItemRecieved!.Name);
        // The exit event may carry no item, in which case the entry is just "out ".
        level.Inventory.OnExitExamined += (_, e) => examined.Add("out " + e.ItemRecieved?.Name);
        return level;
    }

    private void Hold(params string[] names)
    {
        // Suppressing the message leaves no dialog open, so the touches are free for the test's
        // own taps.
        foreach (var name in names) level.Item(name).AddToInventory(null, SuppressMessage: true);
    }

    /// <summary>
    /// The position among the shown names serves as the slot index, which holds as long as no
    /// hidden slot comes before a shown one. A name that is not shown gives -1, and the lookup
    /// throws.
    /// </summary>
    private void TapIcon(string name) => Tw.TapObject(level.Slots[Array.IndexOf(level.SlotShows(), name)].SceneObject, level.HudCamera);

    private InventoryViewer ViewerOf(string name) => level.Item(name).Viewer!;

    [Fact]
    public void Adding_a_held_item_again_changes_nothing_and_a_suppressed_add_shows_no_dialog_plays_nothing_and_never_calls_back()
    {
        Load();
        var calls = 0;
        var plays = Tw.World.Audio.Log.Count;
        level.Item("Key").AddToInventory(() => calls++, SuppressMessage: true);
        // This add does not suppress the message, yet it must stay silent because the key is held.
        // The removal after it covers the opposite case, an item that was never held.
        level.Item("Key").AddToInventory(() => calls++, SuppressMessage: false);
        level.Item("Gem").RemoveFromInventory();

        Assert.Equal(["Key"], level.SlotShows());
        Assert.False(level.Dialog.IsShowing);
        Assert.DoesNotContain(Tw.World.Audio.Log.Skip(plays), e => e.Kind == AudioLogKind.Play);
        Tw.StepSeconds(2f);
        Assert.Equal(0, calls);
        level.AssertQuiet();
    }

    [Fact]
    public void A_tap_on_an_icon_opens_its_item_a_tap_on_another_switches_to_it_and_a_tap_on_the_examined_one_or_back_leaves()
    {
        Load();
        Hold("Key", "Coin");
        var controller = level.Controller;

        Tw.Step("tap the key's icon", () => TapIcon("Key"));
        Assert.Same(level.Item("Key"), level.Inventory.ItemBeingViewed);
        Assert.True(controller.IsViewingInventoryItem);
        Assert.Same(ViewerOf("Key").Rig(), controller.CurrentCamControl);
        Assert.True(ViewerOf("Key").IsViewerEnabled());
        Assert.False(ViewerOf("Coin").IsViewerEnabled());
        Assert.True(level.BackButton.SceneObject.ActiveSelf);
        Assert.Equal("A brass key.", level.Description.GetComponentInChildren<UiLabel>()!.Text);

        Tw.Step("tap the coin's icon", () => TapIcon("Coin"));
        Assert.Same(level.Item("Coin"), level.Inventory.ItemBeingViewed);
        // Switching must turn the key's set off as well as the coin's on.
        Assert.Equal((false, true), (ViewerOf("Key").IsViewerEnabled(), ViewerOf("Coin").IsViewerEnabled()));
        Tw.Step("tap the coin again", () => TapIcon("Coin"));
        Assert.Null(level.Inventory.ItemBeingViewed);
        Assert.Same(level.Rig, controller.CurrentCamControl);
        Assert.Same(level.Table, controller.CurrentFace);

        Tw.Step("open the key and press back", () =>
        {
            TapIcon("Key");
            Tw.TapObject(level.BackButton.SceneObject, level.HudCamera);
        });
        // Going from the key straight to the coin raises "in Coin" without an "out Key"; an exit
        // is reported only when the examine view itself is left.
        Assert.Equal(["in Key", "in Coin", "out Coin", "in Key", "out Key"], examined);
        Assert.False(level.Controller.IsViewingInventoryItem);
        Assert.False(level.BackButton.SceneObject.ActiveSelf);
        level.AssertQuiet();
    }

    [Fact]
    public void With_examination_off_icon_taps_do_nothing_while_the_graphs_can_still_open_an_item_and_back_hides_at_once()
    {
        Load();
        Hold("Key");
        // Turns off the icon taps only: the direct ViewInventoryItem call below still opens the
        // key.
        level.Inventory.SetExaminationEnabled(false);
        TapIcon("Key");
        Assert.Null(level.Inventory.ItemBeingViewed);

        // Set before the item is opened, so the button must stay hidden on entry; the toggles
        // after it must take effect while the item is in view.
        level.Inventory.SetBackEnabled(false);
        level.Inventory.ViewInventoryItem(level.Item("Key"));
        Assert.Same(level.Item("Key"), level.Inventory.ItemBeingViewed);
        Assert.False(level.BackButton.SceneObject.ActiveSelf);
        level.Inventory.SetBackEnabled(true);
        Assert.True(level.BackButton.SceneObject.ActiveSelf);
        level.Inventory.SetBackEnabled(false);
        Assert.False(level.BackButton.SceneObject.ActiveSelf);
        // Called directly, since the hidden button cannot be tapped.
        level.Inventory.InventoryBackClicked();
        level.AssertQuiet();
    }

    [Theory]
    [InlineData("a message box")]
    [InlineData("the found-item dialog")]
    [InlineData("an input block")]
    public void A_request_to_examine_is_ignored_while_the_touches_are_held_by(string holder)
    {
        Load();
        Hold("Coin");
        // Each case occupies the input in a different way and leaves it occupied to the end, so
        // the test does not close with AssertQuiet.
        switch (holder)
        {
            case "a message box":
                level.Hud.DoMessageBox(InventoryLevel.HeldMessage, null, 0f, MessageBox.BoxPosition.Bottom);
                break;
            case "the found-item dialog":
                level.TapPickup("Key");
                break;
            default:
                level.Controller.BlockPhysicalInput();
                break;
        }

        level.Inventory.ViewInventoryItem(level.Item("Coin"));

        Assert.Null(level.Inventory.ItemBeingViewed);
        Assert.False(level.Controller.IsViewingInventoryItem);
        Assert.Empty(examined);
    }

    [Fact]
    public void Rendering_icons_while_an_item_is_examined_shows_each_item_alone_and_leaves_the_examined_set_in_view()
    {
        Load();
        Hold("Key", "Coin");
        TapIcon("Key");
        var seen = new List<string>();
        Tw.World.Cameras.BeforeRender += camera =>
        {
            // Only cameras that draw into a texture matter here; those drawing to the screen are
            // skipped.
            if (camera.TargetTexture is null) return;
            var visible = level.Viewers.Where(v => v.IsViewerEnabled()).Select(v => v.Name);
            // Notes, at the moment of rendering, which viewers are enabled and whether the
            // camera's own backdrop is on. Single throws if a camera with a texture belongs to no
            // viewer or to several.
            seen.Add(camera.Name + ": " + string.Join(",", visible) + (level.Viewers.Single(v => v.InventoryIconRenderCamera == camera).Backdrop().ActiveSelf ? " +backdrop" : ""));
        };

        Tw.Step("collect the gem while the key is examined", () => level.Item("Gem").AddToInventory(null, SuppressMessage: true));

        // Adding one item draws all three icons again, in viewer order, and the examined key is
        // switched off while the others are drawn.
        Assert.Equal(["KeyViewer IconCamera: KeyViewer +backdrop", "CoinViewer IconCamera: CoinViewer +backdrop", "GemViewer IconCamera: GemViewer +backdrop"], seen);
        // Once the icons are done, the key's set must be back in view and the others hidden, with
        // their lights limited to the hidden layer so they do not shine on the examined item.
        Assert.Equal([true, false, false], level.Viewers.Select(v => v.IsViewerEnabled()));
        Assert.All(level.Viewers, v => Assert.False(v.Backdrop().ActiveSelf));
        Assert.All(level.Viewers, v => Assert.False(v.InventoryIconRenderCamera!.Enabled));
        Assert.Equal(1 << LayerTable.Inventory, ViewerOf("Key").GetComponentInChildren<Light>()!.CullingMask);
        Assert.Equal(1 << LayerTable.InventoryHidden, ViewerOf("Coin").GetComponentInChildren<Light>()!.CullingMask);
        Assert.All(ViewerOf("Coin").GetComponentsInChildren<Transform>(includeInactive: true), t => Assert.Equal(LayerTable.InventoryHidden, t.SceneObject.Layer));
        level.AssertQuiet();
    }

    [Fact]
    public void A_viewer_boosts_its_lights_once_and_a_name_that_is_no_layer_moves_nothing()
    {
        Load();
        var viewer = ViewerOf("Key");
        // One boost gives 2 × 1.75 = 3.5; a second would give 6.125.
        Assert.Equal(2f * 1.75f, viewer.GetComponentInChildren<Light>()!.Intensity, 4);
        Assert.Equal([viewer, ViewerOf("Coin"), ViewerOf("Gem")], level.Inventory.GetViewers());
        Assert.All(level.Viewers, v => Assert.Equal(LayerTable.InventoryHidden, v.SceneObject.Layer));

        viewer.MoveToLayer("NoSuchLayer");

        Assert.Equal(LayerTable.InventoryHidden, viewer.SceneObject.Layer);
        // The failed move is expected to log exactly this error, which rules out AssertQuiet at
        // the end.
        Assert.Equal(["Failed to find layer NoSuchLayer"], Tw.Errors);
    }

    [Fact]
    public void The_examine_camera_starts_where_the_player_left_it_the_next_time_and_from_the_rigs_own_pose_the_first_time()
    {
        Load();
        Hold("Key");
        var rig = ViewerOf("Key").Rig();
        var start = rig.Transform.Position;

        TapIcon("Key");
        Assert.Equal(start, rig.Transform.Position);
        Tw.Step("turn the key", () => Tw.Drag(new Vector2(400f, 400f), new Vector2(700f, 420f), frames: 8));
        Tw.StepSeconds(1f);
        (Vector3, Quaternion)? left = null;
        // The ??= keeps the pose of the first exit only, so the exit at the end of the test cannot
        // replace it.
        level.Inventory.OnExitExamined += (_, _) => left ??= (rig.Transform.Position, rig.Transform.Rotation);
        TapIcon("Key");
        Assert.True(Vector3.Distance(start, left!.Value.Item1) > 0.5f);

        // Moves the rig away from where it was left. Otherwise the next check would pass merely
        // because nothing had moved it, without proving that the saved pose is restored.
        rig.Transform.SetPositionAndRotation(start, Quaternion.Identity);
        TapIcon("Key");
        // Back where it was left, but for the limits settling it within the frame of the tap.
        Assert.InRange(Vector3.Distance(left.Value.Item1, rig.Transform.Position), 0f, 0.02f);
        Assert.InRange(Quaternion.Angle(left.Value.Item2, rig.Transform.Rotation), 0f, 0.5f);
        var saver = ViewerOf("Key").GetComponent<InventoryCameraSaver>()!;
        Assert.Equal((true, left.Value.Item1), (saver.SavedTransform, saver.SavedPosition));
        // The coin was never examined, so its saver must hold nothing; poses are kept per viewer.
        Assert.False(ViewerOf("Coin").GetComponent<InventoryCameraSaver>()!.SavedTransform);
        TapIcon("Key");
        level.AssertQuiet();
    }
}
