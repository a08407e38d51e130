using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The temple's vertical notched slider that carries symbol slots. At each notch its slots line up with other
/// fixed slots, and it links them for the tiles to slide across; it is held at its notch while any tile is
/// between slots. The whole puzzle is solved once every tile rests in its own slot.
/// </summary>
public class PuzzleItemSymbolSlider : PuzzleItemNotchedSlider
{
    /// <summary>Designer-set: every tile of the puzzle.</summary>
    public List<PuzzleItemSymbol?> Symbols = new();

    /// <summary>Designer-set: the distance, in parent units, from a notch within which the slider counts as resting on it.</summary>
    public float ThresholdToAllowSymbolSliding = 0.01f;

    /// <summary>Designer-set: the fixed slots whose side links the slider rebuilds each step.</summary>
    public List<SymbolSlot?> SymbolSlots = new();

    /// <summary>The slidable slots the slider carries.</summary>
    public List<SlidableSymbolSlot> SlotsOnSlider = new();

    /// <summary>The speed cap the scene gave, restored once every tile rests.</summary>
    public float MaxSlideSpeedUnblocked;

    protected override void Start()
    {
        base.Start();
        SlotsOnSlider.Clear();
        SlotsOnSlider.AddRange(GetComponentsInChildren<SlidableSymbolSlot>());
        MaxSlideSpeedUnblocked = MaxSlideSpeed;
    }

    public bool IsVerticalPieceInPlace() => GetDistanceToNearestNotch() < ThresholdToAllowSymbolSliding;

    public bool AreAllHorizontalPiecesInPlace()
    {
        foreach (var symbol in Symbols)
        {
            if (symbol.Live() is { } tile && !tile.IsInPlace()) return false;
        }
        return true;
    }

    protected override void FixedUpdate()
    {
        var atNotch = IsVerticalPieceInPlace();
        if (atNotch) MaxSlideSpeed = AreAllHorizontalPiecesInPlace() ? MaxSlideSpeedUnblocked : 0f;
        foreach (var slot in SymbolSlots)
        {
            if (slot.Live() is not { } fixedSlot) continue;
            fixedSlot.SlotToTheLeft = null;
            fixedSlot.SlotToTheRight = null;
        }
        var notch = GetNearestNotch();
        foreach (var slot in SlotsOnSlider) slot.Live()?.UpdateConnections(atNotch, notch);
    }

    /// <summary>Solved once every tile is; it never unsolves itself.</summary>
    protected override void UpdateSolvedState()
    {
        foreach (var symbol in Symbols)
        {
            if (symbol.Live() is { } tile && !tile.IsSolved()) return;
        }
        ItemSolved();
    }
}
