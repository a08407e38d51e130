namespace Corvel.Engine;

/// <summary>Tweens the object's local scale (a widget's size in pixels).</summary>
public sealed class UiTweenScale : UiTween<Vector3>
{
    public override Vector3 Value
    {
        get => Transform.LocalScale;
        set => Transform.LocalScale = value;
    }

    protected override Vector3 Lerp(Vector3 from, Vector3 to, float t) => Vector3.LerpUnclamped(from, to, t);
}
