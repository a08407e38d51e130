namespace Corvel.Engine;

/// <summary>
/// The master object's level-loaded event: raised once per load of the master object's own scene (after that
/// scene's start pass), with the scene's level index. Scenes loaded additively beside it raise nothing.
/// </summary>
public sealed class GraphLevelLoadedEvents : EventNode
{
    public event EventHandler<LevelLoadedEventArgs>? GraphLevelLoaded;

    protected override void OnEnable() => World.Scenes.SceneLoaded += OnSceneLoaded;

    protected override void OnDisable() => World.Scenes.SceneLoaded -= OnSceneLoaded;

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (scene != SceneObject.Scene) return;
        GraphLevelLoaded?.Invoke(this, new LevelLoadedEventArgs(scene.BuildIndex));
    }

    public sealed class LevelLoadedEventArgs(int level) : EventArgs
    {
        public int Level { get; } = level;
    }
}
