namespace Corvel.Engine;

/// <summary>What a <see cref="GraphComponent"/> drives: the graph's side of the engine's lifecycle.</summary>
public interface IHostedGraph
{
    /// <summary>The version of the code the graph was written for; the host compares it with <see cref="GraphMaster.Version"/>.</summary>
    string GraphVersion { get; }

    void HostCreated();

    void SetParent(SceneObject? parent);

    void HostEnabled();

    void HostStarted();

    void HostFrame();

    void HostPhysicsStep();

    void HostGui();

    void HostDisabled();

    void HostDestroyed();
}
