namespace Corvel.Levels.Frame;

/// <summary>A node input that the graph polls each frame after it started (delays, destroy waits).</summary>
internal interface IPolledStep
{
    void Poll();
}
