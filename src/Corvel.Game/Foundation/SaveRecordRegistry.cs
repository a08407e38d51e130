using System.Reflection;

namespace Corvel.Game;

/// <summary>
/// The record classes a level-data document may hold, known by their short names (the nested class name alone,
/// which is what a document's xsi:type carries). The writer and the reader know these and no other type. The
/// list fills itself once, from the public record classes of every assembly marked <see cref="GameAssemblyAttribute"/>;
/// the classes a record's own fields hold (a list's element class) are known through the record.
/// </summary>
public static class SaveRecordRegistry
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, Type> ByName = new(StringComparer.Ordinal);
    private static Type[] snapshot = [];
    private static int version;
    private static bool filled;
    private static string? fillError;

    /// <summary>
    /// Finds the game's record classes, once; later calls do nothing. The game calls it at start-up, so that two
    /// record classes of one name stop it there with one error naming both.
    /// </summary>
    public static void Fill()
    {
        lock (Gate) EnsureFilled();
    }

    /// <summary>The registered classes: the game's, then any a test added, in registration order.</summary>
    public static IReadOnlyList<Type> RecordTypes
    {
        get
        {
            lock (Gate)
            {
                EnsureFilled();
                return snapshot;
            }
        }
    }

    /// <summary>Changes whenever a class is added, so that serializers built for the old set are rebuilt.</summary>
    public static int Version
    {
        get
        {
            lock (Gate)
            {
                EnsureFilled();
                return version;
            }
        }
    }

    /// <summary>
    /// Adds a record class that no game assembly holds (a test's); refuses a type that cannot be one and a short
    /// name that another class already has.
    /// </summary>
    public static bool Register(Type recordType)
    {
        if (!recordType.IsClass || recordType.IsAbstract || recordType.IsGenericType || !recordType.IsVisible)
        {
            KLDebug.Assert(false, "Not a save record class: " + recordType.Name);
            return false;
        }
        lock (Gate)
        {
            EnsureFilled();
            if (ByName.TryGetValue(recordType.Name, out var known))
            {
                KLDebug.Assert(known == recordType, "Save record name already taken: " + recordType.Name);
                return known == recordType;
            }
            Add(recordType);
            return true;
        }
    }

    /// <summary>True for the base record and for every registered record class.</summary>
    public static bool IsKnown(Type recordType)
    {
        if (recordType == typeof(SaveableComponent.ComponentSaveBase)) return true;
        lock (Gate)
        {
            EnsureFilled();
            return ByName.TryGetValue(recordType.Name, out var known) && known == recordType;
        }
    }

    /// <summary>
    /// The record classes of the assemblies, in assembly order and then by full name; two of one short name
    /// throw, naming both, since the short name is what a save file holds.
    /// </summary>
    public static List<Type> FindRecordTypes(IEnumerable<Assembly> assemblies)
    {
        var found = new List<Type>();
        var byName = new Dictionary<string, Type>(StringComparer.Ordinal);
        foreach (var assembly in assemblies)
        {
            var types = LoadableTypes(assembly).Where(IsRecordClass).OrderBy(t => t.FullName, StringComparer.Ordinal);
            foreach (var type in types)
            {
                if (byName.TryGetValue(type.Name, out var other))
                {
                    throw new InvalidOperationException($"Two save record classes are named {type.Name}: {other.FullName} ({other.Assembly.GetName().Name}) "
                        + $"and {type.FullName} ({assembly.GetName().Name}). The name is what save files hold; rename one of them.");
                }
                byName.Add(type.Name, type);
                found.Add(type);
            }
        }
        return found;
    }

    /// <summary>
    /// The assemblies marked as the game's: Corvel.Game and those that build on it, looked for among the loaded
    /// assemblies and what the application and those that build on the game reference (a level assembly not used
    /// yet is not loaded yet).
    /// </summary>
    public static List<Assembly> FindGameAssemblies()
    {
        var game = typeof(SaveRecordRegistry).Assembly;
        var gameName = game.GetName().Name;
        var entry = Assembly.GetEntryAssembly();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var pending = new Queue<Assembly>();
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies().Append(entry))
        {
            if (assembly is { IsDynamic: false } && seen.Add(assembly.FullName!)) pending.Enqueue(assembly);
        }
        var marked = new List<Assembly>();
        while (pending.TryDequeue(out var assembly))
        {
            var references = assembly.GetReferencedAssemblies();
            if (assembly != game && assembly != entry && !references.Any(r => r.Name == gameName)) continue;
            if (assembly.IsDefined(typeof(GameAssemblyAttribute), inherit: false)) marked.Add(assembly);
            foreach (var reference in references)
            {
                if (!seen.Add(reference.FullName)) continue;
                try
                {
                    pending.Enqueue(Assembly.Load(reference));
                }
                catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException)
                {
                    // A reference the application does not ship cannot hold its records either.
                }
            }
        }
        return [.. marked.OrderBy(a => a == game ? 0 : 1).ThenBy(a => a.GetName().Name, StringComparer.Ordinal)];
    }

    private static bool IsRecordClass(Type type) =>
        type.IsClass && !type.IsAbstract && !type.IsGenericTypeDefinition && type.IsVisible
        && type.IsSubclassOf(typeof(SaveableComponent.ComponentSaveBase));

    private static IEnumerable<Type> LoadableTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.OfType<Type>();
        }
    }

    private static void EnsureFilled()
    {
        if (fillError is not null) throw new InvalidOperationException(fillError);
        if (filled) return;
        try
        {
            foreach (var type in FindRecordTypes(FindGameAssemblies())) Add(type);
            filled = true;
        }
        catch (InvalidOperationException e)
        {
            // Every later use fails the same way: no save is written or read with an ambiguous name.
            fillError = e.Message;
            throw;
        }
    }

    private static void Add(Type recordType)
    {
        ByName.Add(recordType.Name, recordType);
        snapshot = [.. snapshot, recordType];
        version++;
    }
}
