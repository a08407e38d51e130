using Corvel.Engine;

namespace Corvel.Game.Services.ScriptNodes;

/// <summary>Takes the next touch anywhere on the screen, before any item or the camera sees it, and raises <see cref="OnTouch"/>.</summary>
[FriendlyName("Wait For Touch"), NodeCategory(ScriptNodeCategory.Actions)]
public sealed class WaitForTouchAction : ScriptNode
{
    private readonly ControlManagerBase.HijackTouchesDelegate touched;

    public WaitForTouchAction() => touched = Touched;

    public bool Out => true;

    public event GraphEventHandler? OnTouch;

    [FriendlyName("In")]
    public void In()
    {
        var manager = ControlManagerBase.Instance.Live();
        KLDebug.Assert(manager is not null, "WaitForTouchAction: the scene has no touch manager to wait on");
        manager?.SetHijack(touched);
    }

    private void Touched(Vector2 normalisedPoint)
    {
        ControlManagerBase.Instance.Live()?.ClearHijack();
        OnTouch?.Invoke(this, EventArgs.Empty);
    }
}
