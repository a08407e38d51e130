namespace Corvel.Engine;

/// <summary>
/// The frame's one report path. Whatever a lifecycle step, a system, a routine, a message receiver, an event
/// handler or a graph host throws is caught where the frame calls it and reported here, as one error line that
/// names who threw: "{exception class} in {thrower}: {message}", then the stack trace. The frame goes on.
/// </summary>
public sealed partial class World
{
    /// <summary>How many failures were reported; tests that expect none check it.</summary>
    public int ExceptionCount { get; private set; }

    /// <summary>Reports what <paramref name="thrower"/> threw, e.g. "CameraSystem.Render" or
    /// "DoorGraph.HostFrame on 'Door'".</summary>
    public void ReportException(Exception e, string thrower, EngineObject? context = null)
    {
        ExceptionCount++;
        Log.Error($"{e.GetType().Name} in {thrower}: {e.Message}\n{e.StackTrace}", context);
    }

    /// <summary>Reports what a component threw in <paramref name="step"/> (a lifecycle step, a receiver, a routine).</summary>
    internal void ReportException(Exception e, SceneComponent c, string step) => ReportException(e, Thrower(c, step), c);

    internal static string Thrower(SceneComponent c, string step) => $"{c.GetType().Name}.{step} on '{c.Name}'";

    /// <summary>Names an event handler by its method and its component, or its class when it has none.</summary>
    internal static string Thrower(Delegate handler, string eventName)
    {
        var method = handler.Method;
        var name = SourceName(method.Name);
        if (handler.Target is SceneComponent c) return Thrower(c, $"{name} ({eventName})");
        var type = method.DeclaringType;
        // A lambda lives in a generated class nested in the one that wrote it.
        while (type?.DeclaringType is not null && type.Name.StartsWith('<')) type = type.DeclaringType;
        return $"{type?.Name}.{name} ({eventName})";
    }

    /// <summary>The name a method was written with: generated methods ("&lt;Open&gt;b__0_1", "&lt;Blink&gt;d__3")
    /// carry it between the angle brackets.</summary>
    internal static string SourceName(string generated)
    {
        if (!generated.StartsWith('<')) return generated;
        var close = generated.IndexOf('>');
        return close > 1 ? generated[1..close] : generated;
    }
}
