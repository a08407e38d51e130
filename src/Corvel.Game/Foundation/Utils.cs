using Corvel.Engine;

namespace Corvel.Game;

/// <summary>Small scene utilities shared by every subsystem.</summary>
public static class Utils
{
    /// <summary>A triangle wave between 0 and 1 over scaled game time: up in 0.4·k seconds and down in as long.</summary>
    public static float GetHUDFlashOpacity(float frequencyScale)
    {
        var period = 0.8f * frequencyScale;
        var t = World.Current.Time.Time % period;
        var half = period / 2f;
        return t < half ? t / half : 1f - (t - half) / half;
    }

    public static Color GetAlphaColor(Color colour, float alpha) => new(colour.r, colour.g, colour.b, alpha);

    /// <summary>A uniform pick from the list; the element type's empty value for an empty list.</summary>
    public static T? PickRandomFromList<T>(IReadOnlyList<T> list) =>
        list.Count == 0 ? default : list[World.Current.Random.Range(0, list.Count)];
}
