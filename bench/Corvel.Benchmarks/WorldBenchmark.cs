using BenchmarkDotNet.Attributes;
using Corvel.Engine;
using Corvel.Game;
using Corvel.Levels;

namespace Corvel.Benchmarks;

/// <summary>A benchmark over one world with its own data folder, which is removed afterwards.</summary>
public abstract class WorldBenchmark
{
    private string root = null!;

    protected World world = null!;

    /// <summary>Starts the world; call it first in the benchmark's setup.</summary>
    protected void OpenWorld()
    {
        root = Path.Combine(Path.GetTempPath(), "corvel-bench", Guid.NewGuid().ToString("N"));
        world = new World(new WorldOptions { DataRoot = root, RandomSeed = 1 });
        world.Log.Capture = false;
    }

    /// <summary>Lets the world load the shipped scene documents and the resources they name (fonts, clips).</summary>
    protected void UseShippedContent()
    {
        world.Scenes.AddDocumentFolder(Corvel.Testing.TestWorld.SceneFolder);
        world.Resources.AddFolder(Corvel.Testing.TestWorld.ResourceFolder);
    }

    /// <summary>
    /// Opens a world on a phone with the shipped game in it, loads the level scene <paramref name="scene"/> and steps
    /// <paramref name="frames"/> frames, so that its entry cutscene and the level-loaded hold have run out.
    /// </summary>
    protected void OpenShippedLevel(string scene, int frames)
    {
        OpenWorld();
        UseShippedContent();
        GameContent.Register(world);
        world.App.Platform = RuntimePlatform.Android;
        world.Scenes.Load(scene);
        for (var i = 0; i < frames; i++) world.Step();
    }

    /// <summary>
    /// What every level scene holds: the controller with its receiver, the main camera rig with its receiver, the
    /// inventory (with the receiver it asks for), the eyepiece and a level-complete menu; the caller names the
    /// controller's initial face.
    /// </summary>
    protected static (Game.Corvel Controller, Camera Camera, CameraController Rig) AddLevelBasics(SceneBuilder b, float lerpFactor = 0.2f)
    {
        var controller = b.Add<Game.Corvel>(b.Object("GameController"));
        b.Add<TouchInterface>(controller.SceneObject);
        var rigObject = b.Object("Main Camera");
        rigObject.Tag = Camera.MainCameraTag;
        var camera = b.Add<Camera>(rigObject);
        b.Add<TouchInterface>(rigObject);
        var rig = b.Add<CameraController>(rigObject, r => r.LerpFactor = lerpFactor);
        var inventory = b.Object("InventoryManager");
        b.Add<TouchInterface>(inventory);
        b.Add<InventoryManager>(inventory);
        b.Add<Goggles>(b.Object("Goggles"));
        (controller.SceneName, controller.MainCamControl) = ("Bench", rigObject.Transform);
        controller.LevelComplete = b.Add<LevelCompleteMenu>(b.Object("LevelComplete"));
        return (controller, camera, rig);
    }

    /// <summary>
    /// A main camera with the touch manager on it and no level controller: touches go straight to the puzzle items
    /// the manager's ray casts find, for benchmarks of the items alone.
    /// </summary>
    protected static Camera AddTouchCamera(SceneBuilder b, Vector3 position, bool withReceiver = true)
    {
        var cameraObject = b.Object("Main Camera", position);
        cameraObject.Tag = Camera.MainCameraTag;
        var camera = b.Add<Camera>(cameraObject);
        if (withReceiver) b.Add<TouchInterface>(cameraObject);
        b.Add<ControlManagerIOS>(cameraObject, m => m.TouchLayerFilter = 1 << LayerTable.MainObject);
        return camera;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        world.Dispose();
        Directory.Delete(root, recursive: true);
    }
}
