using Corvel.Engine;
using Corvel.Engine.Scripting;
using Corvel.Levels.Frame;

namespace Corvel.Levels.Tests.Frame;

// The example level: a root graph with two section graphs, written as the designer drew them.
// Copy this shape for a level graph: the public variables, the bindings that carry listeners (one per line, in
// id order), then one short method per chain. Each declaration names the designer's node id.

/// <summary>
/// Section graph: on <see cref="Begin"/> it marks the door face; when the door reports solved it sets
/// <see cref="DoorOpened"/>, waits one second with input blocked, then raises <see cref="End"/>.
/// </summary>
public sealed class Example_Door : LevelGraph<Example_Door>
{
    public bool DoorOpened;

    private readonly SceneVariable door;
    private readonly GraphInput begin;

    public Example_Door()
    {
        door = Obj(1, "Door");
        begin = Input(nameof(Begin));
        MarkTheFace();
        OpenTheDoor();
    }

    public event GraphEventHandler? End;

    public List<string> Journal { get; } = new();

    public void Begin() => begin.Run();

    // "DoorFace" carries no listener, so it is named inline.
    private void MarkTheFace() => Chain(begin, Node(4, new JournalNode(Journal, "mark"), (n, o) => n.In(o), "DoorFace"));

    // Event node 3: the door's event component is added when missing.
    private void OpenTheDoor() => Chain(
        On<TestSolvedEvent>(3, door),
        Node(5, new SetBool(), n => n.True(out DoorOpened)),
        Delay(6, 1f, blockInput: true),
        Raise(() => End));
}

/// <summary>
/// Section graph: an item dropped on the chest's receiver is kept; when it is the key, <see cref="ChestOpened"/> is
/// set and <see cref="End"/> raised. <see cref="Begin"/> counts its calls in <see cref="Begun"/>.
/// </summary>
public sealed class Example_Chest : LevelGraph<Example_Chest>
{
    public bool ChestOpened;
    public int Begun;

    private readonly SceneVariable receiver;
    private readonly SceneVariable dropped;
    private readonly GraphInput begin;

    public Example_Chest()
    {
        receiver = Obj(1, "ChestReceiver");
        dropped = Obj(2);
        begin = Input(nameof(Begin));
        CountTheBegins();
        TakeTheKey();
    }

    public event GraphEventHandler? End;

    public void Begin() => begin.Run();

    private void CountTheBegins() => Chain(begin, Node(7, new SetInt(), n => n.In(Begun + 1, out Begun)));

    // Event node 4 hears both events of the receiver, a plain component that is only looked up; one leads on.
    private void TakeTheKey()
    {
        var drop = On<TestReceiver>(4, receiver).Store<TestReceiver.DroppedEventArgs>(e => dropped.Set(e.Item));
        var compare = Node(5, new CompareObjects(), (n, o) => n.In(o[0], o[1], false, false, false), dropped, "Key");
        Chain(drop.Event(nameof(TestReceiver.Dropped)), compare);
        compare.On(n => n.Same, Node(6, new SetBool(), n => n.True(out ChestOpened)).Then(Raise(() => End)));
    }
}

/// <summary>
/// Root graph: begins the door section on the master object's start, the chest section when the door ends, and
/// notes <see cref="LevelDone"/> when the chest ends. <see cref="NeedsIntro"/> starts true; the scene gives
/// <see cref="IntroSting"/>, which is not saved.
/// </summary>
public sealed class Example_Level : LevelGraph<Example_Level>
{
    public bool NeedsIntro = true;
    public bool LevelDone;
    public AudioClip? IntroSting;

    // The section fields' names are the owner names of the sections' saved variables.
    private readonly Example_Door logic_Example_Door_Example_Door_0;
    private readonly Example_Chest logic_Example_Chest_Example_Chest_1;

    public Example_Level()
    {
        Section(0, out logic_Example_Door_Example_Door_0);
        Section(1, out logic_Example_Chest_Example_Chest_1);
        Chain(MasterEvents(2).Start, Do(Door.Begin));
        Chain(After(Door, nameof(Example_Door.End)), Do(Chest.Begin));
        Chain(After(Chest, nameof(Example_Chest.End)), Node(3, new SetBool(), n => n.True(out LevelDone)));
    }

    public Example_Door Door => logic_Example_Door_Example_Door_0;

    public Example_Chest Chest => logic_Example_Chest_Example_Chest_1;
}

// The host's properties, one per public variable of the graph, are generated.
public sealed partial class Example_Level_Component : GraphComponent<Example_Level>
{
}
