/*
 * Sends every setter's target through MoveTo, so its comparison guards whole and single-axis
 * writes alike.
 */
using Corvel.Engine;

namespace Corvel.Game.Services.Cutscenes;

/// <summary>Places its object in the world, whole or one axis at a time, writing only a changed position.</summary>
[CutsceneEventOverrideName("Set Position")]
public class Action_SetPosition : CutsceneAction
{
    public virtual void SetPosition(Vector3 value) => MoveTo(value);

    public virtual void SetPosition(Transform? value)
    {
        // The position is read once per call, so the object does not follow the transform
        // afterwards.
        if (value.Live() is { } at) MoveTo(at.Position);
    }

    /// <summary>
    /// The other axes keep their current world values: from (1, 2, 3), a value of 5 gives (5, 2,
    /// 3).
    /// </summary>
    [CutsceneAction("Set Position X")]
    public virtual void SetPositionX(float value) => MoveTo(Transform.Position with { x = value });

    [CutsceneAction("Set Position Y")]
    public virtual void SetPositionY(float value) => MoveTo(Transform.Position with { y = value });

    [CutsceneAction("Set Position Z")]
    public virtual void SetPositionZ(float value) => MoveTo(Transform.Position with { z = value });

    private void MoveTo(Vector3 p)
    {
        if (Transform.Position != p) Transform.Position = p;
    }
}
