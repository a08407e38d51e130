/*
 * Lets the crank go at angles on either side of its return and finishing limits, then checks where
 * it comes to rest and which material the lens renderer carries. The save test solves one rig,
 * writes the slot and loads it into a second rig.
 */
using Corvel.Engine;
using Corvel.Game.Tests.Foundation;
using Corvel.Testing;

namespace Corvel.Game.Tests.Devices.Seance;

public sealed class PuzzleItemCameraHandleTests : IDisposable
{
    private readonly SaveWorld sw = new();

    public PuzzleItemCameraHandleTests() => sw.ActivateNewSlot("Ada");

    public void Dispose() => sw.Dispose();

    private TestWorld Tw => sw.Tw;

    [Theory]
    [InlineData(620f, 720f, 720f, true)]
    [InlineData(300f, 290f, 310f, false)]
    [InlineData(60f, 0f, 0f, false)]
    public void A_handle_let_go_past_the_finishing_angle_turns_on_by_itself_short_of_the_return_angle_turns_back_and_between_stays(
        float turned, float least, float most, bool solved)
    {
        var rig = PlateCameraRig.Load(Tw);
        rig.Turn(rig.Crank, turned);
        // Time for the released crank to run on: 620 is past 600 and goes to 720, 60 is under 90
        // and falls to 0, 300 stays.
        Tw.StepSeconds(3f);
        Assert.InRange(rig.Crank.GetAbsoluteRotation(), least, most);
        Assert.Equal(solved, rig.Crank.IsSolved());
        Assert.Equal(solved ? "Finished" : null, rig.FinishedLens.SharedMaterial == rig.LensMaterial ? null : rig.FinishedLens.SharedMaterial!.Name);
        // The solved lens matches by name yet is a different object from the rig's own material.
        Assert.NotSame(rig.Finished, rig.FinishedLens.SharedMaterial);
        rig.Level.AssertQuiet();
    }

    [Fact]
    public void A_handle_saved_solved_shows_the_finished_lens_as_soon_as_it_is_loaded()
    {
        var rig = PlateCameraRig.Load(Tw);
        sw.Saves.RegisterSavers();
        rig.Turn(rig.Crank, 620f);
        Tw.StepSeconds(3f);
        Assert.True(rig.Crank.IsSolved());
        sw.SaveAndWait(0);

        rig = PlateCameraRig.Load(Tw);
        sw.Saves.RegisterSavers();
        Assert.Same(rig.LensMaterial, rig.FinishedLens.SharedMaterial);
        // No frame is stepped before the next check, so the load itself must swap the material.
        sw.Saves.LoadMainSave();
        Assert.Equal("Finished", rig.FinishedLens.SharedMaterial!.Name);
        Assert.Equal(720f, rig.Crank.GetAbsoluteRotation());
        rig.Level.AssertQuiet();
    }
}
