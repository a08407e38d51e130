using System.Reflection;
using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// Saves the story state of the graph hosted on its object: every public bool, int and string field that the
/// graph's own class declares, under the owner name "Root", and the same of every node or section graph held in a
/// non-public field of that class, under the field's name, at any depth. A load writes the values back by owner
/// and name and raises <see cref="OnGraphLoaded"/>; nothing in the graph runs.
/// </summary>
public class GraphStateSaver : SaveableComponent
{
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.DeclaredOnly;

    public delegate void OnLoadEvent(object sender, EventArgs e);

    /// <summary>The host's graph, found on start.</summary>
    public LogicNode? RootLogic;

    /// <summary>Every saved variable, in the order of the walk.</summary>
    public List<GraphSaveCache> Cache = new();

    public event OnLoadEvent? OnGraphLoaded;

    protected override void Start()
    {
        RootLogic = GetRootLogic();
        Cache = new List<GraphSaveCache>();
        if (RootLogic is not null) CreateFieldCacheForLogic(RootLogic, "Root");
    }

    /// <summary>The graph in the host's <c>ExposedVariables</c> field; none without a host or a graph.</summary>
    public LogicNode? GetRootLogic()
    {
        foreach (var component in SceneObject.Components)
        {
            var field = component.GetType().GetField("ExposedVariables", BindingFlags.Instance | BindingFlags.Public);
            if (field?.GetValue(component) is LogicNode graph) return graph;
        }
        return null;
    }

    /// <summary>Appends the graph's saved variables to the cache, then walks into its nested nodes and graphs.</summary>
    public void CreateFieldCacheForLogic(LogicNode graph, string ownerName)
    {
        foreach (var field in DeclaredFields(graph.GetType(), BindingFlags.Public))
        {
            if (TypeOf(field.FieldType) is { } type) Cache.Add(new GraphSaveCache(graph, ownerName, field, type));
        }
        foreach (var (nested, name) in NestedGraphs(graph)) CreateFieldCacheForLogic(nested, name);
    }

    /// <summary>
    /// Refills the record's lists with the cached variables' values of the moment. Each variable keeps its entry
    /// from save to save, as the record itself is kept.
    /// </summary>
    public void SerialiseGraphLogic(GraphStateSaveData record)
    {
        record.BoolValues.Clear();
        record.IntValues.Clear();
        record.StringValues.Clear();
        foreach (var entry in Cache)
        {
            var value = entry.field.GetValue(entry.owner);
            switch (entry.type)
            {
                case GraphSaveCache.ValueType.Bool:
                    record.BoolValues.Add(entry.Entry((bool)value!));
                    break;
                case GraphSaveCache.ValueType.Int:
                    record.IntValues.Add(entry.Entry((int)value!));
                    break;
                default:
                    record.StringValues.Add(entry.Entry((string)value!));
                    break;
            }
        }
    }

    /// <summary>Writes the record's values for <paramref name="ownerName"/> into the graph, then into its nested graphs.</summary>
    public void DeserialiseGraphLogic(LogicNode graph, string ownerName, GraphStateSaveData record)
    {
        Restore(graph, ownerName, record.BoolValues);
        Restore(graph, ownerName, record.StringValues);
        Restore(graph, ownerName, record.IntValues);
        foreach (var (nested, name) in NestedGraphs(graph)) DeserialiseGraphLogic(nested, name, record);
    }

    public override ComponentSaveBase CreateSaveData() => new GraphStateSaveData();

    public override void SaveData(ComponentSaveBase record)
    {
        if (record is GraphStateSaveData data) SerialiseGraphLogic(data);
    }

    public override void LoadData(ComponentSaveBase record, int version)
    {
        if (record is GraphStateSaveData data && RootLogic is not null) DeserialiseGraphLogic(RootLogic, "Root", data);
        OnGraphLoaded?.Invoke(this, EventArgs.Empty);
    }

    private static void Restore<T>(LogicNode graph, string ownerName, List<GraphStateSaveData.ValuePair<T>> pairs)
    {
        foreach (var pair in pairs)
        {
            if (pair.Owner != ownerName) continue;
            var field = pair.Name is null ? null : graph.GetType().GetField(pair.Name, Declared | BindingFlags.Public);
            if (field is null || field.FieldType != typeof(T))
            {
                KLDebug.Assert(false, "Failed to find property on Graph object: " + pair.Name);
                continue;
            }
            field.SetValue(graph, pair.Value);
        }
    }

    private static IEnumerable<(LogicNode Graph, string Name)> NestedGraphs(LogicNode graph)
    {
        foreach (var field in DeclaredFields(graph.GetType(), BindingFlags.NonPublic))
        {
            if (field.FieldType.IsSubclassOf(typeof(LogicNode)) && field.GetValue(graph) is LogicNode nested)
                yield return (nested, field.Name);
        }
    }

    private static IEnumerable<FieldInfo> DeclaredFields(Type type, BindingFlags access) =>
        type.GetFields(Declared | access).OrderBy(f => f.MetadataToken);

    private static GraphSaveCache.ValueType? TypeOf(Type type) =>
        type == typeof(bool) ? GraphSaveCache.ValueType.Bool
        : type == typeof(string) ? GraphSaveCache.ValueType.String
        : type == typeof(int) ? GraphSaveCache.ValueType.Int
        : null;

    /// <summary>One saved variable: the graph that holds it, its owner name and its field.</summary>
    public sealed class GraphSaveCache(LogicNode owner, string ownerName, FieldInfo field, GraphSaveCache.ValueType type)
    {
        public enum ValueType
        {
            Bool = 0,
            Int = 1,
            String = 2,
        }

        public readonly LogicNode owner = owner;
        public readonly string ownerName = ownerName;
        public readonly FieldInfo field = field;
        public readonly ValueType type = type;

        private object? saved;

        /// <summary>The variable's entry in the record, made at its first save and given the value of each later one.</summary>
        public GraphStateSaveData.ValuePair<T> Entry<T>(T value)
        {
            var pair = saved as GraphStateSaveData.ValuePair<T> ?? new GraphStateSaveData.ValuePair<T>(ownerName, field.Name, value);
            saved = pair;
            pair.Value = value;
            return pair;
        }
    }

    public class GraphStateSaveData : ComponentSaveBase
    {
        public List<ValuePair<bool>> BoolValues = new();

        public List<ValuePair<string>> StringValues = new();

        public List<ValuePair<int>> IntValues = new();

        public class ValuePair<T>
        {
            public string? Owner;

            public string? Name;

            public T Value = default!;

            public ValuePair()
            {
            }

            public ValuePair(string owner, string name, T value)
            {
                Owner = owner;
                Name = name;
                Value = value;
            }
        }
    }
}
