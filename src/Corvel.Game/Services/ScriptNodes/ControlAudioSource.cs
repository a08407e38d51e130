using Corvel.Engine;

namespace Corvel.Game.Services.ScriptNodes;

/// <summary>Plays or stops an audio source of the scene; a missing source is reported and the chain goes on.</summary>
[FriendlyName("Control Audio Source"), NodeCategory(ScriptNodeCategory.Audio)]
public sealed class ControlAudioSource : ScriptNode
{
    public bool Out => true;

    [FriendlyName("Play")]
    public void Play(AudioSource? Source)
    {
        if (!IsMissing(Source, nameof(Source))) Source!.Play();
    }

    [FriendlyName("Stop")]
    public void Stop(AudioSource? Source)
    {
        if (!IsMissing(Source, nameof(Source))) Source!.Stop();
    }
}
