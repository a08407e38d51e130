/*
 * Turns key names into KeyCode values through one table, built once when the class is first used.
 * Build enters the enum's own names first, then the digits and the short names, so a later entry
 * wins a clash. TryParse only reads the table.
 */
namespace Corvel.Engine;

/// <summary>
/// Key names as designers write them ("e", "1", "space", "left ctrl", "f1"); the enum's own names
/// ("LeftControl", "Alpha1") are accepted too. Case does not matter.
/// </summary>
public static class KeyNames
{
    private static readonly Dictionary<string, KeyCode> Names = Build();

    public static bool TryParse(string? name, out KeyCode key)
    {
        // Outer spaces are trimmed but inner ones must match: " Left Ctrl " is found, "left  ctrl"
        // with two spaces is not.
        key = KeyCode.None;
        return !string.IsNullOrEmpty(name) && Names.TryGetValue(name.Trim(), out key);
    }

    private static Dictionary<string, KeyCode> Build()
    {
        var names = new Dictionary<string, KeyCode>(StringComparer.OrdinalIgnoreCase);
        foreach (var key in Enum.GetValues<KeyCode>())
        {
            // Skipping None makes the name "none" fail like an unknown name.
            if (key != KeyCode.None) names[key.ToString()] = key;
        }
        // Needs ten consecutive enum values from Alpha0: "7" becomes Alpha0 + 7.
        for (var i = 0; i <= 9; i++) names[i.ToString(System.Globalization.CultureInfo.InvariantCulture)] = KeyCode.Alpha0 + i;
        names["enter"] = KeyCode.Return;
        names["esc"] = KeyCode.Escape;
        names["up"] = KeyCode.UpArrow;
        names["down"] = KeyCode.DownArrow;
        names["left"] = KeyCode.LeftArrow;
        names["right"] = KeyCode.RightArrow;
        names["left shift"] = KeyCode.LeftShift;
        names["right shift"] = KeyCode.RightShift;
        names["left ctrl"] = KeyCode.LeftControl;
        names["right ctrl"] = KeyCode.RightControl;
        names["left alt"] = KeyCode.LeftAlt;
        names["right alt"] = KeyCode.RightAlt;
        return names;
    }
}
