namespace Corvel.Engine;

/// <summary>
/// One drawing of a repaint pass. <see cref="Rect"/> is in GUI units as the caller gave it; <see cref="ScreenRect"/>
/// is its bounding box on screen after <see cref="Matrix"/>. <see cref="Color"/> is the GUI colour times the tint.
/// A texture drawn through a material has it in <see cref="Material"/>.
/// </summary>
public readonly record struct GuiDrawCommand(
    GuiDrawKind Kind,
    Rect Rect,
    Rect ScreenRect,
    Matrix4x4 Matrix,
    string? Text,
    Texture? Texture,
    Material? Material,
    Color Color,
    int Depth,
    int FontSize,
    SceneComponent? Owner,
    int Order);
