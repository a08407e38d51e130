/*
 * Copies the Enabled flag of its object's Light into a save record and back onto the light on
 * load, holding no state itself.
 */
using Corvel.Engine;

namespace Corvel.Game;

/// <summary>Keeps whether the light on its object is switched on.</summary>
public class LightSaver : SaveableComponent
{
    public override ComponentSaveBase CreateSaveData() => new LightSaverSaveData();

    public override void SaveData(ComponentSaveBase record)
    {
        // Without a light the record keeps its earlier value, which is false in a new record.
        if (SaverChecks.OwnRecord<LightSaverSaveData>(this, record) is { } data && GetComponent<Light>() is { } light)
            data.LightEnabled = light.Enabled;
    }

    public override void LoadData(ComponentSaveBase record, int version)
    {
        // The version is ignored, so every record loads the same way.
        if (SaverChecks.OwnRecord<LightSaverSaveData>(this, record) is { } data && SaverChecks.Target<Light>(this) is { } light)
            light.Enabled = data.LightEnabled;
    }

    public class LightSaverSaveData : ComponentSaveBase
    {
        public bool LightEnabled;
    }
}
