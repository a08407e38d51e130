using Corvel.Engine;

namespace Corvel.Game.Services.Cutscenes;

/// <summary>Writes a vector property of a material, whole (through the colour setter) or one component at a time.</summary>
[CutsceneEventOverrideName("Set Material Vector")]
public class Action_SetMaterialVector : CutsceneAction
{
    /// <summary>Designer-set: write the own object's renderer's material (its own instance) rather than <see cref="material"/>.</summary>
    public bool useMaterialOnObject = true;

    /// <summary>Designer-set: which of the renderer's materials.</summary>
    public int materialIndex;

    /// <summary>Designer-set: the material written when the object's renderer gives none.</summary>
    public Material? material;

    /// <summary>Designer-set: the vector property's name.</summary>
    public string propertyName = "_MyVector";

    public virtual void SetVector(Vector4 value)
    {
        SetupMaterial();
        if (Target() is { } m) m.SetColor(propertyName, new Color(value.x, value.y, value.z, value.w));
    }

    [CutsceneAction("Set Channel X")]
    public virtual void SetChannelX(float value) => SetChannel(0, value);

    [CutsceneAction("Set Channel Y")]
    public virtual void SetChannelY(float value) => SetChannel(1, value);

    [CutsceneAction("Set Channel Z")]
    public virtual void SetChannelZ(float value) => SetChannel(2, value);

    [CutsceneAction("Set Channel W")]
    public virtual void SetChannelW(float value) => SetChannel(3, value);

    [CutsceneEventExclude]
    public virtual void SetupMaterial() => CutsceneMaterial.Setup(this, useMaterialOnObject, materialIndex, ref material);

    private void SetChannel(int component, float value)
    {
        SetupMaterial();
        if (Target() is not { } m) return;
        var v = m.GetVector(propertyName);
        v[component] = value;
        m.SetVector(propertyName, v);
    }

    private Material? Target() => material.Live() is { } m && m.HasProperty(propertyName) ? m : null;
}
