using Corvel.Engine;

namespace Corvel.Game;

/// <summary>The eyepiece reveal for lights: the object's lights (and its children's) shine only when revealed, or always under the override.</summary>
public class GogglesVisibilityLights : GogglesVisibility
{
    /// <summary>Keeps the lights on whatever the eyepiece does; set by the level graph.</summary>
    public bool AlwaysVisibleOverride;

    private readonly List<Light> lights = new();

    /// <summary>Sets the override and applies its value once, not the eyepiece's state.</summary>
    public void SetAlwaysVisibleOverrideEnabled(bool enabled)
    {
        AlwaysVisibleOverride = enabled;
        SetVisible(enabled);
    }

    public override void SetVisible(bool visible)
    {
        lights.Clear();
        if (IncludeChildren) SceneObject.GetComponentsInChildren(lights);
        else SceneObject.GetComponents(lights);
        foreach (var light in lights) light.Enabled = visible || AlwaysVisibleOverride;
        lights.Clear();
    }
}
