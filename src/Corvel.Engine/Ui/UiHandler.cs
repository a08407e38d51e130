namespace Corvel.Engine;

/// <summary>Calls handlers that the scene binds to widgets as a component and a method name.</summary>
internal static class UiHandler
{
    /// <summary>
    /// Calls <paramref name="method"/> on <paramref name="target"/>: with the sender when the method takes an
    /// argument, without when it takes none. A missing method is logged; an unset binding does nothing.
    /// </summary>
    /// <summary>Finds the handler as the binding is made, with the scene, rather than at the first click.</summary>
    public static void Prepare(SceneComponent? target, string? method)
    {
        if (target is not null && !string.IsNullOrEmpty(method)) target.TypeInfo.Receiver(method);
    }

    public static void Call(SceneComponent? target, string? method, SceneObject sender)
    {
        if (!target.IsAlive() || string.IsNullOrEmpty(method)) return;
        if (!target.World.Messages.SendTo(target, method, sender))
            target.World.Log.Warning($"{target.GetType().Name} on '{target.Name}' has no method {method} for '{sender.Name}'", sender);
    }
}
