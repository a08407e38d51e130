namespace Corvel.Engine;

/// <summary>
/// The bridge to the platform's application runtime: plugin objects are created from their class names and
/// called by method name. Headless there are no plugins unless the host or a test registers one.
/// </summary>
public static class PlatformRuntime
{
    private static readonly Dictionary<string, Func<IPlatformObject>> Classes = new(StringComparer.Ordinal);
    private static readonly Dictionary<(string Class, string Field), string> StaticFields = new();

    static PlatformRuntime() => EngineStatics.RegisterReset(() =>
    {
        lock (Classes)
        {
            Classes.Clear();
            StaticFields.Clear();
        }
    });

    /// <summary>Makes a plugin class available under its class name.</summary>
    public static void RegisterClass(string className, Func<IPlatformObject> factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        lock (Classes) Classes[className] = factory;
    }

    /// <summary>A new object of the plugin class, or null when the platform has no such class.</summary>
    public static IPlatformObject? CreateObject(string className)
    {
        Func<IPlatformObject>? factory;
        lock (Classes) Classes.TryGetValue(className, out factory);
        return factory?.Invoke();
    }

    /// <summary>Makes a static text field of a platform class readable (e.g. "android.os.Build", "MODEL").</summary>
    public static void RegisterStaticField(string className, string fieldName, string value)
    {
        lock (Classes) StaticFields[(className, fieldName)] = value ?? "";
    }

    /// <summary>A static text field of a platform class, or null when the platform has no such class or field.</summary>
    public static string? GetStaticField(string className, string fieldName)
    {
        lock (Classes) return StaticFields.TryGetValue((className, fieldName), out var value) ? value : null;
    }

    /// <summary>Lets the calling thread call plugin objects; nothing to do headless.</summary>
    public static void AttachCurrentThread()
    {
    }
}
