using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// Plays a clip on another animated object when an animation event names one of its entries, in the direction the
/// entry was set up for; a negative rate plays the clip backwards from its end.
/// </summary>
public class AnimEventTriggerAnim : SceneComponent
{
    /// <summary>Designer-set: the clips this component can start, by nickname.</summary>
    public List<AnimParams> Anims = new();

    /// <summary>Plays the first entry named <paramref name="nickname"/>.</summary>
    public void TriggerAnim(string nickname)
    {
        var entry = Find(nickname);
        if (entry is null)
        {
            World.Log.Error("Animation out of range", this);
            return;
        }
        if (entry.OnlyPlayOnReverse
                ? AnimationDirection.IsPlayingForwards(SceneObject)
                : AnimationDirection.IsPlayingBackwards(SceneObject))
        {
            return;
        }
        if (entry.ObjectToAnimate.Live() is not { } animation || animation[entry.AnimationName] is not { } state) return;

        animation.GetComponent<AnimationSaver>()?.SetPlayedAnim(entry.AnimationName, entry.Rate > 0f, WrapMode.Default);
        state.Speed = entry.Rate;
        if (entry.StopOtherAnims) animation.Play(PlayMode.StopAll);
        if (entry.Rate < 0f) state.Time = state.Length;
        animation.Play(entry.AnimationName);
    }

    private AnimParams? Find(string nickname)
    {
        foreach (var entry in Anims)
        {
            if (entry.Nickname == nickname) return entry;
        }
        return null;
    }

    /// <summary>One clip the trigger can start.</summary>
    public class AnimParams
    {
        /// <summary>Designer-set: the name animation events pass.</summary>
        public string Nickname = "";

        /// <summary>Designer-set: the animation played.</summary>
        public Animation? ObjectToAnimate;

        /// <summary>Designer-set: the clip played on it.</summary>
        public string AnimationName = "";

        /// <summary>Designer-set: playback speed; below 0 plays backwards from the end.</summary>
        public float Rate = 1f;

        /// <summary>Designer-set: play only while this object's animation runs backwards (else only while it does not).</summary>
        public bool OnlyPlayOnReverse;

        /// <summary>Designer-set: stop every other clip of the animated object first.</summary>
        public bool StopOtherAnims;
    }
}
