namespace Corvel.Engine;

public sealed partial class World
{
    private SceneObject? graphMasterObject;

    /// <summary>Debug breaks asked for (a graph version mismatch asks for one); headless they pause nothing.</summary>
    public int DebugBreakRequests { get; private set; }

    internal SceneObject? GraphMasterObject
    {
        get => graphMasterObject.Live();
        set => graphMasterObject = value;
    }

    /// <summary>Asks an attached editor to pause; outside an editor it has no effect.</summary>
    public void RequestDebugBreak() => DebugBreakRequests++;
}
