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

    internal RenderingSystem(World world)
        : base(world)
    {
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
        if (blits.Count >= BlitLogLimit) blits.RemoveRange(0, BlitLogLimit / 2);
        blits.Add(new BlitRecord(source, destination, material, pass, World.Time.FrameCount));
        if (destination is not null) destination.HasContent = true;
    }

    public void ClearBlitLog() => blits.Clear();

    /// <summary>Shows a line for <paramref name="duration"/> seconds, or for this frame when 0.</summary>
    public void DrawLine(Vector3 start, Vector3 end, Color color, float duration = 0f) =>
        debugLines.Add(new DebugLine(start, end, color, World.Time.RealtimeSinceStartupAsDouble + Math.Max(0f, duration)));

    internal void Track(Texture texture) => textures.Add(texture);

    protected internal override void EndFrame()
    {
        var now = World.Time.RealtimeSinceStartupAsDouble;
        for (var i = debugLines.Count - 1; i >= 0; i--)
        {
            if (debugLines[i].Until <= now) debugLines.RemoveAt(i);
        }
    }
}
