using Corvel.Engine;

namespace Corvel.Game;

/// <summary>Keeps its object's local position and rotation.</summary>
public class TransformSaver : SaveableComponent
{
    public override ComponentSaveBase CreateSaveData() => new TransformSaveData();

    public override void SaveData(ComponentSaveBase record)
    {
        if (SaverChecks.OwnRecord<TransformSaveData>(this, record) is not { } data) return;
        data.LocalPosition = Transform.LocalPosition;
        data.LocalRotation = Transform.LocalRotation;
    }

    public override void LoadData(ComponentSaveBase record, int version)
    {
        if (SaverChecks.OwnRecord<TransformSaveData>(this, record) is not { } data) return;
        Transform.LocalRotation = data.LocalRotation;
        Transform.LocalPosition = data.LocalPosition;
    }

    public class TransformSaveData : ComponentSaveBase
    {
        public Vector3 LocalPosition;

        public Quaternion LocalRotation;
    }
}
