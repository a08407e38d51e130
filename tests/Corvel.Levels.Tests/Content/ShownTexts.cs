using System.Collections;
using System.Reflection;
using Corvel.Engine;
using Corvel.Game;
using Corvel.Levels.Frame;
using Corvel.Levels.Tests.Frame;
using Corvel.Testing;

namespace Corvel.Levels.Tests.Content;

/// <summary>
/// The text-table keys the shipped game shows, each with where it comes from: the fields marked
/// <see cref="TextKeyAttribute"/> on every component of the loaded scenes (in their nested records and lists too;
/// a label's localisation without a key takes the label's own text), the keys the typewriter builds from its
/// replies for the languages whose machine types Latin letters, the keys the level graphs' message boxes and
/// help lines show, and the game's own constant keys.
/// </summary>
public static class ShownTexts
{
    /// <summary>The prefix the typewriter puts before a reply's key for its subtitle in every language but English.</summary>
    private const string LatinSubtitlePrefix = "ASIA_";

    /// <summary>The front end's scenes, which the level list does not name.</summary>
    private static readonly string[] FrontEndScenes = ["StartUp", "MainMenu"];

    /// <summary>The graph namespaces of the six levels (the test graphs are left out).</summary>
    private static readonly string[] LevelFolders = ["Tutorial", "Boat", "Temple", "Ship", "Seance", "Lab"];

    /// <summary>The scenes the game ships: the front end's and every level of the shipped list.</summary>
    public static IReadOnlyList<string> Scenes()
    {
        using var tw = ShippedScenes.World();
        return FrontEndScenes.Concat(TestLevelList.Shipped(tw.World).Select(e => e.Filename))
            .Where(s => !s.StartsWith("TestLevel", StringComparison.Ordinal)).Distinct().ToList();
    }

    /// <summary>Every key of a scene, loaded and run for a few frames as the game does.</summary>
    public static List<(string Key, string Where)> InScene(string name)
    {
        using var tw = ShippedScenes.World();
        var scene = tw.World.Scenes.Load(name) ?? throw new InvalidOperationException("No scene " + name);
        tw.Step(3);
        var found = new List<(string, string)>();
        foreach (var root in scene.RootObjects.Concat(tw.World.Scenes.Kept.RootObjects))
        {
            foreach (var component in root.GetComponentsInChildren<SceneComponent>(includeInactive: true))
                InComponent(component, $"{name}: {component.SceneObject.FullPath} ({component.GetType().Name})", found);
        }
        return found;
    }

    /// <summary>The keys one component gives.</summary>
    public static void InComponent(SceneComponent component, string where, List<(string, string)> found)
    {
        InRecord(component, where, found, new HashSet<object>(ReferenceEqualityComparer.Instance));
        switch (component)
        {
            // Without a key of its own the label's text is the key.
            case UILocalize { key.Length: 0 } localize when localize.GetComponent<UiLabel>() is { Text.Length: > 0 } label:
                found.Add((label.Text, where + ".label"));
                break;
            case PuzzleItemTypewriter typewriter:
                foreach (var reply in typewriter.Responses.OfType<PuzzleItemTypewriter.TypewriterResponse>())
                {
                    foreach (var key in new[] { reply.ResponseText, reply.InvisibleResponseText }.Where(k => !string.IsNullOrEmpty(k)))
                        found.Add((LatinSubtitlePrefix + key, where + ".Responses (subtitle)"));
                }
                break;
        }
    }

    /// <summary>The keys every level graph shows, with the graph and node.</summary>
    public static List<(string Key, string Where)> InGraphs() =>
        GraphLint.GraphTypes(typeof(LevelGraph).Assembly)
            .Where(t => LevelFolders.Contains(t.Namespace?.Split('.')[^1]))
            .SelectMany(t => ((LevelGraph)Activator.CreateInstance(t)!).Texts.Select(x => (x.Key, $"{t.Name} node {x.Id}")))
            .ToList();

    /// <summary>The game's constant keys.</summary>
    public static List<(string Key, string Where)> InCode() =>
        GraphLint.GameAssemblies.SelectMany(a => a.GetTypes())
            .SelectMany(t => t.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.DeclaredOnly))
            .Where(f => f.IsLiteral && f.GetCustomAttribute<TextKeyAttribute>() is not null)
            .Select(f => ((string)f.GetRawConstantValue()!, $"{f.DeclaringType!.Name}.{f.Name}"))
            .ToList();

    // Marked fields give their keys; the designer's nested records and lists of them are searched in turn.
    private static void InRecord(object record, string where, List<(string, string)> found, HashSet<object> seen)
    {
        if (!seen.Add(record)) return;
        foreach (var field in FieldsOf(record.GetType()))
        {
            var value = field.GetValue(record);
            if (value is null) continue;
            var at = where + "." + field.Name;
            if (field.GetCustomAttribute<TextKeyAttribute>() is not null)
            {
                var keys = value as IEnumerable<string> ?? [(string)value];
                foreach (var key in keys.Where(k => !string.IsNullOrEmpty(k))) found.Add((key, at));
            }
            else if (IsRecord(value.GetType()))
            {
                InRecord(value, at, found, seen);
            }
            else if (value is IList list && value is not string)
            {
                for (var i = 0; i < list.Count; i++)
                {
                    if (list[i] is { } item && IsRecord(item.GetType())) InRecord(item, $"{at}[{i}]", found, seen);
                }
            }
        }
    }

    private static IEnumerable<FieldInfo> FieldsOf(Type type)
    {
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var field in t.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)) yield return field;
        }
    }

    // A designer record: a plain class of the game's, not an object of the scene that other walks reach on their own.
    private static bool IsRecord(Type type) =>
        type.IsClass && !typeof(EngineObject).IsAssignableFrom(type) && !typeof(Delegate).IsAssignableFrom(type)
        && GraphLint.GameAssemblies.Contains(type.Assembly);
}
