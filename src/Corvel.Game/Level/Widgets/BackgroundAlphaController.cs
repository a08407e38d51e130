using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The menu background behind the front-end panels: a standard panel and a full-black one, shown at
/// <see cref="OverallAlpha"/> times their own share. It fades in and out with the panel it follows, and a fade
/// from black overrides everything while its countdown runs.
/// </summary>
public class BackgroundAlphaController : SceneComponent
{
    /// <summary>The panels shown over the standard background.</summary>
    public List<UiPanel> PanelsWithBackground = new();

    /// <summary>The panels shown over the full-black background.</summary>
    public List<UiPanel> PanelsWithFullBlackBackground = new();

    /// <summary>The standard background panel.</summary>
    public UiPanel? StandardBackgroundPanel;

    /// <summary>The full-black background panel.</summary>
    public UiPanel? FullBlackBackgroundPanel;

    public float OverallAlpha;

    public float StandardAlpha;

    public float BlackAlpha;

    /// <summary>The panel whose alpha the background follows.</summary>
    public UiPanel? FollowPanel;

    /// <summary>Whether the background shows; the scene sets the start value.</summary>
    public bool BackgroundOn;

    /// <summary>Whether the full-black background is the one shown; the scene sets the start value.</summary>
    public bool UseFullBlackBackground;

    /// <summary>Seconds left of the fade from black.</summary>
    public float BackgroundFadeOutTimer;

    /// <summary>The fade from black's whole length, in seconds.</summary>
    public float BackgroundFadeOutStartTime;

    public bool GetBackgroundIsOn() => BackgroundOn;

    /// <summary>The background follows the panel being opened when it has one, else the panel being closed.</summary>
    public void SetTransitionToPanel(UiPanel? toPanel, UiPanel? fromPanel, bool fade)
    {
        if (toPanel.Live() is not { } to) return;
        var standard = PanelsWithBackground.Contains(to);
        var black = PanelsWithFullBlackBackground.Contains(to);
        FollowPanel = standard || black ? to : fromPanel;
        UseFullBlackBackground = black;
        BackgroundOn = standard || black;
        if (fade) return;
        // Without a fade the shares are set at once; the panels take them on the next frame.
        if (!BackgroundOn)
        {
            OverallAlpha = 0f;
            StandardAlpha = 0f;
            BlackAlpha = 1f;
            return;
        }
        OverallAlpha = 1f;
        StandardAlpha = black ? 0f : 1f;
        BlackAlpha = black ? 1f : 0f;
    }

    public void FadeFromBlack(float duration) => BackgroundFadeOutTimer = BackgroundFadeOutStartTime = duration;

    protected override void Start()
    {
        OverallAlpha = BackgroundOn ? 1f : 0f;
        BlackAlpha = BackgroundOn && UseFullBlackBackground ? 1f : 0f;
        StandardAlpha = BackgroundOn && !UseFullBlackBackground ? 1f : 0f;
        SetPanelAlphas(BlackAlpha * OverallAlpha, StandardAlpha * OverallAlpha);
    }

    protected override void Update()
    {
        if (BackgroundFadeOutTimer > 0f)
        {
            BackgroundFadeOutTimer = MathF.Max(0f, BackgroundFadeOutTimer - World.Time.DeltaTime);
            OverallAlpha = 1f;
            SetPanelAlphas(BackgroundFadeOutTimer / BackgroundFadeOutStartTime, 0f);
            return;
        }
        if (FollowPanel.Live() is not { } follow) return;
        var f = follow.Alpha;
        if (BackgroundOn)
        {
            if (UseFullBlackBackground)
            {
                BlackAlpha = MathF.Max(BlackAlpha, f);
                StandardAlpha = BlackAlpha >= 1f ? 0f : 1f;
            }
            else
            {
                StandardAlpha = MathF.Max(StandardAlpha, f);
                BlackAlpha = 1f - StandardAlpha;
            }
            OverallAlpha = MathF.Max(OverallAlpha, f);
            SetPanelAlphas(OverallAlpha * BlackAlpha, OverallAlpha * StandardAlpha);
            return;
        }
        OverallAlpha = MathF.Min(OverallAlpha, f);
        if (FullBlackBackgroundPanel.Live() is { } blackPanel) BlackAlpha = blackPanel.Alpha = MathF.Min(OverallAlpha, blackPanel.Alpha);
        if (StandardBackgroundPanel.Live() is { } standardPanel) StandardAlpha = standardPanel.Alpha = MathF.Min(OverallAlpha, standardPanel.Alpha);
    }

    private void SetPanelAlphas(float black, float standard)
    {
        if (FullBlackBackgroundPanel.Live() is { } blackPanel) blackPanel.Alpha = black;
        if (StandardBackgroundPanel.Live() is { } standardPanel) standardPanel.Alpha = standard;
    }
}
