using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// One pre-rendered picture of an imposter: the camera that renders its texture, the quad that shows it and the
/// opacity it is faded to, which the quad's own material carries in a float property.
/// </summary>
public abstract class ImposterView
{
    /// <summary>Designer-set: the camera that renders this picture's texture.</summary>
    public Camera? RenderCam;

    /// <summary>Designer-set: the renderer of the quad that shows the picture.</summary>
    public Renderer? ImposterGeometry;

    /// <summary>Designer-set: the quad material's float property that carries its opacity.</summary>
    public string MaterialFadeProperty = "_AlphaMult";

    /// <summary>The picture's opacity, 0..1.</summary>
    public float CurrentAlpha;

    /// <summary>Sets the opacity and writes it into the quad's material.</summary>
    public void SetAlpha(float alpha)
    {
        CurrentAlpha = alpha;
        ImposterGeometry.Live()?.Material?.SetFloat(MaterialFadeProperty, alpha);
    }

    /// <summary>Switches the camera and the quad off and the material's opacity to 0, as at scene start.</summary>
    internal void HideAtStart()
    {
        if (RenderCam.Live() is { } cam) cam.Enabled = false;
        if (ImposterGeometry.Live() is { } quad) quad.Enabled = false;
        SetAlpha(0f);
    }

    /// <summary>Renders the picture's texture once, with its camera switched on just for that.</summary>
    internal void RenderOnce()
    {
        if (RenderCam.Live() is not { } cam) return;
        cam.Enabled = true;
        cam.Render();
        cam.Enabled = false;
    }

    internal void ShowQuad(bool shown)
    {
        if (ImposterGeometry.Live() is { } quad) quad.Enabled = shown;
    }

    /// <summary>Fades in by one step (a fade time of 0 or less jumps); true once the picture is opaque.</summary>
    internal bool FadeIn(float deltaTime, float fadeTime)
    {
        if (CurrentAlpha < 1f) SetAlpha(fadeTime > 0f ? FloatMath.Clamp01(CurrentAlpha + deltaTime / fadeTime) : 1f);
        return CurrentAlpha >= 1f;
    }

    /// <summary>Fades out by one step, hiding the quad once the picture is clear.</summary>
    internal void FadeOut(float deltaTime, float fadeTime)
    {
        if (CurrentAlpha <= 0f) return;
        SetAlpha(fadeTime > 0f ? FloatMath.Clamp01(CurrentAlpha - deltaTime / fadeTime) : 0f);
        if (CurrentAlpha <= 0f) ShowQuad(false);
    }
}
