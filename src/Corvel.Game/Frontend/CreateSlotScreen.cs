using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The new-profile screen: a name typed into its input field through the on-screen keyboard. The field takes
/// only characters its label's font can draw; the name is the text with white space trimmed from both ends.
/// </summary>
public class CreateSlotScreen : SceneComponent
{
    /// <summary>Designer-set: the confirm button, hidden at setup until the field shows it.</summary>
    public SceneObject? ConfirmButton;

    /// <summary>Designer-set: the cancel button, hidden at setup until the field shows it.</summary>
    public SceneObject? CancelButton;

    /// <summary>Designer-set: the object that holds the name's input field.</summary>
    public SceneObject? CreateInputField;

    public UiInput? CreateInputFieldInput;

    private UiInput.CharacterValidator? validator;

    public void SetupScreen()
    {
        World.Input.Keyboard.HideInput = true;
        SceneObject.SetActive(true);
        ConfirmButton.Live()?.SetActive(false);
        CancelButton.Live()?.SetActive(false);
        CreateInputFieldInput = CreateInputField.Live()?.GetComponentInChildren<UiInput>(includeInactive: true);
        if (CreateInputFieldInput is not { } input) return;
        input.Text = "";
        input.Selected = true;
        input.Validator = validator ??= InputValidator;
    }

    protected override void Update()
    {
        if (!World.Input.Keyboard.Visible && CreateInputFieldInput.Live() is { Selected: true } input) input.Selected = false;
    }

    /// <summary>The typed name without white space at either end; "ERROR" when the screen has no input field.</summary>
    public string GetNewSlotName() => CreateInputFieldInput.Live()?.Text.Trim() ?? "ERROR";

    /// <summary>The character when the field's label's font can draw it, else 0 (refused).</summary>
    public char InputValidator(string currentText, char nextChar) =>
        CreateInputFieldInput.Live()?.Label.Live()?.Font?.HasGlyph(nextChar) == true ? nextChar : '\0';
}
