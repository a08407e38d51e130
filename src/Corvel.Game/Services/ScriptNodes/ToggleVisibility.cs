using Corvel.Engine;

namespace Corvel.Game.Services.ScriptNodes;

/// <summary>
/// Shows, hides or flips each target through its visibility saver, which tells the objects concerned and is saved.
/// A target without a saver has its own renderer switched, with a warning; that change is not saved. The node's
/// event follows once every target is done.
/// </summary>
[FriendlyName("Toggle Visibility"), NodeCategory(ScriptNodeCategory.Toggle)]
public sealed class ToggleVisibility : ScriptNode
{
    private const string NoSaver = "Setting visiblity but no visibility saver attached: ";

    public bool Out => true;

    public event EventHandler? OnOut;

    public event EventHandler? OffOut;

    public event EventHandler? ToggleOut;

    [FriendlyName("Turn On")]
    public void TurnOn(SceneObject?[] Target)
    {
        Apply(Target, Change.On);
        OnOut?.Invoke(this, EventArgs.Empty);
    }

    [FriendlyName("Turn Off")]
    public void TurnOff(SceneObject?[] Target)
    {
        Apply(Target, Change.Off);
        OffOut?.Invoke(this, EventArgs.Empty);
    }

    [FriendlyName("Toggle")]
    public void Toggle(SceneObject?[] Target)
    {
        Apply(Target, Change.Flip);
        ToggleOut?.Invoke(this, EventArgs.Empty);
    }

    private static void Apply(SceneObject?[]? targets, Change change)
    {
        foreach (var entry in targets ?? [])
        {
            if (entry.Live() is not { } target) continue;
            if (target.GetComponent<VisibilitySaver>() is { } saver)
            {
                saver.SetVisibility(change switch { Change.On => true, Change.Off => false, _ => !saver.Visible });
                continue;
            }
            Warn(NoSaver + target.Name, change == Change.Flip ? target : null);
            if (target.GetComponent<Renderer>() is { } renderer)
                renderer.Enabled = change switch { Change.On => true, Change.Off => false, _ => !renderer.Enabled };
        }
    }

    private enum Change
    {
        On,
        Off,
        Flip,
    }
}
