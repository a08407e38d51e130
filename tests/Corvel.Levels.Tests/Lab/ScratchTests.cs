/*
 * Plays lab puzzle pieces with the mouse and prints what became of them as PROBE lines on the
 * console, for reading by eye. Swipes enters the lab, brings one rotating piece into view and
 * drags it sideways. Probe pulls the cabinet drawer by its handle, then turns the spinner socket
 * and prints the drawer again after ten seconds. Both act on the one LabRun held in a field, which
 * Dispose closes.
 */
using Corvel.Engine;
using Corvel.Game;
using Corvel.Testing;

namespace Corvel.Levels.Tests.Lab;

public sealed class ScratchTests : IDisposable
{
    private readonly LabRun run = new();
    public void Dispose() => run.Dispose();
    private TestWorld Tw => run.Tw;

    [Theory]
    [InlineData("LAB_Cab_Door_01", "CabinetLeftDoorFace", -300f)]
    [InlineData("LAB_Cab_Door_01", "CabinetLeftDoorFace", -200f)]
    [InlineData("LAB_Cab_Door_02", "CabinetRightDoorFace", -300f)]
    [InlineData("LAB_Cab_Door_02", "CabinetRightDoorFace", -200f)]
    [InlineData("LAB_Cab_Jar_Rot", "CabinetRightDoorTopFace", 200f)]
    [InlineData("LAB_Cab_Jar_Rot", "CabinetRightDoorTopFace", -200f)]
    public void Swipes(string name, string face, float dx)
    {
        run.Enter();
        run.Give(name);
        run.Reach(face);
        var rotor = run.Find<PuzzleItemRotateBetweenPoints>(name);
        var at = Tw.ScreenPointOf(rotor.SceneObject);
        Tw.PointerDown(at, PointerKind.Mouse);
        Tw.Step(2);
        // Fifteen equal moves with a step after each, so a dx of -300 travels 20 units of screen a
        // step instead of jumping to its end.
        for (var i = 1; i <= 15; i++) { Tw.PointerMove(at + new Vector2(dx * i / 15f, 0f), PointerKind.Mouse); Tw.Step(); }
        Tw.Step(3);
        Tw.PointerUp(at + new Vector2(dx, 0f), PointerKind.Mouse);
        Tw.StepSeconds(1f);
        System.Console.WriteLine($"PROBE {name} {dx}: {rotor.GetAbsoluteRotation()} solved {rotor.IsSolved()} mode {rotor.Mode}");
    }

    [Fact]
    public void Probe()
    {
        run.Enter();
        var handle = run.Find<PuzzleItemHingedDrawerHandle>("LAB_Cab_DrawerHandle");
        run.Reach("CabinetDrawerFace");
        var camera = Tw.World.Cameras.Main!;
        var start = Tw.ScreenPointOf(handle.SceneObject);
        System.Console.WriteLine($"PROBE start {start} screen {Tw.World.Screen.Width}x{Tw.World.Screen.Height}");
        Assert.True(handle.GetComponent<Collider>()!.Raycast(camera.ScreenPointToRay(start), out var hit));
        Tw.PointerDown(start, PointerKind.Mouse);
        Tw.Step(2);
        Vector2 Px(Vector3 w) { var p = camera.WorldToScreenPoint(w); return new Vector2(p.x, p.y); }
        var last = start;
        // The drag is laid out in the world, 0.075 along negative z for each of twelve moves, and
        // projected afresh every time; last keeps the final point so that the release happens
        // where the pointer already is.
        for (var i = 1; i <= 12; i++) { last = Px(hit.Point + new Vector3(0, 0, -0.9f * i / 12f)); Tw.PointerMove(last, PointerKind.Mouse); Tw.Step(); }
        Tw.Step(5);
        Tw.PointerUp(last, PointerKind.Mouse);
        Tw.Step();
        System.Console.WriteLine($"PROBE drawer {handle.TotalLinearMovement} rot {handle.TotalRotation} solved {handle.IsSolved()} block {run.Controller.InputBlockCount}");
        System.Console.WriteLine("PROBE " + string.Join(" | ", run.Journal.Entries));
        var socket = run.Find<PuzzleItemRotateBetweenPoints>("LAB_Cab_DrawerSpinner_Socket");
        // Both states are set by hand, so the socket can be turned without a spinner having been
        // dropped on its receiver.
        socket.SetState(PuzzleItemBase.PuzzleStates.Active);
        run.Find<PuzzleItemBase>("DrawerSpinnerReceiver").SetState(PuzzleItemBase.PuzzleStates.Hidden);
        Tw.Step();
        run.Turn("LAB_Cab_DrawerSpinner_Socket", 100f);
        System.Console.WriteLine($"PROBE socket {socket.GetAbsoluteRotation()} upper {socket.AtUpperLimit}");
        Tw.StepSeconds(10f);
        System.Console.WriteLine($"PROBE drawer {handle.TotalLinearMovement} pos {run.Root.Cabinet.CurrentDrawerPosition} block {run.Controller.InputBlockCount} face {run.Controller.CurrentFace?.Name}");
        // Leaves out the first twenty journal entries, and prints nothing after the label if there
        // are no more than that.
        System.Console.WriteLine("PROBE " + string.Join(" | ", run.Journal.Entries.Skip(20)));
    }
}
