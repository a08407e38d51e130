using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// A place a sliding symbol tile can rest in, chained left and right to its neighbours like a bead on a rail.
/// Its links and its free flag are saved by the framework through their marked fields.
/// </summary>
public class SymbolSlot : SaveableComponent
{
    private const float DebugLineLength = 0.1f;

    /// <summary>Designer-set, or set by a slidable slot: the neighbouring slot on the left, or none.</summary>
    [Saveable]
    public SymbolSlot? SlotToTheLeft;

    /// <summary>Designer-set, or set by a slidable slot: the neighbouring slot on the right, or none.</summary>
    [Saveable]
    public SymbolSlot? SlotToTheRight;

    /// <summary>No symbol rests in the slot.</summary>
    [Saveable]
    public bool IsFree = true;

    /// <summary>The symbol tiles mark the slots they rest in once they start.</summary>
    protected override void Start() => IsFree = true;

    /// <summary>A development aid: a line out of every taken slot.</summary>
    protected override void Update()
    {
        if (!IsFree) World.Rendering.DrawLine(Transform.Position, Transform.Position + Transform.Forward * DebugLineLength, Color.Red);
    }
}
