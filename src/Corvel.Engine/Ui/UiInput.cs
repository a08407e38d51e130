namespace Corvel.Engine;

/// <summary>
/// A text input on a widget. A press selects it, which opens the on-screen keyboard; typed characters pass the
/// <see cref="Validator"/> and the <see cref="CharacterLimit"/>. Its label shows the text, or the default text
/// while the text is empty and the field is not selected.
/// </summary>
public sealed class UiInput : SceneComponent
{
    private string text = "";
    private string defaultText = "";

    /// <summary>Given the text so far and the next character, returns the character to insert or '\0' to refuse it.</summary>
    public delegate char CharacterValidator(string text, char nextChar);

    public UiLabel? Label { get; set; }

    public string Text
    {
        get => text;
        set
        {
            text = value ?? "";
            UpdateLabel();
        }
    }

    public string DefaultText
    {
        get => defaultText;
        set
        {
            defaultText = value ?? "";
            UpdateLabel();
        }
    }

    /// <summary>The most characters the text may hold; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public CharacterValidator? Validator { get; set; }

    /// <summary>Objects the field shows once a character has been typed into it (a form's confirm and cancel buttons).</summary>
    public List<SceneObject> ShowOnInput { get; set; } = new();

    public bool Selected
    {
        get => World.Ui.SelectedInput == this;
        set
        {
            if (value == Selected) return;
            World.Ui.Select(value ? this : null);
        }
    }

    /// <summary>Takes one typed character: '\b' deletes the last one.</summary>
    internal void Type(char ch)
    {
        if (ch == '\b')
        {
            if (text.Length > 0) Text = text[..^1];
            return;
        }
        if (char.IsControl(ch) || CharacterLimit > 0 && text.Length >= CharacterLimit) return;
        if (Validator is { } validate) ch = validate(text, ch);
        if (ch == '\0') return;
        Text = text + ch;
        foreach (var shown in ShowOnInput) shown.Live()?.SetActive(true);
    }

    internal void UpdateLabel()
    {
        if (Label.Live() is { } label) label.Text = text.Length == 0 && !Selected ? defaultText : text;
    }

    protected override void Start() => UpdateLabel();

    protected override void OnDisable() => Selected = false;

    private void OnPress(bool pressed)
    {
        if (pressed && IsActiveAndEnabled) Selected = true;
    }
}
