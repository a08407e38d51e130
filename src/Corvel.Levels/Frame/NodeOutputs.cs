using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Corvel.Levels.Frame;

/// <summary>
/// The outputs of a node class: its public bool properties, base classes first and each class in declaration
/// order. That is the order in which a relay follows the outputs that were set.
/// </summary>
internal static class NodeOutputs
{
    public const string Out = "Out";

    private static readonly ConcurrentDictionary<Type, PropertyInfo[]> ByType = new();

    public static PropertyInfo[] Of(Type type) => ByType.GetOrAdd(type, static t =>
    {
        var chain = new List<Type>();
        for (var c = t; c is not null && c != typeof(object); c = c.BaseType) chain.Insert(0, c);
        return chain.SelectMany(c => c.GetProperties(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly)
                .Where(p => p.PropertyType == typeof(bool) && p.GetMethod is { IsPublic: true } && p.GetIndexParameters().Length == 0)
                .OrderBy(p => p.MetadataToken))
            .ToArray();
    });

    /// <summary>The output an expression such as <c>n =&gt; n.True</c> names, and its place in the node's order.</summary>
    public static (int Order, PropertyInfo Property) Named<T>(Expression<Func<T, bool>> output)
    {
        var name = (output.Body as MemberExpression)?.Member.Name
            ?? throw new ArgumentException($"Name one output of {typeof(T).Name}, as in n => n.Out.");
        return Find(typeof(T), name);
    }

    public static (int Order, PropertyInfo Property) Find(Type type, string name)
    {
        var outputs = Of(type);
        for (var i = 0; i < outputs.Length; i++)
        {
            if (outputs[i].Name == name) return (i, outputs[i]);
        }
        throw new ArgumentException($"{type.Name} has no output {name}.");
    }

    public static Func<T, bool> Getter<T>(PropertyInfo property) =>
        (Func<T, bool>)Delegate.CreateDelegate(typeof(Func<T, bool>), property.GetMethod!);
}
