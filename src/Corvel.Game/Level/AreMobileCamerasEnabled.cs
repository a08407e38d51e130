using System.ComponentModel;
using Corvel.Engine;
using Corvel.Game.Services.ScriptNodes;

namespace Corvel.Game;

/// <summary>Branches a graph on whether the mobile camera set-up is in use; in this game it never is.</summary>
[FriendlyName("Are Mobile Cameras Enabled"), NodeCategory(ScriptNodeCategory.Conditions), Description("Tests if mobile cameras are enabled")]
public sealed class AreMobileCamerasEnabled : LogicNode
{
    public delegate void GraphEventHandler(object sender, EventArgs e);

    /// <summary>An output the graphs may join; never raised.</summary>
#pragma warning disable CS0067
    [FriendlyName("Mobile Cameras Enabled")]
    public event GraphEventHandler? MobileCamerasEnabled;
#pragma warning restore CS0067

    [FriendlyName("Mobile Cameras Disabled")]
    public event GraphEventHandler? MobileCamerasDisabled;

    [FriendlyName("In")]
    public void In() => MobileCamerasDisabled?.Invoke(this, EventArgs.Empty);
}
