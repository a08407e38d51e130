using Corvel.Engine;

namespace Corvel.Game.Services.Cutscenes;

/// <summary>Covers the screen with <see cref="fadeColor"/> at the opacity <see cref="fadeValue"/>, in every GUI pass while above 0.</summary>
[CutsceneEventOverrideName("Screen Fade")]
public class Action_ScreenFade : CutsceneAction
{
    /// <summary>Designer-set: the opacity of the cover, 0 to 1.</summary>
    public float fadeValue;

    /// <summary>Designer-set: the cover's colour; its alpha is replaced by <see cref="fadeValue"/>.</summary>
    public Color fadeColor = Color.Black;

    /// <summary>A white pixel, made on first use; it is never saved.</summary>
    public Texture2D? whiteTex;

    [CutsceneAction("Set Fade Value")]
    public virtual void SetFadeValue(float value) => fadeValue = value;

    [CutsceneEventExclude]
    public virtual Texture2D GetWhiteTex()
    {
        if (whiteTex.Live() is { } made) return made;
        whiteTex = new Texture2D(1, 1, TextureFormat.RGBA32, false) { Name = "CutsceneWhite" };
        whiteTex.SetPixel(0, 0, Color.White);
        whiteTex.Apply();
        return whiteTex;
    }

    [CutsceneEventExclude]
    protected override void OnGui()
    {
        if (!(fadeValue > 0f)) return;
        var gui = World.Gui;
        gui.Color = fadeColor with { a = fadeValue };
        gui.DrawTexture(gui.ScreenRect, GetWhiteTex());
        gui.Color = Color.White;
    }
}
