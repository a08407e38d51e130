using Corvel.Engine;

namespace Corvel.Game.Services.Cutscenes;

/// <summary>Writes a float property of a material.</summary>
[CutsceneEventOverrideName("Set Material Float")]
public class Action_SetMaterialFloat : CutsceneAction
{
    /// <summary>Designer-set: write the own object's renderer's material (its own instance) rather than <see cref="material"/>.</summary>
    public bool useMaterialOnObject = true;

    /// <summary>Designer-set: which of the renderer's materials.</summary>
    public int materialIndex;

    /// <summary>Designer-set: the material written when the object's renderer gives none.</summary>
    public Material? material;

    /// <summary>Designer-set: the float property's name.</summary>
    public string propertyName = "_MyFloat";

    [CutsceneAction("Set Float")]
    public virtual void SetFloat(float value)
    {
        SetupMaterial();
        if (material.Live() is { } m && m.HasProperty(propertyName)) m.SetFloat(propertyName, value);
    }

    [CutsceneEventExclude]
    public virtual void SetupMaterial() => CutsceneMaterial.Setup(this, useMaterialOnObject, materialIndex, ref material);
}
