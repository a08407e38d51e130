using Corvel.Engine;

namespace Corvel.Game;

/// <summary>A symbol slot carried by a notched slider: it links to a fixed slot of the neighbouring rail only while the slider rests at a notch.</summary>
public class SlidableSymbolSlot : SymbolSlot
{
    /// <summary>Designer-set: for each notch of the carrying slider, in order, the fixed slot on this slot's left there.</summary>
    public List<SymbolSlot?> Connections = new();

    /// <summary>
    /// Links to the fixed slot of the notch both ways, or drops this slot's own links. The fixed slot's link back
    /// is the carrying slider's to clear, which it does for all its fixed slots every step before this.
    /// </summary>
    public void UpdateConnections(bool connected, int notchIndex)
    {
        if (!connected)
        {
            SlotToTheLeft = null;
            SlotToTheRight = null;
            return;
        }
        // A notch the list has no slot for links nothing.
        SlotToTheLeft = (uint)notchIndex < (uint)Connections.Count ? Connections[notchIndex] : null;
        if (SlotToTheLeft.Live() is { } left) left.SlotToTheRight = this;
    }
}
