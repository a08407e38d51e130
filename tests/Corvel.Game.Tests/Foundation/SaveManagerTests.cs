/*
 * Exercises saving and loading of whole levels through SaveManager, with real files in a test
 * folder and a worker thread doing the writes. The constructor activates a slot named Ada, and
 * most tests then load the level from BuildLevel and either save it or write a prepared file to
 * load. A save is requested on the main thread, handed over during the next step and finished by
 * the worker, so tests step first and then wait before reading the file. Records find their
 * components by a key made from object name and type name. FileLayer.Current is replaced where a
 * test must hold a write or make it fail.
 */
using System.Text;
using Corvel.Engine;
using static Corvel.Game.SaveableComponent;

namespace Corvel.Game.Tests.Foundation;

public sealed class SaveManagerTests : IDisposable
{
    private readonly SaveWorld sw = new();

    public SaveManagerTests()
    {
        sw.ActivateNewSlot("Ada");
    }

    public void Dispose() => sw.Dispose();

    /// <summary>A small level: a chest with a lid, two crates that point at it and at each other, and switches.</summary>
    private static void BuildLevel(SceneBuilder b)
    {
        var chest = b.Object("Chest");
        var lid = b.Object("Lid", b.Object("Box", chest));
        b.Add<Crate>(lid);
        b.Add<Crate>(b.Object("Crate"));
        var door = b.Object("Door");
        b.Add<Switch>(door);
        // Two components of one type on one object get different keys, DoorSwitch and DoorSwitch2,
        // in the order they were added.
        b.Add<Switch>(door);
        b.Add<HintManager>(b.Object("Hints"));
    }

    /// <summary>
    /// Looks the component up in the current scene, so it has to be called again after a level
    /// load; earlier results belong to the old scene. A path that does not exist fails the test at
    /// once.
    /// </summary>
    private T Find<T>(string path) where T : class => sw.Tw.World.FindByPath(path)!.GetComponent<T>()!;

    /// <summary>
    /// Reads the value back from disk, not from the live component. Single makes a missing or
    /// doubled record or field fail the test.
    /// </summary>
    private int SavedCount(string path, string key)
    {
        var data = SaveManager.DeserialiseFromFile(path)!;
        return (int)data.Components.Single(c => c.Key == key).SaveableFields.Single(f => f.Name == "Count").Data!;
    }

    [Fact]
    public void A_level_saved_on_the_save_thread_loads_back_into_a_fresh_scene()
    {
        sw.LoadLevel("Boat", BuildLevel);
        var crate = Find<Crate>("/Crate");
        var lid = Find<Crate>("/Chest/Box/Lid");
        crate.Count = 5;
        crate.Weight = 1.25f;
        crate.Open = true;
        crate.Label = "rope";
        crate.Offset = new Vector2(3, 4);
        crate.Position = new Vector3(1, 2, 3);
        crate.Turn = Quaternion.Euler(0, 90, 0);
        crate.Tint = new Color(0.1f, 0.2f, 0.3f, 0.4f);
        crate.Colour = Crate.Paint.Blue;
        crate.Target = lid.SceneObject;
        crate.Partner = lid;
        // Holds a null and a reference to the crate itself, both of which must come back in their
        // places.
        crate.Chain.AddRange([lid.SceneObject, null, crate.SceneObject]);
        crate.Codes.AddRange([7, 8]);
        crate.Layers.AddRange([Crate.Paint.Blue, Crate.Paint.Red]);
        crate.Finish = Crate.Paint.Green;
        crate.Options.Speed = 2.5f;
        crate.Options.Loop = true;
        crate.Secret = 42;
        crate.TimesOpened = 3;
        crate.Notes.Add("knot");
        lid.Count = 9;
        // Only the second of the two switches is turned on, so a mix-up of their keys would show.
        sw.Tw.World.FindByPath("/Door")!.GetComponents<Switch>()[1].On = true;

        sw.Slots.SaveActiveSlot();
        // The step hands the request to the worker. Waiting without it would find no write to wait
        // for.
        sw.Tw.Step();
        sw.Saves.Saver.WaitForSaveComplete();
        Assert.Contains(sw.Tw.LogLines, l => l.StartsWith("Saving game at ", StringComparison.Ordinal));
        Assert.Contains("Finished saving", sw.Tw.LogLines);

        // The same layout gives the same keys, so the records find new components in place of the
        // ones that were saved.
        sw.LoadLevel("Boat", BuildLevel);
        var fresh = Find<Crate>("/Crate");
        Assert.NotSame(crate, fresh);
        var loaded = 0;
        sw.Saves.GameLoaded += () => loaded++;
        sw.Saves.LoadMainSave();

        var freshLid = Find<Crate>("/Chest/Box/Lid");
        Assert.Equal((5, 1.25f, true, "rope"), (fresh.Count, fresh.Weight, fresh.Open, fresh.Label));
        Assert.Equal((new Vector2(3, 4), new Vector3(1, 2, 3)), (fresh.Offset, fresh.Position));
        Assert.Equal((Quaternion.Euler(0, 90, 0), new Color(0.1f, 0.2f, 0.3f, 0.4f)), (fresh.Turn, fresh.Tint));
        Assert.Equal(Crate.Paint.Blue, fresh.Colour);
        // References must resolve to objects of the new scene; the crate and lid saved earlier are
        // different instances.
        Assert.Same(freshLid.SceneObject, fresh.Target);
        Assert.Same(freshLid, fresh.Partner);
        Assert.Equal([freshLid.SceneObject, null, fresh.SceneObject], fresh.Chain);
        Assert.Equal([7, 8], fresh.Codes);
        Assert.Equal([Crate.Paint.Blue, Crate.Paint.Red], fresh.Layers);
        Assert.Equal(Crate.Paint.Green, fresh.Finish);
        Assert.Equal((2.5f, true), (fresh.Options.Speed, fresh.Options.Loop));
        Assert.Equal((42, 3), (fresh.Secret, fresh.TimesOpened));
        Assert.Equal(["knot"], fresh.Notes);
        Assert.Equal(9, freshLid.Count);
        Assert.Equal([false, true], sw.Tw.World.FindByPath("/Door")!.GetComponents<Switch>().Select(s => s.On));
        Assert.Equal(1, loaded);
        Assert.Equal("Loaded savegame: " + sw.LocalSlotPath(0), sw.Tw.LogLines[^1]);
        sw.Tw.AssertNoErrors();
    }

    [Fact]
    public void A_request_during_a_running_write_is_dropped_and_the_next_saves_the_state_then()
    {
        sw.LoadLevel("Boat", BuildLevel);
        var crate = Find<Crate>("/Crate");
        var layer = new GatedFileLayer();
        // Installed after the level has loaded, so that it is the save below that gets held.
        FileLayer.Current = layer;

        crate.Count = 1;
        sw.Saves.RequestSave(0);
        sw.Tw.Step();
        // Blocks until the worker is inside the write, which makes the second request certain to
        // overlap the first.
        layer.WaitUntilHeld();
        crate.Count = 2;
        sw.Saves.RequestSave(0);
        sw.Tw.Step();
        Assert.Equal("Skipping save due to save already being in progress", sw.Tw.LogLines[^1]);
        // The request is cleared, not postponed, so the state with a count of 2 is never written
        // on its own account.
        Assert.False(sw.Saves.SaveRequested);

        // Cleared before the release, so the later write of 3 is not held as well.
        layer.Hold = false;
        layer.Released.Set();
        sw.Saves.Saver.WaitForSaveComplete();
        // These extra frames would give a postponed request time to run; the file still holding 1
        // shows there was none.
        sw.Tw.Step(3);
        Assert.Equal(1, SavedCount(sw.LocalSlotPath(0), "CrateCrate"));

        crate.Count = 3;
        sw.SaveAndWait(0);
        Assert.Equal(3, SavedCount(sw.LocalSlotPath(0), "CrateCrate"));
        sw.Tw.AssertNoErrors();
    }

    [Fact]
    public void Two_requests_in_one_frame_make_one_save_for_the_later_slot()
    {
        sw.LoadLevel("Boat", BuildLevel);
        sw.Saves.RequestSave(0);
        // Replaces the request for slot 0, since no step lies between the two.
        sw.Saves.RequestSave(3);
        sw.Tw.Step();
        sw.Saves.Saver.WaitForSaveComplete();
        Assert.False(File.Exists(sw.LocalSlotPath(0)));
        Assert.True(File.Exists(sw.LocalSlotPath(3)));
        Assert.Single(sw.Tw.LogLines, l => l == "Finished saving");
    }

    [Fact]
    public void A_save_of_the_developer_slot_records_the_level_played()
    {
        sw.LoadLevel("Boat", BuildLevel);
        sw.Flow.LevelPlayed = 4;
        // Slot -1 is the developer slot.
        sw.SaveAndWait(-1);
        // One file carries both the player's profile and the level data, read back by two separate
        // calls.
        SaveManager.DeserialisePlayerSlotFromFile(sw.LocalSlotPath(-1), out var profile);
        Assert.Equal(("DevPlayer", 4), (profile!.SlotName, profile.CurrentLevel));
        Assert.Equal("Boat", SaveManager.DeserialiseFromFile(sw.LocalSlotPath(-1))!.SceneName);
    }

    [Fact]
    public void The_profile_handed_to_the_worker_is_a_copy_taken_at_hand_over()
    {
        sw.LoadLevel("Boat", BuildLevel);
        var layer = new GatedFileLayer();
        FileLayer.Current = layer;
        sw.Slots.ActiveSlotReachedCheckpoint("one");
        sw.Saves.RequestSave(0);
        sw.Tw.Step();
        layer.WaitUntilHeld();
        // Changes the live profile while the worker is stopped before its write. Without a copy,
        // the second checkpoint could end up in the file.
        sw.Slots.ActiveSlotReachedCheckpoint("two");
        layer.Released.Set();
        sw.Saves.Saver.WaitForSaveComplete();

        SaveManager.DeserialisePlayerSlotFromFile(sw.LocalSlotPath(0), out var profile);
        Assert.Equal([SlotManager.GetCheckpointHash("one")], profile!.CheckpointsReached);
    }

    [Fact]
    public void Each_failed_save_is_one_line_naming_the_slot_file_the_file_stays_the_last_good_one_and_a_later_save_lands()
    {
        sw.LoadLevel("Boat", BuildLevel);
        var crate = Find<Crate>("/Crate");
        var path = sw.LocalSlotPath(0);
        crate.Count = 1;
        sw.SaveAndWait(0);
        // The bytes of a complete save, used to show that a failed write neither truncates nor
        // replaces the file.
        var good = File.ReadAllBytes(path);
        var layer = new UnwritableFolderLayer(sw.LocalDirectory);
        FileLayer.Current = layer;

        // Each wait returns: a caller waiting for a failed save is released.
        crate.Count = 2;
        sw.SaveAndWait(0);
        crate.Count = 3;
        sw.SaveAndWait(0);
        sw.Tw.Step();
        var line = "Save thread has crashed: could not write " + path + ": Access to the path '" + path + "' is denied.";
        // Two failures give exactly two equal lines, so neither is lost or reported twice.
        Assert.Equal([line, line], sw.Tw.Errors);
        Assert.Equal(good, File.ReadAllBytes(path));

        layer.Locked = false;
        crate.Count = 4;
        // A failure does not end saving for good: once the folder can be written again, the next
        // request succeeds.
        sw.SaveAndWait(0);
        Assert.Equal(4, SavedCount(path, "CrateCrate"));
        // The first and the last save finished; the two failures in between must not claim to
        // have.
        Assert.Equal(2, sw.Tw.LogLines.Count(l => l == "Finished saving"));
        Assert.Equal(2, sw.Tw.Errors.Count);
    }

    [Fact]
    public void The_hint_managers_record_is_applied_after_all_others_even_when_it_comes_first()
    {
        sw.LoadLevel("Boat", BuildLevel);
        // Placed first in the file on purpose, so that loading in plain file order would apply it
        // before the switch. The enum is stored as an int, the form in which saved enum fields are
        // kept.
        var hints = new HintManager.HintManagerSaveData { Key = "HintsHintManager" };
        hints.SaveableFields.Add(new SerializableField("SaveType", (int)ESaveType.DontSave));
        var lever = new ComponentSaveBase { Key = "DoorSwitch" };
        lever.SaveableFields.Add(new SerializableField("On", true));
        sw.WriteProfile(sw.LocalSlotPath(0), sw.Slots.GetActiveSlot()!,
            new SaveManager.SerialiseData { SceneName = "Boat", Components = [hints, lever] });

        sw.Saves.LoadMainSave();
        var door = Find<Switch>("/Door");
        Assert.True(door.On);
        // The switch recorded the hint manager's setting at the time it was loaded. Save, the
        // value before its record was applied, proves that the switch came first.
        Assert.Equal(ESaveType.Save, door.HintManagerSaveTypeAtLoad);
        Assert.Equal(ESaveType.DontSave, HintManager.Instance!.SaveType);
    }

    [Fact]
    public void Records_without_a_live_owner_are_reported_and_the_others_still_load()
    {
        sw.LoadLevel("Boat", BuildLevel);
        var gone = new ComponentSaveBase { Key = "GoneSwitch" };
        // The key of the first switch, which is destroyed below.
        var dead = new ComponentSaveBase { Key = "DoorSwitch" };
        var alive = new ComponentSaveBase { Key = "DoorSwitch2" };
        alive.SaveableFields.Add(new SerializableField("On", true));
        sw.WriteProfile(sw.LocalSlotPath(0), sw.Slots.GetActiveSlot()!,
            new SaveManager.SerialiseData { SceneName = "Boat", Components = [gone, dead, alive] });
        var door = sw.Tw.World.FindByPath("/Door")!;
        // Destroyed after the level registered its savers, so the key is still known but its
        // component is gone. That gives a different error from a key that was never registered.
        sw.Tw.World.DestroyImmediate(door.GetComponents<Switch>()[0]);

        sw.Saves.LoadMainSave();
        // With the first switch gone this returns the second, whose record comes last and must
        // still be applied.
        Assert.True(door.GetComponent<Switch>()!.On);
        Assert.Equal(["Failed to find owner for saved data GoneSwitch", "SaveableComponent is null"], sw.Tw.Errors);
    }

    [Fact]
    public void A_value_xml_cannot_hold_is_left_out_with_a_line_naming_its_field_and_the_rest_saves()
    {
        sw.LoadLevel("Boat", BuildLevel);
        var crate = Find<Crate>("/Crate");
        // XML 1.0 does not allow the bell character, even as an escape. The tab in the notes is
        // allowed, whereas a surrogate without its partner is not a character at all.
        crate.Label = "bell\u0007";
        crate.Count = 4;
        crate.Notes.AddRange(["tab\tok", "lone \uD800"]);

        sw.SaveAndWait(0);
        sw.Tw.Step();

        var record = (Crate.CrateSaveData)SaveManager.DeserialiseFromFile(sw.LocalSlotPath(0))!.Components.Single(c => c.Key == "CrateCrate");
        var fields = record.SaveableFields.ToDictionary(f => f.Name, f => f.Data);
        Assert.False(fields.ContainsKey("Label"));
        Assert.Equal(4, fields["Count"]);
        // Inside a list the bad text becomes null instead of being removed, so the positions of
        // the other elements do not shift. A plain field such as Label is dropped altogether.
        Assert.Equal(["tab\tok", null!], record.Notes);
        Assert.Equal(["Left out of the save file: CrateCrate field Label, whose value XML cannot hold",
            "Left out of the save file: CrateCrate field Notes[1], whose value XML cannot hold"], sw.Tw.Errors);
    }

    [Fact]
    public void A_profile_name_xml_cannot_hold_is_left_out_and_the_profile_still_writes()
    {
        sw.Slots.SetActiveSlotName("Ada\u0001");
        sw.Slots.GetActiveSlot()!.CurrentLevel = 3;
        sw.Slots.SaveActiveSlotOptions(false);

        Assert.Equal(SaveManager.DeserialiseResult.Success, SaveManager.DeserialisePlayerSlotFromFile(sw.LocalSlotPath(0), out var profile));
        // With the name missing from the file, the profile reads back with its default name, while
        // the level number is kept.
        Assert.Equal(("Empty Slot", 3), (profile!.SlotName, profile.CurrentLevel));
        Assert.Equal(["Left out of the save file: PlayerSlot field SlotName, whose value XML cannot hold"], sw.Tw.Errors);
    }

    [Fact]
    public void An_empty_entry_in_the_record_list_is_skipped_and_the_records_after_it_still_load()
    {
        sw.LoadLevel("Boat", BuildLevel);
        var first = new ComponentSaveBase { Key = "DoorSwitch" };
        first.SaveableFields.Add(new SerializableField("On", true));
        var after = new ComponentSaveBase { Key = "DoorSwitch2" };
        after.SaveableFields.Add(new SerializableField("On", true));
        var path = sw.LocalSlotPath(0);
        sw.WriteProfile(path, sw.Slots.GetActiveSlot()!, new SaveManager.SerialiseData { SceneName = "Boat", Components = [first, null!, after] });
        // Makes sure the file really contains an empty record, as the load would otherwise have
        // nothing to skip.
        Assert.Contains("<ComponentSaveBase xsi:nil=\"true\" />", Encoding.UTF8.GetString(Lzf.Decompress(File.ReadAllBytes(path))));
        var loaded = false;
        sw.Saves.GameLoaded += () => loaded = true;

        sw.Saves.LoadMainSave();
        // The record after the gap takes effect as well, so the empty entry does not end the loop.
        Assert.Equal([true, true], sw.Tw.World.FindByPath("/Door")!.GetComponents<Switch>().Select(s => s.On));
        Assert.True(loaded);
        Assert.Equal(["Skipped an empty saved record in " + path], sw.Tw.Errors);
        Assert.Equal("Loaded savegame: " + path, sw.Tw.LogLines[^1]);
    }

    [Fact]
    public void A_save_of_another_level_applies_nothing_but_still_counts_as_loaded()
    {
        sw.LoadLevel("Boat", BuildLevel);
        var record = new ComponentSaveBase { Key = "DoorSwitch" };
        record.SaveableFields.Add(new SerializableField("On", true));
        sw.WriteProfile(sw.LocalSlotPath(0), sw.Slots.GetActiveSlot()!,
            new SaveManager.SerialiseData { SceneName = "Temple", Components = [record] });
        var loaded = false;
        sw.Saves.GameLoaded += () => loaded = true;

        sw.Saves.LoadMainSave();
        Assert.False(Find<Switch>("/Door").On);
        // The event still comes, so code waiting for the end of loading carries on with the level
        // as authored.
        Assert.True(loaded);
        Assert.Equal("Loaded savegame: " + sw.LocalSlotPath(0), sw.Tw.LogLines[^1]);
    }

    [Fact]
    public void A_missing_save_leaves_the_level_as_authored()
    {
        sw.LoadLevel("Boat", BuildLevel);
        var loaded = false;
        sw.Saves.GameLoaded += () => loaded = true;
        sw.Saves.LoadMainSave();
        var path = sw.LocalSlotPath(0);
        // Two lines, one from reading the file and one from the load that needed it; the loaded
        // event is not raised.
        Assert.Equal(["Save file does not exist: " + path, "Failed to load savegame: " + path], sw.Tw.Errors);
        Assert.False(loaded);
    }

    [Fact]
    public void A_second_component_with_a_taken_key_is_reported_and_the_first_keeps_it()
    {
        // Two separate objects with one name produce the same key, with no number added as there
        // is for two switches on a single object.
        sw.LoadLevel("Boat", b =>
        {
            b.Add<Switch>(b.Object("Twin"));
            b.Add<Switch>(b.Object("Twin"));
            b.Add<Crate>(b.Object("Crate"));
        });
        var twins = sw.Tw.World.FindObjectsOfType<Switch>();
        // The first one registered stays in the dictionary, so the second twin's state is not
        // saved.
        Assert.Same(twins[0], sw.Saves.Savers["TwinSwitch"]);
        // The first twin and the crate; the level's inventory and eyepiece save too.
        Assert.Equal(2, sw.Saves.Savers.Values.Count(s => s is not (Goggles or InventoryManager)));
        Assert.Equal(["Key TwinSwitch already in save dictionary"], sw.Tw.Errors);
    }

    [Fact]
    public void A_second_save_manager_is_reported()
    {
        // The test world already has a save manager, which makes this the second.
        sw.Tw.Create<SaveManager>("Another");
        Assert.Equal(["Trying to create a 2nd SaveManager"], sw.Tw.Errors);
    }

    [Fact]
    public void Developer_saves_live_in_the_levels_own_folder()
    {
        sw.LoadLevel("Boat", BuildLevel);
        var crate = Find<Crate>("/Crate");
        crate.Count = 6;
        // Written during the call: the file is checked right after, with no step or wait.
        sw.Saves.CreateDevSave("before_boss");
        var path = Path.Combine(sw.LocalDirectory, "DevSaves", "Boat", "before_boss.save");
        Assert.True(File.Exists(path));
        // No scene name is stored, and the load below still applies the records.
        Assert.Null(SaveManager.DeserialiseFromFile(path)!.SceneName);
        Assert.Equal(["before_boss.save"], sw.Saves.GetDevSaves());

        // Changed so that the 6 seen after loading can come only from the file.
        crate.Count = 0;
        // Loading and deleting take the file name with its extension, as GetDevSaves lists it,
        // whereas creating takes the bare name.
        sw.Saves.LoadDevSave("before_boss.save");
        Assert.Equal(6, crate.Count);
        sw.Saves.DeleteDevSave("before_boss.save");
        Assert.Empty(sw.Saves.GetDevSaves());
        sw.Tw.AssertNoErrors();
    }

    /// <summary>
    /// Covers steps up, the bare parent folder, both kinds of slash and an empty name. From
    /// DevSaves/Boat, two steps up lead back to the local directory, so ../../Slot_0 would name a
    /// file there.
    /// </summary>
    [Theory]
    [InlineData("../../Slot_0")]
    [InlineData("..")]
    [InlineData("sub/name")]
    [InlineData("sub\\name")]
    [InlineData("")]
    public void Developer_save_names_cannot_leave_their_folder(string name)
    {
        sw.LoadLevel("Boat", BuildLevel);
        // Puts a real slot file in place, so that an overwrite or delete outside the folder would
        // be noticed.
        sw.WriteProfile(sw.LocalSlotPath(0), new SlotManager.PlayerSlot("Kept"));
        var before = File.ReadAllBytes(sw.LocalSlotPath(0));

        sw.Saves.CreateDevSave(name);
        sw.Saves.DeleteDevSave(name + ".save");
        sw.Saves.DeleteDevSave("../../Slot_0.save");

        Assert.Equal(before, File.ReadAllBytes(sw.LocalSlotPath(0)));
        // Names are checked before anything touches the disk, so a refused one does not even
        // create the folder.
        Assert.False(Directory.Exists(Path.Combine(sw.LocalDirectory, "DevSaves")));
        Assert.Contains("Developer save name must be a plain file name: " + name, sw.Tw.Errors);
        Assert.Contains("Developer save name must be a plain file name: ../../Slot_0.save", sw.Tw.Errors);
    }
}
