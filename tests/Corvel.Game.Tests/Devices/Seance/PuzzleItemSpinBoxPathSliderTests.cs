/*
 * Plays a spin box with the mouse and checks which grooves join, when the box counts as solved and
 * what a save brings back. Load builds the scene through Build, which fills the box, block, ball
 * and point fields, then registers the savers and hooks the solved event to the counters that the
 * tests read. After that a test steps time, turns the block with TurnBlock and reads the points'
 * Connections. Load can run twice in a test: the save world stays while the scene objects are
 * replaced.
 */
using Corvel.Engine;
using Corvel.Game.Tests.Foundation;
using Corvel.Game.Tests.Puzzle;
using Corvel.Testing;

namespace Corvel.Game.Tests.Devices.Seance;

/// <summary>
/// A spin box of one block on a mechanism face, its grooves running down the face: the ball falls from "Top" to
/// the groove end "Entry", then, through the block's groove "A1"-"A2" while the block stands upright, to "Exit" and
/// the goal "Goal" below. Turned a quarter round the block's groove lies across and meets neither end.
/// </summary>
public sealed class PuzzleItemSpinBoxPathSliderTests : IDisposable
{
    private const float Z = -0.5f;

    private readonly SaveWorld sw = new();
    private MechanismLevel level = null!;
    private PuzzleItemSpinBoxPathSlider box = null!;
    private PuzzleItemRotateSegments block = null!;
    private SpinBoxSlider ball = null!;
    private SpinBoxPathSliderPoint entry = null!, exit = null!, a1 = null!, a2 = null!;
    private int solvedEvents;
    private float? speedAtSolve;

    public PuzzleItemSpinBoxPathSliderTests() => sw.ActivateNewSlot("Ada");

    public void Dispose() => sw.Dispose();

    private TestWorld Tw => sw.Tw;

    private bool ballOnBlock;

    private void Load(bool onBlock = false)
    {
        // Set before the level loads, because Build reads it to choose the ball's starting groove
        // and gravity.
        ballOnBlock = onBlock;
        level = MechanismLevel.Load(Tw, Build, PointerKind.Mouse, "Seance");
        sw.Saves.RegisterSavers();
        box.SolvedEventHandler += (_, _) => solvedEvents++;
        // The speed is taken inside the event, so the assertion sees the ball as it was at that
        // moment and not some frames later.
        box.SolvedEventHandler += (_, _) => speedAtSolve = ball.Velocity.Magnitude;
    }

    private void Build(SceneBuilder b, Face face)
    {
        var boxObject = b.Object("SpinBox", new Vector3(0f, 0f, Z), face.SceneObject);
        T Point<T>(string name, Vector3 at, SceneObject parent) where T : PathSliderPoint => b.Add<T>(b.Object(name, at, parent));
        var top = Point<PathSliderPoint>("Top", new Vector3(0f, 1.2f, 0f), boxObject);
        entry = Point<SpinBoxPathSliderPoint>("Entry", new Vector3(0f, 0.6f, 0f), boxObject);
        exit = Point<SpinBoxPathSliderPoint>("Exit", new Vector3(0f, -0.6f, 0f), boxObject);
        var goal = Point<PathSliderPoint>("Goal", new Vector3(0f, -1.2f, 0f), boxObject);
        block = MechanismLevel.Item<PuzzleItemRotateSegments>(b, face, "Block", new Vector3(0f, 0f, Z), d => (d.NumSegments, d.StartSegment, d.SolvedSegment) = (4, 0, -1),
            new Vector3(0.9f, 0.9f, 0.05f));
        block.Transform.SetParent(boxObject.Transform, worldPositionStays: true);
        var centre = Point<PathSliderPoint>("ACentre", Vector3.Zero, block.SceneObject);
        a1 = Point<SpinBoxPathSliderPoint>("A1", new Vector3(0f, 0.6f, 0f), block.SceneObject);
        a2 = Point<SpinBoxPathSliderPoint>("A2", new Vector3(0f, -0.6f, 0f), block.SceneObject);
        // Links both ways and keeps what the points already had, so ACentre ends up joined to A1
        // and A2. No fixed link crosses between block and box; those joins are left to the box in
        // play.
        void Link(PathSliderPoint p, PathSliderPoint q) => (p.Connections, q.Connections) = ([.. p.Connections, q], [.. q.Connections, p]);
        Link(top, entry);
        Link(exit, goal);
        Link(centre, a1);
        Link(centre, a2);
        // Lists the pairs the box may join, again both ways. Entry takes either end of the block's
        // groove but Exit takes A2 alone, so a block turned by 180 degrees can join at the top and
        // not at the bottom.
        void May(SpinBoxPathSliderPoint p, SpinBoxPathSliderPoint q) => (p.PossibleConnections, q.PossibleConnections) = ([.. p.PossibleConnections, q], [.. q.PossibleConnections, p]);
        May(entry, a1);
        May(entry, a2);
        May(exit, a2);
        var ballObject = b.Object("Ball", new Vector3(0f, ballOnBlock ? 0.3f : 1.1f, 0f), boxObject);
        b.Add<BoxCollider>(ballObject, c => c.Size = new Vector3(0.1f, 0.1f, 0.1f));
        b.Add<TouchInterface>(ballObject);
        // On the block the ball starts at 0.3, halfway from ACentre at 0 to A1 at 0.6, and without
        // gravity it stays there. Otherwise it starts at 1.1, just under Top at 1.2, and falls.
        ball = b.Add<SpinBoxSlider>(ballObject, s => (s.InitialPoint1, s.InitialPoint2, s.GravityScale, s.MaxVelocity) = ballOnBlock ? ((PathSliderPoint)a1, centre, 0f, 3f) : (top, (PathSliderPoint)entry, -4f, 3f));
        box = b.Add<PuzzleItemSpinBoxPathSlider>(boxObject, s => (s.Slider, s.Solution, s.PuzzleState) = (ball, goal, PuzzleItemBase.PuzzleStates.Active));
    }

    /// <summary>The mouse held on the block's edge and circled round its centre, ten degrees a frame; let go unless asked to stay.</summary>
    private void TurnBlock(float degrees, bool letGo = true)
    {
        var centre = level.Pixel(block);
        Vector2 At(float a) => centre + new Vector2(MathF.Cos(a * FloatMath.Deg2Rad), MathF.Sin(a * FloatMath.Deg2Rad)) * 60f;
        Tw.PointerDown(At(0f), PointerKind.Mouse);
        Tw.Step(2);
        // Rounding up keeps a frame's turn at ten degrees or less and still ends on the exact
        // angle: 90 gives nine moves of 10, 95 would give ten of 9.5.
        var steps = (int)MathF.Ceiling(MathF.Abs(degrees) / 10f);
        for (var i = 1; i <= steps; i++)
        {
            Tw.PointerMove(At(degrees * i / steps), PointerKind.Mouse);
            Tw.Step();
        }
        Tw.Step(5);
        if (!letGo) return;
        Tw.PointerUp(At(degrees), PointerKind.Mouse);
        Tw.Step();
    }

    private bool Linked(PathSliderPoint p, PathSliderPoint q) => p.Connections.Contains(q) && q.Connections.Contains(p);

    [Fact]
    public void The_ball_runs_through_the_joined_grooves_to_the_goal_where_the_solved_box_stops_it_dead()
    {
        Load();
        Tw.Until("the ball reaches the goal", () => box.IsSolved(), 5f);
        Tw.Step();
        Assert.True(Linked(entry, a1) && Linked(exit, a2));
        // The box's solving stops the ball; what is left is the last hundredth to the goal's end.
        Assert.Equal((0f, 1), (speedAtSolve, solvedEvents));
        Tw.StepSeconds(1f);
        Assert.Equal(-1.2f, ball.Transform.Position.y, 2);
        level.AssertQuiet();
    }

    [Fact]
    public void A_turning_block_drops_its_groove_ends_and_at_rest_they_join_only_the_ends_they_meet()
    {
        Load();
        TurnBlock(90f, letGo: false);
        Tw.Step("while the hand holds the block its ends are no use and nothing joins them", () =>
        {
            Assert.False(box.SpinnersInPlace);
            Assert.False(a1.Useable || a2.Useable);
            Assert.DoesNotContain(a1.Connections, c => c is SpinBoxPathSliderPoint);
            Assert.DoesNotContain(a2.Connections, c => c is SpinBoxPathSliderPoint);
        });
        // Let go where the pointer already is, so the release adds no turn of its own; the second
        // that follows lets the block come to rest.
        Tw.PointerUp(Tw.World.Input.MousePosition, PointerKind.Mouse);
        Tw.StepSeconds(1f);
        Tw.Step("across, at rest, the ends meet nothing and stay apart", () =>
        {
            Assert.True(box.SpinnersInPlace && a1.Useable);
            Assert.False(Linked(entry, a1) || Linked(entry, a2) || Linked(exit, a2));
            Assert.False(box.IsSolved());
        });
        TurnBlock(90f);
        Tw.StepSeconds(1f);
        Tw.Step("upside down, A2 meets Entry, and Exit, which never takes A1, stays apart", () =>
        {
            Assert.True(Linked(entry, a2));
            Assert.DoesNotContain(exit.Connections, c => c is SpinBoxPathSliderPoint);
            // The fixed links must outlive the joining and parting: Entry keeps Top, Exit keeps
            // Goal, and A1 and A2 keep ACentre.
            Assert.All(new[] { entry, exit, a1, a2 }, p => Assert.Contains(p.Connections, c => c is not SpinBoxPathSliderPoint));
        });
        level.AssertQuiet();
    }

    [Fact]
    public void The_block_carrying_the_ball_refuses_the_hand()
    {
        Load(onBlock: true);
        Tw.StepSeconds(0.5f);
        Assert.False(block.Enabled);
        TurnBlock(90f);
        Tw.StepSeconds(1f);
        Assert.Equal(0, block.GetClosestSegment());
        // Segment 0 is also the nearest one for a slight tilt, so the total rotation has to be
        // zero too.
        Assert.Equal(0f, block.TotalRotation, 3);
        level.AssertQuiet();
    }

    [Fact]
    public void A_solved_box_saved_and_loaded_keeps_its_ball_at_the_goal_and_raises_nothing()
    {
        Load();
        Tw.Until("solved", () => box.IsSolved(), 5f);
        Tw.StepSeconds(1f);
        var at = ball.Transform.Position;
        sw.SaveAndWait(0);

        // The counter belongs to the test and survives the second Load, which puts a new ball near
        // Top. A ball that merely fell to the goal again would raise the event, so a count of zero
        // shows that the solved state was restored.
        solvedEvents = 0;
        Load();
        sw.Saves.LoadMainSave();
        Tw.StepSeconds(1f);
        Assert.True(box.IsSolved());
        Assert.Equal(0, solvedEvents);
        Assert.Equal(at.y, ball.Transform.Position.y, 3);
        level.AssertQuiet();
    }
}
