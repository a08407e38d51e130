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
        if (Present(Source)) Source!.Play();
    }

    [FriendlyName("Stop")]
    public void Stop(AudioSource? Source)
    {
        if (Present(Source)) Source!.Stop();
    }

    private static bool Present(AudioSource? source)
    {
        if (source.IsAlive()) return true;
        World.CurrentOrNull?.Log.Warning("ControlAudioSource: no audio source given, so nothing was done");
        return false;
    }
}
