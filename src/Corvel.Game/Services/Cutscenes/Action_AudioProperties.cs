using Corvel.Engine;

namespace Corvel.Game.Services.Cutscenes;

/// <summary>Sets the volume, pitch or playback position (in seconds) of the audio source on its object.</summary>
[CutsceneEventOverrideName("Audio Properties")]
public class Action_AudioProperties : CutsceneAction
{
    [CutsceneAction("Set Volume")]
    public virtual void SetVolume(float value)
    {
        if (GetComponent<AudioSource>() is { } source) source.Volume = value;
    }

    [CutsceneAction("Set Pitch")]
    public virtual void SetPitch(float value)
    {
        if (GetComponent<AudioSource>() is { } source) source.Pitch = value;
    }

    [CutsceneAction("Set Time")]
    public virtual void SetTime(float value)
    {
        if (GetComponent<AudioSource>() is { } source) source.Time = value;
    }
}
