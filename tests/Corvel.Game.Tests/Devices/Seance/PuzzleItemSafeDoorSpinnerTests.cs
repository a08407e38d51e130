using Corvel.Engine;
using Corvel.Game.Tests.Foundation;
using Corvel.Testing;

namespace Corvel.Game.Tests.Devices.Seance;

public sealed class PuzzleItemSafeDoorSpinnerTests : IDisposable
{
    private readonly SaveWorld sw = new();

    public PuzzleItemSafeDoorSpinnerTests() => sw.ActivateNewSlot("Ada");

    public void Dispose() => sw.Dispose();

    private TestWorld Tw => sw.Tw;

    [Theory]
    // Under one letter of knob: no wheel moves.
    [InlineData(new[] { 40f }, new[] { 0, 0, 0 }, 0, 0)]
    // The first letter boundary only sets the way; from then on the first wheel follows the knob.
    [InlineData(new[] { 100f }, new[] { 1, 0, 0 }, 0, 2)]
    // Each reversal moves on to the next wheel.
    [InlineData(new[] { 145f, -175f }, new[] { 2, 5, 0 }, 1, 7)]
    [InlineData(new[] { 145f, -175f, 85f }, new[] { 2, 5, 1 }, 2, 9)]
    // A reversal after the last wheel starts again at the first, which follows the knob back.
    [InlineData(new[] { 145f, -175f, 85f, -70f }, new[] { 1, 5, 1 }, 0, 10)]
    // Swaying by less than half a letter over a boundary, there and where the knob's turn wraps past 0.
    [InlineData(new[] { 80f, -15f, 15f, -15f }, new[] { 1, 0, 0 }, 0, 1)]
    [InlineData(new[] { -20f, 30f, -30f }, new[] { 0, 0, 0 }, 0, 0)]
    public void The_knob_turns_the_current_wheel_one_way_and_moves_on_to_the_next_wheel_at_each_reversal(
        float[] legs, int[] letters, int wheel, int clicks)
    {
        var rig = SafeDoorRig.Load(Tw);
        int[] held = [];
        var index = -1;
        rig.Turn(rig.Knob, legs, () => (held, index) = (rig.Letters(), rig.Knob.LetterIndex));

        Assert.Equal(letters, held);
        Assert.Equal(wheel, index);
        Assert.Equal(clicks, rig.Plays(rig.Click));
        rig.Level.AssertQuiet();
    }

    [Theory]
    [InlineData(new[] { 2, 5, 1 }, new[] { 145f, -175f, 85f })]
    // Let go while the first wheel is still the one being set, the later two on their start letters.
    [InlineData(new[] { 2, 0, 0 }, new[] { 145f })]
    public void Let_go_with_every_wheel_on_its_letter_the_spinner_is_solved(int[] code, float[] legs)
    {
        var rig = SafeDoorRig.Load(Tw, code);
        var solved = 0;
        rig.Knob.SolvedEventHandler += (_, _) => solved++;
        rig.Turn(rig.Knob, legs);
        Tw.StepSeconds(1f);

        Assert.Equal(1, solved);
        Assert.Equal(code, rig.Letters());
        Assert.Equal(0, rig.Plays(rig.Return));
        rig.Level.AssertQuiet();
    }

    [Fact]
    public void Let_go_with_a_wheel_wrong_every_wheel_spins_back_with_one_return_sound_and_stops_where_it_is_while_the_knob_is_held()
    {
        var rig = SafeDoorRig.Load(Tw);
        Tw.Step("a wrong last letter", () => rig.Turn(rig.Knob, 145f, -175f, 130f));
        Tw.StepSeconds(0.3f);
        Assert.False(rig.Knob.IsSolved());
        Assert.All(rig.Wheels, w => Assert.True(w.MoveToStartSegment && w.Angle > 360f, $"{w.Name} spins back from {w.Angle}"));
        Assert.Equal(1, rig.Plays(rig.Return));

        Tw.Step("hold the knob: the wheels stop where they are", () =>
        {
            var angles = Array.Empty<float>();
            rig.Turn(rig.Knob, [0f], () =>
            {
                angles = rig.Wheels.Select(w => w.Angle).ToArray();
                Tw.StepSeconds(0.5f);
                Assert.All(rig.Wheels, w => Assert.False(w.MoveToStartSegment));
                Assert.All(rig.Wheels.Zip(angles), p => Assert.InRange(FloatMath.DeltaAngle(p.Second, p.First.Angle), -22.5f, 22.5f));
            });
        });
        Tw.StepSeconds(3f);
        Assert.Equal(2, rig.Plays(rig.Return));
        Assert.All(rig.Wheels, w => Assert.Equal(0f, FloatMath.DeltaAngle(0f, w.Angle), 0));
        Assert.False(rig.Knob.IsSolved());
        rig.Level.AssertQuiet();
    }

    [Fact]
    public void A_knob_saved_part_turned_counts_its_letters_from_where_the_slot_file_puts_it_back()
    {
        var rig = SafeDoorRig.Load(Tw);
        sw.Saves.RegisterSavers();
        rig.Turn(rig.Knob, 100f);
        sw.SaveAndWait(0);

        rig = SafeDoorRig.Load(Tw);
        sw.Saves.RegisterSavers();
        Tw.Step("load into a fresh level", () => sw.Saves.LoadMainSave());
        Assert.InRange(rig.Knob.GetAbsoluteRotation(), 85f, 105f);
        Assert.False(rig.Knob.IsSolved());

        int[] held = [];
        var index = -1;
        rig.Turn(rig.Knob, [-110f], () => (held, index) = (rig.Letters(), rig.Knob.LetterIndex));
        Assert.Equal((0, 6), (index, held[0]));
        rig.Level.AssertQuiet();
    }
}
