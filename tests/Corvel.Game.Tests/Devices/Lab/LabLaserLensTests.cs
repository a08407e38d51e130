/*
 * Turns a powered or unpowered lens dial with a finger and checks the brightness of the three
 * beams, the solved event and what a save brings back. Load builds the level through RotorFace,
 * hands the lens its beams, registers the savers and subscribes to the event, so the Lens property
 * is only usable after it. Tests then go through face.Turn and Lens.SetPowered, and AssertQuiet
 * confirms that no input block, touch or error is left over.
 */
using Corvel.Engine;
using Corvel.Game.Tests.Foundation;
using Corvel.Game.Tests.Puzzle.Rotors;
using Corvel.Testing;

namespace Corvel.Game.Tests.Devices.Lab;

/// <summary>
/// The bench's lens dial as the rotor of the two-face level, turned by a finger going round it, with three beams
/// behind it ("Beam0" to "Beam2", each a renderer whose second material reads "_AlphaMult").
/// </summary>
public sealed class LabLaserLensTests : IDisposable
{
    private readonly SaveWorld sw = new();
    private readonly List<string> events = new();
    private RotorFace<PuzzleItemLabLaserLens> face = null!;

    public LabLaserLensTests() => sw.ActivateNewSlot("Ada");

    public void Dispose() => sw.Dispose();

    private TestWorld Tw => sw.Tw;

    private PuzzleItemLabLaserLens Lens => face.Rotor;

    private void Load()
    {
        face = RotorFace<PuzzleItemLabLaserLens>.Load(Tw, lens =>
        {
            // The three beams share this one material yet must show different values, so the tests
            // read each renderer's own Materials.
            var beamMaterial = new Material(new Shader("Beam", "_AlphaMult"));
            lens.Beams = Enumerable.Range(0, 3).Select(k =>
            {
                var beam = Tw.Create<MeshRenderer>("Beam" + k);
                beam.SharedMaterials = [new Material(new Shader("Plain")), beamMaterial];
                return (Renderer?)beam;
            }).ToArray();
        }, sceneName: "Lab");
        sw.Saves.RegisterSavers();
        // The list outlives a reload within a test, so it is emptied here to keep the first
        // level's events out of the second's assertions.
        events.Clear();
        Lens.SolvedEventHandler += (_, _) => events.Add("solved");
    }

    private float[] Beams() => Lens.Beams.Select(b => MathF.Round(b!.Materials[1]!.GetFloat("_AlphaMult"), 4)).ToArray();

    /// <summary>The beams after a turn by a finger, which leaves the dial within a fiftieth of a degree of where it lifted.</summary>
    private void AssertBeamsAfterTurn(float[] expected) => Assert.All(expected.Zip(Beams()), pair => Assert.Equal(pair.First, pair.Second, 0.001f));

    private void AssertQuiet()
    {
        Assert.Equal(0, face.Level.Controller.InputBlockCount);
        face.Level.AssertNoTouchesLeft();
        Tw.AssertNoErrors();
    }

    [Fact]
    public void Powered_the_beams_brighten_as_the_dial_nears_its_focus_half_a_turn_away_each_later_beam_fading_faster()
    {
        Load();
        face.Turn(0f, 40f);
        Assert.Equal([0f, 0f, 0f], Beams());
        Lens.SetPowered(true);
        // The focus is fixed at the moment of powering, half a turn from where the dial then
        // stands: at about 40 degrees it becomes about 220.
        Assert.Equal(Lens.GetAbsoluteRotation() + 180f, Lens.SolutionPosition);
        // The second beam is the square of the first and the third its fourth power: 0.2 gives
        // 0.04 and 0.0016.
        Assert.Equal([0.2f, 0.04f, 0.0016f], Beams());
        face.Turn(40f, 130f);
        // The dial at 130 is 90 degrees short of the focus at 220; the first beam is at 0.5, so
        // the others are at 0.25 and 0.0625.
        AssertBeamsAfterTurn([0.5f, 0.25f, 0.0625f]);
        Assert.Empty(events);
        AssertQuiet();
    }

    [Theory]
    [InlineData(175.2f, true)]
    [InlineData(174.8f, false)]
    [InlineData(184.8f, true)]
    [InlineData(185.2f, false)]
    [InlineData(360f + 175.2f, true)]
    [InlineData(-180f - 4.8f, true)]
    public void Let_go_within_its_tolerance_of_the_focus_by_the_short_way_round_the_dial_is_solved(float to, bool solves)
    {
        Load();
        Lens.SetPowered(true);
        face.Turn(0f, to);
        Assert.Equal(solves ? ["solved"] : [], events);
        if (!solves) return;
        Tw.StepSeconds(1f);
        // A further quarter turn by the finger must leave the beams of a solved dial at full.
        face.Turn(to, to + 90f);
        Assert.Equal([1f, 1f, 1f], Beams());
        AssertQuiet();
    }

    [Fact]
    public void An_unpowered_dial_is_never_solved()
    {
        Load();
        // 180 is where a dial powered at 0 would be solved.
        face.Turn(0f, 180f);
        face.Turn(180f, 0f);
        Assert.Empty(events);
        AssertQuiet();
    }

    [Fact]
    public void A_powered_dial_comes_back_with_its_angle_and_focus_and_raises_nothing()
    {
        Load();
        face.Turn(0f, 30f);
        Lens.SetPowered(true);
        face.Turn(30f, 120f);
        var (angle, focus) = (Lens.GetAbsoluteRotation(), Lens.SolutionPosition);
        sw.SaveAndWait(0);

        Load();
        sw.Saves.LoadMainSave();
        Tw.Step();
        Assert.True(Lens.IsPowered);
        // The focus has to come from the save: powered at 30 it is 210, whereas working it out
        // again from the restored 120 would give 300 and dimmer beams.
        Assert.Equal((angle, focus), (Lens.GetAbsoluteRotation(), Lens.SolutionPosition));
        AssertBeamsAfterTurn([0.5f, 0.25f, 0.0625f]);
        Assert.Empty(events);
        AssertQuiet();
    }
}
