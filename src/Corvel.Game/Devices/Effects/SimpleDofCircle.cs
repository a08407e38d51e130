using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The main camera's depth-of-field effect: it blurs what lies outside a band around the focus distance. Three
/// parties switch it and it runs only while all three allow it: the camera rig (by face, with a fade-out), the
/// eyepiece, and the platform's performance settings. Its strength fades in and out over
/// <see cref="DofFadeInTime"/>, and focus distance and range ease towards the targets the rig writes each frame.
/// </summary>
public class SimpleDofCircle : SceneComponent, ICameraImageEffect
{
    private const int BlurHorizontalPass = 2;
    private const int BlurVerticalPass = 3;

    /// <summary>Designer-set: the depth-of-field shader: passes 2 and 3 blur, 0, 1, 4 and 5 compose.</summary>
    public Shader? DofShader;

    /// <summary>The focus distance in use, in world units.</summary>
    public float FocusDist = 1f;

    /// <summary>The focus distance to reach, in world units; written by the camera rig and the focus lever.</summary>
    public float TargetFocusDist = 1f;

    /// <summary>Designer-set: how fast distance and range ease towards their targets, per second.</summary>
    public float FocusLerpSpeed = 4f;

    /// <summary>The focus range in use, in world units.</summary>
    public float FocusRange = 0.5f;

    /// <summary>The focus range to reach, in world units.</summary>
    public float TargetFocusRange = 0.5f;

    /// <summary>Designer-set: draws the shader's visualisation instead of the blurred image.</summary>
    public bool Visualise;

    /// <summary>Designer-set: seconds the strength takes from 0 to 1, and back.</summary>
    public float DofFadeInTime = 0.5f;

    /// <summary>Made from <see cref="DofShader"/> on first need.</summary>
    public Material? DofMaterial;

    /// <summary>The current strength, 0 to 1.</summary>
    public float DofStrength;

    /// <summary>True on Windows, where the anti-aliased screen image needs its own composite passes.</summary>
    public bool IsRunningDirectX;

    private bool shouldBeEnabledByCamera = true;
    private bool enabledByCamera = true;
    private bool enabledByGoggles = true;
    private bool enabledByPerformanceSettings = true;
    private RenderTexture? blurTexHor;
    private RenderTexture? blurTexVert;
    private Camera? ownCamera;

    /// <summary>The camera rig's wish; false while the effect fades out.</summary>
    public bool ShouldBeEnabledByCamera => shouldBeEnabledByCamera;

    public bool EnabledByCamera => enabledByCamera;

    public bool EnabledByGoggles => enabledByGoggles;

    public bool EnabledByPerformanceSettings => enabledByPerformanceSettings;

    /// <summary>The quarter-size image the blur passes leave, which the composite reads.</summary>
    public RenderTexture? BlurredImage => blurTexVert;

    public RenderTexture? HorizontalBlurImage => blurTexHor;

    public void SetEnabledByCamera(bool enabled)
    {
        enabledByCamera = enabled;
        shouldBeEnabledByCamera = enabled;
        UpdateEnabled();
    }

    /// <summary>Fades a running effect out, after which it switches itself off; one already off just forgets the camera's wish.</summary>
    public void FadeOutByCamera()
    {
        if (!Enabled)
        {
            enabledByCamera = false;
            shouldBeEnabledByCamera = false;
            return;
        }
        shouldBeEnabledByCamera = false;
    }

    public void SetEnabledByGoggles(bool enabled)
    {
        enabledByGoggles = enabled;
        UpdateEnabled();
    }

    public void SetEnabledByPerformanceSettings(bool enabled)
    {
        enabledByPerformanceSettings = enabled;
        UpdateEnabled();
    }

    public bool IsEnabledByPerformanceSettings() => enabledByPerformanceSettings;

    public void UpdateEnabled() => Enabled = AllowedByAll;

    private bool AllowedByAll => enabledByCamera && enabledByGoggles && enabledByPerformanceSettings;

    protected override void OnCreate()
    {
        ownCamera = GetComponent<Camera>();
        if (ownCamera is not null) ownCamera.DepthTextureMode = CameraDepthTextureMode.None;
    }

    protected override void Start()
    {
        CreateMaterial();
        // Integer quarters of the screen, as the blur shader samples them; a screen under 4 pixels still gets one.
        var width = Math.Max(1, World.Screen.Width / 4);
        var height = Math.Max(1, World.Screen.Height / 4);
        blurTexHor = NewBlurTarget("DOF Blur Horizontal", width, height);
        blurTexVert = NewBlurTarget("DOF Blur Vertical", width, height);
        UpdateEnabled();
        IsRunningDirectX = World.App.IsWindows;
    }

    protected override void OnEnable()
    {
        if (ownCamera.Live() is { } camera) camera.DepthTextureMode = CameraDepthTextureMode.Depth;
        enabledByCamera = shouldBeEnabledByCamera;
    }

    protected override void OnDisable()
    {
        if (ownCamera.Live() is { } camera) camera.DepthTextureMode = CameraDepthTextureMode.None;
        DofStrength = 0f;
        enabledByCamera = shouldBeEnabledByCamera;
    }

    protected override void Update()
    {
        KLDebug.Assert(AllowedByAll, "DOF enabled flag has been changed directly");
        var dt = World.Time.DeltaTime;
        // A fade time of 0 fades at once; only a paused frame then leaves the strength as it is.
        var step = DofFadeInTime > 0f ? dt / DofFadeInTime : dt > 0f ? 1f : 0f;
        if (!shouldBeEnabledByCamera)
        {
            DofStrength -= step;
            if (DofStrength < 0f)
            {
                enabledByCamera = false;
                shouldBeEnabledByCamera = false;
                Enabled = false;
            }
        }
        else if (DofStrength < 1f)
        {
            DofStrength += step;
        }
        DofStrength = FloatMath.Clamp01(DofStrength);
        var t = dt * FocusLerpSpeed;
        FocusDist = FloatMath.Lerp(FocusDist, TargetFocusDist, t);
        FocusRange = FloatMath.Lerp(FocusRange, TargetFocusRange, t);
    }

    public void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        var rendering = World.Rendering;
        if (!CreateMaterial() || blurTexHor is null || blurTexVert is null)
        {
            rendering.Blit(source, destination);
            return;
        }
        var material = DofMaterial!;
        rendering.Blit(source, blurTexHor, material, BlurHorizontalPass);
        rendering.Blit(blurTexHor, blurTexVert, material, BlurVerticalPass);
        var camera = ownCamera.Live();
        material.SetFloat("_FocusDist", FocusDist);
        material.SetFloat("_FocusRange", FocusRange);
        material.SetFloat("_NearClip", camera?.NearClipPlane ?? 0f);
        material.SetFloat("_FarClip", camera?.FarClipPlane ?? 0f);
        material.SetFloat("_DofStrength", DofStrength);
        material.SetTexture("_BlurTex", blurTexVert);
        rendering.Blit(source, destination, material, CompositePass(camera));
        blurTexHor.DiscardContents();
        blurTexVert.DiscardContents();
    }

    /// <summary>The composite pass: the visualisation or the image, in the anti-aliased Windows screen form or the plain one.</summary>
    private int CompositePass(Camera? camera)
    {
        var flippedScreen = World.Rendering.Quality.AntiAliasing > 0 && IsRunningDirectX && camera?.TargetTexture is null;
        return (Visualise, flippedScreen) switch
        {
            (false, true) => 4,
            (false, false) => 0,
            (true, true) => 5,
            (true, false) => 1,
        };
    }

    /// <summary>Makes the material when there is a shader and none yet; whether a material exists.</summary>
    private bool CreateMaterial()
    {
        if (DofShader.Live() is { } shader && DofMaterial is null) DofMaterial = new Material(shader) { DontSave = true };
        return DofMaterial.IsAlive();
    }

    private static RenderTexture NewBlurTarget(string name, int width, int height)
    {
        var texture = new RenderTexture(width, height, 0, RenderTextureFormat.ARGB32, RenderTextureReadWrite.Default) { Name = name };
        texture.Create();
        return texture;
    }
}
