namespace Corvel.Engine.Scripting;

/// <summary>
/// Switches each named component of each present target on, off or over, then raises the input's event inside
/// the call. "collider" names the object's collider, and "renderer" or "meshrenderer", in any case, its renderer
/// of whatever kind; any other name is a component's class name. A name that finds nothing on a target is passed
/// over.
/// </summary>
[FriendlyName("Toggle Component"), NodeCategory("Actions/Toggle")]
public sealed class ToggleComponent : LogicNode
{
    private enum Switch
    {
        On,
        Off,
        Flip,
    }

    public event EventHandler? OnOut;

    public event EventHandler? OffOut;

    public event EventHandler? ToggleOut;

    public bool Out => true;

    [FriendlyName("Turn On")]
    public void TurnOn(SceneObject?[] Target, string[] ComponentName)
    {
        Apply(Target, ComponentName, Switch.On);
        OnOut?.Invoke(this, EventArgs.Empty);
    }

    [FriendlyName("Turn Off")]
    public void TurnOff(SceneObject?[] Target, string[] ComponentName)
    {
        Apply(Target, ComponentName, Switch.Off);
        OffOut?.Invoke(this, EventArgs.Empty);
    }

    [FriendlyName("Toggle")]
    public void Toggle(SceneObject?[] Target, string[] ComponentName)
    {
        Apply(Target, ComponentName, Switch.Flip);
        ToggleOut?.Invoke(this, EventArgs.Empty);
    }

    private static void Apply(SceneObject?[] targets, string[] names, Switch how)
    {
        foreach (var entry in targets)
        {
            var target = entry.Live();
            if (target is null) continue;
            foreach (var name in names)
            {
                var component = Find(target, name);
                if (component is null) continue;
                component.Enabled = how switch
                {
                    Switch.On => true,
                    Switch.Off => false,
                    _ => !component.Enabled,
                };
            }
        }
    }

    private static SceneComponent? Find(SceneObject target, string name) =>
        Is(name, "collider") ? target.GetComponent<Collider>()
        : Is(name, "renderer") || Is(name, "meshrenderer") ? target.GetComponent<Renderer>()
        : target.GetComponent(name);

    // The name in any case, without a lower-case copy of it at every call.
    private static bool Is(string name, string lowerCase) => string.Equals(name, lowerCase, StringComparison.OrdinalIgnoreCase);
}
