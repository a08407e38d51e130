using Corvel.Game.Services.ScriptNodes;
using Corvel.Levels.Frame;

namespace Corvel.Levels.Seance;

/// <summary>The seance's section graphs: the common story steps, and the seance's cutscenes, which ease in over 2 s.</summary>
public abstract class SeanceGraph<TSelf> : StoryGraph<TSelf> where TSelf : SeanceGraph<TSelf>
{
    private protected SeanceGraph()
    {
    }

    /// <summary>A cutscene that eases in over 2 s and out again, without a cut.</summary>
    protected GraphNode<TriggerCutsceneAction> Cutscene(int id, Link cutscene, Link endFace) => Cutscene(id, cutscene, endFace, false, 2f, 0.065f, 0.065f);
}
