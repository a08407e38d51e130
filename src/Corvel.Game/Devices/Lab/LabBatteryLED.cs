using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// An indicator lamp of the lab's batteries: on, one of its renderer's materials glows at full emission; off, it
/// shows the emission it had at start. Whether it is on is saved.
/// </summary>
public class LabBatteryLED : SaveableComponent
{
    /// <summary>Designer-set: the material's float property that makes it glow (the shaders spell it so).</summary>
    public string EmmisiveProperty = "_Emmisive";

    /// <summary>Designer-set: the lamp is lit from the start.</summary>
    public bool StartsOn;

    /// <summary>Designer-set: which of the renderer's materials glows.</summary>
    public int MaterialIndex = 1;

    /// <summary>The emission the material had at start: what the lamp shows when off.</summary>
    public float OffEmmisive;

    public bool IsOn;

    private Material? glow;

    protected override void Start()
    {
        var renderer = GetComponent<Renderer>();
        // The renderer's own copy, so that lamps sharing a material light one at a time.
        glow = renderer is not null && (uint)MaterialIndex < (uint)renderer.MaterialCount ? renderer.Materials[MaterialIndex] : null;
        KLDebug.Assert(glow is not null && glow.HasProperty(EmmisiveProperty), "No property for " + EmmisiveProperty + " on material", SceneObject);
        OffEmmisive = glow?.GetFloat(EmmisiveProperty) ?? 0f;
        if (StartsOn) SetOn(true);
    }

    public void SetOn(bool on)
    {
        IsOn = on;
        glow?.SetFloat(EmmisiveProperty, on ? 1f : OffEmmisive);
    }

    public override ComponentSaveBase CreateSaveData() => new BatterySaveData();

    public override void SaveData(ComponentSaveBase record)
    {
        if (record is BatterySaveData data) data.IsOn = IsOn;
    }

    public override void LoadData(ComponentSaveBase record, int version)
    {
        if (record is BatterySaveData data) SetOn(data.IsOn);
    }

    /// <summary>Whether the lamp is lit.</summary>
    public class BatterySaveData : ComponentSaveBase
    {
        public bool IsOn;
    }
}
