/*
 * Tests a bar that slides two units along the face, stops at obstacles found from a ray point on
 * its edge, returns to its start when let go, and snaps to its far end when its solve point meets
 * a mark. Load builds the bar with the obstacles and mark a test asks for; Track converts a
 * fraction of the travel into the pixel to drag to. Positions are compared through
 * GetRelativePosition, which runs from 0 to 1, so one unit of distance is 0.5.
 */
using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Game.Tests.Puzzle.Sliders;

public sealed class PuzzleItemBoxSpinnerSliderTests : WorldTest
{
    // The bar slides along the face's x axis from x = -1 to x = 1; its obstacle ray starts at its right edge.
    private static readonly Vector3 Start = new(-1f, 0f, -0.5f);
    private const float Edge = 0.15f;

    private readonly AudioClip snap = new("Snap", 0.2f);

    /// <summary>
    /// SolvePoint is the mark, which is created even when the slider itself is given no solve
    /// point.
    /// </summary>
    private sealed record Rig(MechanismLevel Level, PuzzleItemBoxSpinnerSlider Slider, Transform SolvePoint);

    /// <param name="obstacles">Where the listed obstacles' near faces stand, in units along the axis from the bar's edge.</param>
    /// <param name="solvedAt">The fraction of the travel at which the bar's solve point meets its mark, or none.</param>
    private Rig Load(float[] obstacles, float? solvedAt = null)
    {
        PuzzleItemBoxSpinnerSlider slider = null!;
        Transform mark = null!;
        var level = MechanismLevel.Load(Tw, (b, face) =>
        {
            slider = MechanismLevel.Item<PuzzleItemBoxSpinnerSlider>(b, face, "Bar", Start, s =>
            {
                s.SlideAxis = new Vector3(1f, 0f, 0f);
                s.SlideLimit = 2f;
                s.SnappedIntoPlaceClip = snap;
            });
            // A child of the bar, so the start of the ray moves with it.
            var edge = b.Object("Edge", new Vector3(Edge, 0f, 0f), slider.SceneObject);
            slider.RayCastPoints = [edge.Transform];
            slider.Colliders = obstacles.Select((at, i) =>
            {
                // The box is 0.1 deep, so its centre stands 0.05 behind the near face. For an
                // obstacle at 0.3 the centre is x = -1 + 0.15 + 0.35 = -0.5 and the near face
                // -0.55, which is 0.3 from the edge at -0.85.
                var stop = b.Object("Obstacle" + i, Start + new Vector3(Edge + at + 0.05f, 0f, 0f), face.SceneObject);
                return (Collider?)b.Add<BoxCollider>(stop, c => c.Size = new Vector3(0.1f, 0.5f, 0.5f));
            }).ToArray();
            // The catch rides 0.5 ahead of the bar's centre, hence the extra 0.5. With solvedAt
            // 0.5 the mark is at x = 0.5 and the catch starts at -0.5, so they meet after 1 unit,
            // halfway.
            mark = b.Object("Mark", Start + new Vector3(2f * (solvedAt ?? 10f) + 0.5f, 0f, 0f), face.SceneObject).Transform;
            // Leaves both solve points unset, the condition under which the slider warns on every
            // frame.
            if (solvedAt is null) return;
            slider.SolvePoint = mark;
            slider.SolvePointAttachment = b.Object("Catch", new Vector3(0.5f, 0f, 0f), slider.SceneObject).Transform;
        });
        return new Rig(level, slider, mark);
    }

    private static Vector2 Track(MechanismLevel level, float fraction) =>
        level.Pixel(level.Face.Transform.TransformPoint(Start + new Vector3(2f * fraction, 0f, 0f)));

    [Fact]
    public void Let_go_halfway_the_bar_speeds_home_no_faster_than_its_run_and_stops_exactly_on_its_start()
    {
        var (level, slider, _) = Load([]);
        level.DragAndHold(Track(level, 0f), Track(level, 0.5f));
        var fastest = 0f;
        // The condition is evaluated as the frames pass, so it also samples the speed. Arrival is
        // exact equality with the limit, not a tolerance.
        Tw.Until("home", () =>
        {
            fastest = MathF.Max(fastest, slider.Velocity.Magnitude);
            return slider.Transform.LocalPosition == slider.LowerLimit;
        }, 3f);
        // The lower bound shows that the bar really gets up to speed, the upper one that it does
        // not exceed 1 beyond rounding.
        Assert.InRange(fastest, 0.9f, 1.0001f);
        Tw.Step(5);
        Assert.Equal((Vector3.Zero, 0f), (slider.Velocity, slider.GetRelativePosition()));
        level.AssertQuiet();
    }

    [Fact]
    public void The_nearest_obstacle_over_every_collider_holds_the_bar_and_the_way_back_is_free()
    {
        // The farther obstacle is listed first, so a bar that looked only at the first collider
        // would pass the nearer one.
        var (level, slider, _) = Load([0.8f, 0.3f]);
        // The finger goes to 0.45 * 2 = 0.9 units, beyond both obstacles, while the bar has to
        // stop at 0.3.
        level.PressAndMove(Track(level, 0f), Track(level, 0.45f), frames: 12);
        Assert.Equal(0.3f, slider.GetRelativePosition() * 2f, 4);
        level.MoveFinger(Track(level, 0.45f), Track(level, 0.05f), frames: 4);
        // Held at the obstacle the bar stands at 0.3 / 2 = 0.15, so anything below 0.14 means that
        // it has moved back.
        Assert.InRange(slider.GetRelativePosition(), 0f, 0.14f);
        level.Release(Track(level, 0.05f));
        level.AssertQuiet();
    }

    [Fact]
    public void A_forced_run_takes_the_bar_from_its_start_to_its_far_end_and_refuses_touches_and_a_bar_without_solve_points_says_so_each_frame()
    {
        var (level, slider, _) = Load([]);
        // The target is only 0.5, yet the bar is expected at 1: a forced run goes all the way to
        // the end.
        slider.StartAutoMove(0.5f);
        level.PressAndMove(Track(level, 0f), Track(level, 0.3f), frames: 2);
        Assert.Equal(0, slider.TouchInter!.GetNumTouches());
        level.Release(Track(level, 0.3f));
        Tw.StepSeconds(3f);
        Assert.Equal(1f, slider.GetRelativePosition());

        // Earlier frames have warned as well, so only the messages added by the next three steps
        // are compared, one for each.
        var before = Tw.Warnings.Count;
        Tw.Step(3);
        Assert.Equal(Enumerable.Repeat("PuzzleItemBoxSpinnerSlider - No solve point on Bar", 3), Tw.Warnings.Skip(before));
        level.AssertQuiet();
    }

    [Fact]
    public void Meeting_its_mark_short_of_the_end_snaps_the_bar_to_its_far_end_clicks_and_tells_the_box_once()
    {
        var (level, slider, _) = Load([], solvedAt: 0.5f);
        var told = 0;
        slider.OnSliderSolved += () => told++;
        var solved = 0;
        slider.SolvedEventHandler += (_, _) => solved++;

        level.PressAndMove(Track(level, 0f), Track(level, 0.5f), frames: 10);
        // Checked before the release: the finger is still at half the travel, but the bar has
        // already jumped to its end.
        Assert.Equal(slider.UpperLimit, slider.Transform.LocalPosition);
        level.Release(Track(level, 0.5f));
        Tw.StepSeconds(1f);

        Assert.Equal((1, 1), (told, solved));
        Assert.Equal(1, Tw.World.Audio.Log.Count(e => e.Kind == AudioLogKind.Play && e.Clip == snap));
        Assert.Equal(slider.UpperLimit, slider.Transform.LocalPosition);
        // Solved, the bar is inactive and its component is off, but its collider stays on. The
        // second that has passed would show any repeated event or click.
        Assert.Equal(PuzzleItemBase.PuzzleStates.Inactive, slider.GetState());
        Assert.True(slider.GetComponent<Collider>()!.Enabled);
        Assert.False(slider.Enabled);
        level.AssertQuiet();
    }
}
