using Corvel.Engine;
using Corvel.Game;
using Corvel.Testing;

namespace Corvel.Levels.Tests.Seance;

/// <summary>
/// The cabinet played the way a player plays it: views reached by double clicks and left by right clicks, parts
/// clicked, turned and slid with the mouse, items dragged from the strip. What the table and the desk hand over
/// (the solved clapper, the letter spinner, the photograph, the readied frame) is given as those sections do.
/// </summary>
public sealed class CabinetPlay(SeanceRun run)
{
    public const string Clapper = "Seance_Bell_Clapper_Inventory";

    private TestWorld Tw => run.Tw;

    private Game.Corvel Controller => run.Controller;

    public bool Quiet => Controller.InputBlockCount == 0 && Controller.CurrentCutscene is null;

    public Face Face(string name) => run.Find<Face>(name);

    public PuzzleItemBase Item(string name) => run.Find<PuzzleItemBase>(name);

    public void AwaitCheckpoint(string name, float seconds = 10f) =>
        Tw.Until("checkpoint " + name, () => run.Checkpoints.Contains(SeanceRun.Hash(name)) && Quiet && !run.Saves.SaveRequested, seconds);

    /// <summary>Right clicks back up to the nearest view the target hangs from, then double clicks down to it.</summary>
    public void Reach(string faceName)
    {
        var path = new List<Face>();
        for (var f = Face(faceName); f is not null && !path.Contains(f); f = f.ParentFace) path.Insert(0, f);
        while (Controller.CurrentFace is { } current && !path.Contains(current)) ZoomOut();
        var at = path.IndexOf(Controller.CurrentFace!);
        foreach (var face in path.Skip(at + 1)) run.GoTo(face.Name);
    }

    /// <summary>A right click, which takes the camera to the view's parent on a desktop, and the flight there.</summary>
    public void ZoomOut()
    {
        var from = Controller.CurrentFace;
        Tw.InputFeed.MouseButtonDown(1);
        Tw.Step();
        Tw.InputFeed.MouseButtonUp(1);
        Tw.Until("the camera leaves " + from?.Name, () => Controller.CurrentFace != from && Controller.CurrentFace!.FocusHasFinished && Quiet, 5f);
    }

    public void Click(string name) => run.Tap(run.Object(name));

    /// <summary>
    /// The mouse, held down <paramref name="radius"/> pixels out from the part's centre on screen, circling it through
    /// each leg in turn (counter-clockwise for positive degrees) at five degrees a frame, held still at each turn, then lifted.
    /// </summary>
    public void Turn(string name, float radius, params float[] legs)
    {
        var centre = Tw.ScreenPointOf(run.Object(name));
        Vector2 At(float a) => centre + new Vector2(MathF.Cos(a * FloatMath.Deg2Rad), MathF.Sin(a * FloatMath.Deg2Rad)) * radius;
        var angle = 0f;
        Tw.PointerDown(At(angle), PointerKind.Mouse);
        Tw.Step(2);
        foreach (var leg in legs)
        {
            var from = angle;
            var steps = Math.Max(2, (int)MathF.Ceiling(MathF.Abs(leg) / 5f));
            for (var i = 1; i <= steps; i++)
            {
                angle = from + leg * i / steps;
                Tw.PointerMove(At(angle), PointerKind.Mouse);
                Tw.Step();
            }
            Tw.Step(8);
        }
        Tw.PointerUp(At(angle), PointerKind.Mouse);
        Tw.Step();
    }

    /// <summary>The mouse dragging the part by a world offset, as the main camera draws it, over twelve frames.</summary>
    public void SlideBy(string name, Vector3 by)
    {
        var obj = run.Object(name);
        var from = Tw.ScreenPointOf(obj);
        var to3 = Tw.World.Cameras.Main!.WorldToScreenPoint(obj.Transform.Position + by);
        var to = new Vector2(to3.x, to3.y);
        Tw.PointerDown(from, PointerKind.Mouse);
        Tw.Step(2);
        for (var i = 1; i <= 12; i++)
        {
            Tw.PointerMove(Vector2.Lerp(from, to, i / 12f), PointerKind.Mouse);
            Tw.Step();
        }
        Tw.Step(5);
        Tw.PointerUp(to, PointerKind.Mouse);
        Tw.Step();
    }

    public void Drop(string item, string on) => run.DropFromStrip(item, run.Object(on));

    /// <summary>The clapper in the inventory, in the state the table's pull-outs leave it ("Solved", or another).</summary>
    public void GiveTheClapper(string state = "Solved") => Tw.Step($"the clapper given, state \"{state}\"", () =>
    {
        var clapper = run.Find<InventoryItem>(Clapper);
        clapper.AddToInventory(null, true);
        clapper.CurrentState = state;
    });

    public bool Holds(string item) => InventoryManager.Instance!.IsHeld(run.Find<InventoryItem>(item));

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

    /// <summary>The owner names under which slot 0's file, as last written, keeps graph variables.</summary>
    public IReadOnlySet<string> SavedGraphOwners()
    {
        run.Saves.Saver.WaitForSaveComplete();
        var file = SaveManager.DeserialiseFromFile(SaveManager.GetLocalFilePathForSlot(0))!;
        var graphs = file.Components.OfType<GraphStateSaver.GraphStateSaveData>().Single();
        return graphs.BoolValues.Select(v => v.Owner!).Concat(graphs.IntValues.Select(v => v.Owner!)).Concat(graphs.StringValues.Select(v => v.Owner!))
            .ToHashSet(StringComparer.Ordinal);
    }

    /// <summary>How often the object's audio source has started playing.</summary>
    public int Sounds(string name) => Tw.World.Audio.Log.Count(e => e.Kind == AudioLogKind.Play && e.Source.SceneObject.Name == name);

    /// <summary>Clapper key, door and bookshelf: the cabinet open and its inside unlocked.</summary>
    public void OpenTheCabinet()
    {
        GiveTheClapper();
        Tw.Step("the clapper dropped in the cabinet's lock", () =>
        {
            Reach("CabinetLockFace");
            Drop(Clapper, "CabinetLockReceiver");
        });
        AwaitCheckpoint("SEA_PlaceCabinetKey");
        Tw.Step("the key turned", () => Turn("Seance_Bell_Clapper_cabinet_Key1", 50f, 100f));
        AwaitCheckpoint("SEA_TurnCabinetKey");
        Tw.Step("the door pulled open", () => Click("Seance_Cabinet_Door"));
        Tw.Until("the cabinet's inside is open", () => !Face("BookShelfFace").Locked && Quiet, 3f);
    }

    /// <summary>The book on the shelf pulled: the safe is revealed.</summary>
    public void RevealTheSafe()
    {
        Tw.Step("the book pulled", () =>
        {
            Reach("BookShelfFace");
            Click("Seance_Cabinet_Book");
        });
        AwaitCheckpoint("SEA_RevealSafe");
    }

    /// <summary>Asserts that the entries appear in the journal's list in this order, with anything between them.</summary>
    public static void InOrder(IReadOnlyList<string> seen, params string[] expected)
    {
        var at = 0;
        foreach (var entry in expected)
        {
            while (at < seen.Count && seen[at] != entry) at++;
            Assert.True(at < seen.Count, $"\"{entry}\" does not follow in order in: {string.Join(" | ", seen)}");
            at++;
        }
    }
}
