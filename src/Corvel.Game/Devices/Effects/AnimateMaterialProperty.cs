using Corvel.Engine;

namespace Corvel.Game;

/// <summary>Animates one property of one of this renderer's own materials (only this object changes), starting from what it shows.</summary>
public class AnimateMaterialProperty : MaterialPropertyAnimator
{
    /// <summary>Designer-set: the index of the material among the renderer's own materials.</summary>
    public int MaterialIndex;

    public void SetFloat(float newValue) => FloatValue = newValue;

    public void SetColor(Color newColor) => ColorValue = newColor;

    protected override Material?[] FindTargets(Renderer renderer) => [MaterialAt(renderer.Materials, MaterialIndex)];

    protected override void Begin(Material reference) => TakeFrom(reference);

    internal static Material? MaterialAt(Material?[] materials, int index) =>
        index >= 0 && index < materials.Length ? materials[index] : null;
}
