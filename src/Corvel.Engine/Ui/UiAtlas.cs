/*
 * Holds sprites in a list in the order they were added; SetSprite keeps names unique by replacing
 * in place, and GetSprite scans for an exact, case-sensitive match.
 */
namespace Corvel.Engine;

/// <summary>A texture holding many sprites, found by name.</summary>
public sealed class UiAtlas : EngineObject
{
    private readonly List<UiAtlasSprite> sprites = new();
    private string name;

    public UiAtlas(string name, Texture? texture = null)
    {
        this.name = name ?? "";
        Texture = texture;
    }

    public override string Name
    {
        get => name;
        set => name = value ?? "";
    }

    public Texture? Texture { get; set; }

    public IReadOnlyList<UiAtlasSprite> Sprites => sprites;

    /// <summary>Adds a sprite, or replaces the one of the same name.</summary>
    public UiAtlasSprite SetSprite(string spriteName, Rect rect)
    {
        var sprite = new UiAtlasSprite(spriteName, rect);
        var i = sprites.FindIndex(s => s.Name == spriteName);
        // Replacing keeps the position in Sprites; a sprite object fetched earlier still has the
        // old rectangle.
        if (i >= 0) sprites[i] = sprite;
        else sprites.Add(sprite);
        return sprite;
    }

    public UiAtlasSprite? GetSprite(string? spriteName)
    {
        // No name means no sprite, without a search.
        if (string.IsNullOrEmpty(spriteName)) return null;
        foreach (var s in sprites)
        {
            if (s.Name == spriteName) return s;
        }
        return null;
    }
}
