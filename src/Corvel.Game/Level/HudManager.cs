using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The root of a level's heads-up display, drawn by its own HUD camera over the 3D view. It holds every HUD
/// element and is the one place through which the game shows, hides and flashes them: the eyepiece button with
/// one look per lens, the hint, pause and inventory back buttons, the help and hint text line, the found-item
/// dialog, the inventory strip, the message box and the inventory-examine view. Its button handlers pass presses
/// on to the eyepiece, the hint manager, the pause menu, the inventory and the level controller; its
/// <see cref="HudLayer"/> lets the level drop touches that land on the HUD.
/// </summary>
public class HudManager : SceneComponent
{
    public delegate void HijackInventoryBackDelegate();

    public static HudManager? Instance;

    /// <summary>Designer-set: the HUD camera, which carries the toolkit's input component.</summary>
    public Camera? HudCam;

    /// <summary>Designer-set: the back button of the inventory-examine view.</summary>
    public SceneObject? InventoryBackButton;

    /// <summary>Designer-set: the back button's flash marker.</summary>
    public SceneObject? InventoryBackButtonFlash;

    /// <summary>Designer-set: the eyepiece button.</summary>
    public SceneObject? GogglesButton;

    /// <summary>Designer-set: the eyepiece button's flash marker.</summary>
    public SceneObject? GogglesButtonFlash;

    /// <summary>Designer-set: the eyepiece button's looks; entry k + 1 is the look for lens k.</summary>
    public List<SceneObject> GogglesSprites = new();

    /// <summary>Designer-set: the root of the help and hint text line.</summary>
    public SceneObject? HelpText;

    /// <summary>Designer-set: the line's text.</summary>
    public UiLabel? HelpTextLabel;

    /// <summary>Designer-set: the title row shown for hints.</summary>
    public SceneObject? HelpTextTileRoot;

    /// <summary>Designer-set: the hint title's label.</summary>
    public UiLabel? HintTitleLabel;

    /// <summary>Designer-set: the localisation key of the hint title.</summary>
    [TextKey]
    public string HintTitleTextKey = "";

    /// <summary>Designer-set: the title row shown for tutorial and help texts.</summary>
    public SceneObject? TutorialTextTitleRoot;

    /// <summary>Designer-set: the hint button.</summary>
    public SceneObject? HintButton;

    /// <summary>Designer-set: the hint button's flash marker.</summary>
    public SceneObject? HintButtonFlash;

    /// <summary>Designer-set: the pause button.</summary>
    public SceneObject? PauseButton;

    /// <summary>Designer-set: the pause menu the pause button opens.</summary>
    public PauseMenu? PausePanel;

    /// <summary>Designer-set: the found-item dialog.</summary>
    public FoundInventoryHud? ItemCollectedHud;

    /// <summary>Designer-set: the inventory strip.</summary>
    public InventoryPanel? InvPanel;

    /// <summary>Designer-set: the message box.</summary>
    public MessageBox? MessageBoxRoot;

    /// <summary>Designer-set: the item description of the inventory-examine view; may be empty.</summary>
    public SceneObject? InventoryViewDescription;

    /// <summary>Designer-set: the eyepiece's HUD symbol, which the eyepiece takes from here.</summary>
    public GogglesNullSymbol? NullSymbol;

    /// <summary>Designer-set: the background camera of the inventory-examine view; may be empty.</summary>
    public Camera? InventoryViewBackgroundCamera;

    /// <summary>Designer-set: the index (not a mask) of the layer of the HUD's colliders.</summary>
    public int HudLayer = LayerTable.Hud;

    /// <summary>Takes the back button's presses while a device borrows the button; none by default.</summary>
    public HijackInventoryBackDelegate? CurrentInventoryBackHijack;

    // Reused by every alpha change of the text line, which the text manager makes each frame.
    private readonly List<UiWidget> helpTextWidgets = new();

    protected override void OnCreate() => Singleton.Claim(ref Instance, this);

    protected override void OnDestroy() => Singleton.Release(ref Instance, this);

    protected override void Start()
    {
        InventoryBackButton.Live()?.SetActive(false);
        GogglesButton.Live()?.SetActive(Goggles.Instance.Live()?.HasGoggles == true);
        HintButton.Live()?.SetActive(false);
        PauseButton.Live()?.SetActive(true);
        AddAspectLimit(HudCam);
        AddAspectLimit(InventoryViewBackgroundCamera);
        DisableInventoryHud();
    }

    private static void AddAspectLimit(Camera? camera)
    {
        if (camera.Live() is { } cam && cam.GetComponent<CameraAspectLimit>() is null) cam.SceneObject.AddComponent<CameraAspectLimit>();
    }

    // Button handlers, bound to the HUD's buttons in the scene.

    public void GogglesButtonClicked() => Goggles.Instance.Live()?.GogglesButtonClicked();

    public void LensButtonClicked() => Goggles.Instance.Live()?.LensButtonClicked();

    public void HintButtonPressed() => HintManager.Instance.Live()?.HintButtonPressed();

    public void PauseButtonClicked() => PausePanel.Live()?.PausePressed();

    /// <summary>Ignored while input is blocked; otherwise the installed hijack, else the inventory, takes the press.</summary>
    public void InventoryBackPressed()
    {
        if (Corvel.Instance.Live()?.IsInputBlocked() == true) return;
        if (CurrentInventoryBackHijack is { } hijack) hijack();
        else InventoryManager.Instance.Live()?.InventoryBackClicked();
    }

    public void ControlButtonPressed() => Corvel.Instance.Live()?.ControlButtonPressed();

    public void ControlButtonReleased() => Corvel.Instance.Live()?.ControlButtonReleased();

    // Eyepiece, hint and back buttons.

    /// <summary>Shows the look of the current lens, when the button has one, then shows or hides the button.</summary>
    public void SetGogglesButtonEnabled(bool enabled)
    {
        if (Goggles.Instance.Live() is { } goggles)
        {
            var k = goggles.CurrentLens + 1;
            if (k >= 0 && k < GogglesSprites.Count)
            {
                foreach (var look in GogglesSprites) look.Live()?.SetActive(false);
                GogglesSprites[k].Live()?.SetActive(true);
            }
        }
        GogglesButton.Live()?.SetActive(enabled);
    }

    public void SetGogglesButtonFlash(bool flash) => SetObjectFlash(GogglesButtonFlash, flash);

    public void SetHintButtonVisible(bool visible) => HintButton.Live()?.SetActive(visible);

    public void SetHintButtonFlash(bool flash) => SetObjectFlash(HintButtonFlash, flash);

    public void SetInventoryBackEnabled(bool enabled) => InventoryBackButton.Live()?.SetActive(enabled);

    public void SetFlashInventoryBackButton(bool flash) => SetObjectFlash(InventoryBackButtonFlash, flash);

    /// <summary>Lends the back button to a device; null gives it back to the inventory.</summary>
    public void SetInventoryBackHijack(HijackInventoryBackDelegate? backDelegate)
    {
        KLDebug.Assert(CurrentInventoryBackHijack is null || backDelegate is null, "Setting inventory hijack when already set");
        CurrentInventoryBackHijack = backDelegate;
    }

    /// <summary>Switches the object's sprite on or off, and its pulse when it has one.</summary>
    public void SetObjectFlash(SceneObject? obj, bool flash)
    {
        if (obj.Live() is not { } target) return;
        if (target.GetComponent<UiSprite>() is { } sprite) sprite.Enabled = flash;
        target.GetComponent<Flash>()?.SetFlash(flash);
    }

    /// <summary>Accepted and without effect.</summary>
    public void SetControlButtonEnabled(bool enabled)
    {
    }

    /// <summary>Accepted and without effect.</summary>
    public void SetControlButtonFlash(bool flash)
    {
    }

    // The inventory strip and the found-item dialog.

    public void ClearInventoryItems() => InvPanel.Live()?.Clear();

    public void AddInventoryItem(string name, Texture? iconTexture) => InvPanel.Live()?.AddInventoryItem(name, iconTexture);

    public void RemoveInventoryItem(string name) => InvPanel.Live()?.RemoveFromInventory(name);

    public void SetInventoryShown(bool show) => InvPanel.Live()?.SetShown(show);

    /// <summary>Flashes the slot of that item; none stops every slot's flash.</summary>
    public void FlashInventoryItem(string? name) => InvPanel.Live()?.FlashItem(name);

    public void ShowFoundItemDialog(InventoryItem? item, FoundInventoryHud.DismissedDelegate? callback) => ItemCollectedHud.Live()?.Show(item, callback);

    // The text line.

    /// <summary>Shows the line with the text of key <paramref name="text"/>, under the hint title with the sub-text when there is one, else under the tutorial title.</summary>
    public void SetHelpText(string text, string subText)
    {
        if (HelpText.Live() is { } root) SetActiveWithChildren(root, true);
        if (HelpTextLabel.Live() is { } label) label.Text = text;
        var hint = !string.IsNullOrEmpty(subText);
        if (hint && HintTitleLabel.Live() is { } title) title.Text = Localization.Localize(HintTitleTextKey) + " " + subText;
        HelpTextTileRoot.Live()?.SetActive(hint);
        TutorialTextTitleRoot.Live()?.SetActive(!hint);
        if (HelpTextLabel.Live()?.GetComponent<UILocalize>() is { } localize)
        {
            localize.key = text;
            localize.Localize();
        }
    }

    /// <summary>Gives every widget of the line the alpha; the line shows only above 0.</summary>
    public void SetHelpTextAlpha(float alpha)
    {
        if (HelpText.Live() is not { } root) return;
        helpTextWidgets.Clear();
        root.GetComponentsInChildren(helpTextWidgets, includeInactive: true);
        foreach (var widget in helpTextWidgets)
        {
            if (widget.Alpha != alpha) widget.Alpha = alpha;
        }
        helpTextWidgets.Clear();
        root.SetActive(alpha > 0f);
    }

    // The message box.

    /// <summary>Opens the message box; while an item's description shows, a box asked for at the bottom stands in the middle.</summary>
    public void DoMessageBox(string text, MessageBox.OnDismissed? callback, float delayStart, MessageBox.BoxPosition position)
    {
        if (position == MessageBox.BoxPosition.Bottom && InventoryViewDescription.Live()?.ActiveInHierarchy == true) position = MessageBox.BoxPosition.Middle;
        MessageBoxRoot.Live()?.DoMessageBox(text, callback, delayStart, position);
    }

    // The inventory-examine view.

    public void EnableInventoryHud(InventoryItem item, bool backEnabled)
    {
        if (InventoryViewBackgroundCamera.Live() is { } background) background.Enabled = true;
        if (InventoryViewDescription.Live() is { } description && item.DisplayDescriptionInViewer)
        {
            SetActiveWithChildren(description, true);
            if (description.GetComponentInChildren<UiLabel>(includeInactive: true) is { } label)
            {
                label.SceneObject.SetActive(true);
                label.Text = item.TextDescription;
                if (label.GetComponent<UILocalize>() is { } localize)
                {
                    localize.key = item.TextDescription;
                    localize.Localize();
                }
            }
        }
        if (backEnabled) InventoryBackButton.Live()?.SetActive(true);
    }

    public void DisableInventoryHud()
    {
        if (InventoryViewBackgroundCamera.Live() is { } background) background.Enabled = false;
        if (InventoryViewDescription.Live() is { } description) SetActiveWithChildren(description, false);
        InventoryBackButton.Live()?.SetActive(false);
    }

    // Input.

    /// <summary>Switches the HUD camera's UI input, so the HUD's buttons react or not.</summary>
    public void SetInteractive(bool interactive)
    {
        if (HudCam.Live()?.GetComponent<UiCamera>() is { } input) input.Enabled = interactive;
    }

    public Camera? GetHUDCamera() => HudCam;

    private static void SetActiveWithChildren(SceneObject obj, bool active)
    {
        obj.SetActive(active);
        foreach (var child in obj.Transform.Children) SetActiveWithChildren(child.SceneObject, active);
    }
}
