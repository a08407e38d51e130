/*
 * Checks a gauge needle that moves towards a set value, trembles about it and drives a material's
 * glow. Needle builds a dial with two materials and a needle below it, and Deflection measures the
 * needle's turn from its initial rotation. SetValue only sets the target; the reading changes as
 * the world steps, and the component switches itself off once it is back at 0. Loading a save, by
 * contrast, sets the reading at once.
 */
using Corvel.Engine;
using Corvel.Game.Tests.Foundation;
using Corvel.Testing;

namespace Corvel.Game.Tests.Puzzle.Rotors;

public sealed class GuageNeedleTests : WorldTest
{
    private static GuageNeedle Needle(TestWorld tw, out Material glow)
    {
        var dial = tw.Create("Dial");
        var renderer = dial.AddComponent<MeshRenderer>();
        renderer.SharedMaterials = [new Material(new Shader("Plain")), new Material(new Shader("Glow", "_Emmisive"))];
        var needle = tw.Create("Needle", dial).AddComponent<GuageNeedle>();
        (needle.DialRenderer, needle.DialRendererMaterial) = (renderer, 1);
        tw.Step();
        // The glow is read from Materials, not from the shared list assigned above, and only after
        // the first step.
        glow = renderer.Materials[1]!;
        return needle;
    }

    /// <summary>
    /// Multiplying by the inverse of the initial rotation leaves only the needle's own swing, in
    /// degrees about the forward axis.
    /// </summary>
    private static float Deflection(GuageNeedle needle) =>
        KLMath.GetRotationAroundAxis(needle.Transform.LocalRotation * Quaternion.Inverse(needle.InitialRotation), Vector3.Forward);

    [Fact]
    public void A_value_swings_the_needle_there_within_its_top_speed_then_it_trembles_about_it_with_the_glow()
    {
        var needle = Needle(Tw, out var glow);
        Assert.False(needle.Enabled);
        Assert.Equal(0f, glow.GetFloat("_Emmisive"));

        needle.SetValue(1f);
        Tw.Step(5);
        // The reading climbs by 0.1 a step: five steps give 0.5, and the six that follow are
        // enough to reach 1.
        Assert.Equal(0.5f, needle.CurrentReading, 2);
        Tw.Step(6);
        for (var i = 0; i < 60; i++)
        {
            Tw.Step();
            Assert.InRange(needle.CurrentReading, 0.9f, 1.1f);
            // The needle turns 35 degrees for each unit of reading.
            Assert.Equal(35f * needle.CurrentReading, Deflection(needle), 2);
            Assert.InRange(glow.GetFloat("_Emmisive"), 0.9f, 1.1f);
        }
    }

    /// <summary>
    /// Falling from 1 takes about ten frames at 0.1 each; the range allows for the tremble the
    /// needle starts from. A value of -2 becomes a target of 0, so a resting needle is off after
    /// one frame.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 9, 13)]
    [InlineData(0f, -2f, 1, 1)]
    public void A_needle_told_0_falls_back_at_its_top_speed_and_switches_off_and_one_at_rest_told_a_negative_value_switches_off_at_once(
        float first, float then, int earliest, int latest)
    {
        var needle = Needle(Tw, out _);
        needle.SetValue(first);
        Tw.StepSeconds(1f);
        needle.SetValue(then);
        var frames = 0;
        // The limit of 60 frames ends the loop if the needle stays on, and the range check below
        // then fails.
        while (needle.Enabled && frames < 60)
        {
            Tw.Step();
            frames++;
            Assert.True(needle.CurrentReading >= 0f, "the needle never shows a negative value");
        }
        Assert.InRange(frames, earliest, latest);
        Assert.Equal((0f, 0f), (needle.CurrentTarget, needle.CurrentReading));
        Assert.Equal(0f, Deflection(needle), 3);
    }

    [Fact]
    public void A_needle_comes_back_from_the_slot_file_at_its_value_at_once()
    {
        using var sw = new SaveWorld();
        sw.ActivateNewSlot("Ada");
        GuageNeedle needle = null!;
        sw.LoadLevel("Lab", b => needle = b.Add<GuageNeedle>(b.Object("Needle")));
        needle.SetValue(0.5f);
        sw.Tw.StepSeconds(1f);
        sw.SaveAndWait(0);

        sw.LoadLevel("Lab", b => needle = b.Add<GuageNeedle>(b.Object("Needle")));
        sw.Saves.LoadMainSave();
        Assert.True(needle.Enabled);
        // No step has run since the load, so the needle cannot have swung here.
        Assert.Equal((0.5f, 0.5f), (needle.CurrentTarget, needle.CurrentReading));
        sw.Tw.Step();
        // The tremble scales with the value: a tenth of 0.5 either way.
        Assert.InRange(needle.CurrentReading, 0.45f, 0.55f);
        sw.Tw.AssertNoErrors();
    }
}
