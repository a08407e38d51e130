using Corvel.Engine;

namespace Corvel.Game;

/// <summary>One answer of a symbol panel: the bars that must be lit, no more and no fewer.</summary>
public class SymbolPanelSolution : SceneComponent
{
    /// <summary>Designer-set: the bars lit in this answer.</summary>
    public PuzzleItemLightBar?[] LitBars = [];

    protected override void Start() =>
        KLDebug.Assert(LitBars.Length > 0, "SymbolPanelSolution - LitBars is empty. Are you sure this solution is correct?");
}
