using Corvel.Engine;
using Corvel.Game;
using Corvel.Testing;

namespace Corvel.Levels.Tests.Lab;

public sealed class ZzProbe
{
    [Theory]
    [InlineData("LAB_Bench_LaserMirror_frame", "BenchMirrorFace", 2f)]
    public void Probe(string name, string face, float px)
    {
        using var run = new LabRun();
        run.Enter();
        var mirror = run.Find<PuzzleItemLaserMirror>(name);
        mirror.SetPowered();
        run.Reach(face);
        var tw = run.Tw;
        tw.Until("open", () => mirror.AimCamera!.Enabled && !run.Controller.IsInputBlocked(), 3f);
        var start = tw.ScreenPointOf(mirror.SceneObject) + new Vector2(-40f, 0f);
        var at = start;
        tw.PointerDown(at, PointerKind.Mouse);
        tw.Step(2);
        var frames = 0;
        tw.Step(-1 + 2 - 1);
        for (; frames < 10; frames++) { at.x += px * 4.7f; tw.PointerMove(at, PointerKind.Mouse); tw.Step(); }
        tw.PointerUp(at, PointerKind.Mouse);
        var on1 = mirror.IsOnTarget;
        tw.StepSeconds(1f);
        run.Back();
        tw.StepSeconds(2f);
        File.AppendAllLines("/tmp/dump/probe.txt", [$"{name} {px}: start {start} end {at} on at release {on1}, later {mirror.IsOnTarget}, solved {mirror.IsSolved()}"]);
    }
}
