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
    private static readonly Dictionary<string, Type> ByName = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, List<Type>> Clashes = new(StringComparer.Ordinal);
    private static int assembliesSeen = -1;

    /// <summary>The class with this plain name, or null with the reason in <paramref name="fault"/>.</summary>
    public static Type? Find(string name, out string? fault)
    {
        lock (Gate)
        {
            Refresh();
            if (Clashes.TryGetValue(name, out var clash))
            {
                var names = string.Join(", ", clash.Select(t => t.FullName).Order(StringComparer.Ordinal));
                fault = $"two component classes are named {name} ({names}); rename one";
                return null;
            }
            if (ByName.TryGetValue(name, out var type))
            {
                fault = null;
                return type;
            }
        }
        fault = $"no component class is named {name}";
        return null;
    }

    /// <summary>Takes in assemblies loaded since the last look-up.</summary>
    private static void Refresh()
    {
        var loaded = AppDomain.CurrentDomain.GetAssemblies();
        if (loaded.Length == assembliesSeen) return;
        Visit(Engine);
        foreach (var assembly in loaded)
        {
            if (BuildsOnEngine(assembly)) Visit(assembly);
        }
        assembliesSeen = AppDomain.CurrentDomain.GetAssemblies().Length;
    }

    private static void Visit(Assembly assembly)
    {
        if (!Visited.Add(assembly)) return;
        foreach (var type in PublicTypes(assembly))
        {
            if (type.IsSubclassOf(typeof(SceneComponent)) && !type.ContainsGenericParameters) Add(type);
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

    private static void Add(Type type)
    {
        if (Clashes.TryGetValue(type.Name, out var clash))
        {
            clash.Add(type);
            return;
        }
        if (ByName.Remove(type.Name, out var first))
        {
            Clashes[type.Name] = [first, type];
            return;
        }
        ByName[type.Name] = type;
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
        name is null || name is "mscorlib" or "netstandard" || name.StartsWith("System.", StringComparison.Ordinal)
        || name == "System" || name.StartsWith("Microsoft.", StringComparison.Ordinal);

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
