namespace Corvel.Engine;

/// <summary>
/// Marks a scene's master object: the object that carries the graphs' global events (<see cref="GraphGlobalEvents"/>,
/// <see cref="GraphLevelLoadedEvents"/>). The latest one created is the current master object; graphs that bind
/// it look again every frame while there is none. Also holds the runtime's version, which every host checks.
/// </summary>
public sealed class GraphMaster : SceneComponent
{
    /// <summary>The version of this runtime and of the graphs written for it.</summary>
    public const string RuntimeVersion = "1.CMR";

    private static string version = RuntimeVersion;

    static GraphMaster() => EngineStatics.RegisterReset(static () => version = RuntimeVersion);

    /// <summary>The running runtime's version; tests change it to see a mismatch, and a new world restores it.</summary>
    public static string Version
    {
        get => version;
        set => version = value ?? "";
    }

    /// <summary>The current master object of the running world, or none.</summary>
    public static SceneObject? MasterObject => World.CurrentOrNull?.GraphMasterObject;

    protected override void OnCreate() => World.GraphMasterObject = SceneObject;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(World.GraphMasterObject, SceneObject)) World.GraphMasterObject = null;
    }
}
