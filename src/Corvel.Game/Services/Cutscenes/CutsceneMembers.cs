using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using Corvel.Engine;

namespace Corvel.Game.Services.Cutscenes;

/// <summary>
/// Public members and methods of a class by exact name, as timelines reach them: a property before a field of the
/// same name, and the public methods of one name in a fixed order (the class's own before its bases', each in
/// declaration order; an override counts once, where it is declared last). Found once per class and name, with
/// typed writers for floats and for one component of a vector or a rectangle, so a frame writes without boxing.
/// </summary>
internal static class CutsceneMembers
{
    private const BindingFlags Public = BindingFlags.Instance | BindingFlags.Public;

    private static readonly ConcurrentDictionary<(Type, string), Member?> Members = new();
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> Methods = new();
    private static readonly ConcurrentDictionary<MethodInfo, Call> Calls = new();

    public static Member? Of(Type type, string name) => Members.GetOrAdd((type, name), static key => Member.Find(key.Item1, key.Item2));

    /// <summary>The <paramref name="index"/>-th public instance method of that name, or none.</summary>
    public static MethodInfo? IndexedMethod(Type type, string name, int index)
    {
        var methods = Methods.GetOrAdd((type, name), static key => CollectMethods(key.Item1, key.Item2));
        return index >= 0 && index < methods.Length ? methods[index] : null;
    }

    public static Call CallOf(MethodInfo method) => Calls.GetOrAdd(method, static m => new Call(m));

    private static MethodInfo[] CollectMethods(Type type, string name)
    {
        var found = new List<MethodInfo>();
        var seen = new HashSet<MethodInfo>();
        for (var t = type; t is not null; t = t.BaseType)
        {
            foreach (var m in t.GetMethods(Public | BindingFlags.DeclaredOnly).OrderBy(m => m.MetadataToken))
            {
                if (m.Name != name || m.IsGenericMethodDefinition) continue;
                // A base declaration that a class below overrides is the same method.
                if (!seen.Add(m.GetBaseDefinition())) continue;
                found.Add(m);
            }
        }
        return found.ToArray();
    }

    /// <summary>One method, invoked with an argument list without wrapping what it throws.</summary>
    internal sealed class Call(MethodInfo method)
    {
        private readonly MethodInvoker invoker = MethodInvoker.Create(method);

        public int ParameterCount { get; } = method.GetParameters().Length;

        public void Invoke(object target, object?[] arguments) => invoker.Invoke(target, arguments.AsSpan());
    }

    /// <summary>A public property (read first) or public field of one class.</summary>
    internal sealed class Member
    {
        private readonly MemberInfo info;
        private readonly Func<object, object?> get;
        private readonly Action<object, object?>? set;
        private readonly ConcurrentDictionary<string, Action<object, float>?> componentWriters = new(StringComparer.Ordinal);
        private Action<object, float>? floatWriter;

        private Member(MemberInfo info, Type type, bool writable)
        {
            this.info = info;
            Type = type;
            get = info is PropertyInfo p ? p.GetValue : ((FieldInfo)info).GetValue;
            if (writable) set = info is PropertyInfo wp ? wp.SetValue : ((FieldInfo)info).SetValue;
            if (writable && type == typeof(float))
            {
                // A member of a struct is written into its box, which only reflection reaches.
                floatWriter = info.DeclaringType!.IsValueType ? (t, v) => set!(t, v) : Compile<float>(info, Type);
            }
        }

        public Type Type { get; }

        /// <summary>A vector of two, three or four components, or a rectangle: written one component at a time.</summary>
        public bool HasComponents => Type == typeof(Vector2) || Type == typeof(Vector3) || Type == typeof(Vector4) || Type == typeof(Rect);

        public static Member? Find(Type type, string name)
        {
            var property = PropertyOf(type, name);
            if (property is not null && property.GetIndexParameters().Length == 0 && property.GetMethod is { IsPublic: true })
                return new Member(property, property.PropertyType, property.SetMethod is { IsPublic: true });
            var field = type.GetField(name, Public);
            return field is null ? null : new Member(field, field.FieldType, !field.IsInitOnly && !field.IsLiteral);
        }

        public object? Get(object target) => get(target);

        // A property a class hides with one of its own is found where it is declared last.
        private static PropertyInfo? PropertyOf(Type type, string name)
        {
            for (var t = type; t is not null; t = t.BaseType)
            {
                var p = t.GetProperty(name, Public | BindingFlags.DeclaredOnly);
                if (p is not null) return p;
            }
            return null;
        }

        /// <summary>False when the member cannot be written or does not take the value.</summary>
        public bool Set(object target, object? value)
        {
            if (set is null) return false;
            if (value is null ? Type.IsValueType && Nullable.GetUnderlyingType(Type) is null : !Type.IsInstanceOfType(value)) return false;
            set(target, value);
            return true;
        }

        /// <summary>Writes a float member; false when the member is of another type or read-only.</summary>
        public bool SetFloat(object target, float value)
        {
            if (floatWriter is null) return false;
            floatWriter(target, value);
            return true;
        }

        /// <summary>Replaces one component ("x", "y", "z", "w"; "width", "height" of a rectangle) and writes the whole back.</summary>
        public bool SetComponent(object target, string component, float value)
        {
            if (set is null || !HasComponents) return false;
            if (!componentWriters.TryGetValue(component, out var writer))
                writer = componentWriters.GetOrAdd(component, CompileComponent(info, Type, component));
            if (writer is null) return false;
            writer(target, value);
            return true;
        }

        private Action<object, float>? CompileComponent(MemberInfo info, Type type, string component)
        {
            var field = type.GetField(component, BindingFlags.Instance | BindingFlags.Public);
            if (field is null || field.FieldType != typeof(float)) return null;
            if (info.DeclaringType!.IsValueType)
            {
                return (t, v) =>
                {
                    var whole = get(t)!;
                    field.SetValue(whole, v);
                    set!(t, whole);
                };
            }
            var target = Expression.Parameter(typeof(object), "target");
            var value = Expression.Parameter(typeof(float), "value");
            var access = Expression.MakeMemberAccess(Expression.Convert(target, info.DeclaringType!), info);
            var copy = Expression.Variable(type, "copy");
            var body = Expression.Block([copy],
                Expression.Assign(copy, access),
                Expression.Assign(Expression.Field(copy, field), value),
                Expression.Assign(access, copy));
            return Expression.Lambda<Action<object, float>>(body, target, value).Compile();
        }

        private static Action<object, T> Compile<T>(MemberInfo info, Type type)
        {
            var target = Expression.Parameter(typeof(object), "target");
            var value = Expression.Parameter(typeof(T), "value");
            var access = Expression.MakeMemberAccess(Expression.Convert(target, info.DeclaringType!), info);
            return Expression.Lambda<Action<object, T>>(Expression.Assign(access, Expression.Convert(value, type)), target, value).Compile();
        }
    }
}
