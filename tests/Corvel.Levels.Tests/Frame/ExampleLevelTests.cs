/*
 * Runs the example level from its start to LevelDone in one scene, raising the door's event and
 * dropping items by hand, and reads the section graphs through the host after each stage.
 */
using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Levels.Tests.Frame;

public sealed class ExampleLevelTests : WorldTest
{

    private Example_Level_Component LoadLevel() => Tw.LoadScene(b =>
    {
        b.Add<GraphMaster>(b.Object("Master"));
        b.Add<TestSolvedEvent>(b.Object("Door"));
        b.Object("DoorFace");
        b.Add<TestReceiver>(b.Object("ChestReceiver"));
        b.Object("Key");
        b.Object("Stone");
        b.Add<Example_Level_Component>(b.Object("Level"));
    }).RootObjects.Single(o => o.Name == "Level").GetComponent<Example_Level_Component>()!;

    [Fact]
    public void The_root_begins_each_section_when_the_one_before_ends()
    {
        var level = LoadLevel();
        var root = level.ExposedVariables!;
        Tw.Step();
        Assert.Equal(["mark(DoorFace)"], root.Door.Journal);
        Assert.Equal(0, root.Chest.Begun);

        Tw.World.Find("Door")!.GetComponent<TestSolvedEvent>()!.Raise();
        Assert.True(root.Door.DoorOpened);
        // The door section waits one second before it ends. After 0.9 s the chest must not have
        // begun; at 1.1 s it has begun once.
        Tw.StepSeconds(0.9f);
        Assert.Equal(0, root.Chest.Begun);
        Tw.StepSeconds(0.2f);
        Assert.Equal(1, root.Chest.Begun);

        var receiver = Tw.World.Find("ChestReceiver")!.GetComponent<TestReceiver>()!;
        // The stone goes first to show that an item other than the key completes nothing.
        receiver.Drop(Tw.World.Find("Stone")!);
        Assert.False(level.LevelDone);
        receiver.Drop(Tw.World.Find("Key")!);
        Assert.True(root.Chest.ChestOpened);
        Assert.True(level.LevelDone);
        Tw.AssertNoErrors();
    }
}
