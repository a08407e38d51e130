using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// Shows one of its pictures full screen between two fades of the screen fader and closes it on a tap: the
/// screen fades to a colour, the picture fades in from it, a tap fades it back out to the colour, the finished
/// event is raised while the screen is covered, and the scene fades back in. New touches go to it throughout.
/// </summary>
public class ShowFullScreenTexture : SceneComponent
{
    public enum eState
    {
        None = 0,
        TransitionIn = 1,
        Displaying = 2,
        TransitionOut = 3,
    }

    public delegate void ShowTextureFinished(object sender, EventArgs e);

    /// <summary>Designer-set: the pictures that can be shown, by index.</summary>
    public Texture?[] Textures = [];

    public eState State = eState.None;

    /// <summary>The index of the picture shown.</summary>
    public int ShowingTexture;

    /// <summary>Seconds of each fade of the picture being shown.</summary>
    public float FadeTime;

    public Color FadeColour;

    public event ShowTextureFinished? FinishedHandler;

    private ControlManagerBase.HijackTouchesDelegate? tapHandler;
    private FadeManager.FadeFinished? fadedOutHandler;
    private FadeManager.FadeFinished? fadedInHandler;
    private FadeManager.FadeSuperseded? fadeOutSupersededHandler;
    private FadeManager.FadeSuperseded? fadeInSupersededHandler;

    // The handlers are made with the scene, so that the first time they are handed over makes nothing; a copy,
    // whose handlers are not carried over, makes its own when it first needs them.
    public ShowFullScreenTexture()
    {
        tapHandler = OnTap;
        fadedOutHandler = OnFadedOut;
        fadedInHandler = OnFadedIn;
        fadeOutSupersededHandler = OnFadeOutSuperseded;
        fadeInSupersededHandler = OnFadedIn;
    }

    protected override void Start()
    {
        Enabled = false;
        State = eState.None;
    }

    public void ShowTexture(int texIndex, Color fadeColour, float fadeTime)
    {
        if (State != eState.None)
        {
            KLDebug.Assert(false, "Trying to show a full screen texture when it's already being shown");
            return;
        }
        if (texIndex < 0 || texIndex >= Textures.Length)
        {
            KLDebug.Assert(false, "Texture index out of range");
            return;
        }
        FadeTime = fadeTime;
        FadeColour = fadeColour;
        ControlManagerBase.Instance.Live()?.SetHijack(tapHandler ??= OnTap);
        Fader()?.FadeOut(fadeColour, fadeTime, fadedOutHandler ??= OnFadedOut, false, fadeOutSupersededHandler ??= OnFadeOutSuperseded);
        State = eState.TransitionIn;
        ShowingTexture = texIndex;
        Enabled = true;
    }

    private FadeManager? Fader()
    {
        FadeManager.CreateInstance();
        return FadeManager.Instance.Live();
    }

    private void OnFadedOut()
    {
        switch (State)
        {
            case eState.TransitionIn:
                State = eState.Displaying;
                Fader()?.FadeIn(FadeTime, fadedInHandler ??= OnFadedIn, false, fadeInSupersededHandler ??= OnFadedIn);
                break;
            case eState.Displaying:
                Fader()?.FadeIn(FadeTime, fadedInHandler ??= OnFadedIn, false, fadeInSupersededHandler ??= OnFadedIn);
                State = eState.TransitionOut;
                FinishedHandler?.Invoke(this, EventArgs.Empty);
                break;
        }
    }

    /// <summary>
    /// A newer fade took the screen (a graph's, say) before ours covered it: the picture gives up its turn and the
    /// touches, and its listeners still hear that it is over, so nothing waits on it for good.
    /// </summary>
    private void OnFadeOutSuperseded()
    {
        if (State is not (eState.TransitionIn or eState.Displaying)) return;
        ControlManagerBase.Instance.Live()?.ClearHijack();
        State = eState.None;
        Enabled = false;
        FinishedHandler?.Invoke(this, EventArgs.Empty);
    }

    private void OnFadedIn()
    {
        if (State != eState.TransitionOut) return;
        ControlManagerBase.Instance.Live()?.ClearHijack();
        State = eState.None;
        Enabled = false;
    }

    private void OnTap(Vector2 normalisedPoint)
    {
        if (State == eState.Displaying) Fader()?.FadeOut(FadeColour, FadeTime, fadedOutHandler ??= OnFadedOut, false, fadeOutSupersededHandler ??= OnFadeOutSuperseded);
    }

    protected override void OnGui()
    {
        var gui = World.Gui;
        if (gui.Event.Type != GuiEventType.Repaint || State != eState.Displaying) return;
        gui.Depth = (FadeManager.Instance.Live()?.GuiDepth ?? FadeManager.DefaultGuiDepth) + 1;
        gui.DrawTexture(gui.ScreenRect, Textures[ShowingTexture]);
    }
}
