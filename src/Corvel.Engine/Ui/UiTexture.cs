namespace Corvel.Engine;

/// <summary>A whole texture as a widget (item icons, rendered pictures).</summary>
public sealed class UiTexture : UiWidget
{
    public Texture? MainTexture { get; set; }

    public override void MakePixelPerfect()
    {
        if (MainTexture is { } texture) SetNativeSize(texture.Width, texture.Height);
        else base.MakePixelPerfect();
    }
}
