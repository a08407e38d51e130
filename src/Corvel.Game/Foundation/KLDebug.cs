/*
 * Sends assertions through two replaceable delegates, one for plain messages and one for those
 * with a context object, whose default handlers log an error to the current world. Logging does
 * nothing when there is no world, so assertions can be raised before one exists, whereas the
 * drawing helpers go straight to World.Current. The static constructor registers a reset that puts
 * the default handlers back.
 */
using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// Assertions, warnings with a context object, and debug lines. An assertion only logs; the caller goes on with
/// its own fallback. The two handler slots are replaceable, and a released game empties both at start-up.
/// </summary>
public static class KLDebug
{
    public delegate void AssertFunc(bool condition, object? message);

    public delegate void AssertWithObjectFunc(bool condition, object? message, EngineObject? context);

    /// <summary>
    /// Null switches this kind of assertion off.
    /// </summary>
    public static AssertFunc? AssertInternal = AssertDebug;

    public static AssertWithObjectFunc? AssertWithObjectInternal = AssertWithObjectDebug;

    /// <summary>
    /// When the registered resets run, this undoes both a disabling and any custom handler.
    /// </summary>
    static KLDebug() => EngineStatics.RegisterReset(() => SetAssertsEnabled(true));

    /// <summary>
    /// With the slot empty nothing is reported, but the caller's condition and message expressions
    /// are still evaluated.
    /// </summary>
    public static void Assert(bool condition, object? message) => AssertInternal?.Invoke(condition, message);

    public static void Assert(bool condition, object? message, EngineObject? context) =>
        AssertWithObjectInternal?.Invoke(condition, message, context);

    public static void AssertDebug(bool condition, object? message)
    {
        if (condition) return;
        World.CurrentOrNull?.Log.Error(message?.ToString() ?? "");
    }

    /// <summary>Reports only in the editor on Windows, where the context object can be shown.</summary>
    public static void AssertWithObjectDebug(bool condition, object? message, EngineObject? context)
    {
        if (condition) return;
        var world = World.CurrentOrNull;
        if (world is null || world.App.Platform != RuntimePlatform.WindowsEditor) return;
        world.Log.Error(message?.ToString() ?? "", context);
    }

    public static void SetAssertsEnabled(bool enable)
    {
        AssertInternal = enable ? AssertDebug : null;
        AssertWithObjectInternal = enable ? AssertWithObjectDebug : null;
    }

    /// <summary>
    /// Looks at the plain slot only, which speaks for both as long as they are switched through
    /// SetAssertsEnabled.
    /// </summary>
    public static bool AreAssertsEnabled() => AssertInternal is not null;

    public static void WarningWithObject(object? message, EngineObject? context) =>
        World.CurrentOrNull?.Log.Warning(message?.ToString() ?? "", context);

    public static void DrawDebugStar(Vector3 position, float size, float duration)
    {
        // Size is the full length of each line, so a size of 2 reaches 1 to either side of the
        // position.
        var half = size * 0.5f;
        World.Current.Rendering.DrawLine(position - Vector3.Right * half, position + Vector3.Right * half, Color.Red, duration);
        World.Current.Rendering.DrawLine(position - Vector3.Up * half, position + Vector3.Up * half, Color.Green, duration);
        World.Current.Rendering.DrawLine(position - Vector3.Forward * half, position + Vector3.Forward * half, Color.Blue, duration);
    }

    public static void DrawDebugQuat(Vector3 position, float size, Quaternion rotation)
    {
        // Unlike the star, each axis starts at the position and runs the full size in one
        // direction, turned by the rotation.
        World.Current.Rendering.DrawLine(position, position + rotation * Vector3.Right * size, Color.Red);
        World.Current.Rendering.DrawLine(position, position + rotation * Vector3.Up * size, Color.Green);
        World.Current.Rendering.DrawLine(position, position + rotation * Vector3.Forward * size, Color.Blue);
    }

    public static void DrawDebugBox(Vector3 centre, Quaternion rotation, Vector3 min, Vector3 max)
    {
        // Min and max are offsets from the centre in the box's own axes. With no rotation, centre
        // (5, 0, 0) and min (-1, -1, -1) give the corner (4, -1, -1).
        Vector3 Corner(float x, float y, float z) => centre + rotation * new Vector3(x, y, z);

        // Both rings go round in the same order, so neighbours share an edge and low[i] lies under
        // high[i] along the box's own y axis.
        Span<Vector3> low = [Corner(min.x, min.y, min.z), Corner(max.x, min.y, min.z), Corner(max.x, min.y, max.z), Corner(min.x, min.y, max.z)];
        Span<Vector3> high = [Corner(min.x, max.y, min.z), Corner(max.x, max.y, min.z), Corner(max.x, max.y, max.z), Corner(min.x, max.y, max.z)];
        // The remainder closes the ring, joining corner 3 to corner 0. The three loops draw 4
        // edges each, the box's 12.
        for (var i = 0; i < 4; i++) World.Current.Rendering.DrawLine(low[i], low[(i + 1) % 4], Color.White);
        for (var i = 0; i < 4; i++) World.Current.Rendering.DrawLine(high[i], high[(i + 1) % 4], Color.White);
        for (var i = 0; i < 4; i++) World.Current.Rendering.DrawLine(low[i], high[i], Color.White);
    }
}
