using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// Staggers the intros of a screen's buttons: the active ones, in list order, start one after another with shared
/// settings. While the screen's panel is fully faded out the intros are reset, so the screen replays them.
/// </summary>
public class ScreenButtonsIntroController : SceneComponent
{
    /// <summary>Designer-set: the screen's button intros, in the order they play.</summary>
    public List<ButtonIntroAnimation> Buttons = new();

    /// <summary>Designer-set: seconds before the first button's reveal.</summary>
    public float InitialDelay = 0.4f;

    /// <summary>Designer-set: seconds between one button's start and the next one's.</summary>
    public float IncrementalDelay = 0.15f;

    /// <summary>Designer-set: seconds of each button's reveal.</summary>
    public float ButtonAnimationDuration = 0.4f;

    /// <summary>Designer-set: the soft edge of each button's window, in panel units.</summary>
    public float PanelSoftness = 50f;

    protected override void Start() => Setup();

    protected override void OnEnable() => Setup();

    public void Setup()
    {
        var delay = InitialDelay;
        foreach (var button in Buttons)
        {
            if (button.Live() is not { } b || !b.SceneObject.ActiveSelf) continue;
            b.Duration = ButtonAnimationDuration;
            b.SetDelay(delay);
            b.Softness = PanelSoftness;
            delay += IncrementalDelay;
        }
    }

    protected override void Update()
    {
        if (GetComponent<UiPanel>() is not { Alpha: 0f }) return;
        foreach (var button in Buttons) button.Live()?.Reset();
    }
}
