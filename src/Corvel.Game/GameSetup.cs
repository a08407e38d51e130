using Corvel.Engine;

namespace Corvel.Game;

/// <summary>Registers the game's framework scenes and services with a world.</summary>
public static class GameSetup
{
    public static void Register(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        // Two record classes of one name would make save files ambiguous: the game stops here, before any play.
        SaveRecordRegistry.Fill();
        world.Scenes.StartScene = Startup.SceneName;
        // Every scene change passes through this empty scene, so the old scene is gone before the next one loads.
        if (!world.Scenes.CanLoad(CorvelStateManager.EmptySceneName)) world.Scenes.Register(CorvelStateManager.EmptySceneName, _ => { });
        // The fader's plain texture is the game's own; content may still bring one of that name.
        if (world.Resources.Load<Texture>(FadeManager.WhiteTextureName) is null) world.Resources.Add(FadeManager.WhiteTextureName, WhiteTexture());
    }

    private static Texture2D WhiteTexture()
    {
        var texture = new Texture2D(1, 1, TextureFormat.RGBA32, mipChain: false) { Name = FadeManager.WhiteTextureName };
        texture.SetPixel(0, 0, Color.White);
        texture.Apply();
        return texture;
    }
}
