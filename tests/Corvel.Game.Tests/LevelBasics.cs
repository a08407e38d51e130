using Corvel.Engine;

namespace Corvel.Game.Tests;

/// <summary>
/// What every level scene holds for its controller to start cleanly, added to a scene built in code: the
/// controller on "GameController" with its touch receiver and a level-complete menu, the main camera rig
/// "Main Camera" (a camera tagged MainCamera with its touch receiver), the inventory and the eyepiece.
/// </summary>
public static class LevelBasics
{
    public static Parts Add(SceneBuilder b, string sceneName, Face? initialFace = null)
    {
        GameSetup.Register(b.World);
        var game = b.Object("GameController");
        b.Add<TouchInterface>(game);
        var controller = b.Add<Corvel>(game);
        var menu = b.Add<LevelCompleteMenu>(b.Object("LevelCompleteMenu"));

        var rigObject = b.Object("Main Camera");
        rigObject.Tag = Camera.MainCameraTag;
        b.Add<Camera>(rigObject);
        b.Add<TouchInterface>(rigObject);
        var rig = b.Add<CameraController>(rigObject);

        var inventory = b.Add<InventoryManager>(b.Object("InventoryManager"));
        var goggles = b.Add<Goggles>(b.Object("GogglesManager"));

        controller.SceneName = sceneName;
        controller.LevelComplete = menu;
        controller.MainCamControl = rigObject.Transform;
        controller.InitialFace = initialFace;
        return new Parts(controller, rig, menu, inventory, goggles);
    }

    /// <summary>
    /// Stops the level's time the way the game does, through its pause manager (made when the level has none), since
    /// the controller puts the time scale back to 1 each frame while the game is not paused. Sounds play on.
    /// </summary>
    public static PauseManager Pause(World world)
    {
        var pause = PauseManager.Instance.Live() ?? new SceneObject(world, "PauseManager").AddComponent<PauseManager>();
        pause.SetPaused(true, false);
        return pause;
    }

    /// <summary>Poses as the device the pointer belongs to: a phone for touches, a desktop for the mouse.</summary>
    public static void UsePointer(World world, Testing.PointerKind pointer)
    {
        var touch = pointer == Testing.PointerKind.Touch;
        if (touch && !world.App.IsMobile) world.App.Platform = RuntimePlatform.Android;
        else if (!touch && world.App.IsMobile) world.App.Platform = RuntimePlatform.LinuxPlayer;
    }

    /// <summary>
    /// Holds the level's time at 0, or lets it run again, as a pause does (the controller keeps the time scale at 0
    /// while the pause manager says paused), but leaves the touch manager running, so a finger already down stays
    /// down through frames of no time.
    /// </summary>
    public static void HoldTime(World world, bool hold)
    {
        var pause = PauseManager.Instance.Live() ?? new SceneObject(world, "PauseManager").AddComponent<PauseManager>();
        pause.Paused = hold;
        world.Time.TimeScale = hold ? 0f : 1f;
    }

    public sealed record Parts(Corvel Controller, CameraController Rig, LevelCompleteMenu Menu, InventoryManager Inventory, Goggles Goggles);
}
