namespace Corvel.Engine;

/// <summary>One character of a bitmap font: how far it moves the pen, in pixels at the font's size.</summary>
public readonly record struct UiGlyph(int Advance);
