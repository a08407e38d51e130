namespace Corvel.Engine;

/// <summary>
/// The line-drawing aid of development views. Headless nothing is drawn; a view or a test that wants the lines
/// subscribes to <see cref="Drawn"/>.
/// </summary>
public static class DebugLines
{
    static DebugLines() => EngineStatics.RegisterReset(() => Drawn = null);

    public static event Action<DebugLine>? Drawn;

    public static void Draw(Vector3 start, Vector3 end, Color color, float duration = 0f) =>
        Drawn?.Invoke(new DebugLine(start, end, color, duration));
}
