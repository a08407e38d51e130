using Corvel.Engine;

namespace Corvel.Game;

/// <summary>Keeps the culling mask of the camera on its object, so layers switched on and off by the story stay so.</summary>
public class CameraCullingFlagsSaver : SaveableComponent
{
    public override ComponentSaveBase CreateSaveData() => new CameraCullingFlagsSaveData();

    public override void SaveData(ComponentSaveBase record)
    {
        if (SaverChecks.OwnRecord<CameraCullingFlagsSaveData>(this, record) is { } data && GetComponent<Camera>() is { } camera)
            data.Mask = camera.CullingMask;
    }

    public override void LoadData(ComponentSaveBase record, int version)
    {
        if (SaverChecks.OwnRecord<CameraCullingFlagsSaveData>(this, record) is { } data && SaverChecks.Target<Camera>(this) is { } camera)
            camera.CullingMask = data.Mask;
    }

    public class CameraCullingFlagsSaveData : ComponentSaveBase
    {
        /// <summary>The culling mask: bit i set for layer i.</summary>
        public int Mask;
    }
}
