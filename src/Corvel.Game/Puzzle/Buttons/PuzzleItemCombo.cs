namespace Corvel.Game;

/// <summary>
/// An item made of other items: solved when every child is solved, unsolved as soon as one is not, and passing
/// its state changes down to its children when set to. Its children are fixed at start.
/// </summary>
public class PuzzleItemCombo : PuzzleItemBase
{
    /// <summary>Designer-set: the puzzle items on this object and the active objects below it are children.</summary>
    public bool AddChildren = true;

    /// <summary>Designer-set: further children, anywhere in the level.</summary>
    public List<PuzzleItemBase?> ExtraChildren = new();

    /// <summary>Designer-set: a state set on the combo is set on every child.</summary>
    public bool PropogateStateChangesToChildren = true;

    public List<PuzzleItemBase> ChildPuzzles = new();

    protected override void Start()
    {
        base.Start();
        if (AddChildren)
        {
            foreach (var item in GetComponentsInChildren<PuzzleItemBase>())
            {
                if (!ReferenceEquals(item, this)) AddChild(item);
            }
        }
        foreach (var item in ExtraChildren)
        {
            if (item is not null) AddChild(item);
        }
    }

    public void ChildItemSolved(object sender, EventArgs e)
    {
        foreach (var child in ChildPuzzles)
        {
            if (!child.IsSolved()) return;
        }
        ItemSolved();
    }

    public void ChildItemUnsolved(object sender, EventArgs e) => ItemUnsolved();

    protected override void OnSetState(PuzzleStates state)
    {
        if (!PropogateStateChangesToChildren) return;
        foreach (var child in ChildPuzzles) child.SetState(state);
    }

    private void AddChild(PuzzleItemBase item)
    {
        ChildPuzzles.Add(item);
        item.SolvedEventHandler += ChildItemSolved;
        item.UnSolvedEventHandler += ChildItemUnsolved;
    }
}
