using Corvel.Engine;

namespace Corvel.Engine.Tests.Gui;

/// <summary>A texture of a given size with no pixels, for drawing calls.</summary>
public sealed class TestTexture(int width, int height, string name = "") : Texture
{
    public static readonly TestTexture White = new(4, 4, "White");

    public override int Width => width;

    public override int Height => height;

    public override string Name { get; set; } = name;
}
