using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Levels.Tests.Frame;

public sealed class ExampleLevelTests : IDisposable
{
    private readonly TestWorld tw = new();

    public void Dispose() => tw.Dispose();

    private Example_Level_Component LoadLevel() => tw.LoadScene(b =>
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
        tw.Step();
        Assert.Equal(["mark(DoorFace)"], root.Door.Journal);
        Assert.Equal(0, root.Chest.Begun);

        tw.World.Find("Door")!.GetComponent<TestSolvedEvent>()!.Raise();
        Assert.True(root.Door.DoorOpened);
        tw.StepSeconds(0.9f);
        Assert.Equal(0, root.Chest.Begun);
        tw.StepSeconds(0.2f);
        Assert.Equal(1, root.Chest.Begun);

        var receiver = tw.World.Find("ChestReceiver")!.GetComponent<TestReceiver>()!;
        receiver.Drop(tw.World.Find("Stone")!);
        Assert.False(level.LevelDone);
        receiver.Drop(tw.World.Find("Key")!);
        Assert.True(root.Chest.ChestOpened);
        Assert.True(level.LevelDone);
        tw.AssertNoErrors();
    }
}
