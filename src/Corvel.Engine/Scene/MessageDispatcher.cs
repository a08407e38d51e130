using System.Buffers;
using System.Reflection;

namespace Corvel.Engine;

/// <summary>
/// Delivers messages by method name. Each component class resolves each name once into fast delegates (or into
/// none); a method taking one parameter gets the argument (numbers are converted, so a float reaches an int
/// parameter), a method taking none is called without it. An object remembers the last name none of its
/// components handles, so that a message it has no receiver for (a camera's "OnAboutToRender" to most renderers,
/// every frame) costs one check.
/// </summary>
internal sealed class MessageDispatcher
{
    private readonly World world;

    public MessageDispatcher(World world) => this.world = world;

    public void Send(SceneObject target, string method, object? argument) => Deliver(target, method, argument);

    /// <summary>A message with one float (a cutscene clip's value every frame): a float receiver gets it unboxed.</summary>
    public void Send(SceneObject target, string method, float value) => Deliver(target, method, value);

    private void Deliver<TArgument>(SceneObject target, string method, TArgument argument)
    {
        if (target.HasNoReceiverFor(method)) return;
        var components = target.Components;
        var count = components.Count;
        if (count == 1) return; // only the transform
        if (!AnyReceiver(components, method))
        {
            target.RememberNoReceiverFor(method);
            return;
        }
        // Receivers may add or remove components; deliver to those present when the message began.
        var snapshot = ArrayPool<SceneComponent>.Shared.Rent(count);
        try
        {
            for (var i = 0; i < count; i++) snapshot[i] = components[i];
            for (var i = 0; i < count; i++)
            {
                var c = snapshot[i];
                if (c.IsDestroyed) continue;
                var receiver = c.TypeInfo.Receiver(method);
                if (receiver is null) continue;
                try
                {
                    receiver.Invoke(c, argument);
                }
                catch (Exception e)
                {
                    world.ReportException(e, c, method);
                }
            }
        }
        finally
        {
            Array.Clear(snapshot, 0, count);
            ArrayPool<SceneComponent>.Shared.Return(snapshot);
        }
    }

    /// <summary>Calls the method on one component only (a handler bound to it by name); false when it has none.</summary>
    public bool SendTo(SceneComponent target, string method, object? argument)
    {
        var receiver = target.TypeInfo.Receiver(method);
        if (receiver is null) return false;
        try
        {
            receiver.Invoke(target, argument);
        }
        catch (Exception e)
        {
            world.ReportException(e, target, method);
        }
        return true;
    }

    private static bool AnyReceiver(ListView<SceneComponent> components, string method)
    {
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsDestroyed && c.TypeInfo.Receiver(method) is not null) return true;
        }
        return false;
    }

    /// <summary>A component class's method for one message name.</summary>
    internal sealed class Receiver
    {
        private Action<SceneComponent>? noArgument;
        private Action<SceneComponent, object?>? oneArgument;
        private Action<SceneComponent, float>? floatArgument;
        private Action<SceneComponent, int>? intArgument;
        private Type? parameterType;

        /// <summary>
        /// The methods each message name would reach on the class: for every name, the most derived class that
        /// declares a method of that name taking none or one argument, and there its first such method of each kind.
        /// </summary>
        public static Dictionary<string, (MethodInfo? Zero, MethodInfo? One)> Candidates(Type type)
        {
            var found = new Dictionary<string, (MethodInfo? Zero, MethodInfo? One)>(StringComparer.Ordinal);
            var level = new Dictionary<string, (MethodInfo? Zero, MethodInfo? One)>(StringComparer.Ordinal);
            for (var t = type; t is not null && t != typeof(EngineObject); t = t.BaseType)
            {
                level.Clear();
                foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (m.IsGenericMethodDefinition || found.ContainsKey(m.Name)) continue;
                    var ps = m.GetParameters();
                    level.TryGetValue(m.Name, out var pair);
                    if (ps.Length == 0) pair.Zero ??= m;
                    else if (ps.Length == 1 && !ps[0].ParameterType.IsByRef) pair.One ??= m;
                    else continue;
                    level[m.Name] = pair;
                }
                // The most derived declaration wins.
                foreach (var (name, pair) in level) found[name] = pair;
            }
            return found;
        }

        public static Receiver? Build(MethodInfo? zero, MethodInfo? one)
        {
            if (zero is null && one is null) return null;
            var r = new Receiver();
            if (zero is not null) r.noArgument = BuildNoArgument(zero);
            if (one is not null)
            {
                r.parameterType = one.GetParameters()[0].ParameterType;
                r.oneArgument = BuildOneArgument(one);
                if (r.parameterType == typeof(float) && one.ReturnType == typeof(void)) r.floatArgument = BuildFloatArgument(one);
                if (r.parameterType == typeof(int) && one.ReturnType == typeof(void)) r.intArgument = BuildIntArgument(one);
            }
            return r;
        }

        /// <summary>Delivers a float without boxing it when the receiver takes a float; otherwise as any argument.</summary>
        public void Invoke<TArgument>(SceneComponent target, TArgument argument)
        {
            if (typeof(TArgument) == typeof(float) && floatArgument is not null)
            {
                floatArgument(target, System.Runtime.CompilerServices.Unsafe.As<TArgument, float>(ref argument));
                return;
            }
            // A float to an int receiver takes its integer part, as the conversion below does, without boxing either.
            if (typeof(TArgument) == typeof(float) && intArgument is not null)
            {
                var whole = Math.Truncate((double)System.Runtime.CompilerServices.Unsafe.As<TArgument, float>(ref argument));
                if (whole >= int.MinValue && whole <= int.MaxValue)
                {
                    intArgument(target, (int)whole);
                    return;
                }
            }
            Invoke(target, (object?)argument);
        }

        public void Invoke(SceneComponent target, object? argument)
        {
            // A message without an argument reaches only receivers that take none.
            if (argument is not null && oneArgument is not null)
            {
                if (parameterType!.IsInstanceOfType(argument))
                {
                    oneArgument(target, argument);
                    return;
                }
                if (TryConvert(argument, parameterType!, out var converted))
                {
                    oneArgument(target, converted);
                    return;
                }
            }
            noArgument?.Invoke(target);
        }

        private static bool TryConvert(object argument, Type to, out object? converted)
        {
            converted = null;
            var target = Nullable.GetUnderlyingType(to) ?? to;
            if (argument is IConvertible && (target.IsPrimitive || target.IsEnum))
            {
                try
                {
                    if (target.IsEnum)
                    {
                        converted = Enum.ToObject(target, Convert.ToInt32(argument, System.Globalization.CultureInfo.InvariantCulture));
                    }
                    else
                    {
                        // Whole-number targets take the value's integer part: a move index sent as 2.0 arrives as 2.
                        var value = argument is float or double && IsInteger(target)
                            ? Math.Truncate(Convert.ToDouble(argument, System.Globalization.CultureInfo.InvariantCulture))
                            : argument;
                        converted = Convert.ChangeType(value, target, System.Globalization.CultureInfo.InvariantCulture);
                    }
                    return true;
                }
                catch (Exception e) when (e is InvalidCastException or OverflowException or FormatException)
                {
                    return false;
                }
            }
            return false;
        }

        private static bool IsInteger(Type t) =>
            t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte) || t == typeof(uint)
            || t == typeof(ulong) || t == typeof(ushort) || t == typeof(sbyte);

        private static Action<SceneComponent> BuildNoArgument(MethodInfo m)
        {
            if (m.ReturnType != typeof(void)) return c => m.Invoke(c, null);
            var build = typeof(Receiver).GetMethod(nameof(MakeNoArgument), BindingFlags.NonPublic | BindingFlags.Static)!
                .MakeGenericMethod(m.DeclaringType!);
            return (Action<SceneComponent>)build.Invoke(null, [m])!;
        }

        private static Action<SceneComponent, object?> BuildOneArgument(MethodInfo m)
        {
            if (m.ReturnType != typeof(void)) return (c, a) => m.Invoke(c, [a]);
            var build = typeof(Receiver).GetMethod(nameof(MakeOneArgument), BindingFlags.NonPublic | BindingFlags.Static)!
                .MakeGenericMethod(m.DeclaringType!, m.GetParameters()[0].ParameterType);
            return (Action<SceneComponent, object?>)build.Invoke(null, [m])!;
        }

        private static Action<SceneComponent, float> BuildFloatArgument(MethodInfo m)
        {
            var build = typeof(Receiver).GetMethod(nameof(MakeFloatArgument), BindingFlags.NonPublic | BindingFlags.Static)!
                .MakeGenericMethod(m.DeclaringType!);
            return (Action<SceneComponent, float>)build.Invoke(null, [m])!;
        }

        private static Action<SceneComponent, int> BuildIntArgument(MethodInfo m)
        {
            var build = typeof(Receiver).GetMethod(nameof(MakeIntArgument), BindingFlags.NonPublic | BindingFlags.Static)!
                .MakeGenericMethod(m.DeclaringType!);
            return (Action<SceneComponent, int>)build.Invoke(null, [m])!;
        }

        private static Action<SceneComponent, int> MakeIntArgument<TComponent>(MethodInfo m) where TComponent : class
        {
            var d = m.CreateDelegate<Action<TComponent, int>>();
            return (c, value) => d((TComponent)(object)c, value);
        }

        private static Action<SceneComponent, float> MakeFloatArgument<TComponent>(MethodInfo m) where TComponent : class
        {
            var d = m.CreateDelegate<Action<TComponent, float>>();
            return (c, value) => d((TComponent)(object)c, value);
        }

        private static Action<SceneComponent> MakeNoArgument<TComponent>(MethodInfo m) where TComponent : class
        {
            var d = m.CreateDelegate<Action<TComponent>>();
            return c => d((TComponent)(object)c);
        }

        private static Action<SceneComponent, object?> MakeOneArgument<TComponent, TArgument>(MethodInfo m) where TComponent : class
        {
            var d = m.CreateDelegate<Action<TComponent, TArgument>>();
            return (c, a) => d((TComponent)(object)c, a is null ? default! : (TArgument)a);
        }
    }
}
