using System.Collections;
using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The seance typewriter's subtitle panel: it repeats the machine's answer as screen text, with the answer in
/// invisible ink as a second line while the eyepiece is worn. The eyepiece tells it whenever it goes on or off.
/// </summary>
public class Seance_Typewritter_Subs : SceneComponent
{
    private const float ShowDelay = 2f;
    private const float SecondsPerCharacter = 0.1f;
    private const float ExtraSeconds = 5f;

    public static Seance_Typewritter_Subs? Instance;

    /// <summary>The current answer, localised and upper-cased.</summary>
    public string visibleResponse = "";

    /// <summary>The current invisible-ink answer, localised and upper-cased.</summary>
    public string invisibleResponse = "";

    /// <summary>Designer-set: the panel shown and hidden around the text.</summary>
    public SceneObject? subtitlePanel;

    /// <summary>Designer-set: the label that shows the text.</summary>
    public UiLabel? subtitleText;

    private Routine? showing;

    protected override void Start() => Singleton.Claim(ref Instance, this);

    protected override void OnDestroy() => Singleton.Release(ref Instance, this);

    /// <summary>Takes the answer from two localisation keys: what the machine types, and what it types in invisible ink.</summary>
    public void SetSubtitle(string visibleId, string invisibleId)
    {
        var table = Localization.instance;
        visibleResponse = table.Get(visibleId, true).ToUpperInvariant();
        invisibleResponse = table.Get(invisibleId, true).ToUpperInvariant();
        UpdateText();
    }

    /// <summary>
    /// Shows the panel 2 s from now, for 0.1 s per character of the answer and 5 s more. A newer answer takes
    /// over: the routine of an older one stops, so it cannot hide the panel while the newer one shows.
    /// </summary>
    public void ShowSubtitle()
    {
        StopRoutine(showing);
        showing = StartRoutine(Show());
    }

    /// <summary>The eyepiece went on or off: the second line follows it.</summary>
    public void OnGoogleActive() => UpdateText();

    private void UpdateText()
    {
        if (subtitleText.Live() is not { } label) return;
        label.Text = Goggles.Instance.Live()?.Active == true ? visibleResponse + "\n" + invisibleResponse : visibleResponse;
    }

    private IEnumerator Show()
    {
        if (FontManager.Instance is { } fonts && subtitleText.Live() is { } label && fonts.GetDesiredFont(label) is { } font) label.Font = font;
        yield return new WaitForSeconds(ShowDelay);
        subtitlePanel.Live()?.SetActive(true);
        yield return new WaitForSeconds(visibleResponse.Length * SecondsPerCharacter + ExtraSeconds);
        subtitlePanel.Live()?.SetActive(false);
        showing = null;
    }
}
