using Corvel.Engine;

namespace Corvel.Game.Services.Cutscenes;

/// <summary>Writes a colour property of a material, whole or one channel at a time.</summary>
[CutsceneEventOverrideName("Set Material Color")]
public class Action_SetMaterialColor : CutsceneAction
{
    /// <summary>Designer-set: write the own object's renderer's material (its own instance) rather than <see cref="material"/>.</summary>
    public bool useMaterialOnObject = true;

    /// <summary>Designer-set: which of the renderer's materials.</summary>
    public int materialIndex;

    /// <summary>Designer-set: the material written when the object's renderer gives none.</summary>
    public Material? material;

    /// <summary>Designer-set: the colour property's name.</summary>
    public string propertyName = "_Color";

    public virtual void SetColor(Color value)
    {
        SetupMaterial();
        if (Target() is { } m) m.SetColor(propertyName, value);
    }

    [CutsceneAction("Set Channel R")]
    public virtual void SetChannelR(float value) => SetChannel(0, value);

    [CutsceneAction("Set Channel G")]
    public virtual void SetChannelG(float value) => SetChannel(1, value);

    [CutsceneAction("Set Channel B")]
    public virtual void SetChannelB(float value) => SetChannel(2, value);

    [CutsceneAction("Set Channel A")]
    public virtual void SetChannelA(float value) => SetChannel(3, value);

    [CutsceneEventExclude]
    public virtual void SetupMaterial() => CutsceneMaterial.Setup(this, useMaterialOnObject, materialIndex, ref material);

    private void SetChannel(int channel, float value)
    {
        SetupMaterial();
        if (Target() is not { } m) return;
        var c = m.GetColor(propertyName);
        c[channel] = value;
        m.SetColor(propertyName, c);
    }

    private Material? Target() => material.Live() is { } m && m.HasProperty(propertyName) ? m : null;
}
