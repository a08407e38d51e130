namespace Corvel.Engine;

/// <summary>
/// Plays one named clip of a widget's animation forwards or backwards, optionally activating the object first
/// and deactivating it once the clip has played. The clip runs in the animation's own (scaled) time at the
/// state's speed; only its direction is set here.
/// </summary>
public sealed class UiAnimationPlayer : SceneComponent
{
    private AnimationState? state;
    private bool disableAfter;

    /// <summary>True while the clip it last started still plays.</summary>
    public bool IsPlaying => state is { Enabled: true };

    /// <summary>Raised when the clip it started has played to its end.</summary>
    public event Action<UiAnimationPlayer>? Finished;

    /// <summary>
    /// Plays <paramref name="clipName"/> on <paramref name="animation"/> through the player on its object (added
    /// when missing); a later call replaces an earlier one that has not finished. Null when nothing plays (no such
    /// clip, or the object is inactive and not to be activated).
    /// </summary>
    public static UiAnimationPlayer? Play(Animation animation, string clipName, bool forward = true, bool enableBefore = false, bool disableAfter = false)
    {
        var obj = animation.SceneObject;
        if (enableBefore) obj.SetActive(true);
        var player = obj.GetOrAddComponent<UiAnimationPlayer>();
        return player.Begin(animation, clipName, forward, disableAfter) ? player : null;
    }

    private bool Begin(Animation animation, string clipName, bool forward, bool disable)
    {
        state = null;
        var s = animation[clipName];
        if (s is not null)
        {
            var speed = MathF.Abs(s.Speed);
            s.Speed = forward ? (speed > 0f ? speed : 1f) : -(speed > 0f ? speed : 1f);
            // A stopped state stands at 0; a backwards play starts from the end.
            if (!s.Enabled && !forward && s.Time <= 0f) s.Time = s.Length;
            else if (!s.Enabled && forward && s.Time >= s.Length) s.Time = 0f;
        }
        if (!animation.Play(clipName)) return false;
        state = s;
        disableAfter = disable;
        return true;
    }

    // After the animation system has advanced the clip this frame.
    protected override void LateUpdate()
    {
        if (state is null || state.Enabled) return;
        state = null;
        if (disableAfter) SceneObject.SetActive(false);
        Finished?.Invoke(this);
    }

    // An object hidden mid-clip forgets it, so that showing it again does not hide it at once.
    protected override void OnDisable() => state = null;
}
