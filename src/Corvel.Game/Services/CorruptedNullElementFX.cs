using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// A camera effect of the null element's corrupted view: a single noise frame for one rendered frame, or a
/// picture of the next level under two cloud layers (near and far, each with its zoom and offset) in place of
/// what the camera sees; otherwise the view passes unchanged. The scene's animations call its switches.
/// </summary>
public class CorruptedNullElementFX : SceneComponent, ICameraImageEffect
{
    /// <summary>Designer-set: the noise frames the effect can show.</summary>
    public List<Texture?> NoiseTextures = new();

    /// <summary>Designer-set: the picture of the next level.</summary>
    public Texture? NextLevelView;

    /// <summary>Designer-set: the cloud layers' texture.</summary>
    public Texture? CloudsTexture;

    /// <summary>Designer-set: the material that draws a noise frame over the screen.</summary>
    public Material? CopyTextureMaterial;

    /// <summary>Designer-set: the material that draws the next level under the clouds.</summary>
    public Material? CorruptedNullMaterial;

    /// <summary>The noise frame to show at the next render; -1 for none.</summary>
    public int NoiseTextureToUse = -1;

    public bool ShouldShowNextLevel;

    /// <summary>Designer-set: zoom of the next level's picture.</summary>
    public float NextLevelZoom = 1f;

    /// <summary>Designer-set: zoom of the near cloud layer.</summary>
    public float CloudsNearZoom = 1f;

    /// <summary>Designer-set: zoom of the far cloud layer.</summary>
    public float CloudsFarZoom = 1f;

    /// <summary>Designer-set: offset of the near cloud layer, in texture units.</summary>
    public Vector3 CloudsNearOffset;

    /// <summary>Designer-set: offset of the far cloud layer, in texture units.</summary>
    public Vector3 CloudsFarOffset;

    public void ShowNoiseTexture(int noiseTexture) => NoiseTextureToUse = noiseTexture;

    public void SwitchToNextLevelViewWithNoise(int noiseTexture)
    {
        NoiseTextureToUse = noiseTexture;
        ShouldShowNextLevel = true;
    }

    public void SwitchToNextLevelView() => ShouldShowNextLevel = true;

    public void SwitchBackToMainWorldWithNoise(int noiseTexture)
    {
        NoiseTextureToUse = noiseTexture;
        ShouldShowNextLevel = false;
    }

    public void SwitchBackToMainWorld() => ShouldShowNextLevel = false;

    public void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        var rendering = World.Rendering;
        var aspect = World.Cameras.Main?.Aspect ?? World.Screen.Aspect;
        if (NoiseTextureToUse != -1)
        {
            var index = NoiseTextureToUse;
            NoiseTextureToUse = -1;
            if ((uint)index < (uint)NoiseTextures.Count && CopyTextureMaterial.Live() is { } copy)
            {
                copy.SetFloat("_Aspect", aspect);
                copy.SetTexture("_TextureToCopy", NoiseTextures[index]);
                copy.SetFloat("_Zoom", 1f);
                rendering.Blit(source, destination, copy, 0);
                return;
            }
            KLDebug.Assert(false, "CorruptedNullElementFX - noise frame " + index + " is not among its " + NoiseTextures.Count + " frames, or there is no copy material.");
        }
        if (ShouldShowNextLevel && CorruptedNullMaterial.Live() is { } view)
        {
            view.SetFloat("_Aspect", aspect);
            view.SetTexture("_NextLevelTexture", NextLevelView);
            view.SetTexture("_CloudsTexture", CloudsTexture);
            view.SetFloat("_NextLevelZoom", NextLevelZoom);
            view.SetFloat("_CloudsNearZoom", CloudsNearZoom);
            view.SetFloat("_CloudsFarZoom", CloudsFarZoom);
            view.SetVector("_CloudsNearOffset", new Vector4(CloudsNearOffset.x, CloudsNearOffset.y, CloudsNearOffset.z, 0f));
            view.SetVector("_CloudsFarOffset", new Vector4(CloudsFarOffset.x, CloudsFarOffset.y, CloudsFarOffset.z, 0f));
            rendering.Blit(source, destination, view, 0);
            return;
        }
        rendering.Blit(source, destination);
    }
}
