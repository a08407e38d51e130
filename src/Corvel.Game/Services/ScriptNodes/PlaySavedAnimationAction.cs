using Corvel.Engine;

namespace Corvel.Game.Services.ScriptNodes;

/// <summary>
/// Plays a named clip on every target that has it, records it in their animation savers so that a reload shows the
/// pose it ends in, and raises <see cref="Finished"/> from its per-frame step once the last of those targets has
/// stopped playing it, optionally holding the player's input until then. The node holds at most one count of the
/// input block, and a call that will not hold one gives back the one it holds, so no restart strands a block.
/// </summary>
[FriendlyName("Play Saved Animation"), NodeCategory(ScriptNodeCategory.Actions)]
public sealed class PlaySavedAnimationAction : ScriptNode, IPerFrameNode
{
    private SceneObject? m_SceneObject;
    private string? m_Animation;
    private InputHold BlockedInput;

    public bool Out => true;

    public event GraphEventHandler? Finished;

    /// <summary>
    /// A <paramref name="SpeedFactor"/> of 0 plays at speed 1, a negative one backwards from the clip's end; a looping
    /// clip never holds input.
    /// </summary>
    [FriendlyName("In")]
    public void In(SceneObject?[] Target, string Animation, float SpeedFactor, WrapMode AnimWrapMode, bool StopOtherAnimations,
        bool BlockInput, bool ShouldSave)
    {
        Target ??= [];
        m_SceneObject = null;
        if (AnimWrapMode == WrapMode.Loop && BlockInput)
        {
            Warn("Anim set to loop and block input. Ignoring block input. " + Animation);
            BlockInput = false;
        }
        BlockedInput.Set(BlockInput && AnyPlayable(Target, Animation));
        var speed = SpeedFactor == 0f ? 1f : SpeedFactor;
        foreach (var entry in Target)
        {
            if (entry.Live() is not { } target)
            {
                Warn("The specified Target " + (entry?.Name ?? "") + " doesn't contain animation " + Animation);
                continue;
            }
            if (StateOf(target, Animation) is not { } state) continue;
            if (ShouldSave)
            {
                if (target.GetComponent<AnimationSaver>() is { } saver) saver.SetPlayedAnim(Animation, speed > 0f, AnimWrapMode);
                else Warn("Using PlaySavedAnimationAction with no animation saver on " + target.Name, target);
            }
            m_SceneObject = target;
            m_Animation = Animation;
            var animation = target.GetComponent<Animation>()!;
            state.Speed = speed;
            if (StopOtherAnimations) animation.Play(PlayMode.StopAll);
            if (SpeedFactor < 0f) state.Time = state.Length;
            state.WrapMode = AnimWrapMode;
            animation.Play(Animation);
        }
    }

    /// <summary>The graph's per-frame step: the watched clip has stopped, or its object is gone.</summary>
    public void Update()
    {
        if (m_SceneObject is null) return;
        if (m_SceneObject.Live()?.GetComponent<Animation>() is { } animation && animation.IsPlaying(m_Animation!)) return;
        BlockedInput.Set(false);
        m_SceneObject = null;
        Finished?.Invoke(this, EventArgs.Empty);
    }

    private static bool AnyPlayable(SceneObject?[] targets, string animation)
    {
        foreach (var target in targets)
        {
            if (target.Live() is { } obj && StateOf(obj, animation) is not null) return true;
        }
        return false;
    }

    private static AnimationState? StateOf(SceneObject target, string? animation) =>
        animation is null ? null : target.GetComponent<Animation>()?[animation];
}
