namespace Corvel.Engine;

public sealed partial class World
{
    private RenderingSystem? rendering;

    /// <summary>Render and quality settings, image copies, textures in memory and debug lines.</summary>
    public RenderingSystem Rendering => rendering ??= AddSystem(new RenderingSystem(this));

    private void AddTextureLoaders()
    {
        Resources.AddLoader(path => TextureFile.Load(path, Log));
        Resources.AddLoader(path => MaterialFile.Load(path, Log, Resources));
    }
}
