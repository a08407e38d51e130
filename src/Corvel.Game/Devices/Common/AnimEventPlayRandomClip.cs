using Corvel.Engine;

namespace Corvel.Game;

/// <summary>Plays one sound picked uniformly at random from a list, from an animation event or a graph.</summary>
public class AnimEventPlayRandomClip : SceneComponent
{
    /// <summary>Designer-set: the sounds to pick from.</summary>
    public List<AudioClip?>? Clips;

    public void PlayRandomClip()
    {
        if (Clips is { Count: > 0 } clips) Utils.PlayAudioClip2D(Utils.PickRandomFromList(clips), 1f);
    }
}
