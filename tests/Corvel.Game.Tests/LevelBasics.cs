using Corvel.Engine;

namespace Corvel.Game.Tests;

/// <summary>
/// What every level scene holds for its controller to start cleanly, added to a scene built in code: the
/// controller on "GameController" with its touch receiver and a level-complete menu, the main camera rig
/// "Main Camera" (a camera tagged MainCamera with its touch receiver), the inventory with its touch receiver, and the
/// eyepiece with its lens effect on the rig (switched off, as the eyepiece starts off), which dims the light "GogglesLamp".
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
        menu.RateAppButton = b.Object("Rate", menu.SceneObject);

        var rigObject = b.Object("Main Camera");
        rigObject.Tag = Camera.MainCameraTag;
        b.Add<Camera>(rigObject);
        b.Add<TouchInterface>(rigObject);
        var rig = b.Add<CameraController>(rigObject);

        var inventoryObject = b.Object("InventoryManager");
        b.Add<TouchInterface>(inventoryObject);
        var inventory = b.Add<InventoryManager>(inventoryObject);
        var goggles = b.Add<Goggles>(b.Object("GogglesManager"));
        var lamp = b.Add<Light>(b.Object("GogglesLamp"));
        b.Add<GogglesFX>(rigObject, fx =>
        {
            fx.Enabled = false;
            fx.GogglesComp = goggles;
            fx.LightsToDim.Add(lamp);
        });

        controller.SceneName = sceneName;
        controller.LevelComplete = menu;
        controller.MainCamControl = rigObject.Transform;
        controller.InitialFace = initialFace;
        return new Parts(controller, rig, menu, inventory, goggles);
    }

    /// <summary>The last level's game-complete menu: its parent panel over the game-complete and thank-you panels, and the rate button.</summary>
    public static GameCompleteMenu AddGameCompleteMenu(SceneBuilder b)
    {
        var menu = b.Add<GameCompleteMenu>(b.Object("GameComplete"));
        var parent = b.Add<UiPanel>(b.Object("Parent", menu.SceneObject));
        menu.GameCompleteParentPanel = parent;
        menu.GameCompletePanel = b.Add<UiPanel>(b.Object("GameCompletePanel", parent.SceneObject));
        menu.ThanksForPlayingPanel = b.Add<UiPanel>(b.Object("ThanksPanel", parent.SceneObject));
        menu.RateAppButton = b.Object("Rate", menu.ThanksForPlayingPanel.SceneObject);
        menu.PlainWhiteBackground = b.Object("Background", menu.SceneObject);
        return menu;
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
    public static void UsePointer(World world, PointerKind pointer)
    {
        var touch = pointer == PointerKind.Touch;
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
