/*
 * Checks how JSON scene documents become object trees, and how faulty ones are refused. The
 * constructor registers a folder below the test's data root; a test writes its documents there,
 * loads one by name through Tw.World.Scenes and takes the results by path with Find. The tables
 * IncludeFaults, Faults and BadText pair a broken document with the error it must give, and their
 * tests also check that the failed load left no objects behind. DocumentProbe, near the end,
 * supplies the fields the documents set and records what was in place when OnCreate ran.
 */
using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Engine.Tests.Scene;

public sealed class SceneDocumentTests : WorldTest
{
    private readonly string folder;

    public SceneDocumentTests()
    {
        folder = Path.Combine(Tw.DataRoot, "scenes");
        Directory.CreateDirectory(folder);
        // The folder is registered while still empty and the tests write into it afterwards, so
        // documents have to be found when they are asked for, not when the folder is added.
        Tw.World.Scenes.AddDocumentFolder(folder);
    }

    private void Write(string name, string json)
    {
        var file = Path.Combine(folder, name + ".json");
        // A name may hold slashes, as in "Galleon/Hold/Crate", so the folder is taken from the
        // finished file path. Creating one that exists does nothing.
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
    }

    /// <summary>
    /// Throws rather than returning null, so a missing object stops the test with its path in the
    /// message.
    /// </summary>
    private SceneObject Find(string path) => Tw.World.FindByPath(path) ?? throw new InvalidOperationException("No object at " + path);

    [Fact]
    public void The_object_tree_keeps_names_tags_layers_active_flags_and_local_transforms()
    {
        Write("Room", """
            {
              "objects": [
                { "name": "Chest", "tag": "Finish", "layer": "MainObject", "position": [1, 2, 3], "rotation": [0, 90, 0],
                  "scale": [2, 2, 2],
                  "children": [
                    { "name": "Lid", "layer": 12, "active": false, "position": [0, 1, 0], "rotation": [0, 0, 0, 1] },
                    { "name": "Lock (2)", "children": [ { "name": "Pin" } ] }
                  ] },
                { "name": "Lamp" }
              ]
            }
            """);

        var scene = Tw.World.Scenes.Load("Room")!;

        Assert.Equal("Room", scene.Name);
        Assert.Equal(["Chest", "Lamp"], scene.RootObjects.Select(o => o.Name));
        var chest = Find("/Chest");
        Assert.Equal("Finish", chest.Tag);
        Assert.Equal(LayerTable.MainObject, chest.Layer);
        Assert.Equal(new Vector3(1, 2, 3), chest.Transform.LocalPosition);
        // Three numbers are Euler angles in degrees, four are the quaternion itself, as in the Lid
        // entry. The converted one is compared by angle with a small tolerance, since the
        // conversion rounds and exact components would be too strict a test.
        Assert.True(Quaternion.Angle(Quaternion.Euler(0, 90, 0), chest.Transform.LocalRotation) < 0.01f);
        Assert.Equal(new Vector3(2, 2, 2), chest.Transform.LocalScale);
        Assert.Equal(["Lid", "Lock (2)"], chest.Transform.Children.Select(c => c.Name));
        var lid = chest.Transform.Children[0].SceneObject;
        // The Lid gives its layer as the number 12 and the Chest by name; both forms end in the
        // same table of layers.
        Assert.Equal(LayerTable.Hud, lid.Layer);
        Assert.False(lid.ActiveSelf);
        Assert.Equal(new Vector3(0, 1, 0), lid.Transform.LocalPosition);
        // The Lid's entry has no tag, so this is the value an object has when the document is
        // silent.
        Assert.Equal("Untagged", lid.Tag);
        // Spaces and brackets are ordinary parts of a name; only "/" separates the steps of a
        // path, which is why names may not contain it.
        Assert.Equal("/Chest/Lock (2)/Pin", Find("/Chest/Lock (2)/Pin").FullPath);
        Tw.AssertNoErrors();
    }

    [Fact]
    public void Every_kind_of_plain_designer_field_is_set_on_engine_and_game_components()
    {
        var wood = new Material(new Shader("Diffuse")) { Name = "Wood" };
        // Must be registered before the load: "Skin" is resolved by resource name while the
        // document is read, and an unknown name fails the whole document.
        Tw.World.Resources.Add("Props/Wood", wood);
        Write("Fields", """
            {
              "objects": [
                { "name": "Box", "components": [
                  { "class": "BoxCollider", "Size": [1, 2, 3], "Center": [0, 0.5, 0], "IsTrigger": true },
                  { "class": "Light", "Type": "Spot", "Color": [1, 0.5, 0], "Intensity": 2.5, "Enabled": false },
                  { "class": "DocumentProbe",
                    "Count": -7, "Speed": 1.5, "Precise": 0.125, "Small": 255, "Flag": true, "Label": "Brass",
                    "Mode": "Run", "OtherMode": 2, "Flags": "A, C", "Limit": null,
                    "Offset": [1, 2], "Direction": [0, 0, 1], "Plane": [1, 2, 3, 4],
                    "Turn": [90, 0, 0], "Exact": [0, 0, 0, 1], "Tint": [0.25, 0.5, 0.75], "Bytes": [10, 20, 30, 40],
                    "Steps": [3, 1, 2], "Names": ["a", "b"], "Points": [[1, 0, 0], [0, 1, 0]],
                    "Range": 12, "Skin": "Props/Wood", "Area": [10, 20, 75, 50] }
                ] }
              ]
            }
            """);

        Tw.World.Scenes.Load("Fields");

        var box = Find("/Box");
        var collider = box.GetComponent<BoxCollider>()!;
        Assert.Equal(new Vector3(1, 2, 3), collider.Size);
        Assert.Equal(new Vector3(0, 0.5f, 0), collider.Center);
        Assert.True(collider.IsTrigger);
        var light = box.GetComponent<Light>()!;
        // The document gives Color three numbers, and the missing alpha becomes 1.
        Assert.Equal((LightType.Spot, new Color(1, 0.5f, 0, 1), 2.5f, false), (light.Type, light.Color, light.Intensity, light.Enabled));
        var p = box.GetComponent<DocumentProbe>()!;
        Assert.Equal((-7, 1.5f, 0.125, (byte)255, true, "Brass"), (p.Count, p.Speed, p.Precise, p.Small, p.Flag, p.Label));
        // Enums are accepted by name or by number: 2 is Stop, the third member counted from 0.
        // Flags are listed with commas, so "A, C" gives 1 | 4 = 5.
        Assert.Equal((ProbeMode.Run, ProbeMode.Stop, ProbeFlags.A | ProbeFlags.C), (p.Mode, p.OtherMode, p.Flags));
        // Limit starts at 3 in the probe, so null here proves that the document's null was written
        // and not skipped.
        Assert.Null(p.Limit);
        Assert.Equal((new Vector2(1, 2), new Vector3(0, 0, 1), new Vector4(1, 2, 3, 4)), (p.Offset, p.Direction, p.Plane));
        Assert.True(Quaternion.Angle(Quaternion.Euler(90, 0, 0), p.Turn) < 0.01f);
        Assert.Equal(Quaternion.Identity, p.Exact);
        Assert.Equal((new Color(0.25f, 0.5f, 0.75f, 1), new Color32(10, 20, 30, 40)), (p.Tint, p.Bytes));
        Assert.Equal([3, 1, 2], p.Steps);
        Assert.Equal(["a", "b"], p.Names);
        Assert.Equal([Vector3.Right, Vector3.Up], p.Points);
        // Range is a property while the probe's other document values are fields; documents set
        // both in the same way.
        Assert.Equal(12f, p.Range);
        Assert.Equal(new Rect(10f, 20f, 75f, 50f), p.Area);
        // Same, not Equal: the component must hold the registered material itself, not a copy.
        Assert.Same(wood, p.Skin);
        Tw.AssertNoErrors();
    }

    [Fact]
    public void References_find_objects_and_components_by_path_and_class_wherever_they_stand_in_the_document()
    {
        // References point both forward and back: Rig stands first and names objects under Room,
        // and Room names Rig. They can only be resolved once the whole tree is known, so a loader
        // that set them object by object would fail here.
        Write("Links", """
            {
              "objects": [
                { "name": "Rig", "components": [
                  { "class": "DocumentProbe",
                    "Target": "/Room/Door", "Pivot": "/Room/Door/Hinge", "View": "/Rig/Eye",
                    "Shape": { "path": "/Room/Door", "class": "SphereCollider" }, "Peer": { "path": "/Room" },
                    "Stops": ["/Room", "/Rig/Eye", "/Room/Door/Hinge"], "Mates": [] }
                ], "children": [ { "name": "Eye", "components": [ { "class": "Camera" } ] } ] },
                { "name": "Room", "components": [ { "class": "DocumentProbe", "Peer": "/Rig" } ], "children": [
                  { "name": "Door", "components": [ { "class": "BoxCollider" }, { "class": "SphereCollider" } ],
                    "children": [ { "name": "Hinge" } ] }
                ] }
              ]
            }
            """);

        Tw.World.Scenes.Load("Links");

        var rig = Find("/Rig").GetComponent<DocumentProbe>()!;
        var room = Find("/Room").GetComponent<DocumentProbe>()!;
        var door = Find("/Room/Door");
        Assert.Same(door, rig.Target);
        Assert.Same(Find("/Room/Door/Hinge").Transform, rig.Pivot);
        Assert.Same(Find("/Rig/Eye").GetComponent<Camera>(), rig.View);
        // The Door has two colliders, and the box is listed first. Since the field's type,
        // Collider, would fit either one, the reference names its class to get the sphere.
        Assert.Same(door.GetComponent<SphereCollider>(), rig.Shape);
        // Written as { "path": "/Room" } without a class: the field's own type, DocumentProbe,
        // says which component is meant. The plain string in room's Peer means the same.
        Assert.Same(room, rig.Peer);
        Assert.Same(rig, room.Peer);
        // The entries are transforms and keep the order of the document, not the order of the
        // tree.
        Assert.Equal(["Room", "Eye", "Hinge"], rig.Stops.Select(t => t.Name));
        Assert.Empty(rig.Mates);
        Tw.AssertNoErrors();
    }

    [Fact]
    public void A_list_of_records_gets_one_new_record_per_entry_with_its_fields_and_references()
    {
        Write("Records", """
            { "objects": [
              { "name": "A", "components": [ { "class": "DocumentProbe",
                "Entries": [ { "Name": "Boat", "Weight": 2, "Where": "/B" }, { "Name": "Lab" }, {} ] } ] },
              { "name": "B" }
            ] }
            """);

        Tw.World.Scenes.Load("Records");

        var entries = Find("/A").GetComponent<DocumentProbe>()!.Entries;
        // Each entry starts as a new ProbeEntry, and only the listed fields are overwritten. "Lab"
        // therefore keeps the weight 1, and {} keeps the empty name, weight 1 and no object.
        Assert.Equal([("Boat", 2f, "B"), ("Lab", 1f, null), ("", 1f, null)], entries.Select(e => (e.Name, e.Weight, e.Where?.Name)));
        Tw.AssertNoErrors();
    }

    [Fact]
    public void A_keyframed_curve_is_a_record_of_keys_and_a_field_of_any_engine_object_takes_a_path_a_component_or_a_resource()
    {
        var wood = new Material(new Shader("Standard")) { Name = "Wood" };
        Tw.World.Resources.Add("Props/Wood", wood);
        Write("Curves", """
            { "objects": [
              { "name": "A", "components": [ { "class": "DocumentProbe",
                "Ease": { "Keys": [ [2, 1, 0.5, 0], [0, 0] ], "PostWrapMode": "Loop" },
                "Anything": [ "/B", { "path": "/B", "class": "Camera" }, "Props/Wood", null ] } ] },
              { "name": "B", "components": [ { "class": "Camera" } ] }
            ] }
            """);

        Tw.World.Scenes.Load("Curves");

        var probe = Find("/A").GetComponent<DocumentProbe>()!;
        // The document lists the key at time 2 before the one at time 0, and the curve returns
        // them sorted by time. Two numbers are time and value; four add the in and out slopes.
        Assert.Equal([new Keyframe(0f, 0f), new Keyframe(2f, 1f, 0.5f, 0f)], probe.Ease!.Keys);
        Assert.Equal(WrapMode.Loop, probe.Ease.PostWrapMode);
        var b = Find("/B");
        // The field's type says nothing about the kind here, so the form of the value decides: a
        // leading "/" is an object's path, path with class is a component, other text is a
        // resource name, and null stays a null entry.
        Assert.Equal([b, b.GetComponent<Camera>(), wood, null], probe.Anything);
        Tw.AssertNoErrors();
    }

    [Fact]
    public void Fields_and_references_are_in_place_before_the_first_lifecycle_call()
    {
        Write("Early", """
            { "objects": [
              { "name": "A", "components": [ { "class": "DocumentProbe", "Count": 5, "Target": "/B" } ] },
              { "name": "B", "active": false, "components": [ { "class": "DocumentProbe", "Count": 6 } ] }
            ] }
            """);

        Tw.World.Scenes.Load("Early");

        var a = Find("/A").GetComponent<DocumentProbe>()!;
        // The probe copies Count and Target in OnCreate. Finding 5 and B there means that plain
        // fields and references, even one to an object further down the document, are set before
        // that call.
        Assert.Equal((5, "B"), (a.CountAtCreate, a.TargetAtCreate?.Name));
        // B is inactive, so the search has to include inactive objects.
        var b = Tw.World.FindObjectsOfType<DocumentProbe>(includeInactive: true).Single(p => p.Name == "B");
        // The initial value is still there because OnCreate has not run on the inactive object,
        // although its Count was set to 6.
        Assert.Equal(-1, b.CountAtCreate);
    }

    [Fact]
    public void A_listed_companion_is_the_one_its_required_component_brought_and_may_be_referenced_unlisted()
    {
        Write("Pair", """
            { "objects": [
              { "name": "Listed", "components": [ { "class": "NeedsCompanion" }, { "class": "Companion", "Value": 4 } ] },
              { "name": "Brought", "components": [
                { "class": "NeedsCompanion" }, { "class": "DocumentProbe", "Buddy": "/Brought" } ] }
            ] }
            """);

        Tw.World.Scenes.Load("Pair");

        // NeedsCompanion brings a Companion with it, and the listed entry must fill that one: a
        // single component with Value 4, not a bare one beside a second one.
        Assert.Equal(4, Assert.Single(Find("/Listed").GetComponents<Companion>()).Value);
        var brought = Find("/Brought");
        // The document never lists this Companion, yet Buddy can refer to it, so required
        // components must exist before references are resolved.
        Assert.Same(Assert.Single(brought.GetComponents<Companion>()), brought.GetComponent<DocumentProbe>()!.Buddy);
        Tw.AssertNoErrors();
    }

    /// <summary>
    /// The rows are the four pairings of load mode and timing, and the end state may depend on the
    /// mode only.
    /// </summary>
    [Theory]
    [InlineData(LoadSceneMode.Single, false)]
    [InlineData(LoadSceneMode.Single, true)]
    [InlineData(LoadSceneMode.Additive, false)]
    [InlineData(LoadSceneMode.Additive, true)]
    public void A_document_loads_by_name_single_or_additive_at_once_or_asynchronously(LoadSceneMode mode, bool async)
    {
        // A scene built in code is loaded first, so that a single load has something to replace
        // and an additive one something to leave alone.
        Tw.LoadScene(b => b.Object("Before"), "Code");
        Write("Room", """{ "objects": [ { "name": "Door", "components": [ { "class": "DocumentProbe" } ] } ] }""");

        if (async)
        {
            var op = Tw.World.Scenes.LoadAsync("Room", mode);
            // The asynchronous call returns before the objects exist; they appear in a later step.
            Assert.Null(Tw.World.Find("Door"));
            Assert.True(Tw.RunUntil(() => op.IsDone, 1f));
        }
        else
        {
            Tw.World.Scenes.Load("Room", mode);
        }
        // Start does not run within the load itself, so one step is needed before HasStarted can
        // be checked.
        Tw.Step();

        Assert.True(Find("/Door").GetComponent<DocumentProbe>()!.HasStarted);
        // One assert serves both modes: "Before" must still exist after an additive load and must
        // be gone after a single one.
        Assert.Equal(mode == LoadSceneMode.Additive, Tw.World.Find("Before") is not null);
        // The document was found by its file name and never registered, so it has no place in the
        // scene list.
        Assert.Equal(-1, Tw.World.Scenes.GetLoadedScene("Room")!.BuildIndex);
        Tw.AssertNoErrors();
    }

    [Fact]
    public void A_registered_document_has_its_place_in_the_scene_list_and_registered_code_comes_before_a_document()
    {
        Write("Room", """{ "objects": [ { "name": "From document" } ] }""");
        Write("Hall", """{ "objects": [ { "name": "From document" } ] }""");
        // Registration order gives the index: Hall takes 0 and Room takes 1. Hall is registered
        // with code and also has a document, whereas Room is registered by name alone and so is
        // filled from its document.
        Tw.World.Scenes.Register("Hall", b => b.Object("From code"));
        Tw.World.Scenes.Register("Room");

        Assert.Equal(1, Tw.World.Scenes.Load("Room")!.BuildIndex);
        Assert.NotNull(Tw.World.Find("From document"));
        Tw.World.Scenes.Load("Hall");
        Assert.NotNull(Tw.World.Find("From code"));
        // Shows two things at once: the single load removed Room's object, and Hall's own document
        // was not used beside its code.
        Assert.Null(Tw.World.Find("From document"));
    }

    [Fact]
    public void A_document_in_a_sub_folder_loads_by_its_path_below_the_scene_folder_and_its_errors_say_so()
    {
        Directory.CreateDirectory(Path.Combine(folder, "Levels"));
        Write("Levels/Boat", """{ "objects": [ { "name": "Deck" } ] }""");
        Write("Levels/Wreck", """{ "objects": [ { "name": "Deck", "layer": "Sea" } ] }""");

        Assert.Equal("Levels/Boat", Tw.World.Scenes.Load("Levels/Boat")!.Name);
        Assert.Null(Tw.World.Scenes.Load("Levels/Wreck"));

        // The error names the file by its path below the scene folder, so documents of the same
        // name in different folders can be told apart.
        Assert.Equal("Scene document 'Levels/Wreck.json' not loaded: /Deck, layer: no layer is named \"Sea\"", Assert.Single(Tw.Errors));
        // This is the Deck of Levels/Boat: a single load that fails does not unload the scene
        // already there.
        Assert.NotNull(Tw.World.Find("Deck"));
    }

    [Theory]
    [InlineData("../Outside", "Scene '../Outside' couldn't be loaded because it is not in the scene list")]
    [InlineData("Nowhere", "Scene 'Nowhere' couldn't be loaded because it is not in the scene list")]
    public void A_name_with_no_document_in_the_scene_folders_loads_nothing(string name, string error)
    {
        // Written one level above the scene folder, so "../Outside" leads to a file that exists.
        // The refusal then comes from the name leaving the folder, and it reads the same as for a
        // name with no file at all.
        File.WriteAllText(Path.Combine(Tw.DataRoot, "Outside.json"), """{ "objects": [ { "name": "Outside" } ] }""");

        Assert.Null(Tw.World.Scenes.Load(name));

        Assert.Equal(error, Assert.Single(Tw.Errors));
        Assert.Null(Tw.World.Find("Outside"));
    }

    [Fact]
    public void An_include_places_another_documents_objects_in_its_entrys_place_and_references_cross_between_the_files()
    {
        Write("Galleon", """
            { "objects": [
              { "name": "Rig", "components": [ { "class": "DocumentProbe", "Target": "/Deck/Hatch", "Stops": ["/Sections/Hold/Crate"] } ] },
              { "include": "Galleon/Deck" },
              { "name": "Sections", "children": [ { "include": "Galleon/Hold" } ] },
              { "name": "Last" }
            ] }
            """);
        // Include names count from the scene folder, not from the including document, so
        // Galleon/Hold has to write "Galleon/Hold/Crate" in full. Galleon.json and the folder
        // Galleon may stand side by side.
        Write("Galleon/Deck", """
            { "objects": [
              { "name": "Deck", "children": [ { "name": "Hatch", "components": [ { "class": "DocumentProbe", "Target": "/Rig" } ] } ] },
              { "name": "Mast" }
            ] }
            """);
        Write("Galleon/Hold", """
            { "objects": [ { "name": "Hold", "children": [ { "include": "Galleon/Hold/Crate" } ] } ] }
            """);
        Write("Galleon/Hold/Crate", """
            { "objects": [ { "name": "Crate", "components": [ { "class": "DocumentProbe", "Peer": "/Deck/Hatch" } ] } ] }
            """);

        var scene = Tw.World.Scenes.Load("Galleon")!;

        Tw.AssertNoErrors();
        // The include entry itself leaves no object: Deck and Mast, the roots of the included
        // document, take its place between Rig and Sections.
        Assert.Equal(["Rig", "Deck", "Mast", "Sections", "Last"], scene.RootObjects.Select(o => o.Name));
        var hatch = Find("/Deck/Hatch").GetComponent<DocumentProbe>()!;
        Assert.Same(hatch.SceneObject, Find("/Rig").GetComponent<DocumentProbe>()!.Target);
        Assert.Same(Find("/Rig"), hatch.Target);
        var crate = Find("/Sections/Hold/Crate");
        // Paths are read against the finished tree, not against the file they are written in. The
        // Crate's document names /Deck/Hatch, which comes from another included file, and the
        // Crate itself ends up under /Sections/Hold.
        Assert.Same(hatch, crate.GetComponent<DocumentProbe>()!.Peer);
        Assert.Same(crate.Transform, Find("/Rig").GetComponent<DocumentProbe>()!.Stops.Single());
        // Includes of includes are listed too: Crate is named only inside Galleon/Hold.
        Assert.Equal(["Galleon/Deck", "Galleon/Hold", "Galleon/Hold/Crate"], Tw.World.Scenes.ReadDocumentIncludes("Galleon", out _));
        // The path is the one the object has after being placed; in its own file the Crate is a
        // root object.
        Assert.Contains("/Sections/Hold/Crate", Tw.World.Scenes.ReadDocumentPaths("Galleon", out _)!);
    }

    /// <summary>
    /// Each row holds the text of Bad.json and the start of its error after the common prefix. A
    /// fault in Bad.json itself begins with the object's path; one in an included document first
    /// names that file with "in '...'". When two files give the same path, the later one is blamed,
    /// so the clash over /Lid is reported for Parts/Fine.
    /// </summary>
    public static TheoryData<string, string> IncludeFaults => new()
    {
        { """{ "objects": [ { "include": "Parts/None" } ] }""", "/, objects[0].include: no scene folder has Parts/None.json" },
        { """{ "objects": [ { "include": "Parts/Fine", "name": "A" } ] }""",
            "/, objects[0]: an include is { \"include\": name } alone, with no \"name\" beside it" },
        { """{ "objects": [ { "name": "A", "children": [ { "include": 3 } ] } ] }""",
            "/A, children[0].include: expected a scene document's name such as \"Boat/Deck\", found 3" },
        { """{ "objects": [ { "include": "Bad" } ] }""", "/, objects[0].include: Bad.json is included inside itself" },
        { """{ "objects": [ { "include": "Parts/Loop" } ] }""", "in 'Parts/Loop.json', /, objects[0].include: Bad.json is included inside itself" },
        { """{ "objects": [ { "include": "Parts/Broken" } ] }""", "in 'Parts/Broken.json', /Lid, BoxCollider.Size: expected [x, y, z], found [1, 2]" },
        { """{ "objects": [ { "include": "Parts/Torn" } ] }""", "in 'Parts/Torn.json', line 1, byte 32: malformed JSON: " },
        { """{ "objects": [ { "include": "Parts/Dangling" } ] }""", "in 'Parts/Dangling.json', /Lid, DocumentProbe.Target: no object has the path \"/Nowhere\"" },
        { """{ "objects": [ { "name": "Lid" }, { "include": "Parts/Fine" } ] }""", "in 'Parts/Fine.json', /Lid, name: another object has this path" },
        { """{ "objects": [ { "include": "Parts/Fine" }, { "name": "B", "components": [ { "class": "DocumentProbe", "Target": "/Gone" } ] } ] }""",
            "/B, DocumentProbe.Target: no object has the path \"/Gone\"" },
    };

    [Theory]
    [MemberData(nameof(IncludeFaults))]
    public void A_fault_in_an_include_or_in_an_included_document_fails_the_whole_load_with_one_error_naming_the_file(string json, string error)
    {
        // The partner documents are written for each row, though a row uses one at most. Fine is
        // valid, Loop leads back to Bad, Broken has a size of two numbers, Torn is not valid JSON
        // and Dangling names an object that is nowhere. Parts/None is left unwritten, since its
        // row needs a missing file.
        Write("Parts/Fine", """{ "objects": [ { "name": "Lid" } ] }""");
        Write("Parts/Loop", """{ "objects": [ { "include": "Bad" } ] }""");
        Write("Parts/Broken", """{ "objects": [ { "name": "Lid", "components": [ { "class": "BoxCollider", "Size": [1, 2] } ] } ] }""");
        // The object is never closed, so the "]" after "Lid" is the fault. It is the 32nd byte of
        // the line, counted from 1, which is the position the row expects.
        Write("Parts/Torn", """{ "objects": [ { "name": "Lid" ] }""");
        Write("Parts/Dangling", """{ "objects": [ { "name": "Lid", "components": [ { "class": "DocumentProbe", "Target": "/Nowhere" } ] } ] }""");
        Write("Bad", json);

        Assert.Null(Tw.World.Scenes.Load("Bad"));

        var line = Assert.Single(Tw.Errors);
        // Only the start is compared, because for malformed JSON the parser's own words follow.
        Assert.StartsWith("Scene document 'Bad.json' not loaded: " + error, line);
        // Nothing was loaded before, so a single Transform would mean that part of the tree had
        // been built before the fault was met.
        Assert.Empty(Tw.World.FindObjectsOfTypeAll<Transform>());
    }

    [Fact]
    public void The_worked_example_of_the_content_readme_loads()
    {
        var readme = File.ReadAllText(FindUpwards(Path.Combine("content", "README.md")));
        // Takes the first JSON block of the readme, starting just after its opening fence and that
        // line's "\n", and ending before the next fence.
        var start = readme.IndexOf("```json\n", StringComparison.Ordinal) + "```json\n".Length;
        Write("Example", readme[start..readme.IndexOf("```", start, StringComparison.Ordinal)]);
        var wood = new Material(new Shader("Diffuse"));
        // The two resources must carry the names the readme's example uses. Whoever changes the
        // example has to change them here as well, along with the paths and components asserted
        // below.
        Tw.World.Resources.Add("Chest/Wood", wood);
        Tw.World.Resources.Add("Sounds/Creak", new AudioClip("Creak", 1.5f));

        Tw.World.Scenes.Load("Example");

        Tw.AssertNoErrors();
        Assert.Same(wood, Find("/Chest/Lid").GetComponent<MeshRenderer>()!.SharedMaterial);
        Assert.Same(Find("/Main Camera").GetComponent<Camera>(), Tw.World.Cameras.Main);
    }

    private static string FindUpwards(string relative)
    {
        // Starts at the folder the tests run from and climbs through its parents until the file is
        // found, so the depth of the build output does not matter. Parent is null at the root,
        // which ends the loop and leads to the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, relative);
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException("Not found above the test folder: " + relative);
    }

    /// <summary>
    /// Each row is a document and the start of its error, in the form "object path, field: what is
    /// wrong". Until an object's name is read, the place is its parent's path and an index, as in
    /// "/, objects[0].name"; afterwards it is its own path, as in "/A, layer". Components go the
    /// same way, from "components[0].class" to "BoxCollider.Size". Byte positions count from 1: the
    /// stray "]" of the first row is byte 30.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { """{ "objects": [ { "name": "A" ] }""", "line 1, byte 30: malformed JSON: " },
        { """[]""", "/, document: expected an object with \"objects\", the scene's root objects" },
        { """{ "objects": [], "lights": [] }""", "/, lights: a document has no field but \"objects\"" },
        { """{ }""", "/, objects: missing: a document lists its root objects in \"objects\"" },
        { """{ "objects": [ { "tag": "X" } ] }""", "/, objects[0].name: every object needs a name (a string)" },
        { """{ "objects": [ { "name": "A/B" } ] }""", "/, objects[0].name: \"A/B\" cannot be a name: names are not empty and hold no \"/\"" },
        { """{ "objects": [ { "name": "A" }, { "name": "A" } ] }""", "/A, name: another object has this path" },
        { """{ "objects": [ { "name": "A", "children": [ { "name": "B" }, { "name": "B" } ] } ] }""", "/A/B, name: another object has this path" },
        { """{ "objects": [ { "name": "A", "colour": [1, 0, 0] } ] }""",
            "/A, colour: an object has no field \"colour\"; its fields are name, tag, layer, active, position, rotation, scale, components and children" },
        { """{ "objects": [ { "name": "A", "active": true, "active": false } ] }""", "/A, active: set twice" },
        { """{ "objects": [ { "name": "A", "layer": "Nowhere" } ] }""", "/A, layer: no layer is named \"Nowhere\"" },
        { """{ "objects": [ { "name": "A", "layer": 32 } ] }""", "/A, layer: expected a layer's name or a number from 0 to 31, found 32" },
        { """{ "objects": [ { "name": "A", "position": [1, 2] } ] }""", "/A, position: expected [x, y, z], found [1, 2]" },
        { """{ "objects": [ { "name": "A", "rotation": [0, 0, 0, 0] } ] }""", "/A, rotation: expected [x, y, z] in degrees or [x, y, z, w], found [0, 0, 0, 0]" },
        { """{ "objects": [ { "name": "A", "components": [ { "class": "Gizmo" } ] } ] }""", "/A, components[0].class: no component class is named Gizmo" },
        { """{ "objects": [ { "name": "A", "components": [ { "Size": [1, 1, 1] } ] } ] }""",
            "/A, components[0]: expected a component: an object with its \"class\" and its fields" },
        { """{ "objects": [ { "name": "A", "components": [ { "class": "Twin" } ] } ] }""",
            "/A, components[0].class: two component classes are named Twin (Corvel.Engine.Tests.Scene.SceneDocumentTests+FirstKind+Twin, "
            + "Corvel.Engine.Tests.Scene.SceneDocumentTests+SecondKind+Twin); rename one" },
        { """{ "objects": [ { "name": "A", "components": [ { "class": "Collider" } ] } ] }""", "/A, components[0].class: Collider is abstract: name one of its classes" },
        { """{ "objects": [ { "name": "A", "components": [ { "class": "Transform" } ] } ] }""",
            "/A, components[0].class: the transform is the object's position, rotation and scale" },
        { """{ "objects": [ { "name": "A", "components": [ { "class": "BoxCollider", "Sise": [1, 1, 1] } ] } ] }""", "/A, BoxCollider.Sise: BoxCollider has no designer field Sise" },
        { """{ "objects": [ { "name": "A", "components": [ { "class": "BoxCollider", "Size": [1, 1, 1], "Size": [2, 2, 2] } ] } ] }""", "/A, BoxCollider.Size: set twice" },
        { """{ "objects": [ { "name": "A", "components": [ { "class": "Camera", "FieldOfView": "wide" } ] } ] }""", "/A, Camera.FieldOfView: expected a number, found \"wide\"" },
        { """{ "objects": [ { "name": "A", "components": [ { "class": "Camera", "ProjectionMatrix": [1] } ] } ] }""",
            "/A, Camera.ProjectionMatrix: a Matrix4x4 is of a kind scene documents cannot set" },
        { """{ "objects": [ { "name": "A", "components": [ { "class": "Light", "Type": "Laser" } ] } ] }""",
            "/A, Light.Type: expected one of Directional, Point, Spot, found \"Laser\"" },
        { """{ "objects": [ { "name": "A", "components": [ { "class": "DocumentProbe", "Count": 1.5 } ] } ] }""",
            "/A, DocumentProbe.Count: expected a whole number from -2147483648 to 2147483647, found 1.5" },
        { """{ "objects": [ { "name": "A", "components": [ { "class": "DocumentProbe", "Small": 256 } ] } ] }""",
            "/A, DocumentProbe.Small: expected a whole number from 0 to 255, found 256" },
        { """{ "objects": [ { "name": "A", "components": [ { "class": "DocumentProbe", "Flag": null } ] } ] }""",
            "/A, DocumentProbe.Flag: expected true or false, found null" },
        { """{ "objects": [ { "name": "A", "components": [ { "class": "DocumentProbe", "Steps": [1, "2"] } ] } ] }""",
            "/A, DocumentProbe.Steps[1]: expected a whole number from -2147483648 to 2147483647, found \"2\"" },
        { """{ "objects": [ { "name": "A", "components": [ { "class": "DocumentProbe", "Target": "/B" } ] } ] }""",
            "/A, DocumentProbe.Target: no object has the path \"/B\"" },
        { """{ "objects": [ { "name": "A", "components": [ { "class": "DocumentProbe", "Target": "B" } ] } ] }""",
            "/A, DocumentProbe.Target: expected an object path such as \"/Parent/Child\", found \"B\"" },
        { """{ "objects": [ { "name": "A", "components": [ { "class": "DocumentProbe", "Stops": ["/A", "/A/B"] } ] } ] }""",
            "/A, DocumentProbe.Stops[1]: no object has the path \"/A/B\"" },
        { """{ "objects": [ { "name": "A", "components": [ { "class": "DocumentProbe", "View": "/A" } ] } ] }""",
            "/A, DocumentProbe.View: \"/A\" has no Camera" },
        { """{ "objects": [ { "name": "A", "components": [ { "class": "DocumentProbe", "Shape": { "path": "/A", "class": "Light" } } ] } ] }""",
            "/A, DocumentProbe.Shape: Light is not a Collider" },
        { """{ "objects": [ { "name": "A", "components": [ { "class": "DocumentProbe", "Shape": { "path": "/A", "kind": "Box" } } ] } ] }""",
            "/A, DocumentProbe.Shape: a component reference has only \"path\" and \"class\", not \"kind\"" },
        { """{ "objects": [ { "name": "A", "components": [ { "class": "DocumentProbe", "Entries": [ { "Nmae": "Boat" } ] } ] } ] }""",
            "/A, DocumentProbe.Entries[0].Nmae: ProbeEntry has no field Nmae" },
        { """{ "objects": [ { "name": "A", "components": [ { "class": "DocumentProbe", "Entries": [ "Boat" ] } ] } ] }""",
            "/A, DocumentProbe.Entries[0]: expected a ProbeEntry: an object of its fields, found \"Boat\"" },
        { """{ "objects": [ { "name": "A", "components": [ { "class": "DocumentProbe", "Skin": "Props/Missing" } ] } ] }""",
            "/A, DocumentProbe.Skin: no Material resource is named \"Props/Missing\"" },
        { """{ "objects": [ { "name": "A", "components": [ { "class": "DocumentProbe", "Ease": { "Keys": [ [0, 1, 2] ] } } ] } ] }""",
            "/A, DocumentProbe.Ease.Keys[0]: expected [time, value] or [time, value, in slope, out slope], found [0, 1, 2]" },
        { """{ "objects": [ { "name": "A", "components": [ { "class": "DocumentProbe", "Anything": [ { "path": "/A" } ] } ] } ] }""",
            "/A, DocumentProbe.Anything[0]: a component reference here needs its \"class\" as well as its \"path\"" },
        { """{ "objects": [ { "name": "A", "components": [ { "class": "DocumentProbe", "Anything": [ "Props/None" ] } ] } ] }""",
            "/A, DocumentProbe.Anything[0]: no EngineObject resource is named \"Props/None\"" },
        // Values are quoted as written, escaped onto the error's one line.
        { "{ \"objects\": [ { \"name\": \"A\", \"position\": [\n 0,\n 0\n] } ] }", "/A, position: expected [x, y, z], found [\\n 0,\\n 0\\n]" },
        { """{ "objects": [ { "name": "A\r\nB", "layer": "No\twhere" } ] }""", "/A\\r\\nB, layer: no layer is named \"No\\twhere\"" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_faulty_document_fails_with_one_error_and_leaves_the_world_as_it_was(string json, string error)
    {
        // The world needs something to lose: a running scene with an active component, against
        // which the state after the failed loads is compared.
        Tw.LoadScene(b => b.Add<DocumentProbe>(b.Object("Before")), "Code");
        Tw.Step();
        // Counting transforms counts objects, as each object has one, so leftovers of a half-built
        // tree would show below.
        var objects = Tw.World.FindObjectsOfTypeAll<Transform>().Count;
        Write("Bad", json);

        Assert.Null(Tw.World.Scenes.Load("Bad"));
        // The same document goes through the asynchronous path too, where the failure must finish
        // the operation and not leave it pending. The three steps below give it time to do so.
        var op = Tw.World.Scenes.LoadAsync("Bad", LoadSceneMode.Additive);
        Tw.Step(3);

        Assert.True(op.IsDone);
        // One error for each of the two loads, none repeated and none added by a later stage.
        Assert.Equal(2, Tw.Errors.Count);
        Assert.All(Tw.Errors, e => Assert.StartsWith("Scene document 'Bad.json' not loaded: " + error, e));
        // The last rows put line breaks and a tab into names and values; they must arrive escaped,
        // so that an error stays on one line of the log.
        Assert.All(Tw.Errors, e => Assert.DoesNotContain(e, c => c is '\n' or '\r'));
        // The first load was a single one, which on success would have replaced this scene. The
        // document must therefore be checked in full before the old scene is unloaded.
        Assert.Equal(["Code"], Tw.World.Scenes.LoadedScenes.Select(s => s.Name));
        Assert.Equal(objects, Tw.World.FindObjectsOfTypeAll<Transform>().Count);
        // Being still present is not enough: the old component must also not have been switched
        // off on the way.
        Assert.True(Tw.World.Find("Before")!.GetComponent<DocumentProbe>()!.IsActiveAndEnabled);
    }

    private const string NotText = "is not valid text: it holds half of a surrogate pair (such as \\uD800) or bytes that are not UTF-8; "
        + "write the characters themselves, or both halves of the pair";

    // "<FF>" stands for a raw 0xFF byte in the file.
    public static TheoryData<string, string> BadText => new()
    {
        { """{ "objects": [ { "name": "A\uD800" } ] }""", "/, objects[0].name: the string " + NotText },
        { """{ "objects": [ { "name": "A<FF>" } ] }""", "/, objects[0].name: the string " + NotText },
        { """{ "obj\uDC00": [] }""", "/, document: a field's name " + NotText },
        { """{ "objects": [ { "name": "A", "t\uDC00": 1 } ] }""", "/, objects[0]: a field's name " + NotText },
        { """{ "objects": [ { "name": "A", "children": [ { "name": "B", "na<FF>me": 1 } ] } ] }""", "/A, children[0]: a field's name " + NotText },
        { """{ "objects": [ { "name": "A", "tag": "<FF>" } ] }""", "/A, tag: the string " + NotText },
        { """{ "objects": [ { "name": "A", "layer": "\uDFFF" } ] }""", "/A, layer: the string " + NotText },
        { """{ "objects": [ { "include": "Boat\uD800" } ] }""", "/, objects[0].include: the string " + NotText },
        { """{ "objects": [ { "name": "A", "components": [ { "class": "Docu\uD800" } ] } ] }""", "/A, components[0].class: the string " + NotText },
        { """{ "objects": [ { "name": "A", "components": [ { "class": "DocumentProbe", "La<FF>bel": "x" } ] } ] }""", "/A, components[0]: a field's name " + NotText },
        { """{ "objects": [ { "name": "A", "components": [ { "class": "DocumentProbe", "Label": "x\uD800" } ] } ] }""", "/A, DocumentProbe.Label: the string " + NotText },
        { """{ "objects": [ { "name": "A", "components": [ { "class": "DocumentProbe", "Label": "x<FF>" } ] } ] }""", "/A, DocumentProbe.Label: the string " + NotText },
        { """{ "objects": [ { "name": "A", "components": [ { "class": "DocumentProbe", "Mode": "\uD800" } ] } ] }""", "/A, DocumentProbe.Mode: the string " + NotText },
        { """{ "objects": [ { "name": "A", "components": [ { "class": "DocumentProbe", "Target": "/\uD800" } ] } ] }""", "/A, DocumentProbe.Target: the string " + NotText },
        { """{ "objects": [ { "name": "A", "components": [ { "class": "DocumentProbe", "Skin": "<FF>" } ] } ] }""", "/A, DocumentProbe.Skin: the string " + NotText },
        { """{ "objects": [ { "name": "A", "components": [ { "class": "DocumentProbe", "Entries": [ { "N\uD800": 1 } ] } ] } ] }""",
            "/A, DocumentProbe.Entries[0]: a field's name " + NotText },
        { """{ "objects": [ { "name": "A", "components": [ { "class": "DocumentProbe", "Shape": { "pa\uDC00th": "/A" } } ] } ] }""",
            "/A, DocumentProbe.Shape: a field's name " + NotText },
        { """{ "objects": [ { "name": "A", "components": [ { "class": "DocumentProbe", "Count": "<FF>" } ] } ] }""",
            "/A, DocumentProbe.Count: expected a whole number from -2147483648 to 2147483647, found text that is not UTF-8" },
    };

    [Theory]
    [MemberData(nameof(BadText))]
    public void A_document_whose_strings_or_names_are_not_text_fails_with_one_error_naming_the_place_and_leaves_the_world_as_it_was(string json, string error)
    {
        Tw.LoadScene(b => b.Add<DocumentProbe>(b.Object("Before")), "Code");
        Tw.Step();
        // A text with n markers gives n + 1 parts, so one raw byte belongs before each part except
        // the first.
        var parts = json.Split("<FF>");
        // For example, "A<FF>B" becomes 41 FF 42 in hex. The byte FF never occurs in valid UTF-8,
        // whatever stands around it.
        var bytes = parts.SelectMany((part, i) => i == 0 ? System.Text.Encoding.UTF8.GetBytes(part) : [0xFF, .. System.Text.Encoding.UTF8.GetBytes(part)]);
        // Written as bytes instead of through Write, because a string cannot carry the raw FF:
        // encoding it would turn it into valid text.
        File.WriteAllBytes(Path.Combine(folder, "Bad.json"), bytes.ToArray());

        // Reading the paths hands its error back through the out parameter and logs nothing, which
        // is why Tw.Errors below holds two entries for three calls.
        Assert.Null(Tw.World.Scenes.ReadDocumentPaths("Bad", out var read));
        Assert.Null(Tw.World.Scenes.Load("Bad"));
        var op = Tw.World.Scenes.LoadAsync("Bad", LoadSceneMode.Additive);
        Tw.Step(3);

        Assert.True(op.IsDone);
        // Here the whole message is compared, not just its start, because no parser text follows
        // it.
        Assert.Equal("Scene document 'Bad.json' not loaded: " + error, read);
        Assert.Equal(["Scene document 'Bad.json' not loaded: " + error, "Scene document 'Bad.json' not loaded: " + error], Tw.Errors);
        Assert.Equal(["Code"], Tw.World.Scenes.LoadedScenes.Select(s => s.Name));
    }

    /// <summary>
    /// The order is part of the tests: a document gives OtherMode as 2 and expects Stop.
    /// </summary>
    public enum ProbeMode
    {
        Idle,
        Run,
        Stop,
    }

    [Flags]
    public enum ProbeFlags
    {
        None = 0,
        A = 1,
        B = 2,
        C = 4,
    }

    /// <summary>A component with a designer field of every kind documents set.</summary>
    public sealed class DocumentProbe : SceneComponent
    {
        /// <summary>
        /// The member names are the keys in the documents above and appear in the expected errors,
        /// so renaming one breaks the rows that use it. The types matter as much: Small is a byte
        /// so that 255 fits and 256 is refused, and Flag is not nullable so that null is refused.
        /// </summary>
        public int Count;
        public float Speed;
        public double Precise;
        public byte Small;
        public bool Flag;
        public string? Label;
        public ProbeMode Mode;
        public ProbeMode OtherMode;
        public ProbeFlags Flags;
        public float? Limit = 3;
        public Vector2 Offset;
        public Vector3 Direction;
        public Vector4 Plane;
        public Rect Area;
        public Quaternion Turn;
        public Quaternion Exact;
        public Color Tint;
        public Color32 Bytes;
        public List<int> Steps = new();
        public string[] Names = [];
        public List<Vector3> Points = new();
        public SceneObject? Target;
        public Transform? Pivot;
        public Camera? View;
        /// <summary>
        /// Collider is abstract, so this field takes a component of some class derived from it; the
        /// Light of one fault row is refused for not being one.
        /// </summary>
        public Collider? Shape;
        public DocumentProbe? Peer;
        public Companion? Buddy;
        public List<Transform> Stops = new();
        public DocumentProbe[] Mates = [];
        public Material? Skin;
        public List<ProbeEntry> Entries = new();
        public AnimationCurve? Ease;
        /// <summary>
        /// EngineObject covers objects, components and resources alike. That is why a reference
        /// here has to name its class, while a field such as Peer can do without.
        /// </summary>
        public List<EngineObject?> Anything = new();

        public float Range { get; set; }

        /// <summary>
        /// A value no document here gives to Count, so -1 means that OnCreate has not run.
        /// </summary>
        public int CountAtCreate { get; private set; } = -1;

        public SceneObject? TargetAtCreate { get; private set; }

        public bool HasStarted { get; private set; }

        protected override void OnCreate()
        {
            CountAtCreate = Count;
            TargetAtCreate = Target;
        }

        protected override void Start() => HasStarted = true;
    }

    /// <summary>An entry of a designer list.</summary>
    public sealed class ProbeEntry
    {
        /// <summary>
        /// The initial values are what an entry shows for fields it leaves out.
        /// </summary>
        public string Name = "";
        public float Weight = 1f;
        public SceneObject? Where;
    }

    public sealed class Companion : SceneComponent
    {
        public int Value;
    }

    [RequiresComponent(typeof(Companion))]
    public sealed class NeedsCompanion : SceneComponent
    {
    }

    /// <summary>
    /// Nesting lets two component classes share the short name Twin, which is the name documents
    /// use. "Twin" alone is therefore ambiguous, and the error lists both full names, outer class
    /// included, so renaming these holders changes the expected text.
    /// </summary>
    public static class FirstKind
    {
        public sealed class Twin : SceneComponent
        {
        }
    }

    public static class SecondKind
    {
        public sealed class Twin : SceneComponent
        {
        }
    }
}
