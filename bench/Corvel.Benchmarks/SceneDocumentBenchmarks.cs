/*
 * Times loading a scene from JSON documents against building the same scene through SceneBuilder.
 * Setup writes the files with Generate and GroupDocument, which share Group and Item, then
 * registers the folder and the material and loads each document once as a check. The benchmarks
 * only call Scenes.Load, so writing the JSON is never timed. BuildInCode repeats by hand what Item
 * writes without legs, so a change to one must be made in the other or the two no longer compare.
 */
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Corvel.Engine;

namespace Corvel.Benchmarks;

/// <summary>
/// Loading a generated scene document of 1,000 objects (read, checked, built, created and enabled), beside
/// building the same scene in code. Each object has a box collider, half a renderer with a named material, a
/// tenth a light, and every item a component with numbers, an enum, a colour and references (forward ones too).
/// Two more documents hold the same scene with three legs on every item (a list of records, each with a record
/// inside): one file, and a root that includes one file per group, whose references cross between the files.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class SceneDocumentBenchmarks : WorldBenchmark
{
    /// <summary>
    /// With the camera and the groups themselves this makes 1 + 9 + 9 * 110 = 1,000 objects, the
    /// number the benchmark descriptions state.
    /// </summary>
    private const int Groups = 9;
    private const int ItemsPerGroup = 110;
    /// <summary>
    /// Item names this material as "Bench/Wood" and BuildInCode assigns the object itself, so Setup
    /// must create and register it before anything loads.
    /// </summary>
    private Material wood = null!;

    [GlobalSetup]
    public void Setup()
    {
        OpenWorld();
        var folder = Path.Combine(world.App.DataRoot, "scenes");
        Directory.CreateDirectory(folder);
        // Without legs this document matches BuildInCode, which sets none; Nested and Split carry
        // more data than the baseline.
        File.WriteAllBytes(Path.Combine(folder, "Generated.json"), Generate(legs: false, split: false));
        File.WriteAllBytes(Path.Combine(folder, "Nested.json"), Generate(legs: true, split: false));
        File.WriteAllBytes(Path.Combine(folder, "Split.json"), Generate(legs: true, split: true));
        Directory.CreateDirectory(Path.Combine(folder, "Split"));
        // The folder and file names must agree with the include text in Generate: "Split/Group 3"
        // there stands for Group 3.json here, without the extension.
        for (var g = 0; g < Groups; g++) File.WriteAllBytes(Path.Combine(folder, "Split", $"Group {g}.json"), GroupDocument(g));
        world.Scenes.AddDocumentFolder(folder);
        wood = new Material(new Shader("Diffuse"));
        world.Resources.Add("Bench/Wood", wood);
        // A document that fails its check loads nothing, fast: each must load whole before it is timed.
        foreach (var name in new[] { "Generated", "Nested", "Split" })
        {
            // The roots are the camera and nine groups, so 10 are expected. In the split document
            // an included group has to arrive as a root of its own for the count to hold.
            if (world.Scenes.Load(name) is not { } scene || scene.RootObjects.Count != Groups + 1)
                throw new InvalidOperationException($"The benchmark's document {name} does not load whole.");
        }
        // Clears away the last scene checked, so the first timed load starts from the same empty
        // scene as later iterations.
        Unload();
    }

    /// <summary>
    /// Runs after each iteration and outside its timing. With an iteration cleanup present,
    /// BenchmarkDotNet by default makes one call per iteration, so each load is measured from an
    /// empty scene.
    /// </summary>
    [IterationCleanup]
    public void Unload() => world.Scenes.Load("Empty", _ => { });

    /// <summary>
    /// As the baseline, its time is what the ratios of the document loads are worked out against.
    /// </summary>
    [Benchmark(Baseline = true, Description = "1,000 objects built in code")]
    public Scene Code() => world.Scenes.Load("Coded", BuildInCode);

    [Benchmark(Description = "1,000-object document loaded by name")]
    public Scene? Document() => world.Scenes.Load("Generated");

    [Benchmark(Description = "the same with 3 nested-record legs an item")]
    public Scene? Nested() => world.Scenes.Load("Nested");

    [Benchmark(Description = "the same split into a root and 9 included files")]
    public Scene? Split() => world.Scenes.Load("Split");

    /// <summary>One group's document for the split scene.</summary>
    private static byte[] GroupDocument(int g)
    {
        using var stream = new MemoryStream();
        // The writer holds output in its own buffer and flushes it when disposed, so its block
        // must close before ToArray reads the stream.
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteStartArray("objects");
            // Legs are fixed on because only the split scene uses these files, and it is compared
            // with Nested.
            Group(w, g, legs: true);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return stream.ToArray();
    }

    /// <summary>
    /// Writes a root document of the camera followed by the groups, either in full or as includes.
    /// When split is true, legs has no effect here, since the items are then in the files
    /// GroupDocument writes.
    /// </summary>
    private static byte[] Generate(bool legs, bool split)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteStartArray("objects");
            w.WriteStartObject();
            w.WriteString("name", "Main Camera");
            w.WriteString("tag", "MainCamera");
            Floats(w, "position", 0, 5, -40);
            w.WriteStartArray("components");
            w.WriteStartObject();
            w.WriteString("class", "Camera");
            w.WriteNumber("FieldOfView", 50);
            w.WriteEndObject();
            w.WriteEndArray();
            w.WriteEndObject();
            for (var g = 0; g < Groups; g++)
            {
                if (!split)
                {
                    Group(w, g, legs);
                    continue;
                }
                w.WriteStartObject();
                w.WriteString("include", "Split/Group " + g);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return stream.ToArray();
    }

    private static void Group(Utf8JsonWriter w, int g, bool legs)
    {
        w.WriteStartObject();
        w.WriteString("name", "Group " + g);
        // Items take x from 0 to 9 in their group, so a step of 10 gives each group its own
        // columns.
        Floats(w, "position", g * 10, 0, 0);
        w.WriteStartArray("children");
        for (var i = 0; i < ItemsPerGroup; i++) Item(w, g, i, legs);
        w.WriteEndArray();
        w.WriteEndObject();
    }

    private static void Item(Utf8JsonWriter w, int g, int i, bool legs)
    {
        w.WriteStartObject();
        w.WriteString("name", "Item " + i);
        w.WriteString("layer", "MainObject");
        // Integer division gives rows of ten: item 47 goes to (7, 4, 0), and 110 items fill 11
        // rows.
        Floats(w, "position", i % 10, i / 10, 0);
        Floats(w, "rotation", 0, i * 3 % 360, 0);
        Floats(w, "scale", 1, 1, 1);
        w.WriteStartArray("components");
        w.WriteStartObject();
        w.WriteString("class", "BoxCollider");
        Floats(w, "Size", 0.8f, 0.8f, 0.2f);
        Floats(w, "Center", 0, 0.1f, 0);
        w.WriteEndObject();
        if (i % 2 == 0)
        {
            w.WriteStartObject();
            w.WriteString("class", "MeshRenderer");
            w.WriteString("SharedMaterial", "Bench/Wood");
            w.WriteEndObject();
        }
        if (i % 10 == 0)
        {
            w.WriteStartObject();
            w.WriteString("class", "Light");
            w.WriteString("Type", "Point");
            Floats(w, "Color", 1, 0.9f, 0.7f);
            w.WriteNumber("Range", 4);
            w.WriteEndObject();
        }
        w.WriteStartObject();
        w.WriteString("class", nameof(BenchLink));
        w.WriteNumber("Speed", i * 0.5f);
        w.WriteString("Mode", i % 2 == 0 ? "Push" : "Pull");
        Floats(w, "Tint", 0.5f, 0.25f, 1, 1);
        w.WriteString("Label", "Part " + i);
        // The next item in the group, which is written later and so is a forward reference; the
        // remainder sends item 109 back to item 0.
        w.WriteString("Target", ItemPath(g, (i + 1) % ItemsPerGroup));
        // The same item one group on, with group 8 wrapping to group 0, so this reference leaves
        // the file when the scene is split.
        w.WriteString("Pivot", ItemPath((g + 1) % Groups, i));
        // A reference to a component gives the object's path and the class wanted on it. Every
        // item has a BoxCollider, so it can be found whichever item the path names.
        w.WriteStartObject("Shape");
        w.WriteString("path", ItemPath(g, (i + 7) % ItemsPerGroup));
        w.WriteString("class", "BoxCollider");
        w.WriteEndObject();
        w.WriteStartArray("Stops");
        // Three items 13 apart, wrapped within the group: item 0 stops at 13, 26 and 39, and item
        // 100 at 3, 16 and 29.
        for (var k = 1; k <= 3; k++) w.WriteStringValue(ItemPath(g, (i + k * 13) % ItemsPerGroup));
        w.WriteEndArray();
        if (legs)
        {
            w.WriteStartArray("Legs");
            for (var k = 1; k <= 3; k++)
            {
                w.WriteStartObject();
                // Each leg leads to the same item in one of the next three groups, so group 7
                // points to 8, 0 and 1. With nine groups, k never wraps back to the item's own
                // group.
                w.WriteString("To", ItemPath((g + k) % Groups, i));
                w.WriteNumber("Seconds", k * 0.5f);
                w.WriteStartObject("Easing");
                w.WriteNumber("In", 0.1f * k);
                w.WriteNumber("Out", 0.2f);
                w.WriteEndObject();
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }
        w.WriteEndObject();
        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>
    /// Builds the counterpart of Generated.json in two passes: first the objects with their
    /// colliders, renderers and lights, then the links between them.
    /// </summary>
    private void BuildInCode(SceneBuilder b)
    {
        var camera = b.Object("Main Camera", new Vector3(0, 5, -40));
        camera.Tag = "MainCamera";
        b.Add<Camera>(camera, c => c.FieldOfView = 50);
        var items = new SceneObject[Groups, ItemsPerGroup];
        for (var g = 0; g < Groups; g++)
        {
            var group = b.Object("Group " + g, new Vector3(g * 10, 0, 0));
            for (var i = 0; i < ItemsPerGroup; i++)
            {
                var item = items[g, i] = b.Object("Item " + i, new Vector3(i % 10, i / 10, 0), group);
                item.Layer = LayerTable.MainObject;
                item.Transform.LocalRotation = Quaternion.Euler(0, i * 3 % 360, 0);
                b.Add<BoxCollider>(item, c =>
                {
                    c.Size = new Vector3(0.8f, 0.8f, 0.2f);
                    c.Center = new Vector3(0, 0.1f, 0);
                });
                if (i % 2 == 0) b.Add<MeshRenderer>(item, r => r.SharedMaterial = wood);
                if (i % 10 == 0) b.Add<Light>(item, l => (l.Type, l.Color, l.Range) = (LightType.Point, new Color(1, 0.9f, 0.7f), 4));
            }
        }
        // The links need a second pass because they point at items and colliders of later items
        // and groups, which would still be null in the array during the first.
        for (var g = 0; g < Groups; g++)
        {
            for (var i = 0; i < ItemsPerGroup; i++)
            {
                // The lambda captures g and i, which a for loop shares between its rounds, so the
                // values are right only if Add runs it before the loop moves on.
                b.Add<BenchLink>(items[g, i], l =>
                {
                    l.Speed = i * 0.5f;
                    l.Mode = i % 2 == 0 ? BenchLink.Motion.Push : BenchLink.Motion.Pull;
                    l.Tint = new Color(0.5f, 0.25f, 1, 1);
                    l.Label = "Part " + i;
                    l.Target = items[g, (i + 1) % ItemsPerGroup];
                    l.Pivot = items[(g + 1) % Groups, i].Transform;
                    l.Shape = items[g, (i + 7) % ItemsPerGroup].GetComponent<BoxCollider>();
                    l.Stops = [.. Enumerable.Range(1, 3).Select(k => items[g, (i + k * 13) % ItemsPerGroup].Transform)];
                });
            }
        }
    }

    /// <summary>
    /// The path starts at a root object and must match the names Group and Item write. Groups are
    /// roots in the single and the split documents alike, so one form serves both.
    /// </summary>
    private static string ItemPath(int g, int i) => $"/Group {g}/Item {i}";

    private static void Floats(Utf8JsonWriter w, string name, params float[] values)
    {
        w.WriteStartArray(name);
        foreach (var v in values) w.WriteNumberValue(v);
        w.WriteEndArray();
    }
}
