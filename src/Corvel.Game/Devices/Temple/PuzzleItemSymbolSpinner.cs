using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// A set of temple symbol dials that accepts two combinations in turn. Whenever the released dials show the one
/// it expects, it pulses solved (solved, then at once unsolved) and from then on expects the other. The scene
/// also has it ask the level graph, by name, to swap the two boxes' views. It saves only which combination it expects.
/// </summary>
public class PuzzleItemSymbolSpinner : PuzzleItemCombo
{
    public delegate void GraphSwapBoxEvent(object sender, EventArgs e);

    /// <summary>Designer-set: the expected detent of each dial, in dial order.</summary>
    public List<int> CorrectSegmentForSolution = new();

    /// <summary>Designer-set: the other combination, in the same order.</summary>
    public List<int> CorrectSegmentForOtherSolution = new();

    /// <summary>The dials: those below the object, then the dials among the extra children.</summary>
    public List<PuzzleItemRotateSegments> Spinners = new();

    /// <summary>The set expects the other combination.</summary>
    public bool SolutionsSwapped;

    public event GraphSwapBoxEvent? SwapBoxEventHandler;

    protected override void Start()
    {
        base.Start();
        Spinners.Clear();
        Spinners.AddRange(GetComponentsInChildren<PuzzleItemRotateSegments>());
        foreach (var child in ExtraChildren)
        {
            if (child.Live() is PuzzleItemRotateSegments dial) Spinners.Add(dial);
        }
        KLDebug.Assert(CorrectSegmentForSolution.Count == Spinners.Count && CorrectSegmentForOtherSolution.Count == Spinners.Count,
            "Each combination of PuzzleItemSymbolSpinner needs one detent per dial: " + Name);
    }

    /// <summary>Called by scene events, by name.</summary>
    public void SwapBox() => SwapBoxEventHandler?.Invoke(this, EventArgs.Empty);

    public void SwapSolution()
    {
        (CorrectSegmentForSolution, CorrectSegmentForOtherSolution) = (CorrectSegmentForOtherSolution, CorrectSegmentForSolution);
        SolutionsSwapped = !SolutionsSwapped;
    }

    /// <summary>Every dial is released and shows its expected detent; a dial the combination has no detent for never does.</summary>
    public bool AreAllSpinnersCorrect()
    {
        for (var i = 0; i < Spinners.Count; i++)
        {
            var dial = Spinners[i];
            if (!dial.IsAlive() || dial.IsBeingTouched()) return false;
            if (i >= CorrectSegmentForSolution.Count || dial.GetClosestSegment() != CorrectSegmentForSolution[i]) return false;
        }
        return true;
    }

    protected override void Update()
    {
        if (!AreAllSpinnersCorrect()) return;
        SwapSolution();
        ItemSolved();
        ItemUnsolved();
    }

    public override ComponentSaveBase CreateSaveData() => new PuzzleItemSymbolSpinnerSaveData();

    public override void SaveData(ComponentSaveBase record)
    {
        base.SaveData(record);
        if (record is PuzzleItemSymbolSpinnerSaveData data) data.SolutionsSwapped = SolutionsSwapped;
    }

    public override void LoadData(ComponentSaveBase record, int version)
    {
        base.LoadData(record, version);
        if (record is PuzzleItemSymbolSpinnerSaveData data && data.SolutionsSwapped != SolutionsSwapped) SwapSolution();
    }

    public class PuzzleItemSymbolSpinnerSaveData : ComponentSaveBase
    {
        public bool SolutionsSwapped;
    }
}
