/*
 * Turns a fired animation event into method calls on the components of one object. Fire copies the
 * component list, asks Resolve for an invoker for each component's class and runs it, while
 * Prepare makes the same lookups ahead of time and calls nothing. Resolve answers from a static
 * cache shared by all animations; on a miss, Find walks the class chain, Fits tests each signature
 * and Invoker.For wraps the chosen method. Void methods are called through a typed delegate,
 * others through reflection.
 */
using System.Buffers;
using System.Collections.Concurrent;
using System.Reflection;

namespace Corvel.Engine;

/// <summary>
/// Calls an animation event's method on the components of the animated object, as a message does: every
/// component with a matching method gets it, disabled ones included, and a missing receiver is no error. The
/// argument's kind picks the method: none takes no parameter, an int an int, a float a float, a string a string,
/// an object the first parameter type it fits. Each (class, name, kind) is resolved once into a typed call.
/// </summary>
internal static class AnimationEventDispatch
{
    private const BindingFlags Methods = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    /// <summary>
    /// The last part of the key is the object argument's run-time type, null for the other kinds
    /// and for a null object. A null invoker is stored too, so a class without a matching method is
    /// searched only once per key.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string, AnimationEventArgument, Type?), Invoker?> Cache = new();

    public static void Fire(Animation animation, AnimationState state, AnimationEvent e)
    {
        var obj = animation.SceneObject;
        // Checked once per event: a receiver that deactivates the object does not keep the event
        // from the components after it.
        if (!obj.ActiveInHierarchy || obj.IsDestroyed || e.FunctionName.Length == 0) return;
        var world = obj.World;
        var argument = e.Argument == AnimationEventArgument.Object ? e.ResolveObject(world) : null;
        var argumentType = argument?.GetType();
        var components = obj.Components;
        var count = components.Count;
        // Receivers may add or remove components; deliver to those present when the event fired.
        var snapshot = ArrayPool<SceneComponent>.Shared.Rent(count);
        try
        {
            // The rented array may be longer than asked for and hold leftovers past count, so the
            // loops run to count and not to its length.
            for (var i = 0; i < count; i++) snapshot[i] = components[i];
            for (var i = 0; i < count; i++)
            {
                var c = snapshot[i];
                // Tested at delivery time because an earlier receiver may have destroyed this
                // component after the snapshot was taken.
                if (c.IsDestroyed || c is Transform) continue;
                var invoker = Resolve(c.GetType(), e.FunctionName, e.Argument, argumentType);
                if (invoker is null) continue;
                // Caught per receiver, so one that throws is reported under its own component and
                // the rest still get the event.
                try
                {
                    invoker.Invoke(c, e, argument);
                }
                catch (Exception ex)
                {
                    world.ReportException(ex, c, $"{e.FunctionName} (event of '{state.Clip.Name}')");
                }
            }
        }
        finally
        {
            // The shared pool would otherwise keep the components reachable after the event is
            // done.
            Array.Clear(snapshot, 0, count);
            ArrayPool<SceneComponent>.Shared.Return(snapshot);
        }
    }

    /// <summary>Works out the calls of the clip's events on the object's components now, rather than as each first fires.</summary>
    public static void Prepare(Animation animation, AnimationClip clip)
    {
        var obj = animation.SceneObject;
        var events = clip.Events;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            // An object argument is looked up when the event first fires, and its call is worked out then.
            if (e.FunctionName.Length == 0 || e.Argument == AnimationEventArgument.Object) continue;
            foreach (var c in obj.Components)
            {
                // Only the cache entry matters here. Passing null as the object type gives the
                // same key that Fire builds for these kinds.
                if (!c.IsDestroyed && c is not Transform) Resolve(c.GetType(), e.FunctionName, e.Argument, null);
            }
        }
    }

    private static Invoker? Resolve(Type type, string name, AnimationEventArgument kind, Type? objectType) =>
        Cache.GetOrAdd((type, name, kind, objectType), static key => Find(key.Item1, key.Item2, key.Item3, key.Item4));

    /// <summary>
    /// Methods has DeclaredOnly, so each step sees just the methods that class declares, and
    /// private ones in base classes are found as well. With B : A : SceneComponent, B is searched,
    /// then A, and the walk stops before SceneComponent, whose own methods can't be event targets.
    /// </summary>
    private static Invoker? Find(Type type, string name, AnimationEventArgument kind, Type? objectType)
    {
        // The most derived method that fits wins.
        for (var t = type; t is not null && t != typeof(SceneComponent); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(Methods))
            {
                if (m.Name == name && !m.IsGenericMethodDefinition && Fits(m.GetParameters(), kind, objectType)) return Invoker.For(m, kind);
            }
        }
        return null;
    }

    /// <summary>
    /// Types must match exactly for int, float and string: an int event does not reach a method
    /// taking a float. A null object has no type to test, so it fits any single parameter of a
    /// reference type other than string.
    /// </summary>
    private static bool Fits(ParameterInfo[] ps, AnimationEventArgument kind, Type? objectType)
    {
        if (kind == AnimationEventArgument.None) return ps.Length == 0;
        // A by-ref type is not a value type, so with a null object it would pass the last test
        // below, yet it can't serve as a generic type argument.
        if (ps.Length != 1 || ps[0].ParameterType.IsByRef) return false;
        var p = ps[0].ParameterType;
        return kind switch
        {
            AnimationEventArgument.Int => p == typeof(int),
            AnimationEventArgument.Float => p == typeof(float),
            AnimationEventArgument.String => p == typeof(string),
            _ => !p.IsValueType && p != typeof(string) && (objectType is null || p.IsAssignableFrom(objectType)),
        };
    }

    private abstract class Invoker
    {
        public abstract void Invoke(SceneComponent target, AnimationEvent e, EngineObject? argument);

        public static Invoker For(MethodInfo m, AnimationEventArgument kind)
        {
            // An Action delegate can't bind to a method that returns a value, so those go through
            // reflection and their result is dropped.
            if (m.ReturnType != typeof(void)) return new Reflected(m, kind);
            // Binding to the declaring class lets a method found on a base class accept derived
            // receivers.
            var c = m.DeclaringType!;
            var invokerType = kind switch
            {
                AnimationEventArgument.None => typeof(NoArgument<>).MakeGenericType(c),
                AnimationEventArgument.Int => typeof(WithInt<>).MakeGenericType(c),
                AnimationEventArgument.Float => typeof(WithFloat<>).MakeGenericType(c),
                AnimationEventArgument.String => typeof(WithString<>).MakeGenericType(c),
                _ => typeof(WithObject<,>).MakeGenericType(c, m.GetParameters()[0].ParameterType),
            };
            return (Invoker)Activator.CreateInstance(invokerType, m)!;
        }
    }

    /// <summary>
    /// The delegate is open over its instance: the component is passed as the first argument, so
    /// one invoker serves every component of the class. The cast goes through object because C#
    /// allows no direct conversion from SceneComponent to an unrelated type parameter.
    /// </summary>
    private sealed class NoArgument<TComponent>(MethodInfo m) : Invoker where TComponent : class
    {
        private readonly Action<TComponent> call = m.CreateDelegate<Action<TComponent>>();

        public override void Invoke(SceneComponent target, AnimationEvent e, EngineObject? argument) => call((TComponent)(object)target);
    }

    private sealed class WithInt<TComponent>(MethodInfo m) : Invoker where TComponent : class
    {
        private readonly Action<TComponent, int> call = m.CreateDelegate<Action<TComponent, int>>();

        public override void Invoke(SceneComponent target, AnimationEvent e, EngineObject? argument) => call((TComponent)(object)target, e.IntParameter);
    }

    private sealed class WithFloat<TComponent>(MethodInfo m) : Invoker where TComponent : class
    {
        private readonly Action<TComponent, float> call = m.CreateDelegate<Action<TComponent, float>>();

        public override void Invoke(SceneComponent target, AnimationEvent e, EngineObject? argument) => call((TComponent)(object)target, e.FloatParameter);
    }

    private sealed class WithString<TComponent>(MethodInfo m) : Invoker where TComponent : class
    {
        private readonly Action<TComponent, string> call = m.CreateDelegate<Action<TComponent, string>>();

        public override void Invoke(SceneComponent target, AnimationEvent e, EngineObject? argument) => call((TComponent)(object)target, e.StringParameter);
    }

    private sealed class WithObject<TComponent, TArgument>(MethodInfo m) : Invoker where TComponent : class where TArgument : class
    {
        /// <summary>
        /// TArgument is the method's own parameter type, which may be a base class or interface of
        /// the object passed.
        /// </summary>
        private readonly Action<TComponent, TArgument?> call = m.CreateDelegate<Action<TComponent, TArgument?>>();

        public override void Invoke(SceneComponent target, AnimationEvent e, EngineObject? argument) =>
            call((TComponent)(object)target, argument as TArgument);
    }

    private sealed class Reflected(MethodInfo m, AnimationEventArgument kind) : Invoker
    {
        public override void Invoke(SceneComponent target, AnimationEvent e, EngineObject? argument)
        {
            object?[]? args = kind switch
            {
                AnimationEventArgument.None => null,
                AnimationEventArgument.Int => [e.IntParameter],
                AnimationEventArgument.Float => [e.FloatParameter],
                AnimationEventArgument.String => [e.StringParameter],
                _ => [argument],
            };
            // Reflection wraps whatever the method throws. Rethrowing the inner exception with its
            // stack trace gives Fire the same error a delegate call would.
            try
            {
                m.Invoke(target, args);
            }
            catch (TargetInvocationException ex) when (ex.InnerException is not null)
            {
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(ex.InnerException);
            }
        }
    }
}
