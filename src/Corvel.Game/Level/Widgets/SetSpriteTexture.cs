using Corvel.Engine;

namespace Corvel.Game;

/// <summary>Changes its object's sprite by name, for messages and level graphs.</summary>
public class SetSpriteTexture : SceneComponent
{
    /// <summary>The object's sprite, found on creation.</summary>
    public UiSprite? Sprite;

    public void SetTexture(string texture)
    {
        if (Sprite.Live() is { } sprite) sprite.SpriteName = texture;
    }

    protected override void OnCreate() => Sprite = GetComponent<UiSprite>();
}
