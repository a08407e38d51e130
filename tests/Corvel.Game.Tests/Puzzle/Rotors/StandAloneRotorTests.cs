/*
 * Covers two rotors that each work on their own: an older one with limits, a solved angle and
 * gravity, and a drum that rolls about its horizontal axis through detents 72 degrees apart. Both
 * are loaded through RotorFace and moved by dragging, the older one round its centre and the drum
 * straight up its face. The tests compare the resting angle and solved state, and also the logged
 * errors, warnings and lines, which are part of the expected behaviour.
 */
using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Game.Tests.Puzzle.Rotors;

public sealed class StandAloneRotorTests : WorldTest
{
    [Theory]
    [InlineData(60f, 30f)]
    [InlineData(-90f, 300f)]
    public void The_older_rotor_kept_out_of_its_forbidden_arc_stops_on_the_limit_it_was_heading_for(float dragTo, float restsAt)
    {
        // The forbidden arc runs from 30 up to 300, leaving 300 through 0 to 30 free. A drag to 60
        // stops at 30; one to -90, which is 270, stops at 300.
        var face = RotorFace<PuzzleItemRotate>.Load(Tw, r => (r.ApplyLimits, r.UpperLimit, r.LowerLimit) = (true, 30f, 300f));
        face.Turn(0f, dragTo);
        Tw.StepSeconds(1f);
        Assert.Equal(restsAt, face.Rotor.TotalRotation, 1);
        Assert.Equal(["This class is depracated"], Tw.Errors);
    }

    [Theory]
    [InlineData(85f, true, 90f)]
    [InlineData(110f, false, 110f)]
    public void The_older_rotor_released_near_its_solved_angle_is_solved_and_drawn_onto_it(float releasedAt, bool solved, float restsAt)
    {
        // Let go at 85, 5 degrees short, the rotor is pulled onto 90. At 110, 20 degrees past, it
        // stays where it was left.
        var face = RotorFace<PuzzleItemRotate>.Load(Tw, r => r.SolvedRotation = 90f);
        face.Turn(0f, releasedAt);
        Tw.StepSeconds(3f);
        Assert.Equal(solved, face.Rotor.IsSolved());
        Assert.Equal(restsAt, face.Rotor.TotalRotation, 0);
    }

    [Fact]
    public void The_older_rotor_reports_limits_the_wrong_way_round_and_turns_gravity_off_without_a_pivot()
    {
        // Limits are valid here when the upper one is the smaller number, as with 30 and 300
        // above, so 200 over 100 is rejected.
        RotorFace<PuzzleItemRotate>.Load(Tw, r => (r.ApplyLimits, r.UpperLimit, r.LowerLimit, r.ApplyGravity) = (true, 200f, 100f, true));
        Assert.Equal(["Invalid limits in rotate joint", "This class is depracated"], Tw.Errors);
        Assert.Contains("Gravity enabled but no rotate around point specified. Disabling", Tw.Warnings);
    }

    private RotorFace<PuzzleItemRotateDrum> Drum(Action<PuzzleItemRotateDrum> configure, AudioClip? click = null) =>
        RotorFace<PuzzleItemRotateDrum>.Load(Tw, d =>
        {
            (d.RotateAxis, d.SegmentsEnabled) = (Vector3.Right, true);
            // Runs after the axis and detents are set, so a test can override them.
            configure(d);
        }, build: obj =>
        {
            // RotorFace calls build before it adds the drum, so the audio source is already on the
            // object when the drum arrives.
            if (click is not null) obj.AddComponent<AudioSource>().Clip = click;
        });

    /// <summary>Drags upwards across the drum's face, which rolls it forwards about its horizontal axis.</summary>
    private static void Roll(RotorFace<PuzzleItemRotateDrum> face, float pixels)
    {
        face.PressPixel(face.Centre);
        for (var i = 1; i <= 10; i++) face.MoveToPixel(face.Centre + new Vector2(0f, pixels * i / 10f));
        face.Release();
    }

    [Theory]
    [InlineData(new[] { 2 }, 2, true)]
    [InlineData(new[] { 2 }, 3, false)]
    [InlineData(new int[0], 2, false)]
    public void A_drum_settles_on_its_start_detent_and_is_solved_there_only_when_that_is_a_solved_one(int[] solvedSegments, int start, bool solved)
    {
        // No finger is involved: the frames run while loading must be enough to settle the drum,
        // for example on 2 * 72 = 144, and put it to sleep.
        var face = Drum(d => (d.SolvedSegments, d.StartSegment) = ([.. solvedSegments], start));
        Assert.False(face.Rotor.Enabled);
        Assert.Equal(72f * start, face.Rotor.CurrentRotation, 3);
        Assert.Equal(solved, face.Rotor.IsSolved());
        Assert.Contains("Drum set to " + start, Tw.LogLines);
    }

    [Fact]
    public void A_rolled_drum_clicks_through_its_detents_and_settles_on_one_deciding_its_solved_state_once()
    {
        var click = new AudioClip("Click", 0.05f);
        // With all five detents solved, the drum ends solved wherever the roll leaves it, so the
        // test need not know which detent that is.
        var face = Drum(d => d.SolvedSegments = [0, 1, 2, 3, 4], click);
        var changes = 0;
        face.Rotor.SolvedEventHandler += (_, _) => changes++;
        face.Rotor.UnSolvedEventHandler += (_, _) => changes++;
        // The listeners are already attached, so the single change expected below covers this
        // reset and the roll together.
        face.Rotor.ResetPuzzle();

        Roll(face, 60f);
        Assert.True(face.RunUntilAsleep());
        var drum = face.Rotor;
        Assert.NotEqual(0, drum.CurrentSegment);
        Assert.Equal(72f * drum.CurrentSegment, drum.CurrentRotation, 0);
        Assert.Equal(1, changes);
        // Only a lower bound: at least one click for each detent between 0 and the resting one.
        Assert.True(Tw.World.Audio.Log.Count(e => e.Kind == AudioLogKind.Play && e.Clip == click) >= drum.CurrentSegment);
        Assert.Equal("Drum set to " + drum.CurrentSegment, Tw.LogLines[^1]);
    }

    [Fact]
    public void A_drum_without_detents_is_reported_and_turns_freely()
    {
        // Segment 0 is listed as solved to show that a drum without detents is not taken as solved
        // there.
        var face = Drum(d => (d.NumSegments, d.SolvedSegments) = (0, [0]));
        Roll(face, 40f);
        Assert.True(face.RunUntilAsleep());
        Assert.NotEqual(0f, face.Rotor.CurrentRotation);
        Assert.False(face.Rotor.IsSolved());
        Assert.Equal(["Drum Rotor has no detents (NumSegments 0); it turns freely and is never solved"], Tw.Warnings);
        Tw.AssertNoErrors();
    }
}
