using Corvel.Engine;
using Corvel.Game;
using Corvel.Testing;

namespace Corvel.Levels.Tests.Ship;

/// <summary>
/// A player's hands on the ship level: taps on items through the main camera, pickups with their found-item
/// dialog dismissed, items dragged from the HUD's strip onto receivers, and waits for the camera to settle.
/// </summary>
public sealed class ShipPlay(ShipRun run)
{
    private const string Strip = "/HUD UI Root (2D)/InventoryStrip";

    private TestWorld Tw => run.Tw;

    public bool Settled => run.Controller.InputBlockCount == 0 && !run.Controller.ControlManager!.IsHijacked();

    /// <summary>Waits until nothing holds the input, then taps the object where the main camera draws it.</summary>
    public void Tap(string path)
    {
        Tw.Until("input is free to tap " + path, () => Settled, 10f);
        Tw.TapObject(run.Object(path), pointer: PointerKind.Mouse);
        Tw.Step();
    }

    /// <summary>Taps a pickup, then, once the found-item dialog takes a tap, closes it.</summary>
    public void PickUp(string path)
    {
        Tap(path);
        var dialog = Tw.World.FindObjectOfType<FoundInventoryHud>()!;
        Tw.Until("the found-item dialog takes a tap", () => dialog.IsShowing && dialog.TapToContinueTimer <= 0f, 5f);
        Tw.Tap(new Vector2(20f, 20f), pointer: PointerKind.Mouse);
        Tw.Step();
    }

    /// <summary>Drags the named item from its slot of the HUD's strip with the mouse onto the object and lets go there.</summary>
    public void DragFromStrip(string itemName, string path)
    {
        Tw.Until("input is free to drag onto " + path, () => Settled, 10f);
        var slot = run.Find<InventoryPanel>(Strip).Items.FindIndex(i => i.name == itemName);
        Assert.True(slot >= 0, itemName + " is not in the strip");
        var hud = HudManager.Instance!.HudCam!;
        var start = Tw.ScreenPointOf(run.Object($"{Strip}/Slot{slot}"), hud);
        var end = Tw.ScreenPointOf(run.Object(path), Tw.World.Cameras.Main);
        Tw.InputFeed.MousePosition = start;
        Tw.InputFeed.MouseButtonDown(0);
        Tw.Step();
        for (var i = 1; i <= 8; i++)
        {
            Tw.InputFeed.MousePosition = Vector2.Lerp(start, end, i / 8f);
            Tw.Step();
        }
        Tw.Step(2);
        Tw.InputFeed.MouseButtonUp(0);
        Tw.Step();
    }

    /// <summary>The camera flies to the face, as a click on it from its parent face sends it.</summary>
    public void Look(string path)
    {
        Tw.Until("input is free to look at " + path, () => Settled, 10f);
        var arrived = false;
        run.Controller.FocusOnFace(run.Object(path), () => arrived = true, false);
        Tw.Until("the camera arrives on " + path, () => arrived, 10f);
        Tw.Step();
    }

    /// <summary>Closes the message box that holds the touches, with a tap once it takes one.</summary>
    public void DismissMessage()
    {
        Tw.Until("the message box shows", () => run.Controller.ControlManager!.IsHijacked(), 5f);
        Tw.Until("the message box is dismissed by a tap", () =>
        {
            Tw.Tap(new Vector2(20f, 20f), pointer: PointerKind.Mouse);
            return !run.Controller.ControlManager!.IsHijacked();
        }, 5f);
    }

    public void WaitSettled(float seconds = 10f) => Tw.Until("the chain settles", () => Settled, seconds);
}
