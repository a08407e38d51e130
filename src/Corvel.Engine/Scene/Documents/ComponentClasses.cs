using System.Reflection;

namespace Corvel.Engine;

/// <summary>
/// The component classes scene documents may name, by plain class name. They are the public component classes
/// of the engine and of every assembly that builds on it: the loaded ones and those they reference, so a class
/// is found whether or not anything has touched its assembly yet. Two classes with one plain name are a fault
/// that a document naming that name reports.
/// </summary>
internal static class ComponentClasses
{
    private static readonly object Gate = new();
    private static readonly Assembly Engine = typeof(SceneComponent).Assembly;
    private static readonly HashSet<Assembly> Visited = new();
    private static readonly List<Type> Found = new();
    // Replaced whole on each change, so look-ups read it without the lock.
    private static volatile Dictionary<string, Type[]> byName = new(StringComparer.Ordinal);
    private static int assembliesSeen = -1;

    /// <summary>Takes in the assemblies loaded since the last call; a document's read begins with it.</summary>
    public static void Refresh()
    {
        lock (Gate)
        {
            var loaded = AppDomain.CurrentDomain.GetAssemblies();
            if (loaded.Length == assembliesSeen) return;
            var before = Found.Count;
            Visit(Engine);
            foreach (var assembly in loaded)
            {
                if (BuildsOnEngine(assembly)) Visit(assembly);
            }
            assembliesSeen = AppDomain.CurrentDomain.GetAssemblies().Length;
            if (Found.Count != before)
            {
                byName = Found.GroupBy(t => t.Name, StringComparer.Ordinal)
                    .ToDictionary(g => g.Key, g => g.ToArray(), StringComparer.Ordinal);
            }
        }
    }

    /// <summary>The class with this plain name, or null with the reason in <paramref name="fault"/>.</summary>
    public static Type? Find(string name, out string? fault)
    {
        if (!byName.TryGetValue(name, out var types))
        {
            fault = $"no component class is named {name}";
            return null;
        }
        if (types.Length > 1)
        {
            var names = string.Join(", ", types.Select(t => t.FullName).Order(StringComparer.Ordinal));
            fault = $"two component classes are named {name} ({names}); rename one";
            return null;
        }
        fault = null;
        return types[0];
    }

    private static void Visit(Assembly assembly)
    {
        if (!Visited.Add(assembly)) return;
        foreach (var type in PublicTypes(assembly))
        {
            if (type.IsSubclassOf(typeof(SceneComponent)) && !type.ContainsGenericParameters) Found.Add(type);
        }
        foreach (var reference in assembly.GetReferencedAssemblies())
        {
            if (IsPlatformAssembly(reference.Name)) continue;
            Assembly referenced;
            try
            {
                referenced = Assembly.Load(reference);
            }
            catch (Exception e) when (e is IOException or BadImageFormatException)
            {
                continue;
            }
            if (BuildsOnEngine(referenced)) Visit(referenced);
        }
    }

    private static bool BuildsOnEngine(Assembly assembly)
    {
        if (assembly == Engine) return true;
        if (assembly.IsDynamic) return false;
        var engineName = Engine.GetName().Name;
        foreach (var reference in assembly.GetReferencedAssemblies())
        {
            if (reference.Name == engineName) return true;
        }
        return false;
    }

    private static bool IsPlatformAssembly(string? name) =>
        name is null or "mscorlib" or "netstandard" or "System" || name.StartsWith("System.", StringComparison.Ordinal)
        || name.StartsWith("Microsoft.", StringComparison.Ordinal);

    private static IEnumerable<Type> PublicTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetExportedTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.Where(t => t is { IsVisible: true })!;
        }
        catch (Exception e) when (e is IOException or TypeLoadException)
        {
            return [];
        }
    }
}
