using Corvel.Engine;

namespace Corvel.Game.Services.ScriptNodes;

/// <summary>Whether the eyepiece is on, as it was at the last call.</summary>
[FriendlyName("Compare Goggles State"), NodeCategory(ScriptNodeCategory.Conditions)]
public sealed class GogglesState : ScriptNode
{
    public bool GogglesAreOn { get; private set; }

    public bool GogglesOn => GogglesAreOn;

    public bool GogglesOff => !GogglesAreOn;

    [FriendlyName("In")]
    public void In() => GogglesAreOn = Goggles.Instance.Live()?.IsActive == true;
}
