using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// Plays a story movie full screen inside a fade: the screen and the sound fade out to a colour, the platform's
/// player shows the movie, a short hold follows, and the screen fades back in while the level hears that the
/// movie has finished. Every touch is swallowed from the request until the fade-in has ended.
/// </summary>
public class iOSVideoManager : SceneComponent
{
    public enum eVideoState
    {
        None = 0,
        FadingOut = 1,
        Playing = 2,
        FadingIn = 3,
    }

    public delegate void VideoFinished(object sender, EventArgs e);

    private const float FadeTime = 0.5f;
    private const float WideAspect = 1.5f;
    private const string WideFolder = "16-9";
    private const string NarrowFolder = "4-3";

    public eVideoState State = eVideoState.None;

    /// <summary>The movie path waiting for the screen to be covered.</summary>
    public string? VideoName;

    /// <summary>Designer-set: seconds of game time held after the movie before the screen fades back in.</summary>
    public float MaxPlayTime = 1f;

    /// <summary>Seconds left of the hold.</summary>
    public float PlayCountdown;

    /// <summary>Whether a touch may end the movie.</summary>
    public bool AllowTouchExit;

    /// <summary>The colour of the fade around the movie.</summary>
    public Color FadeColour = Color.Black;

    private FadeManager.FadeFinished? fadeCallback;
    private FadeManager.FadeSuperseded? fadeSuperseded;
    private ControlManagerBase.HijackTouchesDelegate? swallowTouches;

    // The handlers are made with the scene, so that the first time they are handed over makes nothing; a copy,
    // whose handlers are not carried over, makes its own when it first needs them.
    public iOSVideoManager()
    {
        fadeCallback = FadeCallback;
        fadeSuperseded = FadeCallback;
        swallowTouches = SwallowTouch;
    }

    public event VideoFinished? VideoFinishedEvent;

    protected override void Start() => State = eVideoState.None;

    /// <summary>Plays the movie on black; the scaling mode is taken and not used, as the movie always fills the screen.</summary>
    public void PlayMovie(string name, bool allowTouchExit, MovieScaling scalingMode) =>
        PlayMovieCustomFade(name, allowTouchExit, Color.Black, scalingMode);

    /// <summary>
    /// Starts the sequence. The movie is taken from the folder that suits the main camera's shape, whatever folder
    /// the name gives, so callers may name either.
    /// </summary>
    public void PlayMovieCustomFade(string name, bool allowTouchExit, Color fadeColour, MovieScaling scalingMode)
    {
        name ??= "";
        var path = World.Cameras.Main is { } main ? (main.Aspect > WideAspect ? WideFolder : NarrowFolder) + "/" + FileName(name) : name;
        FadeColour = fadeColour;
        State = eVideoState.FadingOut;
        FadeManager.CreateInstance();
        // A newer fade that replaces one of ours moves the sequence on as the end of ours would, so the movie
        // still plays, the finished event still comes and the touches are still given back.
        FadeManager.Instance.Live()?.FadeOut(fadeColour, FadeTime, fadeCallback ??= FadeCallback, true, fadeSuperseded ??= FadeCallback);
        VideoName = path;
        AllowTouchExit = allowTouchExit;
        ControlManagerBase.Instance.Live()?.SetHijack(swallowTouches ??= SwallowTouch);
    }

    /// <summary>Called when a fade of this component ends: the covered screen plays the movie, the cleared one gives the touches back.</summary>
    public void FadeCallback()
    {
        if (State != eVideoState.FadingOut)
        {
            // Only our own hold is let go: what the movie's end opened (the game-complete menu) keeps the touches.
            if (ControlManagerBase.Instance.Live() is { } touches && touches.CurrentHijack == swallowTouches) touches.ClearHijack();
            return;
        }
        World.Log.Info("Playing movie: " + VideoName);
        World.Movies.PlayFullScreen(VideoName ?? "", Color.Black, AllowTouchExit ? MovieControls.CancelOnTouch : MovieControls.None, MovieScaling.AspectFill);
        VideoName = null;
        State = eVideoState.Playing;
        PlayCountdown = MaxPlayTime;
    }

    protected override void Update()
    {
        if (State != eVideoState.Playing) return;
        PlayCountdown -= World.Time.DeltaTime;
        if (PlayCountdown >= 0f) return;
        State = eVideoState.FadingIn;
        FadeManager.CreateInstance();
        FadeManager.Instance.Live()?.FadeIn(FadeTime, fadeCallback ??= FadeCallback, true, fadeSuperseded ??= FadeCallback);
        // The listeners hear the end with the touches free, so that one that takes them for itself (a menu) can;
        // when none has, the touches stay swallowed until the fade-in has ended.
        var touches = ControlManagerBase.Instance.Live();
        if (touches is not null && touches.CurrentHijack == swallowTouches) touches.ClearHijack();
        VideoFinishedEvent?.Invoke(this, EventArgs.Empty);
        if (touches.Live() is { } still && !still.IsHijacked()) still.SetHijack(swallowTouches ??= SwallowTouch);
    }

    private static string FileName(string name)
    {
        var slash = name.LastIndexOfAny(['/', '\\']);
        return slash < 0 ? name : name[(slash + 1)..];
    }

    private static void SwallowTouch(Vector2 normalisedPoint)
    {
    }
}
