using System.Diagnostics.CodeAnalysis;

namespace Corvel.Engine;

/// <summary>
/// Base of everything the engine can destroy: scene objects, components and assets.
/// A destroyed object stays a valid C# reference, so presence tests go through
/// <see cref="EngineObjectExtensions.IsAlive"/> or <see cref="EngineObjectExtensions.Live{T}"/>,
/// never through <c>is null</c> or <c>?.</c> alone.
/// </summary>
public abstract class EngineObject
{
    private static int nextInstanceId;

    protected EngineObject()
    {
        AssignNewInstanceId();
    }

    public int InstanceId { get; private set; }

    public abstract string Name { get; set; }

    /// <summary>True once the engine has destroyed this object (at the end of the frame it was destroyed in).</summary>
    public bool IsDestroyed { get; internal set; }

    internal void AssignNewInstanceId() => InstanceId = Interlocked.Increment(ref nextInstanceId);

    public override string ToString() => IsDestroyed ? $"{Name} (destroyed)" : Name;
}

public static class EngineObjectExtensions
{
    /// <summary>True when the reference is set and the object has not been destroyed.</summary>
    public static bool IsAlive([NotNullWhen(true)] this EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    /// <summary>The reference itself, or null when it is null or destroyed; safe to follow with <c>?.</c> and <c>??</c>.</summary>
    public static T? Live<T>(this T? obj) where T : EngineObject => obj is not null && !obj.IsDestroyed ? obj : null;
}
