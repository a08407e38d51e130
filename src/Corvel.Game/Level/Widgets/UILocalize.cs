using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// Sets its widget's text, or its sprite's name, from the text table: on start, whenever it is enabled, and when
/// the table announces another language with "OnLocalize". A label also takes its language's font, and the label
/// of an input field shows the text as the field's default text. Without a key, the label's text is the key.
/// </summary>
public class UILocalize : SceneComponent
{
    /// <summary>The localisation key; empty takes the label's own text as the key the first time.</summary>
    [TextKey]
    public string key = "";

    /// <summary>The language the widget was last set for; empty before the first time.</summary>
    public string mLanguage = "";

    // A field the scene left null is reported once, not at every enable and language change.
    private bool reportedNullField;

    public void Localize()
    {
        if (key is null || mLanguage is null)
        {
            if (!reportedNullField)
            {
                World.Log.Error("UILocalize on '" + Name + "': its " + (key is null ? "key" : "mLanguage")
                    + " is null; give it a text (empty takes the label's own); the label keeps its text", this);
            }
            reportedNullField = true;
            return;
        }
        var loc = Localization.instance;
        var widget = GetComponent<UiWidget>();
        var label = widget as UiLabel;
        if (mLanguage.Length == 0 && key.Length == 0 && label is not null) key = label.Text;
        var value = key.Length == 0 ? "" : loc.Get(key, true);
        if (label is not null)
        {
            if (FontManager.Instance?.GetDesiredFont(label) is { } font) label.Font = font;
            if (InputUsing(label) is { } input) input.DefaultText = value;
            else label.Text = value;
        }
        else if (widget is UiSprite sprite)
        {
            sprite.SpriteName = value;
            sprite.MakePixelPerfect();
        }
        mLanguage = loc.TableLanguage;
    }

    protected override void Start() => LocalizeWithTable();

    protected override void OnEnable() => LocalizeWithTable();

    private void LocalizeWithTable()
    {
        if (Localization.isActive) Localize();
    }

    private void OnLocalize(Localization loc)
    {
        if (loc.TableLanguage != mLanguage) Localize();
    }

    /// <summary>The nearest input field on the label's object or above it, when that field shows this label.</summary>
    private static UiInput? InputUsing(UiLabel label)
    {
        var input = label.GetComponentInParent<UiInput>(includeInactive: true);
        return input is not null && ReferenceEquals(input.Label, label) ? input : null;
    }
}
