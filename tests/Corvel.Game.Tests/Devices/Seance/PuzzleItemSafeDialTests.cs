using Corvel.Engine;
using Corvel.Game.Tests.Foundation;
using Corvel.Game.Tests.Puzzle;
using Corvel.Testing;

namespace Corvel.Game.Tests.Devices.Seance;

/// <summary>
/// The safe dial "SafeDial" on a mechanism face, square on to the camera and turned by a finger circling its centre
/// (counter-clockwise on screen is its positive turn). Its combination is 90, 270, 180 degrees, each number with a
/// bolt "Bolt0".."Bolt2" that slides out along x from 0 to 1 in half a second; it clicks every 15 degrees.
/// </summary>
public sealed class PuzzleItemSafeDialTests : IDisposable
{
    private static readonly float[] Combination = [90f, 270f, 180f];
    private readonly SaveWorld sw = new();
    private readonly AudioClip click = new("Click", 0.05f);
    private readonly AudioClip success = new("Success", 0.3f);
    private readonly AudioClip failure = new("Failure", 0.3f);
    private MechanismLevel level = null!;
    private PuzzleItemSafeDial dial = null!;
    private readonly List<SceneObject> bolts = new();
    private int solvedEvents;

    public PuzzleItemSafeDialTests() => sw.ActivateNewSlot("Ada");

    public void Dispose() => sw.Dispose();

    private TestWorld Tw => sw.Tw;

    private void Load()
    {
        bolts.Clear();
        level = MechanismLevel.Load(Tw, (b, face) => dial = MechanismLevel.Item<PuzzleItemSafeDial>(b, face, "SafeDial", new Vector3(0f, 0f, -0.5f), d =>
        {
            d.InteractMode = PuzzleItemRotateBase.eInteractMode.SideOn;
            (d.SuccessClip, d.FailureClip) = (success, failure);
            d.RotateClicks.Add(click);
            for (var i = 0; i < Combination.Length; i++)
            {
                var slide = new AnimationClip("BoltOpen");
                slide.SetCurve("", "Transform", "localPosition.x", AnimationCurve.Linear(0f, 0f, 0.5f, 1f));
                var bolt = b.Object("Bolt" + i, new Vector3(0f, 1.5f + 0.3f * i, 0f), face.SceneObject);
                bolts.Add(bolt);
                d.Numbers.Add(new PuzzleItemSafeDial.NumberPosition { Angle = Combination[i], BoltObject = b.Add<Animation>(bolt, a => a.Clip = slide) });
            }
        }, new Vector3(2f, 2f, 0.2f)), sceneName: "Seance");
        dial.SolvedEventHandler += (_, _) => solvedEvents++;
        sw.Saves.RegisterSavers();
    }

    /// <summary>One finger on the dial, circled through <paramref name="degrees"/> at five degrees a frame, held still until the dial has caught up, let go.</summary>
    private void Turn(float degrees) =>
        Tw.Arc(level.Pixel(dial), 100f, 0f, degrees, frames: Math.Max(2, (int)MathF.Ceiling(MathF.Abs(degrees) / 5f)), stillFrames: 10);

    private int Plays(AudioClip clip) => Tw.World.Audio.Log.Count(e => e.Kind == AudioLogKind.Play && e.Clip == clip);

    private bool[] BoltsOpen() => bolts.Select(b => b.Transform.LocalPosition.x > 0.99f).ToArray();

    [Theory]
    // The first number alone.
    [InlineData(new[] { 90f }, 1, 1, 0, false)]
    // The combination, reversing at each number as on a safe.
    [InlineData(new[] { 90f, -180f, -90f }, 3, 3, 0, true)]
    // From the first number on past the third while the second is still missing: the first bolt goes back.
    [InlineData(new[] { 90f, 90f }, 0, 1, 1, false)]
    // Back to the first number after the second, and swaying about the second: nothing more happens.
    [InlineData(new[] { 90f, -180f, 180f }, 2, 2, 0, false)]
    [InlineData(new[] { 90f, -180f, 8f, -16f }, 2, 2, 0, false)]
    public void Numbers_reached_in_order_throw_their_bolts_and_a_skipped_number_throws_them_all_back(
        float[] turns, int reached, int successes, int failures, bool solved)
    {
        Load();
        foreach (var turn in turns) Turn(turn);
        Tw.StepSeconds(1f);

        Assert.Equal(reached, dial.NumSolved);
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i < reached).ToArray(), BoltsOpen());
        Assert.Equal((successes, failures), (Plays(success), Plays(failure)));
        Assert.Equal((solved, solved ? 1 : 0), (dial.IsSolved(), solvedEvents));
        level.AssertQuiet();
    }

    [Theory]
    [InlineData(5f, 0)]
    [InlineData(40f, 2)]
    // From 0 the first step back wraps the dial to just under 360.
    [InlineData(-5f, 1)]
    public void The_dial_clicks_at_every_15_degrees_it_passes(float degrees, int clicks)
    {
        Load();
        Turn(degrees);
        Assert.Equal(clicks, Plays(click));
        level.AssertQuiet();
    }

    [Fact]
    public void Let_go_mid_turn_the_dial_stops_where_it_is()
    {
        Load();
        var centre = level.Pixel(dial);
        Tw.Arc(centre, 100f, 0f, 60f, frames: 6);
        Tw.Step();
        var stopped = dial.GetAbsoluteRotation();
        Assert.InRange(stopped, 10f, 80f);

        Tw.StepSeconds(1f);
        Assert.Equal(stopped, dial.GetAbsoluteRotation());
        level.AssertQuiet();
    }

    [Fact]
    public void A_reload_from_the_slot_file_keeps_the_numbers_reached_with_their_bolts_open_and_the_dial_back_at_its_start()
    {
        Load();
        Turn(90f);
        Turn(-180f);
        Assert.Equal(2, dial.NumSolved);
        sw.SaveAndWait(0);
        var successesBefore = Plays(success);

        Load();
        Tw.Step("load into a fresh level", () => sw.Saves.LoadMainSave());
        Tw.StepSeconds(1f);
        Assert.Equal(2, dial.NumSolved);
        Assert.Equal([true, true, false], BoltsOpen());
        Assert.Equal(0f, dial.GetAbsoluteRotation());
        Assert.Equal((successesBefore, 0, false), (Plays(success), solvedEvents, dial.IsSolved()));

        Tw.Step("the last number from the start", () => Turn(180f));
        Tw.StepSeconds(1f);
        Assert.True(dial.IsSolved());
        Assert.Equal(1, solvedEvents);
        Assert.All(BoltsOpen(), Assert.True);
        level.AssertQuiet();
    }

    [Theory]
    [InlineData(7)]
    [InlineData(-1)]
    // Every number reached but the dial unsolved: nothing would be left to reach.
    [InlineData(3)]
    public void A_saved_count_that_does_not_fit_the_dial_is_reported_and_the_dial_starts_the_combination_again(int saved)
    {
        Load();
        Turn(90f);
        dial.NumSolved = saved;
        sw.SaveAndWait(0);

        Load();
        sw.Saves.LoadMainSave();
        Assert.Equal(0, dial.NumSolved);
        Assert.Contains($"Safe dial SafeDial was saved unsolved with {saved} of its 3 numbers reached; it goes on with 0", Tw.Warnings);

        foreach (var turn in new[] { 90f, -180f, -90f }) Turn(turn);
        Assert.True(dial.IsSolved());
        level.AssertQuiet();
    }

    [Fact]
    public void A_dial_saved_solved_with_fewer_numbers_comes_back_with_every_bolt_open()
    {
        Load();
        foreach (var turn in new[] { 90f, -180f, -90f }) Turn(turn);
        Assert.Equal(1, solvedEvents);
        Turn(30f);
        dial.NumSolved = 1;
        sw.SaveAndWait(0);

        Load();
        Tw.Step("load into a fresh level", () => sw.Saves.LoadMainSave());
        Tw.StepSeconds(1f);
        Assert.Equal((3, true, 1), (dial.NumSolved, dial.IsSolved(), solvedEvents));
        Assert.All(BoltsOpen(), Assert.True);
        Assert.Contains("Safe dial SafeDial was saved solved with 1 of its 3 numbers reached; it goes on with 3", Tw.Warnings);
        level.AssertQuiet();
    }
}
