using BenchmarkDotNet.Attributes;
using Corvel.Engine;
using Corvel.Game;

namespace Corvel.Benchmarks;

/// <summary>
/// The player's single interactions in the shared test level on a phone, each repeated in place, and what each
/// allocates once the level has run them before: a tap on a puzzle button, a flight to a side face and back, a
/// clip started on the door, a press of the HUD's hint button, an item given to and taken from the inventory, an
/// item's hint withdrawn and offered again, and a frame of a gesture prompt on a model without a material.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class InteractionAllocationBenchmarks : WorldBenchmark
{
    // Frames a face flight is given: those the first flight took to arrive, and a few more.
    private int flightFrames;

    private InputFeed feed = null!;
    private Vector2 buttonPoint;
    private Vector2 hintButtonPoint;
    private Game.Corvel controller = null!;
    private SceneObject overview = null!;
    private SceneObject leftFace = null!;
    private Corvel.Engine.Animation door = null!;
    private InventoryItem key = null!;
    private PuzzleItemBase lever = null!;
    private ItemPrompt prompt = null!;

    private void OpenTestLevel()
    {
        OpenWorld();
        UseShippedContent();
        GameSetup.Register(world);
        world.App.Platform = RuntimePlatform.Android;
        world.Audio.CaptureLog = false;
        Localization.instance.Load(new TextAsset("English", "// bench\nHINT_LEVER = Pull the lever.\n"));
        world.Scenes.Load("TestLevel");
        for (var i = 0; i < 10; i++) world.Step();
        feed = world.Input.Feed;
        controller = Game.Corvel.Instance!;
        overview = world.FindByPath("/Overview")!;
        leftFace = world.FindByPath("/LeftFace")!;
    }

    private Vector2 ScreenPoint(Camera camera, string path)
    {
        var p = camera.WorldToScreenPoint(world.FindByPath(path)!.Transform.Position);
        return new Vector2(p.x, p.y);
    }

    private void Tap(Vector2 point)
    {
        feed.TouchDown(0, point);
        world.Step();
        feed.TouchUp(0, point);
        world.Step();
    }

    private static void Check(bool ok, string what)
    {
        if (!ok) throw new InvalidOperationException(what);
    }

    [GlobalSetup(Target = nameof(TapPuzzleButton))]
    public void SetupTap()
    {
        OpenTestLevel();
        buttonPoint = ScreenPoint(world.Cameras.Main!, "/PuzzleItems/Button");
        var button = world.FindByPath("/PuzzleItems/Button")!.GetComponent<PuzzleItemButton>()!;
        var presses = 0;
        button.ButtonPressedList += (_, _) => presses++;
        for (var i = 0; i < 20; i++) TapPuzzleButton();
        Check(presses == 20, $"The taps pressed the button {presses} times of 20.");
    }

    /// <summary>A finger down on the overview's puzzle button and up again: the touch starts, reaches the item and ends.</summary>
    [Benchmark(Description = "tap on a puzzle button (touch start and end, 2 frames)")]
    public void TapPuzzleButton() => Tap(buttonPoint);

    [GlobalSetup(Target = nameof(FaceChange))]
    public void SetupFaceChange()
    {
        OpenTestLevel();
        var rig = controller.GetMainCamControl()!;
        controller.FocusOnFace(leftFace);
        while (rig.eTransState != CameraController.TransState.Interactive && flightFrames < 1000)
        {
            world.Step();
            flightFrames++;
        }
        Check(ReferenceEquals(controller.CurrentFace?.SceneObject, leftFace) && flightFrames < 1000, "The flight to the side face did not arrive.");
        flightFrames += 5;
        controller.FocusOnFace(overview);
        for (var i = 0; i < flightFrames; i++) world.Step();
        Check(rig.eTransState == CameraController.TransState.Interactive, "The flight back to the overview did not arrive.");
        for (var i = 0; i < 3; i++) FaceChange();
        Check(ReferenceEquals(controller.CurrentFace?.SceneObject, overview), "The rig is not back on the overview.");
    }

    /// <summary>The rig flies to a side face and back, each flight with its camera limits taken on and its arrival called back.</summary>
    [Benchmark(Description = "face change to a side face and back (2 flights to arrival)")]
    public void FaceChange()
    {
        controller.FocusOnFace(leftFace);
        for (var i = 0; i < flightFrames; i++) world.Step();
        controller.FocusOnFace(overview);
        for (var i = 0; i < flightFrames; i++) world.Step();
    }

    [GlobalSetup(Target = nameof(AnimationStart))]
    public void SetupAnimation()
    {
        OpenTestLevel();
        door = world.FindByPath("/RightFace/Door")!.GetComponent<Corvel.Engine.Animation>()!;
        var open = new AnimationClip("Open") { Length = 1f };
        open.SetCurve("Hinge", "Transform", "localEulerAngles.y", AnimationCurve.EaseInOut(0f, 0f, 1f, 90f));
        open.AddEvent(new AnimationEvent(0.5f, "Creak"));
        var close = new AnimationClip("Close") { Length = 1f };
        close.SetCurve("Hinge", "Transform", "localEulerAngles.y", AnimationCurve.EaseInOut(0f, 90f, 1f, 0f));
        door.AddClip(open, "Open");
        door.AddClip(close, "Close");
        for (var i = 0; i < 20; i++) AnimationStart();
        Check(door.IsPlaying("Close"), "The door's clip does not play.");
    }

    /// <summary>The door's opening clip starts and runs a frame, then its closing clip replaces it.</summary>
    [Benchmark(Description = "animation start: two clips started in turn on a door (2 frames)")]
    public void AnimationStart()
    {
        door.Play("Open");
        world.Step();
        door.Play("Close");
        world.Step();
    }

    [GlobalSetup(Target = nameof(HintButtonPress))]
    public void SetupHintButton()
    {
        OpenTestLevel();
        OfferLeverHint();
        var hints = HintManager.Instance!;
        hints.TimeUntilNextHint = 0.01f;
        world.Step();
        Check(hints.CurrentHintIndex == 0, "The lever's hint step did not unlock.");
        var hud = HudManager.Instance!;
        hintButtonPoint = ScreenPoint(hud.HudCam!, "/HUD UI Root (2D)/HintButton");
        for (var i = 0; i < 20; i++) HintButtonPress();
        Check(TextManager.Instance!.CurrentString == "HINT_LEVER", "The hint button's press showed no hint.");
    }

    /// <summary>A finger down on the HUD's hint button and up again: the button's click shows the unlocked step, numbered.</summary>
    [Benchmark(Description = "UI press: the HUD hint button tapped (2 frames)")]
    public void HintButtonPress() => Tap(hintButtonPoint);

    [GlobalSetup(Target = nameof(InventoryStep))]
    public void SetupInventory()
    {
        OpenTestLevel();
        key = world.FindByPath("/InventoryManager/Key")!.GetComponent<InventoryItem>()!;
        for (var i = 0; i < 20; i++) InventoryStep();
        key.AddToInventory(null, SuppressMessage: true);
        world.Step();
        Check(InventoryManager.Instance!.Items.Contains(key), "The key did not reach the inventory.");
        key.RemoveFromInventory();
        world.Step();
    }

    /// <summary>The key is given to the player (without its found-item dialog) and taken away again; the strip follows each.</summary>
    [Benchmark(Description = "inventory step: an item added and removed (2 frames)")]
    public void InventoryStep()
    {
        key.AddToInventory(null, SuppressMessage: true);
        world.Step();
        key.RemoveFromInventory();
        world.Step();
    }

    [GlobalSetup(Target = nameof(HintStep))]
    public void SetupHintStep()
    {
        OpenTestLevel();
        OfferLeverHint();
        for (var i = 0; i < 20; i++) HintStep();
        Check(HintManager.Instance!.CurrentHintItem?.Owner == lever, "The lever's hint is not offered.");
    }

    /// <summary>The lever's hint is withdrawn and offered again: the manager chooses its current hint each time.</summary>
    [Benchmark(Description = "hint step: an item's hint withdrawn and offered again (2 frames)")]
    public void HintStep()
    {
        lever.SetHintAvailable(false);
        world.Step();
        lever.SetHintAvailable(true);
        world.Step();
    }

    private void OfferLeverHint()
    {
        lever = world.FindByPath("/PuzzleItems/Lever")!.GetComponent<PuzzleItemBase>()!;
        lever.SetState(PuzzleItemBase.PuzzleStates.Active);
        lever.SetHintAvailable(true);
        world.Step();
        Check(HintManager.Instance!.CurrentHintItem?.Owner == lever, "The lever's hint is not offered.");
    }

    [GlobalSetup(Target = nameof(ItemPromptFrame))]
    public void SetupPrompt()
    {
        OpenTestLevel();
        var model = new SceneObject(world, "Prompt Model");
        model.AddComponent<MeshRenderer>();
        prompt = model.AddComponent<ItemPrompt>();
        prompt.Type = ItemPrompt.PromptType.Drag;
        world.Step();
        prompt.ShowPrompt(true);
        for (var i = 0; i < 60; i++) ItemPromptFrame();
        Check(prompt.Enabled && prompt.CurrentOpacity == 1f, "The prompt is not shown.");
    }

    /// <summary>A frame of the level with a drag prompt fully shown on a model whose renderer has no material.</summary>
    [Benchmark(Description = "frame with an item prompt shown on a renderer without a material")]
    public void ItemPromptFrame()
    {
        ItemPrompt.ActionButtonHeld = true;
        world.Step();
    }
}
