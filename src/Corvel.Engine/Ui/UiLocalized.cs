namespace Corvel.Engine;

/// <summary>
/// Puts the text of <see cref="Key"/> on its object's label, or uses it as its sprite's name. It localises when
/// it starts and whenever it is enabled (from <see cref="UiSystem.TextSource"/>, when one is set), and on the
/// message "OnLocalize" whose source's language differs from the one it last applied.
/// </summary>
public class UiLocalized : SceneComponent
{
    public string Key { get; set; } = "";

    /// <summary>The language last applied; empty before the first time.</summary>
    public string Language { get; protected set; } = "";

    /// <summary>Localises from the toolkit's current text source, when there is one.</summary>
    public void Localize()
    {
        if (World.Ui.TextSource is { } source) Localize(source);
    }

    public virtual void Localize(IUiTextSource source)
    {
        var value = string.IsNullOrEmpty(Key) ? "" : source.Get(Key);
        switch (GetComponent<UiWidget>())
        {
            case UiLabel label:
                label.Text = value;
                break;
            case UiSprite sprite:
                sprite.SpriteName = value;
                sprite.MakePixelPerfect();
                break;
        }
        Language = source.Language;
    }

    protected override void OnEnable() => Localize();

    protected override void Start() => Localize();

    private void OnLocalize(IUiTextSource source)
    {
        if (source.Language != Language) Localize(source);
    }
}
