using Corvel.Engine;

namespace Corvel.Game;

/// <summary>Finds the materials a shader driver writes: a renderer's own instances whose shader has the driver's name.</summary>
internal static class ShaderMaterials
{
    /// <summary>Adds the matching materials of <paramref name="target"/>'s renderer, in order; an unset target adds nothing.</summary>
    public static void Collect(SceneObject? target, string shaderName, List<Material> into, SceneComponent driver)
    {
        if (target.Live() is not { } obj) return;
        var renderer = obj.GetComponent<Renderer>();
        if (renderer is null)
        {
            KLDebug.Assert(false, driver.GetType().Name + " - no renderer on target " + obj.Name, driver);
            return;
        }
        foreach (var material in renderer.Materials)
        {
            if (material is not null && material.Shader.Name == shaderName) into.Add(material);
        }
    }

    public static void Collect(List<SceneObject?>? targets, string shaderName, List<Material> into, SceneComponent driver)
    {
        if (targets is null) return;
        foreach (var target in targets) Collect(target, shaderName, into, driver);
    }

    /// <summary>A vector as the shaders take it: w is 0.</summary>
    public static Vector4 AsVector(Vector3 v) => new(v.x, v.y, v.z, 0f);
}
