using Corvel.Engine;
using Corvel.Engine.Scripting;
using Corvel.Game;
using Corvel.Levels.Frame;

namespace Corvel.Benchmarks;

/// <summary>
/// A world the size of a level's scene, for benchmarks that need one. The level scene holds 250 objects: three
/// cameras over the main layers, 198 items each drawn by a mesh renderer, 154 of them with a collider (a few
/// turning every frame, as dials do), 221 saveable components (220 <see cref="LevelPiece"/>s and the graph state
/// saver) and a level graph of 300 variables on the levels' frame. The slot and save managers live in the kept
/// scene beside it, as the game's do, with an active slot to save into.
/// </summary>
public sealed class LevelSizedWorld : IDisposable
{
    public const string SceneName = "LevelSized";
    public const int Objects = 250;
    public const int Cameras = 3;
    public const int MeshRenderers = 198;
    public const int Colliders = 154;
    public const int Saveables = 221;
    public const int GraphVariables = 300;

    /// <summary>The layers the level's items are on, and that its cameras draw.</summary>
    public const int MainLayers = (1 << LayerTable.Default) | (1 << LayerTable.MainObject);

    private const int Faces = 5;
    private const int Turning = 6;
    private const int Anchors = Objects - 2 - Cameras - Faces - MeshRenderers;
    private const int SavingAnchors = Saveables - 1 - MeshRenderers;

    private readonly string root;
    private readonly bool ownsRoot;

    private LevelSizedWorld(string? dataRoot)
    {
        ownsRoot = dataRoot is null;
        root = dataRoot ?? Path.Combine(Path.GetTempPath(), "corvel-bench", Guid.NewGuid().ToString("N"));
        World = new World(new WorldOptions { DataRoot = root, RandomSeed = 1 });
        World.Log.Capture = false;
        var keeper = new SceneObject(World, "StateManager");
        keeper.AddComponent<SocialPlatformManager>();
        keeper.AddComponent<CorvelStateManager>();
        Slots = keeper.AddComponent<SlotManager>();
        Saves = keeper.AddComponent<SaveManager>();
        Slots.ReloadAllSlotData();
        if (Slots.GetSlot(0) is null) Slots.CreateSlot("Bench");
        Slots.SetActiveSlotIndex(0);
    }

    public World World { get; }

    public SlotManager Slots { get; }

    public SaveManager Saves { get; }

    /// <summary>The level's graph, once the level is loaded.</summary>
    public LevelSizedGraph? Graph => World.Find("Level")?.GetComponent<LevelSizedHost>()?.ExposedVariables;

    /// <summary>The name of item <paramref name="index"/> (0 to 197).</summary>
    public static string ItemName(int index) => "Item " + index.ToString("000", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>A world with its managers and an active slot, the level not loaded; <paramref name="dataRoot"/>
    /// keeps its files across runs (none: a fresh folder, removed on dispose).</summary>
    public static LevelSizedWorld Open(string? dataRoot = null) => new(dataRoot);

    /// <summary>Opens a world, loads the level and runs its first frames, so that it is in its steady state.</summary>
    public static LevelSizedWorld OpenLoaded(int frames = 10)
    {
        var level = Open();
        level.LoadLevel();
        for (var i = 0; i < frames; i++) level.World.Step();
        return level;
    }

    /// <summary>Builds the level at once as the only loaded scene; its first frame registers the savers and,
    /// when <paramref name="loadSave"/>, loads the active slot's save into them.</summary>
    public Scene LoadLevel(bool loadSave = false) => World.Scenes.Load(SceneName, b => Build(b, loadSave));

    /// <summary>Collects every saver's record and writes the active slot's file now, on this thread.</summary>
    public void SaveNow()
    {
        var data = new SaveManager.SerialiseData { SceneName = SceneName };
        foreach (var (_, saver) in Saves.Savers)
        {
            if (saver.GetSaveData() is { } record) data.Components.Add(record);
        }
        SaveManager.SerialiseToFile(Path.Combine(World.App.PersistentDataPath, SaveManager.GetSlotFileName(0)), Slots.GetSlot(0), data);
    }

    public void Dispose()
    {
        World.Dispose();
        if (ownsRoot && Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }

    private static void Build(SceneBuilder b, bool loadSave)
    {
        var level = b.Object("Level");
        b.Add<LevelSizedHost>(level);
        b.Add<GraphStateSaver>(level);
        b.Add<GraphMaster>(b.Object("Master"));

        string[] cameraNames = ["Main Camera", "Face Camera", "Eyepiece Camera"];
        for (var i = 0; i < Cameras; i++)
        {
            var obj = b.Object(cameraNames[i], new Vector3(i * 0.5f, 0, -20f));
            if (i == 0) obj.Tag = Camera.MainCameraTag;
            b.Add<Camera>(obj, c =>
            {
                c.CullingMask = MainLayers;
                c.Depth = i;
            });
        }

        var cube = new Mesh { Name = "Cube" };
        cube.Vertices = [new Vector3(-0.5f, -0.5f, -0.5f), new Vector3(0.5f, 0.5f, 0.5f), new Vector3(0.5f, -0.5f, 0.5f)];
        var faces = new SceneObject[Faces];
        for (var f = 0; f < Faces; f++) faces[f] = b.Object("Face " + f, new Vector3(0, 0, f), level);
        for (var i = 0; i < MeshRenderers; i++)
        {
            var item = b.Object(ItemName(i), new Vector3(i % 18 - 9f, i / 18 - 5f, 0), faces[i % Faces]);
            item.Layer = i % 2 == 0 ? LayerTable.MainObject : LayerTable.Default;
            b.Add<MeshFilter>(item, m => m.SharedMesh = cube);
            b.Add<MeshRenderer>(item);
            if (i < Colliders)
            {
                if (i % 7 == 0) b.Add<SphereCollider>(item);
                else b.Add<BoxCollider>(item);
            }
            var index = i;
            b.Add<LevelPiece>(item, p => p.Step = index);
            if (i < Turning) b.Add<Turner>(item);
        }

        var controller = b.Object("GameController");
        b.Add<Corvel.Game.Corvel>(controller, c => c.SceneName = SceneName);
        b.Add<FirstFrameLoad>(controller, c => c.LoadSave = loadSave);
        for (var i = 1; i < Anchors; i++)
        {
            var anchor = b.Object("Anchor " + i, level);
            if (i <= SavingAnchors) b.Add<LevelPiece>(anchor);
        }
    }

    /// <summary>A puzzle piece's saved state: a few fields of the kinds pieces save.</summary>
    public sealed class LevelPiece : SaveableComponent
    {
        [Saveable] public float Angle;
        [Saveable] public bool Solved;
        [Saveable] public int Step;
        [Saveable] public Vector3 Rest;
    }

    /// <summary>Turns its object a little every frame, as a dial under the player's finger does.</summary>
    public sealed class Turner : SceneComponent
    {
        protected override void Update() => Transform.Rotate(Vector3.Forward, 30f * World.Time.DeltaTime);
    }

    /// <summary>The level's first frame, as the level-flow manager runs it: the savers registered, then the save loaded.</summary>
    public sealed class FirstFrameLoad : SceneComponent
    {
        public bool LoadSave;

        protected override void Start()
        {
            var saves = SaveManager.Instance.Live();
            if (saves is null) return;
            saves.RegisterSavers();
            if (LoadSave) saves.LoadMainSave();
        }
    }

    /// <summary>The event a piece raises when it is solved; the graph listens to one piece in five.</summary>
    public sealed class PieceSolved : EventNode
    {
        public event EventHandler? SolvedEvent;

        public void Raise() => SolvedEvent?.Invoke(this, EventArgs.Empty);
    }

    /// <summary>
    /// A level graph of 300 variables: one bound by name to each object of the level, and 50 that relays fill
    /// (the items dropped on receivers). It listens to every fifth item's solved event and counts them.
    /// </summary>
    public sealed class LevelSizedGraph : LevelGraph<LevelSizedGraph>
    {
        public int SolvedCount;
        public bool LevelDone;

        public LevelSizedGraph()
        {
            var (start, _) = MasterEvents(0);
            var count = Node(1, new SetInt());
            var countIn = count.Input(n => n.In(SolvedCount + 1, out SolvedCount));
            var done = Node(2, new SetBool());
            start.Then(done.Input(n => n.False(out LevelDone)));

            var names = new List<string> { "Level", "Master", "Main Camera", "Face Camera", "Eyepiece Camera", "GameController" };
            for (var f = 0; f < Faces; f++) names.Add("Face " + f);
            for (var i = 1; i < Anchors; i++) names.Add("Anchor " + i);
            var id = 10;
            for (var i = 0; i < MeshRenderers; i++)
            {
                var item = Obj(id++, ItemName(i));
                if (i % 5 == 0) On<PieceSolved>(id++, item).Event(nameof(PieceSolved.SolvedEvent)).Then(countIn);
            }
            foreach (var name in names) Obj(id++, name);
            for (var i = 0; i < GraphVariables - Objects; i++) Obj(id++);
        }
    }

    public sealed class LevelSizedHost : GraphComponent<LevelSizedGraph>
    {
    }
}
