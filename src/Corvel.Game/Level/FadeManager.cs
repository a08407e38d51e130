using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The global screen fader, kept across scene loads on its own object "FadeManager". It draws a full-screen
/// colour over everything with the immediate-mode GUI and fades it in and out over a given time in scaled frame
/// time, optionally taking the listener volume with it, and calls its caller back when a fade ends. It can also
/// show a picture, at most half opaque, over an overlay that is more than half opaque. Its object is active only
/// while a fade runs or the overlay is opaque.
/// </summary>
public class FadeManager : SceneComponent
{
    public enum eState
    {
        FadingOut = 0,
        FadedOut = 1,
        FadingIn = 2,
        FadedIn = 3,
    }

    public delegate void FadeFinished();

    /// <summary>Tells the starter of a fade that a newer fade took its place before it finished.</summary>
    public delegate void FadeSuperseded();

    public const string ObjectName = "FadeManager";
    public const string WhiteTextureName = "White";
    public const int DefaultGuiDepth = -10;

    public static FadeManager? Instance;

    /// <summary>Designer-set: the GUI depth of the overlay; lower is drawn on top.</summary>
    public int GuiDepth = DefaultGuiDepth;

    /// <summary>The plain texture tinted to the fade colour.</summary>
    public Texture? WhiteTex;

    public FadeFinished? FadeFinishedHandler;

    /// <summary>Called instead of <see cref="FadeFinishedHandler"/> when a newer fade replaces the running one.</summary>
    public FadeSuperseded? FadeSupersededHandler;

    public eState State = eState.FadedIn;

    /// <summary>Seconds left of the running fade.</summary>
    public float FadeTimeRemaining;

    /// <summary>The overlay's colour now; its alpha is set from <see cref="CurrentAlpha"/> when drawn.</summary>
    public Color FadeColor = Color.Black;

    /// <summary>The colour a fade-out goes to.</summary>
    public Color TargetFadeColor = Color.Black;

    /// <summary>0..1, the overlay's opacity.</summary>
    public float CurrentAlpha;

    /// <summary>Whether the listener volume follows the overlay.</summary>
    public bool FadingAudio;

    /// <summary>The listener volume when the last sound-fading fade-out began.</summary>
    public float PreviousAudioVol = 1f;

    /// <summary>A picture shown over the overlay, or none.</summary>
    public Texture? DisplayTex;

    public float DisplayTexWidth;

    public float DisplayTexHeight;

    /// <summary>Makes the fader when there is none.</summary>
    public static void CreateInstance()
    {
        if (Instance.IsAlive()) return;
        new SceneObject(World.Current, ObjectName).AddComponent<FadeManager>();
    }

    protected override void OnCreate()
    {
        Singleton.Claim(ref Instance, this);
        SceneObject.SetActive(false);
        WhiteTex = World.Resources.Load<Texture>(WhiteTextureName);
        KLDebug.Assert(WhiteTex is not null, "Failed to find Resources/White.png");
        World.DontDestroyOnLoad(SceneObject);
        FadeColor = Color.Black;
    }

    protected override void OnDestroy() => Singleton.Release(ref Instance, this);

    /// <summary>Fades the overlay to opaque <paramref name="colour"/>; from clear the colour is taken at once.</summary>
    public void FadeOut(Color colour, float fadeTime, FadeFinished? handler, bool fadeAudio) => FadeOut(colour, fadeTime, handler, fadeAudio, null);

    /// <summary>As the other fade-out; <paramref name="superseded"/> is called, instead of the handler, if a newer fade replaces this one first.</summary>
    public void FadeOut(Color colour, float fadeTime, FadeFinished? handler, bool fadeAudio, FadeSuperseded? superseded)
    {
        var replaced = TakeSuperseded();
        TargetFadeColor = colour;
        if (CurrentAlpha == 0f) FadeColor = colour;
        FadeTimeRemaining = fadeTime;
        FadeFinishedHandler = handler;
        State = eState.FadingOut;
        SceneObject.SetActive(true);
        FadingAudio = fadeAudio;
        if (fadeAudio) PreviousAudioVol = World.Audio.Volume;
        FadeSupersededHandler = superseded;
        replaced?.Invoke();
    }

    /// <summary>Fades the overlay to clear, keeping its colour.</summary>
    public void FadeIn(float fadeTime, FadeFinished? handler, bool fadeAudio) => FadeIn(fadeTime, handler, fadeAudio, null);

    /// <summary>As the other fade-in; <paramref name="superseded"/> is called, instead of the handler, if a newer fade replaces this one first.</summary>
    public void FadeIn(float fadeTime, FadeFinished? handler, bool fadeAudio, FadeSuperseded? superseded)
    {
        var replaced = TakeSuperseded();
        FadeTimeRemaining = fadeTime;
        FadeFinishedHandler = handler;
        State = eState.FadingIn;
        FadingAudio = fadeAudio;
        SceneObject.SetActive(true);
        FadeSupersededHandler = superseded;
        replaced?.Invoke();
    }

    // A fade still running when another starts never calls its handler, so its starter hears of it here instead.
    private FadeSuperseded? TakeSuperseded()
    {
        var superseded = IsFading() ? FadeSupersededHandler : null;
        FadeSupersededHandler = null;
        return superseded;
    }

    public void InstantFadeOut(Color colour)
    {
        var replaced = TakeSuperseded();
        FadeColor = colour;
        State = eState.FadedOut;
        SceneObject.SetActive(true);
        CurrentAlpha = 1f;
        replaced?.Invoke();
    }

    public bool IsFading() => State is eState.FadingOut or eState.FadingIn;

    public bool IsFadingIn() => State == eState.FadingIn;

    public bool IsFadingOut() => State == eState.FadingOut;

    public void SetDisplayTex(Texture? texture, float width, float height)
    {
        DisplayTex = texture;
        DisplayTexWidth = width;
        DisplayTexHeight = height;
    }

    protected override void Update()
    {
        var r = FadeTimeRemaining;
        var d = World.Time.DeltaTime;
        switch (State)
        {
            case eState.FadingOut:
                // A step that reaches the end of the fade ends it, so a fade of 0 s (or one that lands on exactly
                // 0 left) never divides by nothing; a time that is no number ends at once too.
                if (!(d < r))
                {
                    FadeTimeRemaining = r - d;
                    CurrentAlpha = 1f;
                    FadeColor = TargetFadeColor;
                    State = eState.FadedOut;
                    FadeSupersededHandler = null;
                    FadeFinishedHandler?.Invoke();
                    break;
                }
                var share = d / r;
                CurrentAlpha += share * (1f - CurrentAlpha);
                FadeColor += (TargetFadeColor - FadeColor) * share;
                FadeTimeRemaining = r - d;
                break;
            case eState.FadingIn:
                if (!(d < r))
                {
                    FadeTimeRemaining = r - d;
                    CurrentAlpha = 0f;
                    State = eState.FadedIn;
                    SceneObject.SetActive(false);
                    FadeSupersededHandler = null;
                    FadeFinishedHandler?.Invoke();
                    break;
                }
                CurrentAlpha -= d / r * CurrentAlpha;
                FadeTimeRemaining = r - d;
                break;
            case eState.FadedOut:
                break;
            case eState.FadedIn:
                World.Log.Error("FadeManager shouldn't be being updated when faded in");
                break;
        }
        if (FadingAudio) World.Audio.Volume = (1f - CurrentAlpha) * PreviousAudioVol;
    }

    protected override void OnGui()
    {
        var gui = World.Gui;
        if (gui.Event.Type != GuiEventType.Repaint) return;
        gui.Depth = GuiDepth;
        FadeColor.a = CurrentAlpha;
        var screen = gui.ScreenRect;
        gui.DrawTexture(screen, WhiteTex, FadeColor);
        if (DisplayTex is not null && CurrentAlpha > 0.5f) gui.DrawTexture(screen, DisplayTex, new Color(1f, 1f, 1f, (CurrentAlpha - 0.5f) * 2f * 0.5f));
    }
}
