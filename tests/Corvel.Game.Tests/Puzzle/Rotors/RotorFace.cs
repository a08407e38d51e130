using Corvel.Engine;
using Corvel.Game.Tests.Level;
using Corvel.Testing;

namespace Corvel.Game.Tests.Puzzle.Rotors;

/// <summary>
/// One rotor on "FaceB" of the two-face level, with the camera arrived there: a disc 2 units across (its collider
/// 0.2 deep) 3.5 units in front of the camera, square on to it, with its axis (local z) pointing away from the
/// camera. The level's own item is hidden. Fingers turn the rotor by moving round its centre on screen, at
/// <see cref="GrabRadius"/> pixels from it; angles here are counter-clockwise on screen, which is the rotor's
/// positive sense.
/// </summary>
public sealed class RotorFace<T> where T : PuzzleItemBase
{
    public const float GrabRadius = 120f;

    private Vector2 lastPoint;

    private RotorFace(TwoFaceLevel level, T rotor)
    {
        Level = level;
        Rotor = rotor;
    }

    public TwoFaceLevel Level { get; }

    public T Rotor { get; }

    public TestWorld Tw => Level.Tw;

    public PointerKind Pointer { get; private set; }

    /// <summary>Where the rotor's centre lies on the screen.</summary>
    public Vector2 Centre => Tw.ScreenPointOf(Rotor.SceneObject);

    /// <summary>
    /// Loads the level, adds the rotor (named "Rotor", Active, its designer fields set by <paramref name="configure"/>)
    /// and focuses its face. <paramref name="build"/> may add companions to the rotor's object first.
    /// </summary>
    public static RotorFace<T> Load(TestWorld tw, Action<T>? configure = null, PointerKind pointer = PointerKind.Touch,
        string sceneName = "Test", Action<SceneObject>? build = null)
    {
        var level = TwoFaceLevel.Load(tw, pointer, sceneName);
        level.Dial.SetState(PuzzleItemBase.PuzzleStates.Hidden);
        var obj = tw.Create("Rotor", level.FaceB.SceneObject);
        obj.Transform.LocalPosition = new Vector3(0f, 0f, -0.5f);
        obj.Layer = LayerTable.MainObject;
        obj.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 0.2f);
        build?.Invoke(obj);
        var rotor = obj.AddComponent<T>();
        rotor.PuzzleState = PuzzleItemBase.PuzzleStates.Active;
        configure?.Invoke(rotor);
        level.FaceB.InteractiveObjects.Add(obj.Transform);
        tw.Step();
        level.Controller.FocusOnFaceInstant(level.FaceB.SceneObject);
        tw.Step();
        return new RotorFace<T>(level, rotor) { Pointer = pointer };
    }

    /// <summary>
    /// The same rotor built with the level's scene, so that its first frame registers it (and its companions) for
    /// saving and a continued game loads them; <paramref name="configure"/> may add companions through the builder.
    /// </summary>
    public static RotorFace<T> LoadInScene(TestWorld tw, Action<SceneBuilder, T>? configure = null, PointerKind pointer = PointerKind.Touch,
        string sceneName = "Test")
    {
        T rotor = null!;
        var level = TwoFaceLevel.Load(tw, pointer, sceneName, (b, l) =>
        {
            l.Dial.PuzzleState = PuzzleItemBase.PuzzleStates.Hidden;
            var obj = b.Object("Rotor", new Vector3(0f, 0f, -0.5f), l.FaceB.SceneObject);
            obj.Layer = LayerTable.MainObject;
            b.Add<BoxCollider>(obj, c => c.Size = new Vector3(2f, 2f, 0.2f));
            rotor = b.Add<T>(obj, r =>
            {
                r.PuzzleState = PuzzleItemBase.PuzzleStates.Active;
                configure?.Invoke(b, r);
            });
            l.FaceB.InteractiveObjects.Add(obj.Transform);
        });
        level.Controller.FocusOnFaceInstant(level.FaceB.SceneObject);
        tw.Step();
        return new RotorFace<T>(level, rotor) { Pointer = pointer };
    }

    /// <summary>The screen point at <paramref name="degrees"/> round the rotor's centre.</summary>
    public Vector2 PointAt(float degrees, float radius = GrabRadius)
    {
        var (sin, cos) = MathF.SinCos(degrees * FloatMath.Deg2Rad);
        return Centre + new Vector2(cos * radius, sin * radius);
    }

    /// <summary>Puts the finger down at <paramref name="degrees"/> round the centre and runs the frames in which the level hands it to the rotor.</summary>
    public void Press(float degrees) => PressPixel(PointAt(degrees));

    public void PressPixel(Vector2 point)
    {
        lastPoint = point;
        if (Pointer == PointerKind.Touch) Tw.InputFeed.TouchDown(0, point);
        else
        {
            Tw.InputFeed.MousePosition = point;
            Tw.InputFeed.MouseButtonDown(0);
        }
        Tw.Step(2);
    }

    /// <summary>Moves the finger round the centre in equal steps, one frame each, from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public void Sweep(float from, float to, int frames)
    {
        for (var i = 1; i <= frames; i++) MoveTo(FloatMath.LerpUnclamped(from, to, (float)i / frames));
    }

    public void MoveTo(float degrees, float radius = GrabRadius) => MoveToPixel(PointAt(degrees, radius));

    public void MoveToPixel(Vector2 point)
    {
        Feed(point);
        Tw.Step();
    }

    /// <summary>Reports the finger at <paramref name="point"/> for the next frame, without stepping.</summary>
    public void Feed(Vector2 point)
    {
        lastPoint = point;
        if (Pointer == PointerKind.Touch) Tw.InputFeed.TouchMove(0, point);
        else Tw.InputFeed.MousePosition = point;
    }

    public void Release()
    {
        if (Pointer == PointerKind.Touch) Tw.InputFeed.TouchUp(0, lastPoint);
        else Tw.InputFeed.MouseButtonUp(0);
        Tw.Step();
    }

    /// <summary>
    /// A whole drag: press at <paramref name="from"/>, sweep to <paramref name="to"/> at most 6 degrees a frame
    /// (well within what the rotor follows), hold there a few frames so the rotor catches up, release.
    /// </summary>
    public void Turn(float from, float to, int holdFrames = 10)
    {
        Press(from);
        Sweep(from, to, Math.Max(5, (int)MathF.Ceiling(MathF.Abs(to - from) / 6f)));
        for (var i = 0; i < holdFrames; i++) MoveTo(to);
        Release();
    }

    /// <summary>Steps frames until the rotor sleeps (its component switches off).</summary>
    public bool RunUntilAsleep(float maxSeconds = 10f) => Tw.RunUntil(() => !Rotor.Enabled, maxSeconds);
}
