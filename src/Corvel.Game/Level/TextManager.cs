using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The HUD's help and hint text line: one current line and at most one waiting line. A line fades in over
/// <see cref="FadeTime"/>, stays for its display time (or until replaced when that is 0) and fades out; a waiting
/// line first fades the current one out. The line itself is drawn by the HUD.
/// </summary>
public class TextManager : SceneComponent
{
    public static TextManager? Instance;

    /// <summary>Designer-set: seconds a line takes to fade fully in or out.</summary>
    public float FadeTime = 0.2f;

    /// <summary>The key of the line shown; none before the first line, empty once a line has faded out.</summary>
    public string? CurrentString;

    public string? NextString;

    public string? NextSubText;

    /// <summary>0..1, the line's opacity.</summary>
    public float CurrentOpacity;

    /// <summary>Seconds left to show the current line at full opacity.</summary>
    public float ShowTime;

    public bool ShowIndefinite;

    protected override void Start() => Singleton.Claim(ref Instance, this);

    protected override void OnDestroy() => Singleton.Release(ref Instance, this);

    /// <summary>Shows a line for <paramref name="displayTime"/> seconds (0: until replaced); none fades the current line out.</summary>
    public void SetText(string? text, string? subText, float displayTime)
    {
        if (text is not null)
        {
            if (CurrentString is not null)
            {
                NextString = text;
                NextSubText = subText;
            }
            else
            {
                CurrentString = text;
                HudManager.Instance.Live()?.SetHelpText(text, subText ?? "");
            }
            ShowIndefinite = displayTime == 0f;
            ShowTime = displayTime;
            return;
        }
        NextString = null;
        NextSubText = null;
        ShowIndefinite = false;
        ShowTime = 0f;
    }

    /// <summary>The flag is not used.</summary>
    public void SetText(string? text, float displayTime, bool flag) => SetText(text, "", displayTime);

    public void SetTextWithSubtext(string? text, string? subText, float displayTime) => SetText(text, subText, displayTime);

    protected override void Update()
    {
        var dt = World.Time.DeltaTime;
        var step = FadeTime > 0f ? dt / FadeTime : float.PositiveInfinity;
        if (NextString is not null)
        {
            CurrentOpacity -= step;
            if (CurrentOpacity < 0f)
            {
                CurrentString = NextString;
                HudManager.Instance.Live()?.SetHelpText(NextString, NextSubText ?? "");
                NextString = null;
                NextSubText = null;
                CurrentOpacity = 0f;
            }
        }
        else
        {
            if (CurrentOpacity < 1f && (ShowTime > 0f || ShowIndefinite)) CurrentOpacity = FloatMath.Clamp01(CurrentOpacity + step);
            if (CurrentOpacity >= 1f && !ShowIndefinite) ShowTime -= dt;
            if (ShowTime <= 0f && !ShowIndefinite && CurrentOpacity > 0f) CurrentOpacity -= step;
            if (CurrentOpacity <= 0f)
            {
                CurrentOpacity = 0f;
                // An emptied line is no longer none: the next line passes through the waiting slot.
                if (CurrentString is not null) CurrentString = "";
            }
        }
        HudManager.Instance.Live()?.SetHelpTextAlpha(CurrentOpacity);
    }
}
