namespace Corvel.Engine;

/// <summary>A tween of one kind of value between <see cref="From"/> and <see cref="To"/>.</summary>
public abstract class UiTween<T> : UiTweener where T : struct
{
    public T From { get; set; }

    public T To { get; set; }

    /// <summary>The tweened value on the object.</summary>
    public abstract T Value { get; set; }

    protected abstract T Lerp(T from, T to, float t);

    protected sealed override void Apply(float t) => Value = t <= 0f ? From : t >= 1f ? To : Lerp(From, To, t);
}
