using System.Reflection;
using Corvel.Engine;
using Corvel.Game;
using Corvel.Levels.Frame;

namespace Corvel.Levels.Tests.Frame;

/// <summary>
/// The checks every level graph must pass before it reaches a scene: it builds, its ids are unique and its bindings
/// declared in ascending id, every name it binds is in its level's scene document, and its public variables are
/// unique; and no two record or component classes of the game share a plain name. One line per fault, naming the
/// graph and the node.
/// </summary>
public static class GraphLint
{
    /// <summary>The assemblies whose record and component classes reach save files and scene documents by plain name.</summary>
    public static readonly Assembly[] GameAssemblies =
        [typeof(SceneComponent).Assembly, typeof(SaveableComponent).Assembly, typeof(LevelGraph).Assembly];

    /// <summary>Every graph class of an assembly that a host can make, leaving out the fixtures broken on purpose.</summary>
    public static IEnumerable<Type> GraphTypes(Assembly assembly) => assembly.GetTypes()
        .Where(t => t.IsSubclassOf(typeof(LevelGraph)) && !t.IsAbstract && !t.ContainsGenericParameters
            && t.GetConstructor(Type.EmptyTypes) is not null && t.GetCustomAttribute<DeliberatelyBrokenAttribute>() is null)
        .OrderBy(t => t.FullName, StringComparer.Ordinal);

    /// <summary>The faults of one graph class; <paramref name="sceneNames"/> gives the object names of a scene, or none.</summary>
    public static IEnumerable<string> Check(Type graphType, Func<string, IReadOnlySet<string>?> sceneNames)
    {
        var name = graphType.Name;
        LevelGraph graph;
        try
        {
            graph = (LevelGraph)Activator.CreateInstance(graphType)!;
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            var message = e.InnerException.Message;
            return [message.StartsWith(name + ":", StringComparison.Ordinal) ? message : $"{name}: {message}"];
        }
        var scene = SceneNameOf(graphType);
        return Ids(name, graph.Outline)
            .Concat(BindingOrder(name, graph.Outline))
            .Concat(sceneNames(scene) is { } names ? MissingNames(name, scene, graph.Outline, names) : [])
            .Concat(PublicVariables(graphType))
            .ToList();
    }

    /// <summary>Plain names that two record or component classes share, one line per name.</summary>
    public static IEnumerable<string> PlainNameClashes(IEnumerable<Type> types) => types
        .Select(t => (Type: t, Kind: KindOf(t)))
        .Where(t => t.Kind is not null)
        .GroupBy(t => t.Type.Name, StringComparer.Ordinal)
        .Where(g => g.Count() > 1)
        .OrderBy(g => g.Key, StringComparer.Ordinal)
        .Select(g => $"Plain name {g.Key} is shared by {string.Join(" and ", g.Select(t => $"{t.Type.FullName} ({t.Kind})"))}.");

    /// <summary>
    /// The scene a graph's names are bound in: its level's, named after the level folder the graph lives in
    /// (<c>Corvel.Levels.Lab.LAB_Hub</c> is in the scene "Lab"), or, for a graph with a scene of its own in that
    /// folder, that one (<c>Corvel.Levels.Test.vorntest</c> is in "Test/vorntest"), or, for a level's graph that
    /// no level scene hosts, its own test scene (<c>Corvel.Levels.Seance.Seance_FocusCamera</c> is in
    /// "Test/Seance_FocusCamera").
    /// </summary>
    public static string SceneNameOf(Type graphType)
    {
        var level = graphType.Namespace?.Split('.')[^1] ?? "";
        var own = level + "/" + graphType.Name;
        if (File.Exists(DocumentPath(own))) return own;
        var test = "Test/" + graphType.Name;
        return File.Exists(DocumentPath(test)) ? test : level;
    }

    /// <summary>
    /// The object names a level's scene document holds, or none when the level has no document yet
    /// (<c>content/scenes/&lt;Scene&gt;.json</c>).
    /// </summary>
    public static IReadOnlySet<string>? SceneObjectNames(string sceneName)
    {
        var path = DocumentPath(sceneName);
        if (!File.Exists(path)) return null;
        using var reader = new Corvel.Testing.TestWorld(o => o.ResourceFolders.Add(Corvel.Testing.TestWorld.ResourceFolder));
        reader.World.Scenes.AddDocumentFolder(Path.GetDirectoryName(path)!);
        var paths = reader.World.Scenes.ReadDocumentPaths(sceneName, out var error)
            ?? throw new InvalidOperationException($"The scene document {sceneName} does not load: {error}");
        return paths.Select(p => p[(p.LastIndexOf('/') + 1)..]).ToHashSet(StringComparer.Ordinal);
    }

    private static string DocumentPath(string sceneName) => Path.Combine(AppContext.BaseDirectory, "content", "scenes", sceneName + ".json");

    private static IEnumerable<string> Ids(string graph, IReadOnlyList<GraphElement> outline) => outline
        .Where(e => e.Id >= 0 && e.Kind != GraphElementKind.NamedObject)
        .GroupBy(e => e.Id)
        .Where(g => g.Count() > 1)
        .Select(g => $"{graph}: id {g.Key} is declared {g.Count()} times: {string.Join(", ", g.Select(e => e.What))}.");

    private static IEnumerable<string> BindingOrder(string graph, IReadOnlyList<GraphElement> outline)
    {
        GraphElement? last = null;
        foreach (var e in outline.Where(e => e.Kind == GraphElementKind.Variable))
        {
            if (last is { } before && e.Id <= before.Id)
                yield return $"{graph}: {e.What} is declared after {before.What}; declare bindings in ascending id, the order the frame binds them in.";
            else last = e;
        }
    }

    private static IEnumerable<string> MissingNames(string graph, string scene, IReadOnlyList<GraphElement> outline, IReadOnlySet<string> names) => outline
        .Where(e => e.BoundName is { } bound && !names.Contains(bound))
        .Select(e => $"{graph}: {e.What} binds \"{e.BoundName}\", which the scene document {scene} does not hold.")
        .Distinct();

    private static IEnumerable<string> PublicVariables(Type graphType) => graphType
        .GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly)
        .GroupBy(f => f.Name, StringComparer.OrdinalIgnoreCase)
        .Where(g => g.Count() > 1)
        .Select(g => $"{graphType.Name}: public variables {string.Join(" and ", g.Select(f => f.Name))} differ only in case; give them names that differ by more.");

    private static string? KindOf(Type type) =>
        type.IsSubclassOf(typeof(SceneComponent)) ? "component"
        : type.IsSubclassOf(typeof(SaveableComponent.ComponentSaveBase)) ? "record"
        : null;
}
