using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// Pulses the alpha of the widgets of its object and children while enabled (a HUD highlight), and leaves them
/// fully shown when it is switched off.
/// </summary>
public class Flash : SceneComponent
{
    /// <summary>The alpha at the top of the pulse, 0..1.</summary>
    public float MaxAlpha = 1f;

    /// <summary>The pulse's period in units of 0.8 s of game time.</summary>
    public float FreqScale = 1f;

    /// <summary>The widgets that pulse, gathered on start.</summary>
    public UiWidget[] Widgets = [];

    /// <summary>Starts or stops the pulse.</summary>
    public void SetFlash(bool enable) => Enabled = enable;

    protected override void Start() => Widgets = GetComponentsInChildren<UiWidget>(includeInactive: true);

    protected override void Update() => SetAlpha(MaxAlpha * Utils.GetHUDFlashOpacity(FreqScale));

    protected override void OnDisable() => SetAlpha(MaxAlpha);

    private void SetAlpha(float alpha)
    {
        foreach (var widget in Widgets)
        {
            if (widget.IsAlive()) widget.Alpha = alpha;
        }
    }
}
