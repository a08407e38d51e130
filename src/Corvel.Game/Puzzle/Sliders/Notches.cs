using Corvel.Engine;

namespace Corvel.Game;

/// <summary>What the notched sliders share about their notch count.</summary>
internal static class Notches
{
    /// <summary>
    /// Whether a slider's <c>NumNotches</c> gives it a gap between notches at all. A count below 2 is scene data
    /// that would put the slider at NaN; it is reported once, on every platform, and the slider holds still where
    /// the scene put it.
    /// </summary>
    public static bool HasGap(PuzzleItemBase slider, int numNotches)
    {
        if (numNotches >= 2) return true;
        slider.World.Log.Warning("Slider '" + slider.Name + "' (" + slider.GetType().Name + ") has NumNotches " + numNotches
            + "; it needs 2 or more, and holds still where the scene put it until then", slider);
        return false;
    }
}
