using Corvel.Engine;
using Corvel.Game;
using Corvel.Testing;

namespace Corvel.Levels.Tests.Content;

/// <summary>The scene documents under content/scenes, by the names they load under: the scenes, and the parts the scenes include.</summary>
public static class ShippedScenes
{
    /// <summary>Every document, in name order.</summary>
    public static readonly IReadOnlyList<string> Documents =
        Directory.EnumerateFiles(TestWorld.SceneFolder, "*.json", SearchOption.AllDirectories)
            .Select(file => Path.ChangeExtension(Path.GetRelativePath(TestWorld.SceneFolder, file), null).Replace('\\', '/'))
            .Order(StringComparer.Ordinal)
            .ToList();

    /// <summary>The documents some other document includes: parts of a scene, checked through it.</summary>
    public static readonly IReadOnlyList<string> Parts = FindParts();

    /// <summary>The documents that load as scenes of their own.</summary>
    public static readonly IReadOnlyList<string> Scenes = Documents.Except(Parts).ToList();

    /// <summary>A world with the game's content and the shipped resources, on the editor's platform so that every assertion logs.</summary>
    public static TestWorld World()
    {
        var tw = new TestWorld(o =>
        {
            o.ResourceFolders.Add(TestWorld.ResourceFolder);
            o.Platform = RuntimePlatform.WindowsEditor;
        });
        GameContent.Register(tw.World);
        return tw;
    }

    /// <summary>
    /// Each face's items lie on the scene's puzzle layer (on an item viewer's face, the viewer's) with a collider in
    /// front of the face's camera and inside its picture, so that a tap where the camera draws them reaches them;
    /// <paramref name="except"/> names the faces whose view the story changes before their items are used.
    /// </summary>
    public static void AssertItemsInViewOfTheirFaces(World world, params string[] except)
    {
        foreach (var face in world.FindObjectsOfType<Face>().Where(f => f.InteractiveObjects.Count > 0 && !except.Contains(f.Name)))
        {
            var camera = face.GetCameraLimitsCamera()!;
            foreach (var item in face.InteractiveObjects.Select(t => t!.SceneObject))
            {
                Assert.Equal(face.SceneObject.Layer == LayerTable.Inventory ? LayerTable.Inventory : LayerTable.MainObject, item.Layer);
                var seen = camera.WorldToViewportPoint(item.GetComponent<Collider>()!.Bounds.center);
                Assert.True(seen.z > 0f && seen.x is > 0.05f and < 0.95f && seen.y is > 0.05f and < 0.95f, $"{item.Name} lies at {seen} of {face.Name}'s view");
            }
        }
    }

    private static List<string> FindParts()
    {
        using var tw = World();
        // A document that does not read has no parts to give; its own test reports why.
        return Documents.SelectMany(d => tw.World.Scenes.ReadDocumentIncludes(d, out _) ?? []).Distinct().Order(StringComparer.Ordinal).ToList();
    }
}
