using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The persistent screen that covers every scene change: a full-screen black background and the pictures on its
/// children (a spinning clock, the loading text in the player's language, other artwork), each fading on its own
/// window of the fade time in scaled time. A fade in or out ends in one call of its caller's handler. It counts
/// as up while its object is active, from the start of a fade-in to the end of its fade-out.
/// </summary>
public class LoadingScreen : SceneComponent
{
    public enum eState
    {
        FadingIn = 0,
        FadedIn = 1,
        FadingOut = 2,
        FadedOut = 3,
    }

    public delegate void FadeFinished();

    public const string DebugPageTitle = "Loading Screen";

    public static LoadingScreen? Instance;

    /// <summary>Designer-set: the GUI depth of the background, also added to every picture's; lower draws in front.</summary>
    public int GuiDepth = -10;

    /// <summary>Designer-set: seconds into a fade-in at which the background starts to appear.</summary>
    public float BackgroundFadeInStart;

    /// <summary>Designer-set: seconds into a fade-in at which the background is opaque.</summary>
    public float BackgroundFadeInEnd = 0.5f;

    /// <summary>Designer-set: seconds into a fade-in at which the pictures start to appear.</summary>
    public float ClockFadeInStart = 0.5f;

    /// <summary>Designer-set: seconds into a fade-in at which the pictures are fully shown.</summary>
    public float ClockFadeInEnd = 1f;

    /// <summary>Designer-set: seconds into a fade-out at which the pictures start to vanish.</summary>
    public float ClockFadeOutStart;

    /// <summary>Designer-set: seconds into a fade-out at which the pictures are gone.</summary>
    public float ClockFadeOutEnd = 0.5f;

    /// <summary>Designer-set: seconds into a fade-out at which the background starts to vanish.</summary>
    public float BackgroundFadeOutStart = 0.5f;

    /// <summary>Designer-set: seconds into a fade-out at which the background is gone.</summary>
    public float BackgroundFadeOutEnd = 2.5f;

    /// <summary>Designer-set: the loading text in English, shown for every language without its own.</summary>
    public LoadingScreenTexture? LoadingTextEnglish;

    /// <summary>Designer-set: the loading text in French.</summary>
    public LoadingScreenTexture? LoadingTextFrench;

    /// <summary>Designer-set: the loading text in German.</summary>
    public LoadingScreenTexture? LoadingTextGerman;

    /// <summary>Designer-set: the loading text in Italian.</summary>
    public LoadingScreenTexture? LoadingTextItalian;

    /// <summary>Designer-set: the loading text in Spanish.</summary>
    public LoadingScreenTexture? LoadingTextSpanish;

    /// <summary>Designer-set: the loading text in Portuguese.</summary>
    public LoadingScreenTexture? LoadingTextPortuguese;

    /// <summary>The plain texture tinted black for the background.</summary>
    public Texture? WhiteTex;

    /// <summary>A new screen holds FadedIn and is hidden until its first fade-in.</summary>
    public eState State = eState.FadedIn;

    /// <summary>Seconds into the running fade.</summary>
    public float CurrentFadeTime;

    /// <summary>Seconds the running fade lasts.</summary>
    public float TotalFadeTime;

    /// <summary>The background's opacity now, 0..1.</summary>
    public float BackgroundFade;

    /// <summary>The pictures' fade now, 0..1; each picture maps it through its own window.</summary>
    public float ClockFade;

    /// <summary>Every picture under the screen's object, gathered when the screen first shows.</summary>
    public LoadingScreenTexture[] Textures = [];
    private LoadingScreenTexture[] texturesAtCreation = [];
    private List<LoadingScreenTexture> foundTextures = new(0);

    /// <summary>The handler of the last fade; it stays after its call.</summary>
    public FadeFinished? FadeFinishedHandler;

    public DebugMenuPage? LoadingScreenDebugPage;

    /// <summary>Copies the template unless a loading screen exists; the first one stays for the whole run.</summary>
    public static void CreateSceneObject(LoadingScreen? template)
    {
        if (Instance.IsAlive() || template.Live() is not { } source) return;
        source.World.Instantiate(source.SceneObject);
    }

    /// <summary>0 when <paramref name="start"/> equals <paramref name="end"/>, else how far <paramref name="t"/> is from start to end, clamped to 0..1.</summary>
    public static float Ramp(float start, float end, float t) => start == end ? 0f : FloatMath.Clamp01((t - start) / (end - start));

    /// <summary>Shows the screen and fades it in; <paramref name="handler"/> is called once when it covers the screen.</summary>
    public void FadeIn(FadeFinished? handler)
    {
        EnableLanguageTexture();
        TotalFadeTime = MathF.Max(BackgroundFadeInEnd, ClockFadeInEnd);
        CurrentFadeTime = 0f;
        FadeFinishedHandler = handler;
        State = eState.FadingIn;
        SceneObject.SetActive(true);
    }

    /// <summary>
    /// Fades the screen out; <paramref name="handler"/> is called once after the screen has been hidden. It does not
    /// show the screen: on a hidden screen it waits for the next fade-in, which replaces it.
    /// </summary>
    public void FadeOut(FadeFinished? handler)
    {
        TotalFadeTime = MathF.Max(BackgroundFadeOutEnd, ClockFadeOutEnd);
        CurrentFadeTime = 0f;
        FadeFinishedHandler = handler;
        State = eState.FadingOut;
    }

    /// <summary>Sets the background's and the pictures' fade for <paramref name="t"/> seconds into the current fade.</summary>
    public void SetFadeTime(float t)
    {
        if (State == eState.FadingIn)
        {
            BackgroundFade = Ramp(BackgroundFadeInStart, BackgroundFadeInEnd, t);
            ClockFade = Ramp(ClockFadeInStart, ClockFadeInEnd, t);
        }
        else
        {
            BackgroundFade = 1f - Ramp(BackgroundFadeOutStart, BackgroundFadeOutEnd, t);
            ClockFade = 1f - Ramp(ClockFadeOutStart, ClockFadeOutEnd, t);
        }
        foreach (var texture in Textures) texture.Live()?.SetFade(ClockFade);
    }

    /// <summary>Shows the loading text of the player's language (English for any language without one) and hides the others.</summary>
    public void EnableLanguageTexture()
    {
        var shown = Languages.GetCurrentLanguage() switch
        {
            "French" => LoadingTextFrench,
            "German" => LoadingTextGerman,
            "Italian" => LoadingTextItalian,
            "Portuguese" => LoadingTextPortuguese,
            "Spanish" => LoadingTextSpanish,
            _ => LoadingTextEnglish,
        };
        // One by one rather than through a list of them, which would be garbage made at every scene change.
        Show(LoadingTextEnglish, shown);
        Show(LoadingTextFrench, shown);
        Show(LoadingTextGerman, shown);
        Show(LoadingTextItalian, shown);
        Show(LoadingTextSpanish, shown);
        Show(LoadingTextPortuguese, shown);
    }

    private static void Show(LoadingScreenTexture? text, LoadingScreenTexture? shown)
    {
        if (text.Live() is { } t) t.Enabled = ReferenceEquals(t, shown);
    }

    /// <summary>The page "Loading Screen" with its two fades, while the debug menu is enabled.</summary>
    public void PopulateDebugMenu()
    {
        if (!DebugMenuManager.IsMenuEnabled() || DebugMenuPage.GetRootPage() is not { } root) return;
        LoadingScreenDebugPage = root.AddPage(DebugPageTitle);
        LoadingScreenDebugPage.AddWidget(new DebugMenuCallbackButton("Fade In", _ =>
        {
            FadeIn(null);
            return DebugMenuWidget.WidgetAction.None;
        }));
        LoadingScreenDebugPage.AddWidget(new DebugMenuCallbackButton("Fade Out", _ =>
        {
            FadeOut(null);
            return DebugMenuWidget.WidgetAction.None;
        }));
    }

    protected override void OnCreate()
    {
        Singleton.Claim(ref Instance, this);
        SceneObject.SetActive(false);
        WhiteTex = World.Resources.Load<Texture>(FadeManager.WhiteTextureName);
        KLDebug.Assert(WhiteTex is not null, "Failed to find Resources/White.png");
        World.DontDestroyOnLoad(SceneObject);
        PopulateDebugMenu();
        texturesAtCreation = GetComponentsInChildren<LoadingScreenTexture>(includeInactive: true);
        foundTextures = new List<LoadingScreenTexture>(texturesAtCreation.Length);
    }

    protected override void Start()
    {
        // Gathered into the list made with the screen; the array made then is kept while it still holds the same pictures.
        SceneObject.GetComponentsInChildren(foundTextures, includeInactive: true);
        Textures = SamePictures(foundTextures, texturesAtCreation) ? texturesAtCreation : foundTextures.ToArray();
        foundTextures.Clear();
        foreach (var texture in Textures) texture.AddToGuiDepth(GuiDepth);
        SetFadeTime(0f);
    }

    private static bool SamePictures(List<LoadingScreenTexture> found, LoadingScreenTexture[] known)
    {
        if (found.Count != known.Length) return false;
        for (var i = 0; i < known.Length; i++)
        {
            if (!ReferenceEquals(found[i], known[i])) return false;
        }
        return true;
    }

    protected override void OnDestroy() => Singleton.Release(ref Instance, this);

    protected override void Update()
    {
        switch (State)
        {
            case eState.FadingIn:
            case eState.FadingOut:
                SetFadeTime(CurrentFadeTime);
                CurrentFadeTime += World.Time.DeltaTime;
                if (CurrentFadeTime <= TotalFadeTime) break;
                SetFadeTime(TotalFadeTime);
                if (State == eState.FadingIn)
                {
                    State = eState.FadedIn;
                }
                else
                {
                    State = eState.FadedOut;
                    SceneObject.SetActive(false);
                }
                FadeFinishedHandler?.Invoke();
                break;
            case eState.FadedIn:
                break;
            case eState.FadedOut:
                World.Log.Error("LoadingScreen shouldn't be being updated when faded out");
                break;
        }
    }

    protected override void OnGui()
    {
        var gui = World.Gui;
        if (gui.Event.Type != GuiEventType.Repaint) return;
        gui.Depth = GuiDepth;
        gui.DrawTexture(gui.ScreenRect, WhiteTex, new Color(0f, 0f, 0f, BackgroundFade));
    }
}
