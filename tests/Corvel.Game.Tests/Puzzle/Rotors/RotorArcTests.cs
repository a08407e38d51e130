using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Game.Tests.Puzzle.Rotors;

/// <summary>
/// Fingers going round dials as the scripts' arcs do: a press on a circle round the dial's centre on screen, a turn
/// in equal steps a frame each, a still hold and a lift, all through the level's input, touch managers, routing and
/// ray casts. The dials are drums 0.6 deep, so that their front faces stand well in front of their centres; an
/// off-axis drum is turned 40 degrees about the vertical, away from square on to the camera. What a dial should
/// turn is the finger's own turn round the dial's centre, measured where the rays through the finger's pixels meet
/// the plane through that centre across the axis: on screen that is the arc's angle for a dial seen square on.
/// </summary>
public sealed class RotorArcTests : WorldTest
{
    private const float Radius = 60f;
    private const float SegmentSize = 60f;

    private RotorFace<T> Drum<T>(float tilt, Action<T>? configure = null) where T : PuzzleItemBase =>
        RotorFace<T>.Load(Tw, configure, build: obj =>
        {
            obj.Transform.LocalRotation = Quaternion.AngleAxis(tilt, Vector3.Up);
            obj.GetComponent<BoxCollider>()!.Size = new Vector3(2f, 2f, 0.6f);
        });

    /// <summary>The pixel the arc's finger is at after <paramref name="step"/> of <paramref name="frames"/> steps.</summary>
    private static Vector2 OnArc(Vector2 centre, float from, float by, int step, int frames)
    {
        var (sin, cos) = MathF.SinCos((from + by * step / frames) * FloatMath.Deg2Rad);
        return centre + new Vector2(cos, sin) * Radius;
    }

    /// <summary>
    /// The finger's turn round the rotor's centre over the arc, added up step by step where the rays through its
    /// pixels meet the plane through the centre across the axis, counter-clockwise seen against the axis.
    /// </summary>
    private float FingerTurn(PuzzleItemRotateBase rotor, Vector2 centre, float from, float by, int frames) =>
        FingerTurn(rotor.GetWorldRotateAxis(), rotor.GetRotationCenter(), centre, from, by, frames);

    private float FingerTurn(Vector3 axis, Vector3 middle, Vector2 centre, float from, float by, int frames)
    {
        var camera = Tw.World.Cameras.Main!;
        var plane = new Plane(axis, middle);
        Vector3 OnPlane(Vector2 pixel)
        {
            var ray = camera.ScreenPointToRay(pixel);
            Assert.True(plane.Raycast(ray, out var enter));
            return ray.GetPoint(enter) - middle;
        }
        var turn = 0f;
        var last = OnPlane(OnArc(centre, from, by, 0, frames));
        for (var i = 1; i <= frames; i++)
        {
            var next = OnPlane(OnArc(centre, from, by, i, frames));
            turn += MathF.Atan2(Vector3.Dot(axis, Vector3.Cross(last, next)), Vector3.Dot(last, next)) * FloatMath.Rad2Deg;
            last = next;
        }
        return turn;
    }

    [Theory]
    // Square on, at the scripts' pace of 6 degrees a frame, both ways, past half a turn and past a whole one.
    [InlineData(0f, 0f, 240f, 0f, 0f)]
    [InlineData(0f, 90f, -120f, 0f, 0f)]
    [InlineData(0f, 200f, -240f, 0f, 0f)]
    [InlineData(0f, 30f, 420f, 0f, 0f)]
    // Flicks faster than the dial can turn: it lags the finger by more than half a turn, then catches up.
    [InlineData(0f, 0f, 300f, 0.3f, 0f)]
    [InlineData(0f, 120f, -300f, 0.3f, 0f)]
    // One touch that turns on, then back further than it went.
    [InlineData(0f, 0f, 240f, 0f, -300f)]
    // Off the axis.
    [InlineData(40f, 0f, 240f, 0f, 0f)]
    [InlineData(40f, 90f, -120f, 0f, 0f)]
    [InlineData(40f, 45f, 180f, 0f, 0f)]
    [InlineData(40f, 270f, -300f, 0.3f, 0f)]
    [InlineData(40f, 90f, -200f, 0f, 320f)]
    public void One_long_arc_leaves_a_segmented_drum_on_the_segment_the_fingers_whole_turn_names(float tilt, float from, float by, float seconds,
        float then)
    {
        var face = Drum<PuzzleItemRotateSegments>(tilt, d => (d.NumSegments, d.SolvedSegment) = (6, -1));
        var dial = face.Rotor;
        int Frames(float degrees) => seconds > 0f ? (int)MathF.Round(seconds * 30f) : (int)MathF.Ceiling(MathF.Abs(degrees) / 6f);
        (float Degrees, int Frames)[] turns = then == 0f ? [(by, Frames(by))] : [(by, Frames(by)), (then, Frames(then))];
        var centre = face.Centre;
        var turn = FingerTurn(dial, centre, from, by, Frames(by)) + (then == 0f ? 0f : FingerTurn(dial, centre, from + by, then, Frames(then)));
        var segments = turn / SegmentSize;
        Assert.True(MathF.Abs(segments - MathF.Round(segments)) < 0.3f, $"the finger's turn of {turn} names a segment plainly");
        if (tilt == 0f) Assert.Equal(by + then, turn, 0.5f);

        // A second's hold after each turn lets the slowest case catch its finger up.
        Tw.Input.Arc(centre, Radius, from, turns, PointerKind.Touch, stillFrames: 30);
        Assert.True(face.RunUntilAsleep(3f), "the dial settles and sleeps");

        var whole = MathF.Round(segments);
        Assert.Equal(whole * SegmentSize, dial.GetAbsoluteRotation(), 2);
        Assert.Equal(((int)whole % 6 + 6) % 6, dial.CurrentSegment);
        face.Level.AssertNoTouchesLeft();
        Assert.Equal(0, face.Level.Controller.InputBlockCount);
        Tw.AssertNoErrors();
    }

    [Theory]
    [InlineData(0f, 300f, 90f)]
    [InlineData(0f, -300f, 0f)]
    [InlineData(40f, 330f, 90f)]
    [InlineData(40f, -330f, 0f)]
    public void A_rotor_held_at_its_limit_stays_there_while_the_finger_goes_on_round_past_half_a_turn(float tilt, float by, float stopsAt)
    {
        var face = Drum<StepRotor>(tilt, r => r.Limited = true);
        Tw.Input.Arc(face.Centre, Radius, 0f, [(by, (int)MathF.Ceiling(MathF.Abs(by) / 6f))], PointerKind.Touch, stillFrames: 10);
        Assert.Equal(stopsAt, face.Rotor.GetAbsoluteRotation(), 0.5f);
        face.Level.AssertNoTouchesLeft();
        Tw.AssertNoErrors();
    }

    [Theory]
    [InlineData(0f, 0f, 90f)]
    [InlineData(0f, 150f, -200f)]
    [InlineData(40f, 0f, 90f)]
    [InlineData(40f, 90f, -90f)]
    [InlineData(40f, 200f, 250f)]
    public void A_rotor_keeps_the_point_it_was_grabbed_by_under_the_finger_square_on_and_off_its_axis(float tilt, float from, float by)
    {
        var face = Drum<StepRotor>(tilt);
        var rotor = face.Rotor;
        var centre = face.Centre;
        const int frames = 40;
        var feed = Tw.InputFeed;
        feed.TouchDown(0, OnArc(centre, from, by, 0, frames));
        Tw.Step();
        for (var i = 1; i <= frames; i++)
        {
            feed.TouchMove(0, OnArc(centre, from, by, i, frames));
            Tw.Step();
            // Each quarter of the way the finger waits for the rotor, which must then stand where the finger has turned.
            if (i % (frames / 4) != 0) continue;
            Tw.Step(10);
            Assert.Equal(FingerTurn(rotor, centre, from, by * i / frames, i), rotor.GetAbsoluteRotation(), 0.5f);
        }
        feed.TouchUp(0, OnArc(centre, from, by, frames, frames));
        Tw.Step();
        face.Level.AssertNoTouchesLeft();
        Tw.AssertNoErrors();
    }

    [Theory]
    [InlineData(0f, 120f)]
    [InlineData(40f, 120f)]
    [InlineData(40f, -100f)]
    public void The_older_rotor_turns_by_the_fingers_turn_square_on_and_off_its_axis(float tilt, float by)
    {
        var face = Drum<PuzzleItemRotate>(tilt);
        var rotor = face.Rotor;
        var centre = face.Centre;
        var frames = (int)MathF.Ceiling(MathF.Abs(by) / 6f);
        var turn = FingerTurn(rotor.Transform.Rotation * rotor.RotateAxis, rotor.Transform.Position, centre, 0f, by, frames);
        // It turns by the finger's moves since the last frame, so the finger rests while the level hands it over.
        face.PressPixel(OnArc(centre, 0f, by, 0, frames));
        for (var i = 1; i <= frames; i++) face.MoveToPixel(OnArc(centre, 0f, by, i, frames));
        for (var i = 0; i < 10; i++) face.MoveToPixel(OnArc(centre, 0f, by, frames, frames));
        face.Release();
        Assert.Equal(0f, FloatMath.DeltaAngle(turn, rotor.TotalRotation), 0.5f);
        face.Level.AssertNoTouchesLeft();
    }
}
