using Corvel.Engine;

namespace Corvel.Game.Services.Cutscenes;

/// <summary>Fades the screen out to <see cref="FadeColor"/> and back in through the level's screen fader, without sound.</summary>
public class CutsceneAction_TriggerFade : SceneComponent
{
    /// <summary>Designer-set: the colour faded to.</summary>
    public Color FadeColor = Color.Black;

    /// <summary>Fades to <see cref="FadeColor"/> over <paramref name="time"/> seconds.</summary>
    public void FadeOut(float time) => FadeManager.Instance.Live()?.FadeOut(FadeColor, time, null, false);

    /// <summary>Fades back to the scene over <paramref name="time"/> seconds.</summary>
    public void FadeIn(float time) => FadeManager.Instance.Live()?.FadeIn(time, null, false);
}
