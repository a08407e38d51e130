namespace Corvel.Engine;

/// <summary>
/// The world's rendering state that belongs to no one object: render and quality settings, the textures in
/// memory, the image copies made (kept for tests to read) and the debug lines.
/// </summary>
public sealed class RenderingSystem : WorldSystem
{
    // Image effects copy every frame; the log keeps the recent ones only.
    private const int BlitLogLimit = 4096;

    private readonly List<BlitRecord> blits = new();
    private readonly List<DebugLine> debugLines = new();
    private readonly List<Texture> textures = new();
    private readonly List<Renderer?> renderers = new();
    private bool renderersHaveGaps;

    internal RenderingSystem(World world)
        : base(world)
    {
        world.Cameras.BeforeRender += TellRenderersAbout;
    }

    public RenderSettings RenderSettings { get; } = new();

    public QualitySettings Quality { get; } = new();

    /// <summary>The most recent image copies, oldest first.</summary>
    public IReadOnlyList<BlitRecord> BlitLog => blits;

    public IReadOnlyList<DebugLine> DebugLines => debugLines;

    /// <summary>Every texture made while this world ran and not destroyed since.</summary>
    public IEnumerable<Texture> Textures
    {
        get
        {
            textures.RemoveAll(t => t.IsDestroyed);
            return textures;
        }
    }

    /// <summary>Copies <paramref name="source"/> into <paramref name="destination"/> (none: the screen).</summary>
    public void Blit(Texture? source, RenderTexture? destination) => Blit(source, destination, null, -1);

    /// <summary>Draws <paramref name="source"/> into <paramref name="destination"/> through one pass of a material (-1: every pass).</summary>
    public void Blit(Texture? source, RenderTexture? destination, Material? material, int pass = -1)
    {
        // Sized once for good at the first copy, rather than growing in steps through play; a world that never copies pays nothing.
        if (blits.Capacity < BlitLogLimit) blits.Capacity = BlitLogLimit;
        if (blits.Count >= BlitLogLimit) blits.RemoveRange(0, BlitLogLimit / 2);
        blits.Add(new BlitRecord(source, destination, material, pass, World.Time.FrameCount));
        if (destination is not null) destination.HasContent = true;
    }

    public void ClearBlitLog() => blits.Clear();

    /// <summary>Shows a line for <paramref name="duration"/> seconds, or for this frame when 0.</summary>
    public void DrawLine(Vector3 start, Vector3 end, Color color, float duration = 0f) =>
        debugLines.Add(new DebugLine(start, end, color, World.Time.RealtimeSinceStartupAsDouble + Math.Max(0f, duration)));

    internal void Track(Texture texture) => textures.Add(texture);

    internal void AddRenderer(Renderer renderer) => renderers.Add(renderer);

    internal void RemoveRenderer(Renderer renderer)
    {
        var i = renderers.IndexOf(renderer);
        if (i < 0) return;
        // A renderer may switch itself off while being told about a camera; close the gap after the pass.
        renderers[i] = null;
        renderersHaveGaps = true;
    }

    /// <summary>Tells each renderer a camera will draw (on its layers, inside its view) that it is about to.</summary>
    private void TellRenderersAbout(Camera camera)
    {
        var view = new ViewVolume(camera.ProjectionMatrix * camera.WorldToCameraMatrix);
        var mask = camera.CullingMask;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r is null || (mask & (1 << r.SceneObject.Layer)) == 0) continue;
            if (view.Touches(r.Bounds)) r.NotifyAboutToRender();
        }
    }

    protected internal override void EndFrame()
    {
        if (renderersHaveGaps)
        {
            renderers.RemoveAll(static r => r is null);
            renderersHaveGaps = false;
        }
        var now = World.Time.RealtimeSinceStartupAsDouble;
        for (var i = debugLines.Count - 1; i >= 0; i--)
        {
            if (debugLines[i].Until <= now) debugLines.RemoveAt(i);
        }
    }
}
