using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// Captures one image of a camera into a texture and blurs it further in each of the following frames, one
/// iteration per frame, with the depth-of-field shader's two blur passes.
/// </summary>
public class BlurRenderTexture : SceneComponent
{
    private const int BlurHorizontalPass = 2;
    private const int BlurVerticalPass = 3;

    /// <summary>Designer-set: the camera captured.</summary>
    public Camera? Camera;

    /// <summary>Designer-set: receives the captured image.</summary>
    public RenderTexture? UnblurredImage;

    /// <summary>Designer-set: the intermediate of each blur iteration.</summary>
    public RenderTexture? BlurWorkingSpace;

    /// <summary>Designer-set: the result, blurred further each frame.</summary>
    public RenderTexture? BlurredImage;

    /// <summary>Designer-set: the depth-of-field shader (passes 2 and 3 blur across and down).</summary>
    public Shader? DofShader;

    /// <summary>Designer-set: blur iterations after a capture, one per frame.</summary>
    public int BlurIterations = 10;

    public int IterationsRemaining;

    public Material? DofMaterial;

    /// <summary>A capture waits for its first blur.</summary>
    public bool NeedToCreateBlurImage;

    /// <summary>Renders the camera once into <see cref="UnblurredImage"/>, which stays its target, and starts the blur.</summary>
    public void Capture()
    {
        if (!EffectMaterials.Make(DofShader, ref DofMaterial)) return;
        if (Camera.Live() is { } camera)
        {
            camera.TargetTexture = UnblurredImage;
            camera.Render();
        }
        NeedToCreateBlurImage = true;
    }

    protected override void Update()
    {
        if (DofMaterial.Live() is not { } material) return;
        var rendering = World.Rendering;
        if (NeedToCreateBlurImage)
        {
            rendering.Blit(UnblurredImage, BlurWorkingSpace, material, BlurHorizontalPass);
            rendering.Blit(BlurWorkingSpace, BlurredImage, material, BlurVerticalPass);
            IterationsRemaining = BlurIterations - 1;
            NeedToCreateBlurImage = false;
        }
        else if (IterationsRemaining > 0)
        {
            rendering.Blit(BlurredImage, BlurWorkingSpace, material, BlurHorizontalPass);
            rendering.Blit(BlurWorkingSpace, BlurredImage, material, BlurVerticalPass);
            IterationsRemaining--;
        }
    }
}
