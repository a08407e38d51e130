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

    /// <summary>
    /// Turns a dial by <paramref name="degrees"/> (counter-clockwise on screen positive): the mouse circles the
    /// centre of <paramref name="pivot"/> (the dial's own when not given) at <paramref name="radius"/> pixels, starting
    /// over the dial's object, holds still, lets go, and the dial is left to settle.
    /// </summary>
    public void Turn(string path, float degrees, float radius = 25f, string? pivot = null)
    {
        Tw.Until("input is free to turn " + path, () => Settled, 10f);
        var at = Tw.ScreenPointOf(run.Object(path));
        var centre = pivot is null ? at : Tw.ScreenPointOf(run.Object(pivot));
        var from = 0f;
        if (pivot is not null)
        {
            var offset = at - centre;
            (radius, from) = (offset.Magnitude, MathF.Atan2(offset.y, offset.x) * FloatMath.Rad2Deg);
        }
        Tw.Arc(centre, radius, from, degrees, Math.Max(8, (int)MathF.Ceiling(MathF.Abs(degrees) / 4f)), PointerKind.Mouse, stillFrames: 8);
        Tw.StepSeconds(1.5f);
    }

    /// <summary>Clicks the item's icon in the HUD's strip: the item opens in its viewer, or closes when it is the one open.</summary>
    public void Examine(string itemName)
    {
        Tw.Until("input is free to examine " + itemName, () => Settled, 10f);
        var slot = run.Find<InventoryPanel>(Strip).Items.FindIndex(i => i.name == itemName);
        Assert.True(slot >= 0, itemName + " is not in the strip");
        Tw.TapObject(run.Object($"{Strip}/Slot{slot}"), HudManager.Instance!.HudCam!, pointer: PointerKind.Mouse);
        Tw.Step();
    }

    /// <summary>Taps an object of an examined item's set where its viewer's camera draws it.</summary>
    public void TapInViewer(string path)
    {
        Tw.Until("input is free to tap " + path, () => Settled, 10f);
        var camera = run.Controller.CurrentCamControl!.GetComponent<Camera>();
        Tw.TapObject(run.Object(path), camera, pointer: PointerKind.Mouse);
        Tw.Step();
    }

    /// <summary>Drags the object with the mouse to where the main camera draws <paramref name="world"/>, holds still and lets go.</summary>
    public void DragTo(string path, Vector3 world)
    {
        Tw.Until("input is free to drag " + path, () => Settled, 10f);
        var from = Tw.ScreenPointOf(run.Object(path));
        var p = Tw.World.Cameras.Main!.WorldToScreenPoint(world);
        var to = new Vector2(p.x, p.y);
        Tw.InputFeed.MousePosition = from;
        Tw.InputFeed.MouseButtonDown(0);
        Tw.Step(2);
        for (var i = 1; i <= 20; i++)
        {
            Tw.InputFeed.MousePosition = Vector2.Lerp(from, to, i / 20f);
            Tw.Step();
        }
        Tw.Step(10);
        Tw.InputFeed.MouseButtonUp(0);
        Tw.Step(3);
    }

    /// <summary>Drags the object to the point of its parent's space that <paramref name="local"/> names.</summary>
    public void DragTo(string path, string frame, Vector3 local) => DragTo(path, run.Object(frame).Transform.TransformPoint(local));

    /// <summary>Clicks a HUD button, such as the eyepiece's, where the HUD's camera draws it.</summary>
    public void ClickHud(string path)
    {
        Tw.TapObject(run.Object(path), HudManager.Instance!.HudCam!, pointer: PointerKind.Mouse);
        Tw.Step();
    }

    /// <summary>
    /// Steers the portal ship with its wheel onto its symbol: a first touch arms the wheel's spring (until then it
    /// drifts to a limit and the ship spins), then the wheel is held turned 45 degrees the way that brings the ship's
    /// heading, taken either way round, to the symbol, let go there, and a finger rests on it until the ship is solved.
    /// </summary>
    public void SteerThePortalShip(string wheelPath, PortalShip ship)
    {
        Tw.Until("input is free to steer", () => Settled, 10f);
        var centre = Tw.ScreenPointOf(run.Object(wheelPath));
        Vector2 At(float degrees) => centre + new Vector2(MathF.Cos(degrees * FloatMath.Deg2Rad), MathF.Sin(degrees * FloatMath.Deg2Rad)) * 80f;
        // The symbol lines up with the ship's side, so a heading counts modulo half a turn.
        float Off() => ship.AngularRotation - 180f * MathF.Round(ship.AngularRotation / 180f);
        void Press()
        {
            Tw.InputFeed.MousePosition = At(90f);
            Tw.InputFeed.MouseButtonDown(0);
            Tw.Step(3);
        }
        void Lift()
        {
            Tw.InputFeed.MouseButtonUp(0);
            Tw.Step();
        }
        Press();
        Lift();
        Tw.Until("the armed wheel is back and the ship has stopped", () => MathF.Abs(ship.AngularVelocity) < 0.5f && MathF.Abs(ship.ShipWheel!.GetShipWheelOffset()) < 0.02f, 5f);
        var way = Off() > 0f ? -1f : 1f;
        Press();
        for (var i = 1; i <= 10; i++)
        {
            Tw.InputFeed.MousePosition = At(90f + way * 4.5f * i);
            Tw.Step();
        }
        Tw.Until("the ship comes round", () => way * Off() > -4f, 8f);
        Lift();
        Tw.Until("the ship settles", () => MathF.Abs(ship.AngularVelocity) < 0.5f, 2f);
        Press();
        Tw.Until("the ship is solved", () => ship.IsSolved() || ship.FadeTriggered, 3f);
        Lift();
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

    /// <summary>
    /// Quits to the slot file the last save wrote and continues the game from it, until the level stands and its
    /// chains are settled: no checkpoint, save or played animation on the way in, and a quiet point after it.
    /// </summary>
    public void ContinueFromTheSlotFile()
    {
        run.Saves.Saver.WaitForSaveComplete();
        var mark = run.Journal.Mark();
        Tw.Step("continue from the slot file", () =>
        {
            run.Flow.ContinueGame();
            run.WaitForLevel();
            WaitSettled();
            Tw.Step(5);
        });
        Assert.DoesNotContain(run.Journal.Since(mark), e => e.StartsWith("checkpoint", StringComparison.Ordinal)
            || e.Contains(" plays ", StringComparison.Ordinal) || e == "save requested slot 0");
        run.AssertQuiet();
    }

    public void WaitSettled(float seconds = 10f) => Tw.Until("the chain settles", () => Settled, seconds);
}
