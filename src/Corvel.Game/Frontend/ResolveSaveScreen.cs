using System.Globalization;
using Corvel.Engine;

namespace Corvel.Game;

/// <summary>A list of conflicting save files, one button each ("File 0", "File 1", ...); the menu does not show it.</summary>
public class ResolveSaveScreen : SceneComponent
{
    /// <summary>Designer-set: the file buttons, in order.</summary>
    public SceneObject?[]? SaveFileButtons;

    public void SetupScreen()
    {
        SceneObject.SetActive(true);
        KLDebug.Assert(SaveFileButtons is not null, "ResolveSaveScreen - File save buttons missing.");
        if (SaveFileButtons is null) return;
        for (var n = 0; n < SaveFileButtons.Length; n++)
        {
            if (SaveFileButtons[n].Live() is not { } button) continue;
            if (button.GetComponentInChildren<UiLabel>(includeInactive: true) is { } label) label.Text = "File " + n.ToString(CultureInfo.InvariantCulture);
            button.SetActive(true);
        }
    }
}
