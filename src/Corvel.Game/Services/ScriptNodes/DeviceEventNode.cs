using Corvel.Engine;

namespace Corvel.Game.Services.ScriptNodes;

/// <summary>
/// An event node that passes one level device's events on to the graphs. It listens to the device on its own
/// object from its start; without the device it says so once and stays silent. Node and device live and die
/// with their object, so it never lets go.
/// </summary>
public abstract class DeviceEventNode<TDevice> : EventNode where TDevice : SceneComponent
{
    protected override void Start()
    {
        if (GetComponent<TDevice>() is not { } device)
        {
            KLDebug.Assert(false, "Failed to find " + typeof(TDevice).Name + " on object " + Name);
            return;
        }
        Listen(device);
    }

    protected abstract void Listen(TDevice device);
}
