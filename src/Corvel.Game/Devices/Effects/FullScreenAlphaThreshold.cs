using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// A full-screen overlay drawn in the GUI pass: an alpha texture thresholded by the shader, with a flare texture
/// and a radial term. It covers the screen, or the centred 16:9 area of a wider one. It starts hidden.
/// </summary>
public class FullScreenAlphaThreshold : SceneComponent
{
    private const float WidestAspect = 16f / 9f;

    /// <summary>Designer-set: the threshold shader.</summary>
    public Shader? ThresholdShader;

    /// <summary>Designer-set or animated: the main threshold's upper bound.</summary>
    public float MinMainThreshold = 1f;

    /// <summary>Designer-set or animated: the main threshold's lower bound.</summary>
    public float MaxMainThreshold = 1f;

    /// <summary>Designer-set or animated: the flare threshold's lower bound.</summary>
    public float MinFlareThreshold = 1f;

    /// <summary>Designer-set or animated: the flare threshold's upper bound.</summary>
    public float MaxFlareThreshold = 1f;

    /// <summary>Designer-set or animated: the radial term's lower bound.</summary>
    public float MinRadialThreshold;

    /// <summary>Designer-set or animated: the radial term's upper bound.</summary>
    public float MaxRadialThreshold;

    /// <summary>Designer-set: the texture drawn over the screen.</summary>
    public Texture? AlphaTex;

    /// <summary>Designer-set: the flare texture.</summary>
    public Texture? FlareTex;

    public Material? ThresholdMaterial;

    public void SetEnabled(bool enable) => Enabled = enable;

    /// <summary>Where the overlay goes, in GUI pixels: the screen, or its centred 16:9 part when wider.</summary>
    public Rect DrawArea()
    {
        var width = (float)World.Screen.Width;
        var height = (float)World.Screen.Height;
        var aspect = World.Screen.Aspect;
        if (aspect <= WidestAspect) return new Rect(0f, 0f, width, height);
        var c = WidestAspect / aspect;
        return new Rect((1f - c) * 0.5f * width, 0f, c * width, height);
    }

    protected override void OnCreate()
    {
        EffectMaterials.Make(ThresholdShader, ref ThresholdMaterial);
        Enabled = false;
    }

    protected override void OnGui()
    {
        if (World.Gui.Event.Type != GuiEventType.Repaint || ThresholdMaterial.Live() is not { } material) return;
        material.SetFloat("_MaxMainThreshold", MaxMainThreshold);
        material.SetFloat("_MinMainThreshold", MinMainThreshold);
        material.SetFloat("_MaxFlareThreshold", MaxFlareThreshold);
        material.SetFloat("_MinFlareThreshold", MinFlareThreshold);
        material.SetFloat("_MaxRadialThreshold", MaxRadialThreshold);
        material.SetFloat("_MinRadialThreshold", MinRadialThreshold);
        material.SetTexture("_FlareTex", FlareTex);
        World.Gui.DrawTexture(DrawArea(), AlphaTex, material);
    }
}
