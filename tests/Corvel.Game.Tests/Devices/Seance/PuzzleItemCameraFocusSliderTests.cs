/*
 * Turns the focus lever with a circling mouse and checks that its place between 0 and 90 degrees
 * drives the camera, the depth of field and the lens material together, until it solves at its
 * upper stop.
 */
using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Game.Tests.Devices.Seance;

public sealed class PuzzleItemCameraFocusSliderTests : WorldTest
{
    [Theory]
    [InlineData(0f)]
    [InlineData(45f)]
    [InlineData(100f)]
    public void The_levers_place_between_its_limits_sets_the_focus_the_field_of_view_the_zoom_and_the_blur(float turn)
    {
        var rig = PlateCameraRig.Load(Tw);
        rig.Turn(rig.Lever, turn);
        Tw.StepSeconds(0.5f);
        // Expectations follow the angle the lever really reached, not the one asked for, so a drag
        // landing only near 45 still gets exact checks: t = 0.5 gives focus distance 2 + 4 * 0.5 =
        // 4.
        var t = rig.Lever.GetAbsoluteRotation() / 90f;
        if (turn == 0f) Assert.Equal(0f, t);
        if (turn > 90f) Assert.Equal(1f, t);
        if (turn == 45f) Assert.InRange(t, 0.4f, 0.6f);

        Assert.Equal(2f + 4f * t, rig.Dof.TargetFocusDist, 3);
        Assert.Equal(1f + 2f * t, rig.Dof.TargetFocusRange, 3);
        Assert.Equal(30f + 20f * t, rig.View.FieldOfView, 3);
        Assert.Equal(0.8f - 0.4f * t, rig.LensMaterial.GetFloat("_Zoom"), 3);
        Assert.Equal(1f - t, rig.LensMaterial.GetFloat("_BlurStrength"), 3);
        Assert.Equal(turn > 90f, rig.Lever.IsSolved());
        rig.Level.AssertQuiet();
    }

    [Fact]
    public void A_solved_lever_stays_at_its_stop_under_the_hand_and_a_still_lever_writes_nothing()
    {
        var rig = PlateCameraRig.Load(Tw);
        rig.Turn(rig.Lever, 100f);
        Tw.StepSeconds(0.5f);
        Assert.True(rig.Lever.IsSolved());
        // Read after the half second, so writes from the solving turn belong to the baseline.
        var writes = rig.LensMaterial.WriteCount;

        rig.Turn(rig.Lever, -60f);
        Tw.StepSeconds(0.5f);
        Assert.Equal(90f, rig.Lever.GetAbsoluteRotation());
        Assert.Equal(writes, rig.LensMaterial.WriteCount);
        rig.Level.AssertQuiet();
    }
}
