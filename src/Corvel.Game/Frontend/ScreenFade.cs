using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// What the main and pause menus share of their screen fades: one step of a screen's panel (with the panels
/// below it) towards hidden or shown, the look-up of a screen's panel, and the switch of the menu's input.
/// </summary>
internal static class ScreenFade
{
    /// <summary>Lowers the panel's alpha by <paramref name="step"/>; true once it has reached 0, where it stays.</summary>
    public static bool StepOut(UiPanel panel, float step)
    {
        var alpha = panel.Alpha - step;
        if (alpha > 0f)
        {
            panel.SetAlphaRecursive(alpha);
            return false;
        }
        panel.SetAlphaRecursive(0f);
        return true;
    }

    /// <summary>Raises the panel's alpha by <paramref name="step"/>; true once it has reached 1, where it stays.</summary>
    public static bool StepIn(UiPanel panel, float step)
    {
        var alpha = panel.Alpha + step;
        if (alpha < 1f)
        {
            panel.SetAlphaRecursive(alpha);
            return false;
        }
        panel.SetAlphaRecursive(1f);
        return true;
    }

    /// <summary>The screen's panel; a screen without one is reported, naming the menu and the screen.</summary>
    public static UiPanel? PanelOrAssert<TScreen>(UiPanel? panel, string menu, TScreen screen) where TScreen : struct, Enum
    {
        // The message is built only when a screen has no panel, so that a fade frame allocates nothing.
        if (panel is null) KLDebug.Assert(false, "No UI panel on " + menu + " screen " + screen);
        return panel;
    }

    /// <summary>Switches the menu's UI input camera, and with it every widget of the menu, on or off.</summary>
    public static void SetInput(UiCamera? menuCam, bool on)
    {
        if (menuCam.Live() is { } cam) cam.Enabled = on;
    }
}
