/*
 * Enters a fresh lab for each case, unlocks a face, moves the view to it and appends the named
 * object's screen point to a text file.
 */
using Corvel.Engine;
using Corvel.Game;
using Corvel.Testing;

namespace Corvel.Levels.Tests.Lab;

public sealed class ZzProbe
{
    [Theory]
    [InlineData("CabinetRightDoorFace", "LAB_Cab_Door_02")]
    [InlineData("CabinetRightDoorTopFace", "LAB_Cab_Jar_Rot")]
    [InlineData("CabinetLeftDoorFace", "LAB_Cab_Door_01")]
    [InlineData("CabinetRightDoorBottomFace", "LAB_Battery_02_Hidden")]
    public void Probe(string face, string name)
    {
        using var run = new LabRun();
        run.Enter();
        new Corvel.Game.Services.ScriptNodes.UnlockFaceAction().In([run.Object(face)]);
        run.Reach(face);
        // The file is created when absent but its folder is not, so that must exist.
        File.AppendAllLines("/tmp/dump/probe.txt", [$"{face} {name} {run.Tw.ScreenPointOf(run.Object(name))}"]);
    }
}
