/*
 * Follows a pickup from the tap in the scene to its item's place in the inventory strip, for
 * plain, animated, repeatable and collection pickups. Each test loads an InventoryLevel into the
 * inherited world Tw, drives it with simulated pointer input and stepped time, and then reads the
 * pickup, the inventory, the strip and the dialog. Event counters are attached after Load and
 * before the tap they measure. Scenes that need more than the default row add it through the
 * configure callback. Each test ends with AssertQuiet, so an open dialog, which hijacks the
 * touches, has to be dismissed first.
 */
using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Game.Tests.Services;

public sealed class InventoryItemPickupTests : WorldTest
{
    [Theory]
    [InlineData(PointerKind.Touch)]
    [InlineData(PointerKind.Mouse)]
    public void A_tapped_pickup_is_solved_and_hidden_its_dialog_waits_a_second_before_a_tap_closes_it_and_the_item_is_in_the_strip(PointerKind pointer)
    {
        // The same pointer kind goes to Load and to each tap, because the level is set up for one
        // device.
        var level = InventoryLevel.Load(Tw, pointer);
        var key = level.Pickup("Key");
        var (solved, dismissed) = (0, 0);
        key.SolvedEventHandler += (_, _) => solved++;
        key.MessageDismissed += (_, _) => dismissed++;
        // The log may already hold sounds, so its length is kept as an offset and Skip(log) looks
        // only at what the taps add.
        var log = Tw.World.Audio.Log.Count;

        Tw.Step("tap the key", () => Tw.TapObject(key.SceneObject, pointer: pointer));
        Tw.Step("the key is solved, hidden and held, and its dialog shows", () =>
        {
            Assert.Equal(1, solved);
            Assert.True(key.IsSolved());
            Assert.Equal(PuzzleItemBase.PuzzleStates.Hidden, key.GetState());
            // Saver and renderer are checked besides the puzzle state, since a state of Hidden
            // alone would not show that the mesh stopped being drawn.
            Assert.False(key.GetComponent<VisibilitySaver>()!.Visible);
            Assert.False(key.GetComponent<MeshRenderer>()!.Enabled);
            Assert.Equal([level.Item("Key")], level.Inventory.Items);
            Assert.Equal(["Key"], level.SlotShows());
            // "Key" is the first default item, so its viewer is Viewers[0]; the slot must show
            // that very texture, not an equal one.
            Assert.Same(level.Viewers[0].IconTexture, level.Slots[0].GetComponentInChildren<UiTexture>()!.MainTexture);
            Assert.True(level.Dialog.IsShowing);
            Assert.Equal("A brass key.", level.Dialog.MainText!.Text);
            Assert.Same(level.Dialog.IconTexture, level.Dialog.ImageSprite!.MainTexture);
            Assert.True(level.Dialog.IconTexture!.HasContent);
            Assert.True(level.Manager.IsHijacked());
            Assert.False(level.Dialog.ContinueText!.SceneObject.ActiveSelf);
            Assert.Contains(Tw.World.Audio.Log.Skip(log), e => e.Kind == AudioLogKind.Play && e.Clip == level.CollectedClip);
        });

        Tw.Step("a tap within the first second does nothing", () =>
        {
            // Half a second is inside the dialog's one-second wait, so this tap has to be
            // swallowed without closing it or raising MessageDismissed.
            Tw.StepSeconds(0.5f);
            Tw.Tap(new Vector2(512f, 600f), pointer: pointer);
            Assert.True(level.Dialog.IsShowing);
            Assert.Equal(0, dismissed);
        });
        Tw.Until("the prompt shows", () => level.Dialog.ContinueText!.SceneObject.ActiveSelf, 1f);
        Tw.Step("the next tap closes it and calls back once", () =>
        {
            Tw.Tap(new Vector2(512f, 600f), pointer: pointer);
            Assert.False(level.Dialog.IsShowing);
            Assert.Equal(1, dismissed);
            Assert.Contains(Tw.World.Audio.Log.Skip(log), e => e.Kind == AudioLogKind.Play && e.Clip == level.DismissClip);
        });
        // IsShowing drops with the tap, but the object may stay active while the disappear clip
        // plays; 0.5 s outlasts its 0.25 s. The counters are read again afterwards to catch a late
        // second callback.
        Tw.StepSeconds(0.5f);
        Assert.False(level.Dialog.SceneObject.ActiveSelf);
        Assert.Equal((1, 1), (solved, dismissed));
        level.AssertQuiet();
    }

    [Fact]
    public void A_pickup_whose_item_is_held_already_still_hides_and_is_solved_but_shows_no_dialog()
    {
        var level = InventoryLevel.Load(Tw);
        var coin = level.Pickup("Coin");
        var dismissed = 0;
        coin.MessageDismissed += (_, _) => dismissed++;
        // Puts the coin in the inventory without a dialog, so the tap below meets an item that is
        // already held.
        level.Item("Coin").AddToInventory(null, SuppressMessage: true);

        level.TapPickup("Coin");

        Assert.True(coin.IsSolved());
        Assert.Equal(PuzzleItemBase.PuzzleStates.Hidden, coin.GetState());
        Assert.False(level.Dialog.IsShowing);
        Assert.Equal(["Coin"], level.SlotShows());
        // Two seconds exceed the dialog's one-second wait, which gives a wrongly queued callback
        // time to show itself.
        Tw.StepSeconds(2f);
        Assert.Equal(0, dismissed);
        level.AssertQuiet();
    }

    [Fact]
    public void A_touch_that_slides_off_the_pickup_picks_it_up_on_release()
    {
        var level = InventoryLevel.Load(Tw);
        var gem = level.Pickup("Gem");
        var from = level.PointOf(gem);

        // The touch starts on the gem and is lifted 200 pixels away, so the pickup must be decided
        // by where the touch began.
        Tw.Drag(from, from + new Vector2(0f, -200f), frames: 6);

        Assert.True(gem.IsSolved());
        Assert.Equal([level.Item("Gem")], level.Inventory.Items);
        level.DismissDialog();
        level.AssertQuiet();
    }

    [Fact]
    public void An_animated_pickup_gives_its_item_once_its_clip_has_played_and_a_tap_meanwhile_plays_it_again()
    {
        var clip = new AnimationClip("KeyLift") { Length = 0.5f };
        // configure runs at the end of the level's build, so Pickups[0], the key, exists by then
        // and can be given its clip.
        var level = InventoryLevel.Load(Tw, configure: (l, b) =>
        {
            var key = l.Pickups[0];
            b.Add<global::Corvel.Engine.Animation>(key.SceneObject, a => a.AddClip(clip, clip.Name));
            key.PickupAnimation = clip;
        });
        var key = level.Pickup("Key");

        level.TapPickup("Key");
        Assert.True(key.AddToInventoryAfterAnimation);
        Assert.Empty(level.Inventory.Items);
        Tw.StepSeconds(0.3f);
        level.TapPickup("Key");
        Tw.StepSeconds(0.3f);
        // About 0.6 s have passed since the first tap, more than the 0.5 s clip, yet nothing is
        // held: the second tap at 0.3 s restarted the clip, which has now played only some 0.3 s.
        Assert.Empty(level.Inventory.Items);
        Tw.Until("the clip has played", () => level.Inventory.Items.Count == 1, 1f);

        Assert.False(key.AddToInventoryAfterAnimation);
        Assert.True(key.IsSolved());
        Assert.True(level.Dialog.IsShowing);
        level.DismissDialog();
        level.AssertQuiet();
    }

    [Fact]
    public void A_multiple_pickup_says_its_item_is_held_and_after_the_item_is_used_gives_it_again_without_a_second_solve()
    {
        // Assigned inside configure while Load runs, so it must not be used before Load returns.
        InventoryItemMultiplePickup lantern = null!;
        var level = InventoryLevel.Load(Tw, items: [], configure: (l, b) =>
        {
            // AddItem builds everything except the pickup component, which leaves room for a
            // different pickup type on the same object.
            var item = l.AddItem(b, "Lantern", new Vector3(0f, 0f, -0.3f));
            lantern = b.Add<InventoryItemMultiplePickup>(item.SceneObject, p =>
            {
                p.PuzzleState = PuzzleItemBase.PuzzleStates.Active;
                p.AlreadyPickedUpMessageText = InventoryLevel.HeldMessage;
            });
        });
        var (solved, dismissed) = (0, 0);
        lantern.SolvedEventHandler += (_, _) => solved++;
        lantern.MessageDismissed += (_, _) => dismissed++;

        level.Collect("Lantern");
        Assert.Equal((1, 1), (solved, dismissed));
        // Unlike a plain pickup, this one stays visible and active after it is solved, so it can
        // be tapped again.
        Assert.True(lantern.GetComponent<VisibilitySaver>()!.Visible);
        Assert.True(lantern.IsActive());

        Tw.Step("tap it while holding its item", () => Tw.TapObject(lantern.SceneObject));
        // The box keeps the text key "MSG_HELD", not the translated sentence.
        Assert.Equal(InventoryLevel.HeldMessage, level.Box.Text);
        Assert.Equal(MessageBox.BoxPosition.Bottom, level.Box.Position);
        Assert.False(level.Dialog.IsShowing);
        // Lets the box's 0.25 s appear clip run out before the closing tap.
        Tw.StepSeconds(0.3f);
        Tw.Tap(new Vector2(512f, 600f));
        Assert.False(level.Box.IsShowing());

        // Stands for using the item up. The next collect raises dismissed to 2, while solved stays
        // at 1.
        level.Item("Lantern").RemoveFromInventory();
        level.Collect("Lantern");
        Assert.Equal((1, 2), (solved, dismissed));
        Assert.Equal(["Lantern"], level.SlotShows());
        level.AssertQuiet();
    }

    [Fact]
    public void Collecting_a_second_piece_of_a_held_collection_shows_the_collection_with_the_pieces_message_and_adds_no_second_entry()
    {
        var pieces = new List<InventoryCollectionPickup>();
        var level = InventoryLevel.Load(Tw, items: [], configure: (l, b) =>
        {
            // The map gets no pickup of its own and can only be obtained through its pieces. With
            // items empty, its viewer is Viewers[0].
            var map = l.AddItem(b, "Map", new Vector3(0f, -3f, -0.3f));
            var mapModel = l.Viewers[0].SceneObject;
            for (var i = 1; i <= 2; i++)
            {
                var inModel = b.Object("MapPart" + i, mapModel);
                inModel.Layer = LayerTable.Inventory;
                b.Add<MeshRenderer>(inModel);
                // Starts hidden, so finding it visible at the end proves that collecting the piece
                // revealed it.
                var partSaver = b.Add<VisibilitySaver>(inModel, v => v.VisibleAtStart = false);
                // The pieces land at x = 0.5 and x = 2.5, well apart for colliders 0.8 wide.
                var piece = b.Object("Piece" + i, new Vector3(-1.5f + 2f * i, 0.8f, -0.3f));
                piece.Layer = LayerTable.MainObject;
                b.Add<MeshRenderer>(piece);
                b.Add<BoxCollider>(piece, c => c.Size = new Vector3(0.8f, 0.8f, 0.4f));
                b.Add<TouchInterface>(piece);
                b.Add<VisibilitySaver>(piece);
                // Closures share a for loop's single i, so the copy keeps each piece's number
                // right whenever the callback runs.
                var number = i;
                pieces.Add(b.Add<InventoryCollectionPickup>(piece, p =>
                {
                    p.PuzzleState = PuzzleItemBase.PuzzleStates.Active;
                    p.Collection = map;
                    p.CollectMessage = "PIECE_" + number;
                    p.MeshInCollection = partSaver;
                }));
                // Pieces are built by hand, so they need the registration with the table that
                // AddItem does for items.
                l.Table.InteractiveObjects.Add(piece.Transform);
            }
        });
        var map = level.Item("Map");
        var dismissed = new List<string>();
        foreach (var piece in pieces) piece.MessageDismissed += (sender, _) => dismissed.Add(((SceneComponent)sender).Name);

        level.Collect("Piece1");
        Assert.Equal(["Map"], level.SlotShows());
        // Tapped without Collect, so the dialog stays open for the checks that follow.
        Tw.Step("tap the second piece", () => Tw.TapObject(pieces[1].SceneObject));

        Assert.Same(map, level.Dialog.Item);
        Assert.Equal("The second piece.", level.Dialog.MainText!.Text);
        // The piece's CollectMessage has replaced the map's own description key "ITEM_MAP".
        Assert.Equal("PIECE_2", map.TextDescription);
        Assert.Equal(["Map"], level.SlotShows());
        Assert.All(pieces, p => Assert.True(p.IsSolved() && p.IsHidden() && !p.GetComponent<VisibilitySaver>()!.Visible));
        Assert.All(pieces, p => Assert.True(p.MeshInCollection!.Visible));
        level.DismissDialog();
        Assert.Equal(["Piece1", "Piece2"], dismissed);
        level.AssertQuiet();
    }
}
