using System.Collections.Concurrent;
using System.Reflection;

namespace Corvel.Engine;

/// <summary>
/// A member of a component class that a scene document may set: a public field, or a public property with a
/// public getter and setter, declared by the class or a base below <see cref="SceneComponent"/>, plus the
/// component's <see cref="SceneComponent.Enabled"/> switch. A plain record (a designer list's entry) offers its
/// public fields and properties the same way. Found once per class.
/// </summary>
internal sealed class DesignerMember
{
    private static readonly ConcurrentDictionary<Type, Dictionary<string, DesignerMember>> Cache = new();

    private readonly FieldInfo? field;
    private readonly MethodInvoker? setter;

    private DesignerMember(FieldInfo field)
    {
        this.field = field;
        Type = field.FieldType;
    }

    private DesignerMember(PropertyInfo property)
    {
        setter = MethodInvoker.Create(property.SetMethod!);
        Type = property.PropertyType;
    }

    public Type Type { get; }

    public static DesignerMember? Find(Type componentType, string name) =>
        Cache.GetOrAdd(componentType, Collect).GetValueOrDefault(name);

    public void Set(object target, object? value)
    {
        if (field is not null) field.SetValue(target, value);
        else setter!.Invoke(target, value);
    }

    private static Dictionary<string, DesignerMember> Collect(Type componentType)
    {
        var members = new Dictionary<string, DesignerMember>(StringComparer.Ordinal);
        const BindingFlags declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly;
        // The most derived declaration of a name wins, as it does in code.
        for (var t = componentType; t is not null && t != typeof(SceneComponent) && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(declared))
            {
                if (!f.IsInitOnly && !f.IsLiteral) members.TryAdd(f.Name, new DesignerMember(f));
            }
            foreach (var p in t.GetProperties(declared))
            {
                if (p.GetIndexParameters().Length == 0 && p.GetMethod is { IsPublic: true } && p.SetMethod is { IsPublic: true })
                    members.TryAdd(p.Name, new DesignerMember(p));
            }
        }
        if (typeof(SceneComponent).IsAssignableFrom(componentType))
            members.TryAdd(nameof(SceneComponent.Enabled), new DesignerMember(typeof(SceneComponent).GetProperty(nameof(SceneComponent.Enabled))!));
        return members;
    }
}
