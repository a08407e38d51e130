using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// A camera flash, an image effect on a camera: a flash brightens the image for <see cref="Duration"/> and keeps
/// the frame of its moment as a ghost that fades over <see cref="GhostDuration"/> while the live image goes on;
/// then the effect switches itself off. Without a shader the image passes through unchanged.
/// </summary>
public class FlashFX : SceneComponent, ICameraImageEffect
{
    /// <summary>Designer-set: the shader that draws the flash and its ghost.</summary>
    public Shader? FlashShader;

    /// <summary>Designer-set: the flash's strength at its start.</summary>
    public float Intensity = 0.5f;

    /// <summary>Designer-set: seconds the flash takes to fade.</summary>
    public float Duration = 0.05f;

    /// <summary>Designer-set: the ghost image's strength at its start.</summary>
    public float GhostIntensity = 0.5f;

    /// <summary>Designer-set: seconds the ghost image takes to fade.</summary>
    public float GhostDuration = 1f;

    /// <summary>The frame at the moment of the flash.</summary>
    public RenderTexture? ImageStore;

    public Material? FlashMaterial;

    public bool NeedToUpdateImage;

    /// <summary>Seconds since the flash began; infinite until one begins.</summary>
    public float TimeRunning = float.PositiveInfinity;

    protected override void Start()
    {
        if (FlashShader is not null && FlashMaterial is null) FlashMaterial = new Material(FlashShader) { DontSave = true };
        ImageStore ??= new RenderTexture(World.Screen.Width, World.Screen.Height, 0, RenderTextureFormat.ARGB32, RenderTextureReadWrite.Default);
    }

    /// <summary>Starts a flash (animation events and messages call it).</summary>
    public void Flash()
    {
        Enabled = true;
        TimeRunning = 0f;
        NeedToUpdateImage = true;
    }

    protected override void Update()
    {
        TimeRunning += World.Time.DeltaTime;
        if (TimeRunning <= Duration || TimeRunning <= GhostDuration) return;
        Enabled = false;
        ImageStore.Live()?.DiscardContents();
        TimeRunning = float.PositiveInfinity;
    }

    public void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        if (!Enabled || FlashMaterial.Live() is not { } material || ImageStore.Live() is not { } store)
        {
            World.Rendering.Blit(source, destination);
            return;
        }
        if (NeedToUpdateImage)
        {
            World.Rendering.Blit(source, store);
            NeedToUpdateImage = false;
        }
        material.SetFloat("_Intensity", FloatMath.Lerp(Intensity, 0f, FloatMath.Clamp01(TimeRunning / Duration)));
        material.SetFloat("_GhostIntensity", FloatMath.Lerp(GhostIntensity, 0f, FloatMath.Clamp01(TimeRunning / GhostDuration)));
        material.SetTexture("_StoredImage", store);
        World.Rendering.Blit(source, destination, material, 0);
    }
}
