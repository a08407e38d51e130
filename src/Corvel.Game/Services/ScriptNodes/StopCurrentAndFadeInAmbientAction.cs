using Corvel.Engine;

namespace Corvel.Game.Services.ScriptNodes;

/// <summary>Makes the named ambience current and stops every other ambience still playing; it has no output.</summary>
[FriendlyName("Stop Current and fade in ambient"), NodeCategory(ScriptNodeCategory.CorvelAudio)]
public sealed class StopCurrentAndFadeInAmbientAction : ScriptNode
{
    [FriendlyName("In")]
    public void In(string AmbientName) => MusicManager.Instance.Live()?.StopCurrentAndFadeInAmbient(AmbientName);
}
