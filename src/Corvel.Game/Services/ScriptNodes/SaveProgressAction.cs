using Corvel.Engine;

namespace Corvel.Game.Services.ScriptNodes;

/// <summary>Asks for a save of the active slot at the end of the frame; in free play nothing is saved.</summary>
[FriendlyName("Save Progress"), NodeCategory(ScriptNodeCategory.Actions)]
public sealed class SaveProgressAction : ScriptNode
{
    public bool Out => true;

    [FriendlyName("In")]
    public void In() => Slots()?.SaveActiveSlot();

    internal static SlotManager? Slots()
    {
        var slots = SlotManager.Instance.Live();
        KLDebug.Assert(slots is not null, "No slot store to save progress with: the level-flow manager brings one");
        return slots;
    }
}
