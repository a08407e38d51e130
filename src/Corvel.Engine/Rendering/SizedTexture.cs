namespace Corvel.Engine;

/// <summary>
/// A picture that is only its size: what a texture file gives headless, where artwork is shown but never read
/// pixel by pixel. Textures whose pixels the game reads or writes are <see cref="Texture2D"/>.
/// </summary>
public sealed class SizedTexture(int width, int height) : Texture
{
    public override int Width { get; } = width > 0 ? width : throw new ArgumentOutOfRangeException(nameof(width));

    public override int Height { get; } = height > 0 ? height : throw new ArgumentOutOfRangeException(nameof(height));
}
