/*
 * Writes JSON scene documents to a folder, loads them by name and checks the objects, components
 * and references that come out. The constructor creates the folder under the test's data root and
 * registers it with the world's scenes, so a test just writes a file and calls Load with its name
 * without the extension. One test uses a document of its own with one component, one takes its
 * documents from the content readme, and one covers lists of records in the devices' fields.
 */
using Corvel.Engine;
using Corvel.Game.Services.Cutscenes;
using Corvel.Testing;

namespace Corvel.Game.Tests;

public sealed class SceneDocumentTests : WorldTest
{
    private readonly string folder;

    public SceneDocumentTests()
    {
        folder = Path.Combine(Tw.DataRoot, "scenes");
        Directory.CreateDirectory(folder);
        Tw.World.Scenes.AddDocumentFolder(folder);
    }

    /// <summary>
    /// Throws with the path in the message, so a missing object is reported by name and not as a
    /// null reference further on.
    /// </summary>
    private SceneObject Find(string path) => Tw.World.FindByPath(path) ?? throw new InvalidOperationException("No object at " + path);

    [Fact]
    public void A_document_names_the_games_component_classes_by_their_plain_names()
    {
        File.WriteAllText(Path.Combine(folder, "Level.json"),
            """{ "objects": [ { "name": "Screen", "components": [ { "class": "BlockPuzzleCollision", "ShouldBlockFaces": true } ] } ] }""");

        Tw.World.Scenes.Load("Level");

        Assert.True(Tw.World.Find("Screen")!.GetComponent<BlockPuzzleCollision>()!.ShouldBlockFaces);
        Tw.AssertNoErrors();
    }

    [Fact]
    public void The_include_example_of_the_content_readme_loads_with_the_hatch_at_its_place_in_the_scene()
    {
        // The readme is read from the source tree, so editing its example changes what this test
        // loads.
        var readme = File.ReadAllText(FindUpwards(Path.Combine("content", "README.md")));
        // The example is named as the shipped boat level is, whose scene would be found first: it loads under a name of its own.
        const string Example = "ReadmeExample";
        foreach (var name in new[] { "Boat", "Boat/Deck" })
        {
            // Finds the line that starts with the file's name in backticks, then the first json
            // fence after it, and steps past the fence to the document's first character. If that
            // line is missing, the inner search gives -1, which the outer one rejects as a start
            // index. The fence is matched with a bare line feed after it.
            var start = readme.IndexOf("```json\n", readme.IndexOf($"\n`scenes/{name}.json`", StringComparison.Ordinal), StringComparison.Ordinal) + "```json\n".Length;
            var file = Path.Combine(folder, name.Replace("Boat", Example, StringComparison.Ordinal) + ".json");
            // The second name has a folder in it, ReadmeExample/Deck.json, and WriteAllText does
            // not create folders.
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            // The include inside the boat scene must follow the new name as well. The quotes in
            // the pattern limit the change to that exact string value.
            File.WriteAllText(file, readme[start..readme.IndexOf("```", start, StringComparison.Ordinal)].Replace("\"Boat/Deck\"", $"\"{Example}/Deck\"", StringComparison.Ordinal));
        }

        Tw.World.Scenes.Load(Example);

        Tw.AssertNoErrors();
        var hatch = Find("/Sections/Deck/Hatch").GetComponent<PuzzleItemDoNothing>()!;
        // Assert.Single also checks that the face lists one interactive object, and it must be the
        // hatch's very transform, not an equal copy.
        Assert.Same(hatch.Transform, Assert.Single(Find("/Sections/Deck/Face").GetComponent<Face>()!.InteractiveObjects));
    }

    private static string FindUpwards(string relative)
    {
        // Starts at the folder of the test binaries and climbs through the parents. The nearest
        // match wins, and Parent is null above the root, which ends the loop.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, relative);
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException("Not found above the test folder: " + relative);
    }

    [Fact]
    public void The_designer_lists_of_the_level_devices_load_as_lists_of_records_with_their_references()
    {
        // References come in two forms here: a bare path, and a record with a path and a class.
        // Several point at objects further down the document, such as /Statue/Cam from its parent
        // and /Lines from /Intro, so they can be resolved just when those objects exist.
        File.WriteAllText(Path.Combine(folder, "Devices.json"), """
            { "objects": [
              { "name": "Statue", "components": [
                { "class": "GeometryImposter", "ImposterFadeTime": 0.5, "ViewAngles": [
                  { "RenderCam": "/Statue/Cam", "ImposterGeometry": { "path": "/Statue/Quad", "class": "MeshRenderer" },
                    "ViewPos": "/Statue/Cam", "NormalisedDir": [0, 0, 1], "MaterialFadeProperty": "_Fade" } ] },
                { "class": "ShakeTrigger", "Shakes": [ { "Target": "/Statue/Quad", "MaxDisplacement": 0.05, "ShakeTime": 0.4 } ] },
                { "class": "TimedPuzzleChain", "TimeLimit": 30, "ControlledPuzzles": [
                  { "puzzle": { "path": "/Statue/Dial", "class": "PuzzleItemDoNothing" }, "enabled": false, "TurnOnAnim": "/Statue/Dial" } ] },
                { "class": "HUDFPS", "startRect": [20, 30, 80, 40] }
              ], "children": [
                { "name": "Cam", "components": [ { "class": "Camera", "Enabled": false } ] },
                { "name": "Quad", "components": [ { "class": "MeshRenderer" } ] },
                { "name": "Dial", "components": [ { "class": "PuzzleItemDoNothing" }, { "class": "Animation" } ] }
              ] },
              { "name": "Intro", "components": [
                { "class": "Cutscene", "events": [
                  { "startTime": 1, "target": "/Lines", "component": { "path": "/Lines", "class": "Event_Subtitles" },
                    "targetFunction": "ShowSubtitle",
                    "params": [ { "stringValue": "Hello", "isString": true }, { "objectValue": "/Statue", "isObject": true } ] } ] },
                { "class": "Curve", "points": ["/Intro/A", "/Intro/B"] }
              ], "children": [ { "name": "A" }, { "name": "B", "position": [0, 1, 0] } ] },
              { "name": "Lines", "components": [ { "class": "Event_Subtitles", "guiSkin": { "Label": { "Name": "label", "FontSize": 20, "Padding": 2 } } } ] }
            ] }
            """);

        Tw.World.Scenes.Load("Devices");

        var statue = Find("/Statue");
        var view = Assert.Single(statue.GetComponent<GeometryImposter>()!.ViewAngles);
        // The casts to the base type, here and for the puzzle below, give both tuples the same
        // type, which Assert.Equal needs to compare them.
        Assert.Equal((Find("/Statue/Cam").GetComponent<Camera>(), Find("/Statue/Quad").GetComponent<MeshRenderer>() as Renderer, "_Fade"),
            (view.RenderCam, view.ImposterGeometry, view.MaterialFadeProperty));
        // ViewPos and RenderCam hold the same path, /Statue/Cam, yet one gives the transform and
        // the other the Camera: the field's type decides what a bare path becomes.
        Assert.Equal((Find("/Statue/Cam").Transform, Vector3.Forward), (view.ViewPos, view.NormalisedDir));
        var shake = Assert.Single(statue.GetComponent<ShakeTrigger>()!.Shakes);
        Assert.Equal((Find("/Statue/Quad").Transform, 0.05f, 0.4f), (shake.Target, shake.MaxDisplacement, shake.ShakeTime));
        var controlled = Assert.Single(statue.GetComponent<TimedPuzzleChain>()!.ControlledPuzzles);
        var dial = Find("/Statue/Dial");
        // TurnOnAnim is a bare path to the dial, which also carries a puzzle item, and it must
        // pick out the Animation component.
        Assert.Equal((dial.GetComponent<PuzzleItemDoNothing>() as PuzzleItemBase, false, dial.GetComponent<Engine.Animation>()),
            (controlled.puzzle, controlled.enabled, controlled.TurnOnAnim));
        // The four numbers are read as x, y, width and height.
        Assert.Equal(new Rect(20f, 30f, 80f, 40f), statue.GetComponent<HUDFPS>()!.startRect);
        var clip = Assert.Single(Find("/Intro").GetComponent<Cutscene>()!.events)!;
        Assert.Equal(("Hello", true), (clip.@params[0]!.stringValue, clip.@params[0]!.isString));
        // For a field that holds a scene object, the path gives the object itself and not one of
        // its components.
        Assert.Same(statue, clip.@params[1]!.objectValue);
        Assert.Same(Find("/Lines").GetComponent<Event_Subtitles>(), clip.component);
        // The list holds just the two entries of the document under their own names.
        // Curve.UpdatePoints would rename the points and repeat the end ones, so this is the list
        // as it was loaded.
        Assert.Equal(["A", "B"], Find("/Intro").GetComponent<Curve>()!.points.Select(p => p!.Name));
        var label = Find("/Lines").GetComponent<Event_Subtitles>()!.guiSkin!.Label;
        // A nested record fills the skin's label, and the whole number 2 is accepted for the float
        // padding.
        Assert.Equal(("label", 20, 2f), (label.Name, label.FontSize, label.Padding));
        Tw.AssertNoErrors();
    }
}
