namespace Corvel.Engine;

/// <summary>Tweens the alpha of the object's panel, or of its widget when it has no panel.</summary>
public sealed class UiTweenAlpha : UiTween<float>
{
    public override float Value
    {
        get => GetComponent<UiPanel>()?.Alpha ?? GetComponent<UiWidget>()?.Alpha ?? 1f;
        set
        {
            if (GetComponent<UiPanel>() is { } panel) panel.Alpha = value;
            else if (GetComponent<UiWidget>() is { } widget) widget.Alpha = value;
        }
    }

    protected override float Lerp(float from, float to, float t) => from + (to - from) * t;
}
