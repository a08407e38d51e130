using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The end-of-chapter menu of every level but the last: once the level controller has faded to black it reveals
/// the menu with continue, quit and (until the player has rated) rate-the-app, reports the level's achievement,
/// and takes every touch of the level away from it. In free play it returns to the front end at once.
/// </summary>
public class LevelCompleteMenu : SceneComponent
{
    private const float FadeInTime = 1f;
    private const float ButtonDropWithoutRate = 40f;

    // Every touch the level's touch manager receives goes here while the menu shows, so nothing behind it reacts.
    private static readonly ControlManagerBase.HijackTouchesDelegate SwallowTouch = static _ => { };

    /// <summary>Designer-set: the rate-the-app button.</summary>
    public SceneObject? RateAppButton;

    /// <summary>Designer-set: the continue button.</summary>
    public SceneObject? ContinueButton;

    /// <summary>Designer-set: the quit button.</summary>
    public SceneObject? QuitButton;

    /// <summary>Designer-set: whether this menu offers rate-the-app at all.</summary>
    public bool DisplayRateAppButton = true;

    /// <summary>Designer-set: the logical name of the achievement reported when the menu opens; empty reports none.</summary>
    public string AchievementId = "";

    /// <summary>Designer-set: the game's page in the platform's app store.</summary>
    public string StorePageAddress = "";

    /// <summary>False once continue or quit has been chosen.</summary>
    public bool ButtonsEnabled = true;

    /// <summary>Whether the menu shows.</summary>
    public bool Shown => SceneObject.ActiveSelf;

    protected override void Start()
    {
        KLDebug.Assert(RateAppButton.IsAlive(), "RateApp button not assigned");
        SceneObject.SetActive(false);
        ButtonsEnabled = true;
    }

    /// <summary>Called by the level controller once the screen is black.</summary>
    public void OnLevelComplete()
    {
        if (CorvelStateManager.Instance.Live() is { GameMode: CorvelStateManager.eGameMode.GameModeFreeplay } flow)
        {
            flow.QuitLevel();
            return;
        }
        World.Log.Info($"Level-complete menu: '{Corvel.Instance.Live()?.SceneName}' is complete");
        FadeManager.Instance.Live()?.FadeIn(FadeInTime, null, false);
        HintManager.Instance.Live()?.ClearAllHints();
        SceneObject.SetActive(true);
        var offerRating = DisplayRateAppButton && !AppRating.HasRatedApp();
        RateAppButton.Live()?.SetActive(offerRating);
        if (!offerRating)
        {
            Drop(ContinueButton);
            Drop(QuitButton);
        }
        if (AchievementId.Length > 0) SocialPlatformManager.Instance.Live()?.SetAchievementComplete(AchievementId);
        ControlManagerBase.Instance.Live()?.SetHijack(SwallowTouch);
    }

    public void ContinuePressed()
    {
        if (!ButtonsEnabled) return;
        SetButtonsEnabled(false);
        Corvel.Instance.Live()?.OnContinuePressed();
    }

    public void QuitPressed()
    {
        if (!ButtonsEnabled) return;
        SetButtonsEnabled(false);
        CorvelStateManager.Instance.Live()?.QuitLevel();
    }

    /// <summary>Opens the store page; the menu stays as it is.</summary>
    public void RatePressed()
    {
        if (ButtonsEnabled) AppRating.RateApp(StorePageAddress);
    }

    /// <summary>Every collider among the menu's children follows, so the buttons stop reacting too.</summary>
    // The buttons' colliders are listed into this each time, so that switching them makes no garbage.
    private readonly List<Collider> buttonColliders = new(8);

    public void SetButtonsEnabled(bool enable)
    {
        ButtonsEnabled = enable;
        SceneObject.GetComponentsInChildren(buttonColliders, includeInactive: true);
        foreach (var collider in buttonColliders) collider.Enabled = enable;
        buttonColliders.Clear();
    }

    private static void Drop(SceneObject? button)
    {
        if (button.Live() is not { } b) return;
        b.Transform.LocalPosition -= Vector3.Up * ButtonDropWithoutRate;
    }
}
