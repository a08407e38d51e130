using Corvel.Engine;

namespace Corvel.Testing;

/// <summary>
/// Scripted input through the engine's <see cref="ScriptedInput"/>, the path the headless player's scripts take
/// too: every gesture goes through the world's input feed as a platform would report it and steps the world
/// itself, one frame per report.
/// </summary>
public sealed partial class TestWorld
{
    private ScriptedInput? scripted;

    /// <summary>The gestures themselves, for a test that hands them on.</summary>
    public ScriptedInput Input => scripted ??= new ScriptedInput(World);

    /// <summary>The world's input feed, for sequences the gestures below do not cover.</summary>
    public InputFeed InputFeed => World.Input.Feed;

    /// <summary>Where an object's centre (its collider's bounds, else its position) lies on the screen, through the camera or the main camera.</summary>
    public Vector2 ScreenPointOf(SceneObject obj, Camera? camera = null) => Input.ScreenPointOf(obj, camera);

    /// <summary>Presses at the point, holds it for <paramref name="frames"/> frames and releases it in the next.</summary>
    public void Tap(Vector2 point, int frames = 1, PointerKind pointer = PointerKind.Touch) => Input.Tap(point, frames, pointer);

    /// <summary>Taps the object's projected centre and returns that screen point.</summary>
    public Vector2 TapObject(SceneObject obj, Camera? camera = null, int frames = 1, PointerKind pointer = PointerKind.Touch) =>
        Input.TapObject(obj, camera, frames, pointer);

    /// <summary>Presses at <paramref name="from"/>, moves in equal steps over <paramref name="frames"/> frames to <paramref name="to"/>, then releases there.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 10, PointerKind pointer = PointerKind.Touch) => Input.Drag(from, to, frames, pointer);

    /// <summary>Drags from the object's projected centre to a screen point and returns where the drag began.</summary>
    public Vector2 DragObject(SceneObject obj, Vector2 to, Camera? camera = null, int frames = 10, PointerKind pointer = PointerKind.Touch) =>
        Input.DragObject(obj, to, camera, frames, pointer);

    /// <summary>Presses at the point, keeps it still for at least <paramref name="seconds"/> of unscaled time, then releases it.</summary>
    public void Hold(Vector2 point, float seconds, PointerKind pointer = PointerKind.Touch) => Input.Hold(point, seconds, pointer);

    public Vector2 HoldObject(SceneObject obj, float seconds, Camera? camera = null, PointerKind pointer = PointerKind.Touch) =>
        Input.HoldObject(obj, seconds, camera, pointer);

    /// <summary>
    /// A finger round <paramref name="centre"/> at <paramref name="radius"/> pixels, from an angle and through an angle
    /// in degrees (counter-clockwise positive), kept still <paramref name="stillFrames"/> frames before it lifts.
    /// </summary>
    public void Arc(Vector2 centre, float radius, float fromDegrees, float byDegrees, int frames = 10, PointerKind pointer = PointerKind.Touch,
        int stillFrames = 0) => Input.Arc(centre, radius, fromDegrees, byDegrees, frames, pointer, stillFrames);

    /// <summary>
    /// Two fingers on a horizontal line through <paramref name="centre"/>, <paramref name="startDistance"/> pixels
    /// apart, move over <paramref name="frames"/> frames until they are <paramref name="endDistance"/> apart, then lift.
    /// </summary>
    public void Pinch(Vector2 centre, float startDistance, float endDistance, int frames = 10) => Input.Pinch(centre, startDistance, endDistance, frames);

    public Vector2 PinchObject(SceneObject obj, float startDistance, float endDistance, Camera? camera = null, int frames = 10) =>
        Input.PinchObject(obj, startDistance, endDistance, camera, frames);

    /// <summary>Types the text as the platform's keyboard does, in one frame.</summary>
    public void TypeText(string text) => Input.TypeText(text);

    /// <summary>Presses the key in one frame and lets it go in the next.</summary>
    public void PressKey(KeyCode key) => Input.PressKey(key);

    /// <summary>Puts finger 0 (or the mouse button) down at the point; the next frame reads it. For gestures the ones above do not cover.</summary>
    public void PointerDown(Vector2 point, PointerKind pointer = PointerKind.Touch) => Input.PointerDown(point, pointer);

    /// <summary>Moves finger 0 (or the mouse) to the point; the next frame reads it.</summary>
    public void PointerMove(Vector2 point, PointerKind pointer = PointerKind.Touch) => Input.PointerMove(point, pointer);

    /// <summary>Lifts finger 0 (or the mouse button) at the point; the next frame reads it.</summary>
    public void PointerUp(Vector2 point, PointerKind pointer = PointerKind.Touch) => Input.PointerUp(point, pointer);
}
