using Corvel.Engine;

namespace Corvel.Game.Services.ScriptNodes;

/// <summary>Makes the named ambience current, starting where the one before was; it has no output.</summary>
[FriendlyName("Switch Ambient Mood"), NodeCategory(ScriptNodeCategory.CorvelAudio)]
public sealed class SwitchAmbientMoodAction : ScriptNode
{
    [FriendlyName("In")]
    public void In(string AmbientName) => MusicManager.Instance.Live()?.SwitchToAmbient(AmbientName);
}
