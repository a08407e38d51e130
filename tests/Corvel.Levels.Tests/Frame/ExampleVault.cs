/*
 * Declares a section graph in which three dial events, a lever event and a dropped key lead to the
 * End event. The constructor binds the variables and then declares one group of chains per stage.
 * The stages are linked through shared state: the dial chains count in DialsSet and finally set
 * DialsDone, which the lever chain tests, while the key chains work on whatever the receiver's
 * relay last stored in dropped. The key chains do not test the lever or the door.
 */
using Corvel.Engine;
using Corvel.Engine.Scripting;
using Corvel.Levels.Frame;

namespace Corvel.Levels.Tests.Frame;

/// <summary>
/// A section graph of forty nodes: a vault whose three dials, once all set, free its lever; the lever opens the
/// door, and the key dropped on the receiver opens the vault and ends the section. A lever pulled too early is
/// shaken; any other item dropped goes back to the floor.
/// </summary>
public sealed class Example_Vault : LevelGraph<Example_Vault>
{
    public int DialsSet;
    public bool DialsDone;
    public bool LeverPulled;
    public bool VaultOpen;
    /// <summary>
    /// Read when node 21 runs, so it can be assigned after the graph is constructed.
    /// </summary>
    public AudioClip? Hum;

    private static readonly string[] Renderer = ["renderer"];
    private static readonly string[] Collider = ["collider"];

    private readonly SceneVariable dial1, dial2, dial3, lever, receiver, dropped;
    private readonly GraphInput begin;

    public Example_Vault()
    {
        // The variables must exist before the chain methods below run, because those pass them to
        // nodes at once.
        dial1 = Obj(1, "Dial_1");
        dial2 = Obj(2, "Dial_2");
        dial3 = Obj(3, "Dial_3");
        lever = Obj(4, "Lever");
        receiver = Obj(5, "KeyReceiver");
        dropped = Obj(6);
        begin = Input(nameof(Begin));
        LightTheVault();
        TurnTheDials();
        PullTheLever();
        PlaceTheKey();
    }

    public event GraphEventHandler? End;

    public List<string> Journal { get; } = new();

    public void Begin() => begin.Run();

    private void LightTheVault() => Chain(begin,
        Node(20, new ToggleComponent(), (n, o) => n.TurnOn(o, Renderer), "Lamp"),
        Node(21, new PlaySound(), (n, o) => n.Play(Hum, o, 0.5f, true), "Lamp"),
        Node(22, new LogMessage(), (n, o) => n.In("Vault lit: ", o, ""), "Lamp"));

    private void TurnTheDials()
    {
        // Built once and handed to all three dials, so whichever dial brings the count to three
        // runs this same chain. DialsDone is set before the half-second delay, the lever's
        // collider comes on after it.
        var allSet = Chain(Node(40, Note("dials set"), (n, o) => n.In(o), dial1, dial2, dial3),
            Node(41, new SetBool(), n => n.True(out DialsDone)),
            Delay(42, 0.5f, blockInput: true),
            Node(43, new ToggleComponent(), (n, o) => n.TurnOn(o, Collider), lever),
            Node(44, new LogMessage(), (n, o) => n.In("Lever free: ", o, ""), lever));
        Dial(1, dial1, allSet);
        Dial(2, dial2, allSet);
        Dial(3, dial3, allSet);
    }

    // Dial k: event node 10 + k, then its count (30 + k), its test (33 + k) and its note (36 + k).
    private void Dial(int k, SceneVariable dial, GraphStep allSet)
    {
        // The lambda reads DialsSet when the test runs, which is after the count node has raised
        // it. With two dials set, the third makes it 3 and takes the EqualTo branch; that dial
        // writes no note of its own.
        var test = Node(33 + k, new CompareInt(), n => n.In(DialsSet, 3));
        Chain(On<TestSolvedEvent>(10 + k, dial), Node(30 + k, new SetInt(), n => n.In(DialsSet + 1, out DialsSet)), test);
        test.On(n => n.EqualTo, allSet).On(n => n.NotEqualTo, Node(36 + k, Note($"dial {k}"), (n, o) => n.In(o), dial));
    }

    /// <summary>
    /// DialsDone is read at the moment of the pull. While it is false the lever's renderer is
    /// toggled one frame after the note, and LeverPulled stays false.
    /// </summary>
    private void PullTheLever() => Chain(On<TestSolvedEvent>(14, lever), Node(50, new CompareBool(), n => n.In(DialsDone))
        .On(n => n.True, Chain(Node(51, new SetBool(), n => n.True(out LeverPulled)),
            Node(52, new Teleport(), (n, o, to) => n.In(o, to[0], false), ["Door"], ["DoorOpen"]),
            Delay(53, 1f, blockInput: true),
            Node(54, Note("door open"), (n, o) => n.In(o), "Door")))
        .On(n => n.False, Chain(Node(55, Note("lever locked"), (n, o) => n.In(o), lever),
            Delay(56, 0f, singleFrame: true),
            Node(57, new ToggleComponent(), (n, o) => n.Toggle(o, Renderer), lever))));

    private void PlaceTheKey()
    {
        // The relay stores the item so that node 60 and the nodes after it can read it from the
        // variable.
        var drop = On<TestReceiver>(15, receiver).Store<TestReceiver.DroppedEventArgs>(e => dropped.Set(e.Item));
        Chain(drop.Event(nameof(TestReceiver.Touched)), Node(68, new LogMessage(), (n, o) => n.In("Touched: ", o, ""), receiver));
        Chain(drop.Event(nameof(TestReceiver.Dropped)), Node(60, new CompareObjects(), (n, o) => n.In(o[0], o[1], false, false, false), dropped, "Key")
            .On(n => n.Same, Chain(Node(61, Note("key in"), (n, o) => n.In(o), dropped),
                Destroy(62, 0f, dropped),
                Node(63, new SetBool(), n => n.True(out VaultOpen)),
                Node(64, new ParticleSystemControl(), (n, o) => n.StartEmitting(o, true), "Sparks"),
                Node(65, new ToggleComponent(), (n, o) => n.TurnOff(o, Renderer), "Lamp"),
                Delay(66, 0.2f),
                Raise(() => End)))
            .On(n => n.Different, Chain(Node(67, Note("wrong item"), (n, o) => n.In(o), dropped),
                Node(69, new Teleport(), (n, o, to) => n.In(o, to[0], false), [dropped], ["Floor"]))));
    }

    private JournalNode Note(string label) => new(Journal, label);
}
