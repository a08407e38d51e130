namespace Corvel.Engine;

/// <summary>One named image of an atlas: its rectangle in the atlas texture, in pixels.</summary>
public sealed record UiAtlasSprite(string Name, Rect Rect);
