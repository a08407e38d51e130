namespace Corvel.Engine;

/// <summary>
/// The master object's level-loaded event: raised whenever the engine reports a scene loaded (after that scene's
/// start pass), with the scene's level index.
/// </summary>
public sealed class GraphLevelLoadedEvents : EventNode
{
    public event EventHandler<LevelLoadedEventArgs>? GraphLevelLoaded;

    protected override void OnEnable() => World.Scenes.SceneLoaded += OnSceneLoaded;

    protected override void OnDisable() => World.Scenes.SceneLoaded -= OnSceneLoaded;

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode) => GraphLevelLoaded?.Invoke(this, new LevelLoadedEventArgs(scene.BuildIndex));

    public sealed class LevelLoadedEventArgs(int level) : EventArgs
    {
        public int Level { get; } = level;
    }
}
