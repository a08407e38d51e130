/*
 * Checks that a cog receiver joins and parts a gear train as its cog goes in and out, and that the
 * slot file brings that state back. Load builds the socket, its wheel and the rack round a
 * CogTrain and must run before anything else in a test, since the receiver, rack and items are
 * null until then. The tests then act through Drop, taps and turns of the handle, and read the
 * outcome from the receiver, the rack, the inventory, the audio log and the shared list heard.
 * That list keeps growing within a test, so expected lists include earlier events.
 */
using Corvel.Engine;
using Corvel.Game.Tests.Foundation;
using Corvel.Game.Tests.Services;
using Corvel.Testing;

namespace Corvel.Game.Tests.Puzzle.Cogs;

/// <summary>
/// A train whose middle wheel is missing: the handle drives the wheel of a cog receiver beside it, which drives a
/// rack. The receiver takes the cog "BrassCog" and shows and hides its wheel through its visibility saver. Cogs
/// are dropped through the receiver's own drop operation, as the strip calls it; they are taken out by real taps.
/// </summary>
public sealed class CogReceiverTests : IDisposable
{
    private readonly SaveWorld sw = new();
    private readonly AudioClip placed = new("Clunk", 0.3f);
    private readonly AudioClip removed = new("Clink", 0.3f);
    private readonly List<string> heard = new();
    private CogTrain train = null!;
    private CogReceiver receiver = null!;
    private CogSlider rack = null!;
    private InventoryItem brass = null!;
    private InventoryItem iron = null!;

    public CogReceiverTests() => sw.ActivateNewSlot("Ada");

    private TestWorld Tw => sw.Tw;

    public void Dispose() => sw.Dispose();

    /// <summary>
    /// Builds the scene afresh and points the fields at it, so a second call in one test leaves no
    /// part or item field on the old scene. It does not empty heard; a test that reloads clears it
    /// itself.
    /// </summary>
    private void Load(bool withBrass = true, PointerKind pointer = PointerKind.Touch)
    {
        sw.EnterLevel("Boat");
        train = CogTrain.Load(Tw, sceneName: "Boat", pointer: pointer);
        var face = train.Face.Level.FaceB;
        // Saved data looks up its objects by name, so an item called Pebble gives a level that no
        // longer has BrassCog, while the socket still accepts whatever this field holds.
        brass = Tw.Create<InventoryItem>(withBrass ? "BrassCog" : "Pebble");
        brass.AppliedSuccessNoise = placed;
        iron = Tw.Create<InventoryItem>("IronCog");
        brass.Viewer = ItemViewerSet.Add((n, p) => Tw.Create(n, p), "BrassCogViewer", new Vector3(0f, 50f, 0f));
        iron.Viewer = ItemViewerSet.Add((n, p) => Tw.Create(n, p), "IronCogViewer", new Vector3(0f, 70f, 0f));

        var obj = Tw.Create("Socket", face.SceneObject);
        obj.Transform.LocalPosition = new Vector3(1.8f, 0f, -0.5f);
        obj.Layer = LayerTable.MainObject;
        obj.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 0.8f, 0.2f);
        obj.AddComponent<TouchInterface>();
        obj.AddComponent<MeshFilter>().SharedMesh = new Mesh();
        obj.AddComponent<MeshRenderer>();
        obj.AddComponent<VisibilitySaver>().VisibleAtStart = false;
        // The wheel starts switched off, so an empty socket passes no teeth on, and without wobble
        // its pose changes by turning alone.
        var wheel = obj.AddComponent<DrivenCog>();
        (wheel.CogEnabled, wheel.WobbleScale) = (false, 0f);
        receiver = obj.AddComponent<CogReceiver>();
        (receiver.PuzzleState, receiver.ValidItems, receiver.ValidCogs, receiver.CogRemovedAudio) = (PuzzleItemBase.PuzzleStates.Active, [brass], [brass], removed);
        // A locked-touch listener lets ordinary touches reach the receiver, so a tap can take the cog out.
        receiver.LockedTouchEventHandler += (_, _) => heard.Add("locked");
        receiver.CogPlaced += () => heard.Add("placed");
        receiver.CogRemoved += () => heard.Add("removed");
        var node = obj.AddComponent<CogReceiverEvent>();
        // A sender other than the node is written as "?", which makes the list comparisons in the
        // tests fail.
        node.CogPlaced += (sender, _) => heard.Add(sender == node ? "node placed" : "?");
        node.CogRemoved += (sender, _) => heard.Add(sender == node ? "node removed" : "?");
        face.InteractiveObjects.Add(obj.Transform);

        rack = train.Rack("Rack", start: 0f);
        train.Handle.DrivenObjects.Add(wheel);
        wheel.DrivenObjects.Add(rack);
        sw.Saves.RegisterSavers();
        train.Start();
        brass.AddToInventory(null, true);
        iron.AddToInventory(null, true);
        Tw.Step();
    }

    private DrivenCog Wheel => receiver.CogComp!;

    private bool WheelShown => receiver.GetComponent<MeshRenderer>()!.Enabled;

    /// <summary>
    /// The index is the log's length noted before an action, so skipping that many entries leaves
    /// what the action itself played.
    /// </summary>
    private List<AudioClip?> PlaysSince(int index) =>
        Tw.World.Audio.Log.Skip(index).Where(e => e.Kind == AudioLogKind.Play).Select(e => e.Clip).ToList();

    private void Drop(InventoryItem item) => receiver.ReceiveItem(item.SceneObject, Tw.ScreenPointOf(receiver.SceneObject));

    private List<InventoryItem?> Held => InventoryManager.Instance!.Items;

    [Theory]
    [InlineData(PointerKind.Touch)]
    [InlineData(PointerKind.Mouse)]
    public void A_dropped_cog_joins_the_train_and_shows_and_a_tap_takes_it_back_into_the_inventory(PointerKind pointer)
    {
        Load(pointer: pointer);
        Tw.Step("an empty socket hands a tap to the camera and the train drives nothing through it", () =>
        {
            Tw.TapObject(receiver.SceneObject, pointer: pointer);
            // The handle turns freely to 90 degrees while the rack stays at 0, so the next turn in
            // this test begins at 90.
            train.Face.Turn(0f, 90f);
            Assert.Equal(0f, rack.CurrentPosition);
            // Not even "locked" was recorded, so the empty socket did not take the tap for itself.
            Assert.Empty(heard);
            Assert.False(WheelShown);
        });
        Tw.Step("a cog the socket does not take changes nothing and plays nothing", () =>
        {
            var log = Tw.World.Audio.Log.Count;
            Drop(iron);
            Assert.Equal((null, false, false), (receiver.CurrentCog, Wheel.CogEnabled, WheelShown));
            Assert.Contains(iron, Held);
            Assert.Empty(PlaysSince(log));
        });
        Tw.Step("the brass cog goes in: switched into the train, shown, out of the inventory, with its sound", () =>
        {
            var log = Tw.World.Audio.Log.Count;
            Drop(brass);
            Assert.Equal((brass, true, true), (receiver.CurrentCog, Wheel.CogEnabled, WheelShown));
            Assert.DoesNotContain(brass, Held);
            Assert.Equal([placed], PlaysSince(log));
            // Both sources write to one list, so this also fixes their order: the receiver's own
            // event comes before the node's.
            Assert.Equal(["placed", "node placed"], heard);
        });
        Tw.Step("a second cog while one is in place changes nothing", () =>
        {
            Drop(iron);
            Assert.Same(brass, receiver.CurrentCog);
            // These are still the two entries from the brass cog; the refused cog raised nothing.
            Assert.Equal(2, heard.Count);
        });
        Tw.Step("the handle now drives the rack through the placed cog", () =>
        {
            train.Face.Turn(90f, 180f);
            // A quarter turn of the 12-tooth handle is 3 teeth, and the rack has 10 teeth to a
            // unit, so it moves 3 / 10 = 0.3. The quarter turn made while the socket was empty is
            // not made up for.
            Assert.Equal(0.3f, rack.CurrentPosition, 2);
        });
        Tw.Step("a tap takes it out, back into the inventory, hidden and out of the train", () =>
        {
            var log = Tw.World.Audio.Log.Count;
            Tw.TapObject(receiver.SceneObject, pointer: pointer);
            Assert.Equal((null, false, false), (receiver.CurrentCog, Wheel.CogEnabled, WheelShown));
            Assert.Contains(brass, Held);
            Assert.Equal([removed], PlaysSince(log));
            Assert.Equal(["placed", "node placed", "removed", "node removed"], heard);
            // The cog goes back without being put on show as a newly collected item.
            Assert.Null(HudManager.Instance.Live()?.ItemCollectedHud.Live()?.Item);
        });
        Tw.Step("the train drives nothing through the empty socket again", () =>
        {
            train.Face.Turn(180f, 270f);
            // Were the wheel still in the train, this further quarter turn would have brought the
            // rack to 0.6.
            Assert.Equal(0.3f, rack.CurrentPosition, 2);
            Assert.False(receiver.IsSolved());
            train.AssertQuiet();
        });
        Tw.AssertNoErrors();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_placed_cog_and_the_turned_train_come_back_from_the_slot_file_without_a_placed_event_and_a_cog_gone_from_the_level_leaves_it_empty(bool cogStillThere)
    {
        Load();
        Drop(brass);
        train.Face.Turn(0f, 120f);
        // The values read next are compared exactly after the reload, so the train must have
        // stopped before they are read and saved.
        Assert.True(train.Face.RunUntilAsleep());
        var (teeth, pose, rackAt, rackPose) = (Wheel.TotalRotation, Wheel.Transform.LocalRotation, rack.CurrentPosition, rack.Transform.LocalPosition);
        // 120 degrees of a 12-tooth handle is 4 teeth, so about 0.4 on the rack. This makes sure
        // there is a moved train to restore.
        Assert.InRange(rackAt, 0.35f, 0.45f);
        sw.SaveAndWait(0);

        // Cleared before the reload and not after it, so that a placed event raised while building
        // or loading would be caught.
        heard.Clear();
        Load(withBrass: cogStillThere);
        sw.Saves.LoadMainSave();
        Assert.Empty(heard);
        Assert.Equal(cogStillThere ? brass : null, receiver.CurrentCog);
        // Holds for both rows: the wheel's switch and its visibility come back as saved even when
        // the item is not found and CurrentCog is null.
        Assert.Equal((true, true), (Wheel.CogEnabled, WheelShown));
        Assert.Equal((teeth, pose), (Wheel.TotalRotation, Wheel.Transform.LocalRotation));
        Assert.Equal((rackAt, rackPose), (rack.CurrentPosition, rack.Transform.LocalPosition));
        Assert.Equal(120f, train.Handle.TotalRotation, 0);
        if (cogStillThere) Tw.AssertNoErrors();
        // The item's own saved state finds no owner either.
        else Assert.Equal(["Failed to find object BrassCog", "Failed to find owner for saved data BrassCogInventoryItem"], Tw.Errors);
        train.AssertQuiet();
    }
}
