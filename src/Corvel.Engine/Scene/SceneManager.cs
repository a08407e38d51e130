namespace Corvel.Engine;

/// <summary>
/// The registered scene list, the loaded scenes and their asynchronous loads. A load finishes at the end of a
/// later frame (<see cref="FramesPerLoad"/>); its objects are created and enabled then, started at the start of
/// the next frame, and the scene-loaded notification follows that start pass. A scene is built by code registered
/// under its name or, failing that, from its document in the scene folders, which is read and checked when the
/// load is asked for: a document with a fault logs one error and leaves the loaded scenes as they were.
/// </summary>
public sealed partial class SceneManager
{
    private readonly World world;
    private readonly List<(string Name, Action<SceneBuilder>? Build)> registered = new();
    private readonly List<string> documentFolders = new();
    private readonly HashSet<string> foundDocuments = new(StringComparer.Ordinal);
    private readonly List<Scene> loaded = new();
    private readonly List<PendingOperation> pending = new();
    private readonly List<(Scene Scene, LoadSceneMode Mode)> loadedNotifications = new();
    private Scene? building;
    private Scene? active;

    internal SceneManager(World world)
    {
        this.world = world;
        Kept = new Scene("DontDestroyOnLoad", -1, SceneKind.KeptAcrossLoads) { IsLoaded = true };
        Templates = new Scene("Templates", -1, SceneKind.Templates) { IsLoaded = true };
    }

    /// <summary>Raised after a loaded scene's objects have all been started.</summary>
    public event Action<Scene, LoadSceneMode>? SceneLoaded;

    /// <summary>The scene the player loads first.</summary>
    public string? StartScene { get; set; }

    /// <summary>Frames from a load request to its completion (at the end of the last of them).</summary>
    public int FramesPerLoad { get; set; } = 2;

    public int UnloadUnusedAssetsCount { get; private set; }

    public int RegisteredCount => registered.Count;

    /// <summary>The scene that new objects go to.</summary>
    public Scene ActiveScene => active ??= CreateDefaultScene();

    /// <summary>The loaded scenes in load order (without the kept-objects scene).</summary>
    public IReadOnlyList<Scene> LoadedScenes => loaded;

    /// <summary>Holds the objects kept across loads.</summary>
    public Scene Kept { get; }

    /// <summary>Holds templates: objects to copy, never active, never found by the active-object look-ups.</summary>
    public Scene Templates { get; }

    public bool IsLoading => pending.Count > 0;

    /// <summary>The folders searched for scene documents ("Name" is "Name.json" in the first that has it).</summary>
    public IReadOnlyList<string> DocumentFolders => documentFolders;

    internal Scene SceneForNewObjects => building ?? ActiveScene;

    /// <summary>Registers a scene under a name; its index is its place in the list.</summary>
    public void Register(string name, Action<SceneBuilder> build) => Put(name, build);

    /// <summary>Puts a scene document in the scene list under its name; it is read from the scene folders at each load.</summary>
    public void Register(string name) => Put(name, null);

    public void AddDocumentFolder(string path)
    {
        var full = Path.GetFullPath(path);
        if (documentFolders.Contains(full)) return;
        documentFolders.Add(full);
        // The documents there now are known from the start; one added later is found when first asked for.
        if (!Directory.Exists(full)) return;
        foreach (var file in Directory.EnumerateFiles(full, "*" + SceneDocumentReader.Extension, SearchOption.AllDirectories))
        {
            var name = Path.GetRelativePath(full, file);
            name = name[..^SceneDocumentReader.Extension.Length].Replace(Path.DirectorySeparatorChar, '/');
            if (ResourceStore.IsSafeName(name)) foundDocuments.Add(name);
        }
    }

    public bool IsRegistered(string name) => GetBuildIndex(name) >= 0;

    /// <summary>Whether a load of the name finds something to build: registered code, or a document in the scene folders.</summary>
    public bool CanLoad(string? name)
    {
        if (string.IsNullOrEmpty(name)) return false;
        var index = GetBuildIndex(name);
        if (index >= 0 && registered[index].Build is not null || foundDocuments.Contains(name)) return true;
        // A document found once is taken as there for good: the question comes again at every scene change.
        if (SceneDocumentReader.Find(documentFolders, name) is null) return false;
        foundDocuments.Add(name);
        return true;
    }

    public int GetBuildIndex(string name)
    {
        for (var i = 0; i < registered.Count; i++)
        {
            if (registered[i].Name == name) return i;
        }
        return -1;
    }

    public string? GetSceneName(int buildIndex) =>
        buildIndex >= 0 && buildIndex < registered.Count ? registered[buildIndex].Name : null;

    public Scene? GetLoadedScene(string name) => loaded.Find(s => s.Name == name);

    public AsyncOperation LoadAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var build = Prepare(name, out var index);
        if (build is null) return AsyncOperation.Done();
        var op = new AsyncOperation();
        pending.Add(new PendingOperation(op, FramesPerLoad, () => LoadNow(index, mode, name, build)));
        return op;
    }

    /// <summary>Loads a scene at once (tests, the player's first scene).</summary>
    public Scene? Load(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var build = Prepare(name, out var index);
        return build is null ? null : LoadNow(index, mode, name, build);
    }

    /// <summary>Loads a scene built by <paramref name="build"/> at once, without registering it.</summary>
    public Scene Load(string name, Action<SceneBuilder> build, LoadSceneMode mode = LoadSceneMode.Single) =>
        LoadNow(-1, mode, name, build);

    public AsyncOperation UnloadAsync(string name)
    {
        var scene = GetLoadedScene(name);
        if (scene is null) return AsyncOperation.Done();
        var op = new AsyncOperation();
        pending.Add(new PendingOperation(op, 1, () => Unload(scene)));
        return op;
    }

    /// <summary>Frees assets nothing uses any more; finishes at the end of the frame.</summary>
    public AsyncOperation UnloadUnusedAssets()
    {
        var op = new AsyncOperation();
        pending.Add(new PendingOperation(op, 1, () =>
        {
            UnloadUnusedAssetsCount++;
            world.Resources.UnloadUnused();
        }));
        return op;
    }

    /// <summary>Keeps an object (its root, with everything under it) across scene loads.</summary>
    public void DontDestroyOnLoad(SceneObject obj)
    {
        var root = obj.Transform.Root.SceneObject;
        if (root.Scene == Kept || root.IsDestroyed) return;
        root.Scene.RemoveRoot(root);
        Kept.AddRoot(root);
        SetSceneOfTree(root.Transform, Kept);
    }

    /// <summary>Makes a template: an object tree kept out of play, for copying with <see cref="World.Instantiate(SceneObject)"/>.</summary>
    public SceneObject CreateTemplate(string name) => new(world, name, Templates);

    /// <summary>The scenes the look-ups search: the loaded ones in load order, then the kept objects.</summary>
    internal IEnumerable<Scene> SearchedScenes()
    {
        foreach (var s in loaded) yield return s;
        yield return Kept;
    }

    internal void Tick()
    {
        for (var i = 0; i < pending.Count; i++)
        {
            var p = pending[i];
            p.FramesLeft--;
            if (p.FramesLeft > 0)
            {
                p.Operation.Progress = 0.9f * (p.Total - p.FramesLeft) / p.Total;
                continue;
            }
            pending.RemoveAt(i--);
            try
            {
                p.Run();
            }
            finally
            {
                p.Operation.Finish();
            }
        }
    }

    internal void RaiseLoadedNotifications()
    {
        if (loadedNotifications.Count == 0) return;
        var list = loadedNotifications.ToArray();
        loadedNotifications.Clear();
        foreach (var (scene, mode) in list)
        {
            if (!scene.IsLoaded) continue;
            foreach (var handler in Delegate.EnumerateInvocationList(SceneLoaded))
            {
                try
                {
                    handler(scene, mode);
                }
                catch (Exception e)
                {
                    world.ReportException(e, World.Thrower(handler, $"SceneLoaded of '{scene.Name}'"));
                }
            }
        }
    }

    internal void UnloadAll(bool includeKept)
    {
        var scenes = new List<Scene>(loaded);
        if (includeKept) scenes.Add(Kept);
        TearDown(scenes);
        loaded.Clear();
        active = null;
    }

    private void Put(string name, Action<SceneBuilder>? build)
    {
        var index = GetBuildIndex(name);
        if (index >= 0) registered[index] = (name, build);
        else registered.Add((name, build));
    }

    /// <summary>
    /// The full paths of the objects a scene document holds, in document order, read and checked as a load would
    /// but building nothing; null, with <paramref name="error"/> set, when no folder has the document or it does not
    /// pass the check. Tools that hold code to the scene data (the graph lint) read scenes through this.
    /// </summary>
    public IReadOnlyList<string>? ReadDocumentPaths(string name, out string? error) => ReadDocument(name, out error)?.Paths();

    /// <summary>
    /// The documents a scene document includes, at any depth, by scene name ("Boat/Deck"); null, with
    /// <paramref name="error"/> set, as for <see cref="ReadDocumentPaths"/>. An included document is a part of its
    /// scene, not a scene of its own.
    /// </summary>
    public IReadOnlyList<string>? ReadDocumentIncludes(string name, out string? error) => ReadDocument(name, out error)?.Includes;

    private SceneDocument? ReadDocument(string name, out string? error)
    {
        var file = SceneDocumentReader.Find(documentFolders, name);
        if (file is null)
        {
            error = $"no scene folder has {name}{SceneDocumentReader.Extension}";
            return null;
        }
        return SceneDocumentReader.Read(world, name, file, out error);
    }

    /// <summary>
    /// How a scene is built: its registered code, else its document, read and checked now. Null, with the error
    /// logged, when it cannot be loaded.
    /// </summary>
    private Action<SceneBuilder>? Prepare(string name, out int index)
    {
        index = GetBuildIndex(name);
        if (index >= 0 && registered[index].Build is { } build) return build;
        var file = SceneDocumentReader.Find(documentFolders, name);
        if (file is null)
        {
            world.Log.Error(index >= 0
                ? $"Scene '{name}' couldn't be loaded because no scene folder has {name}{SceneDocumentReader.Extension}"
                : $"Scene '{name}' couldn't be loaded because it is not in the scene list");
            return null;
        }
        var document = SceneDocumentReader.Read(world, name, file, out var error);
        if (document is null)
        {
            world.Log.Error(error!);
            return null;
        }
        return document.Build;
    }

    private Scene LoadNow(int index, LoadSceneMode mode, string name, Action<SceneBuilder> build)
    {
        if (mode == LoadSceneMode.Single)
        {
            TearDown(new List<Scene>(loaded));
            loaded.Clear();
            active = null;
        }
        var scene = new Scene(name, index) { IsLoaded = true, IsBuilding = true };
        loaded.Add(scene);
        if (mode == LoadSceneMode.Single || active is null || active.BuildIndex < 0 && active.RootObjects.Count == 0) active = scene;
        var previous = building;
        building = scene;
        try
        {
            build(new SceneBuilder(world, scene));
        }
        catch (Exception e)
        {
            world.ReportException(e, $"the build of scene '{name}'");
        }
        finally
        {
            building = previous;
            scene.IsBuilding = false;
        }
        if (mode == LoadSceneMode.Single) world.Time.MarkLevelLoaded();
        world.ActivateScene(scene);
        loadedNotifications.Add((scene, mode));
        return scene;
    }

    private void Unload(Scene scene)
    {
        if (!loaded.Contains(scene)) return;
        TearDown([scene]);
        loaded.Remove(scene);
        if (active == scene) active = loaded.Count > 0 ? loaded[0] : null;
    }

    private void TearDown(List<Scene> scenes)
    {
        var roots = new List<SceneObject>();
        foreach (var s in scenes)
        {
            world.NotifySceneUnloading(s);
            roots.AddRange(s.RootObjects);
        }
        world.DestroyObjectsNow(roots);
        foreach (var s in scenes)
        {
            if (s.Kind == SceneKind.Normal) s.IsLoaded = false;
        }
    }

    private Scene CreateDefaultScene()
    {
        var scene = new Scene("Untitled", -1) { IsLoaded = true };
        loaded.Add(scene);
        return scene;
    }

    private static void SetSceneOfTree(Transform t, Scene scene)
    {
        t.SceneObject.Scene = scene;
        foreach (var c in t.Children) SetSceneOfTree(c, scene);
    }

    private sealed class PendingOperation(AsyncOperation operation, int frames, Action run)
    {
        public AsyncOperation Operation { get; } = operation;
        public int Total { get; } = Math.Max(1, frames);
        public int FramesLeft { get; set; } = Math.Max(1, frames);
        public Action Run { get; } = run;
    }
}
