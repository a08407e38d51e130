using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The options of the open profile, in the front end and in the pause menu: language, volume (0 to 10) and
/// hints. A change of volume or hints is written to the profile's slot file when the player leaves the screen;
/// a change of language is stored at once in the settings, never in the profile.
/// </summary>
public class OptionsScreen : SceneComponent
{
    [TextKey]
    public const string HintsOnKey = "HINTS_ON";
    [TextKey]
    public const string HintsOffKey = "HINTS_OFF";

    private static readonly string[] VolumeTexts = ["0", "1", "2", "3", "4", "5", "6", "7", "8", "9", "10"];

    /// <summary>Designer-set: shows the language by its own name.</summary>
    public UiLabel? LanguageLabel;

    /// <summary>Designer-set: shows the volume, 0 to 10.</summary>
    public UiLabel? VolumeLabel;

    /// <summary>Designer-set: shows whether hints are on; carries a localisation component.</summary>
    public UiLabel? HintsLabel;

    /// <summary>Index of the shown language in the language list.</summary>
    public int CurrentLanguage;

    public PlayerOptions? PlayerOptions;

    /// <summary>Volume or hints changed since the screen was set up.</summary>
    public bool Changed;

    public void SetupScreen()
    {
        Changed = false;
        SceneObject.SetActive(true);
        var names = Languages.GetLanguageNames();
        var current = Languages.GetCurrentLanguage();
        CurrentLanguage = Array.IndexOf(names, current);
        if (CurrentLanguage < 0)
        {
            KLDebug.Assert(false, "Failed to find current language " + current);
            CurrentLanguage = 0;
        }
        PlayerOptions = SlotManager.Instance.Live()?.GetActiveSlot()?.Options;
        ShowVolume();
        ShowLanguage();
        UpdateHintsLabelText();
    }

    public void UpdateHintsLabelText()
    {
        var localize = HintsLabel.Live()?.GetComponent<UILocalize>();
        KLDebug.Assert(localize is not null, "Failed to find localisation component on hints label");
        if (localize is null) return;
        localize.key = PlayerOptions?.Hints != false ? HintsOnKey : HintsOffKey;
        localize.Localize();
    }

    public void IncrementLanguage() => ChangeLanguage(+1);

    public void DecrementLanguage() => ChangeLanguage(-1);

    public void IncrementVolume() => ChangeVolume(+1);

    public void DecrementVolume() => ChangeVolume(-1);

    public void ToggleHints()
    {
        Changed = true;
        if (PlayerOptions is { } options)
        {
            options.Hints = !options.Hints;
            HintManager.Instance.Live()?.UpdateHintsEnabled(options.Hints);
        }
        UpdateHintsLabelText();
    }

    /// <summary>After the menu has left the screen: a changed volume or hints setting is written to the profile's file, keeping its level data.</summary>
    public void OnBackPressed()
    {
        if (Changed) SlotManager.Instance.Live()?.SaveActiveSlotOptions(true);
    }

    private void ChangeLanguage(int by)
    {
        var names = Languages.GetLanguageNames();
        CurrentLanguage = ((CurrentLanguage + by) % names.Length + names.Length) % names.Length;
        Languages.SetLanguage(names[CurrentLanguage]);
        ShowLanguage();
    }

    private void ChangeVolume(int by)
    {
        Changed = true;
        if (PlayerOptions is { } options)
        {
            options.Volume += by;
            options.ApplyVolume();
        }
        ShowVolume();
    }

    private void ShowVolume()
    {
        var volume = Math.Clamp(PlayerOptions?.Volume ?? 0, 0, VolumeTexts.Length - 1);
        VolumeLabel.Live()?.Text = VolumeTexts[volume];
    }

    private void ShowLanguage()
    {
        var names = Languages.GetLocalisedLanguageNames();
        if (CurrentLanguage < names.Length) LanguageLabel.Live()?.Text = names[CurrentLanguage];
    }
}
