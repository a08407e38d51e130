/*
 * Exercises saving and loading of component fields through the test savers Crate, BigCrate and
 * Switch. The saving tests create components, let SaveManager register them and then read the
 * record that GetSaveData returns, so components must exist before RegisterSavers is called. The
 * loading tests build a record by hand and pass it to LoadAttributeData, which needs no
 * registration or file. The remaining tests cover the unique keys and the text paths that stand
 * for object and component references.
 */
using Corvel.Engine;
using static Corvel.Game.SaveableComponent;

namespace Corvel.Game.Tests.Foundation;

public sealed class SaveableComponentTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so objects, savers and logged
    /// errors don't carry over from one case to the next.
    /// </summary>
    private readonly SaveWorld sw = new();

    public void Dispose() => sw.Dispose();

    /// <summary>
    /// ToDictionary throws on a repeated name, so a field saved twice fails the test that reads the
    /// record through this.
    /// </summary>
    private static Dictionary<string, object?> Entries(ComponentSaveBase record) =>
        record.SaveableFields.ToDictionary(f => f.Name, f => f.Data);

    [Fact]
    public void Keys_number_the_second_and_later_components_of_a_class_on_one_object()
    {
        var door = sw.Tw.Create("Door");
        var first = door.AddComponent<Switch>();
        var second = door.AddComponent<Switch>();
        var third = door.AddComponent<Switch>();
        // The key is the object's name followed by the class name, and a number is added only from
        // the second component on, starting at 2.
        Assert.Equal(["DoorSwitch", "DoorSwitch2", "DoorSwitch3"], new[] { first, second, third }.Select(s => s.GetUniqueKey()));

        // A derived class counts among its base class's components, not the other way round.
        var box = sw.Tw.Create("Box");
        var big = box.AddComponent<BigCrate>();
        var plain = box.AddComponent<Crate>();
        Assert.Equal("BoxBigCrate", big.GetUniqueKey());
        // The BigCrate added earlier already counts as the first Crate on Box, so the plain one
        // becomes number 2, while BigCrate itself has no other of its class and stays unnumbered.
        Assert.Equal("BoxCrate2", plain.GetUniqueKey());
    }

    [Fact]
    public void Marked_fields_are_saved_in_declaration_order_own_class_first_without_a_base_class_private_field()
    {
        var big = sw.Tw.Create<BigCrate>("Big");
        // Nested gets a value so that its absence from the names below can't be put down to null:
        // of Options, only Speed and Loop are saved, each as the field's name, an @ and the
        // member's name.
        big.Options.Nested = new Crate.Settings();
        sw.Saves.RegisterSavers();
        var names = big.GetSaveData()!.SaveableFields.Select(f => f.Name);
        Assert.Equal(["Size", "Heavy", "Count", "Weight", "Open", "Label", "Offset", "Position", "Turn", "Tint", "Colour",
            "Target", "Partner", "Chain", "Codes", "Layers", "Options@Speed", "Options@Loop"], names);

        var crate = sw.Tw.Create<Crate>("Small");
        // Registers again because this crate didn't exist at the first call. Its private field
        // secret is saved when the component is a Crate itself, yet is missing from the BigCrate
        // list above.
        sw.Saves.RegisterSavers();
        Assert.Contains("secret", crate.GetSaveData()!.SaveableFields.Select(f => f.Name));
    }

    [Fact]
    public void Values_are_saved_as_their_kind_with_paths_for_references()
    {
        var chest = sw.Tw.Create("Chest");
        var lid = sw.Tw.Create("Lid", sw.Tw.Create("Box", chest));
        var partner = lid.AddComponent<Crate>();
        var crate = sw.Tw.Create<Crate>("Crate");
        crate.Count = 4;
        crate.Colour = Crate.Paint.Blue;
        crate.Target = lid;
        crate.Partner = partner;
        crate.Chain.AddRange([chest, null, lid]);
        crate.Codes.AddRange([3, 1]);
        crate.Layers.AddRange([Crate.Paint.Blue, Crate.Paint.Green]);
        sw.Saves.RegisterSavers();

        var saved = Entries(crate.GetSaveData()!);
        Assert.Equal(4, saved["Count"]);
        // An enum is saved as its number, not its name: Blue is 7 here, and in Layers below Blue
        // and Green become 7 and 1.
        Assert.Equal(7, saved["Colour"]);
        Assert.Equal("/Chest/Box/Lid", saved["Target"]);
        Assert.Equal("/Chest/Box/Lid#Crate", saved["Partner"]);
        var chain = Assert.IsType<SerializableList>(saved["Chain"]);
        Assert.Equal(3, chain.Count);
        // A null element keeps its place as the text (null), so the count stays 3 and the later
        // elements keep their index when loaded.
        Assert.Equal(["/Chest", "(null)", "/Chest/Box/Lid"], chain.Objects!);
        Assert.Equal([3, 1], Assert.IsType<SerializableList>(saved["Codes"]).Objects!);
        Assert.Equal([7, 1], Assert.IsType<SerializableList>(saved["Layers"]).Objects!);
    }

    [Fact]
    public void A_null_string_is_reported_and_left_out_and_an_empty_one_is_saved()
    {
        var crate = sw.Tw.Create<Crate>("Crate");
        crate.Label = null;
        sw.Saves.RegisterSavers();
        Assert.DoesNotContain("Label", Entries(crate.GetSaveData()!).Keys);
        // The null string is reported while the record is being filled, and the message names both
        // the field and the object. The entry is left out rather than saved as null.
        Assert.Equal(["SaveAttributeData: Trying to save a string that is null. Set it to string.Empty instead. Field:Label, SceneObject:Crate"], sw.Tw.Errors);

        crate.Label = "";
        Assert.Equal("", Entries(crate.GetSaveData()!)["Label"]);
    }

    [Fact]
    public void The_record_is_the_components_own_reset_and_refilled_by_each_save()
    {
        var crate = sw.Tw.Create<Crate>("Crate");
        crate.Notes.Add("first");
        sw.Saves.RegisterSavers();
        var record = (Crate.CrateSaveData)crate.GetSaveData()!;
        crate.Notes = ["second"];
        // This second GetSaveData call also refills the record, so it has to come before the check
        // of Notes. A refill without a reset would leave "first" in the list too.
        Assert.Same(record, crate.GetSaveData());
        Assert.Equal(["second"], record.Notes);
        Assert.Equal("CrateCrate", record.Key);
    }

    [Fact]
    public void A_component_that_does_not_save_is_not_registered_and_asking_it_for_a_record_asserts()
    {
        var crate = sw.Tw.Create<Crate>("Crate");
        // Set before registering, because RegisterSavers is what passes over the component and
        // leaves its Data null.
        crate.SaveType = ESaveType.DontSave;
        sw.Saves.RegisterSavers();
        Assert.Empty(sw.Saves.Savers);
        Assert.Null(crate.Data);
        crate.GetSaveData();
        Assert.Equal(["Calling GetSaveData on object that shouldn't save"], sw.Tw.Errors);
    }

    [Fact]
    public void Loading_restores_every_kind_and_resolves_paths_in_the_scene()
    {
        var chest = sw.Tw.Create("Chest");
        var lid = sw.Tw.Create("Lid", chest);
        var partner = lid.AddComponent<Crate>();
        var crate = sw.Tw.Create<Crate>("Crate");
        var record = new ComponentSaveBase();
        // Three entries differ from what a save writes: Partner's path has a namespace before the
        // class name, Codes holds more objects than its Count, and NotMarked names a field that
        // saving leaves out.
        record.SaveableFields.AddRange(
        [
            new SerializableField("Count", 9),
            new SerializableField("Weight", 2.5f),
            new SerializableField("Open", true),
            new SerializableField("Label", "lid"),
            new SerializableField("Offset", new Vector2(1, 2)),
            new SerializableField("Position", new Vector3(1, 2, 3)),
            new SerializableField("Turn", new Quaternion(0, 1, 0, 0)),
            new SerializableField("Tint", new Color(0.5f, 0.25f, 1, 1)),
            new SerializableField("Colour", 7),
            new SerializableField("Target", "/Chest/Lid"),
            new SerializableField("Partner", "/Chest/Lid#Some.Namespace.Crate"),
            new SerializableField("Chain", new SerializableList { Count = 3, Objects = ["/Chest", "(null)", "/Chest/Lid"] }),
            new SerializableField("Codes", new SerializableList { Count = 2, Objects = [5, 6, 7] }),
            new SerializableField("Layers", new SerializableList { Count = 2, Objects = [7, 0] }),
            new SerializableField("Options@Speed", 3f),
            new SerializableField("secret", 11),
            new SerializableField("NotMarked", 12),
        ]);
        crate.LoadAttributeData(record, 1);

        Assert.Equal((9, 2.5f, true, "lid"), (crate.Count, crate.Weight, crate.Open, crate.Label));
        Assert.Equal((new Vector2(1, 2), new Vector3(1, 2, 3)), (crate.Offset, crate.Position));
        Assert.Equal((new Quaternion(0, 1, 0, 0), new Color(0.5f, 0.25f, 1, 1)), (crate.Turn, crate.Tint));
        Assert.Equal(Crate.Paint.Blue, crate.Colour);
        Assert.Same(lid, crate.Target);
        // The component is found although the path says Some.Namespace.Crate, so the namespace
        // doesn't have to match.
        Assert.Same(partner, crate.Partner);
        Assert.Equal([chest, null, lid], crate.Chain);
        // Count decides how much is read: with Count 2 and the objects 5, 6 and 7, the 7 is
        // ignored.
        Assert.Equal([5, 6], crate.Codes);
        Assert.Equal([Crate.Paint.Blue, Crate.Paint.Red], crate.Layers);
        Assert.Equal(3f, crate.Options.Speed);
        // Loading goes by field name alone, so it reaches a private field and one without the save
        // mark.
        Assert.Equal((11, 12), (crate.Secret, crate.NotMarked));
        sw.Tw.AssertNoErrors();
    }

    [Fact]
    public void Entries_that_name_no_field_or_no_longer_fit_it_are_skipped_and_the_rest_still_load()
    {
        var crate = sw.Tw.Create<Crate>("Crate");
        crate.Count = 1;
        crate.Weight = 2f;
        crate.Codes.Add(4);
        crate.Colour = Crate.Paint.Green;
        // With Options null, the Options@Speed entry has no object to write to and must be skipped
        // without an exception.
        crate.Options = null!;
        var record = new ComponentSaveBase();
        record.SaveableFields.AddRange(
        [
            new SerializableField("Removed", 5),
            new SerializableField("Count", "not a number"),
            new SerializableField("Weight", 3),
            new SerializableField("Codes", new SerializableList { Count = 1, Objects = ["x"] }),
            new SerializableField("Colour", "Blue"),
            new SerializableField("Partner", "/Crate#Switch"),
            new SerializableField("Options@Speed", 1f),
            new SerializableField("Nothing@Speed", 1f),
            new SerializableField("Open", true),
        ]);
        // Gives the path /Crate#Switch a real component to find, so Partner stays null because a
        // Switch doesn't fit a Crate field, not because the path is dead.
        crate.SceneObject.AddComponent<Switch>();
        crate.LoadAttributeData(record, 1);

        // Values aren't converted: the integer 3 is refused for the float Weight, which stays 2,
        // and the text "Blue" is refused for the enum.
        Assert.Equal((1, 2f, Crate.Paint.Green), (crate.Count, crate.Weight, crate.Colour));
        // One element of the wrong type rejects the whole list, and the old content stays.
        Assert.Equal([4], crate.Codes);
        Assert.Null(crate.Partner);
        Assert.True(crate.Open);
        sw.Tw.AssertNoErrors();
    }

    [Fact]
    public void Paths_that_no_longer_resolve_restore_nothing()
    {
        var lid = sw.Tw.Create("Lid");
        var crate = sw.Tw.Create<Crate>("Crate");
        crate.Target = lid;
        // Lid still exists but is inactive, and that is enough for its path not to resolve.
        lid.SetActive(false);
        var record = new ComponentSaveBase();
        record.SaveableFields.Add(new SerializableField("Target", "/Lid"));
        record.SaveableFields.Add(new SerializableField("Partner", "/Gone#Crate"));
        crate.LoadAttributeData(record, 1);
        // An unresolved path clears the reference Target held before the load, unlike a misfit
        // entry, which leaves the old value.
        Assert.Null(crate.Target);
        Assert.Null(crate.Partner);
    }

    /// <summary>
    /// Only the text is judged: /A#B counts as a path although no object named A was created.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData("", true)]
    [InlineData("(null)", true)]
    [InlineData("/A#B", false)]
    public void Null_component_paths(string? path, bool isNull) => Assert.Equal(isNull, IsNullComponentPath(path));

    [Fact]
    public void Paths_of_no_object_or_component_and_of_destroyed_ones_are_null()
    {
        var obj = sw.Tw.Create("Gone");
        var crate = obj.AddComponent<Crate>();
        sw.Tw.World.Destroy(obj);
        sw.Tw.Step();
        // Destroyed objects give the same text as null ones, so a save doesn't hold a path to
        // something that is gone.
        Assert.Equal(["(null)", "(null)", "(null)", "(null)"],
            new[] { GetSceneObjectPath(null), GetComponentPath(null), GetSceneObjectPath(obj), GetComponentPath(crate) });
        Assert.Null(GetSceneObjectFromPath("(null)"));
    }

    [Fact]
    public void A_saved_path_follows_renames_and_re_parenting_of_the_object_and_its_ancestors()
    {
        var chest = sw.Tw.Create("Chest");
        var lid = sw.Tw.Create("Lid", chest);
        var slot = lid.AddComponent<Crate>();
        // Paths are read once before any change, so a path remembered from here would show up as
        // stale in the checks that follow.
        Assert.Equal(("/Chest/Lid", "/Chest/Lid#Crate"), (GetSceneObjectPath(lid), GetComponentPath(slot)));

        chest.Name = "Trunk";
        Assert.Equal(("/Trunk/Lid", "/Trunk/Lid#Crate"), (GetSceneObjectPath(lid), GetComponentPath(slot)));

        var shelf = sw.Tw.Create("Shelf");
        chest.Transform.SetParent(shelf.Transform);
        // Only Chest was moved, two levels above the component, yet the path built for the
        // component includes the new ancestor.
        Assert.Equal("/Shelf/Trunk/Lid#Crate", GetComponentPath(slot));

        lid.Transform.SetParent(null);
        lid.Name = "Cover";
        Assert.Equal(("/Cover", "/Shelf/Trunk"), (GetSceneObjectPath(lid), GetSceneObjectPath(chest)));
    }
}
