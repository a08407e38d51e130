using Corvel.Engine;

namespace Corvel.Game;

/// <summary>Slides a title ornament, in real time and easing out, from its anchored place to a target anchor.</summary>
public class TitleOrnamentAnimator : SceneComponent
{
    /// <summary>Designer-set: where the ornament ends.</summary>
    public UiAnchor? TargetAnchor;

    /// <summary>Designer-set: seconds (real time) of the slide at time scale 1.</summary>
    public float Duration = 0.5f;

    /// <summary>Designer-set, and set by the title above it: above 1 makes the slide slower.</summary>
    public float TimeScale = 1f;

    public UiAnchor? Anchor;

    public float LerpAmount;

    public float PreviousRealTime;

    public void SetTimeScale(float timeScale) => TimeScale = timeScale;

    protected override void Start()
    {
        Anchor = GetComponent<UiAnchor>();
        if (Anchor is not null)
        {
            // Placed once, then left to the slide.
            Anchor.Enabled = false;
            Anchor.Place();
        }
        LerpAmount = 0f;
    }

    protected override void OnEnable()
    {
        PreviousRealTime = World.Time.RealtimeSinceStartup;
        Anchor.Live()?.Place();
        LerpAmount = 0f;
    }

    protected override void Update()
    {
        var now = World.Time.RealtimeSinceStartup;
        var dt = now - PreviousRealTime;
        PreviousRealTime = now;
        LerpAmount = FloatMath.Clamp01(LerpAmount + dt / TimeScale / Duration);
        if (TargetAnchor.Live() is not { } target) return;
        var position = Transform.Position;
        Transform.Position = position + (target.Transform.Position - position) * LerpAmount;
    }
}
