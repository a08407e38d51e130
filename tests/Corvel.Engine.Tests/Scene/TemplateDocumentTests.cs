/*
 * Checks scene documents whose component fields name templates, which are object trees kept in
 * JSON files of their own. The constructor makes a scene folder and a resource folder under the
 * test's data root, registers both with the world and writes the Lamp template. Each test writes
 * the further documents it needs, loads a scene by name, then inspects the TemplateProbe fields
 * that loading filled in or the errors it logged. Documents must be on disk before the load that
 * reads them.
 */
using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Engine.Tests.Scene;

public sealed class TemplateDocumentTests : WorldTest
{
    private readonly string scenes;
    private readonly string resources;

    public TemplateDocumentTests()
    {
        scenes = Path.Combine(Tw.DataRoot, "scenes");
        resources = Path.Combine(Tw.DataRoot, "resources");
        Directory.CreateDirectory(scenes);
        // File.WriteAllText doesn't create directories, so Props has to exist before a template
        // named Props/... is written.
        Directory.CreateDirectory(Path.Combine(resources, "Props"));
        Tw.World.Scenes.AddDocumentFolder(scenes);
        Tw.World.Resources.AddFolder(resources);
        // Target points at a child inside the same template, which lets a test see whether a copy
        // refers to its own Bulb or to the template's.
        WriteTemplate("Props/Lamp", """
            { "objects": [ { "name": "Lamp", "components": [ { "class": "TemplateProbe", "Target": "/Lamp/Bulb" } ],
                             "children": [ { "name": "Bulb" } ] } ] }
            """);
    }

    private void WriteScene(string name, string json) => File.WriteAllText(Path.Combine(scenes, name + ".json"), json);

    private void WriteTemplate(string name, string json) => File.WriteAllText(Path.Combine(resources, name + ".template.json"), json);

    /// <summary>
    /// Names one template through both an object field and a component field, so that the two kinds
    /// of reference can be checked against a single loaded tree.
    /// </summary>
    private const string Room = """
        { "objects": [ { "name": "Spawner", "components": [
            { "class": "TemplateProbe", "Prefab": { "template": "Props/Lamp" }, "PrefabProbe": { "template": "Props/Lamp" } } ] } ] }
        """;

    [Fact]
    public void A_template_named_by_scenes_is_read_once_kept_out_of_play_and_copied_with_its_inner_references()
    {
        WriteScene("Room", Room);

        Tw.World.Scenes.Load("Room");
        var spawner = Tw.World.Find("Spawner")!.GetComponent<TemplateProbe>()!;
        var template = spawner.Prefab!;
        Tw.World.Scenes.Load("Room");
        var again = Tw.World.Find("Spawner")!.GetComponent<TemplateProbe>()!;

        Assert.Same(template, again.Prefab);
        Assert.Same(template.GetComponent<TemplateProbe>(), again.PrefabProbe);
        Assert.Same(Tw.World.Scenes.Templates, template.Scene);
        // Two loads with two references each still leave one Lamp root here, so the template was
        // built once.
        Assert.Equal(["Lamp"], Tw.World.Scenes.Templates.RootObjects.Select(o => o.Name));
        // The template's components exist but their creation step hasn't run, and Find doesn't see
        // the tree; that keeps it out of play until it is instantiated.
        Assert.False(template.GetComponent<TemplateProbe>()!.Created);
        Assert.Null(Tw.World.Find("Lamp"));

        var copy = Tw.World.Instantiate(template);
        var probe = copy.GetComponent<TemplateProbe>()!;
        Assert.True(probe.Created);
        // The reference is remapped to the copy's own child; pointing at the template's Bulb would
        // fail here.
        Assert.Same(copy.Transform.Children[0].SceneObject, probe.Target);
        Tw.AssertNoErrors();
    }

    /// <summary>
    /// Each row holds the JSON value for the Prefab field, the body of the template file to write
    /// or null for none, and the error expected after the scene's own prefix. Faults inside a
    /// template file nest: the outer field's path comes first, then the template document's message
    /// with its inner path.
    /// </summary>
    public static TheoryData<string, string?, string> Faults => new()
    {
        { """{ "template": "Props/Missing" }""", null,
            "/Spawner, TemplateProbe.Prefab: Template 'Props/Missing' not loaded: no resource folder has Props/Missing.template.json" },
        { """{ "template": "Props/Pair" }""", """{ "objects": [ { "name": "A" }, { "name": "B" } ] }""",
            "/Spawner, TemplateProbe.Prefab: Template 'Props/Pair' not loaded: a template is one object tree, and Props/Pair.template.json has 2 root objects" },
        { """{ "template": "Props/Loop" }""", """{ "objects": [ { "name": "A", "components": [ { "class": "TemplateProbe", "Prefab": { "template": "Props/Loop" } } ] } ] }""",
            "/Spawner, TemplateProbe.Prefab: Scene document 'Props/Loop.template.json' not loaded: /A, TemplateProbe.Prefab: Template 'Props/Loop' not loaded: it is named inside itself" },
        { """{ "template": "Props/Broken" }""", """{ "objects": [ { "name": "A", "layer": 99 } ] }""",
            "/Spawner, TemplateProbe.Prefab: Scene document 'Props/Broken.template.json' not loaded: /A, layer: expected a layer's name or a number from 0 to 31, found 99" },
        { """{ "template": 3 }""", null, "/Spawner, TemplateProbe.Prefab: expected { \"template\": name } with the template's name as a string" },
        { """{ "template": "Props/Lamp", "path": "/Spawner" }""", null,
            "/Spawner, TemplateProbe.Prefab: a template is named as { \"template\": name }, with nothing beside it, not \"path\"" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_template_that_cannot_be_had_fails_the_scene_with_one_error_naming_the_field(string value, string? template, string error)
    {
        // Splitting { "template": "Props/Pair" } at the quotes gives Props/Pair as piece 3. The
        // row with the number 3 has too few quotes for that, so its body must stay null.
        if (template is not null) WriteTemplate(value.Split('"')[3], template);
        // With two dollar signs only doubled braces insert a value, so the single braces of the
        // JSON stay literal.
        WriteScene("Bad", $$"""{ "objects": [ { "name": "Spawner", "components": [ { "class": "TemplateProbe", "Prefab": {{value}} } ] } ] }""");

        Assert.Null(Tw.World.Scenes.Load("Bad"));

        // Comparing the whole list also proves that no second error follows from the first.
        Assert.Equal(["Scene document 'Bad.json' not loaded: " + error], Tw.Errors);
        // A failed load must not leave a partly built template behind.
        Assert.Empty(Tw.World.Scenes.Templates.RootObjects);
    }

    [Fact]
    public void A_component_field_takes_the_component_on_the_templates_root_and_fails_when_the_root_has_none()
    {
        // The file itself is valid; the load fails because a field of component type needs that
        // component on the template's root.
        WriteTemplate("Props/Plain", """{ "objects": [ { "name": "Plain" } ] }""");
        WriteScene("Bad", """{ "objects": [ { "name": "Spawner", "components": [ { "class": "TemplateProbe", "PrefabProbe": { "template": "Props/Plain" } } ] } ] }""");

        Assert.Null(Tw.World.Scenes.Load("Bad"));

        Assert.Equal(["Scene document 'Bad.json' not loaded: /Spawner, TemplateProbe.PrefabProbe: the root of template 'Props/Plain' has no TemplateProbe"], Tw.Errors);
    }

    /// <summary>Names templates, and counts its creation step.</summary>
    public sealed class TemplateProbe : SceneComponent
    {
        /// <summary>
        /// The documents set these fields by name, so renaming one means changing the JSON and the
        /// expected error texts too.
        /// </summary>
        public SceneObject? Prefab;
        public TemplateProbe? PrefabProbe;
        public SceneObject? Target;

        /// <summary>
        /// Tells whether OnCreate has run, not how often: false on a template, true on its
        /// instantiated copy.
        /// </summary>
        public bool Created { get; private set; }

        protected override void OnCreate() => Created = true;
    }
}
