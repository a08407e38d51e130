namespace Corvel.Engine;

/// <summary>An image from an atlas, chosen by name. A name the atlas lacks shows nothing.</summary>
public sealed class UiSprite : UiWidget
{
    public UiAtlas? Atlas { get; set; }

    public string SpriteName { get; set; } = "";

    /// <summary>The atlas entry of <see cref="SpriteName"/>, or null.</summary>
    public UiAtlasSprite? Sprite => Atlas?.GetSprite(SpriteName);

    public override void MakePixelPerfect()
    {
        if (Sprite is { } sprite) SetNativeSize(sprite.Rect.width, sprite.Rect.height);
        else base.MakePixelPerfect();
    }
}
