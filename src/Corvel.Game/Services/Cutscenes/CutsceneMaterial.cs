using Corvel.Engine;

namespace Corvel.Game.Services.Cutscenes;

/// <summary>
/// The material that the material actions and the texture event write: the renderer's own instance of the chosen
/// material of the own object (so the shared one is left alone), or the designer's material when there is none.
/// </summary>
internal static class CutsceneMaterial
{
    public static void Setup(SceneComponent owner, bool useMaterialOnObject, int materialIndex, ref Material? material)
    {
        if (!useMaterialOnObject || owner.GetComponent<Renderer>() is not { } renderer) return;
        if (materialIndex < 0 || renderer.MaterialCount <= materialIndex) return;
        // The first one is had without the array of all of them.
        material = materialIndex == 0 ? renderer.Material : renderer.Materials[materialIndex];
    }
}
