using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Game.Tests.Puzzle.PathSliders;

/// <summary>
/// A board of grooves on the mechanism face: path points (named, at face positions in the plane z = -0.5), a
/// path-slider item whose collider is the board just behind them, and its slider, a small box on the grooves.
/// Fingers reach the slider through the level controller, which hands the touch to the board's item, which
/// hands it to the slider.
/// </summary>
public sealed class PathBoard<TSlider> where TSlider : PathSliderSlider
{
    public const float Z = -0.5f;

    private readonly Dictionary<string, PathSliderPoint> points = new();

    private PathBoard(MechanismLevel level) => Level = level;

    public MechanismLevel Level { get; private set; }

    public TestWorld Tw => Level.Tw;

    public PuzzleItemPathSlider Puzzle { get; private set; } = null!;

    public TSlider Slider { get; private set; } = null!;

    public PathSliderPoint this[string name] => points[name];

    /// <summary>
    /// Builds the board: <paramref name="layout"/> adds the points (and anything else), then the slider is put
    /// between its two initial points, a quarter of the way from the first, and <paramref name="configure"/> sets it up.
    /// </summary>
    public static PathBoard<TSlider> Load(TestWorld tw, Action<Builder> layout, string from, string to, Action<TSlider>? configure = null,
        Action<PuzzleItemPathSlider>? item = null, string sceneName = "Test", PointerKind pointer = PointerKind.Touch)
    {
        PathBoard<TSlider> board = null!;
        var level = MechanismLevel.Load(tw, (b, face) =>
        {
            board = new PathBoard<TSlider>(null!);
            layout(new Builder(b, face, board.points));
            board.Slider = AddSlider(b, face);
            var first = board.points[from];
            var second = board.points[to];
            board.Slider.Transform.Position = Vector3.Lerp(first.Transform.Position, second.Transform.Position, 0.25f);
            (board.Slider.InitialPoint1, board.Slider.InitialPoint2, board.Slider.MaxSliderVelocity) = (first, second, 3f);
            configure?.Invoke(board.Slider);
            board.Puzzle = MechanismLevel.Item<PuzzleItemPathSlider>(b, face, "Board", new Vector3(0f, 0f, -0.3f), i =>
            {
                i.Slider = board.Slider;
                item?.Invoke(i);
            }, new Vector3(3.8f, 2.8f, 0.02f));
        }, pointer, sceneName);
        board.Level = level;
        return board;
    }

    private static TSlider AddSlider(SceneBuilder b, Face face)
    {
        var sliderObject = b.Object("Slider", Vector3.Zero, face.SceneObject);
        b.Add<BoxCollider>(sliderObject, c => c.Size = new Vector3(0.2f, 0.2f, 0.2f));
        b.Add<TouchInterface>(sliderObject);
        return b.Add<TSlider>(sliderObject);
    }

    /// <summary>Where a point of the face's plane of grooves lies on the screen.</summary>
    public Vector2 Pixel(float x, float y) => Level.Pixel(Level.Face.Transform.TransformPoint(new Vector3(x, y, Z)));

    public Vector2 Pixel(string point) => Level.Pixel(points[point].Transform.Position);

    public Vector2 SliderPixel => Level.Pixel(Slider.Transform.Position);

    /// <summary>The slider's place in face space.</summary>
    public Vector2 At => Level.Face.Transform.InverseTransformPoint(Slider.Transform.Position);

    /// <summary>The slider stands at (x, y) on the face, to a ten-thousandth.</summary>
    public void AssertAt(float x, float y, float tolerance = 1e-4f)
    {
        var at = At;
        Assert.True(MathF.Abs(at.x - x) <= tolerance && MathF.Abs(at.y - y) <= tolerance, $"the slider is at {at}, not ({x}, {y})");
    }

    /// <summary>Presses on the slider and moves the finger through the screen points, <paramref name="frames"/> frames to each, keeping it down.</summary>
    public void PressAndDrag(int frames, params Vector2[] through) => PressAndDrag(PointerKind.Touch, frames, through);

    public void PressAndDrag(PointerKind pointer, int frames, params Vector2[] through)
    {
        var from = SliderPixel;
        Tw.PointerDown(from, pointer);
        Tw.Step(2);
        foreach (var to in through)
        {
            Level.MoveFinger(from, to, frames, pointer);
            from = to;
        }
    }

    /// <summary>A finger circling <paramref name="dial"/>'s centre on screen from one angle to another (anticlockwise positive), held there and lifted.</summary>
    public void Turn(SceneComponent dial, float from, float to, PointerKind pointer = PointerKind.Touch)
    {
        var centre = Level.Pixel(dial);
        Vector2 At(float degrees) => centre + new Vector2(MathF.Cos(degrees * FloatMath.Deg2Rad), MathF.Sin(degrees * FloatMath.Deg2Rad)) * 80f;
        Tw.PointerDown(At(from), pointer);
        Tw.Step(2);
        for (var i = 1; i <= 20; i++)
        {
            Tw.PointerMove(At(from + (to - from) * i / 20f), pointer);
            Tw.Step();
        }
        Tw.Step(10);
        Tw.PointerUp(At(to), pointer);
        Tw.Step();
    }

    public sealed class Builder(SceneBuilder b, Face face, Dictionary<string, PathSliderPoint> points)
    {
        public SceneBuilder B => b;

        public Face Face => face;

        /// <summary>A point of the given type at (x, y) on the face, linked to the named points (which must exist already), both ways unless one way.</summary>
        public T Point<T>(string name, float x, float y, SceneObject? parent = null, bool oneWay = false, params string[] links) where T : PathSliderPoint
        {
            var obj = b.Object(name, new Vector3(x, y, Z), parent ?? face.SceneObject);
            if (parent is not null) obj.Transform.Position = face.Transform.TransformPoint(new Vector3(x, y, Z));
            var point = b.Add<T>(obj);
            foreach (var link in links)
            {
                point.Connections.Add(points[link]);
                if (!oneWay) points[link].Connections.Add(point);
            }
            points[name] = point;
            return point;
        }

        public PathSliderPoint Point(string name, float x, float y, params string[] links) => Point<PathSliderPoint>(name, x, y, null, false, links);
    }
}
