using Corvel.Engine;

namespace Corvel.Game.Services.Cutscenes;

/// <summary>
/// Places its object between two transforms by a weight: the position along the line through both (beyond them
/// for weights outside 0 to 1), the rotation between their rotations.
/// </summary>
[CutsceneEventOverrideName("Blend Transforms")]
public class CutsceneAction_BlendTransforms : CutsceneAction
{
    /// <summary>Designer-set: the pose at weight 0.</summary>
    public Transform? ZeroBlendTransform;

    /// <summary>Designer-set: the pose at weight 1.</summary>
    public Transform? OneBlendTransform;

    /// <summary>Not read.</summary>
    public bool playForwards = true;

    [CutsceneAction("Set Blend Weight")]
    public virtual void SetBlendWeight(float w)
    {
        if (ZeroBlendTransform.Live() is not { } zero || OneBlendTransform.Live() is not { } one) return;
        Transform.Position = zero.Position + (one.Position - zero.Position) * w;
        Transform.Rotation = Quaternion.Slerp(zero.Rotation, one.Rotation, w);
    }

    public virtual void SetOneBlendTransform(SceneObject? obj) => OneBlendTransform = obj.Live()?.Transform;

    [CutsceneEventExclude]
    public override void OnTimeOverCurveClip(CurveClip curveClip)
    {
    }

    public override void CleanUp()
    {
    }
}
