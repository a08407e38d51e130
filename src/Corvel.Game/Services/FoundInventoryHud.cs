using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The modal dialog that announces a newly found item: the item's rendered picture and its description appear
/// with an animation, every touch goes to the dialog, and after a short wait (in game time, so it halts while
/// paused) the next tap closes it and calls its caller back once. An item found while the dialog shows waits its
/// turn and opens as the one before closes, so every caller is called back once.
/// </summary>
public class FoundInventoryHud : SceneComponent
{
    public delegate void DismissedDelegate();

    private const int PictureDepthBuffer = 7;

    /// <summary>Designer-set: the dialog's root with its appear and disappear clips.</summary>
    public Animation? AnimRoot;

    /// <summary>Designer-set: the label of the item's description.</summary>
    public UiLabel? MainText;

    /// <summary>Designer-set: the continue prompt, shown once a tap closes the dialog; may be empty.</summary>
    public UiLabel? ContinueText;

    /// <summary>Designer-set: the widget that shows the item's picture.</summary>
    public UiTexture? ImageSprite;

    /// <summary>Designer-set: the name of the appear clip on <see cref="AnimRoot"/>.</summary>
    public string? AppearAnim;

    /// <summary>Designer-set: the name of the disappear clip on <see cref="AnimRoot"/>.</summary>
    public string? DisappearAnim;

    /// <summary>Designer-set: seconds of game time before a tap is taken.</summary>
    public float ContinueTime = 1f;

    /// <summary>Designer-set: played when the dialog is dismissed; may be empty.</summary>
    public AudioClip? DismissedNoise;

    /// <summary>Designer-set: the width and height of the dialog's picture, in pixels.</summary>
    public int IconTextureSize = 512;

    /// <summary>Seconds left before a tap is taken.</summary>
    public float TapToContinueTimer;

    /// <summary>The dialog's own picture of the item.</summary>
    public RenderTexture? IconTexture;

    /// <summary>Called once when the shown item's dialog is dismissed.</summary>
    public DismissedDelegate? DismissedCallback;

    /// <summary>The item shown, or none while the dialog is closed.</summary>
    public InventoryItem? Item;

    // Dialogs asked for while one shows, in order.
    private readonly Queue<(InventoryItem Item, DismissedDelegate? Callback)> waiting = new();
    private ControlManagerBase.HijackTouchesDelegate? tapHandler;

    // The handlers are made with the scene, so that the first time they are handed over makes nothing; a copy,
    // whose handlers are not carried over, makes its own when it first needs them.
    public FoundInventoryHud()
    {
        tapHandler = TouchCallback;
    }

    public bool IsShowing => Item is not null;

    protected override void Start()
    {
        // A dialog opened before this object first started is already showing.
        if (!IsShowing) SetActiveWithChildren(SceneObject, false);
        EnsurePicture();
    }

    /// <summary>Opens the dialog for the item, or, while one shows, once the ones before it are dismissed.</summary>
    public void Show(InventoryItem? item, DismissedDelegate? dismissedCallback)
    {
        if (!item.IsAlive()) return;
        if (IsShowing)
        {
            waiting.Enqueue((item!, dismissedCallback));
            return;
        }
        Open(item!, dismissedCallback);
    }

    private void Open(InventoryItem item, DismissedDelegate? dismissedCallback)
    {
        Item = item;
        if (MainText.Live() is { } label)
        {
            label.Text = item.TextDescription;
            label.SceneObject.SetActive(true);
            if (label.GetComponent<UILocalize>() is { } localize)
            {
                localize.key = item.TextDescription;
                localize.Localize();
            }
        }
        if (item.Viewer.Live() is { } viewer)
        {
            viewer.RenderToTexture(EnsurePicture());
            if (ImageSprite.Live() is { } image) image.MainTexture = IconTexture;
        }
        if (!SceneObject.ActiveSelf) SceneObject.SetActive(true);
        if (AnimRoot.Live() is { } anim)
        {
            SetActiveWithChildren(anim.SceneObject, true);
            if (!string.IsNullOrEmpty(AppearAnim)) UiAnimationPlayer.Play(anim, AppearAnim, forward: true, enableBefore: true, disableAfter: false);
        }
        if (ControlManagerBase.Instance.Live() is { } manager && (manager.CurrentHijack != tapHandler || tapHandler is null))
            manager.SetHijack(tapHandler ??= TouchCallback);
        TapToContinueTimer = ContinueTime;
        ContinueText.Live()?.SceneObject.SetActive(false);
        DismissedCallback = dismissedCallback;
    }

    protected override void Update()
    {
        if (TapToContinueTimer <= 0f) return;
        TapToContinueTimer -= World.Time.DeltaTime;
        if (TapToContinueTimer > 0f) return;
        TapToContinueTimer = 0f;
        ContinueText.Live()?.SceneObject.SetActive(true);
    }

    /// <summary>The touch hijack while the dialog shows: a tap once the wait is over closes it.</summary>
    public void TouchCallback(Vector2 position)
    {
        if (!IsShowing || TapToContinueTimer > 0f) return;
        var callback = DismissedCallback;
        DismissedCallback = null;
        Item = null;
        if (DismissedNoise is not null) Utils.PlayAudioClip2D(DismissedNoise, 1f);
        if (waiting.TryDequeue(out var next))
        {
            // The touches stay with the dialog: the next one opens in its place.
            Open(next.Item, next.Callback);
        }
        else
        {
            if (AnimRoot.Live() is { } anim && !string.IsNullOrEmpty(DisappearAnim))
                UiAnimationPlayer.Play(anim, DisappearAnim, forward: true, enableBefore: false, disableAfter: true);
            ControlManagerBase.Instance.Live()?.ClearHijack();
        }
        callback?.Invoke();
    }

    private RenderTexture EnsurePicture() =>
        IconTexture ??= new RenderTexture(IconTextureSize, IconTextureSize, PictureDepthBuffer) { AntiAliasing = 1, FilterMode = FilterMode.Bilinear };

    private static void SetActiveWithChildren(SceneObject obj, bool active)
    {
        obj.SetActive(active);
        foreach (var child in obj.Transform.Children) SetActiveWithChildren(child.SceneObject, active);
    }
}
