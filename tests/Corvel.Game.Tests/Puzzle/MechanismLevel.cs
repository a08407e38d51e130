using Corvel.Engine;
using Corvel.Game.Tests.Level;
using Corvel.Testing;

namespace Corvel.Game.Tests.Puzzle;

/// <summary>
/// The two-face level with mechanisms on its second face and the camera arrived there, 4 units in front of the
/// face. Items are placed in the face's space (x right, y up, the camera looking along +z) and made interactive on
/// it; gestures go through the engine's input at the pixels the main camera sees.
/// </summary>
public sealed class MechanismLevel
{
    private MechanismLevel(TwoFaceLevel level) => Level = level;

    public TwoFaceLevel Level { get; }

    public TestWorld Tw => Level.Tw;

    public Face Face => Level.FaceB;

    public Corvel Controller => Level.Controller;

    /// <summary>Builds the level with <paramref name="build"/> adding the mechanisms, then focuses their face at once.</summary>
    public static MechanismLevel Load(TestWorld tw, Action<SceneBuilder, Face> build, PointerKind pointer = PointerKind.Touch, string sceneName = "Test")
    {
        var level = TwoFaceLevel.Load(tw, pointer, sceneName, (b, l) =>
        {
            // The two-face level's own dial stands where the mechanisms go.
            l.Dial.PuzzleState = PuzzleItemBase.PuzzleStates.Hidden;
            build(b, l.FaceB);
        });
        level.Controller.FocusOnFaceInstant(level.FaceB.SceneObject);
        tw.Step();
        return new MechanismLevel(level);
    }

    /// <summary>An interactive item on the face: an object on the puzzle layer with a box collider, a touch receiver and the item.</summary>
    public static T Item<T>(SceneBuilder b, Face face, string name, Vector3 position, Action<T>? configure = null, Vector3? size = null)
        where T : PuzzleItemBase
    {
        var obj = b.Object(name, position, face.SceneObject);
        obj.Layer = LayerTable.MainObject;
        b.Add<BoxCollider>(obj, c => c.Size = size ?? new Vector3(0.3f, 0.3f, 0.3f));
        b.Add<TouchInterface>(obj);
        var item = b.Add<T>(obj, i =>
        {
            i.PuzzleState = PuzzleItemBase.PuzzleStates.Active;
            configure?.Invoke(i);
        });
        face.InteractiveObjects.Add(obj.Transform);
        return item;
    }

    /// <summary>Where a world point lies on the screen.</summary>
    public Vector2 Pixel(Vector3 world)
    {
        var p = Tw.World.Cameras.Main!.WorldToScreenPoint(world);
        return new Vector2(p.x, p.y);
    }

    public Vector2 Pixel(SceneComponent c) => Tw.ScreenPointOf(c.SceneObject);

    /// <summary>
    /// Presses at <paramref name="from"/>, rests there for the frame in which the controller hands the touch to its
    /// owner, then moves in equal steps over <paramref name="frames"/> frames to <paramref name="to"/>, keeping the finger down.
    /// </summary>
    public void PressAndMove(Vector2 from, Vector2 to, int frames = 10, PointerKind pointer = PointerKind.Touch)
    {
        Tw.PointerDown(from, pointer);
        Tw.Step(2);
        MoveFinger(from, to, frames, pointer);
    }

    /// <summary>Moves the finger that is down in equal steps over <paramref name="frames"/> frames from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public void MoveFinger(Vector2 from, Vector2 to, int frames = 10, PointerKind pointer = PointerKind.Touch)
    {
        for (var i = 1; i <= frames; i++)
        {
            Tw.PointerMove(Vector2.LerpUnclamped(from, to, (float)i / frames), pointer);
            Tw.Step();
        }
    }

    /// <summary>Lifts the finger where it is.</summary>
    public void Release(Vector2 at, PointerKind pointer = PointerKind.Touch)
    {
        Tw.PointerUp(at, pointer);
        Tw.Step();
    }

    /// <summary>A drag that stops and holds still for <paramref name="holdFrames"/> frames before it lifts, so nothing is flicked.</summary>
    public void DragAndHold(Vector2 from, Vector2 to, int frames = 10, int holdFrames = 3, PointerKind pointer = PointerKind.Touch)
    {
        PressAndMove(from, to, frames, pointer);
        Tw.Step(holdFrames);
        Release(to, pointer);
    }

    /// <summary>Every touch record has been dropped everywhere and no input block is held.</summary>
    public void AssertQuiet()
    {
        Assert.Empty(Level.Manager.mTouchArray);
        Assert.Equal(0, Controller.InputBlockCount);
        Tw.AssertNoErrors();
    }
}
