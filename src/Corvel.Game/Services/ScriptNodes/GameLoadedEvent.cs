using Corvel.Engine;

namespace Corvel.Game.Services.ScriptNodes;

/// <summary>
/// Tells the level graphs when a saved level state has been applied to the scene. The save manager outlives the
/// level, so the node lets go of it when destroyed, and a later load never reaches a level already left.
/// </summary>
[FriendlyName("Save game loaded Event"), NodeCategory(ScriptNodeCategory.Events)]
public class GameLoadedEvent : EventNode
{
    public delegate void GraphEvent(object sender, EventArgs e);

    private SaveManager? source;

    public event GraphEvent? GameLoaded;

    protected override void Start()
    {
        source = SaveManager.Instance.Live();
        if (source is not null) source.GameLoaded += OnGameLoaded;
    }

    protected override void OnDestroy()
    {
        if (source is not null) source.GameLoaded -= OnGameLoaded;
        source = null;
    }

    public void OnGameLoaded() => GameLoaded?.Invoke(this, EventArgs.Empty);
}
