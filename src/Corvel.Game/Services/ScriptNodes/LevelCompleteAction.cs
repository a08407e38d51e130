using Corvel.Engine;

namespace Corvel.Game.Services.ScriptNodes;

/// <summary>Ends the level through its controller: the level-complete menu after a fade, or the game-complete menu.</summary>
[FriendlyName("Level Complete"), NodeCategory(ScriptNodeCategory.Actions)]
public sealed class LevelCompleteAction : ScriptNode
{
    public bool Out => true;

    [FriendlyName("In")]
    public void In()
    {
        var controller = Corvel.Instance.Live();
        KLDebug.Assert(controller is not null, "LevelCompleteAction: the scene has no level controller to complete");
        controller?.MarkLevelComplete();
    }
}
