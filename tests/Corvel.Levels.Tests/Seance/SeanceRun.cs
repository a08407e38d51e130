using Corvel.Engine;
using Corvel.Game;
using Corvel.Levels.Frame;
using Corvel.Testing;

namespace Corvel.Levels.Tests.Seance;

/// <summary>
/// A seance scene played as the game plays it: the game set up as its host does, a level-flow manager whose list
/// holds the scene, a profile in slot 0, and every scene change through the flow manager. The effects journal
/// follows the level, sampling between the steps of every chain.
/// </summary>
public sealed class SeanceRun
{
    public const string Level = "Seance";

    private SeanceRun(TestWorld tw, EffectsJournal journal)
    {
        Tw = tw;
        Journal = journal;
    }

    public TestWorld Tw { get; }
    public EffectsJournal Journal { get; }

    public CorvelStateManager Flow => CorvelStateManager.Instance!;
    public SlotManager Slots => SlotManager.Instance!;
    public SaveManager Saves => SaveManager.Instance!;
    public Game.Corvel Controller => Game.Corvel.Instance!;

    /// <summary>The content's resources, on the designer's machine, where an assertion about an object reports itself.</summary>
    public static void Options(WorldOptions options)
    {
        options.ResourceFolders.Add(TestWorld.ResourceFolder);
        options.Platform = RuntimePlatform.WindowsEditor;
    }

    /// <summary>The level a playthrough has continued into, played with the same hands as a level started here.</summary>
    public static SeanceRun Of(Playthrough kit) => new(kit.Tw, kit.Journal);

    /// <summary>A new game (or a continued one) of the scene, run until the level stands.</summary>
    public static SeanceRun Start(TestWorld tw, bool newGame = true, string scene = Level, Action<SceneBuilder>? extend = null)
    {
        GameContent.Register(tw.World);
        // Saves land within their frame, as at the game's own pace, so a reload finds the last one written.
        SaveFramePacing.Install(tw.World);
        if (extend is not null) tw.ExtendDocumentScene(scene, extend);
        var run = new SeanceRun(tw, LevelEntry.Enter(tw, scene, scene, newGame));
        run.WaitForLevel();
        return run;
    }

    /// <summary>Runs the scene change under way to its end, then lets the save thread finish what it took.</summary>
    public void WaitForLevel() => LevelEntry.WaitForLevel(Tw);

    /// <summary>Steps until the intro of a new game is over and its save written.</summary>
    public void AfterIntro()
    {
        Tw.Until("the intro is over", () => Controller.InputBlockCount == 0 && Controller.CurrentCutscene is null && !Saves.SaveRequested, 10f);
        Saves.Saver.WaitForSaveComplete();
    }

    /// <summary>A click where the main camera draws the object: the game on this machine reads the mouse.</summary>
    public void Tap(SceneObject obj) => Tw.TapObject(obj, pointer: PointerKind.Mouse);

    /// <summary>Clicks a pickup, waits for its found-item dialog to take taps, and closes it with a click.</summary>
    public void PickUp(string pickup)
    {
        var item = Find<InventoryItemPickup>(pickup);
        Tap(item.SceneObject);
        Tw.Until("the dialog of " + pickup + " waits for a tap", () => FoundItemWaits(), 5f);
        Tw.Tap(new Vector2(512f, 384f), pointer: PointerKind.Mouse);
        Tw.Until("the dialog of " + pickup + " is closed", () => !Controller.ControlManager!.IsHijacked(), 3f);
    }

    private bool FoundItemWaits() => Tw.World.FindObjectOfType<FoundInventoryHud>() is { IsShowing: true, TapToContinueTimer: <= 0f };

    /// <summary>Drags an item with the mouse from its slot in the HUD's strip onto the object, four frames a leg, and lets go there.</summary>
    public void DropFromStrip(string item, SceneObject target) => DropFromStrip(item, Tw.ScreenPointOf(target));

    /// <summary>Drags an item with the mouse from its slot in the HUD's strip to a pixel, four frames a leg, and lets go there.</summary>
    public void DropFromStrip(string item, Vector2 over)
    {
        var slotObject = StripSlot(item);
        var hud = HudManager.Instance!.HudCam!;
        var from = hud.WorldToScreenPoint(slotObject.GetComponent<Collider>()!.Bounds.center);
        var at = new Vector2(from.x, from.y);
        Tw.InputFeed.MousePosition = at;
        Tw.InputFeed.MouseButtonDown(0);
        Tw.Step();
        for (var i = 1; i <= 8; i++)
        {
            Tw.InputFeed.MousePosition = Vector2.Lerp(at, over, Math.Min(1f, i / 4f));
            Tw.Step();
        }
        Tw.InputFeed.MouseButtonUp(0);
        Tw.Step();
    }

    /// <summary>Clicks a HUD button at its path, such as the eyepiece's, where the HUD's camera draws it.</summary>
    public void ClickHud(string path) =>
        Tw.TapObject(Tw.World.FindByPath(path) ?? throw new InvalidOperationException("No active object at " + path), HudManager.Instance!.HudCam!,
            pointer: PointerKind.Mouse);

    /// <summary>Clicks an item's icon in the strip: the first click opens it in its viewer, a second closes it.</summary>
    public void ClickInStrip(string item) => Tw.TapObject(StripSlot(item), HudManager.Instance!.HudCam!, pointer: PointerKind.Mouse);

    /// <summary>The strip's slot that shows the item, scrolled into view with the strip's arrows as a player would.</summary>
    private SceneObject StripSlot(string item)
    {
        var panel = Tw.World.FindObjectOfType<InventoryPanel>()!;
        var index = panel.Items.FindIndex(i => i.name == item);
        Assert.True(index >= 0, item + " is not in the strip");
        var hud = HudManager.Instance!.HudCam!;
        for (var guard = 0; guard < panel.Items.Count && (index < panel.TopItemIndex || index >= panel.TopItemIndex + panel.Slots.Count); guard++)
        {
            var arrow = Object(index < panel.TopItemIndex ? "InvUp" : "InvDown");
            Tw.TapObject(arrow, hud, pointer: PointerKind.Mouse);
        }
        return panel.Slots[index - panel.TopItemIndex]!.SceneObject;
    }

    /// <summary>Double-taps a face's collider where the main camera draws it and waits for the camera to arrive there.</summary>
    public void GoTo(string faceName)
    {
        var face = Find<Face>(faceName);
        Tap(face.SceneObject);
        Tap(face.SceneObject);
        Tw.Until("the camera arrives at " + faceName, () => ReferenceEquals(Controller.CurrentFace, face) && face.FocusHasFinished && Controller.InputBlockCount == 0, 5f);
    }

    /// <summary>
    /// The mouse, held down, circling the object's centre on the screen through <paramref name="degrees"/> (counter-clockwise),
    /// <paramref name="radius"/> pixels out, held still a moment, then lifted.
    /// </summary>
    public void Circle(SceneObject obj, float degrees, float radius = 50f)
    {
        var centre = Tw.ScreenPointOf(obj);
        Vector2 At(float a) => centre + new Vector2(MathF.Cos(a * FloatMath.Deg2Rad), MathF.Sin(a * FloatMath.Deg2Rad)) * radius;
        Tw.PointerDown(At(0f), PointerKind.Mouse);
        Tw.Step(2);
        // Ten degrees a frame, slower than a rotor's top speed, so the part keeps up with the hand.
        var steps = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(degrees) / 10f));
        for (var i = 1; i <= steps; i++)
        {
            Tw.PointerMove(At(degrees * i / steps), PointerKind.Mouse);
            Tw.Step();
        }
        Tw.Step(10);
        Tw.PointerUp(At(degrees), PointerKind.Mouse);
        Tw.Step();
    }

    /// <summary>The mouse dragging the object's centre by a screen offset over <paramref name="frames"/> frames, then lifted.</summary>
    public void Slide(SceneObject obj, Vector2 by, int frames = 12)
    {
        var from = Tw.ScreenPointOf(obj);
        Tw.PointerDown(from, PointerKind.Mouse);
        Tw.Step(2);
        for (var i = 1; i <= frames; i++)
        {
            Tw.PointerMove(from + by * ((float)i / frames), PointerKind.Mouse);
            Tw.Step();
        }
        Tw.Step(5);
        Tw.PointerUp(from + by, PointerKind.Mouse);
        Tw.Step();
    }

    /// <summary>The mouse dragging the object by a world offset, as the main camera draws it.</summary>
    public void SlideBy(SceneObject obj, Vector3 by)
    {
        var from = Tw.ScreenPointOf(obj);
        var camera = Tw.World.Cameras.Main!;
        var to = camera.WorldToScreenPoint(obj.Transform.Position + by);
        Slide(obj, new Vector2(to.x, to.y) - from);
    }

    /// <summary>A right click, which takes the camera back to the face's parent on a desktop, and the flight there.</summary>
    public void ZoomOut()
    {
        var from = Controller.CurrentFace;
        Tw.InputFeed.MouseButtonDown(1);
        Tw.Step();
        Tw.InputFeed.MouseButtonUp(1);
        Tw.Until("the camera leaves " + from?.Name, () => Controller.CurrentFace != from && Controller.CurrentFace!.FocusHasFinished && Controller.InputBlockCount == 0, 5f);
    }

    /// <summary>Quits to the menu the way the flow manager does and continues the slot from its file.</summary>
    public void Reload()
    {
        Saves.Saver.WaitForSaveComplete();
        Flow.ContinueGame();
        WaitForLevel();
    }

    public SceneObject Object(string name) => Tw.World.Find(name) ?? throw new InvalidOperationException($"No object {name}");

    public T Find<T>(string name) where T : class =>
        Object(name).GetComponent<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} on {name}");

    /// <summary>The checkpoints of the active slot, as hashes, in the order they were reached.</summary>
    public IReadOnlyList<int> Checkpoints => Slots.GetActiveSlot()!.CheckpointsReached.ToList();

    public static int Hash(string checkpoint) => SlotManager.GetCheckpointHash(checkpoint);

    /// <summary>The slot file of slot 0, as the save thread last wrote it.</summary>
    public SaveManager.SerialiseData SlotFile()
    {
        Saves.Saver.WaitForSaveComplete();
        return SaveManager.DeserialiseFromFile(SaveManager.GetLocalFilePathForSlot(0))!;
    }

    /// <summary>The graph variables the slot file keeps under one owner, by name.</summary>
    public IReadOnlyDictionary<string, bool> SavedBools(string owner) => SlotFile().Components.OfType<GraphStateSaver.GraphStateSaveData>().Single()
        .BoolValues.Where(v => v.Owner == owner).ToDictionary(v => v.Name!, v => v.Value);

    /// <summary>The hint list a puzzle item offers, as its save record keeps it: -1 for its own, else an extra set.</summary>
    public int HintSet(string name)
    {
        var item = Find<PuzzleItemBase>(name);
        var record = (PuzzleItemBase.PuzzleItemSaveData)item.CreateSaveData();
        item.SaveData(record);
        return record.CurrentHintSet;
    }

    /// <summary>How often the object's audio source has started playing.</summary>
    public int Sounds(string name) => Tw.World.Audio.Log.Count(e => e.Kind == AudioLogKind.Play && e.Source.SceneObject.Name == name);

    /// <summary>Whether the inventory holds the item.</summary>
    public bool Holds(string item) => InventoryManager.Instance!.IsHeld(Find<InventoryItem>(item));

    /// <summary>The message box's text key while it shows, or none.</summary>
    public string? Message => Tw.World.FindObjectOfType<MessageBox>() is { } box && box.IsShowing() ? box.Text : null;

    /// <summary>Clicks the message box away once it takes clicks.</summary>
    public void DismissMessage()
    {
        var box = Tw.World.FindObjectOfType<MessageBox>()!;
        Tw.Until("the message takes a click", () => box.IsShowing() && box.Delay <= 0f && box.DismissDelay <= 0f, 5f);
        Tw.Tap(new Vector2(512f, 384f), pointer: PointerKind.Mouse);
        Tw.Until("the message is gone", () => !box.IsShowing() && !Controller.ControlManager!.IsHijacked(), 3f);
    }

    /// <summary>A quiet point: no input block held, no hijack, no touch left, no error logged.</summary>
    public void AssertQuiet() => AssertQuiet(0);

    /// <summary>
    /// A quiet point after a checkpoint was reached again that many times (a tarot card laid after the first, say):
    /// the slot reports each repeat with the one error line it always writes for it, and nothing else.
    /// </summary>
    public void AssertQuiet(int repeatedCheckpoints)
    {
        Assert.Equal(0, Controller.InputBlockCount);
        Assert.False(Controller.ControlManager!.IsHijacked(), "a touch hijack is still installed");
        Assert.Empty(Controller.ControlManager.mTouchArray);
        Assert.Equal(Enumerable.Repeat(RepeatedCheckpoint, repeatedCheckpoints), Tw.Errors);
    }

    /// <summary>The error line of a checkpoint reached again.</summary>
    public const string RepeatedCheckpoint = "Checkpoint already reached";
}
