using Corvel.Engine;
using Corvel.Engine.Scripting;
using Corvel.Levels.Frame;

namespace Corvel.Levels.Tests.Frame;

// The example level: a root graph with two section graphs, written the way a level graph's Part describes one.
// Copy this shape for a level graph. Each declaration names the designer's node id; nodes and variables are
// declared in node-id order, steps before the links that lead to them.

/// <summary>
/// Section graph: on <see cref="Begin"/> it marks the door face; when the door reports solved it sets
/// <see cref="DoorOpened"/>, waits one second with input blocked, then raises <see cref="End"/>.
/// </summary>
public sealed class Example_Door : LevelGraph<Example_Door>
{
    public bool DoorOpened;

    private readonly GraphInput begin;

    public Example_Door()
    {
        // Variables.
        var door = Obj(1, "Door");
        var face = Obj(2, "DoorFace");

        // Event node 3 on the door: its event component is added when missing.
        var solved = Listen<TestSolvedEvent>(3, door, nameof(TestSolvedEvent.SolvedEvent));

        // Nodes.
        var mark = Node(4, new JournalNode(Journal, "mark"));
        var markTarget = new ObjectList();
        var markIn = mark.Input(n => n.In(markTarget.Fill(face)));
        var set = Node(5, new SetBool());
        var setOpened = set.Input(n => n.True(out DoorOpened));
        var wait = Delay(6, 1f, blockInput: true);

        // Links.
        begin = Input(nameof(Begin)).Then(markIn);
        solved.Then(setOpened);
        set.On(n => n.Out, wait);
        wait.AfterDelay(Raise(() => End));
    }

    public event GraphEventHandler? End;

    public List<string> Journal { get; } = new();

    public void Begin() => begin.Run();
}

/// <summary>
/// Section graph: an item dropped on the chest's receiver is kept; when it is the key, <see cref="ChestOpened"/> is
/// set and <see cref="End"/> raised. <see cref="Begin"/> counts its calls in <see cref="Begun"/>.
/// </summary>
public sealed class Example_Chest : LevelGraph<Example_Chest>
{
    public bool ChestOpened;
    public int Begun;

    private readonly GraphInput begin;

    public Example_Chest()
    {
        var receiver = Obj(1, "ChestReceiver");
        var dropped = Obj(2);
        var key = Obj(3, "Key");

        // Listener 4: a plain component's events, only looked up; both are subscribed, one leads anywhere.
        var drop = Listen<TestReceiver>(4, receiver, nameof(TestReceiver.Dropped))
            .Store<TestReceiver.DroppedEventArgs>(e => dropped.Set(e.Item));
        Listen<TestReceiver>(4, receiver, nameof(TestReceiver.Touched));

        var compare = Node(5, new CompareObjects());
        var compareIn = compare.Input(n => n.In(dropped.Synced(), key.Synced(), false, false, false));
        var set = Node(6, new SetBool());
        var setOpened = set.Input(n => n.True(out ChestOpened));
        var count = Node(7, new SetInt());
        var countIn = count.Input(n => n.In(Begun + 1, out Begun));

        begin = Input(nameof(Begin)).Then(countIn);
        drop.Then(compareIn);
        compare.On(n => n.Same, setOpened);
        set.On(n => n.Out, Raise(() => End));
    }

    public event GraphEventHandler? End;

    public void Begin() => begin.Run();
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
        logic_Example_Door_Example_Door_0 = Section(0, new Example_Door());
        logic_Example_Chest_Example_Chest_1 = Section(1, new Example_Chest());
        var (start, _) = MasterEvents(2);
        var done = Node(3, new SetBool());
        var setDone = done.Input(n => n.True(out LevelDone));

        start.Then(Do(logic_Example_Door_Example_Door_0.Begin));
        After(logic_Example_Door_Example_Door_0, nameof(Example_Door.End)).Then(Do(logic_Example_Chest_Example_Chest_1.Begin));
        After(logic_Example_Chest_Example_Chest_1, nameof(Example_Chest.End)).Then(setDone);
    }

    public Example_Door Door => logic_Example_Door_Example_Door_0;

    public Example_Chest Chest => logic_Example_Chest_Example_Chest_1;
}

// The host's properties, one per public variable of the graph, are generated.
public sealed partial class Example_Level_Component : GraphComponent<Example_Level>
{
}
