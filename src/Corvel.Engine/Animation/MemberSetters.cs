/*
 * Builds delegates that write a float into a member named by a path, using expression trees
 * compiled at first use. Get looks in a cache shared by all callers and runs Build on a miss.
 * Build finds the member with FindMember, checks it with CanWrite, and then either converts the
 * float to the member's type or replaces one float field inside a value-type member. A path that
 * cannot be animated yields null instead of an exception.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Corvel.Engine;

/// <summary>
/// Compiled writers for animated component members: a number or bool field or property ("Intensity",
/// "Enabled"), or one float component of a vector, colour or quaternion member ("ColorValue.r"). Built once per
/// class and path, so a frame writes without reflection.
/// </summary>
internal static class MemberSetters
{
    private const BindingFlags Members = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    /// <summary>
    /// A null result is cached too, so a path that names nothing usable is searched for only once
    /// per class.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), Action<object, float>?> Cache = new();

    public static Action<object, float>? Get(Type type, string path) =>
        Cache.GetOrAdd((type, path), static key => Build(key.Item1, key.Item2));

    /// <summary>
    /// Takes one or two names: "Intensity" writes the member itself, "ColorValue.r" a field within
    /// it, and "a.b.c" gives null.
    /// </summary>
    private static Action<object, float>? Build(Type type, string path)
    {
        var parts = path.Split('.');
        if (parts.Length is < 1 or > 2) return null;
        var target = Expression.Parameter(typeof(object), "target");
        var value = Expression.Parameter(typeof(float), "value");
        var typed = Expression.Variable(type, "typed");
        var member = FindMember(type, parts[0]);
        if (member is null || !CanWrite(member)) return null;
        var access = Expression.MakeMemberAccess(typed, member);
        var memberType = access.Type;
        Expression body;
        if (parts.Length == 1)
        {
            var converted = Convert(value, memberType);
            if (converted is null) return null;
            body = Expression.Assign(access, converted);
        }
        else
        {
            // Only a value type is copied and written back; a member holding a reference is
            // refused.
            if (!memberType.IsValueType) return null;
            var inner = FindMember(memberType, parts[1]);
            if (inner is not FieldInfo { FieldType: var innerType } field || innerType != typeof(float)) return null;
            // A property hands out a copy of its value, so setting a field on that would be lost.
            // The block reads the member into a local, changes the one field and assigns the whole
            // value back, which also runs a property's setter.
            var copy = Expression.Variable(memberType, "copy");
            body = Expression.Block(
                [copy],
                Expression.Assign(copy, access),
                Expression.Assign(Expression.Field(copy, field), value),
                Expression.Assign(access, copy));
        }
        // The delegate takes any object but casts it to the class it was built for, so a target of
        // an unrelated class throws.
        var block = Expression.Block([typed], Expression.Assign(typed, Expression.Convert(target, type)), body);
        return Expression.Lambda<Action<object, float>>(block, target, value).Compile();
    }

    /// <summary>
    /// Goes from the class up through its bases one level at a time, because reflection on a
    /// derived class does not return the private members of its bases. The most derived declaration
    /// wins, and at the same level a property comes before a field.
    /// </summary>
    private static MemberInfo? FindMember(Type type, string name)
    {
        for (var t = type; t is not null; t = t.BaseType)
        {
            var property = t.GetProperty(name, Members | BindingFlags.DeclaredOnly);
            if (property is not null && property.GetIndexParameters().Length == 0) return property;
            var field = t.GetField(name, Members | BindingFlags.DeclaredOnly);
            if (field is not null) return field;
        }
        return null;
    }

    /// <summary>
    /// A property must be readable as well, since writing one component starts by reading the whole
    /// value.
    /// </summary>
    private static bool CanWrite(MemberInfo member) => member switch
    {
        PropertyInfo p => p.CanWrite && p.CanRead,
        FieldInfo f => !f.IsInitOnly && !f.IsLiteral,
        _ => false,
    };

    /// <summary>
    /// Maps the curve's float to the member's type, or returns null for a type that cannot be
    /// animated. For a bool, 0.5 is still false and only more is true.
    /// </summary>
    private static Expression? Convert(ParameterExpression value, Type to)
    {
        if (to == typeof(float)) return value;
        if (to == typeof(double)) return Expression.Convert(value, to);
        if (to == typeof(bool)) return Expression.GreaterThan(value, Expression.Constant(0.5f));
        if (to == typeof(int) || to == typeof(long) || to == typeof(short) || to == typeof(byte))
        {
            // A bare conversion would cut the fraction off and turn 2.9 into 2; rounding first
            // gives 3. Halves go to the even neighbour, so 2.5 becomes 2 and 3.5 becomes 4.
            var round = typeof(MathF).GetMethod(nameof(MathF.Round), [typeof(float)])!;
            return Expression.Convert(Expression.Call(round, value), to);
        }
        return null;
    }
}
