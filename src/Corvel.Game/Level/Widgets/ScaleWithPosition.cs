using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// A carousel item of the front-end menus: full size near the origin of the menu camera's view, shrinking (and
/// tinting its sprite) as it moves sideways between <see cref="StartScaling"/> and <see cref="StopScaling"/>.
/// </summary>
public class ScaleWithPosition : SceneComponent
{
    /// <summary>The size at the origin, as factors of the object's own scale.</summary>
    public Vector3 MaxScale = Vector3.One;

    /// <summary>The size beyond <see cref="StopScaling"/>, as factors of the object's own scale.</summary>
    public Vector3 MinScale = Vector3.One;

    /// <summary>The viewport distance from the origin (0..1 across the view) where shrinking begins.</summary>
    public float StartScaling;

    /// <summary>The viewport distance from the origin where the item reaches <see cref="MinScale"/>.</summary>
    public float StopScaling;

    /// <summary>Whether distances count from the view's centre; otherwise from its left edge.</summary>
    public bool OriginIsScreenCentre = true;

    /// <summary>The UI input camera of the menu camera, whose view the position is measured in.</summary>
    public UiCamera? MenuCam;

    /// <summary>The colour the sprite takes as the item shrinks.</summary>
    public Color TintWithScale = Color.White;

    protected override void Start()
    {
        var scale = Transform.LocalScale;
        MaxScale = Vector3.Scale(MaxScale, scale);
        MinScale = Vector3.Scale(MinScale, scale);
        UpdateScale();
    }

    protected override void Update() => UpdateScale();

    private void UpdateScale()
    {
        if (MenuCam.Live()?.Camera is not { } camera) return;
        var x = camera.WorldToViewportPoint(Transform.Position).x;
        if (OriginIsScreenCentre) x -= 0.5f;
        // The origin itself counts as the left side, so it sits at the near end of that range.
        var t = x > 0f
            ? FloatMath.InverseLerp(StartScaling, StopScaling, FloatMath.Clamp(x, StartScaling, StopScaling))
            : FloatMath.InverseLerp(-StartScaling, -StopScaling, FloatMath.Clamp(x, -StopScaling, -StartScaling));
        Transform.LocalScale = MaxScale + (MinScale - MaxScale) * FloatMath.Clamp01(t);
        if (GetComponent<UiSprite>() is { } sprite) sprite.Color = Color.Lerp(Color.White, TintWithScale, t);
    }
}
