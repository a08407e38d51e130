using System.ComponentModel;
using Corvel.Engine;
using Corvel.Game.Services.ScriptNodes;

namespace Corvel.Game;

/// <summary>The event node through which a level graph hears that a cog was placed in or taken out of the receiver on its object.</summary>
[FriendlyName("Cog Receiver Event"), NodeCategory(ScriptNodeCategory.Events), Description("Fires when a cog is added or removed")]
public class CogReceiverEvent : EventNode
{
    public delegate void GraphEvent(object sender, EventArgs e);

    public event GraphEvent? CogPlaced;

    public event GraphEvent? CogRemoved;

    protected override void Start()
    {
        if (GetComponent<CogReceiver>() is not { } receiver)
        {
            KLDebug.Assert(false, "Failed to find CogReceiver on object " + Name);
            return;
        }
        receiver.CogPlaced += () => CogPlaced?.Invoke(this, EventArgs.Empty);
        receiver.CogRemoved += () => CogRemoved?.Invoke(this, EventArgs.Empty);
    }
}
