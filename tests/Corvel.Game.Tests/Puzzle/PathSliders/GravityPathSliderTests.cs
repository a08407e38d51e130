/*
 * Checks how gravity, touch, neighbouring pieces and groove ends move two kinds of slider: the
 * spin-lock bar and the spin-box ball. Small builders (Groove, Block, Joint, Rolling) lay out the
 * points and return a PathBoard, which a test may adjust before it steps the world and reads
 * position, velocity or current points. Bars fall at a steady speed and stop short of an end,
 * while the ball carries a velocity that corners, dead ends and junctions change. Whatever a test
 * links or sets by hand must be in place before the step that relies on it.
 */
using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Game.Tests.Puzzle.PathSliders;

/// <summary>Bars of the spin lock and the spin-box ball on grooves of the mechanism face, whose y axis is world up.</summary>
public sealed class GravityPathSliderTests : WorldTest
{
    /// <summary>
    /// Length of one simulated frame in seconds; the expected step sizes and sound volume are
    /// worked out from it.
    /// </summary>
    private const float Frame = 1f / 30f;

    /// <summary>A bar of the spin lock beside the board's own, not touchable, up end down when <paramref name="flipped"/>.</summary>
    private static ShipChestSpinLockSlider Bar(PathBoard<ShipChestSpinLockSlider>.Builder b, string name, float y, string from, string to,
        bool flipped = false, Action<ShipChestSpinLockSlider>? configure = null)
    {
        // The object gets no BoxCollider or TouchInterface, unlike the board's own slider, so a
        // finger can't pick it up.
        var obj = b.B.Object(name, new Vector3(0f, y, PathBoard<ShipChestSpinLockSlider>.Z), b.Face.SceneObject);
        if (flipped) obj.Transform.LocalRotation = Quaternion.AngleAxis(180f, Vector3.Forward);
        return b.B.Add<ShipChestSpinLockSlider>(obj, s =>
        {
            (s.InitialPoint1, s.InitialPoint2, s.GravityScale) = (FindPoint(b, from), FindPoint(b, to), -10f);
            // Runs last, so a test can override the points and gravity set just above.
            configure?.Invoke(s);
        });
    }

    /// <summary>
    /// Searches the face's children because the builder doesn't expose its table of points. First
    /// throws when the name is missing, so the points have to be added before the bar that uses
    /// them.
    /// </summary>
    private static PathSliderPoint FindPoint(PathBoard<ShipChestSpinLockSlider>.Builder b, string name) =>
        b.Face.GetComponentsInChildren<PathSliderPoint>().First(p => p.Name == name);

    /// <summary>A vertical groove from T (0, 1.5) down to its dead end B (0, -1); the board's bar starts a quarter of the way down.</summary>
    private PathBoard<ShipChestSpinLockSlider> Groove(Action<PathBoard<ShipChestSpinLockSlider>.Builder>? more = null, Action<ShipChestSpinLockSlider>? bar = null) =>
        PathBoard<ShipChestSpinLockSlider>.Load(Tw, b =>
        {
            b.Point("T", 0f, 1.5f);
            b.Point("B", 0f, -1f, "T");
            // Comes after T and B exist, so that extra bars can look them up by name.
            more?.Invoke(b);
        }, "T", "B", s =>
        {
            s.GravityScale = -10f;
            bar?.Invoke(s);
        });

    [Fact]
    public void A_released_bar_falls_the_same_step_every_frame_to_its_dead_end_and_stops_a_half_length_short_of_it()
    {
        var board = Groove();
        var steps = new List<float>();
        for (var i = 0; i < 20; i++)
        {
            var y = board.At.y;
            Tw.Step();
            steps.Add(y - board.At.y);
        }
        // One frame moves the bar 10 / 30 / 30 = 0.0111 units. Equal steps show that its speed
        // doesn't build up as in free fall.
        Assert.All(steps, s => Assert.Equal(10f * Frame * Frame, s, 5));
        // From 0.875 to -0.6 is 1.475 units, about 133 frames; the 20 above and these 120 make
        // 140.
        Tw.StepSeconds(4f);
        board.AssertAt(0f, -0.6f);
        Assert.Equal(Vector3.Zero, board.Slider.Velocity);
        board.Level.AssertQuiet();
    }

    [Fact]
    public void A_falling_bar_s_sliding_sound_plays_with_its_speed_and_is_silent_for_the_first_frame_after_a_load()
    {
        var board = Groove(bar: s => s.SlidingClip = new AudioClip("Slide", 2f));
        var source = board.Slider.SlideSource!;
        Tw.Step();
        Assert.True(source.IsPlaying);
        // The bar moves at 10 / 30 = 0.333 units a second, and a third of that gives a volume of
        // about 0.111. The divisor 3 equals the MaxSliderVelocity that PathBoard.Load sets.
        Assert.Equal(10f * Frame / 3f, source.Volume, 3);

        // Any record, even one of another kind, counts as a load.
        board.Slider.LoadData(new SaveableComponent.ComponentSaveBase(), 1);
        Tw.Step();
        Assert.False(source.IsPlaying);
        Tw.Step();
        Assert.True(source.IsPlaying);
        board.Level.AssertQuiet();
    }

    [Fact]
    public void A_finger_drags_a_bar_up_its_groove_against_gravity_and_let_go_it_falls_back()
    {
        var board = Groove();
        board.PressAndDrag(15, board.Pixel(0f, 0.9f));
        Tw.Step(10);
        Assert.True(board.Slider.IsBeingTouched());
        // Left to gravity, the bar would have sunk about 0.3 in these 27 frames, far outside the
        // tolerance of 0.02.
        board.AssertAt(0f, 0.9f, 0.02f);
        board.Level.Release(board.Pixel(0f, 0.9f));
        // The way back from 0.9 to -0.6 takes about 135 frames, or 4.5 seconds.
        Tw.StepSeconds(5f);
        board.AssertAt(0f, -0.6f);
        board.Level.AssertQuiet();
    }

    [Theory]
    [InlineData(false, 0.8f)]
    // The lower bar's male up end takes the upper bar's female up end, which faces it.
    [InlineData(true, 0.767f)]
    public void Two_bars_in_line_come_to_rest_touching_a_fitting_male_and_female_end_a_little_deeper(bool fitting, float apart)
    {
        ShipChestSpinLockSlider upper = null!;
        var board = Groove(b => upper = Bar(b, "Upper", 1.2f, "T", "B", flipped: fitting, s => s.Female = fitting), s => s.Male = fitting);
        // Each bar keeps its own list of neighbours and the board fills neither, so both
        // directions are entered here.
        board.Slider.OtherSliders.Add(upper);
        upper.OtherSliders.Add(board.Slider);
        Tw.StepSeconds(5f);
        board.AssertAt(0f, -0.6f);
        // The lower bar rests at -0.6, which puts the upper one at 0.2, or at about 0.167 when the
        // ends fit.
        Assert.Equal(apart, upper.Transform.Position.y - board.Slider.Transform.Position.y, 3);
        board.Level.AssertQuiet();
    }

    [Theory]
    [InlineData(false, 0.433f)]
    [InlineData(true, 0.4f)]
    public void A_bar_held_by_an_end_piece_stops_short_of_it_unless_its_end_fits(bool fitting, float apart)
    {
        ShipChestSpinLockCollider piece = null!;
        var board = PathBoard<ShipChestSpinLockSlider>.Load(Tw, b =>
        {
            b.Point("T", 0f, 1.5f);
            // The groove runs on to -2.5, well below the end piece at -0.5, so it is the piece and
            // not the dead end that stops the bar.
            b.Point("B", 0f, -2.5f, "T");
            var obj = b.B.Object("End piece", new Vector3(0f, -0.5f, PathBoard<ShipChestSpinLockSlider>.Z), b.Face.SceneObject);
            piece = b.B.Add<ShipChestSpinLockCollider>(obj, c => c.Male = true);
        }, "T", "B", s =>
        {
            (s.GravityScale, s.Female) = (-10f, fitting);
            // Turns the up end, which carries the female fitting, down towards the male piece
            // below.
            s.Transform.LocalRotation = Quaternion.AngleAxis(180f, Vector3.Forward);
        });
        // The bar is held only by pieces in this list, so the piece must be entered before the
        // first step.
        board.Slider.SliderColliders.Add(piece);
        Tw.StepSeconds(5f);
        Assert.Equal(apart, board.Slider.Transform.Position.y - piece.Transform.Position.y, 3);
        board.Level.AssertQuiet();
    }

    /// <summary>
    /// A block (a dial of four detents) in the middle of the face carries a groove from L (-0.6, 0) to R (0.6, 0);
    /// the ball starts between them, a quarter of the way from L.
    /// </summary>
    private PathBoard<SpinBoxSlider> Block() =>
        PathBoard<SpinBoxSlider>.Load(Tw, b =>
        {
            var dial = MechanismLevel.Item<PuzzleItemRotateSegments>(b.B, b.Face, "Block", new Vector3(0f, 0f, -0.55f), d => d.NumSegments = 4,
                new Vector3(1.6f, 1.6f, 0.05f));
            b.Point<SpinBoxPathSliderPoint>("L", -0.6f, 0f, dial.SceneObject);
            b.Point<SpinBoxPathSliderPoint>("R", 0.6f, 0f, dial.SceneObject, false, "L");
            block = dial;
        }, "L", "R", s => s.GravityScale = -5f);

    /// <summary>
    /// Set by Block while the level loads, so it can be used only after that call.
    /// </summary>
    private PuzzleItemRotateSegments block = null!;

    [Fact]
    public void Turning_the_block_a_quarter_turn_by_finger_tips_the_ball_s_groove_upright_and_the_ball_rolls_down_it_to_rest_at_its_end()
    {
        var board = Block();
        Tw.Step(10);
        // The groove is still level, so gravity has no part along it and the ball keeps its
        // starting place.
        board.AssertAt(-0.3f, 0f);
        Assert.Same(block.Transform, board.Slider.Transform.Parent);

        Tw.Step("turn the block a quarter turn anticlockwise", () => board.Turn(block, 10f, 100f));
        Tw.Until("the block rests on its detent", () => !((SceneComponent)block).Enabled, 5f);
        Assert.Equal(90f, block.GetAbsoluteRotation(), 2);
        Tw.StepSeconds(2f);
        // A quarter turn anticlockwise carries L from (-0.6, 0) to (0, -0.6). The ball comes to
        // rest on the point itself, with no half length kept free as for a bar.
        board.AssertAt(0f, -0.6f, 1e-3f);
        Assert.Equal(Vector3.Zero, board.Slider.Velocity);
        board.Level.AssertQuiet();
    }

    /// <summary>
    /// Two grooves down the face whose ends J1 and J2 are joined in one place at (0, 0): T (0, 1) - J1 above, J2 -
    /// B (0, -1) below; the ball starts a quarter of the way down from T and falls. Joined ends are how a spin box's
    /// blocks meet.
    /// </summary>
    private PathBoard<SpinBoxSlider> Joint() =>
        PathBoard<SpinBoxSlider>.Load(Tw, b =>
        {
            b.Point("T", 0f, 1f);
            b.Point<SpinBoxPathSliderPoint>("J1", 0f, 0f, null, false, "T");
            // Lies on J1 but has no link to it, so the way down stays shut until the test joins
            // the two.
            b.Point<SpinBoxPathSliderPoint>("J2", 0f, 0f);
            b.Point("B", 0f, -1f, "J2");
        }, "T", "J1", s => s.GravityScale = -5f);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_falling_ball_passes_two_groove_ends_joined_in_one_place_also_when_the_joint_opens_under_it_at_rest(bool joinedFromTheStart)
    {
        var board = Joint();
        void Join()
        {
            board["J1"].Link(board["J2"]);
            board["J2"].Link(board["J1"]);
        }
        if (joinedFromTheStart) Join();
        else
        {
            Tw.StepSeconds(1f);
            // With the joint shut J1 is a dead end, and the ball must have come to rest there
            // before the joint opens.
            board.AssertAt(0f, 0f, 1e-3f);
            Join();
        }
        Tw.StepSeconds(2f);
        board.AssertAt(0f, -1f, 1e-3f);
        board.Level.AssertQuiet();
    }

    /// <summary>A level groove A (-1, 0) - J (0, 0), gravity off, the ball in the middle of it moving at the given speed.</summary>
    private PathBoard<SpinBoxSlider> Rolling(Action<PathBoard<SpinBoxSlider>.Builder> more, Vector3 velocity, float restitution = 0.5f, float gravity = 0f)
    {
        var board = PathBoard<SpinBoxSlider>.Load(Tw, b =>
        {
            b.Point("A", -1f, 0f);
            b.Point("J", 0f, 0f, "A");
            more(b);
        }, "A", "J", s => (s.Restitution, s.GravityScale) = (restitution, gravity));
        // Replaces the quarter-way start at -0.75, leaving the ball half a unit from either end.
        board.Slider.Transform.Position = board.Level.Face.Transform.TransformPoint(new Vector3(-0.5f, 0f, PathBoard<SpinBoxSlider>.Z));
        board.Slider.Velocity = velocity;
        return board;
    }

    [Fact]
    public void A_ball_coming_back_from_a_dead_end_or_a_square_corner_keeps_half_its_speed_with_a_restitution_of_a_half()
    {
        var deadEnd = Rolling(_ => { }, new Vector3(-1f, 0f, 0f));
        Tw.StepSeconds(1f);
        // At speed 1 the ball meets A after half a second, then rolls back at 0.5 to about -0.75,
        // so it hasn't reached J when the velocity is read.
        Assert.Equal(new Vector3(0.5f, 0f, 0f), deadEnd.Slider.Velocity);
        Assert.True(deadEnd.At.x > -1f);
        deadEnd.Level.AssertQuiet();
    }

    [Fact]
    public void At_a_square_corner_the_cross_part_of_the_ball_s_velocity_comes_back_at_half_size()
    {
        var corner = Rolling(b => b.Point("U", 0f, 1f, "J"), new Vector3(1f, 0f, 0f));
        Tw.StepSeconds(1f);
        // The groove to U is at right angles to the motion, so none of the speed carries over into
        // it; the ball turns back towards A at 0.5 instead.
        Assert.Equal(-0.5f, corner.Slider.Velocity.x, 4);
        Assert.Equal(0f, corner.Slider.Velocity.y, 4);
        Assert.Equal(corner["A"], corner.Slider.Point2);
        corner.Level.AssertQuiet();
    }

    [Fact]
    public void A_free_ball_at_a_junction_drops_into_a_steeply_falling_groove_though_another_matches_its_way_better()
    {
        var board = Rolling(b =>
        {
            // The ball arrives along +x. E's direction matches that by 0.995 and D's only by about
            // 0.1, so a choice by direction alone would take E.
            b.Point("E", 1f, 0.1f, "J");
            b.Point("D", 0.1f, -1f, "J");
        }, new Vector3(1f, 0f, 0f), restitution: 0f, gravity: -5f);
        Tw.StepSeconds(1f);
        Assert.Equal((board["J"], board["D"]), (board.Slider.Point1, board.Slider.Point2));
        Assert.True(board.At.y < -0.1f);
        board.Level.AssertQuiet();
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 0.3f)]
    public void A_ball_on_a_point_moving_away_from_its_groove_stops_unless_a_joined_point_lies_ahead(bool wayOn, float after)
    {
        var board = Rolling(b =>
        {
            if (wayOn) b.Point("W", 1f, 0f, "J");
        }, Vector3.Zero, restitution: 0f);
        // The ball sits on J with its groove leading back to A, while the velocity set below
        // points the other way, off the groove.
        board.Slider.Point1 = board["J"];
        board.Slider.Point2 = board["A"];
        board.Slider.Transform.Position = board["J"].Transform.Position;
        board.Slider.Velocity = new Vector3(1f, 0f, 0f);
        Tw.StepSeconds(0.3f);
        // Leaving, it spends its first frame put back on the point before it takes the new groove.
        board.AssertAt(after, 0f, 0.04f);
        board.Level.AssertQuiet();
    }

    [Fact]
    public void The_box_solved_stops_the_ball_dead()
    {
        var board = Rolling(_ => { }, new Vector3(-1f, 0f, 0f));
        // PathBoard doesn't connect the slider to its item's solved event, so the test does it
        // before solving.
        board.Puzzle.SolvedEventHandler += board.Slider.OnPuzzleItemSolved;
        Tw.Step(3);
        board.Puzzle.ItemSolved();
        // After three frames the ball is near -0.6, and five more would take it only to about
        // -0.77. It can't have been stopped by the dead end at -1.
        var at = board.At;
        Tw.Step(5);
        Assert.Equal(at, board.At);
        Assert.Equal(Vector3.Zero, board.Slider.Velocity);
    }
}
