using Corvel.Engine;

namespace Corvel.Game;

/// <summary>Animates one property of every one of this renderer's own materials, starting from what the first shows.</summary>
public class AnimateAllMaterialProperties : MaterialPropertyAnimator
{
    protected override Material?[] FindTargets(Renderer renderer) => renderer.Materials;

    protected override void Begin(Material reference) => TakeFrom(reference);
}
