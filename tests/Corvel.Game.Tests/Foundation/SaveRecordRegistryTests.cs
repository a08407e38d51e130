/*
 * Checks how save record classes are discovered: assemblies are searched first, then the types in
 * them, and the result is compared with the registry's RecordTypes. The clash test skips the
 * assembly search and passes this test assembly directly, where the two nested LampSaveData
 * classes below make the type search throw. Their names and nesting are part of the expected
 * message, so moving or renaming them breaks that test.
 */
using static Corvel.Game.SaveableComponent;

namespace Corvel.Game.Tests.Foundation;

public sealed class SaveRecordRegistryTests
{
    [Fact]
    public void The_games_record_classes_are_found_without_a_list_and_a_tests_are_not()
    {
        var assemblies = SaveRecordRegistry.FindGameAssemblies();
        Assert.Contains(typeof(SaveRecordRegistry).Assembly, assemblies);
        Assert.DoesNotContain(typeof(Crate).Assembly, assemblies);

        var found = SaveRecordRegistry.FindRecordTypes(assemblies);
        Assert.Contains(typeof(HintManager.HintManagerSaveData), found);
        Assert.Contains(typeof(GraphStateSaver.GraphStateSaveData), found);
        // The expected superset comes first: each type found must be in RecordTypes, which may
        // hold further types without failing the test.
        Assert.Subset(SaveRecordRegistry.RecordTypes.ToHashSet(), found.ToHashSet());
        Assert.DoesNotContain(typeof(ComponentSaveBase), found);
    }

    [Fact]
    public void Two_record_classes_of_one_name_stop_the_fill_with_one_error_naming_both()
    {
        var error = Assert.Throws<InvalidOperationException>(() => SaveRecordRegistry.FindRecordTypes([typeof(Crate).Assembly]));
        Assert.Equal("Two save record classes are named LampSaveData: "
            + "Corvel.Game.Tests.Foundation.ClashingRecords+Lamp+LampSaveData (Corvel.Game.Tests) and "
            + "Corvel.Game.Tests.Foundation.ClashingRecords+Torch+LampSaveData (Corvel.Game.Tests). "
            + "The name is what save files hold; rename one of them.", error.Message);
    }
}

/// <summary>Two record classes of one short name, each nested in its own saver.</summary>
public static class ClashingRecords
{
    public class Lamp : SaveableComponent
    {
        public class LampSaveData : ComponentSaveBase
        {
        }
    }

    public class Torch : SaveableComponent
    {
        public class LampSaveData : ComponentSaveBase
        {
            public int Flame;
        }
    }
}
