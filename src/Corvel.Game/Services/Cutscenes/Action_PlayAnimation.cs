using Corvel.Engine;

namespace Corvel.Game.Services.Cutscenes;

/// <summary>
/// Poses its object's animation at a normalised time that a clip drives (the first frame again at exactly 1), or
/// plays it; a clip that targets the action may swap the animation for the frames it is told in, through its
/// custom property "overrideAnimation".
/// </summary>
[CutsceneEventOverrideName("Play Animation")]
public class Action_PlayAnimation : CutsceneAction
{
    /// <summary>Designer-set: the animation posed or played.</summary>
    public AnimationClip? animationToPlay;

    /// <summary>Designer-set: pose only from samples inside the driving clip, not from the catch-up sample after it.</summary>
    public bool containedClipPlay = true;

    /// <summary>Designer-set: the cross-fade when played, in seconds.</summary>
    public float animationBlendTime = 0.1f;

    /// <summary>Designer-set: the rate when played.</summary>
    public float animationPlaySpeed = 1f;

    /// <summary>Designer-set: the wrap mode when played.</summary>
    public WrapMode animtionWrapMode = WrapMode.Default;

    /// <summary>The animation for this frame, from the clip's custom property "overrideAnimation".</summary>
    public AnimationClip? overrideAnimation;

    [CutsceneEventExclude]
    public override void OnTimeOverCurveClip(CurveClip curveClip) =>
        overrideAnimation = (curveClip.GetCustomProperty("overrideAnimation") as AnimationClip).Live();

    [CutsceneAction("Set Anim Time")]
    public virtual void SetAnimationTime(float value)
    {
        if (!Cutscene.timeIsOverCurrentClip && containedClipPlay) return;
        if (GetComponent<Animation>() is not { } anim) return;
        if (animationToPlay.Live() is null && overrideAnimation.Live() is null) return;
        if (animationToPlay.Live() is { } own && anim[own.Name] is null) SetAnimation(own);
        var clip = overrideAnimation.Live() ?? animationToPlay!;
        if (anim[clip.Name] is null) anim.AddClip(clip, clip.Name);
        var state = anim[clip.Name]!;
        state.Enabled = true;
        state.Weight = 1f;
        state.NormalizedTime = value - MathF.Floor(value);
        anim.Sample();
        state.Enabled = false;
    }

    public virtual void PlayAnimation()
    {
        if (GetComponent<Animation>() is not { } anim) return;
        SetAnimation(animationToPlay);
        if (animationToPlay.Live() is not { } clip || anim[clip.Name] is not { } state) return;
        state.Speed = animationPlaySpeed;
        state.Time = 0f;
        state.WrapMode = animtionWrapMode;
        anim.CrossFade(clip.Name, animationBlendTime);
    }

    public virtual void PlayAnimation(AnimationClip? clip)
    {
        if (clip.Live() is not null) SetAnimation(clip);
        PlayAnimation();
    }

    /// <summary>Makes the clip the one played, added to the animation under its own name.</summary>
    public virtual void SetAnimation(AnimationClip? clip)
    {
        if (GetComponent<Animation>() is not { } anim || clip.Live() is null) return;
        animationToPlay = clip;
        if (anim[clip!.Name] is not null) anim.RemoveClip(clip);
        anim.AddClip(clip, clip.Name);
    }

    public virtual void SetAnimation(string name)
    {
        if (GetComponent<Animation>()?[name] is { } state) SetAnimation(state.Clip);
    }

    protected override void LateUpdate() => overrideAnimation = null;
}
