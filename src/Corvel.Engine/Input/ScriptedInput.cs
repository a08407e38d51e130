namespace Corvel.Engine;

/// <summary>
/// Gestures played into a world as a platform would report them: every gesture goes through the world's input
/// feed and steps the world itself, one frame per report (the press frame, the frames in between, and the release
/// frame). Touches use finger 0 (and 1 for the pinch's second finger); the mouse uses button 0. The tests and the
/// headless player's scripts play through this one path.
/// </summary>
public sealed class ScriptedInput
{
    public ScriptedInput(World world, CancellationToken stop = default)
    {
        World = world;
        Stop = stop;
    }

    public World World { get; }

    /// <summary>
    /// Once cancelled, no gesture steps another frame: the one under way ends with an
    /// <see cref="OperationCanceledException"/> before its next frame (the player's Ctrl-C, or its frame limit).
    /// </summary>
    public CancellationToken Stop { get; }

    public InputFeed Feed => World.Input.Feed;

    /// <summary>Where an object's centre (its collider's bounds, else its position) lies on the screen, through the camera or the main camera.</summary>
    public Vector2 ScreenPointOf(SceneObject obj, Camera? camera = null)
    {
        camera ??= World.Cameras.Main ?? throw new InvalidOperationException("No camera to project through: give one or tag one \"MainCamera\".");
        var collider = obj.GetComponent<Collider>();
        var centre = collider.IsAlive() ? collider.Bounds.center : obj.Transform.Position;
        var p = camera.WorldToScreenPoint(centre);
        return new Vector2(p.x, p.y);
    }

    /// <summary>The enabled camera that draws the object's layer, the highest depth first (a UI camera over the
    /// scene's); null when none does.</summary>
    public Camera? CameraSeeing(SceneObject obj)
    {
        Camera? best = null;
        var layerBit = 1 << obj.Layer;
        foreach (var camera in World.Cameras.Enabled)
        {
            if ((camera.CullingMask & layerBit) == 0 || !camera.IsActiveAndEnabled) continue;
            if (best is null || camera.Depth > best.Depth) best = camera;
        }
        return best;
    }

    /// <summary>Presses at the point, holds it for <paramref name="frames"/> frames and releases it in the next.</summary>
    public void Tap(Vector2 point, int frames = 1, PointerKind pointer = PointerKind.Touch)
    {
        Press(pointer, 0, point);
        Step(Math.Max(1, frames));
        Release(pointer, 0, point);
        Step(1);
    }

    /// <summary>Taps the object's projected centre and returns that screen point.</summary>
    public Vector2 TapObject(SceneObject obj, Camera? camera = null, int frames = 1, PointerKind pointer = PointerKind.Touch)
    {
        var point = ScreenPointOf(obj, camera);
        Tap(point, frames, pointer);
        return point;
    }

    /// <summary>Presses at <paramref name="from"/>, moves in equal steps over <paramref name="frames"/> frames to <paramref name="to"/>, then releases there.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 10, PointerKind pointer = PointerKind.Touch)
    {
        frames = Math.Max(1, frames);
        Press(pointer, 0, from);
        Step(1);
        for (var i = 1; i <= frames; i++)
        {
            Move(pointer, 0, Vector2.LerpUnclamped(from, to, (float)i / frames));
            Step(1);
        }
        Release(pointer, 0, to);
        Step(1);
    }

    /// <summary>Drags from the object's projected centre to a screen point and returns where the drag began.</summary>
    public Vector2 DragObject(SceneObject obj, Vector2 to, Camera? camera = null, int frames = 10, PointerKind pointer = PointerKind.Touch)
    {
        var from = ScreenPointOf(obj, camera);
        Drag(from, to, frames, pointer);
        return from;
    }

    /// <summary>Presses at the point, keeps it still for at least <paramref name="seconds"/> of unscaled time, then releases it.</summary>
    public void Hold(Vector2 point, float seconds, PointerKind pointer = PointerKind.Touch)
    {
        Press(pointer, 0, point);
        Step(1);
        StepSeconds(seconds);
        Release(pointer, 0, point);
        Step(1);
    }

    public Vector2 HoldObject(SceneObject obj, float seconds, Camera? camera = null, PointerKind pointer = PointerKind.Touch)
    {
        var point = ScreenPointOf(obj, camera);
        Hold(point, seconds, pointer);
        return point;
    }

    /// <summary>
    /// A finger goes round <paramref name="centre"/> at <paramref name="radius"/> pixels: it presses at the angle
    /// <paramref name="fromDegrees"/> (0 to the right of the centre, counter-clockwise positive, as pixels count up
    /// from the bottom), turns through <paramref name="byDegrees"/> in equal steps over <paramref name="frames"/>
    /// frames, keeps still there for <paramref name="stillFrames"/> frames (a dial comes to rest under the finger) and
    /// lifts. Dials, rotors and winders are turned so.
    /// </summary>
    public void Arc(Vector2 centre, float radius, float fromDegrees, float byDegrees, int frames = 10, PointerKind pointer = PointerKind.Touch,
        int stillFrames = 0) => Arc(centre, radius, fromDegrees, [(byDegrees, frames)], pointer, stillFrames);

    /// <summary>
    /// As <see cref="Arc(Vector2, float, float, float, int, PointerKind, int)"/>, through several turns in one touch:
    /// each turn of its degrees over its frames, then <paramref name="stillFrames"/> still, before the next turn or
    /// the lift. A combination knob whose wheels change at each reversal is set so.
    /// </summary>
    public void Arc(Vector2 centre, float radius, float fromDegrees, IReadOnlyList<(float Degrees, int Frames)> turns, PointerKind pointer = PointerKind.Touch,
        int stillFrames = 0)
    {
        var angle = fromDegrees;
        Press(pointer, 0, OnCircle(centre, radius, angle));
        Step(1);
        foreach (var (degrees, turnFrames) in turns)
        {
            var from = angle;
            var frames = Math.Max(1, turnFrames);
            for (var i = 1; i <= frames; i++)
            {
                angle = from + degrees * i / frames;
                Move(pointer, 0, OnCircle(centre, radius, angle));
                Step(1);
            }
            Step(Math.Max(0, stillFrames));
        }
        Release(pointer, 0, OnCircle(centre, radius, angle));
        Step(1);
    }

    private static Vector2 OnCircle(Vector2 centre, float radius, float degrees)
    {
        var radians = degrees * (MathF.PI / 180f);
        return centre + new Vector2(MathF.Cos(radians), MathF.Sin(radians)) * radius;
    }

    /// <summary>
    /// Two fingers on a horizontal line through <paramref name="centre"/>, <paramref name="startDistance"/> pixels
    /// apart, move over <paramref name="frames"/> frames until they are <paramref name="endDistance"/> apart, then lift.
    /// </summary>
    public void Pinch(Vector2 centre, float startDistance, float endDistance, int frames = 10)
    {
        frames = Math.Max(1, frames);
        var feed = Feed;
        feed.TouchDown(0, centre - new Vector2(startDistance * 0.5f, 0f));
        feed.TouchDown(1, centre + new Vector2(startDistance * 0.5f, 0f));
        Step(1);
        var half = startDistance * 0.5f;
        for (var i = 1; i <= frames; i++)
        {
            half = FloatMath.LerpUnclamped(startDistance, endDistance, (float)i / frames) * 0.5f;
            feed.TouchMove(0, centre - new Vector2(half, 0f));
            feed.TouchMove(1, centre + new Vector2(half, 0f));
            Step(1);
        }
        feed.TouchUp(0, centre - new Vector2(half, 0f));
        feed.TouchUp(1, centre + new Vector2(half, 0f));
        Step(1);
    }

    public Vector2 PinchObject(SceneObject obj, float startDistance, float endDistance, Camera? camera = null, int frames = 10)
    {
        var centre = ScreenPointOf(obj, camera);
        Pinch(centre, startDistance, endDistance, frames);
        return centre;
    }

    /// <summary>Presses the key in one frame and lets it go in the next.</summary>
    public void PressKey(KeyCode key)
    {
        Feed.KeyDown(key);
        Step(1);
        Feed.KeyUp(key);
        Step(1);
    }

    /// <summary>Types the text as the platform's keyboard does, in one frame.</summary>
    public void TypeText(string text)
    {
        Feed.TypeText(text);
        Step(1);
    }

    /// <summary>Puts finger 0 (or the mouse button) down at the point; the next frame reads it. For gestures the ones above do not cover.</summary>
    public void PointerDown(Vector2 point, PointerKind pointer = PointerKind.Touch) => Press(pointer, 0, point);

    /// <summary>Moves finger 0 (or the mouse) to the point; the next frame reads it.</summary>
    public void PointerMove(Vector2 point, PointerKind pointer = PointerKind.Touch) => Move(pointer, 0, point);

    /// <summary>Lifts finger 0 (or the mouse button) at the point; the next frame reads it.</summary>
    public void PointerUp(Vector2 point, PointerKind pointer = PointerKind.Touch) => Release(pointer, 0, point);

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void StepSeconds(float seconds)
    {
        var until = World.Time.RealtimeSinceStartupAsDouble + seconds - 1e-6;
        while (World.Time.RealtimeSinceStartupAsDouble < until) StepFrame();
    }

    /// <summary>Steps one frame, as every gesture does, unless stopped.</summary>
    public void StepFrame()
    {
        Stop.ThrowIfCancellationRequested();
        World.Step();
    }

    private void Step(int frames)
    {
        for (var i = 0; i < frames; i++) StepFrame();
    }

    private void Press(PointerKind pointer, int finger, Vector2 point) => Report(pointer, finger, point, down: true);

    private void Release(PointerKind pointer, int finger, Vector2 point) => Report(pointer, finger, point, down: false);

    private void Move(PointerKind pointer, int finger, Vector2 point)
    {
        if (pointer == PointerKind.Touch) Feed.TouchMove(finger, point);
        else Feed.MousePosition = point;
    }

    private void Report(PointerKind pointer, int finger, Vector2 point, bool down)
    {
        var feed = Feed;
        if (pointer == PointerKind.Touch)
        {
            if (down) feed.TouchDown(finger, point);
            else feed.TouchUp(finger, point);
            return;
        }
        feed.MousePosition = point;
        if (down) feed.MouseButtonDown(0);
        else feed.MouseButtonUp(0);
    }
}
