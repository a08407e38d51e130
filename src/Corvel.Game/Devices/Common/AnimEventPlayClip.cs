using Corvel.Engine;

namespace Corvel.Game;

/// <summary>Plays a sound from an animation event, only in the direction the event was set up for.</summary>
public class AnimEventPlayClip : SceneComponent
{
    /// <summary>Designer-set: the sound played.</summary>
    public AudioClip? Clip;

    /// <summary>Designer-set: kept for the scenes that set it; the sound always plays at volume 1.</summary>
    public float Volume = 1f;

    /// <summary>Plays the sound unless this object's animation runs backwards.</summary>
    public void PlayClip()
    {
        if (Clip is not null && !AnimationDirection.IsPlayingBackwards(SceneObject)) Utils.PlayAudioClip2D(Clip, 1f);
    }

    /// <summary>Plays the sound unless this object's animation runs forwards.</summary>
    public void PlayClipOnReverse()
    {
        if (Clip is not null && !AnimationDirection.IsPlayingForwards(SceneObject)) Utils.PlayAudioClip2D(Clip, 1f);
    }
}
