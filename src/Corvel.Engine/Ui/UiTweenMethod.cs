namespace Corvel.Engine;

/// <summary>How a tween's progress is shaped between its start and its end.</summary>
public enum UiTweenMethod
{
    Linear,
    EaseIn,
    EaseOut,
    EaseInOut,
}
