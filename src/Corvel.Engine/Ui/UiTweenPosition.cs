namespace Corvel.Engine;

/// <summary>Tweens the object's local position, in pixels under a UI root.</summary>
public sealed class UiTweenPosition : UiTween<Vector3>
{
    public override Vector3 Value
    {
        get => Transform.LocalPosition;
        set => Transform.LocalPosition = value;
    }

    protected override Vector3 Lerp(Vector3 from, Vector3 to, float t) => Vector3.LerpUnclamped(from, to, t);
}
