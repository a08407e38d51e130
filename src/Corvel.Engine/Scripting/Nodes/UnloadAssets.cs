namespace Corvel.Engine.Scripting;

/// <summary>Asks the engine to free the assets nothing uses any more; the unloading finishes later.</summary>
[FriendlyName("Unload Assets"), NodeCategory("Actions/Assets")]
public sealed class UnloadAssets : LogicNode
{
    public bool Out => true;

    public void In() => World.CurrentOrNull?.Scenes.UnloadUnusedAssets();
}
