namespace Corvel.Engine;

/// <summary>
/// Plays a clip. Playback advances after the per-frame updates by unscaled frame time × pitch, so the time scale
/// does not pause sound (pausing is explicit); a clip that does not loop stops at its end and rewinds. A source
/// that is switched off or whose object goes inactive stops. What a source does goes into the audio log.
/// </summary>
public sealed class AudioSource : SceneComponent, IRegisteredComponent
{
    private AudioClip? clip;
    private float volume = 1f;
    private float spatialBlend;
    private float time;
    private bool playing;
    private bool paused;
    private List<Voice>? oneShots;

    int IRegisteredComponent.RegistryIndex { get; set; } = -1;

    /// <summary>Giving a playing source another clip stops it.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value)) return;
            if (playing || paused) Stop();
            clip = value;
        }
    }

    /// <summary>0 to 1; values outside are clamped.</summary>
    public float Volume
    {
        get => volume;
        set => volume = float.IsNaN(value) ? 0f : FloatMath.Clamp01(value);
    }

    /// <summary>Playback rate; 1 is normal.</summary>
    public float Pitch { get; set; } = 1f;

    public bool Loop { get; set; }

    /// <summary>Plays the clip whenever the source is enabled; off unless scene data turns it on.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>0 plays the sound flat (2D), 1 places it in the world (3D).</summary>
    public float SpatialBlend
    {
        get => spatialBlend;
        set => spatialBlend = float.IsNaN(value) ? 0f : FloatMath.Clamp01(value);
    }

    public AudioMixerGroup? OutputAudioMixerGroup { get; set; }

    /// <summary>
    /// The playback position in seconds. A looping source wraps a position past the clip's end; any other clamps
    /// it to the clip.
    /// </summary>
    public float Time
    {
        get => time;
        set
        {
            var length = clip?.Length ?? 0f;
            if (length <= 0f || float.IsNaN(value)) time = 0f;
            else time = Loop ? FloatMath.Repeat(value, length) : FloatMath.Clamp(value, 0f, length);
        }
    }

    /// <summary>True while the clip or a one-shot plays; a paused source is not playing.</summary>
    public bool IsPlaying => IsActiveAndEnabled && !paused && (playing || oneShots is { Count: > 0 });

    public bool IsPaused => paused;

    /// <summary>Starts the clip from the current position (0 after a stop), resumes a paused source, or restarts a playing one.</summary>
    public void Play()
    {
        if (!CanPlay()) return;
        if (paused)
        {
            paused = false;
            if (playing || oneShots is { Count: > 0 }) World.Audio.Record(AudioLogKind.Resume, this, clip);
            return;
        }
        if (clip is null) return;
        if (playing) time = 0f;
        playing = true;
        World.Audio.Record(AudioLogKind.Play, this, clip);
    }

    /// <summary>Holds the clip and one-shots where they are until the next <see cref="Play"/>.</summary>
    public void Pause()
    {
        if (paused || !(playing || oneShots is { Count: > 0 })) return;
        paused = true;
        World.Audio.Record(AudioLogKind.Pause, this, clip);
    }

    /// <summary>Ends the clip and every one-shot, and rewinds.</summary>
    public void Stop()
    {
        var wasSounding = playing || paused || oneShots is { Count: > 0 };
        playing = false;
        paused = false;
        time = 0f;
        oneShots?.Clear();
        if (wasSounding && SceneObject is not null) World.Audio.Record(AudioLogKind.Stop, this, clip);
    }

    /// <summary>Plays another clip once over whatever the source plays, at the source's volume × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null || !CanPlay()) return;
        (oneShots ??= new List<Voice>(2)).Add(new Voice(oneShot.Length));
        World.Audio.Record(AudioLogKind.OneShot, this, oneShot, volume * FloatMath.Clamp01(volumeScale));
    }

    protected override void OnCreate()
    {
        // A copied source starts silent, whatever its template was doing.
        playing = paused = false;
        time = 0f;
        oneShots = null;
    }

    protected override void OnEnable()
    {
        World.Audio.Register(this);
        if (PlayOnAwake && clip is not null) Play();
    }

    protected override void OnDisable()
    {
        World.Audio.Unregister(this);
        Stop();
    }

    internal void Advance(float delta)
    {
        if (paused) return;
        var step = delta * Pitch;
        if (oneShots is { Count: > 0 } voices)
        {
            for (var i = voices.Count - 1; i >= 0; i--)
            {
                var left = voices[i].Remaining - step;
                if (left <= 0f) voices.RemoveAt(i);
                else voices[i] = new Voice(left);
            }
        }
        if (!playing || clip is null) return;
        var length = clip.Length;
        time += step;
        if (Loop)
        {
            time = length > 0f ? FloatMath.Repeat(time, length) : 0f;
        }
        else if (time >= length || time < 0f)
        {
            playing = false;
            time = 0f;
            World.Audio.Record(AudioLogKind.End, this, clip);
        }
    }

    private bool CanPlay()
    {
        if (IsActiveAndEnabled) return true;
        World.Log.Warning($"Cannot play a disabled audio source on '{Name}'", this);
        return false;
    }

    private readonly record struct Voice(float Remaining);
}
