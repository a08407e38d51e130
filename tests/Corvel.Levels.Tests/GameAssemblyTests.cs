using Corvel.Game;

namespace Corvel.Levels.Tests;

public sealed class GameAssemblyTests
{
    [Fact]
    public void The_level_assembly_is_one_of_the_games_and_the_real_record_classes_fill_the_registry()
    {
        Assert.Contains(typeof(GameContent).Assembly, SaveRecordRegistry.FindGameAssemblies());
        Assert.DoesNotContain(typeof(GameAssemblyTests).Assembly, SaveRecordRegistry.FindGameAssemblies());

        // What the player does at start-up: no two record classes of the game share a name.
        SaveRecordRegistry.Fill();
        Assert.Contains(typeof(GraphStateSaver.GraphStateSaveData), SaveRecordRegistry.RecordTypes);
    }
}
