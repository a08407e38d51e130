/*
 * Checks that the accessors generated by the build for marked save fields behave exactly like
 * reflection. The first test gathers the saveable classes of the game and test assemblies and
 * looks for any field still without a generated accessor. The second fills a crate, writes it once
 * through the normal save path and once through reflecting accessors, and compares the two files
 * byte by byte. It then saves again to check that boxes are reused, and loads the first file into
 * two fresh crates, one by each route, which must end up equal.
 */
using Corvel.Engine;
using static Corvel.Game.SaveableComponent;

namespace Corvel.Game.Tests.Foundation;

public sealed class MarkedFieldAccessorTests : IDisposable
{
    private readonly SaveWorld sw = new();

    public void Dispose() => sw.Dispose();

    /// <summary>Every field a save of the class writes, and the sub-object fields that hold some of them.</summary>
    private static IEnumerable<SaveableFieldInfo> SavedFields(Type type)
    {
        var cache = CollectSaveableFields(type);
        return cache.SaveableFields.Concat(cache.SubObjectFields.Keys).Concat(cache.SubObjectFields.Values.SelectMany(c => c.SaveableFields));
    }

    [Fact]
    public void Every_marked_field_of_the_games_and_the_tests_saved_classes_is_read_through_an_accessor_the_build_made()
    {
        // Abstract classes and open generics are left out, as no instance of them can exist to be
        // saved.
        var classes = new[] { typeof(SaveableComponent).Assembly, typeof(Crate).Assembly }
            .SelectMany(a => a.GetTypes())
            .Where(t => typeof(SaveableComponent).IsAssignableFrom(t) && !t.IsAbstract && !t.ContainsGenericParameters)
            .ToList();
        var fields = classes.SelectMany(SavedFields).ToList();

        // These two known names guard the final check, which would also pass if the search found
        // no fields.
        Assert.Contains(fields, f => f.Name == "CurrentSegment");
        Assert.Contains(fields, f => f.Name == "secret");
        // Failing fields are turned into class and field names so that the failure message says
        // where to look.
        Assert.Empty(fields.Where(f => !f.Accessor.IsGenerated).Select(f => f.Field.DeclaringType!.Name + "." + f.Name));
    }

    [Fact]
    public void A_slot_file_written_through_the_accessors_is_byte_for_byte_the_one_reflection_writes_and_loads_the_same()
    {
        var chest = sw.Tw.Create("Chest");
        var lid = sw.Tw.Create("Lid", chest);
        var crate = sw.Tw.Create<BigCrate>("Crate");
        (crate.Count, crate.Weight, crate.Open, crate.Label, crate.Size, crate.Secret) = (4, 0.1f, true, "a&b", 3, 9);
        (crate.Offset, crate.Position, crate.Turn, crate.Tint) = (new Vector2(1, -2), new Vector3(1.5f, 0, 3), new Quaternion(0, 1, 0, 0), Color.Red);
        (crate.Colour, crate.Target, crate.Partner) = (Crate.Paint.Blue, lid, lid.AddComponent<Crate>());
        // The null in the middle must survive as an element, keeping lid at index 2.
        crate.Chain.AddRange([chest, null, lid]);
        crate.Codes.AddRange([3, 1]);
        crate.Layers.AddRange([Crate.Paint.Blue, Crate.Paint.Green]);
        crate.Options.Speed = 2.5f;
        // Registered after lid has received its own Crate, so both components exist by then.
        sw.Saves.RegisterSavers();

        var generated = Write("generated", [crate.GetSaveData()!]);
        // Rebuilds by hand what GetSaveData produced: a record with the same key and the class's
        // own data, then the fields in the order of Entries. Order and key must match, since the
        // files are compared as bytes.
        var record = crate.CreateSaveData();
        record.Key = crate.GetUniqueKey();
        crate.SaveData(record);
        foreach (var entry in CollectSaveableFields(typeof(BigCrate)).Entries)
        {
            object? value = null;
            // A field inside a sub-object is read from that sub-object, not from the crate itself.
            var owner = entry.SubObject is null ? crate : entry.SubObject.Field.GetValue(crate)!;
            // Save returns whether there is a value to store; a field that gives false gets no
            // entry.
            if (MarkedFieldAccessor.Reflecting(entry.Field).Save(owner, ref value)) record.SaveableFields.Add(new SerializableField(entry.Name, value));
        }
        var reflected = Write("reflected", [record]);
        Assert.Equal(File.ReadAllBytes(reflected), File.ReadAllBytes(generated));

        // Saved again with other values, each number lands in the box its entry already holds: nothing is boxed anew.
        object Saved(string name) => crate.Data!.SaveableFields.Single(f => f.Name == name).Data!;
        // Holds on to the boxed objects themselves, not copies of their values, so that identity
        // can be compared after the second save.
        var (count, colour, codes) = (Saved("Count"), Saved("Colour"), ((SerializableList)Saved("Codes")).Objects![1]);
        (crate.Count, crate.Colour) = (5, Crate.Paint.Red);
        crate.Codes[1] = 8;
        crate.GetSaveData();
        Assert.Equal((5, 0, 8), (Saved("Count"), Saved("Colour"), ((SerializableList)Saved("Codes")).Objects![1]));
        // The variable captured before the second save is the same object that now reads 5, so the
        // number was overwritten inside its box.
        Assert.Same(count, Saved("Count"));
        Assert.Same(colour, Saved("Colour"));
        Assert.Same(codes, ((SerializableList)Saved("Codes")).Objects![1]);

        // The file was written before the second save, so it still holds the first values: 4, Blue
        // and the codes 3 and 1.
        var loaded = SaveManager.DeserialiseFromFile(generated)!.Components![0];
        var fresh = sw.Tw.Create<BigCrate>("Fresh");
        var byReflection = sw.Tw.Create<BigCrate>("ByReflection");
        fresh.LoadAttributeData(loaded, 1);
        foreach (var entry in loaded.SaveableFields)
        {
            // An entry of a sub-object is named holder@field, so Options@Speed splits into the
            // Options object of the crate and its field Speed. A name without the sign belongs to
            // the crate.
            var (target, name) = entry.Name.Split('@') is [var sub, var field] ? (typeof(Crate).GetField(sub)!.GetValue(byReflection)!, field) : (byReflection, entry.Name);
            // The declaring type is checked as well, because a name alone could match a field of
            // the crate and one of its settings.
            var info = SavedFields(typeof(BigCrate)).First(f => f.Name == name && f.Field.DeclaringType!.IsInstanceOfType(target));
            MarkedFieldAccessor.Reflecting(info).Load(target, entry.Data);
        }
        // Fields that merely hold a sub-object are skipped, as each crate has its own instance;
        // the fields inside are compared instead.
        foreach (var info in SavedFields(typeof(BigCrate)).Where(f => f.Kind != SaveableFieldKind.SubObject))
        {
            var owner = info.Field.DeclaringType == typeof(Crate.Settings) ? (object)fresh.Options : fresh;
            var other = info.Field.DeclaringType == typeof(Crate.Settings) ? (object)byReflection.Options : byReflection;
            Assert.Equal(info.Field.GetValue(other), info.Field.GetValue(owner));
        }
        Assert.Equal((4, Crate.Paint.Blue, 3), (fresh.Count, fresh.Colour, fresh.Size));
        Assert.Equal([chest, null, lid], fresh.Chain);
        sw.Tw.AssertNoErrors();
    }

    /// <summary>
    /// Slot name and scene name are fixed, so two files can differ only through their records.
    /// </summary>
    private string Write(string name, List<ComponentSaveBase> records)
    {
        var path = Path.Combine(sw.LocalDirectory, name + ".save");
        SaveManager.SerialiseToFile(path, new SlotManager.PlayerSlot("Ada"), new SaveManager.SerialiseData { SceneName = "Boat", Components = records });
        return path;
    }
}
