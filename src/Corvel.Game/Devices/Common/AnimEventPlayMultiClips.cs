using Corvel.Engine;

namespace Corvel.Game;

/// <summary>Plays one of several sounds, picked by an animation event's index or given by it, in the event's direction.</summary>
public class AnimEventPlayMultiClips : SceneComponent
{
    /// <summary>Designer-set: the sounds, by index.</summary>
    public AudioClip?[] Clips = [];

    /// <summary>Designer-set: kept for the scenes that set it; the sounds always play at volume 1.</summary>
    public float Volume = 1f;

    /// <summary>Plays sound <paramref name="index"/> unless this object's animation runs backwards.</summary>
    public void PlayClip(int index) => PlayAt(index, blockedWhileBackwards: true);

    public void PlayClipAtIndex(int index) => PlayClip(index);

    /// <summary>Plays sound <paramref name="index"/> unless this object's animation runs forwards.</summary>
    public void PlayClipOnReverse(int index) => PlayAt(index, blockedWhileBackwards: false);

    public void PlayClipAtIndexOnReverse(int index) => PlayClipOnReverse(index);

    /// <summary>Plays the given sound at once, whichever way the animation runs.</summary>
    public void PlayClip(AudioClip? clip) => Utils.PlayAudioClip2D(clip, 1f);

    public void PlayClipOnReverse(AudioClip? clip) => Utils.PlayAudioClip2D(clip, 1f);

    private void PlayAt(int index, bool blockedWhileBackwards)
    {
        var clips = Clips ?? [];
        if (index < 0 || index >= clips.Length)
        {
            KLDebug.Assert(false, "Clip index out of range on object " + Name);
            return;
        }
        var blocked = blockedWhileBackwards
            ? AnimationDirection.IsPlayingBackwards(SceneObject)
            : AnimationDirection.IsPlayingForwards(SceneObject);
        if (!blocked) Utils.PlayAudioClip2D(clips[index], 1f);
    }
}
