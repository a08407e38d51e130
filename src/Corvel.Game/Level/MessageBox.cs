using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The HUD's modal message. From the moment it is asked for it takes every new touch through the touch
/// manager's hijack; after a short delay it appears with a sound and an animation at the bottom, top or middle
/// of the screen, shows its continue prompt once it may be dismissed, and closes on the next tap, calling its
/// caller back once. A new request replaces the one before, whose callback is then never called.
/// </summary>
public class MessageBox : SceneComponent
{
    public enum BoxPosition
    {
        Bottom = 0,
        Top = 1,
        Middle = 2,
    }

    public delegate void OnDismissed();

    // The box never appears sooner than this after it is asked for, in seconds.
    private const float MinDelay = 0.1f;
    private const float DismissDelayPhone = 1f;
    private const float DismissDelayOther = 0.1f;

    /// <summary>Designer-set: a sound played as the box appears, after one of <see cref="AppearClips"/>; may be empty.</summary>
    public AudioClip? AppearAmbient;

    /// <summary>Designer-set: sounds of which one, chosen at random, plays as the box appears.</summary>
    public List<AudioClip?> AppearClips = new();

    /// <summary>Designer-set: sounds of which one, chosen at random, plays as the box closes.</summary>
    public List<AudioClip?> DismissedClips = new();

    /// <summary>Designer-set: the animation at the root of the box's widgets, with its appear and disappear clips.</summary>
    public Animation? AnimRoot;

    /// <summary>Designer-set: the label that shows the message.</summary>
    public UiLabel? MainText;

    /// <summary>Designer-set: the continue prompt, shown once a tap may close the box; may be empty.</summary>
    public UiLabel? ContinueText;

    /// <summary>The localisation key of the shown text; none while no box is asked for.</summary>
    public string? Text;

    public BoxPosition Position;

    /// <summary>Seconds until the box appears.</summary>
    public float Delay;

    /// <summary>Seconds after appearing until a tap may close the box.</summary>
    public float DismissDelay;

    public bool WaitingToPlayAppearClip;

    public OnDismissed? DismissedCallback;

    // One delegate for the box's life, so that installing the hijack allocates nothing.
    private ControlManagerBase.HijackTouchesDelegate? tapHandler;

    // The handlers are made with the scene, so that the first time they are handed over makes nothing; a copy,
    // whose handlers are not carried over, makes its own when it first needs them.
    public MessageBox()
    {
        tapHandler = OnTap;
    }

    protected override void Start() => AnimRoot.Live()?.SceneObject.SetActive(false);

    public void DoMessageBox(string text, OnDismissed? callback, float delayStart, BoxPosition position)
    {
        Text = text;
        if (ControlManagerBase.Instance.Live() is { } manager)
        {
            // A replaced box's hijack is ours already; only a stranger's is worth the report.
            if (manager.CurrentHijack == tapHandler && tapHandler is not null) manager.ClearHijack();
            manager.SetHijack(tapHandler ??= OnTap);
        }
        // Written so that a delay that is no number waits the least, rather than never showing a box that holds the touches.
        Delay = delayStart > MinDelay ? delayStart : MinDelay;
        Position = position;
        DismissedCallback = callback;
        DismissDelay = World.App.Platform == RuntimePlatform.IPhonePlayer ? DismissDelayPhone : DismissDelayOther;
        WaitingToPlayAppearClip = true;
    }

    /// <summary>Whether a box is asked for or shown.</summary>
    public bool IsShowing() => Text is not null;

    protected override void Update()
    {
        if (Text is null) return;
        var dt = World.Time.DeltaTime;
        if (Delay > 0f)
        {
            Delay -= dt;
            if (Delay <= 0f)
            {
                Delay = 0f;
                Appear();
            }
        }
        if (Delay <= 0f && DismissDelay > 0f)
        {
            DismissDelay -= dt;
            if (DismissDelay <= 0f)
            {
                DismissDelay = 0f;
                ContinueText.Live()?.SceneObject.SetActive(true);
            }
        }
    }

    private void Appear()
    {
        var anim = AnimRoot.Live();
        anim?.SceneObject.SetActive(true);
        ContinueText.Live()?.SceneObject.SetActive(false);
        if (MainText.Live() is { } label)
        {
            label.Text = Text!;
            if (label.GetComponent<UILocalize>() is { } localize)
            {
                localize.key = Text!;
                localize.Localize();
            }
        }
        if (anim is not null) UiAnimationPlayer.Play(anim, AppearClipName(Position), forward: true, enableBefore: true, disableAfter: false);
        if (!WaitingToPlayAppearClip) return;
        if (Utils.PickRandomFromList(AppearClips) is { } clip) Utils.PlayAudioClip2D(clip, 1f);
        if (AppearAmbient.Live() is { } ambient) Utils.PlayAudioClip2D(ambient, 1f);
        WaitingToPlayAppearClip = false;
    }

    private static string AppearClipName(BoxPosition position) => position switch
    {
        BoxPosition.Top => "MessageBoxAppearTop",
        BoxPosition.Middle => "MessageBoxAppearMiddle",
        _ => "MessageBoxAppear",
    };

    /// <summary>The hijack: every new touch comes here while the box is asked for; only a tap after both delays closes it.</summary>
    private void OnTap(Vector2 normalisedPoint)
    {
        if (Delay > 0f || DismissDelay > 0f) return;
        ControlManagerBase.Instance.Live()?.ClearHijack();
        Text = null;
        if (AnimRoot.Live() is { } anim) UiAnimationPlayer.Play(anim, "MessageBoxDisappear", forward: true, enableBefore: false, disableAfter: true);
        if (DismissedCallback is { } callback)
        {
            DismissedCallback = null;
            callback();
        }
        if (Utils.PickRandomFromList(DismissedClips) is { } clip) Utils.PlayAudioClip2D(clip, 1f);
    }
}
