using Corvel.Engine;

namespace Corvel.Game;

/// <summary>Darkens the edges of its camera's image by <see cref="intensity"/>.</summary>
public class Vignette : SceneComponent, ICameraImageEffect
{
    /// <summary>Designer-set or animated: how dark the edges get, 0 for none.</summary>
    public float intensity;

    /// <summary>Designer-set: the vignette shader.</summary>
    public Shader? vignetteShader;

    /// <summary>Made from the shader on start.</summary>
    public Material? vignetteMaterial;

    protected override void Start() => EffectMaterials.Make(vignetteShader, ref vignetteMaterial);

    public void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        if (!EffectMaterials.Make(vignetteShader, ref vignetteMaterial))
        {
            World.Rendering.Blit(source, destination);
            return;
        }
        vignetteMaterial!.SetFloat("_Intensity", intensity);
        World.Rendering.Blit(source, destination, vignetteMaterial);
    }
}
