using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The surround of the lab's laser view, an image effect on a camera: it draws the camera's image through its
/// shader with a crosshair surround chosen for the screen's shape (the phone picture from 3:2 up, the pad picture
/// below). Without a shader the image passes through unchanged.
/// </summary>
public class LaserMirror : SceneComponent, ICameraImageEffect
{
    private const float PhoneAspect = 1.5f;
    private const float PadAspect = 1.3333334f;
    private const float AspectTolerance = 0.01f;

    /// <summary>Designer-set: the shader that draws the surround.</summary>
    public Shader? FxShader;

    /// <summary>Designer-set: the texture resource of the surround for screens narrower than 3:2.</summary>
    public string SurroundTexturePadResource = "LAB_Laser_crosshair_pad";

    /// <summary>Designer-set: the texture resource of the surround for 3:2 and wider screens.</summary>
    public string SurroundTexturePhoneResource = "LAB_Laser_crosshair_phone";

    public Material? FxMaterial;

    public Texture? SurroundTexture;

    /// <summary>The aspect the surround picture was made for.</summary>
    public float SurroundTextureAspect = 1f;

    protected override void OnCreate()
    {
        var aspect = World.Cameras.Main?.Aspect ?? PhoneAspect;
        var phone = aspect > PhoneAspect || MathF.Abs(aspect - PhoneAspect) < AspectTolerance;
        SurroundTexture = World.Resources.Load<Texture>(phone ? SurroundTexturePhoneResource : SurroundTexturePadResource);
        SurroundTextureAspect = phone ? PhoneAspect : PadAspect;
    }

    protected override void Start()
    {
        if (FxShader is null || FxMaterial is not null) return;
        FxMaterial = new Material(FxShader) { DontSave = true };
        FxMaterial.SetTexture("_Surround", SurroundTexture);
    }

    public void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        if (FxMaterial.Live() is not { } material)
        {
            World.Rendering.Blit(source, destination);
            return;
        }
        material.SetFloat("_Aspect", World.Cameras.Main?.Aspect ?? World.Screen.Aspect);
        material.SetFloat("_SurroundAspect", SurroundTextureAspect);
        World.Rendering.Blit(source, destination, material, 0);
    }
}
