using Corvel.Engine;

namespace Corvel.Testing;

public sealed partial class TestWorld
{
    /// <summary>
    /// Makes the scene <paramref name="name"/> build from its document and then from <paramref name="more"/>, for
    /// every later load by that name (a level-flow manager's too): what a test adds that only its own project
    /// knows, such as a test graph's host, is made with the document's objects, before any of them starts.
    /// </summary>
    public void ExtendDocumentScene(string name, Action<SceneBuilder> more)
    {
        // A shipped scene names shipped resources (fonts, clips, pictures).
        World.Resources.AddFolder(ResourceFolder);
        var file = SceneDocumentReader.Find(World.Scenes.DocumentFolders, name)
            ?? throw new InvalidOperationException($"No scene folder has the document {name}.");
        var document = SceneDocumentReader.Read(World, name, file, out var error)
            ?? throw new InvalidOperationException(error);
        World.Scenes.Register(name, b =>
        {
            document.Build(b);
            more(b);
        });
    }

    /// <summary>An object of the scene being built, by its path from the root ("/RightFace/Door").</summary>
    public static SceneObject ObjectAt(SceneBuilder b, string path)
    {
        var names = path.TrimStart('/').Split('/');
        var obj = b.Scene.RootObjects.FirstOrDefault(o => o.Name == names[0]);
        foreach (var name in names.Skip(1)) obj = obj?.Transform.Find(name)?.SceneObject;
        return obj ?? throw new InvalidOperationException($"The scene {b.Scene.Name} has no object at {path}.");
    }
}
