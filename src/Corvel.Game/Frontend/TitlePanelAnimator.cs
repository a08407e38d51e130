using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// Opens a title from its centre outward through its panel's clip window, in real time, and fits the window to
/// the new text when the language changes. Its time scale slows the reveal and speeds the title's own animation.
/// </summary>
public class TitlePanelAnimator : SceneComponent
{
    private const float WindowMargin = 400f;

    /// <summary>Designer-set: the panel whose clip window opens.</summary>
    public UiPanel? Panel;

    /// <summary>Designer-set: the title's label.</summary>
    public UiLabel? Label;

    /// <summary>Designer-set: seconds (real time) of the reveal at time scale 1.</summary>
    public float Duration = 0.5f;

    /// <summary>Designer-set: above 1 makes the reveal slower and the title's animation faster.</summary>
    public float TimeScale = 1f;

    public float Progress;

    public Rect LabelBounds;

    public bool ForceUpdate;

    public float PreviousRealTime;

    private Languages.LanguageChangedDelegate? languageChanged;
    private readonly List<TitleOrnamentAnimator> ornaments = new(4);

    // Made with the scene: the title's panel first shows in play, and its start should make nothing.
    public TitlePanelAnimator() => languageChanged = OnLanguageChanged;

    protected override void OnEnable()
    {
        PreviousRealTime = World.Time.RealtimeSinceStartup;
        SceneObject.GetComponentsInChildren(ornaments, includeInactive: true);
        foreach (var ornament in ornaments) ornament.SetTimeScale(TimeScale);
        ornaments.Clear();
        if (GetComponent<Animation>() is not { } animation) return;
        foreach (var state in animation) state.Speed = TimeScale;
        if (animation.Clip is { } clip) UiAnimationPlayer.Play(animation, clip.Name, forward: true);
    }

    protected override void Start()
    {
        Label.Live()?.GetComponent<UILocalize>()?.Localize();
        MeasureLabel();
        Languages.OnLanguageChanged += languageChanged ??= OnLanguageChanged;
    }

    protected override void OnDestroy()
    {
        if (languageChanged is not null) Languages.OnLanguageChanged -= languageChanged;
    }

    protected override void Update()
    {
        var now = World.Time.RealtimeSinceStartup;
        var dt = now - PreviousRealTime;
        PreviousRealTime = now;
        if (Progress < 1f || ForceUpdate) Reveal(dt);
    }

    protected override void OnDisable()
    {
        Progress = 0f;
        SetClipWidth(1f);
    }

    public void OnLanguageChanged()
    {
        Label.Live()?.GetComponent<UILocalize>()?.Localize();
        MeasureLabel();
        if (Progress != 1f) return;
        ForceUpdate = true;
        Reveal(0f);
        ForceUpdate = false;
    }

    private void Reveal(float dt)
    {
        Progress = FloatMath.Clamp01(Progress + dt / TimeScale / Duration);
        SetClipWidth(FloatMath.Lerp(0f, LabelBounds.width + WindowMargin, Progress));
    }

    private void MeasureLabel()
    {
        if (Label.Live() is { } label) LabelBounds = Game.LabelBounds.Of(label);
    }

    private void SetClipWidth(float width)
    {
        if (Panel.Live() is not { } panel) return;
        var range = panel.ClipRange;
        panel.ClipRange = new Vector4(range.x, range.y, width, range.w);
    }
}
