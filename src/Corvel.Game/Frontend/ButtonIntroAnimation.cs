using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// Reveals a button's label from top to bottom through a soft-edged clip window after a delay, and then starts
/// the button's decoration animations. It runs in real time, so it plays while the game is paused.
/// </summary>
public class ButtonIntroAnimation : SceneComponent
{
    /// <summary>Designer-set: the panel that clips the label; the first among the children when not set.</summary>
    public UiPanel? Panel;

    /// <summary>Designer-set: the label revealed; the first among the children when not set.</summary>
    public UiLabel? Label;

    /// <summary>Designer-set: decorations whose sprites start invisible and whose animations play once the delay ends.</summary>
    public List<SceneObject> AnimatedSprites = new();

    /// <summary>Designer-set: seconds (real time) of the reveal.</summary>
    public float Duration = 0.5f;

    /// <summary>Designer-set: width in panel units of the window's soft edge.</summary>
    public float Softness = 50f;

    /// <summary>Designer-set: seconds (real time) before the reveal starts.</summary>
    public float Delay;

    /// <summary>0 to 1 through the reveal.</summary>
    public float Progress;

    public Rect LabelBounds;

    public float DelayCountdown;

    public float PreviousRealTime;

    private readonly List<UiSprite> sprites = new();

    protected override void Start()
    {
        Panel ??= GetComponentInChildren<UiPanel>();
        Label ??= GetComponentInChildren<UiLabel>();
        Reset();
    }

    protected override void OnEnable() => PreviousRealTime = World.Time.RealtimeSinceStartup;

    protected override void OnDisable() => Reset();

    public void SetDuration(float duration) => Duration = duration;

    public void SetDelay(float delay)
    {
        Delay = delay;
        DelayCountdown = delay;
    }

    public void SetSoftness(float softness) => Softness = softness;

    /// <summary>Hides the label above a window just over it and makes the decorations invisible.</summary>
    public void Reset()
    {
        Progress = 0f;
        DelayCountdown = Delay;
        foreach (var decoration in AnimatedSprites)
        {
            if (decoration.Live() is null) continue;
            decoration.GetComponentsInChildren(sprites, includeInactive: true);
            foreach (var sprite in sprites) sprite.Alpha = 0f;
        }
        sprites.Clear();
        if (Label.Live() is not { } label || Panel.Live() is not { } panel) return;
        LabelBounds = Game.LabelBounds.Of(label);
        var h = LabelBounds.height;
        var range = panel.ClipRange;
        panel.Clipping = UiClipping.SoftClip;
        panel.ClipRange = new Vector4(range.x, h * 0.5f + Softness, range.z, Softness);
        panel.ClipSoftness = new Vector2(1f, Softness);
    }

    protected override void Update()
    {
        var now = World.Time.RealtimeSinceStartup;
        var dt = now - PreviousRealTime;
        PreviousRealTime = now;
        if (Progress >= 1f) return;
        if (DelayCountdown >= 0f)
        {
            DelayCountdown -= dt;
            if (DelayCountdown >= 0f) return;
            foreach (var decoration in AnimatedSprites)
            {
                if (decoration.Live()?.GetComponent<Animation>() is { } animation) UiAnimationPlayer.Play(animation, animation.Clip?.Name ?? "", forward: true);
            }
        }
        Progress = FloatMath.Clamp01(Progress + dt / Duration);
        if (Panel.Live() is not { } panel) return;
        if (Progress >= 1f)
        {
            panel.Clipping = UiClipping.None;
            return;
        }
        var h = LabelBounds.height;
        var s = panel.ClipSoftness.y;
        var l = FloatMath.Lerp(0f, h + s, Progress);
        var range = panel.ClipRange;
        panel.ClipRange = new Vector4(range.x, h * 0.5f - (s + l) * 0.5f + s, range.z, s + l);
    }
}
