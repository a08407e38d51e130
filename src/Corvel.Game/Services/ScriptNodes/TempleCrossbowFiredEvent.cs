using Corvel.Engine;

namespace Corvel.Game.Services.ScriptNodes;

/// <summary>
/// Tells the level graphs each time the temple crossbow on its object launches the bolt, passing on the
/// crossbow's own record of the target it was aimed at (none for a shot at nothing).
/// </summary>
[FriendlyName("Crossbow Fired"), NodeCategory(ScriptNodeCategory.Events)]
public class TempleCrossbowFiredEvent : DeviceEventNode<PuzzleItemCrossbowBoltAttachPoint>
{
    public delegate void TempleCrossbowFiredEventHandler(object sender, CrossbowFiredEventArgs e);

    public event TempleCrossbowFiredEventHandler? FiredEvent;

    protected override void Listen(PuzzleItemCrossbowBoltAttachPoint crossbow) => crossbow.FiredEventHandler += CrossbowFired;

    public void CrossbowFired(object sender, CrossbowFiredEventArgs e) => FiredEvent?.Invoke(this, e);

    /// <summary>The scene object of the target the crossbow was aimed at when it fired, or none.</summary>
    public sealed class CrossbowFiredEventArgs(SceneObject? target) : EventArgs
    {
        public SceneObject? Target { get; set; } = target;
    }
}
