/*
 * Supplies the widget colour that the base tween's Apply writes on each sample.
 */
namespace Corvel.Engine;

/// <summary>Tweens the colour of the object's widget.</summary>
public sealed class UiTweenColor : UiTween<Color>
{
    public override Color Value
    {
        get => GetComponent<UiWidget>()?.Color ?? Color.White;
        set
        {
            // Overwrites alpha along with the colour; an object without a widget is left alone.
            if (GetComponent<UiWidget>() is { } widget) widget.Color = value;
        }
    }

    protected override Color Lerp(Color from, Color to, float t) => Color.LerpUnclamped(from, to, t);
}
