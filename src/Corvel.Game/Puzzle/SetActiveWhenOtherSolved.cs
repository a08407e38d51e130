using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// Makes the puzzle item on its object appear when another is solved, and hides it again when that one is
/// unsolved. It reacts to the other's events only, so a save that restores the other as solved leaves this
/// item's own saved state as it stands.
/// </summary>
public class SetActiveWhenOtherSolved : SceneComponent
{
    /// <summary>Designer-set: the puzzle item whose solving shows this one.</summary>
    public PuzzleItemBase? Other;

    /// <summary>The puzzle item on this object.</summary>
    public PuzzleItemBase? ThisPuzz;

    protected override void Start()
    {
        ThisPuzz = GetComponent<PuzzleItemBase>();
        if (Other.Live() is not { } other) return;
        other.SolvedEventHandler += SolvedCallback;
        other.UnSolvedEventHandler += UnsolvedCallback;
    }

    public void SolvedCallback(object sender, EventArgs args) => ThisPuzz.Live()?.SetState(PuzzleItemBase.PuzzleStates.Active);

    public void UnsolvedCallback(object sender, EventArgs args) => ThisPuzz.Live()?.SetState(PuzzleItemBase.PuzzleStates.Hidden);
}
