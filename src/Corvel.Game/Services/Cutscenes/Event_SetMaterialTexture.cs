using Corvel.Engine;

namespace Corvel.Game.Services.Cutscenes;

/// <summary>Swaps a texture property of a material.</summary>
[CutsceneEventOverrideName("Set Material Texture")]
public class Event_SetMaterialTexture : CutsceneEvent
{
    /// <summary>Designer-set: write the own object's renderer's material (its own instance) rather than <see cref="material"/>.</summary>
    public bool useMaterialOnObject = true;

    /// <summary>Designer-set: which of the renderer's materials.</summary>
    public int materialIndex;

    /// <summary>Designer-set: the material written when the object's renderer gives none.</summary>
    public Material? material;

    /// <summary>Designer-set: the texture property's name.</summary>
    public string propertyName = "_MainTex";

    public virtual void SetTexture(Texture? texture)
    {
        SetupMaterial();
        if (material.Live() is { } m && m.HasProperty(propertyName)) m.SetTexture(propertyName, texture);
    }

    [CutsceneEventExclude]
    public virtual void SetupMaterial() => CutsceneMaterial.Setup(this, useMaterialOnObject, materialIndex, ref material);
}
