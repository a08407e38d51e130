using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// Animates one property of one of this renderer's shared materials, so every object using that material changes.
/// The shared material is reset to the initial value on every scene start.
/// </summary>
public class AnimateSharedMaterialProperty : MaterialPropertyAnimator
{
    /// <summary>Designer-set: the index of the material among the renderer's shared materials.</summary>
    public int MaterialIndex;

    /// <summary>Designer-set: the float written on start.</summary>
    public float InitialFloatValue;

    /// <summary>Designer-set: the colour written on start.</summary>
    public Color InitialColorValue = new(0f, 0f, 0f, 1f);

    public void SetFloat(float newValue) => FloatValue = newValue;

    public void SetColor(Color newColor) => ColorValue = newColor;

    protected override Material?[] FindTargets(Renderer renderer) =>
        [AnimateMaterialProperty.MaterialAt(renderer.SharedMaterials, MaterialIndex)];

    protected override void Begin(Material reference)
    {
        if (Type == PropertyType.Float) Write(InitialFloatValue);
        else if (Type == PropertyType.Color) Write(InitialColorValue);
    }
}
