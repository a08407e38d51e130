using Corvel.Engine;
using Corvel.Game;
using Corvel.Testing;

namespace Corvel.Levels.Tests.Seance;

/// <summary>
/// The cabinet played the way a player plays it: views reached by double clicks and left by right clicks, parts
/// clicked, turned and slid with the mouse, items dragged from the strip. What the table and the desk hand over
/// (the solved clapper, the letter spinner, the photograph, the readied frame) is given as those sections do;
/// the rest of the seance's own steps are <see cref="SeanceRun"/>'s and <see cref="SeanceStory"/>'s.
/// </summary>
public sealed class CabinetPlay(SeanceRun run)
{
    public const string Clapper = "Seance_Bell_Clapper_Inventory";

    private readonly SeanceStory story = new(run);

    private TestWorld Tw => run.Tw;

    private Game.Corvel Controller => run.Controller;

    public bool Quiet => Controller.InputBlockCount == 0 && Controller.CurrentCutscene is null;

    public Face Face(string name) => run.Find<Face>(name);

    public PuzzleItemBase Item(string name) => run.Find<PuzzleItemBase>(name);

    public void AwaitCheckpoint(string name) => story.AwaitCheckpoint(name);

    public void Reach(string faceName) => story.Reach(faceName);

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

    public void Drop(string item, string on) => run.DropFromStrip(item, run.Object(on));

    /// <summary>The clapper in the inventory, in the state the table's pull-outs leave it ("Solved", or another).</summary>
    public void GiveTheClapper(string state = "Solved") => Tw.Step($"the clapper given, state \"{state}\"", () =>
    {
        var clapper = run.Find<InventoryItem>(Clapper);
        clapper.AddToInventory(null, true);
        clapper.CurrentState = state;
    });

    /// <summary>
    /// Takes a pickup another section offers (the desk's photograph, the table's letter spinner), as the player
    /// does once that section has made it available: its item joins the inventory and its found dialog is closed.
    /// </summary>
    public void TakeFromAnotherSection(string pickup, string section) => Tw.Step($"{pickup} taken from the {section}", () =>
    {
        var driver = new StoryDriver(Tw);
        run.Find<InventoryItemPickup>(pickup).SetState(PuzzleItemBase.PuzzleStates.Active);
        driver.PickUp("/" + pickup);
        driver.Dismiss();
    });

    /// <summary>The owner names under which slot 0's file, as last written, keeps graph variables.</summary>
    public IReadOnlySet<string> SavedGraphOwners()
    {
        var file = run.SlotFile();
        var graphs = file.Components.OfType<GraphStateSaver.GraphStateSaveData>().Single();
        return graphs.BoolValues.Select(v => v.Owner!).Concat(graphs.IntValues.Select(v => v.Owner!)).Concat(graphs.StringValues.Select(v => v.Owner!))
            .ToHashSet(StringComparer.Ordinal);
    }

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
