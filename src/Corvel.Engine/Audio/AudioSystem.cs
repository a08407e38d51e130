namespace Corvel.Engine;

/// <summary>
/// Advances every enabled <see cref="AudioSource"/> after the per-frame updates by unscaled frame time, and holds
/// the listener's master volume and pause and the audio log.
/// </summary>
public sealed class AudioSystem : WorldSystem
{
    private readonly ComponentRegistry<AudioSource> sources = new();
    private readonly List<AudioLogEntry> log = new();
    private float volume = 1f;

    internal AudioSystem(World world)
        : base(world)
    {
    }

    /// <summary>The listener's master volume, 0 to 1, which scales every source.</summary>
    public float Volume
    {
        get => volume;
        set => volume = float.IsNaN(value) ? 0f : FloatMath.Clamp01(value);
    }

    /// <summary>While set, no source advances.</summary>
    public bool Paused { get; set; }

    /// <summary>Keep every source's plays, pauses, stops and ends in <see cref="Log"/>.</summary>
    public bool CaptureLog { get; set; } = true;

    public IReadOnlyList<AudioLogEntry> Log => log;

    public void ClearLog() => log.Clear();

    /// <summary>Appends the enabled sources that are playing to <paramref name="into"/>.</summary>
    public void GetPlayingSources(List<AudioSource> into)
    {
        var n = sources.BeginRun();
        for (var i = 0; i < n; i++)
        {
            if (sources.At(i) is { IsPlaying: true } s) into.Add(s);
        }
    }

    internal void Register(AudioSource source) => sources.Add(source);

    internal void Unregister(AudioSource source) => sources.Remove(source);

    internal void Record(AudioLogKind kind, AudioSource source, AudioClip? clip, float? volumeOverride = null)
    {
        if (CaptureLog) log.Add(new AudioLogEntry(kind, source, clip, volumeOverride ?? source.Volume, source.Loop, source.SpatialBlend, World.Time.FrameCount));
    }

    protected internal override void AfterUpdate()
    {
        if (Paused) return;
        var delta = World.Time.UnscaledDeltaTime;
        var n = sources.BeginRun();
        for (var i = 0; i < n; i++) sources.At(i)?.Advance(delta);
    }
}
