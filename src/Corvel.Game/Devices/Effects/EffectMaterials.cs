using Corvel.Engine;

namespace Corvel.Game;

/// <summary>The one way the screen effects make their material from their shader at first need.</summary>
internal static class EffectMaterials
{
    /// <summary>Makes the material, never saved with the scene, when there is a shader and none yet; whether a material exists.</summary>
    public static bool Make(Shader? shader, ref Material? material)
    {
        if (material is null && shader.Live() is { } live) material = new Material(live) { DontSave = true };
        return material.IsAlive();
    }
}
