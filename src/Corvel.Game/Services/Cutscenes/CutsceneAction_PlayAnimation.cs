using Corvel.Engine;

namespace Corvel.Game.Services.Cutscenes;

/// <summary>
/// Poses its object at a share of an animation that a clip drives (the last frame at 1) and records it as played
/// through in the object's animation saver, so that a reload shows the end pose. A clip that targets the action
/// may swap the animation ("diffAnim") and switch the recording off ("saveAnim") through its custom properties;
/// both stay until the next clip tells the action.
/// </summary>
[CutsceneEventOverrideName("Play Saved Animation")]
public class CutsceneAction_PlayAnimation : CutsceneAction
{
    /// <summary>Designer-set: the animation posed.</summary>
    public AnimationClip? animationToPlay;

    /// <summary>Record the animation in the object's animation saver.</summary>
    public bool ShouldSaveAnimation = true;

    /// <summary>The animation posed in its place, from the clip's custom property "diffAnim".</summary>
    public AnimationClip? diffAnim;

    /// <summary>The animation posed last.</summary>
    public AnimationClip? thisAnimClip;

    /// <summary>Designer-set: the direction recorded in the saver.</summary>
    public bool playForwards = true;

    [CutsceneEventExclude]
    public override void OnTimeOverCurveClip(CurveClip curveClip)
    {
        diffAnim = (curveClip.GetCustomProperty("diffAnim") as AnimationClip).Live();
        ShouldSaveAnimation = !curveClip.DoesPropertyExist("saveAnim") || curveClip.GetCustomBool("saveAnim");
    }

    [CutsceneAction("Set Anim Time")]
    public virtual void SetAnimationTime(float value)
    {
        if (GetComponent<Animation>() is not { } anim) return;
        thisAnimClip = diffAnim.Live() ?? animationToPlay.Live();
        if (animationToPlay.Live() is null || thisAnimClip is null) return;
        if (anim[thisAnimClip.Name] is null) anim.AddClip(thisAnimClip, thisAnimClip.Name);
        thisAnimClip.SampleAnimation(SceneObject, value * thisAnimClip.Length);
        if (ShouldSaveAnimation && GetComponent<AnimationSaver>() is { } saver) saver.SetPlayedAnim(thisAnimClip.Name, playForwards, WrapMode.Default);
    }
}
