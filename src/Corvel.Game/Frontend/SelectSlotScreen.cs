using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The profile list: three slot buttons a page, each showing a profile's name, "FE_NEW_PROFILE" for a free place
/// among the first three, "FE_SLOT_UNAVAILABLE" for a slot that cannot be used, or "FE_SYNCING_WITH_CLOUD" while
/// slot files are still being fetched. It reloads every profile when it opens, waits for the cloud store (giving
/// up after 5 s without progress), raises the cloud store's alerts and offers the games-service sign-in.
/// </summary>
public class SelectSlotScreen : SceneComponent
{
    public const int ButtonsPerPage = 3;
    [TextKey]
    public const string NewProfileKey = "FE_NEW_PROFILE";
    [TextKey]
    public const string UnavailableKey = "FE_SLOT_UNAVAILABLE";
    [TextKey]
    public const string SyncingKey = "FE_SYNCING_WITH_CLOUD";

    private const float GiveUpTime = 5f;

    /// <summary>Designer-set: the page's three slot buttons, in order.</summary>
    public SceneObject?[]? SlotButtons;

    /// <summary>Designer-set: the games-service sign-in button; optional.</summary>
    public SceneObject? GooglePlayButton;

    /// <summary>Designer-set: shown on the sign-in button while the player is signed out.</summary>
    public SceneObject? GooglePlaySignInTexture;

    /// <summary>Designer-set: shown on the sign-in button while the player is signed in.</summary>
    public SceneObject? GooglePlaySignOutTexture;

    /// <summary>Designer-set: the button to the previous page.</summary>
    public SceneObject? ScrollUpButton;

    /// <summary>Designer-set: the button to the next page.</summary>
    public SceneObject? ScrollDownButton;

    public bool WaitingForSlotsToLoad;

    /// <summary>Game time of the last button update.</summary>
    public float LastTimeSlotsUpdated;

    public MainMenu? MainMenu;

    /// <summary>0 is the first page.</summary>
    public int SlotPage;

    /// <summary>Seconds waited for a download to make progress.</summary>
    public float WaitingTime;

    public int NumSlotsDownloadedLastTest;
    public bool ConnectionAlertDisplayed;
    public bool GivenUp;
    public bool SaveVersionAlertDisplayed;
    public bool ShouldShowSaveVersionAlert = true;
    public bool DisplayGooglePlayButton;

    protected override void Start() => GooglePlayButton.Live()?.SetActive(false);

    public void SetupScreen(MainMenu menu)
    {
        MainMenu = menu;
        SlotPage = 0;
        if (GooglePlayButton.IsAlive()) DisplayGooglePlayButton = SocialPlatformManager.Instance.Live()?.IsGooglePlayAvailable() == true;
        var slots = SlotManager.Instance.Live();
        slots?.SetNoActiveSlot();
        CloudSave.RetryFileDownload();
        slots?.ReloadAllSlotData();
        SceneObject.SetActive(true);
        UpdateButtons();
        WaitingTime = 0f;
        WaitingForSlotsToLoad = slots?.SlotDataLoaded != true;
        NumSlotsDownloadedLastTest = slots?.NumSlotsFinishedDownloading() ?? 0;
        GivenUp = false;
        SaveVersionAlertDisplayed = false;
        ShouldShowSaveVersionAlert = true;
    }

    protected override void Update()
    {
        if (SlotManager.Instance.Live() is not { } slots) return;
        bool refresh;
        if (slots.DoesAnyFileNeedReloading())
        {
            slots.ReloadAllSlotData();
            refresh = WaitingForSlotsToLoad = true;
        }
        else if (slots.LastTimeSlotsLoaded > LastTimeSlotsUpdated || !slots.SlotDataLoaded)
        {
            refresh = WaitingForSlotsToLoad = true;
        }
        else
        {
            refresh = WaitingForSlotsToLoad;
        }
        if (refresh && !SaveVersionAlertDisplayed) Refresh(slots);

        if (ConnectionAlertDisplayed && CloudSave.SaveChangedAlertDismissed()) ConnectionAlertDisplayed = false;
        if (SaveVersionAlertDisplayed && CloudSave.SaveChangedAlertDismissed()) SaveVersionAlertDisplayed = false;

        if (GooglePlayButton.Live() is not { } signIn) return;
        signIn.SetActive(DisplayGooglePlayButton);
        if (!DisplayGooglePlayButton) return;
        var signedIn = SocialPlatformManager.Instance.Live()?.IsUserAuthenticated() == true;
        GooglePlaySignInTexture.Live()?.SetActive(!signedIn);
        GooglePlaySignOutTexture.Live()?.SetActive(signedIn);
    }

    private void Refresh(SlotManager slots)
    {
        WaitingForSlotsToLoad = !slots.SlotDataLoaded;
        if (slots.SlotDataLoaded)
        {
            if (SlotPage != 0)
            {
                SlotPage = 0;
                PageChanged();
            }
            else
            {
                UpdateButtons();
            }
            return;
        }
        UpdateButtons();
        if (WaitingTime >= GiveUpTime || ConnectionAlertDisplayed) return;
        WaitingTime += World.Time.DeltaTime;
        if (WaitingTime < GiveUpTime) return;
        if (slots.NumSlotsFinishedDownloading() == NumSlotsDownloadedLastTest)
        {
            World.Log.Info("Display network connection message");
            CloudSave.DisplaySaveChangedAlert("FE_SAVE_ALERT_DOWNLOAD_FAILED_TITLE", "FE_SAVE_ALERT_DOWNLOAD_FAILED_MESSAGE",
                "FE_SAVE_ALERT_DOWNLOAD_FAILED_ACCEPT");
            slots.ReloadAllSlotData(true);
            ConnectionAlertDisplayed = true;
            GivenUp = true;
        }
        WaitingTime = 0f;
        NumSlotsDownloadedLastTest = slots.NumSlotsFinishedDownloading();
    }

    /// <summary>Shows each button of the page as its profile, a free place, an unusable slot or the sync under way.</summary>
    public void UpdateButtons()
    {
        var slots = SlotManager.Instance.Live();
        ScrollUpButton.Live()?.SetActive(SlotPage != 0);
        ScrollDownButton.Live()?.SetActive(slots is not null && SlotPage * ButtonsPerPage + ButtonsPerPage < slots.GetNumActiveSlots());
        KLDebug.Assert(SlotButtons is not null, "SelectSlotScreen - Slot buttons missing.");
        if (SlotButtons is null || slots is null) return;
        var syncing = slots.DoesAnyFileNeedReloading() && !GivenUp;
        for (var i = 0; i < SlotButtons.Length; i++)
        {
            var button = SlotButtons[i].Live();
            KLDebug.Assert(button is not null, "SelectSlotScreen - Slot button missing");
            if (button is null) continue;
            FirstSprite(button)?.Enabled = true;
            var label = button.GetComponentInChildren<UiLabel>(includeInactive: true);
            KLDebug.Assert(label is not null, "SelectSlotScreen - Slot button has no label");
            var position = SlotPage * ButtonsPerPage + i;
            string? text;
            if (syncing) text = SyncingKey;
            else text = SlotText(slots, position);
            var shown = text is not null;
            if (text is null && position < ButtonsPerPage)
            {
                text = NewProfileKey;
                shown = true;
            }
            else if (text is null && i > 0 && SlotButtons[i - 1].Live() is { } before)
            {
                FirstSprite(before)?.Enabled = false;
            }
            if (label is not null && text is not null) ShowText(label, text);
            button.SetActive(shown);
        }
        LastTimeSlotsUpdated = World.Time.Time;
    }

    /// <summary>The text of the slot at the list position; null for an empty position.</summary>
    private string? SlotText(SlotManager slots, int position)
    {
        var slot = slots.GetNthActiveSlotIndex(position);
        if (slot < 0) return null;
        if (slots.GetSlot(slot) is not null) return slots.GetSlotName(slot);
        if (slots.IsDownloadFlagSet(slot, SlotManager.FileDownloadFlags.IncorrectVersion))
        {
            if (ShouldShowSaveVersionAlert)
            {
                World.Log.Info("Display incorrect save version message");
                CloudSave.DisplaySaveChangedAlert("FE_SAVE_ALERT_INCORRECT_VERSION_TITLE", "FE_SAVE_ALERT_INCORRECT_VERSION_MESSAGE",
                    "FE_SAVE_ALERT_INCORRECT_VERSION_ACCEPT");
                SaveVersionAlertDisplayed = true;
                ShouldShowSaveVersionAlert = false;
            }
            return UnavailableKey;
        }
        if (!slots.IsDownloadFlagSet(slot, SlotManager.FileDownloadFlags.NeedsResolving)
            && slots.IsDownloadFlagSet(slot, SlotManager.FileDownloadFlags.NoFile | SlotManager.FileDownloadFlags.NotDownloaded)) return null;
        return UnavailableKey;
    }

    /// <summary>A label with a localisation component takes the text as its key, so keys show translated and names as typed.</summary>
    private static void ShowText(UiLabel label, string text)
    {
        if (label.GetComponent<UILocalize>() is { } localize)
        {
            if (localize.key == text && localize.mLanguage.Length > 0) return;
            localize.key = text;
            localize.Localize();
            return;
        }
        label.Text = text;
    }

    private static UiSprite? FirstSprite(SceneObject button) => button.GetComponentInChildren<UiSprite>(includeInactive: true);

    public void PageChanged()
    {
        ScrollUpButton.Live()?.SetActive(false);
        ScrollDownButton.Live()?.SetActive(false);
        if (SlotButtons is not null)
        {
            foreach (var button in SlotButtons) button.Live()?.SetActive(false);
        }
        UpdateButtons();
    }

    public void ScrollDownPressed()
    {
        SlotPage++;
        PageChanged();
    }

    public void ScrollUpPressed()
    {
        SlotPage--;
        PageChanged();
    }

    public void ScrollToTop()
    {
        SlotPage = 0;
        PageChanged();
    }

    public void SlotOnePressed() => SlotPressed(SlotPage * ButtonsPerPage);

    public void SlotTwoPressed() => SlotPressed(SlotPage * ButtonsPerPage + 1);

    public void SlotThreePressed() => SlotPressed(SlotPage * ButtonsPerPage + 2);

    /// <summary>Opens the profile at the list position, or a new profile in the first free slot; nothing while syncing.</summary>
    public void SlotPressed(int index)
    {
        if (SlotManager.Instance.Live() is not { } slots) return;
        if (slots.DoesAnyFileNeedReloading() && !GivenUp) return;
        var slot = index < slots.GetNumActiveSlots() ? slots.GetNthActiveSlotIndex(index) : slots.GetFreeSlotIndex();
        // No free slot: nothing to open, the list stays as it is.
        if (slot < 0) return;
        MainMenu.Live()?.CreateOrLoadSlot(slot);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused || !SceneObject.ActiveInHierarchy) return;
        World.Log.Info("SelectSlotScreen Unpaused");
        CloudSave.RetryFileDownload();
        SlotManager.Instance.Live()?.ReloadAllSlotData();
    }
}
