using System.Diagnostics;
using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// Renders every material of the scene's marked renderers off screen at scene start, once per light set-up (the
/// first light on, then the first two, ...), so the shader variants exist before the player meets them.
/// </summary>
public class ShaderPreWarm : SceneComponent
{
    private const int TextureSize = 32;

    /// <summary>Designer-set: the camera that makes the off-screen renders.</summary>
    public Camera? RenderCamera;

    /// <summary>Designer-set: the renderer of the test object that is given each material in turn.</summary>
    public Renderer? Geom;

    /// <summary>Designer-set: the lights switched on one after another for each material.</summary>
    public Light?[] Lights = [];

    protected override void Start()
    {
        var watch = Stopwatch.StartNew();
        var camera = RenderCamera.Live();
        if (camera is null)
        {
            KLDebug.Assert(false, "ShaderPreWarm - no render camera on " + Name, this);
            return;
        }
        var texture = new RenderTexture(TextureSize, TextureSize, 16, RenderTextureFormat.ARGB32);
        texture.Create();
        camera.TargetTexture = texture;

        var work = new List<Material>();
        foreach (var target in World.FindObjectsOfType<ShaderPreWarmTarget>()) AddMaterials(target, work);

        camera.Enabled = true;
        foreach (var material in work)
        {
            World.Log.Info("Prewarming material " + material.Name);
            PreWarm(camera, material);
        }
        camera.Enabled = false;
        camera.TargetTexture = null;
        texture.Release();
        World.Log.Info("Prewarm took " + watch.ElapsedMilliseconds + "ms");
    }

    private static void AddMaterials(ShaderPreWarmTarget target, List<Material> work)
    {
        var renderer = target.GetComponent<Renderer>();
        if (renderer is null)
        {
            KLDebug.Assert(false, "Failed to find a renderer for prewarm", target);
            return;
        }
        var materials = renderer.SharedMaterials;
        if (target.PreWarmAllShaders)
        {
            foreach (var m in materials)
            {
                if (m is not null) work.Add(m);
            }
            return;
        }
        foreach (var index in target.MaterialIndices ?? [])
        {
            var valid = index >= 0 && index < materials.Length;
            KLDebug.Assert(valid, "Material index out of range for PreWarm", target);
            if (valid && materials[index] is { } m) work.Add(m);
        }
    }

    private void PreWarm(Camera camera, Material material)
    {
        if (Geom.Live() is { } geom) geom.SharedMaterial = material;
        var lights = Lights ?? [];
        foreach (var light in lights)
        {
            if (light.Live() is { } l) l.Enabled = false;
        }
        foreach (var light in lights)
        {
            if (light.Live() is not { } l) continue;
            l.Enabled = true;
            camera.Render();
        }
    }
}
