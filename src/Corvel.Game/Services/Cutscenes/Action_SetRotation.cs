using Corvel.Engine;

namespace Corvel.Game.Services.Cutscenes;

/// <summary>Holds its object at the local Euler angles <see cref="rotation"/> for as long as it runs.</summary>
[CutsceneEventOverrideName("Set Rotation")]
public class Action_SetRotation : CutsceneAction
{
    /// <summary>Designer-set: the local Euler angles, in degrees.</summary>
    public Vector3 rotation;

    public virtual void SetRotation(Vector3 value)
    {
        rotation = value;
        Apply();
    }

    [CutsceneAction("Set Rotation X")]
    public virtual void SetRotationX(float value)
    {
        rotation.x = value;
        Apply();
    }

    [CutsceneAction("Set Rotation Y")]
    public virtual void SetRotationY(float value)
    {
        rotation.y = value;
        Apply();
    }

    [CutsceneAction("Set Rotation Z")]
    public virtual void SetRotationZ(float value)
    {
        rotation.z = value;
        Apply();
    }

    [CutsceneEventExclude]
    protected override void Update() => Apply();

    private void Apply()
    {
        if (Transform.LocalEulerAngles != rotation) Transform.LocalEulerAngles = rotation;
    }
}
