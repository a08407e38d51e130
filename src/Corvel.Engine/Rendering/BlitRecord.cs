namespace Corvel.Engine;

/// <summary>
/// One image copy: from a texture (or the screen, none) into a render texture (or the screen, none), through a
/// material's pass (-1: all passes) or as a plain copy.
/// </summary>
public readonly record struct BlitRecord(Texture? Source, RenderTexture? Destination, Material? Material, int Pass, int Frame);
