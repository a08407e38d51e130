using Corvel.Engine;

namespace Corvel.Game.Services.Cutscenes;

/// <summary>Turns its object every frame by <see cref="axis"/> × <see cref="scaler"/> degrees a second about its local axes.</summary>
[CutsceneEventOverrideName("Rotator")]
public class Action_Rotator : CutsceneAction
{
    /// <summary>Designer-set: degrees a second about the local x, y and z axes.</summary>
    public Vector3 axis;

    /// <summary>Designer-set: the factor on <see cref="axis"/>.</summary>
    public float scaler = 1f;

    [CutsceneAction("Set Rotator Scaler")]
    public virtual void SetRotatorScaler(float value) => scaler = value;

    [CutsceneAction("Set Rotator Axis X")]
    public virtual void SetRotatorAxisX(float value) => axis.x = value;

    [CutsceneAction("Set Rotator Axis Y")]
    public virtual void SetRotatorAxiY(float value) => axis.y = value;

    [CutsceneAction("Set Rotator Axis Z")]
    public virtual void SetRotatorAxisZ(float value) => axis.z = value;

    [CutsceneEventExclude]
    protected override void Update() => Transform.Rotate(axis * (scaler * World.Time.DeltaTime));
}
